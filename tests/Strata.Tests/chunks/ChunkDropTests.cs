using Strata.Chunks;
using Strata.Persistence;
using Strata.Platform;
using Strata.WorldModel;

namespace Strata.Tests.Chunks;

public class ChunkDropTests
{
    const int W = VoxelData.ChunkWidth;

    static readonly ChunkCoord[] StartSquare =
        [.. from x in Enumerable.Range(97, 6) from z in Enumerable.Range(97, 6) select new ChunkCoord(x, z)];

    static Vec2i Origin(ChunkCoord c) => new(c.x * W, c.z * W);

    static bool HoldsData(World world, ChunkCoord c)
    {
        lock (world.ChunkListThreadLock) return world.worldData.chunks.ContainsKey(Origin(c));
    }

    /// <summary>One chunk's cells and the mesh the engine gets for its rebuilt lists, copied.</summary>
    sealed record Snapshot(ChunkData Data, byte[] Ids, float[] Light, Vec3[] Vertices, Vec2[] Uvs, Vec2[] Tiles, Rgba[] Colors, Vec3[] Normals, int[] Opaque, int[] SeeThrough);

    /// <summary>Rebuilds the chunk from its current data (light included) and copies cells and the drawn form of its lists.</summary>
    static Snapshot Rebuilt(World world, Chunk chunk)
    {
        lock (world.ChunkUpdateThreadLock)
        {
            chunk.UpdateChunk();
            var data = chunk.chunkData!;
            var cells = data.map.Cast<VoxelState>().ToArray();
            var drawn = DrawnMesh.Of(chunk);
            return new Snapshot(data, [.. cells.Select(c => c.id)], [.. cells.Select(c => c.globalLightPercent)],
                drawn.vertices.ToArray(), drawn.uvs.ToArray(), drawn.tiles.ToArray(), drawn.colors.ToArray(), drawn.normals.ToArray(),
                drawn.triangles.ToArray(), drawn.transparentTriangles.ToArray());
        }
    }

    /// <summary>Trees far enough apart that the ones reaching into ungenerated chunks do not chain on across the world.</summary>
    static BiomeAttributes SparseTrees()
    {
        var biome = Fixtures.Plain(trees: true);
        biome.majorFloraPlacementThreshold = 0.85f;
        return biome;
    }

    static void Settle(WorldScene scene) =>
        scene.StepUntil(() => scene.Settled() && StartSquare.All(c => scene.World.chunks[c.x, c.z]?.IsDrawn == true), 20000);

