namespace Strata.Platform;

/// <summary>
/// Plays clips. The game sets clip, volume and loop and asks to play; the backend drains the
/// requests each frame and mixes the sound.
/// </summary>
public sealed class AudioSource : Component
{
    float volume = 1f;
    readonly List<AudioClip> oneShots = new();

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; }
    /// <summary>Clamped to 0 … 1.</summary>
    public float Volume { get => volume; set => volume = Math.Clamp(value, 0f, 1f); }
    public bool IsPlaying { get; internal set; }
    /// <summary>Bumped by <see cref="Play"/> so the backend restarts the clip.</summary>
    public int PlayRequest { get; private set; }

    protected internal override void Awake()
    {
        if (PlayOnAwake && Clip != null) Play();
    }

    public void Play() { IsPlaying = Clip != null; PlayRequest++; }
    public void Stop() => IsPlaying = false;
    public void PlayOneShot(AudioClip clip) => oneShots.Add(clip);

    /// <summary>Takes the one-shot clips asked for since the last call (backend).</summary>
    public List<AudioClip> TakeOneShots()
    {
        var list = new List<AudioClip>(oneShots);
        oneShots.Clear();
        return list;
    }

    /// <summary>Called by the backend when a non-looping clip ran out.</summary>
    public void MarkFinished() => IsPlaying = false;
}
