using System.Diagnostics;
using Strata.Persistence;
using Strata.Platform;
using Strata.Tests.Platform;
using Strata.WorldModel;

namespace Strata.Tests.Persistence;

/// <summary>
/// The real game run as an unprivileged user, where file permissions hold (the tests run as root,
/// who may read and rename anything): an unreadable chunk with edits, and a damaged chunk that
/// the player may not move.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public class AsOtherUserTests : IDisposable
{
    const int Nobody = 65534;
    readonly string data = Path.Combine(Path.GetTempPath(), "strata-other-user-" + Guid.NewGuid().ToString("N"));

    string ChunkFolder => data + "/saves/Prototype/chunks/";
    // The chunk the player starts in, so every run loads it.
    string StartChunk => ChunkFolder + "1200-1200.txt";

    public AsOtherUserTests() => Directory.CreateDirectory(ChunkFolder);

    public void Dispose()
    {
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
    }

    /// <summary>Runs the game headless in the main scene as the unprivileged user, playing a script when given.</summary>
    DesktopProgram.Result RunGameAsNobody(string? script = null)
    {
        var start = new ProcessStartInfo("setpriv") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in new[] { $"--reuid={Nobody}", $"--regid={Nobody}", "--clear-groups", "--",
                     "dotnet", DesktopProgram.AssemblyPath, "--headless", "--scene", "main", "--frames", "240", "--data-dir", data })
            start.ArgumentList.Add(a);
        if (script != null)
        {
            string path = data + "/play.script";
            File.WriteAllText(path, script);
            start.ArgumentList.Add("--script");
            start.ArgumentList.Add(path);
        }
        // A script's clicks find their widgets only with a screen size, which the headless host takes from the display.
        if (script == null) start.Environment.Remove("DISPLAY");
        start.Environment["HOME"] = data;
        start.Environment["DOTNET_CLI_HOME"] = data;
        using var game = Process.Start(start)!;
        var stdout = game.StandardOutput.ReadToEndAsync();
        var stderr = game.StandardError.ReadToEndAsync();
        if (!game.WaitForExit(120_000))
        {
            game.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not finish");
        }
        return new DesktopProgram.Result(game.ExitCode, stdout.Result, stderr.Result);
    }

    static byte[] ChunkBytes(ChunkData chunk)
    {
        var w = new NrbfWriter();
        ChunkFileFormat.Write(w, chunk);
        return w.Written.ToArray();
    }

    string[] ChunkNames() => Directory.GetFiles(ChunkFolder).Select(Path.GetFileName).ToArray()!;

    [OtherUserFact]
    public void A_chunk_with_edits_made_unreadable_is_kept_whole_and_not_generated_over()
    {
        ChunkData edited = SaveFileFormatTests.PatternChunk(new Vec2i(1200, 1200));
        // Only ids a small block table has, so the file is good content.
        foreach (ref VoxelState cell in ChunkData.Cells(edited.map)) cell.id = (byte)(cell.id % 20);
        byte[] bytes = ChunkBytes(edited);
        File.WriteAllBytes(StartChunk, bytes);
        ChangeOwner(data, recursive: true);
        File.SetUnixFileMode(StartChunk, UnixFileMode.None);

        DesktopProgram.Result run = RunGameAsNobody();

        Assert.True(run.ExitCode == 0, run.Report);
        Assert.Equal(bytes, File.ReadAllBytes(StartChunk));
        Assert.Equal(UnixFileMode.None, File.GetUnixFileMode(StartChunk));
        Assert.DoesNotContain(ChunkNames(), n => n.Contains(".bad"));
        Assert.Contains("1200-1200.txt cannot be read", File.ReadAllText(data + "/strata.log"));
        // The chunks around it were generated and saved as usual.
        Assert.Contains(ChunkNames(), n => n != "1200-1200.txt");
    }

    [OtherUserFact]
    public void A_damaged_chunk_the_player_may_not_move_is_kept_in_place_with_no_copy_at_any_start()
    {
        byte[] damaged = SaveFileFormatTests.DamagedChunk("truncated");
        ChangeOwner(data, recursive: true);
        // A shared folder: anyone may add files, only a file's owner may move it; this one is root's.
        ChangeOwner(ChunkFolder, recursive: false, user: 0);
        File.SetUnixFileMode(ChunkFolder, (UnixFileMode)0b1_111_111_111);
        File.WriteAllBytes(StartChunk, damaged);

        for (int start = 0; start < 2; start++)
        {
            DesktopProgram.Result run = RunGameAsNobody();
            Assert.True(run.ExitCode == 0, run.Report);
        }

        Assert.Equal(damaged, File.ReadAllBytes(StartChunk));
        Assert.DoesNotContain(ChunkNames(), n => n.Contains(".bad"));
        Assert.Contains(ChunkNames(), n => n != "1200-1200.txt");
    }

    [OtherUserFact]
    public void A_chunk_folder_that_cannot_be_read_is_logged_once_for_the_folder_not_once_a_chunk()
    {
        ChangeOwner(data, recursive: true);
        File.SetUnixFileMode(ChunkFolder, UnixFileMode.None);

        DesktopProgram.Result run = RunGameAsNobody();

        Assert.True(run.ExitCode == 0, run.Report);
        string[] log = File.ReadAllLines(data + "/strata.log");
        string[] aboutChunks = log.Where(l => l.Contains("/chunks/")).ToArray();
        Assert.True(aboutChunks.Length <= 3, string.Join("\n", aboutChunks));
        Assert.Single(aboutChunks, l => l.Contains("chunk folder") && l.Contains("cannot be read"));
        Assert.Equal(UnixFileMode.None, File.GetUnixFileMode(ChunkFolder));
    }

    [OtherUserFact]
    public void A_chunk_folder_that_cannot_be_read_is_said_on_screen_as_well_as_in_the_log()
    {
        ChangeOwner(data, recursive: true);
        File.SetUnixFileMode(ChunkFolder, UnixFileMode.None);

        DesktopProgram.Result run = RunGameAsNobody();

        Assert.True(run.ExitCode == 0, run.Report);
        // Headless, what the window would show is in the log.
        Assert.Single(File.ReadAllLines(data + "/strata.log"), l => l.EndsWith("on screen: " + SaveSystem.UnreadableNotice));
    }

    [OtherUserFact(NeedsDisplay = true)]
    public void A_save_into_a_read_only_chunk_folder_keeps_the_player_in_the_game_and_says_it_failed()
    {
        ChangeOwner(data, recursive: true);
        File.SetUnixFileMode(ChunkFolder, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead |
                                          UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);

        // Clicked within the first frames, before the simulated ad network has an ad to cover the screen with.
        DesktopProgram.Result run = RunGameAsNobody("""
            wait 2
            click Pause
            wait 2
            click Title Screen
            wait 2
            click Title Yes
            wait until active Save Failed max 600
            expect scene main
            expect inactive Saving Menu
            """);

        Assert.True(run.ExitCode == 0, run.Report);
        Assert.Empty(ChunkNames());
        string log = File.ReadAllText(data + "/strata.log");
        Assert.True(System.Text.RegularExpressions.Regex.IsMatch(log, @"Could not save the world: \d+ chunks? (and \d+ files? )?not written"), log);
    }

    static void ChangeOwner(string path, bool recursive, int user = Nobody)
    {
        var start = new ProcessStartInfo("chown") { UseShellExecute = false };
        if (recursive) start.ArgumentList.Add("-R");
        start.ArgumentList.Add($"{user}:{user}");
        start.ArgumentList.Add(path);
        using var p = Process.Start(start)!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }
}

/// <summary>A test that runs the game as another, unprivileged user: needs root (to hand files over) and setpriv.</summary>
public sealed class OtherUserFactAttribute : FactAttribute
{
    public OtherUserFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root" || !File.Exists("/usr/bin/setpriv"))
            Skip = "needs Linux, root and setpriv to run the game as an unprivileged user";
    }

    /// <summary>The test plays a script that clicks widgets, which needs a display set.</summary>
    public bool NeedsDisplay
    {
        get => false;
        init
        {
            if (value && Skip == null && !DisplayFactAttribute.HasDisplay) Skip = "no display: set DISPLAY to play the script's clicks";
        }
    }
}
