using Strata.Chunks;
using Strata.Platform;
using Strata.WorldModel;

namespace Strata.Tests.Chunks;

/// <summary>The drawn mesh joins matching faces into larger quads and shows exactly the faces the build made.</summary>
public class FaceMergerTests
{
    static readonly float N = VoxelData.NormalizedBlockTextureSize;
    static readonly Vec3 Up = new(0, 1, 0);

    /// <summary>Builds the chunk and hands its build to the engine, as a frame would.</summary>
    internal static Mesh Drawn(ChunkFixture f, Chunk chunk)
    {
        chunk.UpdateChunk();
        f.World.chunksToDraw.TryDequeue(out _);
        chunk.CreateMesh();
        return chunk.meshRenderer!.Mesh!;
    }

    /// <summary>The builder's own faces, one each, from the chunk's lists.</summary>
    internal static List<DrawnFace> ListFaces(Chunk c) => DrawnFaces.Of(new ChunkMesh(
        [.. c.vertices], [.. c.uvs], [.. c.colors], [.. c.normals], [.. c.triangles], [.. c.transparentTriangles]));

    internal static List<DrawnFace> Sorted(IEnumerable<DrawnFace> faces) =>
        [.. faces.OrderBy(d => (d.Min.x, d.Min.y, d.Min.z, d.Normal.x, d.Normal.y, d.Normal.z, d.SubMesh))];

    static IEnumerable<(int first, int sub)> Quads(Mesh mesh)
    {
        for (int s = 0; s < mesh.SubMeshCount; s++)
            for (int t = 0; t < mesh.GetTriangles(s).Length; t += 6) yield return (mesh.GetTriangles(s)[t], s);
    }

    /// <summary>Face for face the same squares, light, tile, facing and sub-mesh, and the same texture across each one.</summary>
    static void AssertShowsTheBuild(Chunk chunk, Mesh mesh)
    {
        Assert.True(mesh.IsTiled);
        Assert.Equal(Sorted(ListFaces(chunk)), Sorted(DrawnFaces.Of(mesh)));
        var quads = Quads(mesh).ToList();
        for (int v = 0; v < chunk.vertexIndex; v += 4)
        {
            var centre = (chunk.vertices[v] + chunk.vertices[v + 3]) * 0.5f;
            int q = quads.Single(x => mesh.Normals[x.first] == chunk.normals[v] && Contains(mesh, x.first, centre)).first;
            var across = Repeat(mesh, q, centre);
            var cell = new Vec2(MathF.Floor(across.x), MathF.Floor(across.y));
            for (int k = 0; k < 4; k++)
            {
                // What the shader samples at this corner: the quad's tile, offset by how far into this repeat the corner lies.
                var local = Repeat(mesh, q, chunk.vertices[v + k]) - cell;
                var sampled = mesh.Tiles[q] + local * N;
                Assert.True((sampled - chunk.uvs[v + k]).magnitude < 1e-5f, $"face at {chunk.vertices[v]} corner {k}: {sampled} instead of {chunk.uvs[v + k]}");
            }
        }
    }

    static bool Contains(Mesh mesh, int q, Vec3 p)
    {
        var quad = mesh.Vertices[q..(q + 4)].ToArray();
        float Lo(Func<Vec3, float> axis) => MathF.Min(MathF.Min(axis(quad[0]), axis(quad[1])), MathF.Min(axis(quad[2]), axis(quad[3])));
        float Hi(Func<Vec3, float> axis) => MathF.Max(MathF.Max(axis(quad[0]), axis(quad[1])), MathF.Max(axis(quad[2]), axis(quad[3])));
        bool Inside(Func<Vec3, float> axis) => axis(p) >= Lo(axis) && axis(p) <= Hi(axis);
        return Inside(a => a.x) && Inside(a => a.y) && Inside(a => a.z);
    }

    /// <summary>The quad's repeat coordinates at a point of it, interpolated over its first triangle (corners 0, 1, 2).</summary>
    static Vec2 Repeat(Mesh mesh, int q, Vec3 p)
    {
        Vec3 o = mesh.Vertices[q], along = mesh.Vertices[q + 2] - o, up = mesh.Vertices[q + 1] - o;
        float s = Vec3.Dot(p - o, along) / along.sqrMagnitude, t = Vec3.Dot(p - o, up) / up.sqrMagnitude;
        return mesh.Uv[q] + (mesh.Uv[q + 2] - mesh.Uv[q]) * s + (mesh.Uv[q + 1] - mesh.Uv[q]) * t;
    }

    public static TheoryData<string> Fixtures_() => new() { "floor", "steps", "scatter 1", "scatter 2", "scatter 3", "see-through" };

