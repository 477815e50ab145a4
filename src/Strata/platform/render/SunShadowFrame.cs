using System.Numerics;

namespace Strata.Platform;

/// <summary>
/// The sun's orthographic view for a shadow map: a square of half-width <c>radius</c> around a
/// centre (the camera), deep enough for the whole world height, looking along the sunlight.
/// The square moves in whole shadow-map texels so shadow edges do not crawl as the camera moves.
/// </summary>
public static class SunShadowFrame
{
    /// <summary>Extra depth before and behind the square, so tall terrain out of view still casts.</summary>
    public const float DepthMargin = 160f;

    /// <summary>
    /// The view-projection of a square of half-width <paramref name="radius"/>; its depth reaches
    /// <paramref name="depthRadius"/> + the margin each way (the radius when not given), so a wider square
    /// with as many more texels keeps the same texels and the same depth scale.
    /// </summary>
    public static Matrix4x4 ViewProjection(Vec3 centre, Vec3 sunDirection, float radius, int mapSize, float depthRadius = -1f)
    {
        // Orientation only; the centre is added back snapped to the texel grid.
        var rotation = Orientation(sunDirection);
        var c = Vector3.Transform((Vector3)centre, rotation);
        float texel = 2f * radius / Math.Max(1, mapSize);
        c.X = MathF.Round(c.X / texel) * texel;
        c.Y = MathF.Round(c.Y / texel) * texel;
        float depth = (depthRadius >= 0f ? depthRadius : radius) + DepthMargin;
        var projection = Matrix4x4.CreateOrthographicOffCenterLeftHanded(
            c.X - radius, c.X + radius, c.Y - radius, c.Y + radius, c.Z - depth, c.Z + depth);
        return rotation * projection;
    }

    /// <summary>How far apart two points lie across the sun's view: the larger of the two distances along the map's sides.</summary>
    public static float Across(Vec3 from, Vec3 to, Vec3 sunDirection)
    {
        var d = Vector3.TransformNormal((Vector3)(to - from), Orientation(sunDirection));
        return MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
    }

    /// <summary>The sun's view without its centre: orientation only.</summary>
    static Matrix4x4 Orientation(Vec3 sunDirection)
    {
        Vector3 dir = SafeDirection(sunDirection);
        Vector3 up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        return Matrix4x4.CreateLookAtLeftHanded(Vector3.Zero, dir, up);
    }

    /// <summary>The sunlight's direction of travel, normalised; straight down when it is unusable.</summary>
    public static Vector3 SafeDirection(Vec3 sunDirection)
    {
        Vector3 d = sunDirection;
        float length = d.Length();
        return length > 1e-5f && float.IsFinite(length) ? d / length : -Vector3.UnitY;
    }
}
