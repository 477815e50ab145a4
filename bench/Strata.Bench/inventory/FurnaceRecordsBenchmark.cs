using Strata.Inventory;

namespace Strata.Bench.Inventory;

/// <summary>
/// What the furnace records cost at scene start: every one of the 2,000,000 built up front, as a
/// plain array would need, against the records made on first touch (only the one in use).
/// </summary>
internal static class FurnaceRecordsBenchmark
{
    const int Runs = 7;

    public static void Run()
    {
        Console.WriteLine("furnace records at scene start (median of {0} runs)", Runs);
        Report("all 2,000,000 built up front", () =>
        {
            var all = new DragAndDropHandler.Items[FurnaceRecords.Count];
            for (int i = 0; i < all.Length; i++) all[i] = new DragAndDropHandler.Items();
            GC.KeepAlive(all);
        });
        Report("made on first touch, the one in use touched", () =>
        {
            var records = new FurnaceRecords();
            GC.KeepAlive(records[0]);
        });
    }

    static void Report(string what, Action build)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        build();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        double median = Measure.Median(Measure.Milliseconds(build, Runs, warmup: 1));
        Console.WriteLine($"  {what,-46} {median,9:0.000} ms {bytes / 1024.0 / 1024.0,9:0.00} MiB");
    }
}
