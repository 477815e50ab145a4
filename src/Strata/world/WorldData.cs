using Strata.Platform;

namespace Strata.WorldModel;

/// <summary>
/// The world record and the store of every chunk present in this run, with the list of chunks
/// changed since the last save.
/// </summary>
[Serializable]
public sealed class WorldData
{
    public string worldName;
    /// <summary>The seed given when the record was made; generation uses its generator's seed.</summary>
    public int seed;

    [NonSerialized] public Dictionary<Vec2i, ChunkData> chunks = new();
    [NonSerialized] public List<ChunkData> modifiedChunks = new();

    /// <summary>Guards <see cref="modifiedChunks"/> against the save's take-and-clear.</summary>
    [NonSerialized] public readonly object modifiedChunksLock = new();

    /// <summary>Where chunks saved by earlier runs are read; no stored chunks until the save system sets one.</summary>
    public static IChunkStore DefaultChunkStore { get; set; } = NoStoredChunks.Instance;

    // Origins whose data was dropped this run to bound memory; bringing one back is not a start-up load.
    [NonSerialized] readonly HashSet<Vec2i> droppedChunks = new();
    // Player's saves that have taken chunks off the list and not yet written them. Guarded by modifiedChunksLock.
    [NonSerialized] int savesInFlight;
    // Copies of modified chunks taken for their files and not yet written, oldest first. Guarded by modifiedChunksLock.
    [NonSerialized] readonly Queue<ChunkCopy> savesToWrite = new();

    // Chunks made or read ahead on worker threads, by origin, until taken up or passed over.
    [NonSerialized] readonly Dictionary<Vec2i, Task<Ahead?>> preparedAhead = new();
    [NonSerialized] readonly object preparedAheadLock = new();

    /// <summary>Work done ahead for one chunk, not yet taken up.</summary>
    abstract record Ahead;

    /// <summary>One chunk generated ahead: its cells and its plants in generator order, not yet queued.</summary>
    sealed record GeneratedChunk(ChunkData Data, List<Queue<VoxelMod>> Plants) : Ahead;

    /// <summary>One stored chunk read ahead: its file read and decoded, nobody told yet.</summary>
    sealed record ReadChunk(IStoredChunkRead Read) : Ahead;

    [NonSerialized] IChunkStore? chunkStore;
    [NonSerialized] TerrainGenerator? generator;
    [NonSerialized] object? chunkListLock;

    public WorldData(string worldName, int seed)
    {
        this.worldName = worldName;
        this.seed = seed;
    }

    /// <summary>Takes the name and seed of a record read from a file; the chunks and list start empty.</summary>
    public WorldData(WorldData other)
    {
        worldName = other.worldName;
        seed = other.seed;
    }

    /// <summary>The chunk store this record reads from (the default store unless one is set).</summary>
    public IChunkStore ChunkStore
    {
        get => chunkStore ?? DefaultChunkStore;
        set => chunkStore = value;
    }

    /// <summary>Hands the store the generator for chunks never saved and the lock that guards <see cref="chunks"/>.</summary>
    public void AttachGenerator(TerrainGenerator generator, object chunkListLock)
    {
        this.generator = generator;
        this.chunkListLock = chunkListLock;
    }

    /// <summary>Fills chunks that no earlier run saved.</summary>
    public TerrainGenerator Generator =>
        generator ?? throw new InvalidOperationException($"the world data store \"{worldName}\" has no terrain generator");

    /// <summary>Guards <see cref="chunks"/> through lookup, loading and generation; the world controller's chunk-list lock.</summary>
    public object ChunkListLock =>
        chunkListLock ?? throw new InvalidOperationException($"the world data store \"{worldName}\" has no chunk-list lock");

    /// <summary>
    /// The chunk at this origin; when absent and create is true it is loaded or generated on the
    /// spot. The whole step holds the chunk-list lock, so a chunk is never generated twice.
    /// </summary>
    public ChunkData? RequestChunk(Vec2i coord, bool create)
    {
        lock (ChunkListLock)
        {
            if (chunks.TryGetValue(coord, out var chunk)) return chunk;
            if (!create) return null;
            LoadChunk(coord);
            return chunks[coord];
        }
    }

