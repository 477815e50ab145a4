using Strata.Menus;
using Strata.Persistence;
using Strata.Platform;
using Strata.Scenes;
using Strata.Tests.Scenes;
using Strata.WorldModel;

namespace Strata.Tests.Persistence;

/// <summary>
/// A new world's file written by a worker instead of the frame that starts the world: until it
/// is on the disk, asking for the world gives the same record, and whatever reaches the world's
/// files first puts it there first, so the files land in the order they did when it was written
/// at once. The worker is held back here until a test lets it run.
/// </summary>
public class NewWorldFileTests : IDisposable
{
    readonly TempSaveFolder folder = new();
    readonly List<Action> heldWorkers = new();
    // Files as they are put in place, relative to the world folder.
    readonly List<string> placed = new();

    public NewWorldFileTests() => HoldWorkersAndRecordFiles();

    /// <summary>Holds the workers back and records the files put in place (again after a game's start reset both hooks).</summary>
    void HoldWorkersAndRecordFiles()
    {
        SaveSystem.RunOnWorker = work =>
        {
            heldWorkers.Add(work);
            return Task.CompletedTask;
        };
        AtomicFile.Rename = (from, to) =>
        {
            FileEntry.Rename(from, to);
            lock (placed) placed.Add(Path.GetRelativePath(SavePaths.WorldFolder("Prototype"), to));
        };
    }

    public void Dispose()
    {
        RunHeldWorkers();
        folder.Dispose();
    }

    void RunHeldWorkers()
    {
        foreach (Action work in heldWorkers.ToArray()) work();
        heldWorkers.Clear();
    }

    static string WorldFile => SavePaths.WorldFile("Prototype");

    int WorldFileWrites => placed.Count(p => p == "world.world");

    static readonly Vec2i Origin = new(600, 600);

    WorldData StartNewWorld(int seed = 0)
    {
        WorldData world = SaveSystem.LoadWorld("Prototype", seed, newFileLater: true);
        Assert.False(File.Exists(WorldFile), "the file was written on the world's start");
        Assert.Single(heldWorkers);
        return world;
    }

    static ChunkData ModifiedChunk(WorldData world)
    {
        var chunk = new ChunkData(Origin);
        chunk.map[2, 20, 2].id = 5;
        world.chunks.Add(Origin, chunk);
        world.AddToModifiedChunkList(chunk);
        return chunk;
    }

    /// <summary>What reaches the world's files first, and how many times the world file is put in place by it and the held worker together.</summary>
    public static TheoryData<string, int> FirstWriters => new()
    {
        { "the worker", 1 },
        { "a rebuild's chunk save", 1 },
        { "a chunk-saving run", 1 },
        { "the player's save", 2 },
        { "the end of the program", 1 },
    };

    [Theory]
    [MemberData(nameof(FirstWriters))]
    public void The_world_file_lands_before_anything_else_of_the_world_whoever_comes_first(string first, int worldFileWrites)
    {
        WorldData world = StartNewWorld(seed: 7);
        ModifiedChunk(world);
        switch (first)
        {
            case "the worker": RunHeldWorkers(); break;
            case "a rebuild's chunk save":
                world.QueueModifiedChunkSaves();
                SaveSystem.WriteQueuedChunkSaves(world, forMenuSave: false);
                break;
            case "a chunk-saving run": SaveSystem.SaveChunks(world); break;
            case "the player's save": Assert.True(PlayerSave.Start(world, new SaveContent("1 5 3\n", null)).Wait().Saved); break;
            case "the end of the program": SaveSystem.WaitForSaveThreads(); break;
        }
        Assert.True(File.Exists(WorldFile), $"no world file after {first}");
        Assert.Equal("world.world", placed[0]);

        // The worker, let go afterwards, finds the file written and writes it no more.
        RunHeldWorkers();
        SaveSystem.WaitForSaveThreads();
        Assert.Equal(worldFileWrites, WorldFileWrites);
        Assert.Equal(("Prototype", 7), WorldFileFormat.Read(File.OpenRead(WorldFile)));
        Assert.Empty(Directory.EnumerateFiles(folder.WorldFolder, "*" + AtomicFile.TempSuffix, SearchOption.AllDirectories));
    }

