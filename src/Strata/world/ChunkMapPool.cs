namespace Strata.WorldModel;

/// <summary>
/// Cell maps no one uses any more, kept for the next that need one: chunk data the store let go
/// of (walking makes a row of chunks ahead about as often as it leaves one behind) and the copies
/// taken for chunk files once written. A map comes back only when nothing reads or writes it
/// any more: from a chunk dropped from the store (see <see cref="WorldData.TryDropChunk"/>) or a
/// copy released after its file. Each store has its own. Any thread.
/// </summary>
sealed class ChunkMapPool
{
    // A row of chunk data let go as walking makes the next one, with the copies of a burst of saves on top; more are let go.
    const int Limit = 48;
    readonly Stack<VoxelState[,,]> pool = new();

    /// <summary>A map with every cell empty (id 0, light 0), reused when one waits.</summary>
    public VoxelState[,,] Take()
    {
        var map = TakeToOverwrite();
        Array.Clear(map);
        return map;
    }

    /// <summary>A map whose cells are left as they were: for a copy that writes every one of them.</summary>
    public VoxelState[,,] TakeToOverwrite()
    {
        VoxelState[,,]? map;
        lock (pool)
        {
            if (pool.TryPop(out map)) Reused++;
            else Made++;
        }
        return map ?? New();
    }

    /// <summary>Maps made because none waited, maps taken again, and maps let go because the pool was full, so far (benchmarks).</summary>
    public int Made { get; private set; }
    public int Reused { get; private set; }
    public int LetGo { get; private set; }

    public static VoxelState[,,] New() => new VoxelState[VoxelData.ChunkWidth, VoxelData.ChunkHeight, VoxelData.ChunkWidth];

    /// <summary>Keeps a map no one uses any more for a later <see cref="Take"/>.</summary>
    public void GiveBack(VoxelState[,,] map)
    {
        if (map.Length != VoxelData.ChunkWidth * VoxelData.ChunkHeight * VoxelData.ChunkWidth) return;
        lock (pool)
        {
            if (pool.Count < Limit) pool.Push(map);
            else LetGo++;
        }
    }

    /// <summary>Bytes of the maps waiting to be reused.</summary>
    public long WaitingBytes
    {
        get { lock (pool) return pool.Count * (long)VoxelData.ChunkWidth * VoxelData.ChunkHeight * VoxelData.ChunkWidth * System.Runtime.CompilerServices.Unsafe.SizeOf<VoxelState>(); }
    }
}
