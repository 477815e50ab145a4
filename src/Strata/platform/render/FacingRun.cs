namespace Strata.Platform;

/// <summary>
/// Triangles that follow one another in a part's index list and all show their front the same
/// way along one axis: <see cref="Axis"/> 0, 1 or 2 for x, y or z, towards <see cref="Sign"/>.
/// <see cref="Plane"/> is where along that axis they lie, or, for a run over several planes, the
/// one furthest back (against the way they face): an eye level with it or further back sees
/// every one of them from behind, and back-face culling would draw none. A run of triangles that face many ways has axis −1.
/// A triangle shows its front to an eye on the side its corners turn anticlockwise around in
/// the game's coordinates: (p1 − p0) × (p2 − p0) points at it, as a block face's normal does.
/// </summary>
public readonly record struct FacingRun(int Axis, int Sign, float Plane, int FirstIndex, int IndexCount)
{
    public const int AnyAxis = -1;

    public static FacingRun Any(int firstIndex, int indexCount) => new(AnyAxis, 0, 0f, firstIndex, indexCount);

    /// <summary>False only when the eye, in the part's own space, sees every triangle of the run from behind.</summary>
    public bool CanFace(Vec3 eye)
    {
        if (Axis == AnyAxis) return true;
        float along = Axis == 0 ? eye.x : Axis == 1 ? eye.y : eye.z;
        return Sign * (along - Plane) > 0f;
    }
}
