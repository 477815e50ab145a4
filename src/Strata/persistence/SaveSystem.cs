using System.Buffers;
using Strata.Platform;
using Strata.WorldModel;

namespace Strata.Persistence;

/// <summary>
/// Keeps the world between runs: the world file "/saves/&lt;name&gt;/world.world" and one chunk file
/// "/saves/&lt;name&gt;/chunks/&lt;x&gt;-&lt;z&gt;.txt" per saved chunk, both MS-NRBF. Files are replaced
/// whole and never left torn. A damaged file is moved aside as "&lt;name&gt;.bad" and the game goes
/// on as if it were missing; a file that exists but cannot be read is kept as it is and nothing
/// is generated or saved over it this run. The player's save is a <see cref="PlayerSave"/>.
/// </summary>
/// <remarks>
/// Lock order: the world controller's ChunkUpdateThreadLock (held by the chunk update step's
/// caller), then <see cref="SaveRunLock"/>, then the store's modified-list lock. Loading a chunk
/// runs under the store's ChunkListThreadLock and takes none of these.
/// </remarks>
public static class SaveSystem
{
    /// <summary>Raised at the end of a chunk-saving run that finds the in-game menu's save flag set.</summary>
    public static volatile bool saveChunks;
    /// <summary>Raised when the 60th chunk file since the counter's last reset has been read.</summary>
    public static volatile bool loadChunks;
    /// <summary>Chunk files read; incremented only under the store's chunk-list lock.</summary>
    public static volatile int countLoadedChunks;
    /// <summary>Raised whenever a chunk file is found.</summary>
    public static volatile bool exist;

    /// <summary>Set while the player's confirmed save is under way (the in-game menu's save flag); a chunk-saving run that ends with it set raises <see cref="saveChunks"/>.</summary>
    public static volatile bool menuYesPressed;

    // Entries of the running block table; 0 until a world starts, when any byte is accepted.
    static volatile int blockCount;

    /// <summary>Hands over the size of the running block table: cell ids read from chunk files must index it.</summary>
    public static void UseBlockCount(int count) => blockCount = count;

    /// <summary>A chunk file is about 190 KB; anything far larger is not one and is not read into memory.</summary>
    const int MaxChunkFileBytes = 4 * 1024 * 1024;
    /// <summary>A world file is about 150 bytes.</summary>
    const int MaxWorldFileBytes = 64 * 1024;

    /// <summary>Chunk files read before <see cref="loadChunks"/> is raised.</summary>
    public const int LoadedChunksForSignal = 60;

    /// <summary>Whole chunk-saving runs, and the player's saves, exclude each other, so chunk files have one writer at a time.</summary>
    internal static readonly object SaveRunLock = new();

    // One buffer for every chunk file, reused under its own lock (SaveChunk may be called alone).
    static readonly NrbfWriter chunkWriter = new(200 * 1024);

    static readonly List<Thread> saveThreads = new();

    // Set while saving fails, so a full disk logs once rather than after every chunk update.
    static bool savingFails;

    /// <summary>What this run learnt about its files, dropped for a fresh start: kept files, cleaned folders, a failing disk.</summary>
    public static void ForgetRun()
    {
        FinishWorldFile();
        AtomicFile.ReleaseAll();
        Log.ForgetOnce();
        lock (cleanedFolders) cleanedFolders.Clear();
        savingFails = false;
        unreadableNoticed = 0;
    }

    /// <summary>Writes the world file, then saves the modified chunks on a thread of its own.</summary>
    public static void SaveWorld(WorldData world)
    {
        FinishWorldFile();
        WriteWorldFileLogged(world, SavePaths.WorldFolder(world.worldName), SavePaths.WorldFile(world.worldName));
        // Not a background thread: quitting waits for the chunks to be written.
        StartSaveThread(new Thread(() => SaveChunksLogged(world)) { Name = "World save", IsBackground = false });
    }

    /// <summary>Writes the world file; a failure is logged, and the chunks are still worth writing.</summary>
    internal static void WriteWorldFileLogged(WorldData world, string folder, string path)
    {
        try
        {
            DataFolderLinks.CreateFolder(folder);
            AtomicFile.WriteAllBytes(path, EncodeWorld(world), flushToDisk: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"could not write {path}: {e.Message}");
        }
    }

