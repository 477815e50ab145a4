using Strata.Platform;

namespace Strata.WorldModel;

/// <summary>A chunk's place in the chunk grid (chunk indices, not voxels).</summary>
public sealed class ChunkCoord : IEquatable<ChunkCoord>
{
    public int x;
    public int z;

    public ChunkCoord(int x, int z)
    {
        this.x = x;
        this.z = z;
    }

    /// <summary>Floors x and z, then divides by the chunk width truncating toward zero; y is ignored.</summary>
    public ChunkCoord(Vec3 position)
    {
        x = (int)MathF.Floor(position.x) / VoxelData.ChunkWidth;
        z = (int)MathF.Floor(position.z) / VoxelData.ChunkWidth;
    }

    /// <summary>True when the other coordinate is present and both components match.</summary>
    public bool Equals(ChunkCoord? other) => other is not null && other.x == x && other.z == z;

    public override bool Equals(object? obj) => obj is ChunkCoord c && Equals(c);

    public override int GetHashCode() => HashCode.Combine(x, z);

    public override string ToString() => $"({x}, {z})";
}
