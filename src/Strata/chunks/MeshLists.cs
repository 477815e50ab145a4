using Strata.Platform;

namespace Strata.Chunks;

/// <summary>The six lists one chunk build writes: vertices, uvs, colours, normals and the two sub-meshes' indices.</summary>
internal sealed class MeshLists
{
    public readonly List<Vec3> vertices = new();
    public readonly List<Vec2> uvs = new();
    public readonly List<Rgba> colors = new();
    public readonly List<Vec3> normals = new();
    public readonly List<int> triangles = new();
    public readonly List<int> transparentTriangles = new();

    public bool HoldsStorage => vertices.Capacity > 0 || triangles.Capacity > 0 || transparentTriangles.Capacity > 0;

    /// <summary>Bytes of storage the lists hold, at their capacity.</summary>
    public long StorageBytes =>
        vertices.Capacity * 12L + normals.Capacity * 12L + uvs.Capacity * 8L + colors.Capacity * 16L +
        (triangles.Capacity + transparentTriangles.Capacity) * 4L;

    public void Clear()
    {
        vertices.Clear(); uvs.Clear(); colors.Clear(); normals.Clear();
        triangles.Clear(); transparentTriangles.Clear();
    }

    /// <summary>Empties the lists and gives their storage back.</summary>
    public void Release()
    {
        if (!HoldsStorage && uvs.Capacity == 0 && colors.Capacity == 0 && normals.Capacity == 0) return;
        Clear();
        vertices.Capacity = 0; uvs.Capacity = 0; colors.Capacity = 0; normals.Capacity = 0;
        triangles.Capacity = 0; transparentTriangles.Capacity = 0;
    }
}