    /// <summary>Runs a new world's save on a worker; tests hold it back to try what may come before it.</summary>
    internal static Func<Action, Task> RunOnWorker { get; set; } = Task.Run;

    // The new world's file a worker has yet to write; at most one at a time.
    static PendingWorldFile? pendingWorldFile;
    // The workers' saves of new worlds (the file, then the chunks), waited for as the save threads are.
    static readonly List<Task> saveTasks = new();

    /// <summary>
    /// <see cref="SaveWorld"/> on a worker, so the frame that starts a world does not wait for
    /// the file's flush or for a thread to start. Until it is on the disk, <see cref="LoadWorld"/>
    /// answers from the record, and every other writer of the world's files writes it first.
    /// </summary>
    static void SaveWorldLater(WorldData world)
    {
        FinishWorldFile();
        var pending = new PendingWorldFile(world);
        Volatile.Write(ref pendingWorldFile, pending);
        lock (saveThreads)
        {
            saveTasks.RemoveAll(t => t.IsCompleted);
            saveTasks.Add(RunOnWorker(() => SaveChunksLogged(world, worldFileFirst: true)));
        }
    }

    /// <summary>
    /// Writes the new world's file now if a worker has not yet (or waits for its write under
    /// way). Called before anything else reaches the world's files — a chunk-saving run, the
    /// player's save, a reset, the end of the program — so the disk sees them in the order they
    /// would have come with the file written at the world's start.
    /// </summary>
    internal static void FinishWorldFile()
    {
        if (Volatile.Read(ref pendingWorldFile) is not { } pending) return;
        pending.Write();
        Interlocked.CompareExchange(ref pendingWorldFile, null, pending);
    }

    /// <summary>The record of a new world whose file is still to be written, if it has this name.</summary>
    static WorldData? PendingRecord(string worldName) =>
        Volatile.Read(ref pendingWorldFile) is { } pending && pending.Record.worldName == worldName ? pending.Record : null;

    /// <summary>Starts a thread that writes save files; <see cref="WaitForSaveThreads"/> waits for it.</summary>
    internal static void StartSaveThread(Thread thread)
    {
        lock (saveThreads)
        {
            saveThreads.RemoveAll(t => !t.IsAlive);
            saveThreads.Add(thread);
            thread.Start();
        }
    }

    /// <summary>Waits until every chunk-saving thread started by <see cref="SaveWorld"/> has ended.</summary>
    public static void WaitForSaveThreads()
    {
        FinishWorldFile();
        Thread[] running;
        Task[] working;
        lock (saveThreads)
        {
            running = saveThreads.ToArray();
            working = saveTasks.ToArray();
        }
        Task.WaitAll(working);
        foreach (Thread t in running) t.Join();
    }

    /// <summary>
    /// Saves every chunk in the modified list, which it takes and clears in one step, after any
    /// copies still waiting for their files. Raises <see cref="saveChunks"/> only when the menu's
    /// save flag was set before the list was taken: a run that took its list earlier may have
    /// missed chunks the player's save must write.
    /// </summary>
    public static void SaveChunks(WorldData world)
    {
        lock (SaveRunLock)
        {
            bool forMenuSave = menuYesPressed;
            world.QueueModifiedChunkSaves();
            WriteQueuedChunkSaves(world, forMenuSave);
        }
    }

    /// <summary>
    /// Writes every copy waiting for its file, oldest first, each taken by
    /// <see cref="WorldData.QueueModifiedChunkSaves"/> (a rebuild takes them under its lock and
    /// writes them after releasing it). <paramref name="forMenuSave"/>: the menu's save flag was
    /// set before they were taken; the files then reach the disk, and the end of the run raises
    /// <see cref="saveChunks"/> while the flag is still set.
    /// </summary>
    public static void WriteQueuedChunkSaves(WorldData world, bool forMenuSave)
    {
        lock (SaveRunLock)
        {
            try
            {
                WriteQueued(world, flushToDisk: forMenuSave);
            }
            finally
            {
                // Whatever happened, the run ends and says so: nothing waiting on saveChunks hangs.
                if (forMenuSave && menuYesPressed) saveChunks = true;
            }
        }
    }

