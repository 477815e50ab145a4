using System.Numerics;

namespace Strata.Platform;

/// <summary>
/// Which casters the sun's shadow map needs: only those whose shadow can fall on something the
/// camera may see before the map is drawn again. The volume is the camera's view widened by a
/// margin on every side and started a little behind the eye, so a map drawn for one view still
/// serves while the camera turns a little or steps back; a caster counts when its box, swept
/// along the sunlight down to the bottom of the world, meets that volume.
/// </summary>
public static class ShadowReceivers
{
    /// <summary>Degrees the view is widened on each side.</summary>
    public const float MarginDegrees = 24f;
    /// <summary>Blocks the volume's apex lies behind the eye.</summary>
    public const float BackOff = 16f;
    /// <summary>Blocks a shadow is followed along the sunlight at most (a sun near the horizon).</summary>
    public const float LongestShadow = 512f;

    /// <summary>The widened view volume of a camera at <paramref name="eye"/> looking along <paramref name="forward"/>, reaching <paramref name="reach"/> blocks ahead.</summary>
    public static Frustum ViewVolume(Vec3 eye, Vec3 forward, Vec3 up, float fieldOfViewDegrees, float aspect, float reach)
    {
        Vector3 f = forward;
        f = f.LengthSquared() > 1e-8f ? Vector3.Normalize(f) : Vector3.UnitZ;
        Vector3 u = up;
        if (MathF.Abs(Vector3.Dot(Vector3.Normalize(u.LengthSquared() > 1e-8f ? u : Vector3.UnitY), f)) > 0.999f)
            u = MathF.Abs(f.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitZ;
        Vector3 apex = (Vector3)eye - f * BackOff;
        float margin = MarginDegrees * MathF.PI / 180f;
        float halfHigh = Math.Clamp(fieldOfViewDegrees, 1f, 179f) * MathF.PI / 360f;
        float halfWide = MathF.Atan(MathF.Tan(halfHigh) * MathF.Max(aspect, 1e-3f));
        const float widest = 88f * MathF.PI / 180f;
        float high = MathF.Min(halfHigh + margin, widest), wide = MathF.Min(halfWide + margin, widest);
        var view = Matrix4x4.CreateLookAtLeftHanded(apex, apex + f, u);
        var projection = Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(2f * high, MathF.Tan(wide) / MathF.Tan(high), 0.05f, MathF.Max(reach, 1f) + BackOff);
        return Frustum.FromViewProjection(view * projection);
    }

    /// <summary>The box around everything a box's shadow can touch: the box swept along the sunlight down to y = 0.</summary>
    public static (Vec3 min, Vec3 max) ShadowBox(Vec3 min, Vec3 max, Vec3 sunDirection)
    {
        Vector3 d = SunShadowFrame.SafeDirection(sunDirection);
        float length = d.Y < -1e-3f ? MathF.Min(MathF.Max(max.y, 0f) / -d.Y, LongestShadow) : LongestShadow;
        Vector3 far = (Vector3)min + d * length, far2 = (Vector3)max + d * length;
        return (new Vec3(MathF.Min(min.x, MathF.Min(far.X, far2.X)), MathF.Min(min.y, MathF.Min(far.Y, far2.Y)), MathF.Min(min.z, MathF.Min(far.Z, far2.Z))),
                new Vec3(MathF.Max(max.x, MathF.Max(far.X, far2.X)), MathF.Max(max.y, MathF.Max(far.Y, far2.Y)), MathF.Max(max.z, MathF.Max(far.Z, far2.Z))));
    }

    /// <summary>True when a caster's shadow may fall inside the view volume.</summary>
    public static bool CanShadow(in Frustum view, Vec3 min, Vec3 max, Vec3 sunDirection)
    {
        var (lo, hi) = ShadowBox(min, max, sunDirection);
        return view.Intersects(lo, hi);
    }
}

/// <summary>
/// Where a shadow can be seen until the map is looked at again: inside the widened view volume
/// (<see cref="ShadowReceivers.ViewVolume"/>) and no further from the eye than <see cref="Within"/>,
/// beyond which the fog leaves nothing of what it covers.
/// </summary>
public readonly struct ShadowView(Frustum volume, Vec3 eye, float within)
{
    public Frustum Volume { get; } = volume;
    public Vec3 Eye { get; } = eye;
    public float Within { get; } = within;

    /// <summary>True when a caster's shadow may fall where it can be seen.</summary>
    public bool CanShadow(Vec3 min, Vec3 max, Vec3 sunDirection)
    {
        var (lo, hi) = ShadowReceivers.ShadowBox(min, max, sunDirection);
        return Near(lo, hi) && Volume.Intersects(lo, hi);
    }

    bool Near(Vec3 lo, Vec3 hi)
    {
        if (!float.IsFinite(Within)) return true;
        // From the eye to the nearest point of the box.
        var nearest = new Vec3(Math.Clamp(Eye.x, lo.x, hi.x), Math.Clamp(Eye.y, lo.y, hi.y), Math.Clamp(Eye.z, lo.z, hi.z));
        return (nearest - Eye).sqrMagnitude <= Within * Within;
    }
}
