namespace Strata.WorldModel;

/// <summary>
/// A copy of one chunk's cells taken for its file, so the file can be written while the chunk
/// goes on changing. Its cells come from a small pool and go back once it is written or dropped.
/// </summary>
public sealed class ChunkCopy
{
    const int CellCount = VoxelData.ChunkWidth * VoxelData.ChunkHeight * VoxelData.ChunkWidth;
    // Enough for the saves of a few rebuilds waiting at once; more are made and then let go.
    const int PoolLimit = 16;
    static readonly Stack<VoxelState[]> pool = new();

    VoxelState[]? cells;

    ChunkCopy(ChunkData source, VoxelState[] cells)
    {
        Source = source;
        this.cells = cells;
    }

    /// <summary>The chunk copied; a write that fails puts it back on the modified list.</summary>
    public ChunkData Source { get; }

    /// <summary>The cells as they were when copied, in the map's memory order.</summary>
    public ReadOnlySpan<VoxelState> Cells => cells ?? throw new ObjectDisposedException(nameof(ChunkCopy));

    /// <summary>Copies the chunk's cells now.</summary>
    public static ChunkCopy Of(ChunkData chunk)
    {
        VoxelState[]? cells = null;
        lock (pool) pool.TryPop(out cells);
        cells ??= new VoxelState[CellCount];
        ChunkData.Cells(chunk.map).CopyTo(cells);
        return new ChunkCopy(chunk, cells);
    }

    /// <summary>Gives the cells back to the pool; the copy is not read again.</summary>
    public void Release()
    {
        var given = cells;
        cells = null;
        if (given == null) return;
        lock (pool)
            if (pool.Count < PoolLimit) pool.Push(given);
    }
}
