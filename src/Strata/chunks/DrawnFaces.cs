using Strata.Platform;

namespace Strata.Chunks;

/// <summary>One unit square of a drawn chunk mesh and how it looks there.</summary>
/// <param name="Min">The square's lowest corner.</param>
/// <param name="Tile">The atlas tile's first corner.</param>
/// <param name="SubMesh">0 opaque, 1 see-through.</param>
public readonly record struct DrawnFace(Vec3 Min, Vec3 Normal, Vec2 Tile, Rgba Color, int SubMesh);

/// <summary>
/// The faces a chunk mesh shows, one per unit square whether its quads were merged or not, so
/// what is drawn can be counted and compared face by face.
/// </summary>
public static class DrawnFaces
{
    public static List<DrawnFace> Of(Mesh mesh)
    {
        var faces = new List<DrawnFace>();
        for (int s = 0; s < mesh.SubMeshCount; s++)
            Add(faces, mesh.Vertices, mesh.IsTiled ? mesh.Tiles : mesh.Uv, mesh.Colors, mesh.Normals, mesh.GetTriangles(s), s);
        return faces;
    }

    public static List<DrawnFace> Of(ChunkMesh mesh)
    {
        var faces = new List<DrawnFace>();
        var tiles = mesh.IsMerged ? mesh.tiles : mesh.uvs;
        Add(faces, mesh.vertices, tiles, mesh.colors, mesh.normals, mesh.triangles, 0);
        Add(faces, mesh.vertices, tiles, mesh.colors, mesh.normals, mesh.transparentTriangles, 1);
        return faces;
    }

    /// <summary>Each quad (four corners, six indices) as the unit squares it spans, lit, tiled and facing as its first corner.</summary>
    static void Add(List<DrawnFace> faces, ReadOnlySpan<Vec3> vertices, ReadOnlySpan<Vec2> tiles, ReadOnlySpan<Rgba> colors, ReadOnlySpan<Vec3> normals,
                    ReadOnlySpan<int> triangles, int subMesh)
    {
        for (int t = 0; t + 5 < triangles.Length; t += 6)
        {
            int v = triangles[t];
            Vec3 min = vertices[v], max = vertices[v];
            for (int k = 1; k < 4; k++)
            {
                var p = vertices[v + k];
                min = new Vec3(MathF.Min(min.x, p.x), MathF.Min(min.y, p.y), MathF.Min(min.z, p.z));
                max = new Vec3(MathF.Max(max.x, p.x), MathF.Max(max.y, p.y), MathF.Max(max.z, p.z));
            }
            // One of the three spans is flat: that axis takes one step.
            int nx = Math.Max(1, (int)(max.x - min.x)), ny = Math.Max(1, (int)(max.y - min.y)), nz = Math.Max(1, (int)(max.z - min.z));
            for (int i = 0; i < nx; i++)
                for (int j = 0; j < ny; j++)
                    for (int k = 0; k < nz; k++)
                        faces.Add(new DrawnFace(min + new Vec3(i, j, k), normals[v], tiles[v], colors[v], subMesh));
        }
    }
}
