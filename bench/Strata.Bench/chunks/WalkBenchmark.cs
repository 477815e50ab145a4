using Strata.Chunks;
using Strata.Persistence;
using Strata.Platform;
using Strata.WorldModel;

namespace Strata.Bench.Chunks;

/// <summary>
/// A headless walk with threading on: the game scene's world controller over a fresh data folder,
/// the player moved along +x at 6 blocks per second for 600 frames paced at 60 per second.
/// Reports the main thread's frame time (median, 99th percentile, maximum) and the frame on which
/// all 36 chunks of the start square were first drawn; then the same for a second walk over the
/// folder of a first, which reads its chunks from their files.
/// </summary>
static class WalkBenchmark
{
    const int Frames = 600;
    const int Rounds = 3;
    const float Speed = 6f;

    public static void Run()
    {
        RunRounds();
        RunRounds(overSavedChunks: true);
        PrintAllocation();
    }

    /// <summary>The paced walk's allocation figures, then where its bytes go.</summary>
    public static void PrintAllocation()
    {
        var a = PacedAllocation();
        Console.WriteLine($"  paced {a.seconds:0} s walk: {a.megabytes:0.0} MB allocated (target ≤ 40), {a.collections} collections ({a.fullCollections} full), " +
                          $"{a.pauseMilliseconds:0.0} ms of collection pauses (target ≤ 20), frame max {a.maxFrame:0.000} ms");
        Console.WriteLine($"    of which on the main thread {a.mainThreadMegabytes:0.0} MB, on the others (update thread, workers, saves) {a.megabytes - a.mainThreadMegabytes:0.0} MB");
        Console.WriteLine($"    finished mesh copies: {a.meshSetsMade} array sets made ({a.meshSetMegabytes:0.0} MB), {a.meshSetsReused} taken again from the pool, {a.meshSetsLetGo} let go");
        Console.WriteLine($"    rebuilds that showed the faces of the last one queued, so were neither copied nor queued: {a.rebuildsNotHandedOver}");
        Console.WriteLine($"    cell maps: {a.cellMapsMade} made, {a.cellMapsReused} taken again from the pool, {a.cellMapsLetGo} let go with the pool full");
        // Headless, every mesh keeps its lists; the window lets a shown chunk's lists go once uploaded, and their arrays serve the next builds.
        var w = PacedAllocation(windowUploads: true);
        Console.WriteLine($"  the same walk with shown meshes letting their lists go as after the window's upload: {w.megabytes:0.0} MB, {w.collections} collections, " +
                          $"{w.pauseMilliseconds:0.0} ms of pauses; {w.meshSetsMade} array sets made ({w.meshSetMegabytes:0.0} MB)");
        // A second walk with the runtime's allocation samples on; the listener allocates too, so its figures stay apart.
        using var profile = new AllocationProfile();
        var p = PacedAllocation();
        Console.WriteLine($"  the same walk again, sampled: {p.megabytes:0.0} MB with the listener's own");
        profile.Print(15);
    }

    /// <summary>
    /// The timed rounds; returns the median over them of each round's slowest frame. Over saved
    /// chunks each round walks a fresh folder first, untimed, and then times the walk again over it.
    /// </summary>
    public static double RunRounds(bool overSavedChunks = false)
    {
        Console.WriteLine($"walk{(overSavedChunks ? " over the chunks a first walk saved" : "")}: {Frames} frames of 1/60 s along +x at {Speed} blocks/s, threading on, {Rounds} rounds");
        // The first walk also compiles the code it runs; it is reported apart from the timed rounds.
        var cold = Walk(overSavedChunks);
        Console.WriteLine($"  cold start: frame median {cold.median:0.000} ms, p99 {cold.p99:0.000} ms, max {cold.max:0.000} ms (frame {cold.maxFrame}), start square drawn by frame {cold.drawn}");
        var rounds = new List<(double median, double p99, double max, int maxFrame, int drawn, double initMedian, double initMax, double slowestStep, double slowestInit, int slowestCollections)>();
        for (int r = 0; r < Rounds; r++)
        {
            var result = Walk(overSavedChunks);
            rounds.Add(result);
            Console.WriteLine($"  round {r + 1}: frame median {result.median:0.000} ms, p99 {result.p99:0.000} ms, max {result.max:0.000} ms (frame {result.maxFrame}), start square drawn by frame {result.drawn}; " +
                              $"chunk init median {result.initMedian:0.000} ms, max {result.initMax:0.000} ms; slowest frame's world step {result.slowestStep:0.000} ms, its chunk init {result.slowestInit:0.000} ms, collections during it {result.slowestCollections}");
        }
        Console.WriteLine($"  median of rounds: frame median {Median(rounds.Select(x => x.median))} ms, p99 {Median(rounds.Select(x => x.p99))} ms (target ≤ 4), " +
                          $"max {Median(rounds.Select(x => x.max))} ms (target ≤ 4), start square drawn by frame {Median(rounds.Select(x => (double)x.drawn))} (target ≤ 45), " +
                          $"chunk init median {Median(rounds.Select(x => x.initMedian))} ms, max {Median(rounds.Select(x => x.initMax))} ms");
        return Measure.Median([.. rounds.Select(x => x.max)]);
    }

