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

    public static Matrix4x4 ViewProjection(Vec3 centre, Vec3 sunDirection, float radius, int mapSize)
    {
        Vector3 dir = SafeDirection(sunDirection);
        Vector3 up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        // Orientation only; the centre is added back snapped to the texel grid.
        var rotation = Matrix4x4.CreateLookAtLeftHanded(Vector3.Zero, dir, up);
        var c = Vector3.Transform((Vector3)centre, rotation);
        float texel = 2f * radius / Math.Max(1, mapSize);
        c.X = MathF.Round(c.X / texel) * texel;
        c.Y = MathF.Round(c.Y / texel) * texel;
        float depth = radius + DepthMargin;
        var projection = Matrix4x4.CreateOrthographicOffCenterLeftHanded(
            c.X - radius, c.X + radius, c.Y - radius, c.Y + radius, c.Z - depth, c.Z + depth);
        return rotation * projection;
    }

    /// <summary>The sunlight's direction of travel, normalised; straight down when it is unusable.</summary>
    public static Vector3 SafeDirection(Vec3 sunDirection)
    {
        Vector3 d = sunDirection;
        float length = d.Length();
        return length > 1e-5f && float.IsFinite(length) ? d / length : -Vector3.UnitY;
    }
}
