using Strata.Platform;
using Strata.Scenes;
using Strata.WorldModel;

namespace Strata.Tests.WorldModel;

/// <summary>
/// The generator against <see cref="TerrainOracle"/>, the plain per-voxel rules it started from:
/// every cell id and every plant with its writes, in order, over chunks spread across the whole
/// world, its edges and corners, for several seeds and for biome tables that push the rules to
/// their ends (ore up to the surface, lodes at the band edges, surfaces above the world's top,
/// crowded plants).
/// </summary>
public class TerrainOracleTests
{
    /// <summary>The four corners and the middle of each edge, in chunks.</summary>
    static readonly (int cx, int cz)[] Rim =
        [(0, 0), (199, 0), (0, 199), (199, 199), (100, 0), (0, 100), (199, 100), (100, 199)];

    /// <summary>Every <paramref name="step"/>th chunk in both directions, then the rim.</summary>
    static IEnumerable<Vec2i> Spread(int step)
    {
        for (int cx = step / 2; cx < 200; cx += step)
            for (int cz = step / 3; cz < 200; cz += step)
                yield return new Vec2i(cx * 12, cz * 12);
        foreach (var (cx, cz) in Rim) yield return new Vec2i(cx * 12, cz * 12);
    }

    [Fact]
    public void The_shipped_world_matches_the_oracle_across_the_whole_world()
    {
        var biomes = BiomeTable.Create();
        foreach (var origin in Spread(13)) AssertSameAsOracle(biomes, TestWorlds.Seed, origin);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-4711)]
    [InlineData(98_765)]
    [InlineData(123_456_789)] // coordinates far from the origin of the noise lattice
    public void Other_seeds_match_the_oracle(int seed)
    {
        var biomes = BiomeTable.Create();
        foreach (var origin in Spread(40)) AssertSameAsOracle(biomes, seed, origin);
    }

    [Fact]
    public void The_spawn_square_matches_the_oracle()
    {
        var biomes = BiomeTable.Create();
        for (int cx = 96; cx < 104; cx++)
            for (int cz = 96; cz < 104; cz++)
                AssertSameAsOracle(biomes, TestWorlds.Seed, new Vec2i(cx * 12, cz * 12));
    }

    [Fact]
    public void Extreme_tables_match_the_oracle()
    {
        var biomes = Extreme();
        foreach (var seed in new[] { 1234, 5 })
            foreach (var origin in Spread(50)) AssertSameAsOracle(biomes, seed, origin);
    }

    /// <summary>
    /// Ore that reaches the surface (stone surface and sub-surface), dense lodes that overlap so the
    /// later one must win, bands that start below the world and end above it or are empty, hills
    /// that rise past the world's top, sunken land whose terms are all negative, and plants on
    /// nearly every surface.
    /// </summary>
    static BiomeAttributes[] Extreme()
    {
        Lode Ore(byte id, int min, int max, float scale, float threshold, float offset) => new()
        {
            nodeName = $"ore {id}", blockID = id, minHeight = min, maxHeight = max, scale = scale, threshold = threshold, noiseOffset = offset,
        };
        var biomes = BiomeTable.Create();
        biomes[0].surfaceBlock = 2;
        biomes[0].terrainHeight = 160; // surfaces above 69
        biomes[0].lodes = [Ore(22, -5, 80, 0.3f, 0.5f, 0), Ore(25, 10, 50, 0.2f, 0.52f, 70), Ore(27, 0, 30, 0.25f, 0.48f, 9), Ore(29, 44, 46, 0.4f, 0.3f, 1)];
        biomes[0].majorFloraThreshold = 0.1f;
        biomes[0].majorFloraPlacementThreshold = 0.35f;
        biomes[1].subSurfaceBlock = 2;
        biomes[1].terrainHeight = -30; // no positive term: the base height
        biomes[1].lodes = [Ore(22, 0, 2, 0.5f, 0.4f, 3), Ore(27, 38, 43, 0.5f, 0.45f, 3)];
        biomes[1].majorFloraThreshold = 0f;
        biomes[1].majorFloraPlacementThreshold = 0.2f;
        biomes[2].lodes = [Ore(29, 60, 20, 0.2f, 0.4f, 3), Ore(22, 1, 2, 0.2f, 0.4f, 3), Ore(25, 1, 69, 2.5f, 0.55f, -40),
            Ore(27, int.MaxValue, int.MaxValue, 0.2f, -1f, 0), Ore(22, int.MinValue, int.MinValue, 0.2f, -1f, 0)]; // bands beyond any height
        biomes[2].placeMajorFlora = false;
        return biomes;
    }

    static void AssertSameAsOracle(BiomeAttributes[] biomes, int seed, Vec2i origin)
    {
        var (ids, oraclePlants) = TerrainOracle.Populate(biomes, seed, origin);
        var plants = new List<Queue<VoxelMod>>();
        var chunk = new ChunkData(origin);
        new TerrainGenerator(biomes, seed, _ => throw new InvalidOperationException("plants go to the list given")).Populate(chunk, plants.Add);

        var cells = ChunkData.Cells(chunk.map);
        for (int i = 0; i < ids.Length; i++)
        {
            if (cells[i].id != ids[i] || cells[i].globalLightPercent != 0f)
                Assert.Fail($"seed {seed}, chunk {origin}: cell ({i / 840}, {i / 12 % 70}, {i % 12}) holds {cells[i].id} (light {cells[i].globalLightPercent}), the rules say {ids[i]}");
        }

        Assert.True(oraclePlants.Count == plants.Count, $"seed {seed}, chunk {origin}: {plants.Count} plants, the rules grow {oraclePlants.Count}");
        for (int p = 0; p < plants.Count; p++)
        {
            var o = oraclePlants[p];
            var expected = Structure.GenerateMajorFlora(o.Kind, o.Anchor, o.MinHeight, o.MaxHeight).Select(m => (m.position, m.id));
            Assert.True(expected.SequenceEqual(plants[p].Select(m => (m.position, m.id))),
                $"seed {seed}, chunk {origin}: plant {p} is not the rules' plant at {o.Anchor}");
        }
    }
}
