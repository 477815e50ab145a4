/*
 * Covers how the world's data finds, loads, generates and changes chunks, and which of them it
 * marks as modified. A request looks among the chunks already held, then asks the chunk store, and
 * generates only when neither has the chunk. Generated or changed chunks go on the modified list,
 * while loaded ones stay off it until a write. The fake stores show which path supplied a chunk,
 * by counting requests or by handing out distinguishable instances. The last two tests run
 * requests against other threads, so there the order of the signals matters.
 */
using Strata.Chunks;
using Strata.Platform;
using Strata.WorldModel;
using static Strata.Tests.WorldModel.TestWorlds;

namespace Strata.Tests.WorldModel;

public class WorldDataTests
{
    /// <summary>A chunk store holding chosen chunks and counting every request.</summary>
    sealed class FakeStore : IChunkStore
    {
        public readonly Dictionary<Vec2i, ChunkData> stored = new();
        /// <summary>
        /// Concurrent because the two-thread test calls LoadChunk from both threads at once; the
        /// plain dictionary above is only read by then.
        /// </summary>
        public readonly System.Collections.Concurrent.ConcurrentDictionary<Vec2i, int> requests = new();

        public ChunkData? LoadChunk(string worldName, Vec2i origin)
        {
            requests.AddOrUpdate(origin, 1, (_, n) => n + 1);
            // Null for an origin that is not stored is what sends the caller on to generate the
            // chunk.
            return stored.GetValueOrDefault(origin);
        }
    }

    [Theory]
    [InlineData(2400f, 5f, 5f)]
    [InlineData(5f, 70f, 5f)]
    [InlineData(5f, 5f, 2400f)]
    [InlineData(-1f, 5f, 5f)]
    [InlineData(5f, -1f, 5f)]
    [InlineData(5f, 5f, -0.5f)]
    public void SetVoxel_outside_the_world_changes_and_marks_nothing(float x, float y, float z)
    {
        var data = Shipped().worldData;
        data.SetVoxel(new Vec3(x, y, z), 9);
        Assert.Empty(data.chunks);
        Assert.Empty(data.modifiedChunks);
        // A read outside the world answers null, not air.
        Assert.Null(data.GetVoxel(new Vec3(x, y, z)));
    }

    [Fact]
    public void GetVoxel_finds_the_chunk_by_origin_and_the_cell_by_truncation()
    {
        var data = Shipped().worldData;
        // Chunks are keyed by origin in voxels, not by chunk index: 13.7 becomes 13, in the chunk
        // at 12 with local x 1, and 25 lies in the chunk at 24 with local z 1.
        var voxel = data.GetVoxel(new Vec3(13.7f, 5.2f, 25.0f));
        var chunk = data.chunks[new Vec2i(12, 24)];
        Assert.True(new VoxelRef(chunk.map, 1, 5, 1).IsSameCell(voxel!.Value));
        Assert.Equal(new Vec2i(12, 24), chunk.position);
    }

    [Fact]
    public void Reading_an_absent_chunk_generates_inserts_and_marks_it_once()
    {
        var world = Shipped();
        var data = world.worldData;
        var voxel = data.GetVoxel(new Vec3(1200, 20, 1200))!.Value;
        var chunk = data.chunks[new Vec2i(1200, 1200)];
        // The world's own GetVoxel works the id out from the terrain rules, so this compares the
        // stored cell with a separate calculation.
        Assert.Equal(world.GetVoxel(new Vec3(1200, 20, 1200)), voxel.id);
        Assert.Same(chunk, Assert.Single(data.modifiedChunks));
    }

    [Fact]
    public void A_stored_chunk_is_used_as_it_is_and_not_marked_until_changed()
    {
        var world = Shipped();
        var store = new FakeStore();
        var origin = new Vec2i(24, 36);
        var saved = new ChunkData(origin);
        // Filling all heights with 7 gives a chunk the generator could not produce, as its bottom
        // layer would be 1. Any regeneration would show.
        for (int x = 0; x < 12; x++) for (int y = 0; y < 70; y++) for (int z = 0; z < 12; z++) saved.map[x, y, z] = new VoxelState(7);
        store.stored[origin] = saved;
        // The store has to be in place before the first request, or the chunk would be generated
        // and kept.
        world.worldData.ChunkStore = store;
        var data = world.worldData;

        Assert.Same(saved, data.RequestChunk(origin, true));
        Assert.Equal(7, data.GetVoxel(new Vec3(30, 69, 40))!.Value.id);
        Assert.Empty(data.modifiedChunks);
        Assert.Equal(0, QueuedStructures(world));

        // Both writes fall in the same chunk, which must still be listed once. The first lands in
        // local cell (30 - 24, 10, 40 - 36), that is (6, 10, 4).
        data.SetVoxel(new Vec3(30, 10, 40), 3);
        data.SetVoxel(new Vec3(31, 11, 41), 4);
        Assert.Same(saved, Assert.Single(data.modifiedChunks));
        Assert.Equal(3, saved.map[6, 10, 4].id);
        // Later reads and writes found the chunk in memory, so the store was asked only by the
        // first request.
        Assert.Equal(1, store.requests[origin]);
    }

