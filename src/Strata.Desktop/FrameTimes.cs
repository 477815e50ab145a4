namespace Strata.Desktop;

/// <summary>
/// Every frame time of the run after the warm-up, summarised in the log when the window closes.
/// Kept as a histogram of 0.05 ms bins, so an hour of play costs the same memory as a minute.
/// </summary>
public sealed class FrameTimes
{
    /// <summary>Frames left out at the start, while meshes and textures are first uploaded.</summary>
    public const int WarmUpFrames = 60;
    const float BinSeconds = 0.00005f;
    // Frames longer than the last bin (250 ms) count there; the maximum is kept exactly.
    readonly long[] bins = new long[5000];
    long count, seen;
    float max;
    long allocatedAtWarmUp;

    public void Add(float seconds)
    {
        if (++seen <= WarmUpFrames)
        {
            allocatedAtWarmUp = GC.GetAllocatedBytesForCurrentThread();
            return;
        }
        int bin = (int)Math.Clamp(seconds / BinSeconds, 0, bins.Length - 1);
        bins[bin]++;
        count++;
        if (seconds > max) max = seconds;
    }

    /// <summary>"median … ms, p99 … ms, max … ms over N frames", or null before any frame after the warm-up.</summary>
    public string? Summary()
    {
        if (count == 0) return null;
        float Ms(float s) => s * 1000f;
        return FormattableString.Invariant(
            $"median {Ms(Quantile(0.5)):0.00} ms, p99 {Ms(Quantile(0.99)):0.00} ms, max {Ms(max):0.00} ms over {count} frames, {(GC.GetAllocatedBytesForCurrentThread() - allocatedAtWarmUp) / count} bytes allocated per frame on the main thread");
    }

    /// <summary>The frame time below which the given share of frames fall, to the middle of its bin.</summary>
    float Quantile(double share)
    {
        long rank = Math.Min(count - 1, (long)(count * share));
        long seenSoFar = 0;
        for (int i = 0; i < bins.Length; i++)
        {
            seenSoFar += bins[i];
            if (seenSoFar > rank) return Math.Min(max, (i + 0.5f) * BinSeconds);
        }
        return max;
    }
}
