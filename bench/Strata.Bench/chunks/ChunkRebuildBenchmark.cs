using Strata.Chunks;
using Strata.Platform;
using Strata.Scenes;
using Strata.WorldModel;

namespace Strata.Bench.Chunks;

/// <summary>
/// One chunk rebuild (light pass and mesh lists, with the finished copy for the draw queue) for
/// the surface chunks around the spawn point, their neighbours' data and trees already in place:
/// median µs per rebuild, and the light pass alone.
/// </summary>
static class ChunkRebuildBenchmark
{
    const int Runs = 400;

    public static void Run()
    {
        GameStatics.Reset();
        var world = World.Detached(BiomeTable.Create(), BlockTable.CreateWithoutIcons(), seed: 1234);
        for (int x = 97; x <= 103; x++)
            for (int z = 97; z <= 103; z++)
                world.worldData.RequestChunk(new Vec2i(x * 12, z * 12), true);
        world.ApplyModifications();

        var chunks = new List<Chunk>();
        for (int x = 98; x <= 102; x++)
            for (int z = 98; z <= 102; z++)
            {
                var data = world.worldData.RequestChunk(new Vec2i(x * 12, z * 12), false)!;
                chunks.Add(new Chunk(new ChunkCoord(x, z), world) { chunkData = data, position = new Vec3(x * 12, 0, z * 12) });
            }

        int next = 0;
        Chunk Next() => chunks[next++ % chunks.Count];
        double rebuild = Measure.Median(Measure.Milliseconds(() => { Next().UpdateChunk(); world.chunksToDraw.Clear(); }, Runs, warmup: 200, warmupSeconds: 1.5)) * 1000;
        double light = Measure.Median(Measure.Milliseconds(() => Next().CalculateLight(), Runs, warmup: 200, warmupSeconds: 1.5)) * 1000;
        double faces = chunks.Average(c => { c.UpdateChunk(); return c.vertexIndex / 4.0; });
        world.chunksToDraw.Clear();

        Console.WriteLine($"rebuild: {chunks.Count} surface chunks around (1200, 1200), {Runs} rebuilds, {faces:0} faces on average");
        Console.WriteLine($"  chunk rebuild (light + mesh lists)  median {rebuild,7:0.0} µs   (target ≤ 300 µs)");
        Console.WriteLine($"    light pass alone                  median {light,7:0.0} µs");
    }
}
