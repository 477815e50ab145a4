namespace Strata.WorldModel;

/// <summary>One voxel cell of a chunk map; shared by reference, edited in place.</summary>
[Serializable]
public sealed class VoxelState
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
