using Strata.Chunks;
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

    /// <summary>A chunk with empty cells at this origin (in voxels, multiples of 12).</summary>
    public ChunkData(Vec2i position)
    {
        x = position.x;
        y = position.y;
    }

    /// <summary>The chunk's origin in voxels (x, z).</summary>
    public Vec2i position
    {
        get => new(x, y);
        set { x = value.x; y = value.y; }
    }

    /// <summary>Fills every cell from the running world's generator and marks the chunk modified in its store.</summary>
    public void Populate()
    {
        var world = World.Instance ?? throw new InvalidOperationException("no world controller is running");
        Populate(world, world.worldData);
    }

    /// <summary>Fills every cell from this world's generator, then marks the chunk modified in the given store.</summary>
    internal void Populate(World world, WorldData store)
    {
        world.GenerateChunk(this);
        store.AddToModifiedChunkList(this);
    }
}
