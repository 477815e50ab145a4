using Strata.Platform;
using Strata.WorldModel;

namespace Strata.Chunks;

/// <summary>
/// What the debug overlay shows about the running world, refreshed by the world controller at
/// the end of each frame step. Plain values, read on the main thread.
/// </summary>
public sealed class WorldDebugInfo : IDebugLineSource
{
    /// <summary>Length of the last frame in milliseconds.</summary>
    public float frameMilliseconds;
    /// <summary>Time the world controller's own frame step took, in milliseconds.</summary>
    public double worldStepMilliseconds;
    public Vec3 playerPosition;
    public ChunkCoord playerChunk = new(0, 0);
    /// <summary>Name of the strongest biome of the player's column ("" outside the world).</summary>
    public string biome = "";
    public int chunksToCreate;
    public int chunksToUpdate;
    public int chunksToDraw;
    public int pendingStructures;
    /// <summary>Chunks shown with a mesh that has faces.</summary>
    public int chunksDrawn;
    /// <summary>Chunk objects and chunk data held, and how many of each were given up so far.</summary>
    public int chunksHeld, chunkDataHeld, chunksDropped, chunkDataDropped;
    public bool threading;

    int biomeColumnX = int.MinValue, biomeColumnZ = int.MinValue;

    public void AddDebugLines(List<string> lines)
    {
        Vec3 p = playerPosition;
        lines.Add(FormattableString.Invariant($"world step {worldStepMilliseconds:0.00} ms, threading {(threading ? "on" : "off")}"));
        lines.Add(FormattableString.Invariant($"position {p.x:0.0} {p.y:0.0} {p.z:0.0}  chunk {playerChunk.x}, {playerChunk.z}  biome {biome}"));
        lines.Add($"queues: create {chunksToCreate}, update {chunksToUpdate}, draw {chunksToDraw}, structures {pendingStructures}");
        lines.Add($"chunks drawn {chunksDrawn}, held {chunksHeld} (data {chunkDataHeld}), dropped {chunksDropped} (data {chunkDataDropped})");
    }

    internal void Refresh(World world, double stepMilliseconds)
    {
        frameMilliseconds = Time.DeltaTime * 1000f;
        worldStepMilliseconds = stepMilliseconds;
        playerPosition = world.player?.Position ?? world.spawnPosition;
        playerChunk = world.playerChunkCoord;
        chunksToCreate = world.chunksToCreate.Count;
        chunksToUpdate = world.chunksToUpdate.Count;
        chunksToDraw = world.chunksToDraw.Count;
        pendingStructures = world.PendingStructureCount;
        chunksDrawn = world.ChunksDrawn;
        chunksHeld = world.HeldChunkCount;
        chunksDropped = world.ChunksDropped;
        chunkDataDropped = world.ChunkDataDropped;
        // The count is only refreshed when the chunk-update thread is not inside the store.
        if (Monitor.TryEnter(world.ChunkListThreadLock))
        {
            chunkDataHeld = world.worldData.chunks.Count;
            Monitor.Exit(world.ChunkListThreadLock);
        }
        threading = world.settings.enableThreading;
        RefreshBiome(world);
    }

    // The biome noise is sampled again only when the player enters another column.
    void RefreshBiome(World world)
    {
        int x = (int)MathF.Floor(playerPosition.x), z = (int)MathF.Floor(playerPosition.z);
        if (x == biomeColumnX && z == biomeColumnZ) return;
        biomeColumnX = x;
        biomeColumnZ = z;
        bool inside = World.IsVoxelInWorld(new Vec3(x, 1, z));
        biome = inside && world.biomes.Length > 0
            ? world.biomes[world.Generator.StrongestBiomeAndHeight(new Vec2(x, z), out _)].biomeName
            : "";
    }
}
