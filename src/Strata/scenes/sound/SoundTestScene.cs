using Strata.Platform;

namespace Strata.Scenes.Sound;

/// <summary>
/// "SoundTest": plays every sound of the game once, one after another, through whatever audio
/// the host has, writing each to the log and the screen; then the program quits. For checking
/// a sound device (or the silent stand-in) end to end.
/// </summary>
public static class SoundTestScene
{
    public const string Name = "SoundTest";

    public static void Build()
    {
        ShowcaseCube.CreateCamera(new Rgba(0.16f, 0.2f, 0.26f));
        var canvas = UiFactory.CreateCanvas("Sound Test Canvas");
        var label = UiFactory.CreateText(canvas.Transform, "Now Playing", Vec2.zero, new Vec2(1600, 400), "", 56);
        var o = new SceneObject("Sound Test");
        o.AddComponent<AudioSource>();
        o.AddComponent<SoundCheck>().label = label;
    }
}

/// <summary>Plays the catalog's clips in turn on its own source, each to its end.</summary>
public sealed class SoundCheck : Component
{
    public Text? label;
    /// <summary>Quit the program when every clip has played.</summary>
    public bool quitWhenDone = true;
    /// <summary>How long the music (the last clip) plays before the check ends; all of it is over a minute.</summary>
    public float musicSeconds = 2f;

    AudioSource source = null!;
    int next;
    float musicLeft;

    /// <summary>Clips played to their end (or, for the music, for <see cref="musicSeconds"/>).</summary>
    public int Played { get; private set; }

    protected internal override void Start()
    {
        source = GetComponent<AudioSource>()!;
        PlayNext();
    }

    protected internal override void Update()
    {
        if (next > GameSounds.All.Count) return;
        bool done = source.Loop ? (musicLeft -= Time.DeltaTime) <= 0f : !source.IsPlaying;
        if (!done) return;
        Played++;
        Log.Info($"sound test: played '{source.Clip!.Name}' ({source.Clip.Length:0.00} s)");
        PlayNext();
    }

    void PlayNext()
    {
        var clips = GameSounds.All;
        if (next == clips.Count)
        {
            next++;
            source.Stop();
            Log.Info($"sound test: all {Played} sounds played");
            if (label != null) label.Value = $"all {Played} sounds played";
            if (quitWhenDone) Engine.Current.Quit();
            return;
        }
        var clip = clips[next++];
        // The music loops as in the game; everything else plays once.
        source.Loop = clip == GameSounds.Music;
        musicLeft = musicSeconds;
        source.Clip = clip;
        source.Play();
        if (label != null) label.Value = $"playing {clip.Name} ({next} of {clips.Count})";
    }
}
