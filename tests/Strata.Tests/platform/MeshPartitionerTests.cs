/*
 * Checks how a sub-mesh is split into parts that each use a limited number of vertices. A part
 * lists the mesh vertices it uses in SourceVertices, and its LocalIndices point into that list.
 * The tests build small or very large meshes, split them, and map the parts back to mesh indices
 * to prove that no triangle was lost or moved.
 */
using Strata.Platform;

namespace Strata.Tests.Platform;

public class MeshPartitionerTests
{
    /// <summary>A strip of separate quads: quads × 4 vertices, sub-mesh 0 the even quads, sub-mesh 1 the odd ones.</summary>
    static Mesh Quads(int quads)
    {
        var vertices = new Vec3[quads * 4];
        for (int i = 0; i < vertices.Length; i++) vertices[i] = new Vec3(i, i % 7, 0);
        var even = new List<int>();
        var odd = new List<int>();
        for (int q = 0; q < quads; q++)
        {
            // No vertex is shared between quads; the two triangles of a quad share v and v + 2, so
            // six indices use four vertices.
            int v = q * 4;
            (q % 2 == 0 ? even : odd).AddRange([v, v + 1, v + 2, v, v + 2, v + 3]);
        }
        var mesh = new Mesh();
        mesh.SetData(vertices, new Vec2[vertices.Length], [], [], even.ToArray(), odd.ToArray());
        return mesh;
    }

    /// <summary>
    /// Looks each local index up in its part's SourceVertices and joins the parts in order, which
    /// must give the sub-mesh's own index list again.
    /// </summary>
    static int[] Rebuilt(IEnumerable<MeshPart> parts) =>
        parts.SelectMany(p => p.LocalIndices.Select(i => p.SourceVertices[i])).ToArray();

    [Theory]
    [InlineData(10, 65535)]
    [InlineData(40000, 65535)] // 160,000 vertices: two parts per sub-mesh
    [InlineData(100, 9)]
    public void Parts_stay_within_the_vertex_limit_and_keep_every_triangle_in_order(int quads, int limit)
    {
        var mesh = Quads(quads);
        var partitioner = new MeshPartitioner();
        for (int s = 0; s < 2; s++)
        {
            var parts = new List<MeshPart>();
            partitioner.Split(mesh, s, limit, parts);
            Assert.All(parts, p =>
            {
                Assert.InRange(p.SourceVertices.Length, 3, limit);
                Assert.Equal(0, p.LocalIndices.Length % 3);
                Assert.All(p.LocalIndices, i => Assert.InRange(i, 0, p.SourceVertices.Length - 1));
                // Vertex v belongs to quad v / 4, and that quad's parity is its sub-mesh: vertex 6
                // is in quad 1, so in sub-mesh 1.
                Assert.All(p.SourceVertices, v => Assert.Equal(s, v / 4 % 2));
            });
            Assert.Equal(mesh.GetTriangles(s), Rebuilt(parts));
            // A triangle adds at most three vertices, so a part closes with at least limit - 2.
            // With 100 quads and limit 9, 200 vertices are used: at least 200 / 9 rounded up, 23
            // parts, and at most 200 / 7 rounded up, 29.
            int used = mesh.GetTriangles(s).ToArray().Distinct().Count();
            // A part is closed only when the next triangle does not fit, so every full part is nearly full.
            Assert.InRange(parts.Count, (used + limit - 1) / limit, (used + limit - 3) / (limit - 2));
        }
    }

    [Fact]
    public void A_triangle_that_reuses_a_vertex_counts_it_once()
    {
        var mesh = new Mesh();
        // Nine indices name only four vertices, which fit the limit of 4 only if repeats are not
        // counted, even within the triangle 0, 0, 3.
        mesh.SetData(new Vec3[4], new Vec2[4], [], [], [0, 1, 2, 2, 1, 3, 0, 0, 3]);
        var parts = new List<MeshPart>();
        new MeshPartitioner().Split(mesh, 0, 4, parts);
        Assert.Single(parts);
        Assert.Equal([0, 1, 2, 3], parts[0].SourceVertices);
    }

    [Fact]
    public void An_empty_sub_mesh_gives_no_parts()
    {
        var mesh = Quads(2);
        // Raising the count adds sub-mesh 2 without any indices.
        mesh.SubMeshCount = 3;
        var parts = new List<MeshPart>();
        new MeshPartitioner().Split(mesh, 2, 65535, parts);
        Assert.Empty(parts);
    }
}
