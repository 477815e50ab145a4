using Raylib_cs;
using Strata.Platform;

namespace Strata.Desktop;

/// <summary>
/// Plays the game's audio sources through raylib sounds made from their PCM clips. Each source
/// gets its own voice (a sound alias) so sources sharing a clip play independently; one-shots
/// get a voice each that is released when it has finished. Without an audio device it does
/// nothing and the game runs silent.
/// </summary>
public sealed class AudioBackend : IDisposable
{
    sealed class Voice
    {
        public required AudioClip Clip;
        public required Sound Sound;
        public int PlayRequest;
        public bool Started;
    }

    readonly Dictionary<AudioClip, Sound> clips = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<AudioSource, Voice> voices = new(ReferenceEqualityComparer.Instance);
    readonly List<Sound> oneShots = new();
    readonly HashSet<AudioSource> live = new(ReferenceEqualityComparer.Instance);
    // Kept between frames so the per-frame walk allocates nothing.
    readonly List<AudioSource> sources = new();
    readonly List<(AudioSource source, Voice voice)> gone = new();
    public bool Available { get; }

    public AudioBackend(AudioListenerState listener)
    {
        if (NoDeviceOnThisMachine()) Available = false;
        else
        {
            Raylib.InitAudioDevice();
            Available = Raylib.IsAudioDeviceReady();
        }
        listener.DeviceAvailable = Available;
        if (!Available) Log.Warn("audio: no audio device found; the game runs silent");
    }

    /// <summary>
    /// On Linux, no sound card, no sound server and no sound configuration of one's own means no
    /// device: skip the probe, whose failure the sound libraries report in dozens of lines.
    /// </summary>
    static bool NoDeviceOnThisMachine()
    {
        if (!OperatingSystem.IsLinux()) return false;
        if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*").Any()) return false;
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (File.Exists("/etc/asound.conf") || (home.Length > 0 && File.Exists(Path.Combine(home, ".asoundrc")))) return false;
        string? runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return false;
        if (!string.IsNullOrEmpty(runtime) &&
            (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")))) return false;
        return true;
    }

    /// <summary>Starts, stops and mixes sounds as the sources ask; called once per frame after the updates.</summary>
    public void Update(Engine engine)
    {
        if (!Available) return;
        Raylib.SetMasterVolume(Math.Clamp(engine.Audio.MasterVolume, 0f, 1f));
        live.Clear();
        engine.FindObjectsOfType(sources);
        foreach (var source in sources)
        {
            live.Add(source);
            foreach (var clip in source.TakeOneShots()) PlayOneShot(clip, source.Volume);
            UpdateSource(source);
        }
        gone.Clear();
        foreach (var (source, voice) in voices)
            if (!live.Contains(source)) gone.Add((source, voice));
        foreach (var (source, voice) in gone)
        {
            // A disabled or destroyed source falls silent.
            Raylib.StopSound(voice.Sound);
            Raylib.UnloadSoundAlias(voice.Sound);
            voices.Remove(source);
            source.MarkFinished();
        }
        for (int i = oneShots.Count - 1; i >= 0; i--)
            if (!Raylib.IsSoundPlaying(oneShots[i])) { Raylib.UnloadSoundAlias(oneShots[i]); oneShots.RemoveAt(i); }
    }

    void UpdateSource(AudioSource source)
    {
        if (source.Clip == null)
        {
            if (voices.Remove(source, out var old)) { Raylib.StopSound(old.Sound); Raylib.UnloadSoundAlias(old.Sound); }
            return;
        }
        if (!voices.TryGetValue(source, out var voice) || voice.Clip != source.Clip)
        {
            if (voice != null) { Raylib.StopSound(voice.Sound); Raylib.UnloadSoundAlias(voice.Sound); }
            // A fresh voice plays a clip that was asked for before the voice existed.
            voice = new Voice { Clip = source.Clip, Sound = Raylib.LoadSoundAlias(SoundOf(source.Clip)), PlayRequest = source.IsPlaying ? -1 : source.PlayRequest };
            voices[source] = voice;
        }
        Raylib.SetSoundVolume(voice.Sound, source.Volume);
        if (voice.PlayRequest != source.PlayRequest)
        {
            voice.PlayRequest = source.PlayRequest;
            if (source.IsPlaying) { Raylib.PlaySound(voice.Sound); voice.Started = true; }
        }
        bool sounding = Raylib.IsSoundPlaying(voice.Sound);
        if (!source.IsPlaying && sounding) Raylib.StopSound(voice.Sound);
        else if (source.IsPlaying && voice.Started && !sounding)
        {
            if (source.Loop) Raylib.PlaySound(voice.Sound);
            else { voice.Started = false; source.MarkFinished(); }
        }
    }

    void PlayOneShot(AudioClip clip, float volume)
    {
        var sound = Raylib.LoadSoundAlias(SoundOf(clip));
        Raylib.SetSoundVolume(sound, volume);
        Raylib.PlaySound(sound);
        oneShots.Add(sound);
    }

    /// <summary>The raylib sound holding a clip's samples as 16-bit mono PCM, made once per clip.</summary>
    unsafe Sound SoundOf(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var sound)) return sound;
        var pcm = new short[Math.Max(1, clip.Samples.Length)];
        for (int i = 0; i < clip.Samples.Length; i++)
            pcm[i] = (short)Math.Clamp((int)MathF.Round(clip.Samples[i] * short.MaxValue), short.MinValue, short.MaxValue);
        fixed (short* data = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)Math.Max(1, clip.SampleRate), SampleSize = 16, Channels = 1, Data = data };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        clips[clip] = sound;
        return sound;
    }

    public void Dispose()
    {
        if (!Available) return;
        foreach (var v in voices.Values) { Raylib.StopSound(v.Sound); Raylib.UnloadSoundAlias(v.Sound); }
        foreach (var s in oneShots) { Raylib.StopSound(s); Raylib.UnloadSoundAlias(s); }
        foreach (var s in clips.Values) Raylib.UnloadSound(s);
        voices.Clear(); oneShots.Clear(); clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