    /// <summary>Inserts the stored chunk at this origin, or a new generated one. Requires the chunk-list lock held.</summary>
    public void LoadChunk(Vec2i coord)
    {
        if (chunks.ContainsKey(coord)) return;

        // Taken whichever way the chunk comes: once it is here, work ahead for it is out of date.
        var ahead = TakeAhead(coord);
        bool dropped = droppedChunks.Contains(coord);
        var stored = ahead is ReadChunk read ? TakeUpRead(read, dropped)
            : dropped ? ChunkStore.ReloadChunk(worldName, coord)
            : ChunkStore.LoadChunk(worldName, coord);
        if (stored != null)
        {
            chunks.Add(coord, stored);
            return;
        }

        if (ahead is GeneratedChunk generated)
        {
            // What populating here would have done, in the same order: insert, queue the plants, mark.
            chunks.Add(coord, generated.Data);
            foreach (var plant in generated.Plants) Generator.QueueStructure(plant);
            AddToModifiedChunkList(generated.Data);
            ChunksTakenFromAhead++;
            return;
        }

        var fresh = new ChunkData(coord, this);
        chunks.Add(coord, fresh);
        fresh.Populate();
    }

    ChunkData? TakeUpRead(ReadChunk read, bool dropped)
    {
        ChunksReadAhead++;
        // The signals, log lines and files moved aside come now, where reading in place would have given them.
        return read.Read.TakeUp(reload: dropped);
    }

    /// <summary>
    /// Starts the work for the chunk at this origin on a worker thread, for a later
    /// <see cref="RequestChunk"/> to take up: its file read when one may be stored (or it was
    /// dropped this run), else its terrain generated. A chunk already here, or one with a save
    /// still to land, is left alone: its file may not hold what it will. Any thread.
    /// </summary>
    public void PrepareAhead(Vec2i origin)
    {
        lock (preparedAheadLock)
        {
            if (preparedAhead.ContainsKey(origin)) return;
            preparedAhead[origin] = Task.Run(() => PrepareAheadNow(origin));
        }
    }

    Ahead? PrepareAheadNow(Vec2i origin)
    {
        bool dropped;
        lock (ChunkListLock)
        {
            // A chunk only leaves with its saves landed, so this is a second guard: a file with a save still to come is not read.
            if (chunks.ContainsKey(origin) || SaveStillToLand(origin)) return null;
            dropped = droppedChunks.Contains(origin);
        }
        // Nothing else writes a chunk's file while it is not here: only chunks in memory are
        // saved, and none is dropped with a save of it still to land.
        if (dropped || ChunkStore.MayHold(worldName, origin))
            return ChunkStore.ReadAhead(worldName, origin) is { } read ? new ReadChunk(read) : null;
        var data = new ChunkData(origin, this);
        var plants = new List<Queue<VoxelMod>>();
        Generator.Populate(data, plants.Add);
        return new GeneratedChunk(data, plants);
    }

    /// <summary>
    /// The work done ahead for this origin when it is finished; null when there is none or it is
    /// still going (it is then passed over: waiting here, under the chunk-list lock, could wait
    /// for a worker that waits for the lock). The entry is gone either way.
    /// </summary>
    Ahead? TakeAhead(Vec2i origin)
    {
        Task<Ahead?>? task;
        lock (preparedAheadLock)
            if (preparedAhead.Remove(origin, out task) == false) return null;
        return task.IsCompletedSuccessfully ? task.Result : null;
    }

