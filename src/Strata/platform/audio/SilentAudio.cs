namespace Strata.Platform;

/// <summary>
/// The audio backend of headless runs and of machines without a sound device: nothing is heard,
/// but clips start, loop and end on time.
/// </summary>
public sealed class SilentAudio : IAudioBackend
{
    readonly AudioPlayback playback = new(null);

    public SilentAudio(AudioListenerState listener) => listener.DeviceAvailable = false;

    public bool Available => false;

    public void Update(Engine engine, float deltaSeconds) => playback.Update(engine, deltaSeconds);

    public void Dispose() { }
}
