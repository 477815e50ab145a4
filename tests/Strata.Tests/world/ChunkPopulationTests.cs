/*
 * Holds the fast chunk generator and its ore test to their plain reference forms.
 * AssertSameAsReference fills one chunk with PopulateReference and another with Populate, then
 * compares the voxels and the writes each left in the world. The cases cover fixed origins, chunks
 * where biomes meet, and biome tables altered to provoke edge cases in the lodes. OreBoundTests
 * separately checks that comparing a sum with a precomputed bound decides exactly as comparing its
 * mean with the threshold does.
 */
using Strata.Chunks;
using Strata.Platform;
using Strata.Scenes;
using Strata.WorldModel;
using static Strata.Tests.WorldModel.TestWorlds;

namespace Strata.Tests.WorldModel;

/// <summary>The column-wise population must answer exactly what the per-voxel generator answers.</summary>
public class ChunkPopulationTests
{
    /// <summary>
    /// Origins are voxel coordinates and multiples of the chunk width of 12; 2388 is 199 * 12, the
    /// last of 200 chunks along an axis.
    /// </summary>
    public static TheoryData<int, int> Origins => new()
    {
        { 1200, 1200 },  // the spawn
        { 0, 0 },        // the world's corner
        { 2388, 2388 },  // the far corner
        { 1416, 948 },
        { 600, 1812 },
    };

    [Theory]
    [MemberData(nameof(Origins))]
    public void Population_equals_the_per_voxel_generator_with_the_shipped_tables(int x, int z) =>
        AssertSameAsReference(Shipped(), new Vec2i(x, z));

    [Fact]
    public void Population_equals_the_per_voxel_generator_where_biomes_meet()
    {
        var world = Shipped();
        int found = 0;
        // The uneven strides of 3 and 7 chunks spread the search over the map, and both loops end
        // once four mixed chunks are compared.
        for (int cx = 0; cx < 200 && found < 4; cx += 3)
            for (int cz = 0; cz < 200 && found < 4; cz += 7)
            {
                var origin = new Vec2i(cx * 12, cz * 12);
                if (BiomesIn(world, origin) < 2) continue;
                AssertSameAsReference(world, origin);
                found++;
            }
        // Without this check the test would pass without comparing anything if no chunk held two
        // biomes.
        Assert.Equal(4, found);
    }

    [Fact]
    public void Population_equals_the_per_voxel_generator_with_stone_surfaces_and_overlapping_lodes()
    {
        // Stone on top lets lodes reach the surface; dense, overlapping lodes exercise the "last match wins" order.
        Lode Dense(byte id, int min, int max, float scale, float threshold, float offset) => new()
        {
            nodeName = $"ore {id}", blockID = id, minHeight = min, maxHeight = max, scale = scale, threshold = threshold, noiseOffset = offset,
        };
        var biomes = BiomeTable.Create();
        biomes[0].surfaceBlock = 2;
        // At y = 20 all three bands are open, so the order of the lodes decides the block. The
        // first band also runs past both ends of the 70-high column, from -5 to 80, which tests
        // the clipping.
        biomes[0].lodes = [Dense(22, -5, 80, 0.3f, 0.5f, 0), Dense(25, 10, 50, 0.2f, 0.52f, 70), Dense(27, 0, 30, 0.25f, 0.48f, 9)];
        biomes[1].subSurfaceBlock = 2;
        biomes[1].lodes = [];
        // The first band has its minimum of 60 above its maximum of 20; in the second, no whole y
        // lies strictly between 1 and 2.
        biomes[2].lodes = [Dense(29, 60, 20, 0.2f, 0.4f, 3), Dense(22, 1, 2, 0.2f, 0.4f, 3)]; // empty bands
        var world = World.Detached(biomes, BlockTable.CreateWithoutIcons(), seed: 77);
        foreach (var (x, z) in new[] { (1200, 1200), (0, 2388), (720, 720), (1800, 300) })
            AssertSameAsReference(world, new Vec2i(x, z));
    }

    static int BiomesIn(World world, Vec2i origin)
    {
        // Samples all 144 columns, since a border may cut off just a corner of the chunk.
        var set = new HashSet<int>();
        for (int x = 0; x < 12; x++)
            for (int z = 0; z < 12; z++)
                set.Add(world.Generator.StrongestBiomeAndHeight(new Vec2(origin.x + x, origin.y + z), out _));
        return set.Count;
    }

    static void AssertSameAsReference(World world, Vec2i origin)
    {
        var reference = new ChunkData(origin);
        world.Generator.PopulateReference(reference);
        // Drained before the second run, so that each generator's writes are collected on their
        // own and can be compared.
        var expectedWrites = Drain(world);

        var fast = new ChunkData(origin);
        world.Generator.Populate(fast);
        var writes = Drain(world);

        for (int x = 0; x < 12; x++)
            for (int y = 0; y < 70; y++)
                for (int z = 0; z < 12; z++)
                {
                    Assert.Equal(reference.map[x, y, z].id, fast.map[x, y, z].id);
                    Assert.Equal(0f, fast.map[x, y, z].globalLightPercent);
                }
        Assert.Equal(expectedWrites, writes);
    }
}

/// <summary>The ore test compares six-sample sums with a bound instead of dividing each by six.</summary>
public class OreBoundTests
{
    [Theory]
    [InlineData(0.62f)]
    [InlineData(0.635f)]
    [InlineData(0f)]
    [InlineData(0.9999999f)]
    [InlineData(-1f)]
    [InlineData(1e-40f)]            // below the normal range
    [InlineData(3e38f)]             // six times it overflows
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(float.NaN)]
    public void A_sum_passes_the_bound_exactly_when_its_mean_passes_the_threshold(float threshold)
    {
        float bound = OreVeins.PassingSumBound(threshold);
        var sums = new List<float> { 0f, 3.72f, 3.81f, 6f, -6f, float.MaxValue, float.PositiveInfinity, float.NegativeInfinity };
        // A finite bound is tried together with its three nearest floats on either side, where a
        // rounding error in it would show. The bound itself must not pass, because the comparison
        // is strict. An infinite or NaN bound has no such neighbours.
        if (float.IsFinite(bound))
            for (int k = -3; k <= 3; k++)
            {
                float s = bound;
                for (int n = 0; n < Math.Abs(k); n++) s = k < 0 ? MathF.BitDecrement(s) : MathF.BitIncrement(s);
                sums.Add(s);
            }
        var rng = new GameRandom(9);
        // Random sums close to six times the threshold. With a NaN threshold these are NaN too,
        // and neither comparison may then be true.
        for (int i = 0; i < 2000; i++) sums.Add(threshold * 6f + rng.Range(-1e-5f, 1e-5f));
        foreach (float s in sums)
            Assert.True(s / 6f > threshold == s > bound, $"sum {s:R}: mean {s / 6f:R} against {threshold:R}, bound {bound:R}");
    }
}
