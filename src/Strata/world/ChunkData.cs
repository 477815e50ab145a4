using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Strata.Platform;

namespace Strata.WorldModel;

/// <summary>One chunk's voxel map, indexed [local x, y, local z]: its cells are values in one flat block.</summary>
[Serializable]
public sealed class ChunkData
{
    int x;
    // The z of the origin; named y because it is the second component of the key.
    int y;

    public VoxelState[,,] map;

    // The store this chunk belongs to; its generator fills the chunk and its list records the change.
    [NonSerialized] WorldData? store;

    /// <summary>A chunk with empty cells at this origin (in voxels, multiples of 12).</summary>
    public ChunkData(Vec2i position) : this(position, ChunkMapPool.New()) { }

    /// <summary>A chunk with empty cells at this origin that belongs to the given store; its map may be one a dropped chunk gave back.</summary>
    public ChunkData(Vec2i position, WorldData store) : this(position, store.CellMaps.Take()) => this.store = store;

    ChunkData(Vec2i position, VoxelState[,,] map)
    {
        x = position.x;
        y = position.y;
        this.map = map;
    }

    // What a dropped chunk is left with: any late use fails at once instead of reaching cells now another chunk's.
    static readonly VoxelState[,,] droppedMap = new VoxelState[0, 0, 0];

    /// <summary>
    /// Gives the map back for reuse by chunks made later and leaves this chunk without cells.
    /// Only for a chunk the store has let go of, with nothing left that reads or writes it.
    /// </summary>
    internal void GiveBackMap(ChunkMapPool pool)
    {
        var given = map;
        map = droppedMap;
        pool.GiveBack(given);
    }

    /// <summary>
    /// A stand-in for a chunk whose saved file exists but cannot be read this run: it is never
    /// generated over, never marked modified and never saved, so the file stays as it is.
    /// </summary>
    [field: NonSerialized] public bool NotLoadable { get; private init; }

    /// <summary>The stand-in for an unreadable chunk: air over the bottom layer, so nothing falls out of the world.</summary>
    public static ChunkData Unreadable(Vec2i position)
    {
        var chunk = new ChunkData(position) { NotLoadable = true };
        for (int x = 0; x < VoxelData.ChunkWidth; x++)
            for (int y = 0; y < VoxelData.ChunkHeight; y++)
                for (int z = 0; z < VoxelData.ChunkWidth; z++)
                    chunk.map[x, y, z] = new VoxelState(y == 0 ? BottomLayerId : (byte)0) { globalLightPercent = 1f };
        return chunk;
    }

    const byte BottomLayerId = 1;

    /// <summary>The chunk's origin in voxels (x, z).</summary>
    public Vec2i position
    {
        get => new(x, y);
        set { x = value.x; y = value.y; }
    }

    /// <summary>The map's cells in memory order, index (x·70 + y)·12 + z; one pass over them needs no index arithmetic.</summary>
    public static Span<VoxelState> Cells(VoxelState[,,] map)
    {
        if (map.GetLength(0) != VoxelData.ChunkWidth || map.GetLength(1) != VoxelData.ChunkHeight || map.GetLength(2) != VoxelData.ChunkWidth)
            throw new ArgumentException("a chunk map is 12 × 70 × 12 cells", nameof(map));
        return MemoryMarshal.CreateSpan(ref Unsafe.As<byte, VoxelState>(ref MemoryMarshal.GetArrayDataReference(map)), map.Length);
    }

    /// <summary>Fills every cell from its store's generator and marks the chunk modified in that store.</summary>
    public void Populate()
    {
        var owner = store ?? throw new InvalidOperationException($"the chunk at {position} belongs to no world data store");
        owner.Generator.Populate(this);
        owner.AddToModifiedChunkList(this);
    }
}
