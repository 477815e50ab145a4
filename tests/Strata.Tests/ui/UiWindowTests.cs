using System.Diagnostics;
using Strata.Tests.Platform;

namespace Strata.Tests.UI;

/// <summary>The demo panel of the test scene in the real window: drawn, and answering real X input.</summary>
public class UiWindowTests
{
    // Where the demo's widgets land in a 1280 × 720 window (the canvas is scaled by 2/3).
    const int PanelX = 1240, PanelY = 680;
    const int ButtonX = 975, ButtonY = 100;
    const int CheckX = 949, CheckY = 210, CheckHalf = 12;
    const int PieX = 968, PieY = 533;

    static bool IsAccent((byte r, byte g, byte b, byte a) p) => p.b > 180 && p.b - p.r > 100;

    static int AccentPixels(PngImage png, int cx, int cy, int half)
    {
        int n = 0;
        for (int y = cy - half; y <= cy + half; y++)
            for (int x = cx - half; x <= cx + half; x++)
                if (IsAccent(png[x, y])) n++;
        return n;
    }

    static void AssertNear((int r, int g, int b) expected, (byte r, byte g, byte b, byte a) actual, int tolerance = 8) =>
        Assert.True(Math.Abs(expected.r - actual.r) <= tolerance && Math.Abs(expected.g - actual.g) <= tolerance && Math.Abs(expected.b - actual.b) <= tolerance,
            $"expected about {expected}, got ({actual.r}, {actual.g}, {actual.b})");

    [DisplayFact]
    public void The_test_scene_draws_the_demo_panel_with_its_widgets()
    {
        using var temp = new TempFolder();
        string shot = temp.File("ui.png");
        var run = DesktopProgram.Run(["--windowed", "--scene", "Test", "--frames", "30", "--screenshot", shot, "--data-dir", temp.File("data")]);
        Assert.True(run.ExitCode == 0, run.Report);
        var png = PngImage.Load(shot);

        AssertNear((26, 32, 45), png[PanelX, PanelY]);   // the translucent panel over the background
        AssertNear((217, 222, 232), png[ButtonX, ButtonY]); // the button face
        Assert.True(AccentPixels(png, CheckX, CheckY, CheckHalf) > 20, "no check mark in the toggle");
        Assert.True(AccentPixels(png, PieX, PieY, 30) > 300, "no radial fill drawn");
        int bright = 0;
        for (int y = 155; y < 178; y++)
            for (int x = 1020; x < 1115; x++)
                if (png[x, y].r > 200 && png[x, y].g > 200) bright++;
        Assert.True(bright > 60, $"the clicks label shows only {bright} bright pixels");
    }

    [XInputTheory]
    // How long the button stays down: a press across several frames, and xdotool's instant click
    // that goes down and up between two of the window's polls.
    [InlineData(150)]
    [InlineData(0)]
    public void A_real_click_on_the_toggle_clears_its_check_mark(int heldMs)
    {
        string xdotool = XInputFactAttribute.Xdotool!;
        using var temp = new TempFolder();
        string shot = temp.File("clicked.png");
        using var game = Start(["--windowed", "--scene", "Test", "--frames", "900", "--screenshot", shot, "--data-dir", temp.File("data")]);
        string window = WaitForFirstFrame(xdotool, game, Path.Combine(temp.File("data"), "strata.log"));

        Xdotool(xdotool, "mousemove", "--window", window, CheckX.ToString(), CheckY.ToString());
        Thread.Sleep(100);
        if (heldMs == 0) Xdotool(xdotool, "click", "1");
        else
        {
            Xdotool(xdotool, "mousedown", "1");
            Thread.Sleep(heldMs);
            Xdotool(xdotool, "mouseup", "1");
        }

        Assert.True(game.WaitForExit(120_000), "the game did not finish its frames");
        Assert.Equal(0, game.ExitCode);
        var png = PngImage.Load(shot);
        Assert.Equal(0, AccentPixels(png, CheckX, CheckY, CheckHalf));
        AssertNear((217, 222, 232), png[CheckX - 10, CheckY - 10], 30); // the box is still drawn
    }

    static Process Start(IEnumerable<string> args)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(DesktopProgram.AssemblyPath);
        foreach (string a in args) start.ArgumentList.Add(a);
        var p = Process.Start(start)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>
    /// The game window's id once the game has drawn its first frame: the window opens before the
    /// scene loads, and a click sent before the game polls its input would be read as press and
    /// release in one poll, which is no press at all.
    /// </summary>
    static string WaitForFirstFrame(string xdotool, Process game, string logPath)
    {
        var until = DateTime.UtcNow.AddSeconds(60);
        while (DateTime.UtcNow < until && !game.HasExited)
        {
            if (LogShowsFirstFrame(logPath))
            {
                string id = Xdotool(xdotool, "search", "--name", "^Strata$").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() ?? "";
                if (id.Length > 0) return id;
            }
            Thread.Sleep(50);
        }
        throw new TimeoutException(game.HasExited ? $"the game exited ({game.ExitCode}) before its first frame" : "the game window showed no frame in 60 s");
    }

    static bool LogShowsFirstFrame(string logPath)
    {
        try
        {
            // The game holds the log open for writing.
            using var reader = new StreamReader(new FileStream(logPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete));
            return reader.ReadToEnd().Contains("first frame shown", StringComparison.Ordinal);
        }
        catch (FileNotFoundException) { return false; }
        catch (DirectoryNotFoundException) { return false; }
    }

    static string Xdotool(string xdotool, params string[] args)
    {
        var start = new ProcessStartInfo(xdotool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        string output = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        return output;
    }
}

/// <summary>A test that sends real X input with xdotool; skipped with the reason without a display or xdotool.</summary>
public sealed class XInputTheoryAttribute : TheoryAttribute
{
    public XInputTheoryAttribute() => Skip = XInputFactAttribute.Reason;
}

public sealed class XInputFactAttribute : FactAttribute
{
    /// <summary>Why a test that sends real X input cannot run here, or null.</summary>
    public static string? Reason =>
        !OperatingSystem.IsLinux() ? "real X input is sent with xdotool, which needs Linux"
        : !DisplayFactAttribute.HasDisplay ? "no display: set DISPLAY (for example under Xvfb, as .ci/run does) to run the window test"
        : Xdotool == null ? "xdotool is not installed (.ci/run installs it)"
        : null;

    public static string? Xdotool { get; } =
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(d => Path.Combine(d, "xdotool")).FirstOrDefault(File.Exists);

    public XInputFactAttribute() => Skip = Reason;
}
