using System.Runtime.InteropServices;
using Raylib_cs;
using Strata.Platform;

namespace Strata.Desktop;

/// <summary>
/// Plays the game's audio sources through the sound device. <see cref="AudioPlayback"/> decides
/// what plays; this turns its decisions into raylib voices: a looping source streams its clip
/// (so the loop has no gap), any other source and each one-shot plays a sound alias of its clip.
/// </summary>
public sealed unsafe class AudioBackend : IAudioBackend, IAudioOutput
{
    // Samples per stream buffer: a third of a second at 22 kHz rides out a slow frame.
    const int StreamBufferFrames = 8192;

    sealed class Voice
    {
        public Sound Sound;
        public Music Music;
        public byte* Wav;
        public bool Streamed;
        public bool Loop;
    }

    readonly AudioPlayback playback;
    readonly Dictionary<AudioClip, Sound> sounds = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<AudioSource, Voice> voices = new(ReferenceEqualityComparer.Instance);
    readonly List<Sound> oneShots = new();

    public bool Available => true;

    AudioBackend() => playback = new AudioPlayback(this);

    /// <summary>The device's backend, or the silent one (with one log line) when there is no device.</summary>
    public static IAudioBackend Open(AudioListenerState listener)
    {
        if (NoDeviceOnThisMachine()) return Silent(listener, "no sound device on this machine");
        try
        {
            // The device may open beside the window, before the window's own setting: raylib's
            // lines about the device stay out of the terminal either way.
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady()) return Silent(listener, "the sound device could not be opened");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return Silent(listener, $"the sound library is missing ({e.Message})");
        }
        Raylib.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
        listener.DeviceAvailable = true;
        Log.Info("audio: playing through the sound device");
        return new AudioBackend();
    }

    static SilentAudio Silent(AudioListenerState listener, string why)
    {
        Log.Warn($"audio: {why}; the game runs silent");
        return new SilentAudio(listener);
    }

    /// <summary>
    /// On Linux, no sound card, no sound server and no sound configuration of one's own means no
    /// device: skip the probe, whose failure the sound libraries report in dozens of lines.
    /// </summary>
    public static bool NoDeviceOnThisMachine()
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

    public void Update(Engine engine, float deltaSeconds) => playback.Update(engine, deltaSeconds);

    void IAudioOutput.SetMasterVolume(float volume) => Raylib.SetMasterVolume(volume);

    void IAudioOutput.Start(AudioSource source, AudioClip clip, bool loop, float volume)
    {
        Release(source);
        var voice = new Voice { Loop = loop };
        if (loop && TryStream(voice, clip))
        {
            Raylib.SetMusicVolume(voice.Music, volume);
            Raylib.PlayMusicStream(voice.Music);
        }
        else
        {
            voice.Sound = Raylib.LoadSoundAlias(SoundOf(clip));
            Raylib.SetSoundVolume(voice.Sound, volume);
            Raylib.PlaySound(voice.Sound);
        }
        voices[source] = voice;
    }

    /// <summary>Streams the clip with the device looping it, so the loop has no gap; false when the stream cannot be made.</summary>
    static bool TryStream(Voice voice, AudioClip clip)
    {
        // The stream reads the WAV bytes in place for as long as it plays.
        var wav = WavFile.Encode(clip);
        voice.Wav = (byte*)NativeMemory.Alloc((nuint)wav.Length);
        wav.CopyTo(new Span<byte>(voice.Wav, wav.Length));
        sbyte* type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'w', (sbyte)'a', (sbyte)'v', 0 };
        voice.Music = Raylib.LoadMusicStreamFromMemory(type, voice.Wav, wav.Length);
        if (!Raylib.IsMusicValid(voice.Music))
        {
            NativeMemory.Free(voice.Wav);
            voice.Wav = null;
            Log.Warn($"audio: cannot stream '{clip.Name}'; it loops as a sound, with a short gap");
            return false;
        }
        voice.Music.Looping = true;
        voice.Streamed = true;
        return true;
    }

    void IAudioOutput.SetVolume(AudioSource source, float volume)
    {
        if (!voices.TryGetValue(source, out var voice)) return;
        if (voice.Streamed) Raylib.SetMusicVolume(voice.Music, volume);
        else Raylib.SetSoundVolume(voice.Sound, volume);
    }

    void IAudioOutput.SetLoop(AudioSource source, bool loop)
    {
        if (!voices.TryGetValue(source, out var voice)) return;
        voice.Loop = loop;
        if (voice.Streamed) voice.Music.Looping = loop;
    }

    void IAudioOutput.Stop(AudioSource source) => Release(source);

    void IAudioOutput.PlayOneShot(AudioClip clip, float volume)
    {
        var sound = Raylib.LoadSoundAlias(SoundOf(clip));
        Raylib.SetSoundVolume(sound, volume);
        Raylib.PlaySound(sound);
        oneShots.Add(sound);
    }

    void IAudioOutput.EndFrame()
    {
        foreach (var voice in voices.Values)
        {
            if (voice.Streamed) Raylib.UpdateMusicStream(voice.Music);
            else if (voice.Loop && !Raylib.IsSoundPlaying(voice.Sound)) Raylib.PlaySound(voice.Sound);
        }
        for (int i = oneShots.Count - 1; i >= 0; i--)
            if (!Raylib.IsSoundPlaying(oneShots[i])) { Raylib.UnloadSoundAlias(oneShots[i]); oneShots.RemoveAt(i); }
    }

    void Release(AudioSource source)
    {
        if (!voices.Remove(source, out var voice)) return;
        if (voice.Streamed)
        {
            Raylib.StopMusicStream(voice.Music);
            Raylib.UnloadMusicStream(voice.Music);
            NativeMemory.Free(voice.Wav);
        }
        else
        {
            Raylib.StopSound(voice.Sound);
            Raylib.UnloadSoundAlias(voice.Sound);
        }
    }

    /// <summary>The raylib sound holding a clip's samples as 16-bit mono PCM, made once per clip.</summary>
    Sound SoundOf(AudioClip clip)
    {
        if (sounds.TryGetValue(clip, out var sound)) return sound;
        var pcm = new short[Math.Max(1, clip.Samples.Length)];
        for (int i = 0; i < clip.Samples.Length; i++) pcm[i] = WavFile.ToPcm16(clip.Samples[i]);
        fixed (short* data = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)Math.Max(1, clip.SampleRate), SampleSize = 16, Channels = 1, Data = data };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        sounds[clip] = sound;
        return sound;
    }

    public void Dispose()
    {
        foreach (var source in voices.Keys.ToList()) Release(source);
        foreach (var s in oneShots) { Raylib.StopSound(s); Raylib.UnloadSoundAlias(s); }
        foreach (var s in sounds.Values) Raylib.UnloadSound(s);
        oneShots.Clear(); sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
