using System.Numerics;
using Strata.Platform;
using Raylib_cs;
using GpuMesh = Raylib_cs.Mesh;

namespace Strata.Desktop;

/// <summary>
/// How an uploaded part's vertices lie in GPU memory: three attributes of four floats in one
/// interleaved buffer, where raylib's own upload makes five in five. A software GL fetches each
/// attribute of each vertex on its own, with a format conversion and a bounds test, and that
/// costs it about as much as the vertex shader does: so the colour's bytes ride as whole numbers
/// in the spare fourth floats of the position and the normal, and the texture coordinates and
/// the atlas tile share one attribute. What the shaders read is bit for bit what five gave them.
/// </summary>
public static class PackedVertices
{
    /// <summary>Bytes per vertex: position and red-green-blue, uv and tile, normal and alpha.</summary>
    public const int Stride = 48;
    const int Floats = Stride / sizeof(float);
    const int GlFloat = 0x1406;

    /// <summary>
    /// The vertex shader's side of the layout: the inputs, and the colour unpacked. Its bytes turn
    /// into the same floats the GL's own conversion of normalised bytes gives (times 1 / 255).
    /// </summary>
    public const string ShaderInputs = """
        layout(location = 0) in vec4 vertexPositionRgb;
        layout(location = 1) in vec4 vertexUvTile;
        layout(location = 2) in vec4 vertexNormalAlpha;

        vec4 vertexColor()
        {
            uint rgb = uint(vertexPositionRgb.w);
            return vec4(uvec4(rgb, rgb >> 8u, rgb >> 16u, uint(vertexNormalAlpha.w)) & 0xFFu) * (1.0 / 255.0);
        }
        """;

    /// <summary>Writes vertex <paramref name="vertex"/> into <paramref name="into"/>, <see cref="Stride"/> bytes a vertex.</summary>
    public static void Put(Span<float> into, int vertex, Vec3 position, Rgba32 color, Vector2 uv, Vector2 tile, Vec3 normal)
    {
        var v = into.Slice(vertex * Floats, Floats);
        v[0] = position.x; v[1] = position.y; v[2] = position.z;
        // Below 2^24, so the float holds the number exactly.
        v[3] = color.R | color.G << 8 | color.B << 16;
        v[4] = uv.X; v[5] = uv.Y; v[6] = tile.X; v[7] = tile.Y;
        v[8] = normal.x; v[9] = normal.y; v[10] = normal.z;
        v[11] = color.A;
    }

    /// <summary>The floats <see cref="Put"/> needs for this many vertices.</summary>
    public static int FloatsFor(int vertices) => vertices * Floats;

    /// <summary>
    /// Uploads the vertices and 16-bit triangle indices as a vertex array. The result unloads with
    /// raylib's UnloadMesh like one it uploaded: no CPU copies, its buffers in the buffer list.
    /// </summary>
    public static unsafe GpuMesh Upload(ReadOnlySpan<float> vertices, int vertexCount, ReadOnlySpan<ushort> indices)
    {
        var mesh = new GpuMesh { VertexCount = vertexCount, TriangleCount = indices.Length / 3 };
        mesh.VaoId = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(mesh.VaoId);
        uint buffer, elements;
        fixed (float* v = vertices) buffer = Rlgl.LoadVertexBuffer(v, vertexCount * Stride, false);
        for (uint attribute = 0; attribute < 3; attribute++)
        {
            Rlgl.SetVertexAttribute(attribute, 4, GlFloat, false, Stride, (int)attribute * 4 * sizeof(float));
            Rlgl.EnableVertexAttribute(attribute);
        }
        fixed (ushort* i = indices) elements = Rlgl.LoadVertexBufferElement(i, indices.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
        // UnloadMesh deletes every buffer of the list (raylib's list is shorter than this) and frees it.
        const int ListLength = 16;
        mesh.VboId = (uint*)Raylib.MemAlloc(ListLength * sizeof(uint));
        new Span<uint>(mesh.VboId, ListLength).Clear();
        mesh.VboId[0] = buffer;
        mesh.VboId[1] = elements;
        return mesh;
    }
}

/// <summary>A colour as the four bytes uploaded.</summary>
public readonly record struct Rgba32(byte R, byte G, byte B, byte A);
