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

    /// <summary>
    /// The texels of a map a box can cover, as [x0, x1) × [y0, y1) from the map's lower left corner
    /// (empty when the box misses the map), one texel wider each way than its corners reach, so no
    /// triangle inside the box can touch a texel outside it.
    /// </summary>
    public static (int x0, int y0, int x1, int y1) TexelRect(Matrix4x4 viewProjection, int mapSize, Vec3 min, Vec3 max)
    {
        float lowX = float.MaxValue, lowY = float.MaxValue, highX = float.MinValue, highY = float.MinValue;
        for (int corner = 0; corner < 8; corner++)
        {
            var p = new Vector3((corner & 1) == 0 ? min.x : max.x, (corner & 2) == 0 ? min.y : max.y, (corner & 4) == 0 ? min.z : max.z);
            var clip = Vector4.Transform(p, viewProjection);
            lowX = MathF.Min(lowX, clip.X); highX = MathF.Max(highX, clip.X);
            lowY = MathF.Min(lowY, clip.Y); highY = MathF.Max(highY, clip.Y);
        }
        int Texel(float ndc, int round) =>
            (int)Math.Clamp(round < 0 ? MathF.Floor((ndc + 1f) * 0.5f * mapSize) - 1f : MathF.Ceiling((ndc + 1f) * 0.5f * mapSize) + 1f, 0f, mapSize);
        int x0 = Texel(lowX, -1), x1 = Texel(highX, 1), y0 = Texel(lowY, -1), y1 = Texel(highY, 1);
        return x0 < x1 && y0 < y1 ? (x0, y0, x1, y1) : (0, 0, 0, 0);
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
