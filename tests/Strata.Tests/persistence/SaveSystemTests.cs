/*
 * Exercises SaveSystem against real files in a temporary save folder: creating and loading a
 * world, saving and loading chunks, setting damaged files aside, recovering from failed writes and
 * resetting. A chunk is written by a saving run only while it is in the world's modified list, and
 * a successful write takes it out. Because LoadWorld and SaveWorld may leave work to save threads,
 * tests call WaitForSaveThreads before they look at the results. The signals and counters are
 * static, as are the menu flag and the rename hook, so the expected values hold only if each test
 * starts with them cleared.
 */
using Strata.Menus;
using Strata.Persistence;
using Strata.Platform;
using Strata.WorldModel;

namespace Strata.Tests.Persistence;

public class SaveSystemTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of this class for each test case, so each one gets its own
    /// folder object and disposes of it at the end.
    /// </summary>
    readonly TempSaveFolder folder = new();

    public void Dispose() => folder.Dispose();

    static ChunkData Chunk(int x, int z) => SaveFileFormatTests.PatternChunk(new Vec2i(x, z));

    [Fact]
    public void First_start_creates_the_world_folder_and_file_and_no_chunk_file()
    {
        WorldData world = SaveSystem.LoadWorld("Prototype", 0);
        // With no world file present, LoadWorld saves the new world itself; waiting lets that save
        // finish before the folder is inspected.
        SaveSystem.WaitForSaveThreads();

        Assert.Equal(("Prototype", 0), (world.worldName, world.seed));
        Assert.True(File.Exists(folder.WorldFolder + "world.world"));
        (string name, int seed) = WorldFileFormat.Read(File.OpenRead(folder.WorldFolder + "world.world"));
        Assert.Equal(("Prototype", 0), (name, seed));
        // Accepts a chunk folder that is absent or empty. The order matters, because enumerating
        // an absent folder would throw.
        Assert.False(Directory.Exists(folder.ChunkFolder) && Directory.EnumerateFiles(folder.ChunkFolder).Any());
        Assert.Empty(Directory.EnumerateFiles(folder.WorldFolder, "*.tmp"));
    }

    [Fact]
    public void A_world_file_read_back_has_the_stored_seed_and_an_empty_store_that_reads_chunk_files()
    {
        var saved = new WorldData("Prototype", 99);
        ChunkData chunk = Chunk(0, 0);
        saved.chunks.Add(chunk.position, chunk);
        saved.AddToModifiedChunkList(chunk);
        // The stored seed is 99 while LoadWorld below is given 0, so a result of 99 can only come
        // from the file.
        SaveSystem.SaveWorld(saved);
        SaveSystem.WaitForSaveThreads();

        WorldData loaded = SaveSystem.LoadWorld("Prototype", 0);
        Assert.Equal(("Prototype", 99), (loaded.worldName, loaded.seed));
        // Chunks have files of their own and are fetched through the store when asked for, so a
        // freshly loaded world holds none and has nothing to save.
        Assert.Empty(loaded.chunks);
        Assert.Empty(loaded.modifiedChunks);
        Assert.Same(SavedChunkStore.Instance, loaded.ChunkStore);
    }

    [Theory]
    [InlineData(0, 0, "0-0.txt")]
    [InlineData(2388, 12, "2388-12.txt")]
    [InlineData(1200, 1188, "1200-1188.txt")]
    public void Chunk_files_are_named_by_the_origin_in_voxels(int x, int z, string name)
    {
        SaveSystem.SaveChunk(Chunk(x, z), "Prototype");
        Assert.Equal([name], Directory.GetFiles(folder.ChunkFolder).Select(Path.GetFileName));
    }

    [Fact]
    public void Chunk_files_are_named_without_grouping_under_a_comma_decimal_culture()
    {
        // German formatting groups thousands with a dot, so a grouped number in the current
        // culture would give 1.200-1.188.txt and the file would not be found under another
        // culture.
        using var culture = new CultureScope("de-DE");
        Assert.Equal("1200-1188.txt", SavePaths.ChunkFileName(new Vec2i(1200, 1188)));
    }

    [Fact]
    public void A_saved_chunk_loads_back_with_the_same_cells()
    {
        ChunkData chunk = Chunk(24, 36);
        SaveSystem.SaveChunk(chunk, "Prototype");

        ChunkData? read = SaveSystem.LoadChunk("Prototype", new Vec2i(24, 36));
        Assert.NotNull(read);
        for (int x = 0; x < 12; x++)
            for (int y = 0; y < 70; y++)
                for (int z = 0; z < 12; z++)
                    Assert.Equal((chunk.map[x, y, z].id, chunk.map[x, y, z].globalLightPercent), (read.map[x, y, z].id, read.map[x, y, z].globalLightPercent));
        Assert.True(SaveSystem.exist);
        // One successful load raises the static exist signal and counts one file; the next test
        // shows that an absent file does neither.
        Assert.Equal(1, SaveSystem.countLoadedChunks);
    }

    [Fact]
    public void A_missing_chunk_file_gives_nothing_and_changes_no_signal()
    {
        Assert.Null(SaveSystem.LoadChunk("Prototype", new Vec2i(0, 0)));
        Assert.False(SaveSystem.exist);
        Assert.Equal(0, SaveSystem.countLoadedChunks);
    }

    [Fact]
    public void Saving_writes_each_modified_chunk_once_and_empties_the_list()
    {
        var world = new WorldData("Prototype", 0);
        ChunkData a = Chunk(0, 0), b = Chunk(12, 0);
        world.AddToModifiedChunkList(a);
        world.AddToModifiedChunkList(b);
        // Listing the same chunk again must not produce a second entry.
        world.AddToModifiedChunkList(a);

        SaveSystem.SaveChunks(world);

        Assert.Empty(world.modifiedChunks);
        // Sorted because the system does not promise an order for directory listings.
        Assert.Equal(["0-0.txt", "12-0.txt"], Directory.GetFiles(folder.ChunkFolder).Select(Path.GetFileName).Order());
        // Nothing changed since: a second run writes nothing.
        File.Delete(folder.ChunkFolder + "0-0.txt");
        SaveSystem.SaveChunks(world);
        Assert.False(File.Exists(folder.ChunkFolder + "0-0.txt"));
    }

    [Fact]
    public void A_chunk_read_from_its_file_is_not_written_again_until_changed()
    {
        SaveSystem.SaveChunk(Chunk(0, 0), "Prototype");
        WorldData world = SaveSystem.LoadWorld("Prototype", 0);
        SaveSystem.WaitForSaveThreads();

        ChunkData? chunk = world.ChunkStore.LoadChunk("Prototype", new Vec2i(0, 0));
        Assert.NotNull(chunk);
        world.chunks.Add(chunk.position, chunk);
        Assert.Empty(world.modifiedChunks);

        // The deleted file serves as a probe: if loading had marked the chunk as modified, the run
        // below would create it again.
        File.Delete(folder.ChunkFolder + "0-0.txt");
        SaveSystem.SaveChunks(world);
        Assert.False(File.Exists(folder.ChunkFolder + "0-0.txt"));

        // The pattern gives this cell 21 + 9 + 3 = 33, so 9 is a real change. Assigning to a cell
        // does not list the chunk, so the next line has to.
        chunk.map[3, 3, 3].id = 9;
        world.AddToModifiedChunkList(chunk);
        SaveSystem.SaveChunks(world);
        Assert.Equal(9, SaveSystem.LoadChunk("Prototype", new Vec2i(0, 0))!.map[3, 3, 3].id);
    }

    [Fact]
    public void The_sixtieth_chunk_file_read_raises_loadChunks_and_it_stays_raised()
    {
        SaveSystem.SaveChunk(Chunk(0, 0), "Prototype");
        // Reads the same file 59 times, one short of the threshold, which shows that reads are
        // counted and not distinct chunks.
        for (int i = 1; i <= 59; i++) SaveSystem.LoadChunk("Prototype", new Vec2i(0, 0));
        Assert.Equal(59, SaveSystem.countLoadedChunks);
        Assert.False(SaveSystem.loadChunks);

        SaveSystem.LoadChunk("Prototype", new Vec2i(0, 0));
        Assert.True(SaveSystem.loadChunks);

        // The 61st read guards against a signal that is raised only when the count is exactly 60.
        SaveSystem.LoadChunk("Prototype", new Vec2i(0, 0));
        Assert.Equal(61, SaveSystem.countLoadedChunks);
        Assert.True(SaveSystem.loadChunks);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_saving_run_raises_saveChunks_only_when_the_menu_save_flag_is_set(bool menuYesPressed)
    {
        // This static flag tells a run that the player asked for the save. Only such a run may
        // report completion through saveChunks; an ordinary background run must leave it alone.
        MenuInGame.menuYesPressed = menuYesPressed;
        var world = new WorldData("Prototype", 0);
        world.AddToModifiedChunkList(Chunk(0, 0));

        SaveSystem.SaveChunks(world);

        Assert.Equal(menuYesPressed, SaveSystem.saveChunks);
    }

    [Fact]
    public void SaveWorld_writes_the_world_file_at_once_and_the_chunks_on_another_thread()
    {
        MenuInGame.menuYesPressed = true;
        var world = new WorldData("Prototype", 0);
        world.AddToModifiedChunkList(Chunk(0, 0));

        SaveSystem.SaveWorld(world);
        // Checked before waiting, since the world file must exist by the time SaveWorld returns.
        // The chunk file is not checked here, because the other thread may or may not have written
        // it yet.
        Assert.True(File.Exists(folder.WorldFolder + "world.world"));
        SaveSystem.WaitForSaveThreads();

        Assert.True(File.Exists(folder.ChunkFolder + "0-0.txt"));
        Assert.True(SaveSystem.saveChunks);
    }

    /// <summary>
    /// The kind "id outside table" is left out: it stores id 10, and the round trip above shows
    /// that SaveSystem loads ids up to 43.
    /// </summary>
    public static TheoryData<string> DamagedFiles => new()
    {
        "truncated", "empty", "text", "world record", "other origin", "short map", "rank 2 map", "null cell", "wrong member type",
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_chunk_file_loads_as_absent_and_is_kept_aside_and_logged_once(string kind)
    {
        byte[] bytes = SaveFileFormatTests.DamagedChunk(kind);
        Directory.CreateDirectory(folder.ChunkFolder);
        string path = folder.ChunkFolder + "0-0.txt";
        File.WriteAllBytes(path, bytes);

        Assert.Null(SaveSystem.LoadChunk("Prototype", new Vec2i(0, 0)));
        // The first load has moved the file away, so the second finds nothing and adds neither a
        // log line nor a count.
        Assert.Null(SaveSystem.LoadChunk("Prototype", new Vec2i(0, 0)));

        Assert.False(File.Exists(path));
        Assert.Equal(bytes, File.ReadAllBytes(path + ".bad"));
        Assert.Single(Log.Recent(), line => line.Contains(path));
        // A damaged file still counts as one that was found and read, unlike an absent one, so the
        // signals move although no chunk is returned.
        Assert.True(SaveSystem.exist);
        Assert.Equal(1, SaveSystem.countLoadedChunks);
    }

    [Fact]
    public void A_second_damaged_copy_of_one_chunk_does_not_replace_the_first()
    {
        Directory.CreateDirectory(folder.ChunkFolder);
        string path = folder.ChunkFolder + "0-0.txt";
        File.WriteAllText(path, "first");
        SaveSystem.LoadChunk("Prototype", new Vec2i(0, 0));
        File.WriteAllText(path, "second");
        SaveSystem.LoadChunk("Prototype", new Vec2i(0, 0));

        Assert.Equal("first", File.ReadAllText(path + ".bad"));
        // The name .bad is taken by then, so the later copy gets a number and the earlier evidence
        // survives.
        Assert.Equal("second", File.ReadAllText(path + ".bad.1"));
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("chunk record")]
    [InlineData("truncated")]
    public void A_damaged_world_file_is_kept_aside_and_a_new_record_with_the_name_and_seed_is_saved(string kind)
    {
        Directory.CreateDirectory(folder.WorldFolder);
        string path = folder.WorldFolder + "world.world";
        // The chunk record is a well-formed file of the wrong class, so the reader has to check
        // more than the encoding.
        var w = new NrbfWriter();
        if (kind == "chunk record") ChunkFileFormat.Write(w, Chunk(0, 0));
        else WorldFileFormat.Write(w, new WorldData("Prototype", 5));
        byte[] bytes = kind == "garbage" ? "not a world"u8.ToArray() : w.Written.ToArray();
        // Drops the end byte and the upper two bytes of the seed, which is the last value stored.
        if (kind == "truncated") bytes = bytes[..^3];
        File.WriteAllBytes(path, bytes);

        WorldData world = SaveSystem.LoadWorld("Prototype", 0);
        SaveSystem.WaitForSaveThreads();

        // The seed is the 0 passed to LoadWorld and not the 5 that was written, so nothing is
        // salvaged from a damaged record.
        Assert.Equal(("Prototype", 0), (world.worldName, world.seed));
        Assert.Equal(bytes, File.ReadAllBytes(path + ".bad"));
        Assert.Equal(("Prototype", 0), WorldFileFormat.Read(File.OpenRead(path)));
        Assert.Single(Log.Recent(), line => line.Contains(path));
    }

    [Fact]
    public void A_world_file_naming_another_world_keeps_the_folder_name_for_every_path()
    {
        Directory.CreateDirectory(folder.WorldFolder);
        var w = new NrbfWriter();
        WorldFileFormat.Write(w, new WorldData("../../elsewhere", 3));
        File.WriteAllBytes(folder.WorldFolder + "world.world", w.Written.ToArray());

        WorldData world = SaveSystem.LoadWorld("Prototype", 0);
        // The seed is taken from the file but the name from the caller. If the stored name were
        // used, later saves would build their paths from it and land outside the world's folder.
        Assert.Equal(("Prototype", 3), (world.worldName, world.seed));
    }

    [Theory]
    [InlineData("")]
    [InlineData("..")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    public void World_names_that_are_not_plain_folder_names_are_refused(string name)
    {
        // Each of these names would lead to a folder other than a direct child of the save folder.
        // The backslash is refused on systems where it is no separator, too.
        Assert.Throws<ArgumentException>(() => SaveSystem.LoadWorld(name, 0));
        Assert.Throws<ArgumentException>(() => SaveSystem.SaveChunk(Chunk(0, 0), name));
    }

    [Fact]
    public void A_chunk_that_cannot_be_written_stays_in_the_modified_list_and_is_logged_once()
    {
        // The chunk folder's place is taken by a file, so no chunk file can be made.
        Directory.CreateDirectory(folder.WorldFolder);
        File.WriteAllText(folder.WorldFolder + "chunks", "");
        var world = new WorldData("Prototype", 0);
        ChunkData chunk = Chunk(0, 0);
        world.AddToModifiedChunkList(chunk);

        SaveSystem.SaveChunks(world);
        // The second run fails in the same way; it must keep the chunk listed but add no further
        // log line.
        SaveSystem.SaveChunks(world);

        Assert.Equal([chunk], world.modifiedChunks);
        Assert.Single(Log.Recent(), line => line.Contains("could not save"));

        // Once the obstacle is gone, an ordinary run is enough to write the chunk, because it was
        // never dropped from the list.
        File.Delete(folder.WorldFolder + "chunks");
        SaveSystem.SaveChunks(world);
        Assert.Empty(world.modifiedChunks);
        Assert.True(File.Exists(folder.ChunkFolder + "0-0.txt"));
    }

    [Fact]
    public void Saving_is_said_to_work_again_only_once_a_chunk_file_is_written_again()
    {
        Directory.CreateDirectory(folder.WorldFolder);
        File.WriteAllText(folder.WorldFolder + "chunks", "");
        var world = new WorldData("Prototype", 0);
        world.AddToModifiedChunkList(Chunk(0, 0));
        SaveSystem.SaveChunks(world);
        Assert.Single(Log.Recent(), line => line.Contains("could not save"));

        // A run with nothing to write, as after the player's save took the list, proves nothing.
        SaveSystem.SaveChunks(new WorldData("Prototype", 0));
        // Fails again after the empty run. Had that run counted as a success, this one would log a
        // second failure, which the two checks below rule out.
        SaveSystem.SaveChunks(world);
        Assert.DoesNotContain(Log.Recent(), line => line.Contains("works again"));
        Assert.Single(Log.Recent(), line => line.Contains("could not save"));

        File.Delete(folder.WorldFolder + "chunks");
        SaveSystem.SaveChunks(world);
        Assert.Single(Log.Recent(), line => line.Contains("works again"));
    }

    [Fact]
    public void Replacing_a_chunk_file_leaves_no_temporary_file_and_a_failed_write_keeps_the_old_file()
    {
        ChunkData chunk = Chunk(0, 0);
        SaveSystem.SaveChunk(chunk, "Prototype");
        byte[] before = File.ReadAllBytes(folder.ChunkFolder + "0-0.txt");

        // The write fails once the temporary file is whole, just before it would replace the old one.
        AtomicFile.Rename = (_, _) => throw new IOException("disk gone");
        chunk.map[0, 0, 0].id = 43;
        // The exception is caught and kept so that the hook can be restored before any assertion;
        // a failed assertion would otherwise leave the static hook in place for later tests.
        Exception? failure = Record.Exception(() => SaveSystem.SaveChunk(chunk, "Prototype"));
        AtomicFile.Rename = FileEntry.Rename;
        Assert.True(failure is IOException, failure?.ToString());
        Assert.Equal(before, File.ReadAllBytes(folder.ChunkFolder + "0-0.txt"));
        // Lists all entries, not just chunk files, so a leftover temporary file under any name
        // would show up.
        Assert.Equal(["0-0.txt"], Directory.GetFileSystemEntries(folder.ChunkFolder).Select(Path.GetFileName));

        SaveSystem.SaveChunk(chunk, "Prototype");
        Assert.Equal(["0-0.txt"], Directory.GetFileSystemEntries(folder.ChunkFolder).Select(Path.GetFileName));
        Assert.Equal(43, SaveSystem.LoadChunk("Prototype", new Vec2i(0, 0))!.map[0, 0, 0].id);
    }

    [Fact]
    public void Concurrent_saving_runs_lose_no_change()
    {
        var world = new WorldData("Prototype", 0);
        // Origins 12 apart along x give eight chunks with eight different files.
        var chunks = Enumerable.Range(0, 8).Select(i => Chunk(12 * i, 0)).ToArray();
        var writers = Enumerable.Range(0, 3).Select(_ => new Thread(() =>
        {
            for (int round = 0; round < 20; round++) SaveSystem.SaveChunks(world);
        })).ToArray();
        foreach (Thread t in writers) t.Start();
        // The cell is changed before the chunk is listed, so a run that takes the chunk from the
        // list afterwards sees the new value. In the opposite order a run could write the old
        // value and clear the entry.
        for (byte v = 1; v <= 40; v++)
            foreach (ChunkData c in chunks)
            {
                c.map[5, 5, 5].id = v;
                world.AddToModifiedChunkList(c);
            }
        foreach (Thread t in writers) t.Join();
        // Picks up what was listed after the writers' last rounds. With the threads joined, the
        // files must then hold 40, the last value; an older one would mean a lost entry or a late
        // write of stale cells.
        SaveSystem.SaveChunks(world);

        foreach (ChunkData c in chunks)
            Assert.Equal(40, SaveSystem.LoadChunk("Prototype", c.position)!.map[5, 5, 5].id);
    }

    [Fact]
    public void Reset_deletes_the_world_folder_with_every_save_file()
    {
        SaveSystem.LoadWorld("Prototype", 0);
        // Lets the save started by LoadWorld finish, so that no thread writes into the folder
        // while it is being deleted.
        SaveSystem.WaitForSaveThreads();
        SaveSystem.SaveChunk(Chunk(0, 0), "Prototype");
        InventoryFile.Write("0 5 45\n");
        DurabilityFile.WriteDefault();

        Assert.True(SaveSystem.ResetWorld());

        Assert.False(Directory.Exists(folder.WorldFolder));
        // A second reset finds no folder and still reports success, so callers need not check
        // whether a world exists.
        Assert.True(SaveSystem.ResetWorld());
    }
}