    /// <summary>
    /// Waits for the work started ahead for this origin, if any. Called before asking for the
    /// chunk, holding no lock: the rest of a read or generation under way is shorter than doing it again.
    /// </summary>
    public void AwaitAhead(Vec2i origin)
    {
        Task<Ahead?>? task;
        lock (preparedAheadLock)
            if (!preparedAhead.TryGetValue(origin, out task)) return;
        try { task.Wait(); }
        // A failed read or generation ahead is done again in place, where its error surfaces as it always did.
        catch (AggregateException) { }
    }

    /// <summary>Chunks whose terrain was taken from a generation ahead. Guarded by the chunk-list lock.</summary>
    internal int ChunksTakenFromAhead { get; private set; }

    /// <summary>Chunks taken from a file read ahead. Guarded by the chunk-list lock.</summary>
    internal int ChunksReadAhead { get; private set; }

    /// <summary>Waits for all work started ahead to finish (tests and benchmarks, to take the moved path for sure).</summary>
    internal void WaitForWorkAhead()
    {
        Task[] pending;
        lock (preparedAheadLock) pending = [.. preparedAhead.Values];
        try { Task.WaitAll(pending); }
        catch (AggregateException) { }
    }

    /// <summary>Forgets work ahead that was not taken up: the chunk came another way, or is not wanted now.</summary>
    public void PassOverAhead(Vec2i origin)
    {
        lock (preparedAheadLock) preparedAhead.Remove(origin);
    }

    /// <summary>Same bounds as the generator: 0 ≤ x, z &lt; 2400 and 0 ≤ y &lt; 70.</summary>
    public bool IsVoxelInWorld(Vec3 pos) => TerrainGenerator.IsVoxelInWorld(pos);

    /// <summary>Writes an id into the voxel at a world position (outside the world: nothing) and marks its chunk modified.</summary>
    public void SetVoxel(Vec3 pos, byte value)
    {
        if (!IsVoxelInWorld(pos)) return;
        var chunk = ChunkAt(pos);
        CellOf(chunk, pos).id = value;
        AddToModifiedChunkList(chunk);
    }

    /// <summary>The stored voxel at a world position, loading or generating its chunk; null outside the world.</summary>
    public VoxelRef? GetVoxel(Vec3 pos)
    {
        if (!IsVoxelInWorld(pos)) return null;
        var chunk = ChunkAt(pos);
        var origin = chunk.position;
        return new VoxelRef(chunk.map, (int)pos.x - origin.x, (int)pos.y, (int)pos.z - origin.y);
    }

    /// <summary>Appends the chunk unless the list already holds that same object or it is a stand-in for an unreadable one.</summary>
    public void AddToModifiedChunkList(ChunkData chunk)
    {
        // Saving it would write over the file that could not be read.
        if (chunk.NotLoadable) return;
        lock (modifiedChunksLock)
        {
            // Newest entries first: a chunk being edited is usually the one added last.
            for (int i = modifiedChunks.Count - 1; i >= 0; i--)
                if (ReferenceEquals(modifiedChunks[i], chunk)) return;
            modifiedChunks.Add(chunk);
        }
    }

    /// <summary>Takes the modified chunks and clears the list in one step against additions.</summary>
    public List<ChunkData> TakeModifiedChunks()
    {
        lock (modifiedChunksLock)
        {
            var taken = new List<ChunkData>(modifiedChunks);
            modifiedChunks.Clear();
            return taken;
        }
    }

    /// <summary>
    /// Takes the modified chunks and queues a copy of each one's cells for its file, in one step
    /// against additions to the list and other saves: copies queued later are of later states,
    /// and files are written in queue order, so two saves of one chunk never land out of order.
    /// </summary>
    public void QueueModifiedChunkSaves()
    {
        lock (modifiedChunksLock)
        {
            foreach (var chunk in modifiedChunks) savesToWrite.Enqueue(ChunkCopy.Of(chunk));
            modifiedChunks.Clear();
        }
    }

    /// <summary>The oldest copy waiting for its file, left in the queue until <see cref="SaveWritten"/>: its chunk is not dropped meanwhile.</summary>
    public ChunkCopy? NextSaveToWrite()
    {
        lock (modifiedChunksLock) return savesToWrite.TryPeek(out var copy) ? copy : null;
    }

