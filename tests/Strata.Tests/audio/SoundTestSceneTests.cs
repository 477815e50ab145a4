/*
 * Plays the sound test scene in two ways. The headless test steps frames until the scene asks to
 * quit, then compares the simulated time with the summed clip lengths and the log with the
 * catalog's order. The other runs the desktop program against a null ALSA device and judges it by
 * exit code, log and standard output; its fact attribute skips it where there is no display or no
 * ALSA library.
 */
using Strata.Platform;
using Strata.Scenes.Sound;
using Strata.Tests.Platform;
using Strata.Tests.Scenes;

namespace Strata.Tests.Audio;

/// <summary>"SoundTest" plays every clip to its end through the host's audio, silent or heard.</summary>
public class SoundTestSceneTests
{
    [Fact]
    public void Headless_every_clip_plays_to_its_end_in_turn_and_the_run_quits()
    {
        using var game = new HeadlessGame("strata-soundtest");
        game.Start(SoundTestScene.Name);
        var check = game.Engine.FindObjectOfType<SoundCheck>()!;
        int frames = 1;
        // The limit turns a scene that never quits into a failure instead of an endless loop.
        while (!game.Engine.QuitRequested) { game.Step(); frames++; Assert.True(frames < 2000, "the sound test never ended"); }

        Assert.Equal(GameSounds.All.Count, check.Played);
        // The music counts with the scene's musicSeconds instead of its own length.
        float expected = GameSounds.All.Where(c => c != GameSounds.Music).Sum(c => c.Length) + check.musicSeconds;
        // Each clip ends within a frame or two of its length.
        Assert.InRange(frames * HeadlessHost.FrameDelta, expected, expected + 2 * GameSounds.All.Count * HeadlessHost.FrameDelta);
        var played = Log.Recent().Where(l => l.Contains("sound test: played")).ToList();
        // The first word opening with a quote is the clip's name, so this compares order as well
        // as content. A clip name containing a space would be cut short here and fail.
        Assert.Equal(GameSounds.All.Select(c => $"'{c.Name}'"), played.Select(l => l.Split(' ').First(w => w.StartsWith('\''))));
    }

    /// <summary>A machine whose sound library exists can be given a device that swallows the sound: ALSA's null output.</summary>
    public sealed class NullSoundDeviceFactAttribute : FactAttribute
    {
        public NullSoundDeviceFactAttribute()
        {
            // A non-null Skip makes xUnit report the test as skipped. In the second condition &&
            // binds first: it skips off Linux, or when both library paths are missing.
            if (!DisplayFactAttribute.HasDisplay) Skip = "no display";
            else if (!OperatingSystem.IsLinux() || !File.Exists("/lib/x86_64-linux-gnu/libasound.so.2") && !File.Exists("/usr/lib/x86_64-linux-gnu/libasound.so.2"))
                Skip = "no ALSA library to give the game a null sound device";
        }
    }

    [NullSoundDeviceFact]
    public void With_a_sound_device_every_clip_plays_through_the_device_backend()
    {
        using var temp = new TempFolder();
        string home = temp.File("home");
        Directory.CreateDirectory(home);
        // ALSA reads this file from HOME, so the default device becomes one that accepts sound and
        // discards it.
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default {\n  type null\n}\n");
        // The 5000 frames must be enough for the scene to finish, as the log is searched for its
        // closing line. The two null variables are ones through which a running sound server could
        // be found in place of the null device.
        var run = DesktopProgram.Run(["--windowed", "--scene", SoundTestScene.Name, "--frames", "5000", "--data-dir", temp.File("data")],
            new Dictionary<string, string?> { ["HOME"] = home, ["XDG_RUNTIME_DIR"] = null, ["PULSE_SERVER"] = null });
        Assert.True(run.ExitCode == 0, run.Report);
        var log = File.ReadAllLines(Path.Combine(temp.File("data"), "strata.log"));
        Assert.Contains(log, l => l.Contains("audio: playing through the sound device"));
        Assert.Contains(log, l => l.Contains($"sound test: all {GameSounds.All.Count} sounds played"));
        Assert.DoesNotContain(log, l => (l.Contains("[warn]") && l.Contains("audio")) || l.Contains("[error]"));
        // raylib's own complaints go to standard output.
        Assert.DoesNotContain("WARNING: AUDIO", run.Stdout);
        Assert.DoesNotContain("WARNING: STREAM", run.Stdout);
    }
}
