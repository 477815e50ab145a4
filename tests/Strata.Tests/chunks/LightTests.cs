using Strata.Platform;
using Strata.WorldModel;

namespace Strata.Tests.Chunks;

public class LightTests
{
    static float[] Column(ChunkData data, int x, int z) =>
        Enumerable.Range(0, 70).Select(y => data.map[x, y, z].globalLightPercent).ToArray();

    [Fact]
    public void An_air_chunk_is_in_full_daylight()
    {
        using var f = new ChunkFixture();
        var chunk = f.Isolated();
        chunk.CalculateLight();
        Assert.All(ChunkFixture.Cells(), c => Assert.Equal(1f, chunk.chunkData!.map[c.x, c.y, c.z].globalLightPercent));
    }

    [Fact]
    public void Under_an_opaque_floor_light_fades_twelve_layers_deep()
    {
        using var f = new ChunkFixture();
        var chunk = f.Isolated();
        foreach (var (x, y, z) in ChunkFixture.Cells())
            if (y <= 40) chunk.chunkData!.map[x, y, z].id = Fixtures.Stone;
        chunk.CalculateLight();

        var column = Column(chunk.chunkData!, 6, 6);
        Assert.All(column[41..], l => Assert.Equal(1f, l));
        Assert.Equal(0.92f, column[40], 5);
        Assert.Equal(0.84f, column[39], 5);
        Assert.Equal(0.04f, column[29], 4);
        Assert.All(column[..29], l => Assert.Equal(0f, l));
    }

    [Fact]
    public void A_see_through_block_alone_in_the_sky_is_lit_from_the_side()
    {
        using var f = new ChunkFixture();
        var chunk = f.Isolated();
        chunk.chunkData!.map[6, 69, 6].id = Fixtures.Glass; // transparency 0.5
        chunk.CalculateLight();
        Assert.All(Column(chunk.chunkData, 6, 6), l => Assert.Equal(0.92f, l, 5));
    }

    [Fact]
    public void Light_stops_at_the_chunk_border()
    {
        using var f = new ChunkFixture();
        var chunk = f.Isolated();
        var left = f.World.worldData.chunks[new Vec2i(99 * 12, 1200)];
        foreach (var c in ChunkFixture.Cells()) left.map[c.x, c.y, c.z].globalLightPercent = 0f;
        foreach (var (x, y, z) in ChunkFixture.Cells())
            if (x > 0) chunk.chunkData!.map[x, y, z].id = Fixtures.Stone; // only column x = 0 is open to the sky
        chunk.CalculateLight();
        Assert.Equal(1f, chunk.chunkData!.map[0, 10, 4].globalLightPercent);
        Assert.All(ChunkFixture.Cells(), c => Assert.Equal(0f, left.map[c.x, c.y, c.z].globalLightPercent));
    }

    [Theory]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void Matches_the_step_by_step_pass_on_scattered_blocks(int seed)
    {
        using var f = new ChunkFixture();
        var chunk = f.Isolated();
        ChunkFixture.Scatter(chunk.chunkData!, seed);
        var expected = ReferenceLight(chunk.chunkData!.map, f.World.blocktypes);
        chunk.CalculateLight();
        foreach (var (x, y, z) in ChunkFixture.Cells())
            Assert.Equal(expected[x, y, z], chunk.chunkData.map[x, y, z].globalLightPercent);
    }

    /// <summary>The light rules as written: columns top down, then spreading with a queue of positions.</summary>
    static float[,,] ReferenceLight(VoxelState[,,] map, BlockType[] blocks)
    {
        var level = new float[12, 70, 12];
        var queue = new Queue<(int x, int y, int z)>();
        float falloff = VoxelData.lightFalloff;
        for (int x = 0; x < 12; x++)
            for (int z = 0; z < 12; z++)
            {
                float ray = 1f;
                for (int y = 69; y >= 0; y--)
                {
                    byte id = map[x, y, z].id;
                    if (id != 0 && blocks[id].transparency < ray) ray = blocks[id].transparency;
                    level[x, y, z] = ray;
                    if (ray > falloff) queue.Enqueue((x, y, z));
                }
            }
        while (queue.Count > 0)
        {
            var v = queue.Dequeue();
            for (int p = 0; p < 6; p++)
            {
                var d = VoxelData.faceChecks[p];
                int nx = v.x + (int)d.x, ny = v.y + (int)d.y, nz = v.z + (int)d.z;
                if (nx < 0 || nx > 11 || ny < 0 || ny > 69 || nz < 0 || nz > 11) continue;
                float spread = level[v.x, v.y, v.z] - falloff;
                if (level[nx, ny, nz] < spread)
                {
                    level[nx, ny, nz] = spread;
                    if (spread > falloff) queue.Enqueue((nx, ny, nz));
                }
            }
        }
        return level;
    }
}
