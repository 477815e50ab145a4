using System.Collections.Concurrent;
using Strata.Persistence;
using Strata.Platform;
using Strata.WorldModel;

namespace Strata.Chunks;

// Structure writes, chunk rebuilds and the chunk-update thread that runs them with threading on.
public sealed partial class World
{
    /// <summary>Chunks waiting for a rebuild, front first. Guarded by <see cref="ChunkUpdateThreadLock"/>.</summary>
    public readonly List<Chunk> chunksToUpdate = new();

    /// <summary>
    /// Built chunks that went out of date behind their build: a neighbour's light changed on their
    /// border (first of all when it was lit after them), or a structure was written into them.
    /// Rebuilt once the update list is empty and no mesh waits for its upload, so first builds come
    /// first. Guarded by <see cref="ChunkUpdateThreadLock"/>.
    /// </summary>
    public readonly List<Chunk> chunksToRefresh = new();

    // Read without the lock; UpdateChunks checks again under it.
    bool HasRebuild => chunksToUpdate.Count > 0 || RefreshDue;

    // A refresh waits until no mesh waits for its upload, so first builds reach the screen first.
    bool RefreshDue => chunksToRefresh.Count > 0 && chunksToDraw.IsEmpty;

    /// <summary>The grown mesh lists that builds pass from chunk to chunk. Guarded by <see cref="ChunkUpdateThreadLock"/>.</summary>
    internal readonly MeshListLender meshLists = new();

    /// <summary>
    /// Arrays of the finished copies: rented by builds (either thread), given back by the engine
    /// meshes on the main thread once let go (uploaded, replaced, dropped) and by builds replaced
    /// before their upload.
    /// </summary>
    internal readonly MeshBufferPool meshBuffers = new();

    /// <summary>Storage of the faces each chunk handed over last, passed from dropped chunks to new ones.</summary>
    internal readonly HandedOverFaces.Storage handedOverStorage = new();

    /// <summary>Rebuilds that showed the faces of the chunk's last build queued, so were neither copied nor queued (benchmarks). Guarded by <see cref="ChunkUpdateThreadLock"/>.</summary>
    internal int BuildsNotHandedOver;

    /// <summary>Rebuilt chunks waiting for their mesh upload, oldest first; filled by either thread, emptied by the main thread.</summary>
    public readonly ConcurrentQueue<Chunk> chunksToDraw = new();

    // Read by the main thread's drop pass while the chunk-update thread applies structures.
    volatile bool applyingModifications;

    /// <summary>The chunk-update thread while threading is on; asking for it waits until it has started.</summary>
    public Thread? ChunkUpdateThread
    {
        get
        {
            threadStarting?.Wait();
            return chunkUpdateThread;
        }
    }

    Thread? chunkUpdateThread;
    // A worker starts the thread: Thread.Start waits until the system has run it, a millisecond or more on a busy machine.
    Task? threadStarting;
    volatile bool stopRequested;
    // Set whenever work is queued for the thread; the thread waits on it when it has none.
    readonly ManualResetEventSlim chunkWork = new(false);

    int chunkUpdatePasses;
    volatile bool chunkUpdateThreadParked;

    /// <summary>Passes the chunk-update thread has begun; an idle thread adds none.</summary>
    internal int ChunkUpdatePasses => Volatile.Read(ref chunkUpdatePasses);

    /// <summary>Whether the chunk-update thread is waiting for work (rather than busy or blocked on a lock).</summary>
    internal bool ChunkUpdateThreadParked => chunkUpdateThreadParked;

    /// <summary>The last error that ended a pass of the chunk-update thread, for the log and tests.</summary>
    public Exception? ChunkUpdateThreadError { get; private set; }

    /// <summary>Wakes the chunk-update thread; called after anything is queued for it.</summary>
    internal void SignalChunkWork() => chunkWork.Set();

    /// <summary>Writes every queued structure voxel into the world data, oldest structure first.</summary>
    internal void ApplyModifications()
    {
        applyingModifications = true;
        try
        {
            // Writing into a chunk without data generates it, which may queue further structures; the loop takes those too.
            while (TryDequeueModification(out var structure))
            {
                foreach (var mod in structure)
                {
                    worldData.SetVoxel(mod.position, mod.id);
                    // A chunk already built shows the structure (and the light it casts) only once rebuilt.
                    if (GetChunkFromVector3(mod.position) is { IsBuilt: true } built) builtAndWrittenInto.Add(built);
                }
                // Every write is in the world now: the next plant of its size fills the same objects.
                generator?.Recycler.GiveBack(structure);
            }
            if (builtAndWrittenInto.Count > 0)
            {
                lock (ChunkUpdateThreadLock)
                    foreach (var chunk in builtAndWrittenInto) QueueRefresh(chunk);
                builtAndWrittenInto.Clear();
            }
        }
        finally
        {
            applyingModifications = false;
        }
    }

