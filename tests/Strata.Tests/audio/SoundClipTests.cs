using Strata.Platform;
using Strata.Scenes.Sound;

namespace Strata.Tests.Audio;

/// <summary>The made sounds measured as a sound tool would: length, range, offset, ends and loop seams.</summary>
public class SoundClipTests
{
    static AudioClip Clip(string name) => GameSounds.All.Single(c => c.Name == name);

    public static TheoryData<string> Every => new(GameSounds.All.Select(c => c.Name));

    /// <summary>Effects in seconds: each short, the click shortest of all.</summary>
    public static TheoryData<string, float, float> EffectLengths => new()
    {
        { "break", 0.2f, 0.8f },
        { "place", 0.1f, 0.4f },
        { "chest", 0.3f, 1.2f },
        { "furnace", 0.3f, 1.2f },
        { "crafting-table", 0.2f, 1.0f },
        { "click", 0.01f, 0.1f },
        { "footsteps", 0.6f, 1.5f },
    };

    [Theory]
    [MemberData(nameof(EffectLengths))]
    public void Effects_are_short(string name, float min, float max)
    {
        var clip = Clip(name);
        Assert.InRange(clip.Length, min, max);
    }

    [Fact]
    public void The_music_lasts_more_than_a_minute() => Assert.True(GameSounds.Music.Length >= 60f, $"{GameSounds.Music.Length} s");

    [Fact]
    public void The_catalog_names_the_clips_the_game_plays()
    {
        var named = new[] { GameSounds.Break, GameSounds.Place, GameSounds.Chest, GameSounds.Furnace, GameSounds.CraftingTable, GameSounds.Click, GameSounds.Footsteps, GameSounds.Music };
        Assert.Equal(named, GameSounds.All);
        Assert.Equal(named.Length, named.Select(c => c.Name).Distinct().Count());
        // Made once: asking again gives the same clip, not a new one.
        Assert.Same(GameSounds.Break, GameSounds.Break);
    }

    [Theory]
    [MemberData(nameof(Every))]
    public void Samples_are_loud_enough_and_never_clip(string name)
    {
        var s = Clip(name).Samples;
        Assert.All(s, v => Assert.True(float.IsFinite(v)));
        float peak = s.Max(MathF.Abs);
        // Headroom below full scale, so 16-bit output never holds a sample at its end.
        Assert.InRange(peak, 0.3f, 0.95f);
        Assert.All(s, v => Assert.InRange(WavFile.ToPcm16(v), -32766, 32766));
    }

    [Theory]
    [MemberData(nameof(Every))]
    public void No_offset_from_zero(string name)
    {
        var s = Clip(name).Samples;
        double mean = s.Average(v => (double)v);
        Assert.True(Math.Abs(mean) < 1e-3, $"mean {mean}");
        // Nor in any half: an offset that cancels out across the clip is still a thump.
        int half = s.Length / 2;
        Assert.True(Math.Abs(s.Take(half).Average(v => (double)v)) < 0.02);
        Assert.True(Math.Abs(s.Skip(half).Average(v => (double)v)) < 0.02);
    }

    [Theory]
    [InlineData("break")]
    [InlineData("place")]
    [InlineData("chest")]
    [InlineData("furnace")]
    [InlineData("crafting-table")]
    [InlineData("click")]
    [InlineData("footsteps")]
    public void Effects_start_and_stop_on_silence(string name)
    {
        var s = Clip(name).Samples;
        Assert.True(MathF.Abs(s[0]) < 0.01f, $"first sample {s[0]}");
        Assert.True(MathF.Abs(s[^1]) < 0.01f, $"last sample {s[^1]}");
    }

    /// <summary>A tone stopped in the middle of a wave: looped, it clicks. The seam check must see it.</summary>
    static float[] CutSine()
    {
        var s = new float[2000];
        for (int i = 0; i < s.Length; i++) s[i] = 0.6f * MathF.Sin(2 * MathF.PI * 440f * i / 22050f);
        return s;
    }

    /// <summary>
    /// How much bigger the step from the last sample to the first is than the biggest step
    /// inside the clip, in value and in slope; 1 or less means the loop is as smooth as the clip.
    /// </summary>
    static double SeamRatio(float[] s)
    {
        double maxStep = 0, maxBend = 0;
        for (int i = 1; i < s.Length; i++) maxStep = Math.Max(maxStep, Math.Abs(s[i] - s[i - 1]));
        for (int i = 2; i < s.Length; i++) maxBend = Math.Max(maxBend, Math.Abs(s[i] - 2 * s[i - 1] + s[i - 2]));
        double step = Math.Abs(s[0] - s[^1]);
        double bend = Math.Max(Math.Abs(s[0] - 2 * s[^1] + s[^2]), Math.Abs(s[1] - 2 * s[0] + s[^1]));
        return Math.Max(step / maxStep, bend / maxBend);
    }

    [Theory]
    [InlineData("music")]
    [InlineData("footsteps")]
    public void Looping_clips_join_without_a_click(string name) =>
        Assert.True(SeamRatio(Clip(name).Samples) <= 1.0, $"seam {SeamRatio(Clip(name).Samples):0.00} × the largest step inside");

    [Fact]
    public void The_seam_check_hears_a_tone_cut_mid_wave() => Assert.True(SeamRatio(CutSine()) > 2.0);

    [Fact]
    public void Sounds_are_the_same_on_every_run()
    {
        Assert.Equal(EffectSounds.BlockBroken(), GameSounds.Break.Samples);
        Assert.Equal(EffectSounds.ChestOpened(), GameSounds.Chest.Samples);
        Assert.Equal(EffectSounds.Footsteps(), GameSounds.Footsteps.Samples);
        // The music is written by several threads at once; who finishes first must not matter.
        Assert.Equal(MusicComposer.Compose(), GameSounds.Music.Samples);
    }

    [Fact]
    public void The_music_is_a_tune_of_several_voices_not_one_tone()
    {
        var score = MusicComposer.Score();
        Assert.True(score.Select(n => n.Tone).Distinct().Count() >= 3, "fewer than three voices");
        Assert.True(score.Select(n => n.Number).Distinct().Count() >= 12, "fewer than twelve pitches");
        // Every second of it sounds: the loop never drops out to silence.
        var s = GameSounds.Music.Samples;
        int rate = GameSounds.Music.SampleRate;
        for (int from = 0; from + rate <= s.Length; from += rate)
        {
            double rms = Math.Sqrt(s.AsSpan(from, rate).ToArray().Average(v => (double)v * v));
            Assert.True(rms > 0.02, $"second {from / rate} is nearly silent (rms {rms:0.000})");
        }
    }

    [Fact]
    public void Footsteps_hold_two_steps_per_turn()
    {
        var clip = GameSounds.Footsteps;
        int window = clip.SampleRate / 100;
        var loudness = new List<double>();
        for (int from = 0; from + window <= clip.Samples.Length; from += window)
            loudness.Add(Math.Sqrt(clip.Samples.AsSpan(from, window).ToArray().Average(v => (double)v * v)));
        double loudest = loudness.Max();
        int onsets = 0;
        bool above = false;
        foreach (double l in loudness)
        {
            if (!above && l > 0.3 * loudest) onsets++;
            above = l > 0.1 * loudest;
        }
        Assert.Equal(2, onsets);
    }
}
