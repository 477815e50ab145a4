using Strata.Chunks;
using Strata.Platform;

namespace Strata.Tests.Chunks;

/// <summary>One grown set of mesh lists serves every chunk's build; each build still sees only its own faces.</summary>
public class MeshListSharingTests
{
    sealed record Lists(Vec3[] Vertices, Vec2[] Uvs, Rgba[] Colors, Vec3[] Normals, int[] Opaque, int[] SeeThrough);

    static Lists Copy(Chunk c) => new([.. c.vertices], [.. c.uvs], [.. c.colors], [.. c.normals], [.. c.triangles], [.. c.transparentTriangles]);

    static void AssertLists(Lists expected, Chunk c)
    {
        Assert.Equal(expected.Vertices, c.vertices);
        Assert.Equal(expected.Uvs, c.uvs);
        Assert.Equal(expected.Colors, c.colors);
        Assert.Equal(expected.Normals, c.normals);
        Assert.Equal(expected.Opaque, c.triangles);
        Assert.Equal(expected.SeeThrough, c.transparentTriangles);
        Assert.Equal(expected.Vertices.Length, c.vertexIndex);
    }

    static void AssertNoStorage(Chunk c)
    {
        Assert.Equal(0, c.vertexIndex);
        Assert.True(c.vertices.Capacity == 0 && c.uvs.Capacity == 0 && c.colors.Capacity == 0 && c.normals.Capacity == 0 &&
                    c.triangles.Capacity == 0 && c.transparentTriangles.Capacity == 0, $"{c} still holds list storage");
    }

    /// <summary>A chunk with many faces and one with a single block, far enough apart not to look into each other.</summary>
    static (ChunkFixture f, Chunk big, Chunk small) TwoChunks()
    {
        var f = new ChunkFixture();
        var big = f.Isolated(100, 100);
        ChunkFixture.Scatter(big.chunkData!, seed: 7);
        var small = f.Isolated(104, 100);
        small.chunkData!.map[5, 30, 5].id = Fixtures.Stone;
        return (f, big, small);
    }

    [Fact]
    public void The_next_chunk_built_takes_over_the_grown_lists_and_the_last_one_keeps_nothing()
    {
        var (f, big, small) = TwoChunks();
        using var _ = f;
        big.UpdateChunk();
        var bigBuild = Copy(big);
        small.UpdateChunk();

        Assert.Equal(24, small.vertexIndex);
        Assert.True(small.vertices.Capacity >= bigBuild.Vertices.Length, "the small build grew its own lists instead of reusing the big one's");
        AssertNoStorage(big);

        // The copy queued for drawing is the big chunk's whole build all the same.
        big.CreateMesh();
        var drawn = DrawnMesh.Of(bigBuild.Vertices, bigBuild.Uvs, bigBuild.Colors, bigBuild.Normals, bigBuild.Opaque, bigBuild.SeeThrough);
        Assert.Equal(drawn.vertices, big.meshRenderer!.Mesh!.Vertices);
        Assert.Equal(drawn.transparentTriangles, big.meshRenderer.Mesh.GetTriangles(1));
    }

    [Fact]
    public void Each_build_in_taken_over_lists_holds_only_its_own_faces()
    {
        var (f, big, small) = TwoChunks();
        using var _ = f;
        small.UpdateChunk();
        var smallBuild = Copy(small);
        big.UpdateChunk();
        var bigBuild = Copy(big);

        small.UpdateChunk();
        AssertLists(smallBuild, small);
        big.UpdateChunk();
        AssertLists(bigBuild, big);

        // One cell's faces on their own, not appended to what another chunk left in the storage.
        small.UpdateMeshData(new Vec3(5, 30, 5));
        AssertLists(smallBuild, small);
    }

    [Fact]
    public void Lists_let_go_out_of_view_serve_the_next_build()
    {
        var (f, big, small) = TwoChunks();
        using var _ = f;
        big.UpdateChunk();
        int grown = big.vertices.Count;
        lock (f.World.ChunkUpdateThreadLock) big.ReleaseMeshLists();
        AssertNoStorage(big);
        Assert.NotNull(f.World.meshLists.Spare);

        small.UpdateChunk();
        Assert.True(small.vertices.Capacity >= grown, "the storage let go was not reused");
        Assert.Null(f.World.meshLists.Spare);
        Assert.Equal(24, small.vertexIndex);
    }
}
