using Strata.Menus;
using Strata.Persistence;
using Strata.Platform;
using Strata.WorldModel;

namespace Strata.Tests.Persistence;

/// <summary>A save file that cannot be read is not a damaged one: it is kept as it is, never replaced.</summary>
public class UnreadableSaveFileTests : IDisposable
{
    readonly TempSaveFolder folder = new();

    public void Dispose() => folder.Dispose();

    public static TheoryData<string> Hazards => new() { "permission denied", "read fails midway", "folder", "link", "named pipe", "device" };

    static ChunkData Edited(int x, int z) => SaveFileFormatTests.PatternChunk(new Vec2i(x, z));

    string ChunkPath(int x, int z) => folder.ChunkFolder + $"{x}-{z}.txt";

    /// <summary>Runs a load that must not hang (a pipe blocks whoever opens it); frees a hung one before failing.</summary>
    static T WithinSeconds<T>(string path, Func<T> load)
    {
        var task = Task.Run(load);
        if (!task.Wait(TimeSpan.FromSeconds(10)))
        {
            using (new FileStream(path, FileMode.Open, FileAccess.Write)) { }
            Assert.Fail($"reading {path} hung");
        }
        return task.Result;
    }

    static string[] Entries(string dir) => Directory.GetFileSystemEntries(dir).Select(Path.GetFileName).Order().ToArray()!;

    [Theory]
    [MemberData(nameof(Hazards))]
    public void A_chunk_file_that_cannot_be_read_is_kept_not_loaded_and_never_saved_over(string hazard)
    {
        SaveSystem.SaveChunk(Edited(0, 0), "Prototype");
        string path = ChunkPath(0, 0);
        byte[] before = File.ReadAllBytes(path);
        if (!SaveFileHazards.Plant(hazard, path)) return;
        string[] entries = Entries(folder.ChunkFolder);

        ChunkData? loaded = WithinSeconds(path, () => SaveSystem.LoadChunk("Prototype", new Vec2i(0, 0)));

        Assert.NotNull(loaded);
        Assert.True(loaded.NotLoadable);
        // Neither the stand-in nor a chunk made some other way for that place is ever written there.
        var world = new WorldData("Prototype", 0);
        world.AddToModifiedChunkList(loaded);
        Assert.Empty(world.modifiedChunks);
        Assert.ThrowsAny<IOException>(() => SaveSystem.SaveChunk(loaded, "Prototype"));
        Assert.ThrowsAny<IOException>(() => SaveSystem.SaveChunk(Edited(0, 0), "Prototype"));
        Assert.Equal(entries, Entries(folder.ChunkFolder));
        if (SaveFileHazards.KeepsTheFile(hazard)) Assert.Equal(before, File.ReadAllBytes(path));
        Assert.Single(Log.Recent(), line => line.Contains(path));
        Assert.True(SaveSystem.exist);
        Assert.Equal(1, SaveSystem.countLoadedChunks);
    }

    [Theory]
    [InlineData("permission denied")]
    [InlineData("read fails midway")]
    public void A_chunk_file_readable_again_loads_with_its_edits_and_saves_as_usual(string hazard)
    {
        ChunkData edited = Edited(12, 24);
        SaveSystem.SaveChunk(edited, "Prototype");
        SaveFileHazards.Plant(hazard, ChunkPath(12, 24));
        Assert.True(SaveSystem.LoadChunk("Prototype", new Vec2i(12, 24))!.NotLoadable);

        SaveFileReader.Open = SaveFileReader.OpenFile;
        ChunkData again = SaveSystem.LoadChunk("Prototype", new Vec2i(12, 24))!;

        Assert.False(again.NotLoadable);
        Assert.Equal(edited.map[5, 33, 9].id, again.map[5, 33, 9].id);
        again.map[5, 33, 9].id = 40;
        SaveSystem.SaveChunk(again, "Prototype");
        Assert.Equal(40, SaveSystem.LoadChunk("Prototype", new Vec2i(12, 24))!.map[5, 33, 9].id);
    }

    [Fact]
    public void A_damaged_chunk_file_that_cannot_be_moved_aside_is_kept_in_place_without_a_copy_at_every_start()
    {
        Directory.CreateDirectory(folder.ChunkFolder);
        string path = ChunkPath(0, 0);
        byte[] damaged = SaveFileFormatTests.DamagedChunk("truncated");
        File.WriteAllBytes(path, damaged);
        AtomicFile.Rename = (from, to) => throw new IOException($"cannot rename {from}: Operation not permitted");

        for (int start = 0; start < 3; start++)
        {
            ChunkData? loaded = SaveSystem.LoadChunk("Prototype", new Vec2i(0, 0));
            Assert.NotNull(loaded);
            Assert.True(loaded.NotLoadable);
        }

        Assert.Equal(["0-0.txt"], Entries(folder.ChunkFolder));
        Assert.Equal(damaged, File.ReadAllBytes(path));
    }