    /// <summary>Ends the write of the oldest copy (written, or its chunk back on the list) and gives its cells back.</summary>
    public void SaveWritten(ChunkCopy copy)
    {
        lock (modifiedChunksLock)
        {
            if (!savesToWrite.TryPeek(out var first) || !ReferenceEquals(first, copy))
                throw new InvalidOperationException("chunk saves are written in the order their copies were taken");
            savesToWrite.Dequeue();
        }
        copy.Release();
    }

    /// <summary>
    /// For the player's save: every copy still waiting for its file, then a copy of every modified
    /// chunk, taken in one step; until <see cref="ModifiedChunksSaved"/> no chunk is dropped.
    /// </summary>
    public List<ChunkCopy> TakeChunksToSave()
    {
        lock (modifiedChunksLock)
        {
            savesInFlight++;
            var taken = new List<ChunkCopy>(savesToWrite.Count + modifiedChunks.Count);
            taken.AddRange(savesToWrite);
            savesToWrite.Clear();
            foreach (var chunk in modifiedChunks) taken.Add(ChunkCopy.Of(chunk));
            modifiedChunks.Clear();
            return taken;
        }
    }

    /// <summary>Ends a save begun with <see cref="TakeChunksToSave"/>; chunks it could not write are back on the list.</summary>
    public void ModifiedChunksSaved()
    {
        lock (modifiedChunksLock) savesInFlight--;
    }

    /// <summary>Whether a save of the chunk at this origin is still to land: on the list, its copy waiting, or a player's save under way.</summary>
    bool SaveStillToLand(Vec2i origin)
    {
        lock (modifiedChunksLock)
        {
            if (savesInFlight > 0) return true;
            foreach (var modified in modifiedChunks)
                if (modified.position == origin) return true;
            foreach (var copy in savesToWrite)
                if (copy.Source.position == origin) return true;
            return false;
        }
    }

    /// <summary>Whether the data at this origin was dropped earlier in this run (and not necessarily back yet).</summary>
    public bool WasDropped(Vec2i origin)
    {
        lock (ChunkListLock) return droppedChunks.Contains(origin);
    }

    /// <summary>
    /// Drops the chunk at this origin from the store when nothing would be lost: it is on disk
    /// (not on the modified list, no copy of it waiting for its file, no player's save under way). The caller holds the chunk-list lock
    /// and makes sure nothing else is about to write it (no chunk object, no rebuild, no
    /// structure writes under way). Asking for it again reads its file.
    /// </summary>
    public bool TryDropChunk(Vec2i origin)
    {
        if (!chunks.TryGetValue(origin, out var chunk)) return false;
        lock (modifiedChunksLock)
        {
            if (savesInFlight > 0) return false;
            foreach (var modified in modifiedChunks)
                if (ReferenceEquals(modified, chunk)) return false;
            // Its file is older than its cells until the copy is written.
            foreach (var copy in savesToWrite)
                if (ReferenceEquals(copy.Source, chunk)) return false;
            chunks.Remove(origin);
            droppedChunks.Add(origin);
        }
        PassOverAhead(origin);
        // Nothing reaches its cells any more: no chunk object, rebuild, structure write or save.
        chunk.GiveBackMap();
        return true;
    }

    ChunkData ChunkAt(Vec3 pos)
    {
        int cx = (int)MathF.Floor(pos.x / VoxelData.ChunkWidth);
        int cz = (int)MathF.Floor(pos.z / VoxelData.ChunkWidth);
        var origin = new Vec2i(cx * VoxelData.ChunkWidth, cz * VoxelData.ChunkWidth);
        return RequestChunk(origin, true)!;
    }

    static ref VoxelState CellOf(ChunkData chunk, Vec3 pos)
    {
        var origin = chunk.position;
        return ref chunk.map[(int)pos.x - origin.x, (int)pos.y, (int)pos.z - origin.y];
    }
}