    [Fact]
    public void Asking_for_the_world_again_before_its_file_is_written_gives_the_new_record_and_writes_it_once()
    {
        WorldData first = StartNewWorld(seed: 7);
        // Seed 0 asked for, as the player's start does: the record the file will hold has 7.
        WorldData again = SaveSystem.LoadWorld("Prototype", 0);
        Assert.NotSame(first, again);
        Assert.Equal(("Prototype", 7), (again.worldName, again.seed));
        Assert.Empty(again.chunks);
        Assert.False(File.Exists(WorldFile));
        Assert.Single(heldWorkers);

        RunHeldWorkers();
        SaveSystem.WaitForSaveThreads();
        Assert.Equal(1, WorldFileWrites);
        Assert.Equal(7, SaveSystem.LoadWorld("Prototype", 0).seed);
    }

    [Fact]
    public void A_reset_of_the_saved_world_before_the_file_is_written_leaves_no_world_behind()
    {
        StartNewWorld();
        Assert.True(SaveSystem.ResetWorld());
        RunHeldWorkers();
        SaveSystem.WaitForSaveThreads();
        Assert.False(Directory.Exists(folder.WorldFolder));
    }

    [Fact]
    public void A_world_file_that_cannot_be_written_later_is_logged_and_the_chunks_are_still_saved()
    {
        WorldData world = StartNewWorld();
        ModifiedChunk(world);
        // Something other than a file took the world file's place meanwhile.
        Directory.CreateDirectory(WorldFile);
        Log.ClearRecent();

        RunHeldWorkers();
        SaveSystem.WaitForSaveThreads();

        Assert.Contains(Log.Recent(), line => line.Contains("could not write " + WorldFile));
        Assert.True(File.Exists(folder.ChunkFolder + SavePaths.ChunkFileName(Origin)));
        Assert.Empty(world.modifiedChunks);
    }

    [Fact]
    public void A_world_file_found_is_read_as_before_and_not_written()
    {
        SaveSystem.SaveWorld(new WorldData("Prototype", 3));
        SaveSystem.WaitForSaveThreads();
        placed.Clear();

        WorldData world = SaveSystem.LoadWorld("Prototype", 0, newFileLater: true);

        Assert.Equal(3, world.seed);
        Assert.Empty(heldWorkers);
        SaveSystem.WaitForSaveThreads();
        Assert.Empty(placed);
    }

    [Fact]
    public void The_game_scene_starts_a_new_world_without_its_file_and_the_player_start_writes_no_second_one()
    {
        using var game = new HeadlessGame("strata-new-world");
        HoldWorkersAndRecordFiles();
        game.Start(MainScene.Name, 1);
        Assert.Single(heldWorkers);

        RunHeldWorkers();
        SaveSystem.WaitForSaveThreads();
        Assert.Equal(1, WorldFileWrites);
        Assert.Equal("world.world", placed[0]);
        Assert.Equal(("Prototype", 0), WorldFileFormat.Read(File.OpenRead(WorldFile)));
    }

    [Fact]
    public void The_toolbar_of_a_first_game_start_writes_its_default_tool_wear_into_the_world_folder_after_the_world_file()
    {
        using var game = new HeadlessGame("strata-new-world-tools");
        HoldWorkersAndRecordFiles();
        Log.ClearRecent();
        game.Start(MainScene.Name, 1);

        Assert.True(File.Exists(DurabilityFile.Path), "no default tool wear: " + string.Join(" | ", Log.Recent().Where(l => l.Contains("could not write"))));
        lock (placed)
        {
            Assert.Equal("world.world", placed[0]);
            Assert.Contains("durability.txt", placed);
        }
        RunHeldWorkers();
        SaveSystem.WaitForSaveThreads();
        Assert.Equal(1, WorldFileWrites);
    }
}
