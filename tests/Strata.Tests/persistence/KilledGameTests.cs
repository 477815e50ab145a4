/*
 * Runs the real program as a child process on a temporary data folder and kills it once enough
 * chunk files exist. A second run of one frame then gives the program's start its chance to tidy
 * up. Last, the test lists the folders and loads the chunks itself through SaveSystem.
 */
using System.Diagnostics;
using Strata.Persistence;
using Strata.Platform;
using Strata.Tests.Platform;
using Strata.WorldModel;

namespace Strata.Tests.Persistence;

/// <summary>A game killed while it writes chunk files leaves every file whole, and the next start clears what it left.</summary>
public class KilledGameTests : IDisposable
{
    readonly TempSaveFolder folder = new();

    public void Dispose() => folder.Dispose();

    Process StartGame()
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        // The frame count is far beyond what the test waits for, so the game does not end by
        // itself before the kill.
        foreach (string a in new[] { DesktopProgram.AssemblyPath, "--headless", "--scene", "main", "--frames", "100000000", "--data-dir", folder.Root })
            start.ArgumentList.Add(a);
        start.Environment.Remove("DISPLAY");
        var game = Process.Start(start)!;
        // Both redirected streams must be drained, or the game could block on a full pipe and stop
        // writing chunks.
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        return game;
    }

    /// <summary>
    /// GetFiles throws on a missing folder, and the game needs time to make it. Files still under a
    /// ".tmp" name are not counted.
    /// </summary>
    int ChunkFiles() => Directory.Exists(folder.ChunkFolder) ? Directory.GetFiles(folder.ChunkFolder, "*.txt").Length : 0;

    [Theory]
    [InlineData(1)]
    [InlineData(12)]
    public void Killed_after_some_chunk_files_every_file_reads_whole_and_no_temporary_file_survives_the_next_start(int filesBeforeKill)
    {
        using (Process game = StartGame())
        {
            var clock = Stopwatch.StartNew();
            while (ChunkFiles() < filesBeforeKill && clock.Elapsed < TimeSpan.FromSeconds(60)) Thread.Sleep(1);
            game.Kill();
            // Kill does not wait, and the next run must not start while this one is still alive.
            game.WaitForExit();
        }
        Assert.True(ChunkFiles() >= filesBeforeKill, "the game wrote no chunk files");

        Assert.Equal(0, DesktopProgram.Run(["--headless", "--frames", "1", "--data-dir", folder.Root],
            new Dictionary<string, string?> { ["DISPLAY"] = null }).ExitCode);

        Assert.Empty(Directory.GetFiles(folder.ChunkFolder, "*.tmp"));
        Assert.Empty(Directory.GetFiles(folder.WorldFolder, "*.tmp"));
        foreach (string file in Directory.GetFiles(folder.ChunkFolder, "*.txt"))
        {
            // "12-0.txt" gives x 12 and z 0.
            string[] xz = Path.GetFileNameWithoutExtension(file).Split('-');
            ChunkData? chunk = SaveSystem.LoadChunk("Prototype", new Vec2i(int.Parse(xz[0]), int.Parse(xz[1])));
            Assert.True(chunk is { NotLoadable: false }, file);
        }
        // Checked after the loads, so a file set aside by one of them would show up too.
        Assert.Empty(Directory.GetFiles(folder.ChunkFolder, "*.bad*"));
    }
}
