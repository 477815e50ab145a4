using Strata.Chunks;
using Strata.Platform;
using Strata.Scenes;
using Strata.WorldModel;

namespace Strata.Bench;

/// <summary>
/// Populating the chunks around the spawn point (1200, 1200) with the shipped biome table on one
/// thread: median µs per chunk for the column-wise population and for the per-voxel reference,
/// and the share of the column-wise time spent in noise.
/// </summary>
static class PopulateBenchmark
{
    const int Radius = 5;       // an 10 × 10 square of chunks
    const int Rounds = 15;

    public static void Run()
    {
        var (world, origins) = Setup();
        var populator = new ChunkPopulator();

        double fast = ColumnWise(world, origins);
        double noise = MedianPerChunk(origins, o => populator.ComputeNoiseOnly(world.Generator, o));
        double reference = MedianPerChunk(origins, o => { world.Generator.PopulateReference(new ChunkData(o)); DrainStructures(world); });

        Console.WriteLine($"populate: {origins.Count} chunks around (1200, 1200), {Rounds} rounds, one thread");
        Console.WriteLine($"  column-wise population   median {fast,8:0.0} µs per chunk");
        Console.WriteLine($"    of which noise         median {noise,8:0.0} µs per chunk ({100 * noise / fast:0}%)");
        Console.WriteLine($"  per-voxel reference      median {reference,8:0.0} µs per chunk ({reference / fast:0.0}× slower)");
    }

    /// <summary>Median µs of populating one chunk of the spawn square column-wise.</summary>
    public static double MedianMicroseconds()
    {
        var (world, origins) = Setup();
        return ColumnWise(world, origins);
    }

    static (World world, List<Vec2i> origins) Setup()
    {
        GameStatics.Reset();
        return (World.Detached(BiomeTable.Create(), BlockTable.CreateWithoutIcons(), seed: 1234), SpawnSquare());
    }

    static double ColumnWise(World world, List<Vec2i> origins) =>
        MedianPerChunk(origins, o => { world.Generator.Populate(new ChunkData(o)); DrainStructures(world); });

    static List<Vec2i> SpawnSquare()
    {
        var origins = new List<Vec2i>();
        int centre = VoxelData.WorldSizeInChunks / 2;
        for (int x = centre - Radius; x < centre + Radius; x++)
            for (int z = centre - Radius; z < centre + Radius; z++)
                origins.Add(new Vec2i(x * VoxelData.ChunkWidth, z * VoxelData.ChunkWidth));
        return origins;
    }

    /// <summary>Median µs of one chunk over every chunk of the square and several rounds, after a warm-up round.</summary>
    static double MedianPerChunk(List<Vec2i> origins, Action<Vec2i> step)
    {
        foreach (var o in origins) step(o);
        var samples = new List<double>();
        for (int r = 0; r < Rounds; r++)
            foreach (var o in origins)
                samples.AddRange(Measure.Milliseconds(() => step(o), runs: 1, warmup: 0));
        return Measure.Median([.. samples]) * 1000.0;
    }

    static void DrainStructures(World world)
    {
        while (world.TryDequeueModification(out _)) { }
    }
}
