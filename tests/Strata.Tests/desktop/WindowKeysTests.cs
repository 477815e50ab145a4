using Strata.Tests.Platform;

namespace Strata.Tests.Desktop;

/// <summary>F2 and F11 in the real window: the picture in the data folder and the choice in the options file.</summary>
public class WindowKeysTests
{
    [DisplayFact]
    public void F2_saves_what_the_window_shows_and_F11_flips_full_screen_and_stores_it()
    {
        using var temp = new TempFolder("strata-window-keys");
        string data = temp.File("data");
        File.WriteAllText(temp.File("keys.script"), string.Join('\n',
            "wait 10", "key tap F2", "wait 3", "key tap F2", "wait 3", "screenshot " + temp.File("drawn.png"),
            "key tap F11", "wait 10", "screenshot " + temp.File("full.png")));

        var run = DesktopProgram.Run(["--windowed", "--script", temp.File("keys.script"), "--data-dir", data]);
        Assert.True(run.ExitCode == 0, run.Report);

        // Two presses, two pictures, however close together, each the frame as drawn.
        string[] shots = Directory.GetFiles(Path.Combine(data, "screenshots"), "strata-*.png");
        Assert.Equal(2, shots.Length);
        var drawn = PngImage.Load(temp.File("drawn.png"));
        foreach (string shot in shots)
        {
            var png = PngImage.Load(shot);
            Assert.Equal((drawn.Width, drawn.Height), (png.Width, png.Height));
            Assert.Equal(255, png[png.Width / 2, png.Height / 2].a);
        }
        string log = File.ReadAllText(Path.Combine(data, "strata.log"));
        Assert.Contains("screenshot saved to " + Path.Combine(data, "screenshots"), log);

        Assert.Contains("\"fullScreen\":true", File.ReadAllText(Path.Combine(data, "options.json")));
        Assert.Contains("full screen", log);
    }
}
