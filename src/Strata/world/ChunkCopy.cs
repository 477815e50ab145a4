namespace Strata.WorldModel;

/// <summary>
/// A copy of one chunk's cells taken for its file, so the file can be written while the chunk
/// goes on changing. Its cells come from the store's pool of cell maps and go back once it is
/// written or dropped.
/// </summary>
public sealed class ChunkCopy
{
    readonly ChunkMapPool pool;
    VoxelState[,,]? cells;

    ChunkCopy(ChunkData source, VoxelState[,,] cells, ChunkMapPool pool)
    {
        Source = source;
        this.cells = cells;
        this.pool = pool;
    }

    /// <summary>The chunk copied; a write that fails puts it back on the modified list.</summary>
    public ChunkData Source { get; }

    /// <summary>The cells as they were when copied, in the map's memory order.</summary>
    public ReadOnlySpan<VoxelState> Cells => ChunkData.Cells(cells ?? throw new ObjectDisposedException(nameof(ChunkCopy)));

    /// <summary>Copies the chunk's cells now into a map from the pool.</summary>
    internal static ChunkCopy Of(ChunkData chunk, ChunkMapPool pool)
    {
        var cells = pool.TakeToOverwrite();
        ChunkData.Cells(chunk.map).CopyTo(ChunkData.Cells(cells));
        return new ChunkCopy(chunk, cells, pool);
    }

    /// <summary>Gives the cells back to the pool; the copy is not read again.</summary>
    public void Release()
    {
        var given = cells;
        cells = null;
        if (given != null) pool.GiveBack(given);
    }
}
