/*
 * Checks that the game runs with or without a sound device, first by opening the audio backend
 * directly, then by running the desktop program for 90 frames and reading its log. Both tests ask
 * AudioBackend.NoDeviceOnThisMachine which outcome to expect, so the strict checks for the silent
 * backend apply only where there is no device.
 */
using Strata.Desktop;
using Strata.Platform;
using Strata.Tests.Platform;

namespace Strata.Tests.Audio;

/// <summary>This machine and CI have no sound card: the game must run silent, with one line saying so.</summary>
public class NoSoundDeviceTests
{
    [Fact]
    public void Without_a_device_the_desktop_gets_the_silent_backend_and_one_log_line()
    {
        using var fixture = new EngineFixture();
        var listener = fixture.Engine.Audio;
        using var audio = AudioBackend.Open(listener);
        // Holds for either backend: the listener must report the same availability as the backend
        // opened for it.
        Assert.Equal(audio.Available, listener.DeviceAvailable);
        var lines = Log.Recent().Where(l => l.Contains("audio:")).ToList();
        if (AudioBackend.NoDeviceOnThisMachine())
        {
            Assert.IsType<SilentAudio>(audio);
            Assert.Single(lines);
            Assert.Contains("runs silent", lines[0]);
        }
        else Assert.True(audio.Available || lines.Count == 1);
    }

    [DisplayFact]
    public void The_window_runs_the_title_with_music_silently_and_says_so_once()
    {
        using var temp = new TempFolder();
        var run = DesktopProgram.Run(["--windowed", "--frames", "90", "--data-dir", temp.Path]);
        // Checked before the log is read, so a failed run shows its report.
        Assert.True(run.ExitCode == 0, run.Report);
        var log = File.ReadAllLines(temp.File("strata.log"));
        Assert.Contains(log, l => l.Contains("sounds made in"));
        var audio = log.Where(l => l.Contains("audio:")).ToList();
        if (AudioBackend.NoDeviceOnThisMachine())
        {
            Assert.Single(audio);
            Assert.Contains("runs silent", audio[0]);
        }
        Assert.DoesNotContain(log, l => l.Contains("[error]"));
    }
}
