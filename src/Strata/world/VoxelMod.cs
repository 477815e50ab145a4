using Strata.Platform;

namespace Strata.WorldModel;

/// <summary>One pending voxel write queued by a structure.</summary>
public sealed class VoxelMod
{
    public Vec3 position;
    public byte id;

    public VoxelMod(Vec3 position, byte id)
    {
        this.position = position;
        this.id = id;
    }

    public override string ToString() => $"{position} <- {id}";
}
