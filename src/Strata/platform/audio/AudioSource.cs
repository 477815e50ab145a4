namespace Strata.Platform;

/// <summary>
/// Plays clips. The game sets clip, volume and loop and asks to play; the host's audio backend
/// takes the requests each frame, plays them (or keeps their time silently) and reports back
/// whether the clip still plays.
/// </summary>
public sealed class AudioSource : Component
{
    float volume = 1f;
    bool playOnLoadDone;
    readonly List<AudioClip> oneShots = new();

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    /// <summary>Play the clip when the source first runs in its scene (and when enabled again).</summary>
    public bool PlayOnAwake { get; set; }
    /// <summary>Music rather than an effect: the player's music volume applies to it instead of the effects volume.</summary>
    public bool IsMusic { get; set; }
    /// <summary>Clamped to 0 … 1.</summary>
    public float Volume { get => volume; set => volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); }
    /// <summary>True from <see cref="Play"/> until the clip ran out (never, while looping) or <see cref="Stop"/>.</summary>
    public bool IsPlaying { get; private set; }
    /// <summary>Seconds into the clip, as the backend last reported.</summary>
    public float Time { get; private set; }
    /// <summary>One-shots of this source still sounding, as the backend last reported.</summary>
    public int OneShotsPlaying { get; private set; }
    /// <summary>Bumped by <see cref="Play"/> so the backend restarts the clip.</summary>
    public int PlayRequest { get; private set; }

    // Scene content sets clip and play-on-load after adding the source, so the flag is read when
    // the source starts rather than the moment it is created.
    protected internal override void Start()
    {
        playOnLoadDone = true;
        if (PlayOnAwake && Clip != null && !IsPlaying) Play();
    }

    protected internal override void OnEnable()
    {
        if (playOnLoadDone && PlayOnAwake && Clip != null && !IsPlaying) Play();
    }

    public void Play() { IsPlaying = Clip != null; PlayRequest++; }
    public void Stop() => IsPlaying = false;

    /// <summary>Plays a clip once over whatever the source plays, at the source's volume.</summary>
    public void PlayOneShot(AudioClip? clip)
    {
        if (clip != null) oneShots.Add(clip);
    }

    /// <summary>Moves the one-shots asked for since the last call into <paramref name="into"/> (backend).</summary>
    internal void DrainOneShots(List<AudioClip> into)
    {
        into.AddRange(oneShots);
        oneShots.Clear();
    }

    internal void MarkFinished() => IsPlaying = false;

    internal void ReportPlayback(float time, int oneShotsPlaying)
    {
        Time = time;
        OneShotsPlaying = oneShotsPlaying;
    }
}
