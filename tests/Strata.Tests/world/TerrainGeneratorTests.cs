/*
 * Checks the terrain rules one voxel at a time: a detached world is asked for the id at a
 * position, and the result is compared with the id the rules give there. Shipped supplies the real
 * biome tables, while Flat fixes the surface at 42 so that heights can be written down as plain
 * numbers. GetVoxel also has a side effect, since reading a surface voxel can queue a plant. Tests
 * that count structures therefore depend on how many reads their world has already had.
 */
using Strata.Chunks;
using Strata.Platform;
using Strata.WorldModel;
using static Strata.Tests.WorldModel.TestWorlds;

namespace Strata.Tests.WorldModel;

public class TerrainGeneratorTests
{
    [Theory]
    [InlineData(-1f, 10f, 10f)]
    [InlineData(10f, -0.5f, 10f)]
    [InlineData(10f, 10f, -0.01f)]
    [InlineData(2400f, 10f, 10f)]
    [InlineData(10f, 70f, 10f)]
    [InlineData(10f, 10f, 2400f)]
    [InlineData(float.NaN, 10f, 10f)]
    [InlineData(10f, float.PositiveInfinity, 10f)]
    public void Positions_outside_the_world_are_air_and_queue_nothing(float x, float y, float z)
    {
        var world = Shipped();
        // The bounds must be tested on the floats: -0.5 and -0.01 would truncate to 0 and look
        // inside. NaN fails every ordered comparison, so only a check phrased as "at least 0 and
        // below the size" refuses it.
        Assert.False(World.IsVoxelInWorld(new Vec3(x, y, z)));
        Assert.Equal(0, world.GetVoxel(new Vec3(x, y, z)));
        Assert.Equal(0, QueuedStructures(world));
    }

    [Fact]
    public void The_last_voxel_inside_each_bound_is_in_the_world()
    {
        Assert.True(World.IsVoxelInWorld(new Vec3(2399.9f, 69.9f, 2399.9f)));
        Assert.True(World.IsVoxelInWorld(new Vec3(0, 0, 0)));
    }

    [Fact]
    public void The_bottom_layer_is_bedrock_whatever_the_biome()
    {
        var world = Shipped();
        // Steps of 97 and 89 share no factor with the chunk width of 12, so the 675 columns fall
        // on varied cells within their chunks.
        for (int x = 0; x < 2400; x += 97)
            for (int z = 0; z < 2400; z += 89)
                Assert.Equal(1, world.GetVoxel(new Vec3(x, 0, z)));
        Assert.Equal(1, world.GetVoxel(new Vec3(5, 0.9f, 5)));
    }

    [Fact]
    public void The_surface_band_is_four_deep_and_stone_starts_below_it()
    {
        // With the surface at 42 the band is 42 down to 39: one surface block, then three
        // sub-surface blocks. 38 is the first stone.
        var world = Flat(Level(surface: 4, subSurface: 3));
        byte At(int y) => world.GetVoxel(new Vec3(100, y, 200));
        Assert.Equal(4, At(42));
        Assert.Equal(new byte[] { 3, 3, 3 }, new[] { At(41), At(40), At(39) });
        Assert.Equal(2, At(38));
        Assert.Equal(2, At(1));
        Assert.Equal(0, At(43));
        Assert.Equal(0, At(69));
    }

    [Fact]
    public void Each_biome_index_fills_its_own_sky_up_to_the_top()
    {
        var world = Shipped();
        var seen = new HashSet<int>();
        for (int x = 0; x < 2400 && seen.Count < 3; x += 37)
            for (int z = 0; z < 2400 && seen.Count < 3; z += 41)
            {
                int biome = world.Generator.StrongestBiomeAndHeight(new Vec2(x, z), out int h);
                // A biome is checked only in the first column where it is strongest, and the loops
                // stop once three have been met.
                if (!seen.Add(biome)) continue;
                byte expected = biome switch { 1 => 17, 2 => 20, _ => 0 };
                for (int y = h + 1; y < 70; y++) Assert.Equal(expected, world.GetVoxel(new Vec3(x, y, z)));
                // Shows that h is the real surface; a height reported too high would put sky here.
                Assert.NotEqual(expected, world.GetVoxel(new Vec3(x, h, z)));
            }
        // Without this count, a biome that never came up would go unchecked and the test would
        // still pass.
        Assert.Equal(3, seen.Count);
    }

    [Fact]
    public void Of_two_biomes_with_equal_weight_the_earlier_is_strongest()
    {
        // Both biomes share offset and scale, so their weights are equal in every column. A later
        // biome must be strictly heavier to take over, which leaves index 0 and its block 5.
        var world = Flat(Level(surface: 5), Level(surface: 7));
        for (int x = 0; x < 600; x += 53)
            Assert.Equal(5, world.GetVoxel(new Vec3(x, 42, x / 2)));
    }

