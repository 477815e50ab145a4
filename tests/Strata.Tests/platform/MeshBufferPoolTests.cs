using Strata.Platform;

namespace Strata.Tests.Platform;

/// <summary>
/// Pooled mesh arrays: a mesh reads its data only through its counts, and once it lets a set go
/// nothing of that set's next use shows through it.
/// </summary>
public class MeshBufferPoolTests
{
    /// <summary>Writes <paramref name="quads"/> unit quads side by side along x from <paramref name="x"/>, with their indices.</summary>
    static void WriteQuads(MeshBuffers set, int quads, float x)
    {
        for (int q = 0; q < quads; q++)
        {
            int v = q * 4;
            set.Vertices[v] = new Vec3(x + q, 0, 0); set.Vertices[v + 1] = new Vec3(x + q, 1, 0);
            set.Vertices[v + 2] = new Vec3(x + q + 1, 0, 0); set.Vertices[v + 3] = new Vec3(x + q + 1, 1, 0);
            for (int k = 0; k < 4; k++)
            {
                set.Uv[v + k] = new Vec2(k & 1, k >> 1);
                set.Tiles[v + k] = new Vec2(x, x);
                set.Colors[v + k] = new Rgba(0, 0, 0, x);
                set.Normals[v + k] = new Vec3(0, 0, -1);
            }
            int[] pattern = [v, v + 1, v + 2, v + 2, v + 1, v + 3];
            pattern.CopyTo(set.Indices, q * 6);
        }
    }

    static readonly Vec2 Tile = new(0.25f, 0.25f);

    static Mesh Holding(MeshBuffers set, int quads, float x)
    {
        WriteQuads(set, quads, x);
        var mesh = new Mesh { DropDataAfterUpload = true };
        mesh.SetData(set, quads * 4, [quads * 6, 0], Tile);
        return mesh;
    }

    /// <summary>What can be read through the mesh: this many vertices in every list, and these many indices per sub-mesh.</summary>
    static void AssertReads(Mesh mesh, int vertices, int opaque, int seeThrough)
    {
        Assert.Equal(vertices, mesh.Vertices.Length);
        Assert.Equal(vertices, mesh.Uv.Length);
        Assert.Equal(vertices, mesh.Tiles.Length);
        Assert.Equal(vertices, mesh.Colors.Length);
        Assert.Equal(vertices, mesh.Normals.Length);
        Assert.Equal(opaque, mesh.GetTriangles(0).Length);
        Assert.Equal(seeThrough, mesh.GetTriangles(1).Length);
    }

    [Theory]
    [InlineData("uploaded")]
    [InlineData("new data")]
    [InlineData("cleared")]
    [InlineData("released")]
    public void A_set_let_go_goes_back_and_its_next_use_never_shows_through_the_mesh(string how)
    {
        var pool = new MeshBufferPool();
        var set = pool.Rent(8, 12);
        var first = Holding(set, 2, x: 0);
        var uploaded = (first.Version, first.Bounds, first.VertexCount);
        Assert.Equal((new Vec3(0, 0, 0), new Vec3(2, 1, 0)), first.Bounds);

        switch (how)
        {
            case "uploaded": first.DropUploadedData(); break;
            case "new data": first.SetData([new Vec3(5, 5, 5), new Vec3(6, 5, 5), new Vec3(5, 6, 5)], new Vec2[3], [], [], [0, 1, 2], []); break;
            case "cleared": first.Clear(); break;
            case "released": first.Release(); break;
        }
        var after = (first.Version, first.Bounds, first.VertexCount);
        var afterVertices = first.Vertices.ToArray();

        // Another mesh takes the same arrays and writes its own data far away.
        var again = pool.Rent(8, 12);
        Assert.Same(set, again);
        var second = Holding(again, 2, x: 100);

        Assert.Equal(after, (first.Version, first.Bounds, first.VertexCount));
        Assert.Equal(afterVertices, first.Vertices.ToArray());
        Assert.DoesNotContain(first.Vertices.ToArray(), v => v.x >= 100);
        if (how == "uploaded")
        {
            // What the window uploaded stays current: same version, count and box, and nothing left to read.
            Assert.Equal(uploaded, (first.Version, first.Bounds, first.VertexCount));
            Assert.True(first.DataDropped);
            AssertReads(first, 0, 0, 0);
        }
        else if (how != "new data") AssertReads(first, 0, 0, 0);
        Assert.Equal((new Vec3(100, 0, 0), new Vec3(102, 1, 0)), second.Bounds);
    }

    [Fact]
    public void A_set_longer_than_its_data_is_read_only_as_far_as_the_counts()
    {
        var pool = new MeshBufferPool();
        var set = pool.Rent(400, 600);
        // A large use first leaves quads far out in the arrays.
        Holding(set, 100, x: 50).Release();

        var reused = pool.Rent(8, 12);
        Assert.Same(set, reused);
        var mesh = Holding(reused, 2, x: 0);

        AssertReads(mesh, 8, 12, 0);
        Assert.Equal((new Vec3(0, 0, 0), new Vec3(2, 1, 0)), mesh.Bounds);
        Assert.True(mesh.DataBytes >= set.Vertices.Length * 12L, "the mesh counts the whole arrays it holds");
    }

