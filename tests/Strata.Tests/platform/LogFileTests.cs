/*
 * Checks two parts of the platform's logging: what opening a log file does when a symbolic link
 * already has its name, and how the summary of frame times is computed. The first works on real
 * files in a temporary folder, the second on made-up times.
 */
using Strata.Desktop;
using Strata.Platform;

namespace Strata.Tests.Platform;

public class LogFileTests
{
    [Fact]
    public void A_link_planted_at_the_log_name_is_replaced_not_followed()
    {
        using var temp = new TempFolder();
        string outside = temp.File("outside.txt");
        File.WriteAllText(outside, "keep me");
        string log = temp.File("strata.log");
        File.CreateSymbolicLink(log, outside);
        try
        {
            Log.OpenFile(log);
            Log.Info("a line for the log");
        }
        finally { Log.CloseFile(); }
        // The files are read after CloseFile, so the line has been written out by now.
        Assert.Equal("keep me", File.ReadAllText(outside));
        Assert.Null(new FileInfo(log).LinkTarget);
        Assert.Contains("a line for the log", File.ReadAllText(log));
    }

    [Fact]
    public void Frame_summary_covers_every_frame_of_a_long_run()
    {
        var times = new FrameTimes();
        // Warm-up frames of a full second would become the maximum if they counted; the expected
        // 300 ms and 10000 frames show that they are left out.
        for (int i = 0; i < FrameTimes.WarmUpFrames; i++) times.Add(1f);
        // 10,000 frames: 99 % at 10 ms, 1 % at 40 ms, one of 300 ms.
        for (int i = 0; i < 9_899; i++) times.Add(0.010f);
        for (int i = 0; i < 100; i++) times.Add(0.040f);
        // In sorted order the first 9,899 times are 10 ms, so the 9,900th, the 99 % mark, is the
        // first of 40 ms.
        times.Add(0.300f);
        string summary = times.Summary()!;
        Assert.Contains("median 10.0", summary);
        Assert.Contains("p99 40.0", summary);
        Assert.Contains("max 300.00 ms", summary);
        Assert.Contains("over 10000 frames", summary);
    }
}
