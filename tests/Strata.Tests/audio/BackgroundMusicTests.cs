/*
 * Checks how a BackgroundMusic component drives the AudioSource on the same scene object: what the
 * source takes from it at the first frame, what it takes again on later frames, and what happens
 * when there is no source. MusicObject builds the pair inside an open EngineFixture and the tests
 * step the frames themselves, so an assertion made before the first Frame call sees the components
 * as they were created. The last test instead starts a whole scene in a HeadlessGame and looks the
 * music object up by its name.
 */
using Strata.Menus;
using Strata.Platform;
using Strata.Scenes.Sound;
using Strata.Tests.Platform;
using Strata.Tests.Scenes;

namespace Strata.Tests.Audio;

public class BackgroundMusicTests
{
    /// <summary>
    /// 3000 samples at a rate of 1000 last three seconds.
    /// </summary>
    static readonly AudioClip Tune = new("tune", new float[3000], 1000);

    /// <summary>A music object as a scene would make it: the source first, the music beside it.</summary>
    static (BackgroundMusic music, AudioSource source) MusicObject(float? volume = null)
    {
        var o = new SceneObject("Music");
        var source = o.AddComponent<AudioSource>();
        var music = o.AddComponent<BackgroundMusic>();
        music.melody = Tune;
        // Null leaves the component's own default in place, which is how the 0.6 cases see it.
        if (volume is { } v) music.volume = v;
        return (music, source);
    }

    [Fact]
    public void A_new_component_plays_at_six_tenths()
    {
        using var fixture = new EngineFixture();
        var (music, _) = MusicObject();
        Assert.Equal(0.6f, music.volume);
        // The source is still unset because no frame has run; the component finds it during the
        // first one.
        Assert.Null(music.audioSource);
    }

    [Theory]
    [InlineData(null, 0.6f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1f, 1f)]
    public void At_start_the_source_loops_the_melody_at_the_music_volume(float? sceneVolume, float expected)
    {
        using var fixture = new EngineFixture();
        var (music, source) = MusicObject(sceneVolume);
        fixture.Frame();
        Assert.Same(source, music.audioSource);
        Assert.Same(Tune, source.Clip);
        Assert.True(source.Loop);
        Assert.True(source.PlayOnAwake);
        Assert.True(source.IsPlaying);
        Assert.Equal(expected, source.Volume);
    }

    [Theory]
    [InlineData(0.3f, 0.3f)]
    [InlineData(0.95f, 0.95f)]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    public void Each_frame_the_source_takes_the_music_volume(float set, float heard)
    {
        using var fixture = new EngineFixture();
        var (music, source) = MusicObject();
        fixture.Frame();
        // Set after the starting frame, so only a copy made on later frames can carry it over.
        // Values outside 0 to 1 reach the source held at the ends: 1.5 is heard as 1 and -0.2 as
        // 0.
        music.volume = set;
        fixture.Frame();
        Assert.Equal(heard, source.Volume);
        // Whoever else turns the source changes it for one frame only.
        source.Volume = 0.05f;
        fixture.Frame();
        Assert.Equal(heard, source.Volume);
    }

    [Fact]
    public void Without_a_source_beside_it_the_music_says_so_and_stays_quiet()
    {
        using var fixture = new EngineFixture();
        var music = new SceneObject("Lonely").AddComponent<BackgroundMusic>();
        music.melody = Tune;
        // Three frames against a single matching log line show that the message is not repeated
        // each frame.
        fixture.Frames(3);
        Assert.Null(music.audioSource);
        Assert.Single(Log.Recent(), l => l.Contains("BackgroundMusic on 'Lonely'") && l.Contains("no audio source"));
    }

    [Theory]
    [InlineData("MainMenu")]
    [InlineData("main")]
    public void The_title_and_game_scenes_loop_the_game_music(string scene)
    {
        using var game = new HeadlessGame("strata-music");
        game.Start(scene, frames: 3);
        var o = SceneObject.Find(SceneMusic.ObjectName);
        Assert.NotNull(o);
        var music = o.GetComponent<BackgroundMusic>()!;
        Assert.Same(GameSounds.Music, music.melody);
        Assert.NotNull(music.audioSource);
        Assert.True(music.audioSource.IsPlaying && music.audioSource.Loop);
        Assert.True(music.audioSource.Time > 0f, "the silent backend does not keep the music's time");
        Assert.Single(game.Engine.FindObjectsOfType<BackgroundMusic>());
    }
}
