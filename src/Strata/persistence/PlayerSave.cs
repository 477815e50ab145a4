using Strata.Platform;
using Strata.WorldModel;

namespace Strata.Persistence;

/// <summary>
/// What the player's save writes besides the world, taken on the main thread when the save
/// begins: the inventory file's text and the tool records; either null leaves its file as it is.
/// </summary>
public sealed record SaveContent(string? InventoryText, IReadOnlyList<ToolRecord>? ToolRecords);

/// <summary>
/// One save the player asked for from the in-game menu: the inventory and durability files, the
/// world file, then every modified chunk on a thread of its own. The menu holds it and asks for
/// its <see cref="Result"/>; <see cref="SaveSystem.saveChunks"/> is still raised when it ends
/// while the menu's save flag is set.
/// </summary>
public sealed class PlayerSave
{
    readonly WorldData world;
    readonly Thread thread;
    int filesNotWritten;
    string? firstFileError;
    volatile SaveResult? result;

    PlayerSave(WorldData world)
    {
        this.world = world;
        // Not a background thread: quitting waits for the chunks to be written.
        thread = new Thread(SaveChunks) { Name = "World save", IsBackground = false };
    }

    /// <summary>What the save did; null while it runs.</summary>
    public SaveResult? Result => result;

    /// <summary>Writes the files of <paramref name="content"/> and the world file, and starts the chunk save.</summary>
    public static PlayerSave Start(WorldData world, SaveContent content)
    {
        var save = new PlayerSave(world);
        if (content.InventoryText is { } inventory) save.TryWrite(InventoryFile.Path, () => InventoryFile.Write(inventory));
        if (content.ToolRecords is { } tools) save.TryWrite(DurabilityFile.Path, () => DurabilityFile.Write(tools));
        save.TryWrite(SavePaths.WorldFile(world.worldName), () => SaveSystem.WriteWorldFile(world));
        SaveSystem.StartSaveThread(save.thread);
        return save;
    }

    /// <summary>Blocks until the save has ended.</summary>
    public SaveResult Wait()
    {
        thread.Join();
        return result!;
    }

    void TryWrite(string path, Action write)
    {
        try
        {
            write();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"could not write {path}: {e.Message}");
            filesNotWritten++;
            firstFileError ??= $"{System.IO.Path.GetFileName(path)}: {e.Message}";
        }
    }

    void SaveChunks()
    {
        SaveResult outcome;
        try
        {
            ChunkRun run = SaveSystem.SaveChunksOfPlayerSave(world);
            outcome = new SaveResult(run.Written, run.NotWritten, filesNotWritten, firstFileError ?? run.FirstError);
        }
        catch (Exception e)
        {
            // Whatever happened, the save ends and says so: the menu waiting on it never hangs.
            Log.Error($"saving the world's chunks failed: {e}");
            outcome = new SaveResult(0, 0, filesNotWritten + 1, firstFileError ?? e.Message);
        }
        result = outcome;
        if (SaveSystem.menuYesPressed) SaveSystem.saveChunks = true;
    }
}
