namespace Strata.Tests.Platform;

/// <summary>
/// Plays the scripts in play/ in the real window and headless, each from a fresh data folder and
/// the same seed. A script NAME.then.script is the next start of NAME's data folder, played right
/// after it. The window's screenshots stay in artifacts/play/NAME/ of the repository for a
/// reviewer to open.
/// </summary>
public class PlayScriptTests
{
    /// <summary>Every run starts its random draws here, so a failure can be replayed as it happened.</summary>
    const string Seed = "20";

    const string Then = ".then";

    public static TheoryData<string> Scripts()
    {
        var data = new TheoryData<string>();
        foreach (string path in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "play"), "*.script").Order(StringComparer.Ordinal))
            if (!Path.GetFileNameWithoutExtension(path).EndsWith(Then, StringComparison.Ordinal))
                data.Add(Path.GetFileNameWithoutExtension(path));
        return data;
    }

    /// <summary>The script and the starts that follow it on its data folder, in order.</summary>
    static IEnumerable<string> Starts(string name)
    {
        string script = Path.Combine(AppContext.BaseDirectory, "play", name + ".script");
        for (; File.Exists(script); script = Path.ChangeExtension(script, null) + Then + ".script") yield return script;
    }

    [DisplayTheory]
    [MemberData(nameof(Scripts))]
    public void The_script_plays_through_in_the_window(string name)
    {
        using var temp = new TempFolder("strata-play");
        string shots = Path.Combine(DesktopProgram.RepositoryRoot, "artifacts", "play", name);
        if (Directory.Exists(shots)) Directory.Delete(shots, recursive: true);
        Directory.CreateDirectory(shots);
        foreach (string script in Starts(name))
        {
            var run = DesktopProgram.Run(["--windowed", "--script", script, "--seed", Seed, "--data-dir", temp.File("data")],
                timeoutSeconds: 300, workingDirectory: shots);
            Assert.True(run.ExitCode == 0, Path.GetFileName(script) + ": " + run.Report);
        }
        Assert.NotEmpty(Directory.GetFiles(shots, "*.png"));
    }

    [Theory]
    [MemberData(nameof(Scripts))]
    public void The_script_plays_through_headless(string name)
    {
        using var temp = new TempFolder("strata-play-headless");
        foreach (string script in Starts(name))
        {
            var run = DesktopProgram.Run(["--headless", "--script", script, "--seed", Seed, "--data-dir", temp.File("data")],
                new Dictionary<string, string?> { ["DISPLAY"] = null }, timeoutSeconds: 300, workingDirectory: temp.Path);
            Assert.True(run.ExitCode == 0, Path.GetFileName(script) + ": " + run.Report + "\nlog:\n" +
                                           string.Join('\n', File.ReadLines(temp.File("data/strata.log")).TakeLast(30)));
        }
    }
}
