/*
 * Checks which chunks the world controller constructs, initialises, rebuilds, hides and brings
 * back as the player moves, and how settings and scene changes affect its update thread. Each test
 * builds its own WorldScene, moves the player or alters the scene, calls Step, then reads the
 * controller's arrays and queues. Tests that follow single frames turn threading off, so the
 * rebuilding happens inside Step and the result can be read right after it. With the default view
 * distance of 3 and the player in chunk (100, 100), the square runs from 97 to 102 on both axes,
 * 36 chunks.
 */
using Strata.Chunks;
using Strata.Persistence;
using Strata.Platform;
using Strata.WorldModel;

namespace Strata.Tests.Chunks;

public class StreamingTests
{
    /// <summary>
    /// Both bounds are inclusive and z runs fastest: (97, 98, 97, 98) yields (97, 97), (97, 98),
    /// (98, 97), (98, 98). Callers compare this sequence with the creation order, so swapping the
    /// loops would break them.
    /// </summary>
    static IEnumerable<(int x, int z)> Square(int x0, int x1, int z0, int z1)
    {
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
                yield return (x, z);
    }

    [Fact]
    public void Fresh_start_constructs_the_square_and_initialises_one_chunk_per_frame_in_x_major_order()
    {
        using var scene = new WorldScene(threading: false);
        scene.Step();

        var world = scene.World;
        Assert.Equal(new Vec3(1200, 64, 1200), scene.Player.Position);
        Assert.Equal(new ChunkCoord(100, 100), world.playerChunkCoord);
        var expected = Square(97, 102, 97, 102).ToList();
        for (int x = 0; x < VoxelData.WorldSizeInChunks; x++)
            for (int z = 0; z < VoxelData.WorldSizeInChunks; z++)
                Assert.Equal(expected.Contains((x, z)), world.chunks[x, z] != null);

        // Frame 1 already initialised the first; each later frame initialises the next one.
        var initialised = new List<(int, int)>();
        for (int frame = 0; frame < 36; frame++)
        {
            // Finds chunks that gained a scene object since the last pass. Exactly one must turn
            // up, so a frame that initialises none or two fails here, not in the order check after
            // the loop.
            var fresh = expected.Where(c => scene.Chunk(c.x, c.z).chunkObject != null && !initialised.Contains(c)).ToList();
            Assert.Single(fresh);
            initialised.Add(fresh[0]);
            scene.Step();
        }
        Assert.Equal(expected, initialised);
        Assert.Empty(world.chunksToCreate);

        var chunk = scene.Chunk(100, 101);
        Assert.Equal("Chunk 100, 101", chunk.chunkObject!.Name);
        Assert.Same(world.Transform, chunk.chunkObject.Transform.Parent);
        // Chunks are 12 cells wide, so coordinate (100, 101) starts at x 1200, z 1212; the same
        // pair keys the chunk's data.
        Assert.Equal(new Vec3(1200, 0, 1212), chunk.position);
        Assert.Same(world.worldData.chunks[new Vec2i(1200, 1212)], chunk.chunkData);
    }

