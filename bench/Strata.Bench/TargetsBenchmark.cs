using System.Diagnostics;
using Strata.Bench.Chunks;
using Strata.Bench.Menus;

namespace Strata.Bench;

/// <summary>
/// Every figure the game's speed is held to, measured in one run and printed as one table beside
/// its target, with the machine's load average before and after (the machine may be shared).
/// Takes about five minutes: the walk rounds, a paced 60 s walk and the flight across the world.
/// </summary>
static class TargetsBenchmark
{
    public static void Run()
    {
        string loadBefore = LoadAverage();
        var rows = new List<(string figure, string now, string target, bool met)>();
        void Row(string figure, string now, string target, bool met) => rows.Add((figure, now, target, met));

        double populate = PopulateBenchmark.MedianMicroseconds();
        Row("populate, µs per chunk", $"{populate:0.0}", "≤ 60", populate <= 60);

        var rebuild = ChunkRebuildBenchmark.Time();
        Row($"rebuild (light + mesh, {rebuild.faces:0} faces), µs", $"{rebuild.rebuild:0.0} (light {rebuild.light:0.0})", "≤ 60", rebuild.rebuild <= 60);
        double share = rebuild.share;
        Row("faces per second vs a tight loop", $"{rebuild.facesPerSecond / 1e6:0.00} M vs {rebuild.tightFacesPerSecond / 1e6:0.0} M ({share:0.000})", "≥ 0.25", share >= 0.25);

        double walkMax = WalkBenchmark.RunRounds();
        var alloc = WalkBenchmark.PacedAllocation();
        Row("allocation during a 60 s headless walk", $"{alloc.megabytes:0.0} MB, {alloc.collections} collections, {alloc.pauseMilliseconds:0.0} ms of pause",
            "≤ 40 MB, pauses ≤ 20 ms", alloc.megabytes <= 40 && alloc.pauseMilliseconds <= 20);
        Row("walk bench, max frame, ms", $"{walkMax:0.000}", "≤ 4", walkMax <= 4);

        var flight = ExploreBenchmark.Fly();
        Row("memory per held chunk, KB", $"{flight.kilobytesPerHeldChunk:0}", "≤ 250", flight.kilobytesPerHeldChunk <= 250);
        Row("explore, frame max, ms", $"{flight.maxFrame:0.0}", "≤ 12", flight.maxFrame <= 12);

        double? start = StartBenchmark.ProcessToTitle();
        Row("process start → first title frame, ms", start is { } s ? $"{s:0}" : "not measured (no display)", "≤ 250", start is <= 250);

        Console.WriteLine();
        Console.WriteLine($"targets: load average {loadBefore} before, {LoadAverage()} after");
        int wide = rows.Max(r => r.figure.Length), nowWide = rows.Max(r => r.now.Length), targetWide = rows.Max(r => r.target.Length);
        foreach (var (figure, now, target, met) in rows)
            Console.WriteLine($"  {figure.PadRight(wide)} | {now.PadRight(nowWide)} | {target.PadRight(targetWide)} | {(met ? "met" : "missed")}");
    }

    /// <summary>The three load averages of the machine, or "?" where the system does not tell.</summary>
    static string LoadAverage()
    {
        try { return string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "?"; }
        catch (UnauthorizedAccessException) { return "?"; }
    }
}