    [Fact]
    public void RequestChunk_without_create_answers_absent_and_inserts_nothing()
    {
        var world = Shipped();
        var store = new FakeStore();
        world.worldData.ChunkStore = store;
        Assert.Null(world.worldData.RequestChunk(new Vec2i(48, 48), false));
        Assert.Empty(world.worldData.chunks);
        // Without create, the request ends before it reaches the store, so not even a saved chunk
        // would be loaded.
        Assert.Empty(store.requests);
    }

    [Fact]
    public void SetVoxel_keeps_the_cell_object_and_its_light()
    {
        var data = Shipped().worldData;
        var cell = data.GetVoxel(new Vec3(500, 30, 500))!.Value;
        // The cell is a reference into the chunk's map, not a copy. The light set here lands in
        // the map, and the id written by SetVoxel below shows through the same variable.
        cell.globalLightPercent = 0.25f;
        data.SetVoxel(new Vec3(500.9f, 30.5f, 500.2f), 40);
        Assert.True(cell.IsSameCell(data.GetVoxel(new Vec3(500, 30, 500))!.Value));
        Assert.Equal((40, 0.25f), (cell.id, cell.globalLightPercent));
    }

    [Fact]
    public void Populate_without_arguments_fills_from_its_store_and_marks_it_modified_there()
    {
        var world = Shipped();
        // The chunk is given its world data here, which is where Populate without arguments finds
        // the generator and the modified list.
        var chunk = new ChunkData(new Vec2i(1188, 1212), world.worldData);
        chunk.Populate();
        Assert.Same(chunk, Assert.Single(world.worldData.modifiedChunks));
        Assert.Equal(world.GetVoxel(new Vec3(1190, 30, 1215)), chunk.map[2, 30, 3].id);
        Assert.Equal(1, chunk.map[0, 0, 0].id);
    }

    [Fact]
    public void The_copy_constructor_keeps_name_and_seed_only()
    {
        var world = Shipped();
        var source = new WorldData("Elsewhere", 77);
        world.Adopt(source);
        // One read generates a chunk and so fills both collections; otherwise the copy's empty
        // ones would prove nothing.
        source.GetVoxel(new Vec3(5, 5, 5));
        Assert.NotEmpty(source.chunks);
        Assert.NotEmpty(source.modifiedChunks);

        var copy = new WorldData(source);
        Assert.Equal(("Elsewhere", 77), (copy.worldName, copy.seed));
        Assert.Empty(copy.chunks);
        Assert.Empty(copy.modifiedChunks);
        Assert.NotSame(source.chunks, copy.chunks);
    }

    [Fact]
    public void Taking_the_modified_list_empties_it_and_later_changes_start_a_new_one()
    {
        var data = Shipped().worldData;
        data.SetVoxel(new Vec3(5, 5, 5), 1);
        // x 20 lies in the chunk at 12 and x 5 in the chunk at 0, so two chunks are marked.
        data.SetVoxel(new Vec3(20, 5, 5), 1);
        var taken = data.TakeModifiedChunks();
        Assert.Equal(2, taken.Count);
        Assert.Empty(data.modifiedChunks);
        data.SetVoxel(new Vec3(6, 5, 5), 2);
        // x 6 is in the first chunk again: having been taken once does not stop a chunk from being
        // marked anew.
        Assert.Same(taken[0], Assert.Single(data.modifiedChunks));
    }

    [Fact]
    public void Structure_writes_beyond_the_edge_are_dropped_and_the_rest_is_written()
    {
        var data = Shipped().worldData;
        // The root stands two or three voxels from the far bounds, so part of the crown reaches
        // past 2400.
        var root = new Vec3(2397, 50, 2398);
        var tree = Structure.MakeTree(root, 5, 12);
        int inside = 0;
        foreach (var m in tree)
        {
            data.SetVoxel(m.position, m.id);
            if (World.IsVoxelInWorld(m.position)) inside++;
        }
        // At least one write must land inside, or the loop below would check nothing.
        Assert.InRange(inside, 1, 291);
        // Comparing after all the writes works only while the tree never gives one position two
        // different ids.
        foreach (var m in tree.Where(m => World.IsVoxelInWorld(m.position)))
            Assert.Equal(m.id, data.GetVoxel(m.position)!.Value.id);
        Assert.All(data.chunks.Keys, k => Assert.True(k.x < 2400 && k.y < 2400));
    }

