using Strata.Platform;
using Strata.WorldModel;

namespace Strata.Chunks;

// The world controller's face of the terrain generator, which lives in world/.
public sealed partial class World
{
    TerrainGenerator? generator;

    /// <summary>
    /// The terrain generator over <see cref="biomes"/>, seeded at scene start; its plants go to
    /// <see cref="modifications"/>. Made on first use when no scene start made it.
    /// </summary>
    public TerrainGenerator Generator
    {
        get
        {
            // A scene may set the biome table after the controller is made; follow it.
            var g = generator;
            if (g == null || !ReferenceEquals(g.Biomes, biomes)) generator = g = new TerrainGenerator(biomes, g?.Seed ?? VoxelData.seed, EnqueueModification);
            return g;
        }
    }

    /// <summary>A new generator over the current biome table with this seed.</summary>
    void SeedGenerator(int seed) => generator = new TerrainGenerator(biomes, seed, EnqueueModification);

    /// <summary>Gives a world data store this controller's generator and chunk-list lock.</summary>
    public void Adopt(WorldData data) => data.AttachGenerator(Generator, ChunkListThreadLock);

    /// <summary>True when 0 ≤ x, z &lt; 2400 and 0 ≤ y &lt; 70 (NaN is outside).</summary>
    public static bool IsVoxelInWorld(Vec3 pos) => TerrainGenerator.IsVoxelInWorld(pos);

    /// <summary>The generated block id at a position; a plant on this surface voxel is queued on <see cref="modifications"/>.</summary>
    public byte GetVoxel(Vec3 pos) => Generator.GetVoxel(pos);
}
