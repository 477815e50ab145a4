using Strata.Platform;

namespace Strata.WorldModel;

/// <summary>One chunk's voxel map, indexed [local x, y, local z].</summary>
[Serializable]
public sealed class ChunkData
{
    int x;
    // The z of the origin; named y because it is the second component of the key.
    int y;

    public VoxelState[,,] map = new VoxelState[VoxelData.ChunkWidth, VoxelData.ChunkHeight, VoxelData.ChunkWidth];

    // The store this chunk belongs to; its generator fills the chunk and its list records the change.
    [NonSerialized] WorldData? store;

    /// <summary>A chunk with empty cells at this origin (in voxels, multiples of 12).</summary>
    public ChunkData(Vec2i position)
    {
        x = position.x;
        y = position.y;
    }

    /// <summary>A chunk with empty cells at this origin that belongs to the given store.</summary>
    public ChunkData(Vec2i position, WorldData store) : this(position) => this.store = store;

    /// <summary>The chunk's origin in voxels (x, z).</summary>
    public Vec2i position
    {
        get => new(x, y);
        set { x = value.x; y = value.y; }
    }

    /// <summary>Fills every cell from its store's generator and marks the chunk modified in that store.</summary>
    public void Populate()
    {
        var owner = store ?? throw new InvalidOperationException($"the chunk at {position} belongs to no world data store");
        owner.Generator.Populate(this);
        owner.AddToModifiedChunkList(this);
    }
}