    [Theory]
    [InlineData(5, false)]
    [InlineData(6, true)]
    [InlineData(9, true)]
    [InlineData(10, false)]
    public void A_lode_applies_strictly_inside_its_band(int y, bool ore)
    {
        // The threshold of -1 lets the noise pass everywhere, so only the band decides: 5 and 10
        // are excluded, 6 to 9 are ore.
        var world = Flat(Level(lodes: Everywhere(22, 5, 10)));
        Assert.Equal(ore ? 22 : 2, world.GetVoxel(new Vec3(30, y, 40)));
    }

    [Fact]
    public void Of_two_matching_lodes_the_later_decides_and_no_lodes_leave_stone()
    {
        // Both lodes match at height 12, and a match overwrites the id found so far, so list order
        // settles the result.
        var both = Flat(Level(lodes: [Everywhere(22, 0, 30), Everywhere(25, 0, 30)]));
        Assert.Equal(25, both.GetVoxel(new Vec3(30, 12, 40)));
        var none = Flat(Level());
        Assert.Equal(2, none.GetVoxel(new Vec3(30, 12, 40)));
    }

    [Fact]
    public void Lodes_never_replace_a_surface_block_but_do_replace_a_stone_surface()
    {
        // Lodes are consulted only where the id chosen so far is stone (2). Blocks 4 and 3 are
        // thus kept although the band covers them, while a surface made of 2 turns to ore.
        var grass = Flat(Level(surface: 4, subSurface: 3, Everywhere(22, 0, 70)));
        Assert.Equal(4, grass.GetVoxel(new Vec3(7, 42, 7)));
        Assert.Equal(3, grass.GetVoxel(new Vec3(7, 40, 7)));
        var stony = Flat(Level(surface: 2, subSurface: 2, Everywhere(22, 0, 70)));
        Assert.Equal(22, stony.GetVoxel(new Vec3(7, 42, 7)));
    }

    static BiomeAttributes Growing(float zoneThreshold, float placementThreshold) => new()
    {
        biomeName = "grove", scale = 0.05f, terrainHeight = 0, surfaceBlock = 4, subSurfaceBlock = 3,
        majorFloraIndex = 1, majorFloraThreshold = zoneThreshold, majorFloraPlacementThreshold = placementThreshold,
    };

    [Fact]
    public void A_plant_needs_both_samples_strictly_above_their_thresholds()
    {
        var column = new Vec2(120, 340);
        // The scales 1.3 and 15 must equal the biome's default zone and placement scales, because
        // the thresholds below are set to the very floats the generator compares.
        float zone = Noise.Get2DPerlin(column, 0, 1.3f, TestWorlds.Seed);
        float place = Noise.Get2DPerlin(column, 0, 15f, TestWorlds.Seed);
        var surface = new Vec3(120, 42, 340);

        Assert.Equal(0, QueuedAfter(Growing(zone, -1f), surface));
        Assert.Equal(0, QueuedAfter(Growing(-1f, place), surface));
        // A threshold equal to its sample refuses the plant, as the two lines above show; lowering
        // both by 0.0001 is enough to grow it.
        Assert.Equal(1, QueuedAfter(Growing(zone - 1e-4f, place - 1e-4f), surface));

        var off = Growing(-1f, -1f);
        off.placeMajorFlora = false;
        Assert.Equal(0, QueuedAfter(off, surface));
        // Only the surface voxel grows a plant.
        Assert.Equal(0, QueuedAfter(Growing(-1f, -1f), surface + new Vec3(0, -1, 0)));
    }

    static int QueuedAfter(BiomeAttributes biome, Vec3 position)
    {
        // A new world for each call keeps plants queued by earlier reads out of the count.
        var world = Flat(biome);
        world.GetVoxel(position);
        return QueuedStructures(world);
    }

    [Fact]
    public void Asking_twice_for_a_plant_surface_queues_two_identical_structures_at_the_surface()
    {
        var world = Flat(Growing(-1f, -1f));
        var p = new Vec3(300, 42, 301);
        world.GetVoxel(p);
        world.GetVoxel(p);
        Assert.True(world.TryDequeueModification(out var first));
        Assert.True(world.TryDequeueModification(out var second));
        Assert.Equal(first.Select(m => (m.position, m.id)), second.Select(m => (m.position, m.id)));
        // The biome keeps its default trunk heights of 5 and 12 while 0 and 0 are passed here, so
        // the match holds only while a cactus ignores them.
        Assert.Equal(Structure.MakeCactus(p, 0, 0).Select(m => (m.position, m.id)), first.Select(m => (m.position, m.id)));
    }

    [Fact]
    public void The_same_seed_gives_the_same_world_and_another_seed_a_different_one()
    {
        byte[] Sample(int seed)
        {
            var world = Shipped(seed);
            var ids = new List<byte>();
            // Starts at height 1 because layer 0 is bedrock under any seed.
            for (int x = 1100; x < 1300; x += 7)
                for (int y = 1; y < 70; y += 3)
                    ids.Add(world.GetVoxel(new Vec3(x, y, 1234 - x / 3)));
            return ids.ToArray();
        }
        Assert.Equal(Sample(1234), Sample(1234));
        Assert.NotEqual(Sample(1234), Sample(99));
    }
}