    /// <summary>Writes the waiting copies in queue order; a chunk whose file fails goes back on the list for the next save. Requires <see cref="SaveRunLock"/>.</summary>
    static void WriteQueued(WorldData world, bool flushToDisk)
    {
        int failed = 0, written = 0;
        string? firstError = null;
        try
        {
            while (world.NextSaveToWrite() is { } copy)
            {
                try
                {
                    FinishWorldFile();
                    WriteChunkFile(copy.Source, copy.Cells, world.worldName, flushToDisk);
                    written++;
                }
                catch (Exception e)
                {
                    // Kept for the next save: nothing the player built is dropped.
                    failed++;
                    firstError ??= $"{SavePaths.ChunkFileName(copy.Source.position)}: {e.Message}";
                    world.AddToModifiedChunkList(copy.Source);
                }
                finally
                {
                    world.SaveWritten(copy);
                }
            }
        }
        finally
        {
            ReportSaveOutcome(failed, written, firstError);
        }
    }

    /// <summary>
    /// Writes one chunk's file "&lt;x&gt;-&lt;z&gt;.txt", replacing its whole content. With
    /// <paramref name="flushToDisk"/> the bytes reach the disk before the rename: done for the
    /// player's save, not after every chunk rebuild, where it would triple the time the rebuild lock is held.
    /// </summary>
    public static void SaveChunk(ChunkData chunk, string worldName, bool flushToDisk = false) =>
        WriteChunkFile(chunk, ChunkData.Cells(chunk.map), worldName, flushToDisk);

    static void WriteChunkFile(ChunkData chunk, ReadOnlySpan<VoxelState> cells, string worldName, bool flushToDisk)
    {
        string path = ChunkPathToWrite(chunk, worldName);
        lock (chunkWriter)
        {
            chunkWriter.Reset();
            ChunkFileFormat.Write(chunkWriter, chunk.position, cells);
            AtomicFile.WriteAllBytes(path, chunkWriter.Written, flushToDisk);
        }
    }

    /// <summary>The player's save: one chunk's file, from its copy, written beside the old one and flushed, put in place later.</summary>
    internal static StagedFile StageChunk(ChunkCopy copy, string worldName)
    {
        string path = ChunkPathToWrite(copy.Source, worldName);
        lock (chunkWriter)
        {
            chunkWriter.Reset();
            ChunkFileFormat.Write(chunkWriter, copy.Source.position, copy.Cells);
            return AtomicFile.Stage(path, chunkWriter.Written);
        }
    }

    /// <summary>The player's save: the world file written beside the old one and flushed, put in place later.</summary>
    internal static StagedFile StageWorldFile(WorldData world)
    {
        DataFolderLinks.CreateFolder(SavePaths.WorldFolder(world.worldName));
        return AtomicFile.Stage(SavePaths.WorldFile(world.worldName), EncodeWorld(world));
    }

    /// <summary>The chunk's file path, its folder made; a chunk whose file could not be read is refused.</summary>
    static string ChunkPathToWrite(ChunkData chunk, string worldName)
    {
        string folder = SavePaths.ChunkFolder(worldName);
        string path = folder + SavePaths.ChunkFileName(chunk.position);
        if (chunk.NotLoadable) throw new IOException($"{path} could not be read this run; it is kept as it is");
        DataFolderLinks.CreateFolder(folder);
        return path;
    }

