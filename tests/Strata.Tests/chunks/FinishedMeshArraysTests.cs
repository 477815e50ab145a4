using Strata.Chunks;
using Strata.Platform;
using Strata.WorldModel;

namespace Strata.Tests.Chunks;

/// <summary>
/// The arrays of a chunk's finished copy go round a pool from build to build: back when the
/// window has uploaded them, when a newer build replaces one not yet uploaded and when the chunk
/// is dropped. A chunk's drawn mesh never shows another chunk's build through reused arrays.
/// </summary>
public class FinishedMeshArraysTests
{
    static (Vec3, Vec3) CellBox(int x, int y, int z) => (new Vec3(x, y, z), new Vec3(x + 1, y + 1, z + 1));

    /// <summary>The box round a build's own per-face corners: its merged quads span the same.</summary>
    static (Vec3 min, Vec3 max) BoxOf(List<Vec3> corners) =>
        (new Vec3(corners.Min(v => v.x), corners.Min(v => v.y), corners.Min(v => v.z)), new Vec3(corners.Max(v => v.x), corners.Max(v => v.y), corners.Max(v => v.z)));

    [Fact]
    public void A_chunks_uploaded_mesh_keeps_its_box_and_shows_nothing_when_another_chunks_build_reuses_its_arrays()
    {
        using var f = new ChunkFixture();
        var pool = f.World.meshBuffers;
        var large = f.Isolated(100, 100);
        ChunkFixture.Scatter(large.chunkData!, seed: 7);
        foreach (var (x, y, z) in ChunkFixture.Cells())
            if (y >= 12) large.chunkData!.map[x, y, z].id = Fixtures.Air;
        // The same cells without the upper layers: fewer quads, so the arrays hold the large build's last ones past its count.
        var small = f.Isolated(103, 100);
        foreach (var (x, y, z) in ChunkFixture.Cells())
            if (y < 10) small.chunkData!.map[x, y, z] = large.chunkData!.map[x, y, z];

        var first = FaceMergerTests.Drawn(f, large);
        var uploaded = (first.Version, first.Bounds, first.VertexCount);
        Assert.True(first.VertexCount > 1000, "a scattered chunk has many quads");
        first.DropUploadedData();
        Assert.Equal(1, pool.WaitingCount);

        int reused = pool.Reused;
        var second = FaceMergerTests.Drawn(f, small);
        Assert.Equal(reused + 1, pool.Reused);
        Assert.Equal(0, pool.WaitingCount);

        // The window's copy of the first chunk stays current: same version, count and box, and its lists are gone, not the second chunk's.
        Assert.Equal(uploaded, (first.Version, first.Bounds, first.VertexCount));
        Assert.True(first.DataDropped);
        Assert.Equal(0, first.Vertices.Length);
        Assert.Equal(0, first.GetTriangles(0).Length + first.GetTriangles(1).Length);
        // The second shows its own lower layers, read through its counts, not the first chunk's quads still in the arrays.
        Assert.True(second.VertexCount < uploaded.VertexCount);
        Assert.Equal(second.VertexCount, second.Vertices.Length);
        Assert.Equal(BoxOf(small.vertices), second.Bounds);
        Assert.True(second.Bounds.max.y <= 10 && uploaded.Bounds.max.y > 10);
        Assert.Equal(FaceMergerTests.Sorted(FaceMergerTests.ListFaces(small)), FaceMergerTests.Sorted(DrawnFaces.Of(second)));
    }

