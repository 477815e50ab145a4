using Strata.Menus;
using Strata.Persistence;
using Strata.Platform;
using Strata.WorldModel;

namespace Strata.Tests.Persistence;

/// <summary>The player's save ends either way, and tells whether everything reached the disk.</summary>
public class SaveResultTests : IDisposable
{
    readonly TempSaveFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>What stands in the way of one part of the save: a folder where a file must go, or a file where a folder must go.</summary>
    public static TheoryData<string, int, int> Blockers => new()
    {
        // blocker, chunks not written, files not written: the save is all or nothing
        { "nothing", 0, 0 },
        { "chunk folder is a file", 2, 3 },
        { "world file is a folder", 2, 3 },
        { "inventory file is a folder", 2, 3 },
        { "world and inventory files are folders", 2, 3 },
    };

    [Theory]
    [MemberData(nameof(Blockers))]
    public void The_menu_save_ends_with_a_result_that_counts_what_was_not_written(string blocker, int chunksNotWritten, int filesNotWritten)
    {
        Directory.CreateDirectory(folder.WorldFolder);
        if (blocker == "chunk folder is a file") File.WriteAllText(folder.WorldFolder + "chunks", "");
        if (blocker.Contains("world")) Directory.CreateDirectory(folder.WorldFolder + "world.world");
        if (blocker.Contains("inventory")) Directory.CreateDirectory(folder.WorldFolder + "inventory.txt");
        var world = new WorldData("Prototype", 0);
        ChunkData a = SaveFileFormatTests.PatternChunk(new Vec2i(0, 0)), b = SaveFileFormatTests.PatternChunk(new Vec2i(12, 0));
        world.AddToModifiedChunkList(a);
        world.AddToModifiedChunkList(b);

        MenuInGame.menuYesPressed = true;
        SaveResult result = PlayerSave.Start(world, Content("0 5 45\n")).Wait();
        bool inventoryWritten = File.Exists(InventoryFile.Path) && File.ReadAllText(InventoryFile.Path) == "0 5 45\n";

        Assert.True(SaveSystem.saveChunks);
        Assert.Equal((2 - chunksNotWritten, chunksNotWritten, filesNotWritten), (result.ChunksWritten, result.ChunksNotWritten, result.FilesNotWritten));
        Assert.Equal(chunksNotWritten == 0 && filesNotWritten == 0, result.Saved);
        Assert.Equal(result.Saved, result.FirstError == null);
        Assert.Equal(blocker == "nothing", inventoryWritten);
        // Chunks not written wait for the next save.
        Assert.Equal(chunksNotWritten, world.modifiedChunks.Count);
    }

    [Fact]
    public void A_run_that_took_its_chunks_before_the_save_was_asked_for_does_not_end_the_save()
    {
        var world = new WorldData("Prototype", 0);
        world.AddToModifiedChunkList(SaveFileFormatTests.PatternChunk(new Vec2i(0, 0)));
        ChunkData later = SaveFileFormatTests.PatternChunk(new Vec2i(12, 0));
        // The player confirms the save while a run from a chunk update is writing: a chunk made
        // meanwhile is not in that run's list.
        AtomicFile.Rename = (from, to) =>
        {
            MenuInGame.menuYesPressed = true;
            world.AddToModifiedChunkList(later);
            FileEntry.Rename(from, to);
        };

        SaveSystem.SaveChunks(world);
        Assert.False(SaveSystem.saveChunks);
        Assert.Equal([later], world.modifiedChunks);

        AtomicFile.Rename = FileEntry.Rename;
        SaveSystem.SaveChunks(world);
        Assert.True(SaveSystem.saveChunks);
        Assert.Empty(world.modifiedChunks);
        Assert.True(File.Exists(SavePaths.ChunkFile("Prototype", later.position)));
    }

    [Fact]
    public void A_new_save_starts_a_new_tally_of_files_not_written()
    {
        Directory.CreateDirectory(folder.WorldFolder + "inventory.txt");
        MenuInGame.menuYesPressed = true;
        Assert.False(PlayerSave.Start(new WorldData("Prototype", 0), Content("")).Wait().Saved);

        Directory.Delete(folder.WorldFolder + "inventory.txt");
        SaveSystem.saveChunks = false;
        Assert.True(PlayerSave.Start(new WorldData("Prototype", 0), Content("")).Wait().Saved);
        Assert.True(SaveSystem.saveChunks);
        Assert.True(File.Exists(InventoryFile.Path));
    }

    /// <summary>The files of a save from the menu: this inventory text and unworn tools.</summary>
    internal static SaveContent Content(string? inventory) =>
        new(inventory, Enumerable.Repeat(ToolRecord.Default, DurabilityFile.RecordCount).ToArray());

    [Theory]
    [InlineData(0, 0, "The world is saved.")]
    [InlineData(1, 0, "Could not save the world: 1 chunk not written. Details are in the log.")]
    [InlineData(0, 2, "Could not save the world: 2 files not written. Details are in the log.")]
    [InlineData(3, 1, "Could not save the world: 3 chunks and 1 file not written. Details are in the log.")]
    public void The_message_for_the_player_names_what_was_not_written(int chunks, int files, string message)
    {
        Assert.Equal(message, new SaveResult(5, chunks, files, chunks + files > 0 ? "x" : null).Message);
    }
}
