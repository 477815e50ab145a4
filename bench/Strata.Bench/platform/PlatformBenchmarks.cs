/*
 * Times engine work in process and prints what each case costs. Run goes through the cases in
 * turn; each prepares its data outside the timed part and hands Report a delegate, so set-up stays
 * out of the figures. Report is shared with the UI benchmarks. Cases that need an engine reset the
 * game statics before creating it and shut it down once measured.
 */
using Strata.Platform;
using Strata.Scenes;

namespace Strata.Bench.Platform;

/// <summary>The engine layer's hot paths: the frame loop, noise, copying objects, cutting meshes.</summary>
internal static class PlatformBenchmarks
{
    const int Runs = 15;

    public static void Run()
    {
        Log.EchoToStderr = false;
        HeadlessFrames();
        Noise();
        Instantiate();
        PartitionLargeMesh();
    }

    /// <summary>Times a run and prints the median, the time per item and the bytes allocated per run.</summary>
    internal static void Report(string name, Action action, int items = 1, string unit = "op")
    {
        double[] times = Measure.Milliseconds(action, Runs, warmupSeconds: 1.5);
        // Counted on one more call after the timed runs, so memory the action allocates only the
        // first time is left out. The counter covers this thread alone.
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        action();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        double median = Measure.Median(times);
        // Turns milliseconds a batch into nanoseconds an item: a median of 30 ms over 600 frames
        // gives 30 * 1e6 / 600 = 50,000 ns.
        string perItem = items > 1 ? $", {median * 1e6 / items:0.#} ns per {unit}" : "";
        Console.WriteLine($"{name,-46} median {median,8:0.000} ms{perItem}");
        Console.WriteLine($"{"",-46} (min {times.Min():0.000}, max {times.Max():0.000}, {allocated / 1024.0:0.#} KiB allocated per run)");
    }

    static void HeadlessFrames()
    {
        GameStatics.Reset();
        var engine = new Engine();
        GameScenes.RegisterAll(engine.Scenes);
        engine.LoadSceneNow("Test");
        for (int i = 0; i < 200; i++) new SceneObject($"Spinner {i}").AddComponent<Spinner>();
        var host = new HeadlessHost(engine);
        Report("headless frame, Test scene + 200 components", () => { for (int i = 0; i < 600; i++) host.Step(); }, 600, "frame");
        engine.Shutdown();
    }

    static void Noise()
    {
        // Summed and kept alive below, so the samples count as used and cannot be optimised away.
        float sink = 0;
        Report("PerlinNoise.Sample", () =>
        {
            for (int z = 0; z < 1000; z++)
                for (int x = 0; x < 1000; x++) sink += PerlinNoise.Sample(x * 0.03f, z * 0.03f);
        }, 1_000_000, "sample");
        GC.KeepAlive(sink);
    }

    static void Instantiate()
    {
        GameStatics.Reset();
        var engine = new Engine();
        var template = new SceneObject("Template");
        for (int i = 0; i < 5; i++) new SceneObject($"Child {i}", template.Transform).AddComponent<Spinner>();
        template.AddComponent<Spinner>();
        Report("Instantiate + Destroy, 6 objects, 1 component each", () =>
        {
            for (int i = 0; i < 1000; i++) SceneObject.Destroy(SceneObject.Instantiate(template));
            // One frame runs after every 1,000 copies, so its cost is part of the per-copy figure.
            engine.Frame(0.02f);
        }, 1000, "copy");
        engine.Shutdown();
    }

    static void PartitionLargeMesh()
    {
        const int quads = 40_000;
        var vertices = new Vec3[quads * 4];
        var triangles = new int[quads * 6];
        for (int q = 0; q < quads; q++)
        {
            // Quads share no vertices: quad 1 has v = 4 and t = 6, giving triangles 4, 5, 6 and 4,
            // 6, 7.
            int v = q * 4, t = q * 6;
            triangles[t] = v; triangles[t + 1] = v + 1; triangles[t + 2] = v + 2;
            triangles[t + 3] = v; triangles[t + 4] = v + 2; triangles[t + 5] = v + 3;
        }
        var mesh = new Mesh();
        mesh.SetData(vertices, new Vec2[vertices.Length], [], [], triangles);
        var partitioner = new MeshPartitioner();
        var parts = new List<MeshPart>();
        Report("MeshPartitioner.Split, 160,000 vertices", () => { parts.Clear(); partitioner.Split(mesh, 0, ushort.MaxValue, parts); });
    }
}
