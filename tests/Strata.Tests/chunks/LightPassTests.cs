/*
 * Checks ChunkLight.Calculate by running it and FloodLight, a slow reference kept here, on the
 * same block ids and comparing the two results cell by cell. The random, cave and terrain tests
 * differ only in how they fill the ids and the transparency table before passing both to
 * AssertSameAsFlood. The storing test stands apart: it goes through ChunkBuildScratch and looks at
 * what is written back to a map that changed after loading.
 */
using Strata.Chunks;
using Strata.Platform;
using Strata.Scenes;
using Strata.WorldModel;

namespace Strata.Tests.Chunks;

/// <summary>
/// The light pass against a plain flood of the same rules (the pass the game used before the
/// sweeps), level for level to the bit, on random chunks, random block transparencies, several
/// falloffs and real generated terrain.
/// </summary>
public class LightPassTests
{
    /// <summary>
    /// Cells lie flat as (x * 70 + y) * 12 + z, so x 1, y 2, z 3 is 867; dividing by 840 gives x
    /// back.
    /// </summary>
    const int Cells = 12 * 70 * 12;

    /// <summary>
    /// Falloff 0 lets light spread without loss, while 1.5 exceeds the highest level, so nothing
    /// spreads and only the sunlight columns remain.
    /// </summary>
    public static TheoryData<int, float, double> RandomChunks => new()
    {
        // seed, falloff, share of air
        { 1, 0.08f, 0.5 },
        { 2, 0.08f, 0.9 },
        { 3, 0.08f, 0.1 },
        { 4, 0.05f, 0.6 },
        { 5, 0.3f, 0.6 },
        { 6, 0.013f, 0.97 },
        { 7, 0f, 0.5 },
        { 8, 1.5f, 0.5 },
    };

    [Theory]
    [MemberData(nameof(RandomChunks))]
    public void Matches_the_flood_on_random_chunks(int seed, float falloff, double air)
    {
        var rng = new Random(seed);
        var transparency = RandomTransparency(rng);
        var ids = new byte[Cells];
        // Id 0 is air; the upper bound of Next is exclusive, so the other cells get 1 to 255.
        for (int i = 0; i < Cells; i++) ids[i] = rng.NextDouble() < air ? (byte)0 : (byte)rng.Next(1, 256);
        AssertSameAsFlood(ids, transparency, falloff);
    }

    [Theory]
    [InlineData(0.08f)]
    [InlineData(0.11f)]
    public void Matches_the_flood_on_caves_and_overhangs(float falloff)
    {
        // Lit pockets under solid roofs: the sweeps must reach them sideways and upward as the flood does.
        var rng = new Random(11);
        var transparency = RandomTransparency(rng);
        transparency[1] = 0f;
        var ids = new byte[Cells];
        for (int x = 0; x < 12; x++)
            for (int y = 0; y < 70; y++)
                for (int z = 0; z < 12; z++)
                {
                    // Both roof layers, y 50 and y 30, have holes where x + z is a multiple of 7.
                    // The walls below open at each ninth level, which leaves sideways routes
                    // between the pockets.
                    bool roof = y is 50 or 30 && (x + z) % 7 != 0;
                    bool wall = y < 50 && (x == 5 || z == 8) && y % 9 != 0;
                    ids[(x * 70 + y) * 12 + z] = roof || wall ? (byte)1 : rng.NextDouble() < 0.05 ? (byte)rng.Next(2, 256) : (byte)0;
                }
        AssertSameAsFlood(ids, transparency, falloff);
    }

    [Fact]
    public void Matches_the_flood_on_generated_terrain()
    {
        GameStatics.Reset();
        var blocks = BlockTable.CreateWithoutIcons();
        var world = World.Detached(BiomeTable.Create(), blocks, seed: 1234);
        var table = new BlockFaceTable();
        table.Fill(blocks);
        // Spawn, a desert dune and frozen hills: different surfaces, leaves and ice.
        foreach (var origin in new[] { new Vec2i(1200, 1200), new Vec2i(300, 2100), new Vec2i(2100, 240), new Vec2i(1800, 1800) })
        {
            var data = new ChunkData(origin);
            world.Generator.Populate(data);
            var cells = ChunkData.Cells(data.map);
            var ids = new byte[Cells];
            for (int i = 0; i < Cells; i++) ids[i] = cells[i].id;
            AssertSameAsFlood(ids, table.transparency, VoxelData.lightFalloff);
        }
    }

