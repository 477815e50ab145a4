namespace Strata.Desktop;

/// <summary>The window's recent frame times, summarised in the log when it closes.</summary>
public sealed class FrameTimes
{
    /// <summary>Frames left out at the start, while meshes and textures are first uploaded.</summary>
    public const int WarmUpFrames = 60;

    readonly float[] ring = new float[2048];
    int count, seen;
    long allocatedAtWarmUp;

    public void Add(float seconds)
    {
        if (++seen <= WarmUpFrames)
        {
            allocatedAtWarmUp = GC.GetAllocatedBytesForCurrentThread();
            return;
        }
        ring[count % ring.Length] = seconds;
        count++;
    }

    /// <summary>"median … ms, p99 … ms, max … ms over N frames", or null before any frame after the warm-up.</summary>
    public string? Summary()
    {
        int n = Math.Min(count, ring.Length);
        if (n == 0) return null;
        var sorted = ring.AsSpan(0, n).ToArray();
        Array.Sort(sorted);
        float Ms(float s) => s * 1000f;
        return FormattableString.Invariant(
            $"median {Ms(sorted[n / 2]):0.00} ms, p99 {Ms(sorted[Math.Min(n - 1, (int)(n * 0.99f))]):0.00} ms, max {Ms(sorted[n - 1]):0.00} ms over {n} frames, {(GC.GetAllocatedBytesForCurrentThread() - allocatedAtWarmUp) / count} bytes allocated per frame on the main thread");
    }
}
