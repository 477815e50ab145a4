namespace Strata.Platform;

/// <summary>
/// The playing state of every audio source, kept by the clock rather than by a device: a clip
/// starts when its source asks, advances by frame time, wraps when it loops and ends after its
/// length when it does not; one-shots end after their own length. Hosts with a device pass the
/// decisions on to it, so the game's view of what plays is the same with sound and without.
/// </summary>
public sealed class AudioPlayback : IDebugLineSource
{
    sealed class Voice
    {
        public AudioClip? Clip;
        public int PlayRequest;
        public bool Sounding;
        public bool Loop;
        public float Volume = -1f;
        public float Elapsed;
        // Seconds left of each one-shot this source started.
        public readonly List<float> OneShots = new();
        // One-shots asked for and not started yet.
        public readonly List<AudioClip> WaitingShots = new();
    }

    readonly IAudioOutput? output;
    readonly Dictionary<AudioSource, Voice> voices = new(ReferenceEqualityComparer.Instance);
    // Kept between frames so the per-frame walk allocates nothing once warm.
    readonly List<AudioSource> sources = new();
    readonly List<AudioSource> gone = new();
    readonly HashSet<AudioSource> live = new(ReferenceEqualityComparer.Instance);

    Engine? debugEngine;
    // The player's master gains of this frame, over each source's own volume.
    float musicGain = 1f, effectsGain = 1f;

    public AudioPlayback(IAudioOutput? output) => this.output = output;

    /// <summary>Sources this playback currently follows (live sources with a voice).</summary>
    public int VoiceCount => voices.Count;

    public void Update(Engine engine, float deltaSeconds)
    {
        float dt = Math.Max(0f, deltaSeconds);
        output?.SetMasterVolume(Math.Clamp(engine.Audio.MasterVolume, 0f, 1f));
        musicGain = AudioListenerState.Gain(engine.Audio.MusicGain);
        effectsGain = AudioListenerState.Gain(engine.Audio.EffectsGain);
        live.Clear();
        engine.FindObjectsOfType(sources);
        foreach (var source in sources)
        {
            live.Add(source);
            if (!voices.TryGetValue(source, out var voice)) voices[source] = voice = new Voice { PlayRequest = source.PlayRequest };
            Advance(source, voice, dt);
        }
        gone.Clear();
        foreach (var source in voices.Keys)
            if (!live.Contains(source)) gone.Add(source);
        foreach (var source in gone)
        {
            // A disabled or destroyed source falls silent; enabled again it starts over when asked.
            if (voices[source].Sounding) output?.Stop(source);
            voices.Remove(source);
            source.MarkFinished();
            source.ReportPlayback(0f, 0);
        }
        output?.EndFrame();
        ShowInOverlay(voices.Count > 0 ? engine : null);
    }

    /// <summary>Lines in the overlay only while there are sources to tell of.</summary>
    void ShowInOverlay(Engine? engine)
    {
        if (debugEngine == engine) return;
        debugEngine?.DebugLines.Remove(this);
        engine?.DebugLines.Add(this);
        debugEngine = engine;
    }

    void Advance(AudioSource source, Voice voice, float dt)
    {
        AdvanceOneShots(source, voice, dt);

        var clip = source.Clip;
        bool asked = voice.PlayRequest != source.PlayRequest;
        voice.PlayRequest = source.PlayRequest;
        if (clip == null || !source.IsPlaying)
        {
            if (voice.Sounding) { output?.Stop(source); voice.Sounding = false; }
            voice.Clip = clip;
            if (source.IsPlaying) source.MarkFinished();
            source.ReportPlayback(0f, voice.OneShots.Count);
            return;
        }
        if (asked || !voice.Sounding || voice.Clip != clip)
        {
            if (clip.SamplesPending)
            {
                // Its samples are still being made: it starts, from the beginning, in the first frame they are there.
                if (voice.Sounding) { output?.Stop(source); voice.Sounding = false; }
                voice.Clip = clip;
                source.ReportPlayback(0f, voice.OneShots.Count);
                return;
            }
            // A new request, or a new clip under a playing source, starts from the beginning.
            voice.Clip = clip;
            voice.Loop = source.Loop;
            voice.Volume = Heard(source);
            voice.Elapsed = 0f;
            voice.Sounding = true;
            output?.Start(source, clip, voice.Loop, voice.Volume);
        }
        else
        {
            float heard = Heard(source);
            if (voice.Volume != heard) { voice.Volume = heard; output?.SetVolume(source, voice.Volume); }
            if (voice.Loop != source.Loop) { voice.Loop = source.Loop; output?.SetLoop(source, voice.Loop); }
            voice.Elapsed += dt;
            float length = clip.Length;
            if (voice.Elapsed >= length)
            {
                if (voice.Loop && length > 0f) voice.Elapsed %= length;
                else
                {
                    // The device has played the last sample by now; nothing to cut off.
                    voice.Sounding = false;
                    voice.Elapsed = 0f;
                    source.MarkFinished();
                }
            }
        }
        source.ReportPlayback(voice.Elapsed, voice.OneShots.Count);
    }

    void AdvanceOneShots(AudioSource source, Voice voice, float dt)
    {
        var shots = voice.OneShots;
        for (int i = shots.Count - 1; i >= 0; i--)
        {
            shots[i] -= dt;
            if (shots[i] <= 0f) shots.RemoveAt(i);
        }
        source.DrainOneShots(voice.WaitingShots);
        // In the order asked; one whose samples a worker is still making waits for them, and the ones after it too.
        int started = 0;
        foreach (var clip in voice.WaitingShots)
        {
            if (clip.SamplesPending) break;
            started++;
            if (clip.Samples.Length == 0) continue;
            shots.Add(clip.Length);
            output?.PlayOneShot(clip, Heard(source));
        }
        voice.WaitingShots.RemoveRange(0, started);
    }

    /// <summary>The volume the device plays a source at: its own volume times the player's gain for its kind.</summary>
    float Heard(AudioSource source) => source.Volume * (source.IsMusic ? musicGain : effectsGain);

    /// <summary>F3: whether sound is heard, and what plays where in its clip.</summary>
    public void AddDebugLines(List<string> lines)
    {
        int shots = 0;
        var playing = new List<string>();
        foreach (var voice in voices.Values)
        {
            shots += voice.OneShots.Count;
            if (voice.Sounding && voice.Clip is { } clip)
                playing.Add($"{clip.Name} {voice.Elapsed:0.0}s vol {voice.Volume:0.00}");
        }
        string mode = output != null ? "sound device" : "silent";
        playing.Add($"one-shots {shots}");
        lines.Add($"audio: {mode}; " + string.Join("; ", playing));
    }
}
