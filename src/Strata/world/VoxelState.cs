namespace Strata.WorldModel;

/// <summary>
/// One voxel cell of a chunk map, held by value in the chunk's one flat block of cells. Reach a
/// cell through its map (<c>ref map[x, y, z]</c>) or a <see cref="VoxelRef"/> and write its id
/// and light one at a time, so a light pass writing levels never puts back an id that the main
/// thread changed meanwhile.
/// </summary>
[Serializable]
public struct VoxelState
{
    /// <summary>Block id: index into the block table.</summary>
    public byte id;
    /// <summary>Light level of the cell, written by the light pass.</summary>
    public float globalLightPercent;

    public VoxelState(byte id)
    {
        this.id = id;
        globalLightPercent = 0f;
    }
}
