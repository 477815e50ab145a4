using System.Diagnostics;

namespace Strata.Bench;

/// <summary>Timing helpers shared by the benchmarks: warm up, repeat, report the median.</summary>
internal static class Measure
{
    /// <summary>
    /// Runs <paramref name="action"/> <paramref name="warmup"/> times untimed (and for at least
    /// <paramref name="warmupSeconds"/>, so long loops are timed fully optimised), then
    /// <paramref name="runs"/> times; returns each run's milliseconds.
    /// </summary>
    public static double[] Milliseconds(Action action, int runs, int warmup = 3, Action? before = null, double warmupSeconds = 0)
    {
        long warmStart = Stopwatch.GetTimestamp();
        for (int i = 0; i < warmup || Stopwatch.GetElapsedTime(warmStart).TotalSeconds < warmupSeconds; i++) { before?.Invoke(); action(); }
        var times = new double[runs];
        for (int i = 0; i < runs; i++)
        {
            before?.Invoke();
            long start = Stopwatch.GetTimestamp();
            action();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        return times;
    }

    public static double Median(double[] values)
    {
        double[] sorted = [.. values.Order()];
        int n = sorted.Length;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }
}
