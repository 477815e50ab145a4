using System.Diagnostics;
using Strata.Platform;
using Strata.WorldModel;

namespace Strata.Chunks;

// The chunk grid, the frame step and streaming chunks in and out around the player.
public sealed partial class World
{
    /// <summary>The chunk grid, indexed [x, z]; a cell is empty until its chunk is constructed. Main thread.</summary>
    public readonly Chunk?[,] chunks = new Chunk?[VoxelData.WorldSizeInChunks, VoxelData.WorldSizeInChunks];

    /// <summary>Coordinates of the chunks currently shown, each once. Guarded by <see cref="activeChunksLock"/>.</summary>
    public readonly List<ChunkCoord> activeChunks = new();
    readonly object activeChunksLock = new();

    public ChunkCoord playerChunkCoord = new(0, 0);
    ChunkCoord playerLastChunkCoord = new(0, 0);

    /// <summary>Constructed chunks waiting for <see cref="Chunk.Init"/>, in creation order. Main thread.</summary>
    public readonly List<ChunkCoord> chunksToCreate = new();

    /// <summary>What the debug overlay shows, refreshed every frame.</summary>
    public readonly WorldDebugInfo debugInfo = new();
    readonly Stopwatch stepTimer = new();

    /// <summary>
    /// Hands the next waiting build to the engine. Entries whose build an earlier entry of the same
    /// chunk already took are passed over, so they cost no frame's upload.
    /// </summary>
    void UploadOneMesh()
    {
        while (chunksToDraw.TryDequeue(out var drawn))
        {
            if (!drawn.HasFinishedBuild) continue;
            drawn.CreateMesh();
            break;
        }
        // Refreshes wait for an empty upload queue (see RefreshOne); tell the thread it is.
        if (settings.enableThreading && chunksToDraw.IsEmpty && chunksToRefresh.Count > 0) SignalChunkWork();
    }

