namespace Strata.Platform;

/// <summary>
/// The full-screen effects drawn after the scene. Channel mixer weights are percent (100 = the
/// channel passes unchanged), hue shift is degrees, as colour-grading tools define them.
/// </summary>
public sealed class PostProcessProfile
{
    public ColorGradingSettings ColorGrading { get; } = new();
    public GrainSettings Grain { get; } = new();
    public DepthOfFieldSettings DepthOfField { get; } = new();
}

public sealed class ColorGradingSettings
{
    public bool Enabled { get; set; } = true;
    public float HueShift { get; set; }
    public float Saturation { get; set; }
    public float Contrast { get; set; }
    // Channel mixer, percent of each input channel in each output channel.
    public float MixerRedOutRedIn { get; set; } = 100;
    public float MixerRedOutGreenIn { get; set; }
    public float MixerRedOutBlueIn { get; set; }
    public float MixerGreenOutRedIn { get; set; }
    public float MixerGreenOutGreenIn { get; set; } = 100;
    public float MixerGreenOutBlueIn { get; set; }
    public float MixerBlueOutRedIn { get; set; }
    public float MixerBlueOutGreenIn { get; set; }
    public float MixerBlueOutBlueIn { get; set; } = 100;
}

public sealed class GrainSettings
{
    public bool Enabled { get; set; } = true;
    /// <summary>0 … 1.</summary>
    public float Intensity { get; set; }
    public float Size { get; set; } = 1f;
}

public sealed class DepthOfFieldSettings
{
    public bool Enabled { get; set; } = true;
    /// <summary>Distance in world units that stays sharp.</summary>
    public float FocusDistance { get; set; } = 10f;
    public float Aperture { get; set; } = 5.6f;
    public float FocalLength { get; set; } = 50f;
}
