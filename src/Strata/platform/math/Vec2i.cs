namespace Strata.Platform;

/// <summary>Two ints; the key of a chunk's voxel data (its origin x and z).</summary>
public readonly record struct Vec2i(int x, int y)
{
    public override string ToString() => $"({x}, {y})";
}