    /// <summary>The frame step: stream, initialise one chunk, upload one mesh, and without the thread rebuild one chunk.</summary>
    protected internal override void Update()
    {
        if (!running) return;
        stepTimer.Restart();
        playerChunkCoord = GetChunkCoordFromVector3(PlayerPosition);
        if (!playerChunkCoord.Equals(playerLastChunkCoord)) CheckViewDistance();

        if (chunksToCreate.Count > 0)
        {
            long start = Stopwatch.GetTimestamp();
            CreateChunk();
            LastCreateMilliseconds = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        else LastCreateMilliseconds = 0;
        UploadOneMesh();

        if (!settings.enableThreading)
        {
            if (!applyingModifications) ApplyModifications();
            if (HasRebuild) UpdateChunks();
        }
        DropFarChunks();
        stepTimer.Stop();
        debugInfo.Refresh(this, stepTimer.Elapsed.TotalMilliseconds);
    }

    /// <summary>Time the last chunk initialisation took (0 on frames without one), for benchmarks.</summary>
    internal double LastCreateMilliseconds { get; private set; }

    /// <summary>Constructs the square of chunks around the middle of the world and places the player at the spawn point.</summary>
    void GenerateWorld()
    {
        int h = VoxelData.WorldSizeInChunks / 2;
        int d = settings.viewDistance;
        // The square is not filtered by IsChunkInWorld; the view distance is clamped so it fits the grid.
        for (int x = h - d; x < h + d; x++)
            for (int z = h - d; z < h + d; z++)
                Construct(new ChunkCoord(x, z));

        if (player != null) player.Position = spawnPosition;
        CheckViewDistance();
    }

    /// <summary>Shows the chunks of the square around the player (constructing missing ones) and hides the rest.</summary>
    void CheckViewDistance()
    {
        var c = GetChunkCoordFromVector3(PlayerPosition);
        playerLastChunkCoord = playerChunkCoord;
        int d = settings.viewDistance;

        lock (activeChunksLock)
        {
            var previous = new HashSet<ChunkCoord>(activeChunks);
            activeChunks.Clear();
            for (int x = c.x - d; x < c.x + d; x++)
                for (int z = c.z - d; z < c.z + d; z++)
                {
                    var t = new ChunkCoord(x, z);
                    if (IsChunkInWorld(t))
                    {
                        var chunk = chunks[x, z];
                        if (chunk == null) Construct(t);
                        else if (!chunk.isActive) chunk.isActive = true;
                        activeChunks.Add(t);
                    }
                    previous.Remove(t);
                }
            foreach (var left in previous) chunks[left.x, left.z]?.isActive = false;
        }
    }

    void Construct(ChunkCoord coord)
    {
        var chunk = new Chunk(coord, this);
        chunks[coord.x, coord.z] = chunk;
        heldChunks.Add(chunk);
        chunksToCreate.Add(coord);
        // Its Init comes a few frames later; a worker reads its file or makes its terrain meanwhile.
        if (PrepareAhead) worldData.PrepareAhead(OriginOf(coord));
    }

    /// <summary>Whether chunks' files are read and new terrain made ahead on worker threads; off, Init does both (tests compare the two).</summary>
    internal bool PrepareAhead { get; set; } = true;

    /// <summary>The origin in voxels of a grid coordinate: the key the store holds its data under.</summary>
    static Vec2i OriginOf(ChunkCoord coord) => new(coord.x * VoxelData.ChunkWidth, coord.z * VoxelData.ChunkWidth);

    /// <summary>Initialises the oldest constructed chunk.</summary>
    void CreateChunk()
    {
        var c = chunksToCreate[0];
        chunksToCreate.RemoveAt(0);
        chunks[c.x, c.z]!.Init();
    }

    /// <summary>Appends the coordinate unless it is already listed. Requires <see cref="activeChunksLock"/> free or held by this thread.</summary>
    void MarkActive(ChunkCoord coord)
    {
        lock (activeChunksLock)
            if (!activeChunks.Contains(coord)) activeChunks.Add(coord);
    }

    /// <summary>A copy of <see cref="activeChunks"/> taken under its lock.</summary>
    public List<ChunkCoord> ActiveChunksSnapshot()
    {
        lock (activeChunksLock) return new List<ChunkCoord>(activeChunks);
    }

    /// <summary>Chunks shown with a mesh that has faces. Main thread.</summary>
    public int ChunksDrawn { get; private set; }

    internal void OnChunkDrawnChanged(bool drawn) => ChunksDrawn += drawn ? 1 : -1;

    // ---- lookups

    public static ChunkCoord GetChunkCoordFromVector3(Vec3 pos) => new(
        (int)MathF.Floor(pos.x / VoxelData.ChunkWidth),
        (int)MathF.Floor(pos.z / VoxelData.ChunkWidth));

    /// <summary>The constructed chunk whose column holds the position; null outside the grid or before construction.</summary>
    public Chunk? GetChunkFromVector3(Vec3 pos)
    {
        float fx = MathF.Floor(pos.x / VoxelData.ChunkWidth), fz = MathF.Floor(pos.z / VoxelData.ChunkWidth);
        if (!(fx >= 0 && fx < VoxelData.WorldSizeInChunks && fz >= 0 && fz < VoxelData.WorldSizeInChunks)) return null;
        return chunks[(int)fx, (int)fz];
    }

    /// <summary>True away from the grid's outermost ring, where streaming never creates chunks.</summary>
    public static bool IsChunkInWorld(ChunkCoord coord) =>
        coord.x >= 1 && coord.x < VoxelData.WorldSizeInChunks - 1 &&
        coord.z >= 1 && coord.z < VoxelData.WorldSizeInChunks - 1;

    /// <summary>
    /// Whether the voxel at a world position is solid. Outside the world the player is kept in:
    /// solid below the bottom and beyond the horizontal edges, empty above the top layer.
    /// </summary>
    public bool CheckForVoxel(Vec3 pos)
    {
        if (!IsVoxelInWorld(pos)) return !(pos.y >= VoxelData.ChunkHeight && InsideHorizontally(pos));
        return worldData.GetVoxel(pos) is { } voxel && voxel.id < blocktypes.Length && blocktypes[voxel.id].isSolid;
    }

    static bool InsideHorizontally(Vec3 pos) =>
        pos.x >= 0 && pos.x < VoxelData.WorldSizeInVoxels && pos.z >= 0 && pos.z < VoxelData.WorldSizeInVoxels;
}
