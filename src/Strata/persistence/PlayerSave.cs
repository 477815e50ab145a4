using Strata.Platform;
using Strata.WorldModel;

namespace Strata.Persistence;

/// <summary>
/// What the player's save writes besides the world, taken on the main thread when the save
/// begins: the inventory file's text, the tool records and the chest file's text; each one null
/// leaves its file as it is.
/// </summary>
public sealed record SaveContent(string? InventoryText, IReadOnlyList<ToolRecord>? ToolRecords, string? ChestText = null);

/// <summary>
/// One save the player asked for from the in-game menu, all or nothing: the inventory,
/// durability and chest files, the world file and every modified chunk are first written beside their old
/// files and flushed; only when all of them are on the disk are they renamed into place (a list
/// of them, <see cref="SaveJournal"/>, lets the next start finish renames a kill cut short). A
/// failure before the renames removes what was written and keeps every old file. It runs on a
/// thread of its own; the menu holds it and asks for its <see cref="Result"/>, and
/// <see cref="SaveSystem.saveChunks"/> is still raised when it ends while the menu's save flag is set.
/// </summary>
public sealed class PlayerSave
{
    readonly WorldData world;
    readonly SaveContent content;
    readonly Thread thread;
    volatile SaveResult? result;

    PlayerSave(WorldData world, SaveContent content)
    {
        this.world = world;
        this.content = content;
        // Not a background thread: quitting waits for the save to end.
        thread = new Thread(RunLogged) { Name = "World save", IsBackground = false };
    }

    /// <summary>What the save did; null while it runs.</summary>
    public SaveResult? Result => result;

    /// <summary>Starts the save of <paramref name="content"/>, the world record and the modified chunks.</summary>
    public static PlayerSave Start(WorldData world, SaveContent content)
    {
        var save = new PlayerSave(world, content);
        SaveSystem.StartSaveThread(save.thread);
        return save;
    }

    /// <summary>Blocks until the save has ended.</summary>
    public SaveResult Wait()
    {
        thread.Join();
        return result!;
    }

    void RunLogged()
    {
        SaveResult outcome;
        try
        {
            outcome = Run();
        }
        catch (Exception e)
        {
            // Whatever happened, the save ends and says so: the menu waiting on it never hangs.
            Log.Error($"the save failed: {e}");
            outcome = new SaveResult(0, 0, 1, e.Message);
        }
        result = outcome;
        if (SaveSystem.menuYesPressed) SaveSystem.saveChunks = true;
    }

    SaveResult Run()
    {
        string worldFolder = SavePaths.WorldFolder(world.worldName);
        lock (SaveSystem.SaveRunLock)
        {
            // A new world's file a worker has yet to write lands first, not over this save's.
            SaveSystem.FinishWorldFile();
            // Copies still waiting for their files are written with the rest, so none lands after this save.
            List<ChunkCopy> chunks = NewestCopies(world.TakeChunksToSave());
            var staged = new List<StagedFile>(chunks.Count + 3);
            bool ended = false;
            try
            {
                SaveResult outcome = TryStage(chunks, staged, out int files, out string? error)
                    ? PutInPlace(worldFolder, chunks, staged, files)
                    : NothingWritten(chunks, staged, files, error!);
                ended = true;
                return outcome;
            }
            finally
            {
                // Cut short by the unexpected: what is not listed yet is dropped, what is listed the next start finishes.
                if (!ended) NothingWritten(chunks, listed ? [] : staged, 0, "");
                world.ModifiedChunksSaved();
                foreach (ChunkCopy copy in chunks) copy.Release();
            }
        }
    }

    /// <summary>The last copy of each chunk: all of them land at once, so the earlier ones would only be written over.</summary>
    static List<ChunkCopy> NewestCopies(List<ChunkCopy> copies)
    {
        var newest = new List<ChunkCopy>(copies.Count);
        var seen = new HashSet<ChunkData>(ReferenceEqualityComparer.Instance);
        for (int i = copies.Count - 1; i >= 0; i--)
        {
            if (seen.Add(copies[i].Source)) newest.Add(copies[i]);
            else copies[i].Release();
        }
        newest.Reverse();
        return newest;
    }

