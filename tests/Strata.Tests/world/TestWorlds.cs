using Strata.Chunks;
using Strata.Platform;
using Strata.Scenes;
using Strata.WorldModel;

namespace Strata.Tests.WorldModel;

/// <summary>Small fixtures: detached world controllers with chosen biome tables.</summary>
static class TestWorlds
{
    /// <summary>The seed the fixtures generate with.</summary>
    public const int Seed = 1234;

    /// <summary>The shipped tables with seed 1234, as the game runs them.</summary>
    public static World Shipped(int seed = Seed)
    {
        return World.Detached(BiomeTable.Create(), BlockTable.CreateWithoutIcons(), seed: seed);
    }

    /// <summary>A world of one kind of biome: height amplitude 0 puts every surface at 42.</summary>
    public static World Flat(params BiomeAttributes[] biomes)
    {
        return World.Detached(biomes, BlockTable.CreateWithoutIcons(), seed: Seed);
    }

    /// <summary>A biome whose surface sits at 42 everywhere and which grows nothing.</summary>
    public static BiomeAttributes Level(byte surface = 4, byte subSurface = 3, params Lode[] lodes) => new()
    {
        biomeName = "level", offset = 0, scale = 0.05f, terrainHeight = 0, terrainScale = 0.1f,
        surfaceBlock = surface, subSurfaceBlock = subSurface, placeMajorFlora = false, lodes = lodes,
    };

    /// <summary>A lode that matches everywhere inside its band.</summary>
    public static Lode Everywhere(byte id, int min, int max) => new()
    {
        nodeName = $"ore {id}", blockID = id, minHeight = min, maxHeight = max, scale = 0.1f, threshold = -1f,
    };

    public static List<(Vec3 position, byte id)> Drain(World world)
    {
        var writes = new List<(Vec3, byte)>();
        while (world.TryDequeueModification(out var s))
            foreach (var m in s) writes.Add((m.position, m.id));
        return writes;
    }

    public static int QueuedStructures(World world)
    {
        lock (world.modificationsLock) return world.modifications.Count;
    }
}
