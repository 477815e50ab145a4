using System.Diagnostics;
using System.Globalization;
using Strata.Persistence;
using Strata.Platform;
using Strata.Scenes;

namespace Strata.Bench.Desktop;

/// <summary>
/// The game scene in the real window (needs DISPLAY and the built Strata.Desktop): a fixed path,
/// paced at 1/60 s of game time a frame so every run walks the same way, at view distances 3, 8
/// and 16, with post-processing and shadows on, shadows alone off, and both off. Prints the
/// median, 99th percentile and maximum frame time over the measured frames, the draws and
/// triangles a frame (median), in how many frames the shadow map was drawn into and the most
/// triangles one frame drew into it.
/// Each configuration runs a few times; the figures are the medians of the runs, since a shared
/// machine makes single runs noisy.
/// </summary>
static class WindowBenchmark
{
    /// <summary>Frames before the measured ones: the start square streams in and the player lands.</summary>
    const int WarmUpFrames = 300;
    const int MeasuredFrames = 600;
    static readonly int[] ViewDistances = [3, 8, 16];

    /// <summary>
    /// Sprint-jumping through the spawn's wood across several chunk borders (so chunks stream in
    /// while measured), with two turns. A click into the view first captures the mouse, or the
    /// looks would not turn the camera; the first look points the walk down a lane the trunks
    /// leave open, so the player keeps moving instead of standing against one.
    /// </summary>
    static readonly string Path = string.Join('\n',
        $"wait {WarmUpFrames - 10}",
        "move 0.5 0.5",
        "mouse click left",
        "wait 2",
        "look 1060 0",
        "wait 8",
        "key down W",
        "key down LeftControl",
        "key down Space",
        "wait 250",
        "look 300 0",
        "wait 150",
        "look -400 -60",
        $"wait {MeasuredFrames - 400}",
        "key up W",
        "key up LeftControl",
        "key up Space",
        "wait 1");

    public static void Run()
    {
        int runs = Runs();
        Console.WriteLine($"window: the game scene in the window, {MeasuredFrames} frames of a fixed path after {WarmUpFrames}, median of {runs} runs each (load {Load()})");
        if (DesktopToRun() is not { } desktop) return;
        foreach (int vd in ChosenViewDistances())
        {
            foreach (var (post, shadows) in Effects)
            {
                var results = new List<Figures>();
                for (int i = 0; i < runs; i++)
                {
                    if (RunOnce(desktop, vd, post, shadows, passTimes: false) is { } f) results.Add(f);
                    else { Console.WriteLine($"  view distance {vd}: the game did not finish its path"); break; }
                }
                if (results.Count == 0) continue;
                Console.WriteLine(FormattableString.Invariant(
                    $"  view distance {vd,2}, {Name(post, shadows)}: median {Med(results, f => f.Median):0.0} ms, p99 {Med(results, f => f.P99):0.0} ms, max {Med(results, f => f.Max):0.0} ms, draws {Med(results, f => f.Draws):0}, triangles {Med(results, f => f.Triangles):0}, shadow map drawn into in {Med(results, f => f.ShadowFrames):0} frames, at most {Med(results, f => f.ShadowMost):0} triangles a frame; p99 of the runs {string.Join(", ", results.Select(f => f.P99.ToString("0.0", CultureInfo.InvariantCulture)))} (load {Load()})"));
            }
        }
    }

    /// <summary>
    /// The same path with effects on, timed pass by pass (the game's STRATA_PASS_TIMES=1): each
    /// pass's mean milliseconds over the measured frames, the median of the runs, and in brackets
    /// the processor milliseconds the GL driver's own threads spent on it (a software driver's
    /// rasteriser: far steadier than the clock on a busy machine). Waiting for the driver at each
    /// pass makes the frames themselves a little slower than in the plain run.
    /// </summary>
    public static void RunPasses()
    {
        int runs = Runs();
        Console.WriteLine($"window-passes: where the frame goes, effects on, {MeasuredFrames} frames after {WarmUpFrames}, median of {runs} runs (load {Load()})");
        if (DesktopToRun() is not { } desktop) return;
        foreach (int vd in ChosenViewDistances())
        {
            var results = new List<Figures>();
            for (int i = 0; i < runs; i++)
                if (RunOnce(desktop, vd, post: true, shadows: true, passTimes: true) is { Passes: not null } f) results.Add(f);
            if (results.Count == 0) { Console.WriteLine($"  view distance {vd}: the game did not finish its path"); continue; }
            var steps = results[0].Passes!.Keys.Where(k => !k.EndsWith(DriverKey, StringComparison.Ordinal)).Select(name =>
                FormattableString.Invariant($"{name} {PassMedian(results, name):0.00}") +
                (results[0].Passes!.ContainsKey(name + DriverKey) ? FormattableString.Invariant($" [{PassMedian(results, name + DriverKey):0.00}]") : ""));
            Console.WriteLine(FormattableString.Invariant(
                $"  view distance {vd,2}: frame {Med(results, f => f.Median):0.0} ms; {string.Join(", ", steps)} ms (load {Load()})"));
        }
    }

    static double PassMedian(List<Figures> results, string key) => Measure.Median([.. results.Select(f => f.Passes!.GetValueOrDefault(key))]);

    static int Runs() => int.TryParse(Environment.GetEnvironmentVariable("STRATA_BENCH_RUNS"), out int r) && r > 0 ? r : 3;

