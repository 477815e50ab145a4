using System.Numerics;

namespace Strata.Platform;

/// <summary>Turns the post-processing profile's settings into the numbers the full-screen pass uses.</summary>
public static class PostProcessMath
{
    /// <summary>Height of the film the depth-of-field lens images onto, in metres (a 35 mm frame).</summary>
    public const float FilmHeight = 0.024f;

    /// <summary>
    /// The channel mixer as a matrix for row vectors: (r, g, b) · M gives the mixed colour, each
    /// output channel the percent-weighted sum of the inputs (100 passes a channel unchanged).
    /// </summary>
    public static Matrix4x4 ChannelMixer(ColorGradingSettings c) => new(
        c.MixerRedOutRedIn / 100f, c.MixerGreenOutRedIn / 100f, c.MixerBlueOutRedIn / 100f, 0,
        c.MixerRedOutGreenIn / 100f, c.MixerGreenOutGreenIn / 100f, c.MixerBlueOutGreenIn / 100f, 0,
        c.MixerRedOutBlueIn / 100f, c.MixerGreenOutBlueIn / 100f, c.MixerBlueOutBlueIn / 100f, 0,
        0, 0, 0, 1);

    /// <summary>
    /// Depth of field as a thin lens: a point at distance d is blurred over a circle whose radius
    /// is <c>scale × |d − focus| / d</c> pixels of a picture <paramref name="heightPixels"/> high.
    /// Zero when the focus is not beyond the focal length (no sharp image exists there).
    /// </summary>
    public static float BlurScale(DepthOfFieldSettings dof, int heightPixels)
    {
        float f = MathF.Max(dof.FocalLength, 1f) / 1000f;
        float aperture = MathF.Max(dof.Aperture, 0.1f);
        float focus = MathF.Max(dof.FocusDistance, f + 1e-3f);
        return f * f / (aperture * (focus - f)) / (2f * FilmHeight) * heightPixels;
    }

    /// <summary>Blur circle in pixels of a point at <paramref name="distance"/>, before the pass's cap.</summary>
    public static float BlurPixels(float scale, float focus, float distance) =>
        scale * MathF.Abs(distance - focus) / MathF.Max(distance, 1e-3f);
}
