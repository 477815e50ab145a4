using System.Diagnostics;
using Strata.Platform;
using Strata.WorldModel;

namespace Strata.Chunks;

// Letting go of chunks the player has left far behind, so memory follows the view and not the
// distance travelled. Runs at the end of the frame step, after the streaming steps.
public sealed partial class World
{
    /// <summary>
    /// Chunks farther than this from the player's chunk (in chunks, on either axis) give up their
    /// mesh and, once saved, their voxel data. A little more than the settings' loadDistance (6).
    /// </summary>
    public const int ChunkKeepDistance = 8;

    /// <summary>How often, in frames, a drop held back by pending work is tried again.</summary>
    const int DropRetryFrames = 10;

    /// <summary>
    /// The keep radius in use: never closer than two chunks beyond the view square, so the ring of
    /// neighbours that meshing looks into is kept as well.
    /// </summary>
    public int KeepDistance => Math.Max(ChunkKeepDistance, settings.viewDistance + 2);

    /// <summary>Every chunk in the grid, for the drop pass (the grid itself is 40,000 cells). Main thread.</summary>
    readonly List<Chunk> heldChunks = new();
    readonly List<Vec2i> farData = new();
    ChunkCoord lastDropCentre = new(int.MinValue, int.MinValue);
    bool dropHeldBack;
    int framesSinceDropPass;

    /// <summary>Chunk objects in the grid. Main thread.</summary>
    public int HeldChunkCount => heldChunks.Count;

    /// <summary>Chunk objects given up so far in this run (a rebuilt chunk object counts again).</summary>
    public int ChunksDropped { get; private set; }
    /// <summary>Chunk data dropped from the store so far in this run.</summary>
    public int ChunkDataDropped { get; private set; }

    /// <summary>Time the last drop pass took (0 on frames without one), for benchmarks.</summary>
    internal double LastDropPassMilliseconds { get; private set; }

    /// <summary>
    /// When the player has entered another chunk, or a drop was held back a while ago: releases the
    /// meshes of chunks beyond <see cref="KeepDistance"/> and then drops their voxel data when it is
    /// on disk and nothing is pending for it. Never waits for the chunk-update thread: when it
    /// holds a lock, the pass is tried again a few frames later.
    /// </summary>
    void DropFarChunks()
    {
        LastDropPassMilliseconds = 0;
        bool moved = !playerChunkCoord.Equals(lastDropCentre);
        if (!moved && !(dropHeldBack && ++framesSinceDropPass >= DropRetryFrames)) return;
        long start = Stopwatch.GetTimestamp();
        DropPass();
        LastDropPassMilliseconds = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    void DropPass()
    {
        framesSinceDropPass = 0;
        lastDropCentre = playerChunkCoord;
        dropHeldBack = false;

        // Holding the update lock means no rebuild is running and none can start meanwhile.
        if (!Monitor.TryEnter(ChunkUpdateThreadLock)) { dropHeldBack = true; return; }
        try
        {
            int keep = KeepDistance;
            for (int i = heldChunks.Count - 1; i >= 0; i--)
            {
                var chunk = heldChunks[i];
                if (!IsFar(chunk.coord, keep))
                {
                    // Out of view but kept: it shows its engine mesh when it comes back; the lists are only a builder's.
                    if (chunk.chunkObject is { ActiveSelf: false }) chunk.ReleaseMeshLists();
                    continue;
                }
                if (!TryDropChunkObject(chunk)) { dropHeldBack = true; continue; }
                heldChunks[i] = heldChunks[^1];
                heldChunks.RemoveAt(heldChunks.Count - 1);
            }
            DropFarData(keep);
        }
        finally
        {
            Monitor.Exit(ChunkUpdateThreadLock);
        }
    }

    bool IsFar(ChunkCoord coord, int keep) =>
        Math.Abs(coord.x - playerChunkCoord.x) > keep || Math.Abs(coord.z - playerChunkCoord.z) > keep;

    /// <summary>Gives up a far chunk's mesh, lists and scene object, unless a rebuild or an upload is still waiting for it.</summary>
    bool TryDropChunkObject(Chunk chunk)
    {
        if (chunksToUpdate.Contains(chunk) || chunk.HasFinishedBuild) return false;
        // Far off, it needs no refresh: coming back builds it afresh.
        chunksToRefresh.Remove(chunk);
        // Constructed but never initialised: it only has to leave the list.
        if (chunk.chunkObject == null)
        {
            chunksToCreate.Remove(chunk.coord);
            worldData.PassOverAhead(OriginOf(chunk.coord));
        }
        chunk.Drop();
        chunks[chunk.coord.x, chunk.coord.z] = null;
        lock (activeChunksLock) activeChunks.Remove(chunk.coord);
        ChunksDropped++;
        return true;
    }

    /// <summary>
    /// Drops the voxel data of far chunks without a chunk object. Requires the update lock held.
    /// Structure writes may reach any chunk, so none may be queued or under way; a chunk still on
    /// the modified list, or held by a save run, waits for a later pass.
    /// </summary>
    void DropFarData(int keep)
    {
        if (applyingModifications || PendingStructureCount > 0) { dropHeldBack = true; return; }
        if (!Monitor.TryEnter(ChunkListThreadLock)) { dropHeldBack = true; return; }
        try
        {
            // Checked again under the lock: a chunk being generated queues its plants while holding it.
            if (applyingModifications || PendingStructureCount > 0) { dropHeldBack = true; return; }
            farData.Clear();
            foreach (var origin in worldData.chunks.Keys)
            {
                var coord = new ChunkCoord(origin.x / VoxelData.ChunkWidth, origin.y / VoxelData.ChunkWidth);
                if (IsFar(coord, keep) && chunks[coord.x, coord.z] == null) farData.Add(origin);
            }
            foreach (var origin in farData)
            {
                if (worldData.TryDropChunk(origin)) ChunkDataDropped++;
                else dropHeldBack = true;
            }
        }
        finally
        {
            Monitor.Exit(ChunkListThreadLock);
        }
    }
}
