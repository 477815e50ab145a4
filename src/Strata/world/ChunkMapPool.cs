namespace Strata.WorldModel;

/// <summary>
/// Cell maps of chunk data the store let go of, kept for the next chunks made: walking makes a
/// row of chunks ahead about as often as it leaves one behind, so their maps need not be new.
/// A map comes back only from a chunk dropped from the store, which happens with nothing left
/// that reads or writes it (see <see cref="WorldData.TryDropChunk"/>). Each store has its own.
/// Any thread.
/// </summary>
sealed class ChunkMapPool
{
    // About a row of the view and its ring; more than that are let go.
    const int Limit = 8;
    readonly Stack<VoxelState[,,]> pool = new();

    /// <summary>A map with every cell empty (id 0, light 0), reused when one waits.</summary>
    public VoxelState[,,] Take()
    {
        VoxelState[,,]? map;
        lock (pool) pool.TryPop(out map);
        if (map == null) return New();
        Array.Clear(map);
        return map;
    }

    public static VoxelState[,,] New() => new VoxelState[VoxelData.ChunkWidth, VoxelData.ChunkHeight, VoxelData.ChunkWidth];

    /// <summary>Keeps a map no one uses any more for a later <see cref="Take"/>.</summary>
    public void GiveBack(VoxelState[,,] map)
    {
        if (map.Length != VoxelData.ChunkWidth * VoxelData.ChunkHeight * VoxelData.ChunkWidth) return;
        lock (pool)
            if (pool.Count < Limit) pool.Push(map);
    }

    /// <summary>Bytes of the maps waiting to be reused.</summary>
    public long WaitingBytes
    {
        get { lock (pool) return pool.Count * (long)VoxelData.ChunkWidth * VoxelData.ChunkHeight * VoxelData.ChunkWidth * System.Runtime.CompilerServices.Unsafe.SizeOf<VoxelState>(); }
    }
}
