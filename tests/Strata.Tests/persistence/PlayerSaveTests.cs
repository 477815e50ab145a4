using Strata.Menus;
using Strata.Persistence;
using Strata.Platform;
using Strata.Scenes;
using Strata.WorldModel;

namespace Strata.Tests.Persistence;

/// <summary>The save from the menu writes every file of the save or none, and a kill in the middle of it loses nothing.</summary>
public class PlayerSaveTests : IDisposable
{
    readonly TempSaveFolder folder = new();

    public void Dispose() => folder.Dispose();

    const string OldInventory = "0 5 45\n", NewInventory = "0 5 45\n1 3 1\n";
    const string OldChest = "0 28 6\n", NewChest = "0 28 6\n1 30 2\n";
    const byte OldCell = 3, NewCell = 0;
    static readonly Vec2i[] Origins = [new(0, 0), new(12, 0), new(24, 0)];

    /// <summary>A saved game: the inventory, unworn tools, the world file and three chunks whose cell (1, 1, 1) holds grass.</summary>
    WorldData SavedGame()
    {
        // The world's start makes the folder.
        Directory.CreateDirectory(folder.WorldFolder);
        var world = new WorldData("Prototype", 7);
        foreach (Vec2i origin in Origins) world.AddToModifiedChunkList(Chunk(origin, OldCell));
        MenuInGame.menuYesPressed = true;
        SaveResult first = PlayerSave.Start(world, new SaveContent(OldInventory, Tools(0), OldChest)).Wait();
        Assert.True(first.Saved, first.FirstError);
        MenuInGame.menuYesPressed = false;
        SaveSystem.saveChunks = false;
        return world;
    }

    static ChunkData Chunk(Vec2i origin, byte cell)
    {
        ChunkData chunk = SaveFileFormatTests.PatternChunk(origin);
        chunk.map[1, 1, 1].id = cell;
        return chunk;
    }

    static ToolRecord[] Tools(int durability) => Enumerable.Repeat(new ToolRecord(1, 3, new Vec3(1, 2, 0), durability, 1f), DurabilityFile.RecordCount).ToArray();

    /// <summary>The player dug the grass of every chunk and holds the block: the same change in the chunks and in the inventory.</summary>
    static PlayerSave SaveTheDigging(WorldData world)
    {
        foreach (Vec2i origin in Origins) world.AddToModifiedChunkList(Chunk(origin, NewCell));
        MenuInGame.menuYesPressed = true;
        return PlayerSave.Start(world, new SaveContent(NewInventory, Tools(149), NewChest));
    }

    Dictionary<string, byte[]> SaveFiles() =>
        Directory.GetFiles(folder.WorldFolder, "*", SearchOption.AllDirectories).ToDictionary(f => f, File.ReadAllBytes);

    string[] LeftOver() =>
        [.. Directory.GetFiles(folder.WorldFolder, "*" + AtomicFile.TempSuffix, SearchOption.AllDirectories),
         .. Directory.GetFiles(folder.WorldFolder, SaveJournal.FileName, SearchOption.AllDirectories)];

    /// <summary>What the next start reads: the inventory and chest, the tools' wear, the world's seed and each chunk's dug cell.</summary>
    static (string inventory, int wear, int seed, string cells) ReadBack()
    {
        string inventory = (InventoryFile.ReadAllText() ?? "") + "chest " + ChestFile.Format(ChestFile.Read(27));
        int wear = DurabilityFile.Read()[0].durability;
        int seed = SaveSystem.LoadWorld("Prototype", 0).seed;
        string cells = string.Join(" ", Origins.Select(o => SaveSystem.LoadChunk("Prototype", o)!.map[1, 1, 1].id));
        return (inventory, wear, seed, cells);
    }

    static (string, int, int, string) Old => (OldInventory + "chest " + OldChest, 0, 7, $"{OldCell} {OldCell} {OldCell}");
    static (string, int, int, string) New => (NewInventory + "chest " + NewChest, 149, 7, $"{NewCell} {NewCell} {NewCell}");

    /// <summary>Where the save meets something that is not a file it can write (a full disk ends the same way, at any file).</summary>
    public static TheoryData<string> Blockers => new() { "inventory.txt", "durability.txt", "chest.txt", "world.world", "chunks/12-0.txt", "chunks/24-0.txt", SaveJournal.FileName };