    // Set once the list of staged files is on the disk: from then on the save is finished, now or at the next start.
    bool listed;

    /// <summary>Removes the staged files and puts the chunks back on the list for the next save: every old file stays as it was.</summary>
    SaveResult NothingWritten(List<ChunkCopy> chunks, List<StagedFile> staged, int files, string error)
    {
        foreach (StagedFile file in staged) AtomicFile.Discard(file);
        // Kept for the next save: nothing the player built is dropped.
        foreach (ChunkCopy copy in chunks) world.AddToModifiedChunkList(copy.Source);
        if (error.Length > 0) Log.Error($"the save wrote nothing, every old file is kept: {error}");
        return new SaveResult(0, chunks.Count, files, error);
    }

    /// <summary>Writes every file of the save beside its old one and flushes it; false with the first error when one cannot be written.</summary>
    bool TryStage(List<ChunkCopy> chunks, List<StagedFile> staged, out int files, out string? error)
    {
        files = 1 + (content.InventoryText != null ? 1 : 0) + (content.ToolRecords != null ? 1 : 0) + (content.ChestText != null ? 1 : 0);
        string path = "";
        try
        {
            DataFolderLinks.CreateFolder(SavePaths.WorldFolder(world.worldName));
            if (content.InventoryText is { } inventory)
                staged.Add(AtomicFile.Stage(path = InventoryFile.Path, InventoryFile.FileBytes(inventory)));
            if (content.ToolRecords is { } tools)
                staged.Add(AtomicFile.Stage(path = DurabilityFile.Path, DurabilityFile.FileBytes(tools)));
            if (content.ChestText is { } chest)
                staged.Add(AtomicFile.Stage(path = ChestFile.Path, ChestFile.FileBytes(chest)));
            path = SavePaths.WorldFile(world.worldName);
            staged.Add(SaveSystem.StageWorldFile(world));
            foreach (ChunkCopy copy in chunks)
            {
                path = SavePaths.ChunkFile(world.worldName, copy.Source.position);
                staged.Add(SaveSystem.StageChunk(copy, world.worldName));
            }
            path = "";
            AtomicFile.FlushToDisk(staged);
            error = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = path.Length > 0 ? $"{Path.GetFileName(path)}: {e.Message}" : e.Message;
            return false;
        }
    }

    /// <summary>
    /// Renames every staged file into place once the list of them is on the disk. A rename that
    /// fails leaves the list for the next start, which finishes it; the save then says so.
    /// </summary>
    SaveResult PutInPlace(string worldFolder, List<ChunkCopy> chunks, List<StagedFile> staged, int files)
    {
        string chunkFolder = SavePaths.ChunkFolder(world.worldName);
        // The new names must last as long as their bytes before the list points at them.
        if (chunks.Count > 0) FileEntry.FlushFolder(chunkFolder);
        try
        {
            SaveJournal.Write(worldFolder, staged);
            listed = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return NothingWritten(chunks, staged, files, $"{SaveJournal.FileName}: {e.Message}");
        }

        foreach (StagedFile file in staged)
        {
            try
            {
                AtomicFile.Commit(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Half in place: the next start puts the rest in place from the list. This one's
                // bytes go, so that a damaged file that could not be moved aside is never replaced.
                AtomicFile.Discard(file);
                foreach (ChunkCopy copy in chunks) world.AddToModifiedChunkList(copy.Source);
                Log.Error($"could not put {file.Path} in place: {e.Message}; the next start finishes the save");
                return new SaveResult(0, chunks.Count, files, $"{Path.GetFileName(file.Path)}: {e.Message}");
            }
        }
        if (chunks.Count > 0) FileEntry.FlushFolder(chunkFolder);
        FileEntry.FlushFolder(worldFolder);
        SaveJournal.Remove(worldFolder);
        return new SaveResult(chunks.Count, 0, 0, null);
    }
}