    /// <summary>
    /// The world record stored under this name, or a new one with the given seed. A new record is
    /// saved at once when there is no file, or when a damaged one has been moved aside; a file
    /// that cannot be read is kept as it is and never written over this run. With
    /// <paramref name="newFileLater"/> a worker saves the new record (the world's start).
    /// </summary>
    public static WorldData LoadWorld(string worldName, int seed, bool newFileLater = false)
    {
        string path = SavePaths.WorldFile(worldName);
        RemoveStaleTemps(worldName);
        // The file a worker is about to write holds this record.
        if (PendingRecord(worldName) is { } pending) return Stored(new WorldData(worldName, pending.seed));
        FileRead read = SaveFileReader.ReadBytes(path, MaxWorldFileBytes);
        WorldData world;
        if (read.Status == ReadStatus.Read && TryDecodeWorldFile(path, read, out string storedName, out int storedSeed))
        {
            AtomicFile.Release(path);
            if (storedName != worldName)
                Log.Warn($"world file {path} names the world \"{LogText.Escape(storedName)}\"; keeping the folder's name \"{worldName}\"");
            world = new WorldData(worldName, storedSeed);
        }
        else
        {
            world = new WorldData(worldName, seed);
            if (read.Status == ReadStatus.TooLarge)
                SetAsideOrKeep(path, "world file", read.Reason!, "a new world record with the same name is made");
            else if (read.Status is ReadStatus.NotAFile or ReadStatus.Unreadable)
                KeepUnreadable(path, "world file", read.Reason!, "a new world record is used for this run and the file is not written");
            // No file, or damaged content set aside: the new record takes its place.
            if (!AtomicFile.IsKept(path))
            {
                if (newFileLater) SaveWorldLater(world);
                else SaveWorld(world);
            }
        }
        return Stored(world);
    }

    /// <summary>The record with its chunks kept in, and read from, the chunk files.</summary>
    static WorldData Stored(WorldData world)
    {
        world.ChunkStore = SavedChunkStore.Instance;
        return world;
    }

    /// <summary>
    /// The chunk stored for this origin, or null when there is none or its file is damaged. A
    /// damaged file (truncated, not MS-NRBF, another class, other lengths, a cell id outside the
    /// block table) is logged and moved aside as "&lt;name&gt;.bad", and the store generates the
    /// chunk. A file that exists but cannot be read, or something other than a file at the path,
    /// gives a stand-in that is not loadable (<see cref="ChunkData.NotLoadable"/>): nothing is
    /// generated or saved over it. Runs under the store's chunk-list lock.
    /// </summary>
    public static ChunkData? LoadChunk(string worldName, Vec2i origin) => TakeUpChunkFile(ReadChunkFile(worldName, origin), countAsLoad: true);

    /// <summary>
    /// A chunk read again after the store dropped it: the same reading as <see cref="LoadChunk"/>
    /// without touching the loading signals, which only the start of a game is meant to move.
    /// </summary>
    public static ChunkData? ReloadChunk(string worldName, Vec2i origin) => TakeUpChunkFile(ReadChunkFile(worldName, origin), countAsLoad: false);

    /// <summary>
    /// Reads and decodes the chunk file for this origin, on any thread, and tells nobody yet: no
    /// signal moves, nothing is logged, kept or moved aside until <see cref="TakeUpChunkFile"/>.
    /// </summary>
    internal static ChunkFileRead ReadChunkFile(string worldName, Vec2i origin)
    {
        string path = SavePaths.ChunkFile(worldName, origin);
        FileRead read = SaveFileReader.ReadBytes(path, MaxChunkFileBytes, ArrayPool<byte>.Shared);
        try
        {
            if (read.Status != ReadStatus.Read) return new ChunkFileRead(path, origin, read.Status, null, read.Reason);
            try
            {
                return new ChunkFileRead(path, origin, read.Status, ChunkFileFormat.Read(read.Bytes!, read.Length, origin, BlockCount()), null);
            }
            catch (SaveFileException e)
            {
                return new ChunkFileRead(path, origin, read.Status, null, e.Message);
            }
        }
        finally
        {
            if (read.Bytes != null) ArrayPool<byte>.Shared.Return(read.Bytes);
        }
    }

    /// <summary>
    /// What a chunk file read gives the store, with everything reading it tells: the signals (a
    /// start-up load only), the log line and the move aside of a damaged file, the stand-in for
    /// one that cannot be read. Runs under the store's chunk-list lock.
    /// </summary>
    internal static ChunkData? TakeUpChunkFile(ChunkFileRead read, bool countAsLoad)
    {
        if (read.Status == ReadStatus.Missing) return null;
        if (countAsLoad) exist = true;
        ChunkData? chunk = SettleChunkFile(read);
        if (countAsLoad)
        {
            // Every file found counts, readable or not, so the loading display always ends.
            int count = ++countLoadedChunks;
            if (count == LoadedChunksForSignal) loadChunks = true;
        }
        return chunk;
    }

