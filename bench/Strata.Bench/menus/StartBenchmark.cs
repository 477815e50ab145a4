using System.Diagnostics;
using Strata.Chunks;
using Strata.Menus;
using Strata.Persistence;
using Strata.Platform;
using Strata.Scenes;

namespace Strata.Bench.Menus;

/// <summary>
/// Start-up as a player meets it. (1) The game program started in a window until its first title
/// frame is drawn (needs DISPLAY): the Linux release's program, built when it is older than the
/// sources (needs what release/build needs). (2) Headless, in
/// process, with threading on: the title's StartGame until all 36 chunks of the start square are
/// drawn, for a fresh world and for one loaded from its saved chunk files.
/// </summary>
static class StartBenchmark
{
    const int ProcessRuns = 7, GameRuns = 7;
    const int StartSquare = 36;

    public static void Run()
    {
        Console.WriteLine("start: process to first title frame, and StartGame to the 36 start chunks drawn");
        ProcessToTitle();
        StartGameToStartSquare();
    }

    /// <summary>Median milliseconds from process start to the first title frame; null when it cannot be measured here.</summary>
    public static double? ProcessToTitle()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("  process to first title frame: skipped, no DISPLAY");
            return null;
        }
        if (PlayersProgram() is not { } program) return null;
        Console.WriteLine($"  timing {program.What}");
        var times = new List<double>();
        var afterWindow = new List<double>();
        for (int i = 0; i < ProcessRuns + 1; i++)
        {
            if (TimeToFirstFrame(program.Start) is not { } run)
            {
                Console.WriteLine("  process to first title frame: the game did not show a frame");
                return null;
            }
            // The first run fills the disk cache; it is not counted.
            if (i == 0) continue;
            times.Add(run.Total);
            afterWindow.Add(run.AfterWindow);
        }
        double median = Measure.Median([.. times]);
        Console.WriteLine($"  process to first title frame: median {median:0} ms over {ProcessRuns} runs (target ≤ 250), runs {string.Join(", ", times.Select(t => t.ToString("0")))}");
        // The game logs how long its first frame took after the window opened; the rest is the
        // runtime's start, the window's opening and whatever the window waited for.
        double drawn = Measure.Median([.. afterWindow]);
        Console.WriteLine($"    of which window open after {median - drawn:0} ms, then the first frame {drawn:0} ms (medians)");
        return median;
    }

    /// <summary>
    /// The program as a player starts it: the Linux release archive's program, built with
    /// release/build when it is missing or older than the sources. Where no Linux x64 release can
    /// be built, the plain Release build stands in, and the line printed says so.
    /// </summary>
    static (Func<ProcessStartInfo> Start, string What)? PlayersProgram()
    {
        if (RepositoryRoot() is not { } root)
        {
            Console.WriteLine("  process to first title frame: skipped, not run from the repository");
            return null;
        }
        if (OperatingSystem.IsLinux() && System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier == "linux-x64")
        {
            string release = Path.Combine(root, "artifacts", "release", "stage", "strata-linux-x64", "Strata.Desktop");
            bool built = File.Exists(release) && File.GetLastWriteTimeUtc(release) > NewestSource(root);
            if (!built && !BuildRelease(root)) return null;
            return (() => new ProcessStartInfo(release), $"the Linux release's program (native code), {(built ? "built before" : "built now")}: {release}");
        }
        string desktop = DesktopAssembly();
        if (!File.Exists(desktop))
        {
            Console.WriteLine($"  process to first title frame: skipped, {desktop} is not built");
            return null;
        }
        return (() => { var start = new ProcessStartInfo("dotnet"); start.ArgumentList.Add(desktop); return start; },
            $"the plain Release build started by dotnet (no Linux x64 release on this machine): {desktop}");
    }

    /// <summary>The last change to anything the release is built from.</summary>
    static DateTime NewestSource(string root)
    {
        char sep = Path.DirectorySeparatorChar;
        return Directory.EnumerateFiles(Path.Combine(root, "src"), "*", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{sep}bin{sep}") && !f.Contains($"{sep}obj{sep}"))
            .Append(Path.Combine(root, "release", "build"))
            .Append(Path.Combine(root, "Directory.Build.props"))
            .Max(File.GetLastWriteTimeUtc);
    }

    static bool BuildRelease(string root)
    {
        Console.WriteLine("  building the Linux release (release/build linux-x64) ...");
        var build = new ProcessStartInfo("bash") { WorkingDirectory = root, UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        build.ArgumentList.Add(Path.Combine("release", "build"));
        build.ArgumentList.Add("linux-x64");
        using var process = Process.Start(build)!;
        string output = process.StandardOutput.ReadToEndAsync().Result + process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode == 0) return true;
        Console.WriteLine($"  process to first title frame: skipped, the release did not build:{Environment.NewLine}{output}");
        return false;
    }

    /// <summary>
    /// Milliseconds from starting the process to its log line for the first frame shown, and the
    /// milliseconds after the window opened that the line gives.
    /// </summary>
    static (double Total, double AfterWindow)? TimeToFirstFrame(Func<ProcessStartInfo> program)
    {
        string data = Path.Combine(Path.GetTempPath(), "strata-start-" + Guid.NewGuid().ToString("N"));
        var start = program();
        start.UseShellExecute = false;
        start.RedirectStandardOutput = start.RedirectStandardError = true;
        foreach (string a in new[] { "--windowed", "--frames", "30", "--data-dir", data }) start.ArgumentList.Add(a);
        var shown = new TaskCompletionSource<(double, double)>();
        var clock = Stopwatch.StartNew();
        using var game = Process.Start(start)!;
        game.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not { } line || !line.Contains(FirstFrameLine)) return;
            double total = clock.Elapsed.TotalMilliseconds;
            shown.TrySetResult((total, FirstFrameAfterWindow(line) ?? double.NaN));
        };
        game.OutputDataReceived += (_, _) => { };
        game.BeginErrorReadLine();
        game.BeginOutputReadLine();
        bool done = shown.Task.Wait(TimeSpan.FromSeconds(60));
        game.WaitForExit(60_000);
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        return done ? shown.Task.Result : null;
    }

    const string FirstFrameLine = "first frame shown ";

    /// <summary>The milliseconds in "first frame shown N ms after the window opened", or null when the line says otherwise.</summary>
    static double? FirstFrameAfterWindow(string line)
    {
        string rest = line[(line.IndexOf(FirstFrameLine, StringComparison.Ordinal) + FirstFrameLine.Length)..];
        int end = rest.IndexOf(' ');
        return end > 0 && double.TryParse(rest[..end], System.Globalization.CultureInfo.InvariantCulture, out double ms) ? ms : null;
    }

    /// <summary>The built game program beside this build (same configuration), or "" outside the repository.</summary>
    internal static string DesktopAssembly()
    {
        var bin = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string tfm = bin.Name, config = bin.Parent!.Name;
        return RepositoryRoot() is { } root ? Path.Combine(root, "src", "Strata.Desktop", "bin", config, tfm, "Strata.Desktop.dll") : "";
    }

    /// <summary>The clone this bench was built in, or null when it runs from elsewhere.</summary>
    static string? RepositoryRoot()
    {
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root != null && !File.Exists(Path.Combine(root.FullName, "Strata.slnx"))) root = root.Parent;
        return root?.FullName;
    }

    static void StartGameToStartSquare()
    {
        var fresh = new List<double>();
        var saved = new List<double>();
        for (int i = 0; i < GameRuns + 1; i++)
        {
            string folder = Path.Combine(Path.GetTempPath(), "strata-startgame-" + Guid.NewGuid().ToString("N"));
            double f = StartGame(folder), s = StartGame(folder);
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
            // The first round compiles the code it runs; it is not counted.
            if (i == 0) continue;
            fresh.Add(f);
            saved.Add(s);
        }
        Console.WriteLine($"  StartGame to 36 chunks drawn, new world: median {Measure.Median([.. fresh]):0} ms over {GameRuns} runs (target ≤ 1500)");
        Console.WriteLine($"  StartGame to 36 chunks drawn, saved world: median {Measure.Median([.. saved]):0} ms over {GameRuns} runs (target ≤ 1500)");
    }

    /// <summary>Milliseconds from StartGame on the title to the start square drawn, stepping frames as fast as they run.</summary>
    static double StartGame(string folder)
    {
        GameStatics.Reset(folder);
        Log.EchoToStderr = false;
        SettingsFile.Write(new Settings { enableThreading = true });
        var engine = new Engine();
        GameScenes.RegisterAll(engine.Scenes);
        var host = new HeadlessHost(engine);
        engine.LoadSceneNow(MainMenuScene.Name);
        host.Step();
        var menu = engine.FindObjectOfType<TitleMenu>()!;

        var clock = Stopwatch.StartNew();
        menu.StartGame();
        while (clock.Elapsed < TimeSpan.FromSeconds(30) && (World.Instance is not { } world || world.ChunksDrawn < StartSquare)) host.Step();
        double ms = clock.Elapsed.TotalMilliseconds;
        engine.Shutdown();
        SaveSystem.WaitForSaveThreads();
        return ms;
    }
}