    /// <summary>Small chunks that make many kinds of faces: flat, stepped, random, see-through; the neighbours lit unevenly.</summary>
    static Chunk Build(ChunkFixture f, string name, bool litNeighbours = true)
    {
        var chunk = f.Isolated();
        var map = chunk.chunkData!.map;
        foreach (var (x, y, z) in ChunkFixture.Cells())
        {
            int height = 20 + x / 3 + z / 4;
            map[x, y, z].id = name switch
            {
                "floor" => y < 10 ? Fixtures.Stone : Fixtures.Air,
                "steps" => y < height - 3 ? Fixtures.Stone : y < height ? Fixtures.Dirt : y == height ? Fixtures.Grass : Fixtures.Air,
                "see-through" => y < 8 ? (x < 6 ? Fixtures.Glass : Fixtures.Leaves) : y == 8 && z > 3 ? Fixtures.Stone : Fixtures.Air,
                _ => map[x, y, z].id,
            };
        }
        if (name.StartsWith("scatter")) ChunkFixture.Scatter(chunk.chunkData, int.Parse(name[8..]));
        if (!litNeighbours) return chunk;
        foreach (var (dx, dz) in new[] { (-1, 0), (1, 0), (0, -1), (0, 1) })
        {
            var n = f.World.worldData.chunks[new Vec2i((100 + dx) * 12, (100 + dz) * 12)];
            foreach (var (x, y, z) in ChunkFixture.Cells()) n.map[x, y, z].globalLightPercent = (x + y + z) % 5 / 4f;
        }
        return chunk;
    }

    [Theory]
    [MemberData(nameof(Fixtures_))]
    public void The_drawn_mesh_shows_exactly_the_faces_of_the_build(string fixture)
    {
        using var f = new ChunkFixture();
        var chunk = Build(f, fixture);
        var mesh = Drawn(f, chunk);
        AssertShowsTheBuild(chunk, mesh);
        Assert.True(mesh.VertexCount < chunk.vertexIndex, $"{mesh.VertexCount / 4} quads for {chunk.vertexIndex / 4} faces");
    }

    [Fact]
    public void A_flat_floor_is_one_quad_a_side()
    {
        using var f = new ChunkFixture();
        // Unlit neighbours: the four sides face light 0 all over, the top daylight.
        var chunk = Build(f, "floor", litNeighbours: false);
        var mesh = Drawn(f, chunk);
        Assert.Equal(144 + 4 * 120, chunk.vertexIndex / 4);
        Assert.Equal(5, mesh.VertexCount / 4);
        Assert.Empty(mesh.GetTriangles(1).ToArray());
        AssertShowsTheBuild(chunk, mesh);
    }

    /// <summary>Two floor cells side by side, the second of another block or in the shade of one above it.</summary>
    [Theory]
    [InlineData(Fixtures.Stone, false, 1)]
    [InlineData(Fixtures.Dirt, false, 2)]
    [InlineData(Fixtures.Stone, true, 2)]
    [InlineData(Fixtures.Glass, false, 2)]
    public void Neighbouring_faces_join_only_when_tile_light_and_sub_mesh_match(byte second, bool shaded, int topQuads)
    {
        using var f = new ChunkFixture();
        var chunk = f.Isolated();
        var map = chunk.chunkData!.map;
        map[5, 0, 5].id = Fixtures.Stone;
        map[6, 0, 5].id = second;
        if (shaded) map[6, 3, 5].id = Fixtures.Stone;
        var mesh = Drawn(f, chunk);
        var tops = Quads(mesh).Where(q => mesh.Normals[q.first] == Up && mesh.Vertices[q.first].y == 1).ToList();
        Assert.Equal(topQuads, tops.Count);
        int[] subs = second == Fixtures.Glass ? [0, 1] : [.. Enumerable.Repeat(0, topQuads)];
        Assert.Equal(subs, tops.Select(q => q.sub).Order());
        AssertShowsTheBuild(chunk, mesh);
    }

    [Fact]
    public void A_face_emitted_twice_is_drawn_twice_and_lists_of_another_shape_are_copied_as_they_are()
    {
        using var f = new ChunkFixture();
        var chunk = f.Isolated();
        chunk.chunkData!.map[5, 0, 5].id = Fixtures.Stone;
        chunk.chunkData.map[6, 0, 5].id = Fixtures.Stone;
        chunk.UpdateChunk();
        chunk.UpdateMeshData(new Vec3(5, 0, 5));
        var twice = DrawnMesh.Of(chunk);
        Assert.True(twice.IsMerged);
        Assert.Equal(Sorted(ListFaces(chunk)), Sorted(DrawnFaces.Of(twice)));

        // A corner off the grid: nothing can be joined safely, so the lists go to the engine unchanged.
        chunk.vertices[0] += new Vec3(0.25f, 0, 0);
        var copied = DrawnMesh.Of(chunk);
        Assert.False(copied.IsMerged);
        Assert.Equal(chunk.vertices, copied.vertices.ToArray());
        Assert.Equal(chunk.uvs, copied.uvs.ToArray());
        Assert.Equal(chunk.triangles, copied.triangles.ToArray());
    }
}
