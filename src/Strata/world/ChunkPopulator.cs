using Strata.Chunks;
using Strata.Platform;

namespace Strata.WorldModel;

/// <summary>
/// Fills a chunk with exactly what the per-voxel generator answers, but column-wise: the biome
/// pass and the plant test run once per column, and each lode's six noise pairs are sampled once
/// per axis pair of the chunk (x-y, y-z, x-z) instead of once per voxel. The lodes are tested from
/// last to first, stopping at the first match, which is the match that decides in list order.
/// </summary>
internal sealed class ChunkPopulator
{
    const int W = VoxelData.ChunkWidth;
    const int H = VoxelData.ChunkHeight;
    const int Columns = W * W;

    [ThreadStatic] static ChunkPopulator? perThread;

    /// <summary>One populator per thread: the scratch tables are reused chunk after chunk.</summary>
    internal static ChunkPopulator ForThisThread => perThread ??= new ChunkPopulator();

    readonly int[] strongest = new int[Columns];
    readonly int[] surface = new int[Columns];
    LodeTable[][] tables = [];

    /// <summary>Noise of one lode over one chunk, by axis pair.</summary>
    sealed class LodeTable
    {
        public int yLow = 1, yHigh; // inclusive band of y the lode can apply to; empty until built
        public readonly float[] xy = new float[W * H], yx = new float[W * H];
        public readonly float[] yz = new float[H * W], zy = new float[H * W];
        public readonly float[] xz = new float[Columns], zx = new float[Columns];
    }

    /// <summary>Fills every cell of the chunk and queues its plants in generator order.</summary>
    internal void Populate(World world, ChunkData chunk)
    {
        var origin = chunk.position;
        ComputeColumns(world, origin);
        ComputeLodeTables(world.biomes, origin);
        Fill(world, chunk);
    }

    /// <summary>Only the noise work of <see cref="Populate"/>; lets the benchmark report the noise share.</summary>
    internal void ComputeNoiseOnly(World world, Vec2i origin)
    {
        ComputeColumns(world, origin);
        ComputeLodeTables(world.biomes, origin);
        for (int c = 0; c < Columns; c++)
        {
            var biome = world.biomes[strongest[c]];
            if (surface[c] >= 1 && surface[c] < H)
                World.GrowsFlora(biome, new Vec2(origin.x + c / W, origin.y + c % W));
        }
    }

    void ComputeColumns(World world, Vec2i origin)
    {
        for (int x = 0; x < W; x++)
            for (int z = 0; z < W; z++)
            {
                int c = x * W + z;
                strongest[c] = world.StrongestBiomeAndHeight(new Vec2(origin.x + x, origin.y + z), out surface[c]);
            }
    }

    void ComputeLodeTables(BiomeAttributes[] biomes, Vec2i origin)
    {
        if (tables.Length < biomes.Length) Array.Resize(ref tables, biomes.Length);
        for (int b = 0; b < biomes.Length; b++)
        {
            var lodes = biomes[b].lodes;
            if (tables[b] == null || tables[b].Length < lodes.Length)
            {
                var grown = new LodeTable[lodes.Length];
                for (int i = 0; i < grown.Length; i++) grown[i] = tables[b] != null && i < tables[b].Length ? tables[b][i] : new LodeTable();
                tables[b] = grown;
            }
            for (int i = 0; i < lodes.Length; i++) (tables[b][i].yLow, tables[b][i].yHigh) = (1, 0);
        }

        // Stone never rises above a column's surface, so the top of each biome's columns bounds its lodes.
        Span<int> top = stackalloc int[biomes.Length];
        top.Fill(-1);
        for (int c = 0; c < Columns; c++)
            top[strongest[c]] = Math.Max(top[strongest[c]], Math.Min(surface[c], H - 1));

        for (int b = 0; b < biomes.Length; b++)
        {
            if (top[b] < 1) continue;
            var lodes = biomes[b].lodes;
            for (int i = 0; i < lodes.Length; i++)
                BuildLodeTable(tables[b][i], lodes[i], origin, top[b]);
        }
    }

    static void BuildLodeTable(LodeTable t, Lode lode, Vec2i origin, int top)
    {
        t.yLow = Math.Max(1, lode.minHeight + 1);
        t.yHigh = Math.Min(top, lode.maxHeight - 1);
        if (t.yLow > t.yHigh) return;

        float off = lode.noiseOffset, s = lode.scale;
        Span<float> xs = stackalloc float[W], zs = stackalloc float[W], ys = stackalloc float[H];
        for (int i = 0; i < W; i++)
        {
            xs[i] = Noise.Coord3D(origin.x + i, off, s);
            zs[i] = Noise.Coord3D(origin.y + i, off, s);
        }
        for (int y = t.yLow; y <= t.yHigh; y++) ys[y] = Noise.Coord3D(y, off, s);

        for (int x = 0; x < W; x++)
            for (int z = 0; z < W; z++)
            {
                t.xz[x * W + z] = PerlinNoise.Sample(xs[x], zs[z]);
                t.zx[x * W + z] = PerlinNoise.Sample(zs[z], xs[x]);
            }
        for (int y = t.yLow; y <= t.yHigh; y++)
            for (int i = 0; i < W; i++)
            {
                t.xy[i * H + y] = PerlinNoise.Sample(xs[i], ys[y]);
                t.yx[i * H + y] = PerlinNoise.Sample(ys[y], xs[i]);
                t.yz[y * W + i] = PerlinNoise.Sample(ys[y], zs[i]);
                t.zy[y * W + i] = PerlinNoise.Sample(zs[i], ys[y]);
            }
    }

    void Fill(World world, ChunkData chunk)
    {
        var origin = chunk.position;
        var biomes = world.biomes;
        var map = chunk.map;
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
                for (int z = 0; z < W; z++)
                {
                    int c = x * W + z;
                    map[x, y, z] = new VoxelState(VoxelAt(biomes, c, x, y, z));
                    if (y == surface[c] && y > 0)
                    {
                        var biome = biomes[strongest[c]];
                        var column = new Vec2(origin.x + x, origin.y + z);
                        if (World.GrowsFlora(biome, column))
                            world.EnqueueModification(Structure.GenerateMajorFlora(
                                biome.majorFloraIndex, new Vec3(origin.x + x, y, origin.y + z), biome.minHeight, biome.maxHeight));
                    }
                }
    }

    byte VoxelAt(BiomeAttributes[] biomes, int c, int x, int y, int z)
    {
        if (y == 0) return World.BedrockId;
        int h = surface[c];
        int b = strongest[c];
        var biome = biomes[b];

        byte value;
        if (y == h) value = biome.surfaceBlock;
        else if (y < h && y > h - World.SurfaceBandDepth) value = biome.subSurfaceBlock;
        else if (y > h) return World.SkyFill(b);
        else value = World.StoneId;

        if (value != World.StoneId) return value;

        var lodes = biome.lodes;
        var lodeTables = tables[b];
        for (int i = lodes.Length - 1; i >= 0; i--)
        {
            var t = lodeTables[i];
            if (y < t.yLow || y > t.yHigh) continue;
            float mean = Noise.Mean3D(t.xy[x * H + y], t.yz[y * W + z], t.xz[c], t.yx[x * H + y], t.zy[y * W + z], t.zx[c]);
            if (mean > lodes[i].threshold) return lodes[i].blockID;
        }
        return value;
    }
}
