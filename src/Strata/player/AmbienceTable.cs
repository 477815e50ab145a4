using Strata.Platform;

namespace Strata.Players;

/// <summary>
/// The look each place eases toward: the cave at height 30 and below, and the surface of each
/// biome. Each value is a target with the fraction of the way the ambience moves toward it each frame.
/// </summary>
public static class AmbienceTable
{
    /// <summary>A target and the fraction of the remaining way covered each frame.</summary>
    public readonly record struct Ease(float Target, float Rate)
    {
        public float From(float current) => MathUtil.Lerp(current, Target, Rate);
    }

    /// <summary>
    /// One biome's surface look. The desert has trackers of its own for the mixer, grain and focus;
    /// while one set is in use the other is held at its start.
    /// </summary>
    public readonly record struct SurfaceLook(bool OwnTrackers, Ease RedOutBlueIn, Ease GreenOutGreenIn, Ease Hue, Ease Grain, Ease Focus, float WalkSpeed);

    /// <summary>At and below this height the cave look takes over.</summary>
    public const float CaveHeight = 30f;
    public static readonly Rgba CaveFogColor = new(1f, 0f, 0f, 1f);
    public const float CaveFogDensity = 0.15f, SurfaceFogDensity = 0.03f;
    public static readonly Ease CaveRedOutBlueIn = new(-200f, 0.0005f), CaveGreenOutGreenIn = new(200f, 0.0005f);

    /// <summary>Where the desert's focus tracker waits while another biome's look is in use.</summary>
    public const float DesertFocusStart = 3.07f;

    static readonly Ease SurfaceHue = new(45f, 0.007f), ClearGrain = new(0f, 0.001f), SharpFocus = new(3.07f, 0.01f);

    static readonly SurfaceLook[] surfaces =
    [
        /* 0 grassland */ new(false, new(100f, 0.001f), new(100f, 0.001f), SurfaceHue, ClearGrain, SharpFocus, 3f),
        /* 1 desert */ new(true, new(100f, 0.001f), new(200f, 0.001f), new(-100f, 0.007f), new(0.2f, 0.001f), new(2.5f, 0.001f), 2.5f),
        /* 2 frozen hills */ new(false, new(-200f, 0.001f), new(200f, 0.001f), SurfaceHue, ClearGrain, SharpFocus, 3f),
    ];

    /// <summary>A biome's surface look; none for an index outside the list, which leaves the look as it is.</summary>
    public static SurfaceLook? Surface(int biome) => biome >= 0 && biome < surfaces.Length ? surfaces[biome] : null;
}
