namespace Strata.WorldModel;

/// <summary>
/// A cell of one chunk's map handed out by a lookup: reading or writing <see cref="id"/> and
/// <see cref="globalLightPercent"/> reads or writes that cell in the map itself. Use it at once;
/// it is never kept past the chunk's drop (a dropped chunk's map is no longer the world's).
/// </summary>
public readonly struct VoxelRef
{
    readonly VoxelState[,,] map;
    readonly int x, y, z;

    public VoxelRef(VoxelState[,,] map, int x, int y, int z)
    {
        this.map = map ?? throw new ArgumentNullException(nameof(map));
        // Checked here, so a handle always names a cell of its map.
        if ((uint)x >= (uint)map.GetLength(0) || (uint)y >= (uint)map.GetLength(1) || (uint)z >= (uint)map.GetLength(2))
            throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}, {z}) is not a cell of the map");
        (this.x, this.y, this.z) = (x, y, z);
    }

    /// <summary>The cell in its map.</summary>
    public ref VoxelState Cell => ref map[x, y, z];

    public byte id
    {
        get => map[x, y, z].id;
        set => map[x, y, z].id = value;
    }

    public float globalLightPercent
    {
        get => map[x, y, z].globalLightPercent;
        set => map[x, y, z].globalLightPercent = value;
    }

    /// <summary>Whether both name the same cell of the same map.</summary>
    public bool IsSameCell(VoxelRef other) => ReferenceEquals(map, other.map) && (x, y, z) == (other.x, other.y, other.z);

    public override string ToString() => $"cell ({x}, {y}, {z}): id {id}, light {globalLightPercent}";
}
