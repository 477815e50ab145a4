using Strata.Platform;

namespace Strata.WorldModel;

/// <summary>
/// The world record and the store of every chunk present in this run, with the list of chunks
/// changed since the last save. Work done ahead for chunks on worker threads is in
/// WorldData.Ahead.cs, the queue of chunk copies waiting for their files in WorldData.Saves.cs.
/// </summary>
[Serializable]
public sealed partial class WorldData
{
    public string worldName;
    /// <summary>The seed given when the record was made; generation uses its generator's seed.</summary>
    public int seed;

    [NonSerialized] public Dictionary<Vec2i, ChunkData> chunks = new();
    [NonSerialized] public List<ChunkData> modifiedChunks = new();

    /// <summary>Cell maps of chunks this store dropped, for the chunks it makes next.</summary>
    [NonSerialized] internal readonly ChunkMapPool CellMaps = new();

    /// <summary>Guards <see cref="modifiedChunks"/> against the save's take-and-clear.</summary>
    [NonSerialized] public readonly object modifiedChunksLock = new();

    /// <summary>Where chunks saved by earlier runs are read; no stored chunks until the save system sets one.</summary>
    public static IChunkStore DefaultChunkStore { get; set; } = NoStoredChunks.Instance;

    // Origins whose data was dropped this run to bound memory; bringing one back is not a start-up load.
    [NonSerialized] readonly HashSet<Vec2i> droppedChunks = new();
    // Player's saves that have taken chunks off the list and not yet written them. Guarded by modifiedChunksLock.
    [NonSerialized] int savesInFlight;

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
        chunk.GiveBackMap(CellMaps);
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
