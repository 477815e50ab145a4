/*
 * Tries the lock first within the test process and then between real game processes. xUnit makes a
 * new instance for each test, so each one gets a temporary folder of its own, let go in Dispose.
 * The process test goes in a fixed order: start a long game, poll until it holds the lock, run a
 * second game that must fail, kill the first, and run a third that must succeed.
 */
using System.Diagnostics;
using Strata.Platform;

namespace Strata.Tests.Platform;

/// <summary>One game per data folder, and a crashed game never leaves the folder locked.</summary>
public class DataFolderLockTests : IDisposable
{
    readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    [Fact]
    public void A_second_lock_on_a_folder_in_use_is_refused_until_the_first_is_let_go()
    {
        var first = DataFolderLock.Acquire(temp.Path);
        // Assert.Throws hands back the exception, so its text can be checked for the folder's path
        // and the reason.
        var refused = Assert.Throws<DataFolderInUseException>(() => DataFolderLock.Acquire(temp.Path));
        Assert.Contains(temp.Path, refused.Message);
        Assert.Contains("already running", refused.Message);

        first.Dispose();
        // Acquiring again would throw if Dispose had kept the lock.
        DataFolderLock.Acquire(temp.Path).Dispose();
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("link")]
    public void Something_other_than_a_file_at_the_lock_path_is_left_alone_and_refused(string what)
    {
        string path = Path.Combine(temp.Path, DataFolderLock.FileName);
        string target = temp.File("elsewhere");
        // In the link case a write through the link would land in this file, so its text shows
        // whether the lock followed the link.
        File.WriteAllText(target, "kept");
        if (what == "folder") Directory.CreateDirectory(path);
        else File.CreateSymbolicLink(path, target);

        // Assert.Throws wants exactly this type: a DataFolderInUseException would fail the test.
        Assert.Throws<DataFolderException>(() => DataFolderLock.Acquire(temp.Path));
        Assert.Equal("kept", File.ReadAllText(target));
    }

    /// <summary>Starts the real game headless on the folder, to run until it is stopped.</summary>
    Process StartGame()
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true, RedirectStandardInput = true };
        // The frame count is far beyond what the test lasts, so the game ends only by being
        // killed.
        foreach (string a in new[] { DesktopProgram.AssemblyPath, "--headless", "--frames", "100000000", "--data-dir", temp.Path }) start.ArgumentList.Add(a);
        start.Environment.Remove("DISPLAY");
        var game = Process.Start(start)!;
        game.StandardInput.Close();
        // Both redirected streams are drained, or the game would block once a pipe filled up.
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        return game;
    }

    /// <summary>Waits until the running game has taken the folder's lock.</summary>
    bool WaitForLock()
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            // A probe that succeeds found the folder free and lets go at once, leaving it to the
            // game.
            try { DataFolderLock.Acquire(temp.Path).Dispose(); }
            catch (DataFolderInUseException) { return true; }
            Thread.Sleep(50);
        }
        return false;
    }

    [Fact]
    public void A_second_game_on_a_folder_in_use_says_so_and_exits_non_zero_and_a_killed_game_leaves_it_free()
    {
        using Process first = StartGame();
        try
        {
            Assert.True(WaitForLock(), "the first game never took the lock");
            DesktopProgram.Result second = DesktopProgram.Run(["--headless", "--frames", "1", "--data-dir", temp.Path],
                new Dictionary<string, string?> { ["DISPLAY"] = null });
            Assert.NotEqual(0, second.ExitCode);
            Assert.Contains("already running on the data folder", second.Stderr);
        }
        finally
        {
            // This runs after a failed check too, since the game would not stop by itself. Kill
            // does not wait for the end, so WaitForExit must come before the third run.
            first.Kill();
            first.WaitForExit();
        }

        DesktopProgram.Result after = DesktopProgram.Run(["--headless", "--frames", "1", "--data-dir", temp.Path],
            new Dictionary<string, string?> { ["DISPLAY"] = null });
        Assert.True(after.ExitCode == 0, after.Report);
    }
}