    [Theory]
    [MemberData(nameof(Hazards))]
    public void A_world_file_that_cannot_be_read_is_kept_and_the_save_says_it_was_not_written(string hazard)
    {
        Directory.CreateDirectory(folder.WorldFolder);
        string path = folder.WorldFolder + "world.world";
        var w = new NrbfWriter();
        WorldFileFormat.Write(w, new WorldData("Prototype", 77));
        File.WriteAllBytes(path, w.Written.ToArray());
        byte[] before = File.ReadAllBytes(path);
        if (!SaveFileHazards.Plant(hazard, path)) return;
        string[] entries = Entries(folder.WorldFolder);

        WorldData world = WithinSeconds(path, () => SaveSystem.LoadWorld("Prototype", 5));
        // The player's start step asks for the record too; the file is still said to be unreadable once.
        WithinSeconds(path, () => SaveSystem.LoadWorld("Prototype", 5));
        SaveSystem.WaitForSaveThreads();
        Assert.Equal(("Prototype", 5), (world.worldName, world.seed));
        Assert.Single(Log.Recent(), line => line.Contains(path));

        MenuInGame.menuYesPressed = true;
        SaveResult result = PlayerSave.Start(world, new SaveContent(null, null)).Wait();

        Assert.True(SaveSystem.saveChunks);
        Assert.Equal(1, result.FilesNotWritten);
        Assert.Equal(entries, Entries(folder.WorldFolder));
        if (SaveFileHazards.KeepsTheFile(hazard)) Assert.Equal(before, File.ReadAllBytes(path));
    }

    public static TheoryData<string> TextFiles => new() { "inventory", "durability", "settings" };

    static string PathOf(string file) => file switch
    {
        "inventory" => InventoryFile.Path,
        "durability" => DurabilityFile.Path,
        _ => SettingsFile.Path,
    };

    /// <summary>The next save of each text file: true when it was written.</summary>
    static bool Save(string file)
    {
        try
        {
            switch (file)
            {
                case "inventory": InventoryFile.Write("0 5 1\n"); break;
                case "durability": DurabilityFile.Write(Enumerable.Repeat(ToolRecord.Default, DurabilityFile.RecordCount)); break;
                default: SettingsFile.Write(new Settings()); break;
            }
            return true;
        }
        catch (IOException)
        {
            return false;
        }
    }

    static void Read(string file)
    {
        switch (file)
        {
            case "inventory": Assert.Empty(InventoryFile.Read()); break;
            case "durability": Assert.Empty(DurabilityFile.Read()); break;
            default: Assert.Equal(new Settings().viewDistance, SettingsFile.Read().viewDistance); break;
        }
    }

    [Theory]
    [MemberData(nameof(TextFiles))]
    public void A_text_file_that_cannot_be_read_gives_nothing_and_is_not_written_over_by_the_next_save(string file)
    {
        Directory.CreateDirectory(folder.WorldFolder);
        string path = PathOf(file);
        string content = file switch
        {
            "inventory" => "0 5 45\n3 33 1\n",
            "durability" => DurabilityFile.Format(Enumerable.Repeat(new ToolRecord(4, 7, new Vec3(1, 2, 3), 149, 0.05f), DurabilityFile.RecordCount)),
            _ => "{\"viewDistance\":9}",
        };
        File.WriteAllText(path, content);
        SaveFileHazards.Plant("permission denied", path);

        Read(file);
        Assert.False(Save(file));

        Assert.Equal(content, File.ReadAllText(path));
        Assert.Contains(Log.Recent(), line => line.Contains(path) && line.Contains("cannot be read"));
    }

    [Theory]
    [InlineData("permission denied")]
    [InlineData("named pipe")]
    [InlineData("link")]
    public void The_reset_of_the_saved_world_deletes_it_even_with_a_kept_inventory_file_and_later_saves_write_anew(string hazard)
    {
        SaveSystem.SaveChunk(Edited(0, 0), "Prototype");
        File.WriteAllText(InventoryFile.Path, "0 5 45\n");
        if (!SaveFileHazards.Plant(hazard, InventoryFile.Path)) return;
        InventoryFile.Read();
        SaveSystem.LoadChunk("Prototype", new Vec2i(0, 0));

        Assert.True(SaveSystem.ResetWorld());

        Assert.False(Directory.Exists(folder.WorldFolder));
        SaveFileReader.Open = SaveFileReader.OpenFile;
        Directory.CreateDirectory(folder.WorldFolder);
        InventoryFile.Write("1 6 2\n");
        SaveSystem.SaveChunk(Edited(0, 0), "Prototype");
    }

    [Fact]
    public void A_pipe_at_the_kept_rewards_path_is_not_opened()
    {
        Directory.CreateDirectory(folder.WorldFolder);
        if (!SaveFileHazards.Plant("named pipe", Strata.Ads.KeptRewards.Path)) return;

        Assert.False(WithinSeconds(Strata.Ads.KeptRewards.Path, Strata.Ads.KeptRewards.Any));
        Assert.False(Strata.Ads.KeptRewards.Keep(26, 3));
        Assert.Equal(FileEntryKind.NamedPipe, FileEntry.KindAt(Strata.Ads.KeptRewards.Path));
    }
}