    [Fact]
    public void Sub_meshes_are_ranges_of_the_shared_indices()
    {
        var pool = new MeshBufferPool();
        var set = pool.Rent(12, 18);
        WriteQuads(set, 3, x: 0);
        var mesh = new Mesh();
        mesh.SetData(set, 12, [12, 6]);

        Assert.Equal(set.Indices[..12], mesh.GetTriangles(0).ToArray());
        Assert.Equal(new[] { 8, 9, 10, 10, 9, 11 }, mesh.GetTriangles(1).ToArray());
        Assert.False(mesh.IsTiled);
        Assert.Equal(0, mesh.Tiles.Length);
    }

    [Fact]
    public void Giving_the_same_set_again_keeps_it_and_giving_a_set_back_twice_is_refused()
    {
        var pool = new MeshBufferPool();
        var set = pool.Rent(8, 12);
        var mesh = Holding(set, 2, x: 0);
        mesh.SetData(set, 4, [6, 0], Tile);
        Assert.Equal(0, pool.WaitingCount);

        mesh.Release();
        Assert.Equal(1, pool.WaitingCount);
        Assert.Throws<InvalidOperationException>(set.GiveBack);
    }

    [Theory]
    [InlineData(9, 6, 0)]   // more vertices than the set has
    [InlineData(8, 600, 0)] // more indices than it has
    [InlineData(4, 6, 6)]   // a triangle past the vertices counted
    public void Counts_beyond_the_set_or_its_vertices_are_refused(int vertices, int opaque, int seeThrough)
    {
        var set = MeshBuffers.Of(new Vec3[8], new Vec2[8], new Vec2[8], new Rgba[8], new Vec3[8], new int[12]);
        WriteQuads(set, 2, x: 0);
        var mesh = new Mesh();
        Assert.ThrowsAny<ArgumentException>(() => mesh.SetData(set, vertices, [opaque, seeThrough]));
        Assert.Equal(0, mesh.Version);
    }

    [Fact]
    public void The_pool_holds_at_most_its_limit_and_rents_the_smallest_that_fits_however_large()
    {
        var pool = new MeshBufferPool(maxWaiting: 2);
        var small = pool.Rent(256, 384);
        var large = pool.Rent(2048, 3072);
        var middle = pool.Rent(1024, 1536);
        foreach (var set in new[] { large, small, middle }) set.GiveBack();

        Assert.Equal(2, pool.WaitingCount);
        Assert.Equal(large.Bytes + middle.Bytes, pool.WaitingBytes);
        Assert.Equal(1, pool.LetGo);
        Assert.Same(middle, pool.Rent(600, 900));
        // Only a set many times what is asked waits: it is taken rather than a new one made.
        Assert.Same(large, pool.Rent(300, 450));
        var made = pool.Rent(1500, 2250);
        Assert.True(made.Vertices.Length >= 1500 && made.Indices.Length >= 2250);
        Assert.Equal(4, pool.Made);
        Assert.Equal(2, pool.Reused);
    }

    [Fact]
    public void Over_its_bytes_the_pool_lets_the_largest_sets_go()
    {
        var sizes = new MeshBufferPool();
        var small = sizes.Rent(256, 384);
        var middle = sizes.Rent(1024, 1536);
        var large = sizes.Rent(2048, 3072);
        var pool = new MeshBufferPool(maxWaitingBytes: small.Bytes + large.Bytes);
        foreach (var rent in new[] { (256, 384), (1024, 1536), (2048, 3072) }) pool.Rent(rent.Item1, rent.Item2).GiveBack();

        Assert.Equal(2, pool.WaitingCount);
        Assert.Equal(small.Bytes + middle.Bytes, pool.WaitingBytes);
    }

    [Fact]
    public void Sets_out_in_use_let_half_their_bytes_wait_and_none_out_leaves_the_budget_alone()
    {
        var sizes = new MeshBufferPool();
        var small = sizes.Rent(256, 384);
        var pool = new MeshBufferPool(maxWaitingBytes: small.Bytes);
        var held = Enumerable.Range(0, 4).Select(_ => pool.Rent(2048, 3072)).ToList();
        var (a, b) = (pool.Rent(2048, 3072), pool.Rent(2048, 3072));
        long large = a.Bytes;
        Assert.Equal(6 * large, pool.OutBytes);

        // Four sets still out let two of their size wait.
        a.GiveBack();
        b.GiveBack();
        Assert.Equal(2, pool.WaitingCount);
        Assert.Equal(4 * large, pool.OutBytes);

        // As the meshes let theirs go too, what may wait shrinks with what is out, down to the budget.
        held[0].GiveBack();
        Assert.Equal(1, pool.WaitingCount);
        foreach (var set in held.Skip(1)) set.GiveBack();
        Assert.Equal(0, pool.OutBytes);
        Assert.Equal(0, pool.WaitingCount);
        Assert.Equal(0, pool.WaitingBytes);
    }
}
