/*
 * Tests the rules by which AudioPlayback starts, times, loops and ends sounds, without a sound
 * device. Step runs an engine frame and then updates the playback by the same time, so a Play call
 * takes effect at the next Step. The playback reports to RecordingOutput, which turns each call
 * into a line of text that the tests compare. Time is simulated, apart from the tests where a
 * worker makes the samples. Source state such as IsPlaying and Time is read back from the
 * AudioSource itself.
 */
using Strata.Platform;
using Strata.Tests.Platform;

namespace Strata.Tests.Audio;

/// <summary>What plays when, kept by the clock: the rules both the silent and the device backend follow.</summary>
public class AudioPlaybackTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the engine, the recorded calls
    /// and the playback start out fresh.
    /// </summary>
    readonly EngineFixture fixture = new();
    readonly RecordingOutput output = new();
    readonly AudioPlayback playback;

    public AudioPlaybackTests() => playback = new AudioPlayback(output);

    public void Dispose() => fixture.Dispose();

    /// <summary>A clip of the given length; what it holds does not matter to the clock.</summary>
    static AudioClip Clip(float seconds, string name = "clip") => new(name, new float[(int)MathF.Round(seconds * 1000)], 1000);

    /// <summary>
    /// The object's name ends up in the recorded lines, which is why expected strings contain
    /// "Speaker" unless a test picks another name.
    /// </summary>
    AudioSource Source(string name = "Speaker") => new SceneObject(name).AddComponent<AudioSource>();

    /// <summary>
    /// The engine goes first so that components have started, changed or been destroyed before the
    /// playback looks at them in the same step.
    /// </summary>
    void Step(float dt)
    {
        fixture.Engine.Frame(dt);
        playback.Update(fixture.Engine, dt);
    }

    /// <summary>Steps until <paramref name="done"/> holds; returns the seconds stepped.</summary>
    float StepUntil(Func<bool> done, float dt, float limit = 30f)
    {
        float t = 0;
        while (!done())
        {
            // Fails once the simulated time reaches the limit, so a sound that never ends breaks
            // the test and does not hang it.
            Assert.True(t < limit, "never happened");
            Step(dt);
            t += dt;
        }
        return t;
    }

    /// <summary>
    /// The rows include a step longer than the clip (0.05 s stepped by 0.1 s) and one that divides
    /// it evenly (1 s by 0.25 s), the cases where an end is easily missed or noticed a step late.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.02f)]
    [InlineData(0.5f, 1f / 60f)]
    [InlineData(0.05f, 0.1f)]
    [InlineData(1.0f, 0.25f)]
    public void A_clip_played_once_ends_after_its_length(float seconds, float dt)
    {
        var source = Source();
        source.Clip = Clip(seconds);
        Step(dt);
        source.Play();
        // This step starts the clip at time 0, so its length is counted from the next step on.
        Step(dt);
        Assert.True(source.IsPlaying);
        float heard = StepUntil(() => !source.IsPlaying, dt);
        // An end is noticed at a step, hence up to one dt late: the 0.05 s clip stepped by 0.1 s
        // is heard for 0.1 s. The small margin absorbs float rounding.
        Assert.InRange(heard, seconds - 1e-4f, seconds + dt + 1e-4f);
    }

    [Fact]
    public void One_shots_overlap_and_each_ends_after_its_own_length()
    {
        var source = Source();
        Step(0.02f);
        source.PlayOneShot(Clip(0.1f, "short"));
        source.PlayOneShot(Clip(0.3f, "long"));
        Step(0.02f);
        Assert.Equal(2, source.OneShotsPlaying);
        Assert.Equal(["short", "long"], output.Calls.Where(c => c.StartsWith("oneshot")).Select(c => c.Split(' ')[1]));
        float first = StepUntil(() => source.OneShotsPlaying < 2, 0.02f);
        Assert.Equal(1, source.OneShotsPlaying);
        // Adds the time already stepped, so both ends are measured from the same start.
        float second = first + StepUntil(() => source.OneShotsPlaying == 0, 0.02f);
        Assert.InRange(first, 0.1f - 1e-4f, 0.12f + 1e-4f);
        Assert.InRange(second, 0.3f - 1e-4f, 0.32f + 1e-4f);
        // One-shots are counted apart from the source's own clip, so they leave IsPlaying false.
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_looping_clip_plays_on_and_wraps_its_time()
    {
        var source = Source();
        source.Clip = Clip(0.25f);
        source.Loop = true;
        source.Play();
        float latest = 0;
        bool wrapped = false;
        // A hundred steps of 0.03 s make 3 s, nearly twelve passes of the 0.25 s clip.
        for (int i = 0; i < 100; i++)
        {
            Step(0.03f);
            Assert.True(source.IsPlaying);
            Assert.InRange(source.Time, 0f, 0.25f);
            // Time can fall below the previous reading only by going back to the start of the
            // clip.
            if (source.Time < latest) wrapped = true;
            latest = source.Time;
        }
        Assert.True(wrapped);
        // The device is told to loop once, at the start. Wrapping is kept by the clock alone and
        // must not start the sound again.
        Assert.Single(output.Calls, c => c.StartsWith("start"));
    }

    [Fact]
    public void Stop_silences_and_play_starts_again_from_the_beginning()
    {
        var source = Source();
        source.Clip = Clip(2f);
        source.Play();
        for (int i = 0; i < 10; i++) Step(0.05f);
        // The first of the ten steps starts the clip at 0 and the other nine add 0.05 s each, so
        // Time is about 0.45.
        Assert.True(source.Time > 0.4f);
        source.Stop();
        Step(0.05f);
        Assert.False(source.IsPlaying);
        Assert.Equal("stop Speaker", output.Calls[^1]);
        source.Play();
        Step(0.05f);
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        Assert.Equal(2, output.Calls.Count(c => c.StartsWith("start")));
    }

    [Fact]
    public void Play_while_playing_restarts_the_clip()
    {
        var source = Source();
        source.Clip = Clip(2f);
        source.Play();
        for (int i = 0; i < 10; i++) Step(0.05f);
        // No Stop in between: Play on a running clip has to put Time back from about 0.45 to 0 and
        // start the device a second time.
        source.Play();
        Step(0.05f);
        Assert.Equal(0f, source.Time);
        Assert.Equal(2, output.Calls.Count(c => c.StartsWith("start")));
    }

    [Theory]
    [InlineData("disabled")]
    [InlineData("destroyed")]
    [InlineData("object inactive")]
    public void A_source_that_goes_away_falls_silent(string how)
    {
        var source = Source();
        source.Clip = Clip(5f);
        // A looping clip cannot run out by itself, so the silence below has to come from the
        // source going away.
        source.Loop = true;
        source.Play();
        Step(0.02f);
        Assert.Equal(1, playback.VoiceCount);
        // The three ways reach the playback differently, through the component, its object's
        // destruction or its object's active state, yet each must free the voice and tell the
        // device to stop.
        switch (how)
        {
            case "disabled": source.Enabled = false; break;
            case "destroyed": SceneObject.Destroy(source.SceneObject); break;
            default: source.SceneObject.SetActive(false); break;
        }
        Step(0.02f);
        Assert.Equal(0, playback.VoiceCount);
        Assert.False(source.IsPlaying);
        Assert.Equal("stop Speaker", output.Calls[^1]);
    }

    [Fact]
    public void Play_on_load_set_after_adding_the_source_plays_when_the_scene_starts_and_when_enabled_again()
    {
        var source = Source();
        source.Clip = Clip(0.2f);
        // Set after AddComponent has returned, so the flag must be read when the scene starts and
        // not at the moment the component is added.
        source.PlayOnAwake = true;
        var quiet = Source("Quiet");
        quiet.Clip = Clip(0.2f);
        Step(0.02f);
        Assert.True(source.IsPlaying);
        Assert.False(quiet.IsPlaying);
        StepUntil(() => !source.IsPlaying, 0.02f);
        source.Enabled = false;
        Step(0.02f);
        source.Enabled = true;
        // Checked before another Step: enabling the source asks for playback at once.
        Assert.True(source.IsPlaying);
    }

    /// <summary>
    /// NaN has its own row because Math.Clamp hands NaN back unchanged, so a plain clamp would not
    /// yield the 0 expected here.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1f, 1f)]
    [InlineData(1.7f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(float.NegativeInfinity, 0f)]
    public void Volume_is_held_to_zero_to_one(float asked, float kept)
    {
        var source = Source();
        source.Volume = asked;
        Assert.Equal(kept, source.Volume);
    }

    [Fact]
    public void The_device_hears_of_volume_and_loop_changes_only_when_they_change()
    {
        var source = Source();
        source.Clip = Clip(1f);
        source.Volume = 0.5f;
        source.Play();
        Step(0.02f);
        Step(0.02f);
        source.Volume = 0.8f;
        Step(0.02f);
        Step(0.02f);
        source.Loop = true;
        Step(0.02f);
        source.PlayOneShot(Clip(0.1f, "tick"));
        Step(0.02f);
        // Comparing the whole list also proves the silence: the steps without a change added
        // nothing. The one-shot carries the source's volume at the time, 0.8.
        Assert.Equal(["start Speaker clip loop=False volume=0.5", "volume Speaker 0.8", "loop Speaker True", "oneshot tick 0.8"], output.Calls);
    }

    [Fact]
    public void Master_volume_reaches_the_device_held_to_zero_to_one()
    {
        fixture.Engine.Audio.MasterVolume = 3f;
        Step(0.02f);
        Assert.Equal(1f, output.Master);
    }

    [Fact]
    public void The_headless_host_is_silent_yet_ends_a_one_shot_after_its_length()
    {
        var host = new HeadlessHost(fixture.Engine);
        Assert.False(host.Audio.Available);
        Assert.False(fixture.Engine.Audio.DeviceAvailable);
        var source = Source();
        source.Clip = Clip(0.2f);
        source.Play();
        source.PlayOneShot(Clip(0.3f));
        host.Step();
        Assert.True(source.IsPlaying);
        Assert.Equal(1, source.OneShotsPlaying);
        // Starts at 1 to count the step taken above, the one in which both sounds start.
        int frames = 1;
        while (source.IsPlaying || source.OneShotsPlaying > 0) { host.Step(); frames++; Assert.True(frames < 100); }
        // The longer sound, 0.3 s, decides the end. Two frames of slack cover the frame that
        // starts it and the one that notices its end.
        Assert.InRange(frames * HeadlessHost.FrameDelta, 0.3f, 0.3f + 2 * HeadlessHost.FrameDelta);
    }

    [Fact]
    public void The_debug_overlay_tells_silent_from_heard_and_what_plays()
    {
        var source = Source();
        source.Clip = Clip(4f, "tune");
        source.Volume = 0.6f;
        source.Play();
        source.PlayOneShot(Clip(1f, "tick"));
        Step(0.5f);
        Step(0.5f);
        // A second playback over the same engine, with no output. It keeps its own clock and has
        // had a single update, so its line reads 0.0s where the first, after two steps, reads
        // 0.5s.
        var silent = new AudioPlayback(null);
        silent.Update(fixture.Engine, 0.5f);
        var lines = new List<string>();
        fixture.Engine.DebugLines.Collect(lines);
        Assert.Equal(2, lines.Count);
        Assert.Equal("audio: sound device; tune 0.5s vol 0.60; one-shots 1", lines[0]);
        Assert.StartsWith("audio: silent; tune 0.0s", lines[1]);

        // With no source left there is nothing to tell: the lines go.
        SceneObject.Destroy(source.SceneObject);
        // Both playbacks have to update after the source is gone, since each one withdraws its own
        // debug line.
        Step(0.5f);
        silent.Update(fixture.Engine, 0.5f);
        Assert.False(fixture.Engine.DebugLines.HasSources);
    }

    [Fact]
    public void The_players_music_and_effects_volumes_scale_what_the_device_plays_not_the_sources_own_volume()
    {
        var music = Source("Music");
        music.Clip = Clip(5f, "tune");
        music.IsMusic = true;
        music.Loop = true;
        music.Volume = 0.6f;
        var steps = Source("Steps");
        steps.Clip = Clip(5f, "steps");
        steps.Volume = 0.8f;
        fixture.Engine.Audio.MusicGain = 0.5f;
        fixture.Engine.Audio.EffectsGain = 0.25f;
        music.Play();
        steps.Play();
        steps.PlayOneShot(Clip(0.1f, "click"));
        Step(0.02f);
        // The device gets the source's volume times the player's gain: 0.6 × 0.5 = 0.3 for music,
        // and 0.8 × 0.25 = 0.2 for the effect and its one-shot.
        Assert.Contains("start Music tune loop=True volume=0.3", output.Calls);
        Assert.Contains("start Steps steps loop=False volume=0.2", output.Calls);
        Assert.Contains("oneshot click 0.2", output.Calls);

        // A change of the player's volume reaches the device at once; the sources keep their own.
        output.Calls.Clear();
        fixture.Engine.Audio.MusicGain = 0f;
        // A gain that is not a number must reach the device as volume 0, not as NaN.
        fixture.Engine.Audio.EffectsGain = float.NaN;
        Step(0.02f);
        Assert.Contains("volume Music 0", output.Calls);
        Assert.Contains("volume Steps 0", output.Calls);
        Assert.Equal((0.6f, 0.8f), (music.Volume, steps.Volume));
    }

    /// <summary>A clip of the given length whose samples a worker makes once <paramref name="release"/> is set.</summary>
    static AudioClip MadeOnWorker(float seconds, ManualResetEventSlim release, string name)
    {
        // The worker blocks until the test sets the event, so a test using this must set it or the
        // samples are never made.
        var clip = new AudioClip(name, () => { release.Wait(); return new float[(int)MathF.Round(seconds * 1000)]; }, 1000);
        clip.MakeOnWorker();
        return clip;
    }

    [Fact]
    public void A_clip_still_being_made_starts_when_its_samples_are_there_and_the_one_shots_asked_meanwhile_wait_in_order()
    {
        using var release = new ManualResetEventSlim();
        var tune = MadeOnWorker(0.2f, release, "tune");
        var knock = MadeOnWorker(0.05f, release, "knock");
        var music = Source("Music");
        music.Clip = tune;
        music.Play();
        music.PlayOneShot(knock);
        music.PlayOneShot(Clip(0.05f, "click"));
        // These five steps cover 0.1 s, twice the length of either one-shot. If waiting sounds
        // were already being timed, they would be over before they were heard.
        for (int i = 0; i < 5; i++) Step(0.02f);

        // Nothing reaches the device while the samples are made, not even the ready click asked after the knock.
        Assert.Empty(output.Calls.Where(c => c.StartsWith("start") || c.StartsWith("oneshot")));
        Assert.True(music.IsPlaying);
        Assert.Equal(0f, music.Time);

        release.Set();
        // The samples arrive in real time on another thread, so simulated steps cannot hurry them.
        // Stepping earlier could find one clip still pending and change the recorded order.
        SpinWait.SpinUntil(() => !tune.SamplesPending && !knock.SamplesPending, TimeSpan.FromSeconds(10));
        Step(0.02f);
        // The one-shots keep the order they were asked in, knock before click, and within the
        // frame they are reported ahead of the source's own clip.
        Assert.Equal(["oneshot knock 1", "oneshot click 1", "start Music tune loop=False volume=1"],
            output.Calls.Where(c => c.StartsWith("start") || c.StartsWith("oneshot")));
        // The clip is heard whole, from the frame it started.
        float heard = StepUntil(() => !music.IsPlaying, 0.02f);
        Assert.InRange(heard, 0.2f - 1e-4f, 0.22f + 1e-4f);
    }

    [Fact]
    public void A_clip_no_worker_makes_is_made_when_played_and_starts_in_that_frame()
    {
        var source = Source();
        // MakeOnWorker is not called, so no job exists to wait for and the playback has to have
        // the samples made itself.
        source.Clip = new AudioClip("late", () => new float[100], 1000);
        source.Play();
        Step(0.02f);
        Assert.Contains("start Speaker late loop=False volume=1", output.Calls);
    }

    /// <summary>Writes down what a sound device would be told.</summary>
    sealed class RecordingOutput : IAudioOutput
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// Begins outside the valid range of 0 to 1, so a test can tell a volume that was set from
        /// one that never arrived.
        /// </summary>
        public float Master = -1;

        public void SetMasterVolume(float volume) => Master = volume;
        /// <summary>
        /// The tests match these texts word for word or by their first word, so a change in wording
        /// or order here has to be carried into the expected strings.
        /// </summary>
        public void Start(AudioSource source, AudioClip clip, bool loop, float volume) => Calls.Add($"start {source.Name} {clip.Name} loop={loop} volume={volume}");
        public void SetVolume(AudioSource source, float volume) => Calls.Add($"volume {source.Name} {volume}");
        public void SetLoop(AudioSource source, bool loop) => Calls.Add($"loop {source.Name} {loop}");
        public void Stop(AudioSource source) => Calls.Add($"stop {source.Name}");
        public void PlayOneShot(AudioClip clip, float volume) => Calls.Add($"oneshot {clip.Name} {volume}");
        /// <summary>
        /// Records nothing, as a line per frame would break the tests that compare the whole list
        /// of calls.
        /// </summary>
        public void EndFrame() { }
    }
}
