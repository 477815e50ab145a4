using System.Numerics;

namespace Strata.Platform;

/// <summary>
/// The six planes of a view volume, taken from a view-projection matrix (row vectors, depth
/// 0 … 1), for skipping what the camera cannot see.
/// </summary>
public readonly struct Frustum
{
    readonly Plane left, right, bottom, top, near, far;

    Frustum(Plane left, Plane right, Plane bottom, Plane top, Plane near, Plane far)
    {
        this.left = left; this.right = right; this.bottom = bottom; this.top = top; this.near = near; this.far = far;
    }

    public static Frustum FromViewProjection(Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum(Make(c4 + c1), Make(c4 - c1), Make(c4 + c2), Make(c4 - c2), Make(c3), Make(c4 - c3));
    }

    static Plane Make(Vector4 v) => Plane.Normalize(new Plane(v.X, v.Y, v.Z, v.W));

    /// <summary>False only when the box lies wholly outside one of the planes.</summary>
    public bool Intersects(Vec3 min, Vec3 max)
    {
        Vector3 lo = min, hi = max;
        return Inside(left, lo, hi) && Inside(right, lo, hi) && Inside(bottom, lo, hi) &&
               Inside(top, lo, hi) && Inside(near, lo, hi) && Inside(far, lo, hi);
    }

    /// <summary>True only when the whole box lies inside every plane.</summary>
    public bool Contains(Vec3 min, Vec3 max)
    {
        Vector3 lo = min, hi = max;
        return WhollyInside(left, lo, hi) && WhollyInside(right, lo, hi) && WhollyInside(bottom, lo, hi) &&
               WhollyInside(top, lo, hi) && WhollyInside(near, lo, hi) && WhollyInside(far, lo, hi);
    }

    static bool WhollyInside(Plane p, Vector3 lo, Vector3 hi)
    {
        // The box corner furthest against the plane's normal.
        var corner = new Vector3(p.Normal.X >= 0 ? lo.X : hi.X, p.Normal.Y >= 0 ? lo.Y : hi.Y, p.Normal.Z >= 0 ? lo.Z : hi.Z);
        return Vector3.Dot(p.Normal, corner) + p.D >= 0;
    }

    static bool Inside(Plane p, Vector3 lo, Vector3 hi)
    {
        // The box corner furthest along the plane's normal.
        var corner = new Vector3(p.Normal.X >= 0 ? hi.X : lo.X, p.Normal.Y >= 0 ? hi.Y : lo.Y, p.Normal.Z >= 0 ? hi.Z : lo.Z);
        return Vector3.Dot(p.Normal, corner) + p.D >= 0;
    }

    /// <summary>The world-space box around a local box moved by a world matrix (row vectors).</summary>
    public static (Vec3 min, Vec3 max) TransformBox(Vec3 min, Vec3 max, Matrix4x4 world)
    {
        Vector3 lo = min, hi = max;
        Vector3 centre = (lo + hi) * 0.5f, extent = (hi - lo) * 0.5f;
        var c = Vector3.Transform(centre, world);
        var e = new Vector3(
            MathF.Abs(world.M11) * extent.X + MathF.Abs(world.M21) * extent.Y + MathF.Abs(world.M31) * extent.Z,
            MathF.Abs(world.M12) * extent.X + MathF.Abs(world.M22) * extent.Y + MathF.Abs(world.M32) * extent.Z,
            MathF.Abs(world.M13) * extent.X + MathF.Abs(world.M23) * extent.Y + MathF.Abs(world.M33) * extent.Z);
        return (c - e, c + e);
    }
}
