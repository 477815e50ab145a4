namespace Strata.Platform;

/// <summary>Whether sound can be heard at all; the backend reports a missing device here.</summary>
public sealed class AudioListenerState
{
    public bool DeviceAvailable { get; set; } = true;
    public float MasterVolume { get; set; } = 1f;
}
