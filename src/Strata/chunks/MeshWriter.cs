using System.Runtime.InteropServices;
using Strata.Platform;

namespace Strata.Chunks;

/// <summary>
/// Appends faces to a chunk's six mesh lists through spans over their storage, growing them by
/// doubling; <see cref="Finish"/> trims each list to what was written. The lists keep their
/// storage from build to build.
/// </summary>
internal ref struct MeshWriter
{
    readonly List<Vec3> vertexList, normalList;
    readonly List<Vec2> uvList;
    readonly List<Rgba> colorList;
    readonly List<int> opaqueList, seeThroughList;
    Span<Vec3> vertices, normals;
    Span<Vec2> uvs;
    Span<Rgba> colors;
    Span<int> opaque, seeThrough;
    int vertexCount, opaqueCount, seeThroughCount;

    public MeshWriter(List<Vec3> vertices, List<Vec2> uvs, List<Rgba> colors, List<Vec3> normals, List<int> opaque, List<int> seeThrough)
    {
        vertexList = vertices; uvList = uvs; colorList = colors; normalList = normals;
        opaqueList = opaque; seeThroughList = seeThrough;
        vertexCount = vertices.Count;
        opaqueCount = opaque.Count;
        seeThroughCount = seeThrough.Count;
        this.vertices = Open(vertices); this.uvs = Open(uvs); this.colors = Open(colors); this.normals = Open(normals);
        this.opaque = Open(opaque); this.seeThrough = Open(seeThrough);
    }

    public readonly int VertexCount => vertexCount;

    /// <summary>One face: four corners from <paramref name="corners"/>, its normal, atlas tile, light and triangles.</summary>
    public void Face(Vec3 pos, ReadOnlySpan<Vec3> corners, Vec3 normal, Vec2 uv0, float tile, float light, bool seeThroughFace)
    {
        if (vertexCount + 4 > vertices.Length) GrowVertices();
        ref var triangles = ref seeThroughFace ? ref seeThrough : ref opaque;
        ref int triangleCount = ref seeThroughFace ? ref seeThroughCount : ref opaqueCount;
        if (triangleCount + 6 > triangles.Length) GrowTriangles(seeThroughFace);

        int v = vertexCount;
        vertices[v] = pos + corners[0];
        vertices[v + 1] = pos + corners[1];
        vertices[v + 2] = pos + corners[2];
        vertices[v + 3] = pos + corners[3];
        normals[v] = normal; normals[v + 1] = normal; normals[v + 2] = normal; normals[v + 3] = normal;
        uvs[v] = uv0;
        uvs[v + 1] = new Vec2(uv0.x, uv0.y + tile);
        uvs[v + 2] = new Vec2(uv0.x + tile, uv0.y);
        uvs[v + 3] = new Vec2(uv0.x + tile, uv0.y + tile);
        var color = new Rgba(0f, 0f, 0f, light);
        colors[v] = color; colors[v + 1] = color; colors[v + 2] = color; colors[v + 3] = color;

        int t = triangleCount;
        triangles[t] = v; triangles[t + 1] = v + 1; triangles[t + 2] = v + 2;
        triangles[t + 3] = v + 2; triangles[t + 4] = v + 1; triangles[t + 5] = v + 3;
        triangleCount = t + 6;
        vertexCount = v + 4;
    }

    /// <summary>Sets each list's count to what was written.</summary>
    public readonly void Finish()
    {
        CollectionsMarshal.SetCount(vertexList, vertexCount);
        CollectionsMarshal.SetCount(uvList, vertexCount);
        CollectionsMarshal.SetCount(colorList, vertexCount);
        CollectionsMarshal.SetCount(normalList, vertexCount);
        CollectionsMarshal.SetCount(opaqueList, opaqueCount);
        CollectionsMarshal.SetCount(seeThroughList, seeThroughCount);
    }

    // Exposes the list's whole storage; unwritten entries are trimmed away by Finish.
    static Span<T> Open<T>(List<T> list, int atLeast = 64)
    {
        if (list.Capacity < atLeast) list.Capacity = atLeast;
        CollectionsMarshal.SetCount(list, list.Capacity);
        return CollectionsMarshal.AsSpan(list);
    }

    void GrowVertices()
    {
        int size = vertices.Length * 2;
        vertices = Grow(vertexList, size); uvs = Grow(uvList, size); colors = Grow(colorList, size); normals = Grow(normalList, size);
    }

    void GrowTriangles(bool seeThroughFace)
    {
        if (seeThroughFace) seeThrough = Grow(seeThroughList, seeThrough.Length * 2);
        else opaque = Grow(opaqueList, opaque.Length * 2);
    }

    static Span<T> Grow<T>(List<T> list, int size)
    {
        list.Capacity = size;
        return Open(list, size);
    }
}