    [Fact]
    public void Two_threads_requesting_the_same_chunks_never_generate_one_twice()
    {
        var world = Shipped();
        var store = new FakeStore();
        world.worldData.ChunkStore = store;
        var origins = new List<Vec2i>();
        for (int cx = 95; cx < 105; cx++)
            for (int cz = 95; cz < 101; cz++)
                origins.Add(new Vec2i(cx * 12, cz * 12));

        var results = new ChunkData?[2][];
        // Holds both threads until the other is ready, so that their requests really overlap.
        using var start = new Barrier(2);
        var threads = new Thread[2];
        for (int t = 0; t < 2; t++)
        {
            // The lambda would otherwise capture the loop variable itself, which may have moved on
            // before the thread reads it.
            int index = t;
            results[index] = new ChunkData?[origins.Count];
            threads[t] = new Thread(() =>
            {
                start.SignalAndWait();
                // The second thread walks the list backwards so the two meet in the middle.
                for (int i = 0; i < origins.Count; i++)
                {
                    int k = index == 0 ? i : origins.Count - 1 - i;
                    results[index][k] = world.worldData.RequestChunk(origins[k], true);
                }
            });
            threads[t].Start();
        }
        // The time limit turns a deadlock into a failed assertion instead of a hanging run.
        foreach (var th in threads) Assert.True(th.Join(TimeSpan.FromSeconds(60)));

        Assert.All(origins, o => Assert.Equal(1, store.requests[o]));
        // Whichever thread came second must receive the instance the first one inserted, not an
        // equal copy.
        for (int i = 0; i < origins.Count; i++) Assert.Same(results[0][i], results[1][i]);
        Assert.Equal(origins.Count, world.worldData.modifiedChunks.Count);
        // Together with the count above, this shows that each chunk was marked exactly once.
        Assert.Equal(origins.Count, world.worldData.modifiedChunks.Distinct().Count());
    }

    /// <summary>A store whose read ahead stays on its worker until the test lets it go; a read in place answers at once.</summary>
    sealed class HeldReadStore : IChunkStore, IStoredChunkRead
    {
        public readonly ManualResetEventSlim readBegun = new(), letGo = new();
        /// <summary>
        /// Two separate chunks with the same origin, so that reference identity tells which read
        /// supplied the result.
        /// </summary>
        public readonly ChunkData readInPlace = new(Origin), readAhead = new(Origin);
        /// <summary>
        /// Volatile because TakeUp may run on a different thread from the one that checks the flag.
        /// </summary>
        public volatile bool takenUp;

        public ChunkData? LoadChunk(string worldName, Vec2i origin) => readInPlace;

        public IStoredChunkRead? ReadAhead(string worldName, Vec2i origin)
        {
            // Signals before blocking; in the reverse order the test would wait for a worker that
            // is itself waiting.
            readBegun.Set();
            letGo.Wait();
            return this;
        }

        public ChunkData? TakeUp(bool reload)
        {
            takenUp = true;
            return readAhead;
        }
    }

    static readonly Vec2i Origin = new(1200, 1200);

    [Fact]
    public void A_worker_held_up_past_the_patience_leaves_the_chunk_to_the_request_in_place()
    {
        var data = Shipped().worldData;
        var store = new HeldReadStore();
        data.ChunkStore = store;
        data.PrepareAhead(Origin);
        // Makes sure the worker is already inside the read, so the short wait below meets a held
        // worker and not one yet to start.
        Assert.True(store.readBegun.Wait(TimeSpan.FromSeconds(30)), "the worker never began");
        // Without patience the wait would last as long as the worker is held; let it go in the end so nothing hangs.
        using var watchdog = new Timer(_ => store.letGo.Set(), null, TimeSpan.FromSeconds(10), Timeout.InfiniteTimeSpan);

        data.AwaitAhead(Origin, patience: TimeSpan.FromMilliseconds(1));
        ChunkData? chunk = data.RequestChunk(Origin, true);
        // Passing over comes before the worker is released, so its late result finds nobody
        // waiting for it.
        data.PassOverAhead(Origin);
        store.letGo.Set();
        // The worker must have finished before the checks, or a late take-up could slip in after
        // them.
        data.WaitForWorkAhead();

        Assert.Same(store.readInPlace, chunk);
        Assert.False(store.takenUp, "the late read was taken up as well");
        // A second request still gets the first chunk, so the late read did not replace it.
        Assert.Same(store.readInPlace, data.RequestChunk(Origin, true));
    }
}