    [Theory]
    [MemberData(nameof(Blockers))]
    public void A_save_that_cannot_write_one_file_writes_none_and_keeps_every_old_file(string blocked)
    {
        WorldData world = SavedGame();
        string path = folder.WorldFolder + blocked;
        if (File.Exists(path)) File.Delete(path);
        Directory.CreateDirectory(path);
        Dictionary<string, byte[]> before = SaveFiles();

        SaveResult result = SaveTheDigging(world).Wait();

        Assert.False(result.Saved);
        Assert.Equal((0, 3, 4), (result.ChunksWritten, result.ChunksNotWritten, result.FilesNotWritten));
        Assert.Contains(blocked.Split('/')[^1], result.FirstError);
        Assert.True(SaveSystem.saveChunks, "the menu was not told the save ended");
        // Not the digging in the world without the block in the inventory, nor the reverse.
        Dictionary<string, byte[]> after = SaveFiles();
        Assert.Equal(before.Keys.Order(), after.Keys.Order());
        foreach (var (file, bytes) in before) Assert.True(bytes.SequenceEqual(after[file]), file + " changed");
        Assert.Empty(LeftOver());
        // The chunks wait for the next save, which writes everything once the way is clear.
        Assert.Equal(3, world.modifiedChunks.Count);
        Directory.Delete(path);
        Assert.True(PlayerSave.Start(world, new SaveContent(NewInventory, Tools(149), NewChest)).Wait().Saved);
        Assert.Equal(New, ReadBack());
    }

    [Fact]
    public void A_save_that_ends_well_leaves_only_the_save_files()
    {
        WorldData world = SavedGame();
        SaveResult result = SaveTheDigging(world).Wait();
        Assert.True(result.Saved);
        Assert.Equal(3, result.ChunksWritten);
        Assert.Empty(LeftOver());
        Assert.Empty(world.modifiedChunks);
        Assert.Equal(New, ReadBack());
    }

    /// <summary>Stands for the process dying: nothing of the save's own code runs after it.</summary>
    sealed class Killed : Exception;

    /// <summary>
    /// Renames before the kill: 0 dies while the list of the save's files is put in place, 1 just
    /// after it, 2 … 7 with that many less one of the seven files in place.
    /// </summary>
    public static TheoryData<int> RenamesBeforeTheKill => new() { 0, 1, 2, 4, 7 };

    [Theory]
    [MemberData(nameof(RenamesBeforeTheKill))]
    public void A_kill_during_the_renames_is_read_back_by_the_next_start_without_loss(int renames)
    {
        WorldData world = SavedGame();
        int done = 0;
        AtomicFile.Rename = (from, to) =>
        {
            if (done++ == renames) throw new Killed();
            FileEntry.Rename(from, to);
        };
        Assert.False(SaveTheDigging(world).Wait().Saved);

        // The next start.
        GameStatics.Reset(folder.Root);
        SaveSystem.RemoveStaleTemps();

        // Once the list was on the disk the save is finished whole; before, the old one stands whole.
        Assert.Equal(renames == 0 ? Old : New, ReadBack());
        Assert.Empty(LeftOver());
    }

    [Fact]
    public void A_damaged_file_that_cannot_be_moved_aside_is_not_replaced_by_the_save_nor_by_the_next_start()
    {
        WorldData world = SavedGame();
        byte[] damaged = "0 5 45\n1 x 2\n"u8.ToArray();
        File.WriteAllBytes(InventoryFile.Path, damaged);
        InventoryFile.Read();
        AtomicFile.Rename = (from, to) =>
        {
            if (to.EndsWith(AtomicFile.BadSuffix, StringComparison.Ordinal)) throw new IOException("read-only folder");
            FileEntry.Rename(from, to);
        };

        Assert.False(SaveTheDigging(world).Wait().Saved);
        GameStatics.Reset(folder.Root);
        SaveSystem.RemoveStaleTemps();

        Assert.Equal(damaged, File.ReadAllBytes(InventoryFile.Path));
        Assert.Empty(LeftOver());
    }

    /// <summary>Lists that name something other than a save file's temporary file.</summary>
    public static TheoryData<string> DamagedLists => new()
    {
        "../../settings.json.0123456789abcdef.tmp\n",
        "chunks/../inventory.txt.0123456789abcdef.tmp\n",
        "inventory.txt.0123456789ABCDEF.tmp\n",
        "inventory.txt.tmp\n",
        "notes.txt.0123456789abcdef.tmp\n",
        "chunks/1-2-3.txt.0123456789abcdef.tmp\n",
        "inventory.txt.0123456789abcdef.tmp",
        "",
    };

    [Theory]
    [MemberData(nameof(DamagedLists))]
    public void A_damaged_list_of_an_unfinished_save_renames_nothing_and_is_kept_aside(string list)
    {
        SavedGame();
        Dictionary<string, byte[]> saved = SaveFiles();
        File.WriteAllText(folder.WorldFolder + "inventory.txt.0123456789abcdef.tmp", "9 9 9\n");
        File.WriteAllText(folder.WorldFolder + SaveJournal.FileName, list);

        GameStatics.Reset(folder.Root);
        SaveSystem.RemoveStaleTemps();

        Assert.Equal(Old, ReadBack());
        Assert.Equal(list, File.ReadAllText(folder.WorldFolder + SaveJournal.FileName + ".bad"));
        Assert.Empty(LeftOver());
        foreach (var (file, bytes) in saved) Assert.Equal(bytes, File.ReadAllBytes(file));
    }
}