    [Fact]
    public void Crossing_a_border_builds_the_new_row_and_hides_the_old_one_which_comes_back_without_a_rebuild()
    {
        using var scene = new WorldScene(threading: false);
        scene.Step();
        scene.StepUntil(scene.Settled);
        var world = scene.World;
        Assert.All(Square(97, 102, 97, 102), c => Assert.True(scene.Chunk(c.x, c.z).IsDrawn));
        Assert.Equal(36, world.ChunksDrawn);

        // Keeps the mesh objects themselves together with their versions now. Reading Version
        // again after the round trip shows whether anything was uploaded to them in between.
        var row97Meshes = Enumerable.Range(97, 6).Select(z => scene.Chunk(97, z).meshRenderer!.Mesh!).ToList();
        var versions = row97Meshes.Select(m => m.Version).ToList();

        // 1212.5 / 12 lies just past 101, so the square shifts to x 98 to 103 while z stays 97 to
        // 102. Column 97 leaves and column 103 enters.
        scene.Player.Position = new Vec3(1212.5f, 64, 1200);
        scene.Step();
        Assert.Equal(new ChunkCoord(101, 100), world.playerChunkCoord);
        foreach (int z in Enumerable.Range(97, 6))
        {
            Assert.NotNull(world.chunks[103, z]);
            Assert.False(scene.Chunk(97, z).isActive);
            Assert.False(scene.Chunk(97, z).chunkObject!.ActiveSelf);
        }
        // The cells just beyond both ends of the new column stay empty, since z did not move.
        Assert.Null(world.chunks[103, 96]);
        Assert.Null(world.chunks[103, 103]);
        // Constructed at once, initialised one per frame in order.
        Assert.NotNull(scene.Chunk(103, 97).chunkObject);
        Assert.Equal(Enumerable.Range(98, 5).Select(z => new ChunkCoord(103, z)), world.chunksToCreate);
        scene.StepUntil(scene.Settled);
        // Five columns of six stay drawn (x 98 to 102) and six new chunks join them; the hidden
        // column no longer counts.
        Assert.Equal(30 + 6, world.ChunksDrawn);

        // Back in chunk 100, the square needs column 97 again. Its chunks still exist, so the
        // creation queue stays empty and one step is enough to show them.
        scene.Player.Position = new Vec3(1200.5f, 64, 1200);
        scene.Step();
        Assert.Empty(world.chunksToCreate);
        foreach (int z in Enumerable.Range(97, 6))
        {
            Assert.True(scene.Chunk(97, z).chunkObject!.ActiveSelf);
            Assert.False(scene.Chunk(103, z).chunkObject!.ActiveSelf);
        }
        Assert.DoesNotContain(scene.World.chunksToUpdate, c => c.coord.x == 97);
        Assert.Equal(versions, row97Meshes.Select(m => m.Version));
        Assert.Equal(36, world.ChunksDrawn);
        Assert.Equal(36, world.ActiveChunksSnapshot().Count);
    }

    [Fact]
    public void Near_the_world_edge_the_outer_ring_is_never_created()
    {
        using var scene = new WorldScene(threading: false);
        scene.Step();
        // x 29 is in chunk 2 and z 605 in chunk 50, so a view distance of 3 would span x -1 to 4
        // and z 47 to 52. Leaving out x below 1 gives four columns of six.
        scene.Player.Position = new Vec3(2 * 12 + 5, 64, 50 * 12 + 5);
        scene.Step();

        var active = scene.World.ActiveChunksSnapshot();
        Assert.DoesNotContain(active, c => c.x < 1);
        // The rebuild of this frame lists its chunk of the old square too; the next pass hides it.
        Assert.Equal(Enumerable.Range(1, 4), active.Where(c => c.x < 90).Select(c => c.x).Distinct().Order());
        // The filter on x below 90 leaves out what remains of the start square, whose columns
        // begin at 97.
        Assert.Equal(4 * 6, active.Count(c => c.x < 90));
        for (int z = 0; z < VoxelData.WorldSizeInChunks; z++)
            Assert.Null(scene.World.chunks[0, z]);
    }

    [Fact]
    public void With_threading_off_every_frame_rebuilds_one_chunk_and_saves_the_modified_chunks()
    {
        using var scene = new WorldScene(threading: false);
        scene.Step();
        var world = scene.World;
        var rebuilt = new List<Chunk>();
        for (int frame = 0; frame < 5; frame++)
        {
            // Each frame initialises one chunk and rebuilds it; its mesh waits for the next frame.
            Assert.Equal(0, scene.PendingUpdates());
            Assert.Single(world.chunksToDraw);
            // Peeking leaves the entry queued, so the next step can still upload it and the queue
            // is back to one chunk on the next pass.
            world.chunksToDraw.TryPeek(out var chunk);
            rebuilt.Add(chunk!);
            // An empty list alone would not prove a save, so the chunk's file must exist too,
            // before another frame runs.
            Assert.Empty(world.worldData.modifiedChunks);
            string file = SavePaths.ChunkFile(World.WorldName, chunk!.chunkData!.position);
            Assert.True(File.Exists(file), file);
            scene.Step();
        }
        // Five passes cover only the first five chunks of column 97, in creation order.
        Assert.Equal(Square(97, 97, 97, 101).Select(c => scene.Chunk(c.x, c.z)), rebuilt);
    }