    static ChunkData? SettleChunkFile(ChunkFileRead read)
    {
        string path = read.Path;
        ChunkData? chunk = null;
        switch (read.Status)
        {
            case ReadStatus.Read when read.Chunk != null:
                chunk = read.Chunk;
                AtomicFile.Release(path);
                break;
            case ReadStatus.Read or ReadStatus.TooLarge:
                SetAsideOrKeep(path, "chunk file", read.Problem!, "the chunk is generated anew");
                break;
            default:
                KeepUnreadableChunk(path, read.Problem!);
                break;
        }
        if (chunk == null && AtomicFile.IsKept(path)) chunk = ChunkData.Unreadable(read.Origin);
        return chunk;
    }

    /// <summary>
    /// Finishes a save from the menu that a killed run left half renamed, then removes the
    /// temporary files a crashed run left beside the save files of this world and the settings.
    /// Done once per world and run, before anything of it is written.
    /// </summary>
    public static void RemoveStaleTemps(string worldName = SavePaths.DefaultWorldName)
    {
        string worldFolder = SavePaths.WorldFolder(worldName);
        lock (cleanedFolders)
        {
            if (!cleanedFolders.Add(worldFolder)) return;
        }
        SaveJournal.Recover(worldFolder);
        AtomicFile.RemoveStaleTemps(SavePaths.Root, name => name.StartsWith("settings.json.", StringComparison.Ordinal) ||
                                                            name.StartsWith("options.json.", StringComparison.Ordinal) ||
                                                            name.StartsWith("bindings.json.", StringComparison.Ordinal) ||
                                                            name.StartsWith("resolution.txt.", StringComparison.Ordinal));
        AtomicFile.RemoveStaleTemps(worldFolder, name => name.StartsWith("world.world.", StringComparison.Ordinal) ||
                                                          name.StartsWith("inventory.txt.", StringComparison.Ordinal) ||
                                                          name.StartsWith("durability.txt.", StringComparison.Ordinal) ||
                                                          name.StartsWith("chest.txt.", StringComparison.Ordinal) ||
                                                          name.StartsWith(SaveJournal.FileName + ".", StringComparison.Ordinal) ||
                                                          name.StartsWith("kept-rewards.txt.", StringComparison.Ordinal));
        AtomicFile.RemoveStaleTemps(SavePaths.ChunkFolder(worldName));
    }

    static readonly HashSet<string> cleanedFolders = new(StringComparer.Ordinal);