    // Only the thread that applies modifications uses it.
    readonly HashSet<Chunk> builtAndWrittenInto = new();

    /// <summary>Queues a built chunk for a refreshing rebuild unless it waits for one already. Requires the update lock.</summary>
    internal void QueueRefresh(Chunk chunk)
    {
        // A chunk let go of meanwhile (the drop holds the same lock) is built afresh if it comes back.
        if (chunks[chunk.coord.x, chunk.coord.z] != chunk || chunk.chunkData == null) return;
        if (!chunksToUpdate.Contains(chunk) && !chunksToRefresh.Contains(chunk)) chunksToRefresh.Add(chunk);
    }

    /// <summary>
    /// Rebuilds the chunk at the front of the update list (when it is empty, the first waiting for
    /// a refresh), then saves every modified chunk. The rebuild holds
    /// <see cref="ChunkUpdateThreadLock"/>, and so does the copy of the modified chunks' cells
    /// taken for their files; the files are written from the copies after it is released, so the
    /// main thread never waits for file writes to initialise a chunk or queue an edit.
    /// </summary>
    internal void UpdateChunks()
    {
        bool forMenuSave;
        lock (ChunkUpdateThreadLock)
        {
            if (chunksToUpdate.Count > 0) RebuildFront();
            else if (!RefreshOne()) return;
            forMenuSave = SaveSystem.menuYesPressed;
            worldData.QueueModifiedChunkSaves();
        }
        SaveSystem.WriteQueuedChunkSaves(worldData, forMenuSave);
    }

    /// <summary>Rebuilds the chunk at the front of the update list and takes it off. Requires the update lock.</summary>
    void RebuildFront()
    {
        var chunk = chunksToUpdate[0];
        try
        {
            chunk.UpdateChunk();
            MarkActive(chunk.coord);
        }
        finally
        {
            // Nothing else touches the list while the lock is held, so the front is still this entry.
            chunksToUpdate.RemoveAt(0);
        }
    }

    /// <summary>Rebuilds the first chunk waiting for a refresh; false when none waits. Requires the update lock.</summary>
    bool RefreshOne()
    {
        if (!RefreshDue) return false;
        var chunk = chunksToRefresh[0];
        chunksToRefresh.RemoveAt(0);
        chunk.UpdateChunk();
        MarkActive(chunk.coord);
        return true;
    }

    Chunk? NextChunkToUpdate()
    {
        lock (ChunkUpdateThreadLock)
            return chunksToUpdate.Count > 0 ? chunksToUpdate[0] : chunksToRefresh.Count > 0 ? chunksToRefresh[0] : null;
    }

    bool HasChunkWork()
    {
        if (HasRebuild) return true;
        lock (modificationsLock) return modifications.Count > 0;
    }

    /// <summary>The chunk-update thread's loop: apply structures, rebuild one chunk, until stopped.</summary>
    void ThreadedUpdate()
    {
        while (!stopRequested)
        {
            Interlocked.Increment(ref chunkUpdatePasses);
            chunkWork.Reset();
            try
            {
                if (!applyingModifications) ApplyModifications();
                if (HasRebuild)
                {
                    NextChunkToUpdate()?.LoadBorderNeighbours();
                    UpdateChunks();
                }
            }
            catch (Exception e)
            {
                ChunkUpdateThreadError = e;
                Log.Error($"chunk update failed: {e}");
            }
            // Work queued after the reset sets the event again, so no wake-up is lost.
            if (!stopRequested && !HasChunkWork())
            {
                chunkUpdateThreadParked = true;
                chunkWork.Wait();
                chunkUpdateThreadParked = false;
            }
        }
    }

    /// <summary>Starts the chunk-update thread from a worker; work queued meanwhile waits for it, as it would for a busy thread.</summary>
    void StartChunkUpdateThread()
    {
        if (chunkUpdateThread != null) return;
        stopRequested = false;
        var thread = new Thread(ThreadedUpdate) { Name = "Chunk update", IsBackground = true };
        chunkUpdateThread = thread;
        threadStarting = Task.Run(thread.Start);
    }

    /// <summary>Asks the chunk-update thread to stop after its current pass and waits for it; it holds no lock then.</summary>
    void StopChunkUpdateThread()
    {
        var thread = ChunkUpdateThread;
        if (thread == null) return;
        stopRequested = true;
        chunkWork.Set();
        thread.Join();
        chunkUpdateThread = null;
        threadStarting = null;
    }

    // Re-enabled after a stop (the scene start runs only once): the thread resumes.
    protected internal override void OnEnable()
    {
        if (running && settings.enableThreading) StartChunkUpdateThread();
    }

    protected internal override void OnDisable() => StopChunkUpdateThread();

    protected internal override void OnDestroy()
    {
        StopChunkUpdateThread();
        debugEngine?.DebugLines.Remove(debugInfo);
        if (_instance == this) _instance = null;
    }
}
