using Strata.Chunks;
using Strata.Platform;
using Strata.WorldModel;

namespace Strata.Tests.Chunks;

public class MeshBuilderTests
{
    static int Faces(Chunk c) => c.vertexIndex / 4;

    static void AssertListsConsistent(Chunk c)
    {
        Assert.Equal(c.vertexIndex, c.vertices.Count);
        Assert.Equal(c.vertexIndex, c.uvs.Count);
        Assert.Equal(c.vertexIndex, c.colors.Count);
        Assert.Equal(c.vertexIndex, c.normals.Count);
        Assert.Equal(c.vertexIndex / 4 * 6, c.triangles.Count + c.transparentTriangles.Count);
    }

    [Fact]
    public void One_block_in_an_empty_chunk_has_six_faces()
    {
        using var f = new ChunkFixture();
        var chunk = f.Isolated();
        chunk.chunkData!.map[5, 30, 5].id = Fixtures.Stone;
        chunk.UpdateChunk();

        Assert.Equal(24, chunk.vertexIndex);
        AssertListsConsistent(chunk);
        Assert.Equal(36, chunk.triangles.Count);
        Assert.Empty(chunk.transparentTriangles);
        Assert.Equal([0, 1, 2, 2, 1, 3], chunk.triangles.Take(6));
        // Back face first: corners 0, 3, 1, 2 of the cube at (5, 30, 5).
        Assert.Equal([new Vec3(5, 30, 5), new Vec3(5, 31, 5), new Vec3(6, 30, 5), new Vec3(6, 31, 5)], chunk.vertices.Take(4));
        Assert.Equal(VoxelData.faceChecks.SelectMany(d => Enumerable.Repeat(d, 4)), chunk.normals);
        // Each face is lit by the air it faces: daylight, and one step of spread light in the block's shadow.
        var light = chunk.colors.Where((_, i) => i % 4 == 0).Select(c => c.a);
        Assert.Equal([1f, 1f, 1f, 1f - VoxelData.lightFalloff, 1f, 1f], light);
        Assert.All(chunk.colors, c => Assert.Equal(0f, c.r + c.g + c.b));
        Assert.Single(f.World.chunksToDraw);
    }

    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(0, 1, 0)]
    [InlineData(0, 0, 1)]
    public void Two_blocks_side_by_side_hide_the_touching_faces(int dx, int dy, int dz)
    {
        using var f = new ChunkFixture();
        var chunk = f.Isolated();
        chunk.chunkData!.map[5, 30, 5].id = Fixtures.Stone;
        chunk.chunkData.map[5 + dx, 30 + dy, 5 + dz].id = Fixtures.Stone;
        chunk.UpdateChunk();
        Assert.Equal(10, Faces(chunk));
        AssertListsConsistent(chunk);
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(69, 2)]
    public void No_face_toward_outside_the_world_above_or_below(int y, int missingFace)
    {
        using var f = new ChunkFixture();
        var chunk = f.Isolated();
        chunk.chunkData!.map[5, y, 5].id = Fixtures.Stone;
        chunk.UpdateChunk();
        Assert.Equal(5, Faces(chunk));
        Assert.DoesNotContain(VoxelData.faceChecks[missingFace], chunk.normals);
    }

    [Fact]
    public void A_face_at_the_border_takes_the_neighbour_chunks_stored_light()
    {
        using var f = new ChunkFixture();
        var chunk = f.Isolated();
        var left = f.World.worldData.chunks[new Vec2i(99 * 12, 100 * 12)];
        left.map[11, 20, 4].globalLightPercent = 0.37f;
        left.map[11, 21, 4].id = Fixtures.Stone;
        chunk.chunkData!.map[0, 20, 4].id = Fixtures.Stone;
        chunk.chunkData.map[0, 21, 4].id = Fixtures.Stone;
        chunk.UpdateChunk();

        int leftFaces = chunk.normals.Count(n => n == VoxelData.faceChecks[4]) / 4;
        Assert.Equal(1, leftFaces);
        int at = chunk.normals.IndexOf(VoxelData.faceChecks[4]);
        Assert.Equal(new Vec3(0, 20, 5), chunk.vertices[at]);
        Assert.Equal(0.37f, chunk.colors[at].a);
        // The neighbour's light is read, never recomputed from here.
        Assert.Equal(0.37f, left.map[11, 20, 4].globalLightPercent);
    }

    [Fact]
    public void Meshing_at_the_border_creates_missing_neighbour_data()
    {
        using var f = new ChunkFixture();
        f.Fill(100, 100);
        var chunk = f.Chunk(100, 100);
        chunk.chunkData!.map[0, 65, 6].id = Fixtures.Stone; // above the generated hills
        chunk.UpdateChunk();

        var store = f.World.worldData.chunks;
        Assert.True(store.ContainsKey(new Vec2i(99 * 12, 1200)));
        // Faces look into the −x neighbour only; the others stay ungenerated.
        Assert.False(store.ContainsKey(new Vec2i(101 * 12, 1200)));
        Assert.False(store.ContainsKey(new Vec2i(1200, 99 * 12)));
        Assert.Equal(6, Faces(chunk));
    }

    [Fact]
    public void The_worlds_horizontal_edge_hides_the_face_beyond_it()
    {
        using var f = new ChunkFixture();
        f.Fill(0, 5);
        f.Fill(1, 5); f.Fill(0, 4); f.Fill(0, 6);
        var chunk = f.Chunk(0, 5);
        chunk.chunkData!.map[0, 30, 6].id = Fixtures.Stone;
        chunk.UpdateChunk();
        Assert.Equal(5, Faces(chunk));
        Assert.DoesNotContain(VoxelData.faceChecks[4], chunk.normals);
    }

    [Fact]
    public void See_through_neighbours_show_faces_and_see_through_blocks_use_the_cut_out_sub_mesh()
    {
        using var f = new ChunkFixture();
        var chunk = f.Isolated();
        var map = chunk.chunkData!.map;
        map[5, 30, 5].id = Fixtures.Stone;
        map[6, 30, 5].id = Fixtures.Leaves; // stone's right face stays; the leaf's left face toward stone is hidden
        map[4, 30, 5].id = Fixtures.Dirt;   // hides both touching faces
        chunk.UpdateChunk();

        // Stone 5 faces (right toward leaves drawn), dirt 5, leaves 5 (not toward stone).
        Assert.Equal(15, Faces(chunk));
        Assert.Equal(5 * 6, chunk.transparentTriangles.Count);
        Assert.Equal(10 * 6, chunk.triangles.Count);
        // The stone's face toward the leaves is lit by the leaf cell's own level.
        int stoneRight = Enumerable.Range(0, chunk.vertexIndex / 4)
            .Select(i => i * 4).First(i => chunk.normals[i] == VoxelData.faceChecks[5] && chunk.vertices[i].x == 6);
        Assert.Equal(map[6, 30, 5].globalLightPercent, chunk.colors[stoneRight].a);
    }

    [Theory]
    [InlineData(0, 0f, 5f / 6f)]
    [InlineData(7, 1f / 6f, 4f / 6f)]
    [InlineData(35, 5f / 6f, 0f)]
    public void Atlas_tiles_count_row_by_row_from_the_top_left(int tile, float u, float v)
    {
        using var f = new ChunkFixture();
        var chunk = f.Isolated();
        chunk.AddTexture(tile);
        float n = 1f / 6f;
        Assert.Equal(4, chunk.uvs.Count);
        Assert.Equal(u, chunk.uvs[0].x, 5);
        Assert.Equal(v, chunk.uvs[0].y, 5);
        Assert.Equal(v + n, chunk.uvs[1].y, 5);
        Assert.Equal(u + n, chunk.uvs[2].x, 5);
        Assert.Equal(new Vec2(chunk.uvs[2].x, chunk.uvs[1].y), chunk.uvs[3]);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Fast_build_matches_the_face_by_face_rules(int seed)
    {
        using var f = new ChunkFixture();
        var data = f.Fill(100, 100);
        ChunkFixture.Scatter(data, seed);
        foreach (var (dx, dz) in new[] { (-1, 0), (1, 0), (0, -1), (0, 1) })
        {
            var n = f.Fill(100 + dx, 100 + dz);
            ChunkFixture.Scatter(n, seed * 10 + dx + 3 * dz);
            foreach (var (x, y, z) in ChunkFixture.Cells()) n.map[x, y, z].globalLightPercent = (x + y + z) / 100f;
        }
        var chunk = f.Chunk(100, 100);
        chunk.UpdateChunk();

        var reference = ReferenceMesh(chunk, f.World.blocktypes);
        Assert.Equal(reference.vertices, chunk.vertices);
        Assert.Equal(reference.uvs, chunk.uvs);
        Assert.Equal(reference.colors, chunk.colors);
        Assert.Equal(reference.normals, chunk.normals);
        Assert.Equal(reference.opaque, chunk.triangles);
        Assert.Equal(reference.see, chunk.transparentTriangles);

        // The queued build is a copy: a later rebuild does not change it.
        f.World.chunksToDraw.TryDequeue(out _);
        chunk.CreateMesh();
        var mesh = chunk.meshRenderer!.Mesh!;
        var drawn = DrawnMesh.Of(reference.vertices, reference.uvs, reference.colors, reference.normals, reference.opaque, reference.see);
        Assert.Equal(2, mesh.SubMeshCount);
        Assert.Equal(drawn.vertices, mesh.Vertices);
        Assert.Equal(drawn.transparentTriangles, mesh.GetTriangles(1));
        data.map[3, 40, 3].id = Fixtures.Stone;
        chunk.UpdateChunk();
        Assert.Equal(drawn.vertices, mesh.Vertices);
    }

    /// <summary>The mesh rules applied one face at a time through the chunk's own voxel lookups.</summary>
    static (List<Vec3> vertices, List<Vec2> uvs, List<Rgba> colors, List<Vec3> normals, List<int> opaque, List<int> see)
        ReferenceMesh(Chunk chunk, BlockType[] blocks)
    {
        var r = (vertices: new List<Vec3>(), uvs: new List<Vec2>(), colors: new List<Rgba>(), normals: new List<Vec3>(), opaque: new List<int>(), see: new List<int>());
        int v = 0;
        float n = VoxelData.NormalizedBlockTextureSize;
        for (int y = 0; y < 70; y++)
            for (int x = 0; x < 12; x++)
                for (int z = 0; z < 12; z++)
                {
                    var own = blocks[chunk.chunkData!.map[x, y, z].id];
                    if (!own.isSolid) continue;
                    var pos = new Vec3(x, y, z);
                    for (int p = 0; p < 6; p++)
                    {
                        var other = chunk.CheckVoxel(pos + VoxelData.faceChecks[p]);
                        if (other is not { } neighbour || !blocks[neighbour.id].renderNeighborFaces) continue;
                        for (int k = 0; k < 4; k++)
                        {
                            r.vertices.Add(pos + VoxelData.voxelVerts[VoxelData.voxelTris[p, k]]);
                            r.normals.Add(VoxelData.faceChecks[p]);
                            r.colors.Add(new Rgba(0, 0, 0, neighbour.globalLightPercent));
                        }
                        int tile = own.GetTextureID(p), row = tile / 6, col = tile - row * 6;
                        float u = col * n, tv = 1f - row * n - n;
                        r.uvs.AddRange([new Vec2(u, tv), new Vec2(u, tv + n), new Vec2(u + n, tv), new Vec2(u + n, tv + n)]);
                        (own.renderNeighborFaces ? r.see : r.opaque).AddRange([v, v + 1, v + 2, v + 2, v + 1, v + 3]);
                        v += 4;
                    }
                }
        return r;
    }
}