    [Fact]
    public void Settings_decide_threading_shadows_vsync_and_post_processing()
    {
        // WorldScene overwrites enableThreading and viewDistance in the settings it is given, so
        // only the three switches set here reach the world unchanged. The block disposes this
        // scene before the second one resets the game statics.
        using (var scene = new WorldScene(threading: true, settings: new Settings { enableShadows = false, enableVsync = false, enablePostProcessing = false }))
        {
            var stack = new SceneObject("Post Processing");
            scene.World.postProcessing = stack;
            scene.Step();
            Assert.NotNull(scene.World.ChunkUpdateThread);
            Assert.False(scene.Engine.Quality.Shadows);
            Assert.Equal(0, scene.Engine.Quality.VSyncCount);
            Assert.False(stack.ActiveSelf);
            Assert.False(scene.Engine.Render.PostProcessing);
        }
        using (var defaults = new WorldScene(threading: false))
        {
            defaults.Step();
            Assert.Null(defaults.World.ChunkUpdateThread);
            Assert.True(defaults.Engine.Quality.Shadows);
            Assert.Equal(2, defaults.Engine.Quality.VSyncCount);
        }
    }

    [Fact]
    public void The_chunk_update_thread_ends_with_the_scene()
    {
        using var scene = new WorldScene(threading: true);
        scene.Step(5);
        // Held in a local because the property is null once the controller is disabled, and the
        // old thread must still be asked whether it ended.
        var first = scene.World.ChunkUpdateThread!;
        Assert.True(first.IsAlive);

        // Disabling joins the thread; enabling again starts a new one.
        scene.World.SceneObject.SetActive(false);
        Assert.False(first.IsAlive);
        Assert.Null(scene.World.ChunkUpdateThread);
        scene.World.SceneObject.SetActive(true);
        var thread = scene.World.ChunkUpdateThread!;
        Assert.True(thread.IsAlive);
        scene.Step(3);

        // The empty scene takes the controller away without disabling it by hand. The load is
        // followed by a step before the checks, which also require that the thread ended without a
        // recorded error.
        scene.Engine.Scenes.Register("Empty", () => { });
        scene.Engine.LoadScene("Empty");
        scene.Step();
        Assert.False(thread.IsAlive);
        Assert.Null(scene.World.ChunkUpdateThreadError);
        Assert.Null(World.Instance);
    }

    [Fact]
    public void A_second_controller_goes_away_without_starting_a_world()
    {
        using var scene = new WorldScene(threading: true);
        var second = new SceneObject("World").AddComponent<World>();
        // Gives the second controller the same tables and player as the first, so missing data
        // cannot be what keeps it from starting.
        second.blocktypes = scene.World.blocktypes;
        second.biomes = scene.World.biomes;
        second.player = scene.Player;
        scene.Step(2);
        Assert.Same(scene.World, World.Instance);
        Assert.True(second.IsDestroyed);
        Assert.Null(second.ChunkUpdateThread);
        // The player stands in chunk (100, 100), the one a started world would surely hold; the
        // first controller has it, as the next check shows.
        Assert.Null(second.chunks[100, 100]);
        Assert.NotNull(scene.World.chunks[100, 100]);
    }

    [Fact]
    public void A_hand_edited_huge_view_distance_is_clamped_and_the_start_square_keeps_its_order()
    {
        using var scene = new WorldScene(threading: false, viewDistance: 100);
        // Drops earlier log lines, so the message found below comes from this start.
        Log.ClearRecent();
        scene.Step();

        int d = Settings.MaxViewDistance;
        Assert.Equal(d, scene.World.settings.viewDistance);
        Assert.Contains(Log.Recent(), l => l.Contains("view distance 100"));
        int constructed = 0;
        foreach (var c in scene.World.chunks) if (c != null) constructed++;
        // A side is 2 × d chunks: d = 3 would give 97 to 102 and 36 chunks. The count holds only
        // while the clamped square stays clear of the world's outer ring, which matters if
        // MaxViewDistance is raised.
        Assert.Equal(4 * d * d, constructed);
        // The first frame initialised the first chunk; the rest wait in x-major order.
        Assert.Equal(Square(100 - d, 99 + d, 100 - d, 99 + d).Skip(1).Select(c => new ChunkCoord(c.x, c.z)), scene.World.chunksToCreate);
    }
}
