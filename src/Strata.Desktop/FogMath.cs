using Strata.Platform;

namespace Strata.Desktop;

/// <summary>
/// The scene shader's fog as the draw list needs it: a fragment at distance d is mixed towards
/// the fog colour by exp(−(density · d)²), and past some distance nothing of its own colour
/// survives the 8-bit target.
/// </summary>
public static class FogMath
{
    /// <summary>Steps of an 8-bit channel, and how much of half a step is kept back for the float arithmetic on the way.</summary>
    const float Steps = 255f, Margin = 0.05f;

    /// <summary>
    /// The distance beyond which a fragment of any colour comes out as the fog colour itself, to
    /// the step, in an 8-bit target; infinite when the fog is off or sits so near a rounding
    /// edge that any trace of a colour could tip it.
    /// </summary>
    public static float HiddenBeyond(Rgba fog, float density)
    {
        if (!(density > 0f)) return float.PositiveInfinity;
        float share = float.MaxValue;
        foreach (float c in (ReadOnlySpan<float>)[fog.r, fog.g, fog.b])
        {
            float channel = Math.Clamp(c, 0f, 1f) * Steps;
            // How far the channel may move before it rounds to another step.
            float room = 0.5f - MathF.Abs(channel - MathF.Round(channel)) - Margin;
            if (room <= 0f) return float.PositiveInfinity;
            // A fragment's own colour lies at most this far from the fog's, in this channel.
            float spread = Steps * MathF.Max(c, 1f - c);
            share = MathF.Min(share, room / spread);
        }
        return MathF.Sqrt(-MathF.Log(share)) / density;
    }

    /// <summary>The distance from a point to the nearest point of a box (0 inside it).</summary>
    public static float NearestDistance(Vec3 min, Vec3 max, Vec3 p)
    {
        float dx = MathF.Max(0f, MathF.Max(min.x - p.x, p.x - max.x));
        float dy = MathF.Max(0f, MathF.Max(min.y - p.y, p.y - max.y));
        float dz = MathF.Max(0f, MathF.Max(min.z - p.z, p.z - max.z));
        return MathF.Sqrt(dx * dx + dy * dy + dz * dz);
    }

    /// <summary>The distance from a point to the furthest corner of a box.</summary>
    public static float FarthestDistance(Vec3 min, Vec3 max, Vec3 p)
    {
        float dx = MathF.Max(p.x - min.x, max.x - p.x);
        float dy = MathF.Max(p.y - min.y, max.y - p.y);
        float dz = MathF.Max(p.z - min.z, max.z - p.z);
        return MathF.Sqrt(dx * dx + dy * dy + dz * dz);
    }
}
