namespace Strata.Tests.Platform;

/// <summary>
/// Plays the scripts in play/ in the real window, each from a fresh data folder. Their
/// screenshots stay in artifacts/play/NAME/ of the repository for a reviewer to open.
/// </summary>
public class PlayScriptTests
{
    public static TheoryData<string> Scripts()
    {
        var data = new TheoryData<string>();
        foreach (string path in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "play"), "*.script").Order(StringComparer.Ordinal))
            data.Add(Path.GetFileNameWithoutExtension(path));
        return data;
    }

    [DisplayTheory]
    [MemberData(nameof(Scripts))]
    public void The_script_plays_through_in_the_window(string name)
    {
        using var temp = new TempFolder("strata-play");
        string shots = Path.Combine(DesktopProgram.RepositoryRoot, "artifacts", "play", name);
        if (Directory.Exists(shots)) Directory.Delete(shots, recursive: true);
        Directory.CreateDirectory(shots);
        string script = Path.Combine(AppContext.BaseDirectory, "play", name + ".script");

        var run = DesktopProgram.Run(["--windowed", "--script", script, "--data-dir", temp.File("data")],
            timeoutSeconds: 300, workingDirectory: shots);

        Assert.True(run.ExitCode == 0, run.Report);
        Assert.NotEmpty(Directory.GetFiles(shots, "*.png"));
    }
}
