using System.Numerics;
using System.Runtime.Intrinsics;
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
    readonly byte[] ids = new byte[W * H * W];
    LodeTable[][] tables = [];

    /// <summary>Noise of one lode over one chunk, by axis pair.</summary>
    sealed class LodeTable
    {
        public int yLow = 1, yHigh; // inclusive band of y the lode can apply to; empty until built
        public readonly float[] xy = new float[W * H], yx = new float[W * H];
        public readonly float[] yz = new float[H * W], zy = new float[H * W];
        public readonly float[] xz = new float[Columns], zx = new float[Columns];
    }

    /// <summary>Fills every cell of the chunk and hands its plants to <paramref name="plants"/> in generator order.</summary>
    internal void Populate(TerrainGenerator generator, ChunkData chunk, Action<Queue<VoxelMod>> plants)
    {
        var origin = chunk.position;
        ComputeColumns(generator, origin);
        ComputeLodeTables(generator, origin);
        Fill(generator, chunk, plants);
    }

    /// <summary>Only the noise work of <see cref="Populate"/>; lets the benchmark report the noise share.</summary>
    internal void ComputeNoiseOnly(TerrainGenerator generator, Vec2i origin)
    {
        ComputeColumns(generator, origin);
        ComputeLodeTables(generator, origin);
        for (int c = 0; c < Columns; c++)
        {
            var biome = generator.Biomes[strongest[c]];
            if (surface[c] >= 1 && surface[c] < H)
                generator.GrowsFlora(biome, new Vec2(origin.x + c / W, origin.y + c % W));
        }
    }

    void ComputeColumns(TerrainGenerator generator, Vec2i origin)
    {
        for (int x = 0; x < W; x++)
            for (int z = 0; z < W; z++)
            {
                int c = x * W + z;
                strongest[c] = generator.StrongestBiomeAndHeight(new Vec2(origin.x + x, origin.y + z), out surface[c]);
            }
    }

    void ComputeLodeTables(TerrainGenerator generator, Vec2i origin)
    {
        var biomes = generator.Biomes;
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

        // Lodes only replace stone, so the highest stone of each biome's columns bounds its lodes.
        Span<int> top = stackalloc int[biomes.Length];
        top.Fill(-1);
        for (int c = 0; c < Columns; c++)
        {
            int b = strongest[c];
            top[b] = Math.Max(top[b], Math.Min(HighestStone(biomes[b], surface[c]), H - 1));
        }

        for (int b = 0; b < biomes.Length; b++)
        {
            if (top[b] < 1) continue;
            var lodes = biomes[b].lodes;
            for (int i = 0; i < lodes.Length; i++)
                BuildLodeTable(tables[b][i], lodes[i], origin, top[b], generator.Seed);
        }
    }

    static int HighestStone(BiomeAttributes biome, int surfaceHeight) =>
        biome.surfaceBlock == TerrainGenerator.StoneId ? surfaceHeight
        : biome.subSurfaceBlock == TerrainGenerator.StoneId ? surfaceHeight - 1
        : surfaceHeight - TerrainGenerator.SurfaceBandDepth;

    // Scratch pairs for the batched noise calls: at most a whole x-y or y-z plane.
    readonly float[] pairA = new float[W * H], pairB = new float[W * H];

    void BuildLodeTable(LodeTable t, Lode lode, Vec2i origin, int top, int seed)
    {
        t.yLow = Math.Max(1, lode.minHeight + 1);
        t.yHigh = Math.Min(top, lode.maxHeight - 1);
        if (t.yLow > t.yHigh) return;

        float off = lode.noiseOffset, s = lode.scale;
        Span<float> xs = stackalloc float[W], zs = stackalloc float[W], ys = stackalloc float[H];
        for (int i = 0; i < W; i++)
        {
            xs[i] = Noise.Coord3D(origin.x + i, off, s, seed);
            zs[i] = Noise.Coord3D(origin.y + i, off, s, seed);
        }
        for (int y = t.yLow; y <= t.yHigh; y++) ys[y] = Noise.Coord3D(y, off, s, seed);

        // x-z plane, indexed [x * W + z].
        for (int x = 0; x < W; x++)
            for (int z = 0; z < W; z++)
            {
                pairA[x * W + z] = xs[x];
                pairB[x * W + z] = zs[z];
            }
        SamplePairs(Columns, t.xz, t.zx, 0);

        // x-y plane, indexed [x * H + y]: the band of y for every x.
        int band = t.yHigh - t.yLow + 1;
        for (int x = 0; x < W; x++)
            for (int y = t.yLow; y <= t.yHigh; y++)
            {
                pairA[x * band + y - t.yLow] = xs[x];
                pairB[x * band + y - t.yLow] = ys[y];
            }
        SamplePairs(W * band, scratchAB, scratchBA, 0);
        for (int x = 0; x < W; x++)
        {
            scratchAB.AsSpan(x * band, band).CopyTo(t.xy.AsSpan(x * H + t.yLow));
            scratchBA.AsSpan(x * band, band).CopyTo(t.yx.AsSpan(x * H + t.yLow));
        }

        // y-z plane, indexed [y * W + z]: contiguous over the band.
        for (int y = t.yLow; y <= t.yHigh; y++)
            for (int z = 0; z < W; z++)
            {
                pairA[(y - t.yLow) * W + z] = ys[y];
                pairB[(y - t.yLow) * W + z] = zs[z];
            }
        SamplePairs(band * W, t.yz, t.zy, t.yLow * W);
    }

    readonly float[] scratchAB = new float[W * H], scratchBA = new float[W * H];

    /// <summary>P(a, b) and P(b, a) of the first n scratch pairs, written from index start on.</summary>
    void SamplePairs(int n, float[] ab, float[] ba, int start)
    {
        PerlinNoise.Sample(pairA.AsSpan(0, n), pairB.AsSpan(0, n), ab.AsSpan(start, n));
        PerlinNoise.Sample(pairB.AsSpan(0, n), pairA.AsSpan(0, n), ba.AsSpan(start, n));
    }

    void Fill(TerrainGenerator generator, ChunkData chunk, Action<Queue<VoxelMod>> plants)
    {
        var biomes = generator.Biomes;
        for (int x = 0; x < W; x++)
            for (int z = 0; z < W; z++)
                FillColumn(biomes, x, z);
        ApplyLodes(biomes);

        // Straight into the map's flat block, in its own memory order.
        var cells = ChunkData.Cells(chunk.map);
        var source = ids.AsSpan(0, cells.Length);
        for (int i = 0; i < cells.Length; i++) cells[i] = new VoxelState(source[i]);

        QueueFlora(generator, chunk.position, plants);
    }

    /// <summary>The ids of one column into the scratch map, laid out as the chunk map [x, y, z].</summary>
    void FillColumn(BiomeAttributes[] biomes, int x, int z)
    {
        int c = x * W + z;
        int h = surface[c];
        int b = strongest[c];
        var biome = biomes[b];
        byte sky = TerrainGenerator.SkyFill(b);
        int index = x * H * W + z;

        ids[index] = TerrainGenerator.BedrockId;
        for (int y = 1; y < H; y++)
        {
            index += W;
            byte value;
            if (y == h) value = biome.surfaceBlock;
            else if (y < h && y > h - TerrainGenerator.SurfaceBandDepth) value = biome.subSurfaceBlock;
            else if (y > h) { ids[index] = sky; continue; }
            else value = TerrainGenerator.StoneId;

            ids[index] = value;
        }
    }

    /// <summary>
    /// Turns stone into ore, one row of twelve cells along z at a time: for each biome in the row,
    /// lodes are tried from last to first and each cell takes the first that matches it.
    /// </summary>
    void ApplyLodes(BiomeAttributes[] biomes)
    {
        Span<int> rowBiomes = stackalloc int[W];
        for (int x = 0; x < W; x++)
        {
            int distinct = DistinctBiomes(x, rowBiomes);
            for (int y = 1; y < H; y++)
            {
                int row = (x * H + y) * W;
                uint stone = StoneMask(row);
                if (stone == 0) continue;
                for (int k = 0; k < distinct; k++)
                {
                    int b = rowBiomes[k];
                    uint undecided = stone & BiomeMask(x, b);
                    var lodes = biomes[b].lodes;
                    for (int i = lodes.Length - 1; i >= 0 && undecided != 0; i--)
                    {
                        var t = tables[b][i];
                        if (y < t.yLow || y > t.yHigh) continue;
                        uint hits = MatchMask(t, x, y, lodes[i].threshold) & undecided;
                        undecided &= ~hits;
                        for (; hits != 0; hits &= hits - 1)
                            ids[row + BitOperations.TrailingZeroCount(hits)] = lodes[i].blockID;
                    }
                }
            }
        }
    }

    int DistinctBiomes(int x, Span<int> into)
    {
        int n = 0;
        for (int z = 0; z < W; z++)
        {
            int b = strongest[x * W + z];
            if (!into[..n].Contains(b)) into[n++] = b;
        }
        return n;
    }

    uint BiomeMask(int x, int biome)
    {
        uint mask = 0;
        for (int z = 0; z < W; z++)
            if (strongest[x * W + z] == biome) mask |= 1u << z;
        return mask;
    }

    uint StoneMask(int row)
    {
        uint mask = 0;
        for (int z = 0; z < W; z++)
            if (ids[row + z] == TerrainGenerator.StoneId) mask |= 1u << z;
        return mask;
    }

    /// <summary>
    /// Bit z set where the lode's six-sample mean at (x, y, z) exceeds the threshold. Lanes add the
    /// samples in the same order as <see cref="Noise.Mean3D"/>, so each lane equals the scalar mean.
    /// </summary>
    static uint MatchMask(LodeTable t, int x, int y, float threshold)
    {
        var ab = Vector256.Create(t.xy[x * H + y]);
        var ba = Vector256.Create(t.yx[x * H + y]);
        ref float bc = ref t.yz[y * W];
        ref float cb = ref t.zy[y * W];
        ref float ac = ref t.xz[x * W];
        ref float ca = ref t.zx[x * W];
        var six = Vector256.Create(6f);
        var limit = Vector256.Create(threshold);

        var low = ab + Vector256.LoadUnsafe(ref bc);
        low += Vector256.LoadUnsafe(ref ac);
        low += ba;
        low += Vector256.LoadUnsafe(ref cb);
        low += Vector256.LoadUnsafe(ref ca);
        uint mask = Vector256.GreaterThan(low / six, limit).ExtractMostSignificantBits();

        var high = ab.GetLower() + Vector128.LoadUnsafe(ref bc, 8);
        high += Vector128.LoadUnsafe(ref ac, 8);
        high += ba.GetLower();
        high += Vector128.LoadUnsafe(ref cb, 8);
        high += Vector128.LoadUnsafe(ref ca, 8);
        mask |= Vector128.GreaterThan(high / six.GetLower(), limit.GetLower()).ExtractMostSignificantBits() << 8;
        return mask;
    }

    /// <summary>Queues the plants of the chunk's surface voxels in the generator's visiting order (y, then x, then z).</summary>
    void QueueFlora(TerrainGenerator generator, Vec2i origin, Action<Queue<VoxelMod>> plants)
    {
        var biomes = generator.Biomes;
        int low = H, high = 0;
        for (int c = 0; c < Columns; c++)
        {
            low = Math.Min(low, surface[c]);
            high = Math.Max(high, surface[c]);
        }
        for (int y = Math.Max(1, low); y <= Math.Min(H - 1, high); y++)
            for (int x = 0; x < W; x++)
                for (int z = 0; z < W; z++)
                {
                    int c = x * W + z;
                    if (surface[c] != y) continue;
                    var biome = biomes[strongest[c]];
                    if (generator.GrowsFlora(biome, new Vec2(origin.x + x, origin.y + z)))
                        plants(Structure.GenerateMajorFlora(
                            biome.majorFloraIndex, new Vec3(origin.x + x, y, origin.y + z), biome.minHeight, biome.maxHeight));
                }
    }
}
