using Strata.Platform;

namespace Strata.Persistence;

/// <summary>One line of the durability file: the fields of a toolbar tool record.</summary>
public readonly record struct ToolRecord(int id, int pos, Vec3 vector3_position, int durability, float grayscale)
{
    /// <summary>The record with every field zero, as a fresh durability file holds it.</summary>
    public static ToolRecord Default => default;
}
