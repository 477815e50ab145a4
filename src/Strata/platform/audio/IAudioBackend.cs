namespace Strata.Platform;

/// <summary>
/// What a host does with the game's audio sources each frame: the desktop plays them through the
/// sound device, headless runs and machines without one keep time silently. Both end a clip after
/// its length and loop what loops, so the game sees the same playing state either way.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>True when sound is actually heard.</summary>
    bool Available { get; }

    /// <summary>Starts, stops and advances sounds as the sources ask; called once per frame after the engine's frame.</summary>
    void Update(Engine engine, float deltaSeconds);
}

/// <summary>What a sound device is told by <see cref="AudioPlayback"/>; the silent backend has none.</summary>
public interface IAudioOutput
{
    void SetMasterVolume(float volume);
    /// <summary>Starts the source's clip from its beginning (replacing what the source played).</summary>
    void Start(AudioSource source, AudioClip clip, bool loop, float volume);
    void SetVolume(AudioSource source, float volume);
    void SetLoop(AudioSource source, bool loop);
    /// <summary>Silences the source's voice and forgets it.</summary>
    void Stop(AudioSource source);
    void PlayOneShot(AudioClip clip, float volume);
    /// <summary>Once per frame, after the other calls: refill streams, release finished voices.</summary>
    void EndFrame();
}