    [Fact]
    public void A_build_replaced_before_its_upload_gives_its_arrays_back_and_the_newer_build_is_drawn()
    {
        using var f = new ChunkFixture();
        var pool = f.World.meshBuffers;
        var chunk = f.Isolated();
        chunk.chunkData!.map[2, 4, 2].id = Fixtures.Stone;
        chunk.UpdateChunk();
        Assert.Equal(0, pool.WaitingCount);

        chunk.chunkData.map[2, 4, 2].id = Fixtures.Air;
        chunk.chunkData.map[9, 1, 9].id = Fixtures.Stone;
        chunk.UpdateChunk();
        Assert.Equal(1, pool.WaitingCount);

        // Both queue entries lead to the newest build; the second finds nothing left to take.
        while (f.World.chunksToDraw.TryDequeue(out _)) chunk.CreateMesh();
        var mesh = chunk.meshRenderer!.Mesh!;
        Assert.Equal(CellBox(9, 1, 9), mesh.Bounds);
        Assert.Equal(1, mesh.Version);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Dropping_a_chunk_gives_back_its_meshes_arrays_and_those_of_a_build_still_waiting(bool waiting)
    {
        using var f = new ChunkFixture();
        var pool = f.World.meshBuffers;
        var chunk = f.Isolated();
        chunk.chunkData!.map[2, 4, 2].id = Fixtures.Stone;
        var mesh = FaceMergerTests.Drawn(f, chunk);
        if (waiting)
        {
            // A build that shows something new, so it is queued rather than found equal to the one drawn.
            chunk.chunkData.map[3, 4, 2].id = Fixtures.Stone;
            chunk.UpdateChunk();
        }
        Assert.Equal(0, pool.WaitingCount);

        lock (f.World.ChunkUpdateThreadLock) chunk.Drop();

        Assert.Equal(waiting ? 2 : 1, pool.WaitingCount);
        Assert.True(mesh.Released);
        Assert.Equal(0, mesh.Vertices.Length);
        Assert.False(chunk.HasFinishedBuild);
    }

    /// <summary>
    /// Does what the window does with chunk meshes: each frame, a shown chunk's mesh with a version
    /// not uploaded yet is read once (faces and box kept as the upload's copy) and lets its lists go.
    /// </summary>
    sealed class WindowUploads
    {
        public readonly Dictionary<Mesh, (int version, (Vec3, Vec3) bounds, List<DrawnFace> faces)> copies = new(ReferenceEqualityComparer.Instance);
        public int Uploads;

        public void AfterFrame(World world)
        {
            foreach (var chunk in world.chunks)
            {
                if (chunk?.chunkObject is not { ActiveSelf: true } || chunk.meshRenderer?.Mesh is not { VertexCount: > 0 } mesh) continue;
                if (copies.TryGetValue(mesh, out var copy) && copy.version == mesh.Version) continue;
                copies[mesh] = (mesh.Version, mesh.Bounds, DrawnFaces.Of(mesh));
                mesh.DropUploadedData();
                Uploads++;
            }
        }
    }

    [Fact]
    public void On_a_walk_with_the_window_letting_uploaded_lists_go_every_chunk_shows_its_own_build()
    {
        using var scene = new WorldScene(threading: true);
        var world = scene.World;
        var uploads = new WindowUploads();
        bool Settled()
        {
            uploads.AfterFrame(world);
            return scene.Settled();
        }
        scene.Step();
        scene.StepUntil(Settled, 20000);
        // Far enough that chunks behind are dropped and their arrays serve the rows ahead.
        for (int step = 0; step < 11; step++)
        {
            scene.Player.Position += new Vec3(VoxelData.ChunkWidth, 0, 0);
            scene.Step();
            scene.StepUntil(Settled, 20000);
        }
        uploads.AfterFrame(world);

        Assert.True(world.ChunksDropped > 0, "no chunk was dropped");
        Assert.True(world.meshBuffers.Reused > world.meshBuffers.Made, $"{world.meshBuffers.Reused} sets reused, {world.meshBuffers.Made} made");
        int compared = 0;
        foreach (var chunk in world.chunks)
        {
            if (chunk?.meshRenderer?.Mesh is not { VertexCount: > 0 } mesh) continue;
            List<DrawnFace> shown;
            if (uploads.copies.TryGetValue(mesh, out var copy) && copy.version == mesh.Version)
            {
                // Uploaded: the box is still the one of that upload, and nothing of the arrays can be read any more.
                Assert.Equal(copy.bounds, mesh.Bounds);
                Assert.True(mesh.DataDropped && mesh.Vertices.Length == 0, $"{chunk} still shows lists after its upload");
                shown = copy.faces;
            }
            else shown = DrawnFaces.Of(mesh);
            List<DrawnFace> built;
            lock (world.ChunkUpdateThreadLock)
            {
                chunk.UpdateChunk();
                built = DrawnFaces.Of(DrawnMesh.Of(chunk));
            }
            Assert.Equal(FaceMergerTests.Sorted(built), FaceMergerTests.Sorted(shown));
            compared++;
        }
        Assert.True(compared >= 36, $"only {compared} chunks compared");
        Assert.Null(world.ChunkUpdateThreadError);
    }
}