    /// <summary>
    /// The reset of the saved world: if its folder exists, the inventory file is emptied and the
    /// folder is deleted with everything in it. Returns false (logged) when deletion failed.
    /// </summary>
    public static bool ResetWorld(string worldName = SavePaths.DefaultWorldName)
    {
        string folder = SavePaths.WorldFolder(worldName);
        lock (SaveRunLock)
        {
            // Written now rather than into the folder after it is gone.
            FinishWorldFile();
            if (!Directory.Exists(folder)) return true;
            try
            {
                // What a link leads to is the player's own, not the saved world's: nothing of it goes.
                DataFolderLinks.CheckInside(folder);
                // The player asked for everything to go: a file kept from being written over, or
                // something other than a file there, is no reason to keep the rest.
                if (worldName == SavePaths.DefaultWorldName && !AtomicFile.IsKept(InventoryFile.Path) &&
                    FileEntry.KindAt(InventoryFile.Path) == FileEntryKind.Regular)
                    InventoryFile.Write("");
                Directory.Delete(folder, recursive: true);
                AtomicFile.ReleaseUnder(folder);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"could not delete the saved world {folder}: {e.Message}");
                return false;
            }
        }
    }

    static byte[] EncodeWorld(WorldData world)
    {
        var writer = new NrbfWriter(256);
        WorldFileFormat.Write(writer, world);
        return writer.Written.ToArray();
    }

    static bool TryDecodeWorldFile(string path, FileRead read, out string worldName, out int seed)
    {
        try
        {
            (worldName, seed) = WorldFileFormat.Read(new MemoryStream(read.Bytes!, 0, read.Length, writable: false));
            return true;
        }
        catch (SaveFileException e)
        {
            SetAsideOrKeep(path, "world file", e.Message, "a new world record with the same name is made");
            worldName = "";
            seed = 0;
            return false;
        }
    }

    /// <summary>
    /// Damaged content: logged once and moved aside so the player's data is kept. A file that
    /// cannot be moved is kept where it is, as an unreadable one would be.
    /// </summary>
    static void SetAsideOrKeep(string path, string what, string reason, string consequence)
    {
        string? movedTo = AtomicFile.MoveAside(path);
        if (movedTo != null) Log.Warn($"{what} {path} is damaged ({LogText.Escape(reason)}); kept as {movedTo}; {consequence}");
        else KeepUnreadable(path, what, "damaged and could not be moved aside: " + reason, "it is kept as it is and not written over this run");
    }

    /// <summary>A file that exists but cannot be read: one log line, and no write goes over it this run.</summary>
    internal static void KeepUnreadable(string path, string what, string reason, string consequence)
    {
        // Said once a run: the world file is asked for by the world and the player, a chunk again after it was dropped.
        if (!AtomicFile.Keep(path, "it could not be read: " + LogText.Escape(reason))) return;
        Log.Warn($"{what} {path} cannot be read ({LogText.Escape(reason)}); {consequence}");
        NoticeUnreadable();
    }

    /// <summary>What the player is told, over the game, when something saved cannot be read.</summary>
    public const string UnreadableNotice = "Part of the save cannot be read; it is kept as it is (see strata.log)";
    const float UnreadableNoticeSeconds = 8f;

    // Set once the player has been told this run.
    static int unreadableNoticed;

    /// <summary>
    /// Tells the player once a run: a world whose chunks cannot be read looks empty or holed, and
    /// one that only the log explains looks lost, with a reset a click away.
    /// </summary>
    static void NoticeUnreadable()
    {
        if (Interlocked.Exchange(ref unreadableNoticed, 1) == 0) Application.ShowNotice(UnreadableNotice, UnreadableNoticeSeconds);
    }

    const string UnreadableChunk = "is not loaded this run and nothing is generated or saved in its place";

    /// <summary>
    /// A chunk file that cannot be read is kept. When its folder itself cannot be read, every
    /// chunk in it fails the same way: one line says so for the folder instead of one per chunk.
    /// </summary>
    static void KeepUnreadableChunk(string path, string reason)
    {
        string folder = Path.GetDirectoryName(path)!;
        if (FolderProblem(folder) is not { } problem)
        {
            KeepUnreadable(path, "chunk file", reason, "the chunk " + UnreadableChunk);
            return;
        }
        AtomicFile.Keep(path, "its folder could not be read: " + LogText.Escape(problem));
        Log.WarnOnce($"chunk folder {folder}/ cannot be read ({LogText.Escape(problem)}); each chunk saved in it {UnreadableChunk}");
        NoticeUnreadable();
    }

    /// <summary>Why the folder's entries cannot be listed, or null when they can.</summary>
    static string? FolderProblem(string folder)
    {
        try
        {
            using var entries = Directory.EnumerateFileSystemEntries(folder).GetEnumerator();
            entries.MoveNext();
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return e.Message; }
    }

    /// <summary>Cell ids must index the running block table; without one any byte is accepted.</summary>
    static int BlockCount()
    {
        int n = blockCount;
        return n > 0 ? n : 256;
    }

    static void SaveChunksLogged(WorldData world, bool worldFileFirst = false)
    {
        try
        {
            if (worldFileFirst) FinishWorldFile();
            SaveChunks(world);
        }
        catch (Exception e)
        {
            Log.Error($"saving the world's chunks failed: {e}");
        }
    }

    /// <summary>Logs when saving starts to fail, and when a file is written again; a run with nothing to write tells neither.</summary>
    static void ReportSaveOutcome(int failed, int written, string? firstError)
    {
        if (failed > 0 && !savingFails)
            Log.Error($"could not save {failed} chunk file(s), kept for the next save; first: {firstError}");
        else if (failed == 0 && written > 0 && savingFails)
            Log.Info("saving chunk files works again");
        if (failed > 0 || written > 0) savingFails = failed > 0;
    }
}
