using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Strata.Desktop;

/// <summary>
/// Where a frame's time goes, pass by pass, for tuning (STRATA_PASS_TIMES=1): each mark waits
/// for the GL to finish what was issued since the last one, so the driver's deferred work is
/// counted in the pass that issued it, except marks that ask for the issuing time alone. Every
/// 300 frames the mean of each pass goes to stderr, with the main thread's own processor time in
/// round brackets and the processor time of the GL driver's worker threads (a software driver
/// rasterises on them) in square ones: on a busy machine those move far less than the clock.
/// Off, a mark costs one test.
/// </summary>
public static class PassClock
{
    public static readonly bool On = Environment.GetEnvironmentVariable("STRATA_PASS_TIMES") == "1";
    const int Window = 300;

    static readonly Stopwatch clock = Stopwatch.StartNew();
    static readonly List<(string name, double total, double cpu, double driver)> passes = new();
    static long last;
    static double lastCpu, lastDriver;
    static int frames;
    static unsafe delegate* unmanaged<void> finish;

    /// <summary>Starts a frame's first pass.</summary>
    public static void Begin()
    {
        if (!On) return;
        Finish();
        last = clock.ElapsedTicks;
        lastCpu = ThreadCpuMs();
        lastDriver = DriverThreads.CpuMs();
    }

    /// <summary>Ends the pass called <paramref name="name"/>; <paramref name="wait"/> false counts only the time spent issuing it.</summary>
    public static void Mark(string name, bool wait = true)
    {
        if (!On) return;
        if (wait) Finish();
        long now = clock.ElapsedTicks;
        double ms = (now - last) * 1000.0 / Stopwatch.Frequency, cpuNow = ThreadCpuMs(), cpu = cpuNow - lastCpu;
        double driverNow = DriverThreads.CpuMs(), driver = driverNow - lastDriver;
        last = now;
        lastCpu = cpuNow;
        lastDriver = driverNow;
        int i = passes.FindIndex(p => p.name == name);
        if (i < 0) passes.Add((name, ms, cpu, driver));
        else passes[i] = (name, passes[i].total + ms, passes[i].cpu + cpu, passes[i].driver + driver);
    }

    /// <summary>Ends a frame; prints the means once a window of frames is full.</summary>
    public static void EndFrame()
    {
        if (!On || ++frames < Window) return;
        var line = new StringBuilder("pass times (ms a frame):");
        foreach (var (name, total, cpu, driver) in passes)
            line.Append(CultureInfo.InvariantCulture, $" {name} {total / frames:0.00} ({cpu / frames:0.00}) [{driver / frames:0.00}]");
        Console.Error.WriteLine(line.ToString());
        passes.Clear();
        frames = 0;
        DriverThreads.Find();
    }

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec
    {
        public long Seconds, Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>Processor time the calling thread has used, in ms.</summary>
    static double ThreadCpuMs()
    {
        const int ThreadCpuClock = 3;
        return ClockGetTime(ThreadCpuClock, out var t) == 0 ? t.Seconds * 1000.0 + t.Nanoseconds / 1e6 : 0.0;
    }

    static unsafe void Finish()
    {
        if (finish == null)
        {
            // The GL library raylib already loaded; its glFinish waits for every queued draw.
            var gl = NativeLibrary.Load("libGL.so.1");
            finish = (delegate* unmanaged<void>)NativeLibrary.GetExport(gl, "glFinish");
        }
        finish();
    }
}