    /// <summary>STRATA_BENCH_VD picks one view distance; all three otherwise.</summary>
    static IEnumerable<int> ChosenViewDistances()
    {
        var only = Environment.GetEnvironmentVariable("STRATA_BENCH_VD");
        return ViewDistances.Where(vd => string.IsNullOrEmpty(only) || only == vd.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The built game, or null (with the reason printed) when there is no display or no build.</summary>
    static string? DesktopToRun()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("  skipped, no DISPLAY");
            return null;
        }
        string desktop = Strata.Bench.Menus.StartBenchmark.DesktopAssembly();
        if (File.Exists(desktop)) return desktop;
        Console.WriteLine($"  skipped, {desktop} is not built");
        return null;
    }

    readonly record struct Figures(double Median, double P99, double Max, double Draws, double Triangles, double ShadowFrames, double ShadowMost, Dictionary<string, double>? Passes);

    static double Med(List<Figures> results, Func<Figures, double> pick) => Measure.Median([.. results.Select(pick)]);

    /// <summary>Both effects on, shadows alone off (what the shadow map costs), both off.</summary>
    static readonly (bool post, bool shadows)[] Effects = [(true, true), (true, false), (false, false)];

    static string Name(bool post, bool shadows) =>
        post && shadows ? "post-processing and shadows on " : post ? "post-processing on, shadows off" : "post-processing and shadows off";

    static Figures? RunOnce(string desktop, int viewDistance, bool post, bool shadows, bool passTimes)
    {
        string data = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "strata-window-" + Guid.NewGuid().ToString("N"));
        try
        {
            GameStatics.Reset(data);
            Log.EchoToStderr = false;
            SettingsFile.Write(new Settings
            {
                viewDistance = viewDistance, enablePostProcessing = post, enableShadows = shadows, enableVsync = false,
            });
            string script = System.IO.Path.Combine(data, "path.script");
            string frames = System.IO.Path.Combine(data, "frames.txt");
            File.WriteAllText(script, Path + "\n");
            var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (string a in new[] { desktop, "--windowed", "--scene", "main", "--data-dir", data, "--script", script, "--frame-log", frames, "--seed", "1" })
                start.ArgumentList.Add(a);
            if (passTimes) start.Environment["STRATA_PASS_TIMES"] = "1";
            using var game = Process.Start(start)!;
            var passLines = new List<string>();
            game.OutputDataReceived += (_, _) => { };
            game.ErrorDataReceived += (_, e) => { if (e.Data?.StartsWith(PassLine, StringComparison.Ordinal) == true) lock (passLines) passLines.Add(e.Data); };
            game.BeginOutputReadLine();
            game.BeginErrorReadLine();
            if (!game.WaitForExit(300_000)) { game.Kill(); return null; }
            game.WaitForExit();
            if (game.ExitCode != 0 || !File.Exists(frames)) return null;
            var figures = Summarise(File.ReadAllLines(frames));
            return passTimes && figures is { } f ? f with { Passes = MeasuredPasses(passLines) } : figures;
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>The measured frames' figures from the game's frame log ("frame ms draws triangles shadow-triangles").</summary>
    static Figures? Summarise(string[] lines)
    {
        var rows = lines.Skip(1 + WarmUpFrames).Take(MeasuredFrames)
            .Select(l => l.Split(' ')).Select(w => (ms: Num(w[1]), draws: Num(w[2]), triangles: Num(w[3]), shadow: Num(w[4]))).ToList();
        if (rows.Count < MeasuredFrames) return null;
        double[] ms = [.. rows.Select(x => x.ms).Order()];
        return new Figures(Measure.Median(ms), ms[(int)(ms.Length * 0.99)], ms[^1],
            Measure.Median([.. rows.Select(x => x.draws)]), Measure.Median([.. rows.Select(x => x.triangles)]),
            rows.Count(x => x.shadow > 0), rows.Max(x => x.shadow), null);
    }

    /// <summary>How the game's pass clock starts each of its lines; one line every 300 frames.</summary>
    const string PassLine = "pass times (ms a frame):";
    const string DriverKey = " driver";

    /// <summary>
    /// Each pass's mean over the measured frames: the clock's lines after the warm-up, as long as
    /// the warm-up and the measured frames are whole windows of its 300 frames.
    /// "pass times (ms a frame): logic 0.65 (0.60) [0.01] shadows 0.08 (0.07) [0.50] …": name, wall,
    /// (main thread's processor time), [driver threads' processor time], kept as name and name + <see cref="DriverKey"/>.
    /// </summary>
    static Dictionary<string, double>? MeasuredPasses(List<string> lines)
    {
        const int ClockWindow = 300;
        if (WarmUpFrames % ClockWindow != 0 || MeasuredFrames % ClockWindow != 0) return null;
        var measured = lines.Skip(WarmUpFrames / ClockWindow).Take(MeasuredFrames / ClockWindow).ToList();
        if (measured.Count < MeasuredFrames / ClockWindow) return null;
        var sums = new Dictionary<string, double>();
        foreach (string line in measured)
        {
            string name = "";
            foreach (string w in line[PassLine.Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                if (w.StartsWith('(')) continue;
                string key = w.StartsWith('[') ? name + DriverKey : name;
                if (!double.TryParse(w.Trim('[', ']'), NumberStyles.Float, CultureInfo.InvariantCulture, out double ms)) { name = w; continue; }
                sums[key] = sums.GetValueOrDefault(key) + ms / measured.Count;
            }
        }
        return sums;
    }

    static double Num(string s) => double.Parse(s, CultureInfo.InvariantCulture);

    static string Load() => File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown";
}