    [Fact]
    public void A_chunk_left_far_behind_comes_back_from_its_file_with_the_same_voxels_and_mesh_and_no_loading_signal()
    {
        using var scene = new WorldScene(threading: true, biomes: [SparseTrees()]);
        var world = scene.World;
        scene.Step();
        Settle(scene);

        // A block placed in the air on a border (its neighbour is queued too), one dug out of the ground.
        scene.Chunk(99, 100).EditVoxel(new Vec3(99 * W + 0.5f, 60.5f, 1205.5f), Fixtures.Stone);
        scene.Chunk(100, 100).EditVoxel(new Vec3(1211.5f, 5.5f, 1206.5f), Fixtures.Air);
        Settle(scene);

        // A face takes its light from the cell it faces, in the neighbour as last lit: light every chunk first.
        foreach (var c in StartSquare) Rebuilt(world, scene.Chunk(c.x, c.z));
        var before = StartSquare.ToDictionary(c => c, c => Rebuilt(world, scene.Chunk(c.x, c.z)));
        Settle(scene);
        var meshes = StartSquare.Select(c => scene.Chunk(c.x, c.z).meshRenderer!.Mesh!).ToList();
        // Trees reach over borders: some chunk of the square holds leaves but no trunk of its own.
        Assert.Contains(before.Values, s => s.Ids.Contains(Fixtures.Leaves) && !s.Ids.Contains(Fixtures.Log));
        Assert.Equal(Fixtures.Stone, before[new ChunkCoord(99, 100)].Data.map[0, 60, 5].id);
        Assert.Equal(Fixtures.Air, before[new ChunkCoord(100, 100)].Data.map[11, 5, 6].id);
        var signals = (SaveSystem.exist, SaveSystem.countLoadedChunks, SaveSystem.loadChunks);

        scene.Player.Position = new Vec3(1200 + 20 * W + 5, 64, 1200);
        scene.StepUntil(() => StartSquare.All(c => world.chunks[c.x, c.z] == null && !HoldsData(world, c)), 20000, "the start square to be dropped");
        Assert.All(meshes, m => Assert.True(m.Released && m.VertexCount == 0));
        Assert.All(StartSquare, c => Assert.True(world.worldData.WasDropped(Origin(c))));

        scene.Player.Position = new Vec3(1200, 64, 1200);
        Settle(scene);

        Assert.Equal(signals, (SaveSystem.exist, SaveSystem.countLoadedChunks, SaveSystem.loadChunks));
        // What is drawn now was built by the game on its return, reading the neighbours' light from their files.
        foreach (var (coord, old) in before)
        {
            var chunk = scene.Chunk(coord.x, coord.z);
            var cells = chunk.chunkData!.map.Cast<VoxelState>().ToArray();
            Assert.NotSame(old.Data, chunk.chunkData);
            Assert.Equal(old.Ids, cells.Select(c => c.id));
            Assert.Equal(old.Light, cells.Select(c => c.globalLightPercent));
            var mesh = chunk.meshRenderer!.Mesh!;
            Assert.Equal(old.Vertices, mesh.Vertices);
            Assert.Equal(old.Uvs, mesh.Uv);
            Assert.Equal(old.Tiles, mesh.Tiles);
            Assert.Equal(old.Colors, mesh.Colors);
            Assert.Equal(old.Normals, mesh.Normals);
            Assert.Equal(old.Opaque, mesh.GetTriangles(0));
            Assert.Equal(old.SeeThrough, mesh.GetTriangles(1));
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void While_the_player_travels_nothing_is_held_beyond_the_keep_distance(bool threading)
    {
        using var scene = new WorldScene(threading);
        var world = scene.World;
        scene.Step();
        int keep = world.KeepDistance;
        Assert.True(keep > world.settings.viewDistance + 1);

        // 30 chunks east, one chunk at a time, letting each square settle.
        for (int step = 1; step <= 30; step++)
        {
            scene.Player.Position = new Vec3(1200 + step * W + 5, 64, 1205);
            scene.Step();
            scene.StepUntil(scene.Settled, 20000);
        }
        // The drop pass runs on the frames after the last crossing too.
        scene.StepUntil(() => world.ChunkDataDropped > 0 && FarData(world, keep).Count == 0, 20000, "far data to be dropped");

        var player = world.playerChunkCoord;
        for (int x = 0; x < VoxelData.WorldSizeInChunks; x++)
            for (int z = 0; z < VoxelData.WorldSizeInChunks; z++)
                if (world.chunks[x, z] != null)
                    Assert.True(Math.Abs(x - player.x) <= keep && Math.Abs(z - player.z) <= keep, $"chunk ({x}, {z}) is still held");
        Assert.DoesNotContain(world.ActiveChunksSnapshot(), c => Math.Abs(c.x - player.x) > keep);
        // Kept out of view: the engine mesh stays for coming back, the builder's lists hold no storage.
        var hidden = world.chunks.Cast<Chunk?>().Where(c => c?.chunkObject is { ActiveSelf: false }).Select(c => c!).ToList();
        Assert.True(hidden.Count >= 6 * (keep - world.settings.viewDistance), $"only {hidden.Count} chunks kept out of view");
        Assert.All(hidden, c => Assert.True(c.vertices.Capacity == 0 && c.colors.Capacity == 0 && c.meshRenderer!.Mesh!.VertexCount > 0, $"{c} keeps its lists"));
        // Drawn chunks are counted right after drops: exactly those shown with faces.
        int drawn = 0;
        foreach (var c in world.chunks) if (c?.IsDrawn == true) drawn++;
        Assert.Equal(drawn, world.ChunksDrawn);
        lock (world.ChunkListThreadLock) Assert.True(world.worldData.chunks.Count <= (2 * keep + 1) * (2 * keep + 1));
    }

    static List<Vec2i> FarData(World world, int keep)
    {
        var p = world.playerChunkCoord;
        lock (world.ChunkListThreadLock)
            return [.. world.worldData.chunks.Keys.Where(o => Math.Abs(o.x / W - p.x) > keep || Math.Abs(o.y / W - p.z) > keep)];
    }

    public enum Pending { Modified, SaveRunning, CopyWaiting, Nothing }

    [Theory]
    [InlineData(Pending.Modified, false)]
    [InlineData(Pending.SaveRunning, false)]
    [InlineData(Pending.CopyWaiting, false)]
    [InlineData(Pending.Nothing, true)]
    public void The_store_drops_a_chunk_only_when_it_is_on_disk(Pending pending, bool dropped)
    {
        using var scene = new WorldScene(threading: false);
        scene.Step();
        var data = scene.World.worldData;
        var origin = new Vec2i(600, 600);
        var chunk = data.RequestChunk(origin, true)!;
        SaveSystem.SaveChunks(data);
        switch (pending)
        {
            case Pending.Modified: data.AddToModifiedChunkList(chunk); break;
            case Pending.SaveRunning: data.TakeChunksToSave(); break;
            // A rebuild's copy taken and its file not yet written: the file is older than the cells.
            case Pending.CopyWaiting: data.AddToModifiedChunkList(chunk); data.QueueModifiedChunkSaves(); break;
        }

        lock (data.ChunkListLock) Assert.Equal(dropped, data.TryDropChunk(origin));
        Assert.Equal(!dropped, data.chunks.ContainsKey(origin));
        if (pending == Pending.SaveRunning)
        {
            data.ModifiedChunksSaved();
            lock (data.ChunkListLock) Assert.True(data.TryDropChunk(origin));
        }
        if (pending == Pending.CopyWaiting)
        {
            SaveSystem.WriteQueuedChunkSaves(data, forMenuSave: false);
            lock (data.ChunkListLock) Assert.True(data.TryDropChunk(origin));
        }
    }

    [Fact]
    public void A_dropped_chunk_never_saved_is_generated_again_and_one_saved_is_read_without_counting_as_a_load()
    {
        using var scene = new WorldScene(threading: false);
        scene.Step();
        var data = scene.World.worldData;
        var saved = new Vec2i(600, 600);
        var original = data.RequestChunk(saved, true)!;
        original.map[3, 40, 3].id = Fixtures.Glass;
        SaveSystem.SaveChunks(data);
        var signals = (SaveSystem.exist, SaveSystem.countLoadedChunks, SaveSystem.loadChunks);

        lock (data.ChunkListLock) Assert.True(data.TryDropChunk(saved));
        var back = data.RequestChunk(saved, true)!;
        Assert.NotSame(original, back);
        Assert.Equal(Fixtures.Glass, back.map[3, 40, 3].id);
        Assert.Empty(data.modifiedChunks);
        Assert.Equal(signals, (SaveSystem.exist, SaveSystem.countLoadedChunks, SaveSystem.loadChunks));

        // Without a file (never saved), a dropped chunk is generated as it was the first time.
        var generated = data.RequestChunk(new Vec2i(612, 600), true)!;
        var ids = generated.map.Cast<VoxelState>().Select(c => c.id).ToArray();
        SaveSystem.SaveChunks(data);
        File.Delete(SavePaths.ChunkFile(data.worldName, new Vec2i(612, 600)));
        lock (data.ChunkListLock) Assert.True(data.TryDropChunk(new Vec2i(612, 600)));
        var again = data.RequestChunk(new Vec2i(612, 600), true)!;
        Assert.Equal(ids, again.map.Cast<VoxelState>().Select(c => c.id).ToArray());
        Assert.Equal([again], data.modifiedChunks);
    }

    [Fact]
    public void A_dropped_chunk_gives_its_cells_to_a_chunk_made_later_emptied_and_keeps_none_itself()
    {
        using var scene = new WorldScene(threading: false);
        scene.Step();
        var data = scene.World.worldData;
        // Workers making the start square ahead take cells too; only this thread may from here on.
        data.WaitForWorkAhead();

        // Cells a chunk leaves behind, as unlike a new chunk's as can be.
        VoxelState[,,] DropDirtied(Vec2i origin, out ChunkData old)
        {
            old = data.RequestChunk(origin, true)!;
            var map = old.map;
            foreach (ref var cell in ChunkData.Cells(map)) cell = new VoxelState(Fixtures.Glass) { globalLightPercent = 0.7f };
            SaveSystem.SaveChunks(data);
            lock (data.ChunkListLock) Assert.True(data.TryDropChunk(origin));
            return map;
        }

        var oldMap = DropDirtied(new Vec2i(600, 600), out var old);
        // A late reader of the dropped chunk fails instead of reading cells that are now another chunk's.
        Assert.Equal(0, old.map.Length);
        Assert.Throws<IndexOutOfRangeException>(() => old.map[0, 0, 0].id);

        var made = new ChunkData(new Vec2i(624, 600), data);
        Assert.Same(oldMap, made.map);
        Assert.All(ChunkData.Cells(made.map).ToArray(), c => Assert.Equal(default, c));

        // Generated into reused cells, a chunk is the one generated into new cells.
        oldMap = DropDirtied(new Vec2i(612, 600), out _);
        var generated = data.RequestChunk(new Vec2i(636, 600), true)!;
        Assert.Same(oldMap, generated.map);
        var fresh = new ChunkData(new Vec2i(636, 600));
        data.Generator.Populate(fresh, _ => { });
        Assert.Equal(ChunkData.Cells(fresh.map).ToArray(), ChunkData.Cells(generated.map).ToArray());
    }
}
