namespace Strata.Platform;

/// <summary>Whether sound can be heard at all; the backend reports a missing device here.</summary>
public sealed class AudioListenerState
{
    public bool DeviceAvailable { get; set; } = true;
    public float MasterVolume { get; set; } = 1f;
    /// <summary>The player's music volume, 0 … 1: multiplies the volume of every music source.</summary>
    public float MusicGain { get; set; } = 1f;
    /// <summary>The player's effects volume, 0 … 1: multiplies the volume of every other source.</summary>
    public float EffectsGain { get; set; } = 1f;

    /// <summary>A gain as the device takes it: within 0 … 1, and silence for a value that is no number.</summary>
    public static float Gain(float value) => float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
}