    public readonly record struct Allocation(double seconds, double megabytes, int collections, int fullCollections, double pauseMilliseconds, double maxFrame, double mainThreadMegabytes,
                                             int meshSetsMade, double meshSetMegabytes, int meshSetsReused, int meshSetsLetGo, int rebuildsNotHandedOver,
                                             int cellMapsMade, int cellMapsReused, int cellMapsLetGo);

    /// <summary>
    /// What a longer walk costs the collector, from before the world starts to the last frame:
    /// bytes allocated on every thread, collections and their total pause. With
    /// <paramref name="windowUploads"/> the shown chunks' meshes let their lists go each frame, as
    /// the window does once it has uploaded them.
    /// </summary>
    public static Allocation PacedAllocation(double seconds = 60, bool windowUploads = false)
    {
        int frames = (int)(seconds * 60);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long bytes = GC.GetTotalAllocatedBytes(precise: true);
        int collections = GC.CollectionCount(0), full = GC.CollectionCount(2);
        var pause = GC.GetTotalPauseDuration();
        long mainBytes = GC.GetAllocatedBytesForCurrentThread();
        double max = 0;
        using (var bench = new BenchWorld("walk-alloc", new Settings { enableThreading = true }))
        {
            for (int frame = 0; frame < frames; frame++)
            {
                if (frame > 0) bench.Player.Position += new Vec3(Speed * HeadlessHost.FrameDelta, 0, 0);
                max = Math.Max(max, bench.Step());
                if (windowUploads) bench.LetShownListsGo();
                bench.Pace();
            }
            var maps = bench.World.worldData.CellMaps;
            return new Allocation(seconds, (GC.GetTotalAllocatedBytes(precise: true) - bytes) / (1024.0 * 1024.0),
                                  GC.CollectionCount(0) - collections, GC.CollectionCount(2) - full,
                                  (GC.GetTotalPauseDuration() - pause).TotalMilliseconds, max,
                                  (GC.GetAllocatedBytesForCurrentThread() - mainBytes) / (1024.0 * 1024.0),
                                  bench.World.meshBuffers.Made, bench.World.meshBuffers.MadeBytes / (1024.0 * 1024.0), bench.World.meshBuffers.Reused, bench.World.meshBuffers.LetGo,
                                  bench.RebuildsNotHandedOver(),
                                  maps.Made, maps.Reused, maps.LetGo);
        }
    }

    static string Median(IEnumerable<double> values) => Measure.Median([.. values]).ToString("0.000");

    static (double median, double p99, double max, int maxFrame, int drawn, double initMedian, double initMax, double slowestStep, double slowestInit, int slowestCollections) Walk(bool overSavedChunks)
    {
        var times = new double[Frames];
        // What the world's own step and its chunk initialisation took in each frame: the rest of a slow frame is the engine's, or the machine's.
        var steps = new double[Frames];
        var initsByFrame = new double[Frames];
        var collections = new int[Frames];
        var inits = new List<double>();
        int drawn = -1;
        string? folder = null;
        if (overSavedChunks)
        {
            using var first = new BenchWorld("walk-saved", new Settings { enableThreading = true }, keepFolder: true);
            for (int frame = 0; frame < Frames; frame++)
            {
                if (frame > 0) first.Player.Position += new Vec3(Speed * HeadlessHost.FrameDelta, 0, 0);
                first.Step();
                first.Pace();
            }
            folder = first.Folder;
        }
        using (var bench = new BenchWorld("walk", new Settings { enableThreading = true }, folder))
            for (int frame = 0; frame < Frames; frame++)
            {
                if (frame > 0) bench.Player.Position += new Vec3(Speed * HeadlessHost.FrameDelta, 0, 0);
                int before = GC.CollectionCount(0);
                times[frame] = bench.Step();
                collections[frame] = GC.CollectionCount(0) - before;
                steps[frame] = bench.World.debugInfo.worldStepMilliseconds;
                initsByFrame[frame] = bench.World.LastCreateMilliseconds;
                if (bench.World.LastCreateMilliseconds > 0) inits.Add(bench.World.LastCreateMilliseconds);
                if (drawn < 0 && StartSquareDrawn(bench.World)) drawn = frame + 1;
                bench.Pace();
            }

        double[] sorted = [.. times.Order()];
        int maxFrame = Array.IndexOf(times, sorted[^1]) + 1;
        return (Measure.Median(times), sorted[(int)Math.Ceiling(0.99 * Frames) - 1], sorted[^1], maxFrame, drawn,
                Measure.Median([.. inits]), inits.Count > 0 ? inits.Max() : 0, steps[maxFrame - 1], initsByFrame[maxFrame - 1], collections[maxFrame - 1]);
    }

    static bool StartSquareDrawn(World world)
    {
        for (int x = 97; x <= 102; x++)
            for (int z = 97; z <= 102; z++)
                if (world.chunks[x, z] is not { } c || c.meshRenderer?.Mesh is not { VertexCount: > 0 }) return false;
        return true;
    }
}