    [Fact]
    public void Storing_the_levels_keeps_an_id_written_after_the_ids_were_read()
    {
        // The main thread may edit a cell while the update thread lights the chunk: only levels are written back.
        var map = new ChunkData(new Vec2i(0, 0)).map;
        for (int x = 0; x < 12; x++)
            for (int z = 0; z < 12; z++)
                map[x, 40, z].id = 2;
        var blocks = Fixtures.Blocks();
        var scratch = new ChunkBuildScratch();
        scratch.Load(blocks, map);
        // These edits must come after Load, so that the scratch still holds the earlier ids when
        // it lights the chunk.
        map[5, 40, 5].id = Fixtures.Glass;
        map[5, 10, 5].id = Fixtures.Stone;
        Assert.True(scratch.LightAndStore(map));
        Assert.Equal((Fixtures.Glass, Fixtures.Stone), (map[5, 40, 5].id, map[5, 10, 5].id));
        // The cell at y 41 is open to the sky; the one at y 10 lies 31 steps below it, under a
        // layer covering all columns.
        Assert.Equal(1f, map[5, 41, 5].globalLightPercent);
        Assert.Equal(0f, map[5, 10, 5].globalLightPercent);
    }

    static float[] RandomTransparency(Random rng)
    {
        var t = new float[256];
        t[0] = 1f;
        // Drawing about two thirds of the ids from a few fixed values makes equal levels, opaque
        // blocks and clear blocks common.
        float[] kinds = [0f, 1f, 0.5f, 0.6f, 0.25f, 0.9f];
        for (int id = 1; id < t.Length; id++)
            t[id] = rng.Next(3) == 0 ? (float)rng.NextDouble() : kinds[rng.Next(kinds.Length)];
        return t;
    }

    static void AssertSameAsFlood(byte[] ids, float[] transparency, float falloff)
    {
        float kept = VoxelData.lightFalloff;
        try
        {
            // Calculate takes no falloff argument, so the value is set through the shared static
            // field and put back in the finally block even when the comparison fails.
            VoxelData.lightFalloff = falloff;
            var expected = FloodLight(ids, transparency, falloff);
            var light = new float[Cells];
            // The flood gives no NaN, so a cell that the pass leaves unwritten shows up as a
            // difference.
            light.AsSpan().Fill(float.NaN);
            ChunkLight.Calculate(ids, light, transparency, new float[Cells]);
            for (int i = 0; i < Cells; i++)
                if (BitConverter.SingleToInt32Bits(light[i]) != BitConverter.SingleToInt32Bits(expected[i]))
                    Assert.Fail($"cell {i} (x {i / 840}, y {i % 840 / 12}, z {i % 12}): {light[i]:R}, the flood gives {expected[i]:R}");
        }
        finally
        {
            VoxelData.lightFalloff = kept;
        }
    }

    /// <summary>Sunlight columns, then a first-in first-out flood to the six neighbours inside the chunk.</summary>
    static float[] FloodLight(byte[] ids, float[] transparency, float falloff)
    {
        var light = new float[Cells];
        var queue = new Queue<int>();
        for (int x = 0; x < 12; x++)
            for (int z = 0; z < 12; z++)
            {
                float ray = 1f;
                for (int y = 69; y >= 0; y--)
                {
                    int i = (x * 70 + y) * 12 + z;
                    // A column keeps the lowest transparency met so far: 1, 0.6, 0.9 going down
                    // gives 1, 0.6, 0.6.
                    ray = Math.Min(ray, transparency[ids[i]]);
                    light[i] = ray;
                    if (ray > falloff) queue.Enqueue(i);
                }
            }
        while (queue.Count > 0)
        {
            int v = queue.Dequeue();
            int x = v / 840, y = v % 840 / 12, z = v % 12;
            // Each step costs one falloff whatever block is entered, so with 0.08 a level of 1
            // gives about 0.92, then 0.84, even inside opaque cells.
            float spread = light[v] - falloff;
            foreach (var (dx, dy, dz) in new[] { (0, 0, -1), (0, 0, 1), (0, 1, 0), (0, -1, 0), (-1, 0, 0), (1, 0, 0) })
            {
                int nx = x + dx, ny = y + dy, nz = z + dz;
                // Without this check a z of 12 would index z 0 of the next y.
                if (nx < 0 || nx > 11 || ny < 0 || ny > 69 || nz < 0 || nz > 11) continue;
                int n = (nx * 70 + ny) * 12 + nz;
                // Only a strictly higher level is stored, which lets the queue run empty even with
                // falloff 0.
                if (light[n] >= spread) continue;
                light[n] = spread;
                if (spread > falloff) queue.Enqueue(n);
            }
        }
        return light;
    }
}
