using Strata.Platform;

namespace Strata.Chunks;

/// <summary>
/// One finished build of a chunk's mesh lists, copied out of the builder's buffers so the main
/// thread can hand it to the engine while the next build of the same chunk is being written.
/// </summary>
public sealed class ChunkMesh
{
    public readonly Vec3[] vertices;
    public readonly Vec2[] uvs;
    public readonly Rgba[] colors;
    public readonly Vec3[] normals;
    /// <summary>Sub-mesh 0, drawn with the world's opaque material.</summary>
    public readonly int[] triangles;
    /// <summary>Sub-mesh 1, drawn with the world's see-through material.</summary>
    public readonly int[] transparentTriangles;

    public ChunkMesh(Vec3[] vertices, Vec2[] uvs, Rgba[] colors, Vec3[] normals, int[] triangles, int[] transparentTriangles)
    {
        this.vertices = vertices;
        this.uvs = uvs;
        this.colors = colors;
        this.normals = normals;
        this.triangles = triangles;
        this.transparentTriangles = transparentTriangles;
    }
}
