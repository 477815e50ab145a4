using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Strata.Platform;

namespace Strata.WorldModel;

/// <summary>
/// Turns a chunk's stone into ore. A lode's test at (x, y, z) is the mean of six 2D samples, one
/// per ordered axis pair, so each lode needs only six planes of noise over the chunk (x-y, y-x,
/// y-z, z-y, x-z, z-x), sampled as grids over the band of y it can apply to. A row of twelve
/// cells along z is then tested in two vector steps.
/// </summary>
internal sealed class OreVeins
{
    const int W = VoxelData.ChunkWidth;
    const int H = VoxelData.ChunkHeight;
    const int Lanes = TerrainColumns.Stride;
    /// <summary>Row stride of the x-y planes: a whole band of y with its padding.</summary>
    const int YRun = 80;
    const uint RowBits = (1u << W) - 1;

    /// <summary>Noise of one lode over one chunk, by axis pair.</summary>
    sealed class LodeTable
    {
        public int yLow = 1, yHigh; // inclusive band of y the lode can apply to; empty until built
        /// <summary>The greatest six-sample sum whose mean does not pass the lode's threshold.</summary>
        public float bound;
        public readonly float[] xy = new float[W * YRun], yx = new float[W * YRun];   // [x · 80 + y]
        public readonly float[] yz = new float[H * Lanes], zy = new float[H * Lanes]; // [y · 16 + z]
        public readonly float[] xz = new float[W * Lanes], zx = new float[W * Lanes]; // [x · 16 + z]
    }

    LodeTable[][] tables = [];
    readonly int[] top = new int[W]; // highest stone of each x row, over all its columns

    /// <summary>Samples every lode's planes over the stone of the chunk's columns.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Build(TerrainGenerator generator, Vec2i origin, TerrainColumns columns)
    {
        var biomes = generator.Biomes;
        PrepareTables(biomes);

        // Lodes only replace stone, so the highest stone of each biome's columns bounds its lodes.
        Span<int> biomeTop = stackalloc int[biomes.Length];
        biomeTop.Fill(-1);
        top.AsSpan().Fill(-1);
        for (int c = 0; c < TerrainColumns.Count; c++)
        {
            int b = columns.strongest[c];
            int stone = Math.Min(HighestStone(biomes[b], columns.surface[c]), H - 1);
            biomeTop[b] = Math.Max(biomeTop[b], stone);
            top[c / W] = Math.Max(top[c / W], stone);
        }

        for (int b = 0; b < biomes.Length; b++)
        {
            if (biomeTop[b] < 1) continue;
            var lodes = biomes[b].lodes;
            for (int i = 0; i < lodes.Length; i++)
                BuildTable(tables[b][i], lodes[i], origin, biomeTop[b], generator.Seed);
        }
    }

    void PrepareTables(BiomeAttributes[] biomes)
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
    }

    static int HighestStone(BiomeAttributes biome, int surfaceHeight) =>
        biome.surfaceBlock == TerrainGenerator.StoneId ? surfaceHeight
        : biome.subSurfaceBlock == TerrainGenerator.StoneId ? surfaceHeight - 1
        : surfaceHeight - TerrainGenerator.SurfaceBandDepth;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void BuildTable(LodeTable t, Lode lode, Vec2i origin, int top, int seed)
    {
        // In longs, so bounds at the ends of the int range cannot wrap round into the world.
        t.yLow = (int)Math.Min(H, Math.Max(1, lode.minHeight + 1L));
        t.yHigh = (int)Math.Max(0, Math.Min(top, lode.maxHeight - 1L));
        if (t.yLow > t.yHigh) return;
        t.bound = PassingSumBound(lode.threshold);

        float off = lode.noiseOffset, s = lode.scale;
        int band = t.yHigh - t.yLow + 1;
        Span<float> xs = stackalloc float[W], zs = stackalloc float[W], ys = stackalloc float[band];
        for (int i = 0; i < W; i++)
        {
            xs[i] = Noise.Coord3D(origin.x + i, off, s, seed);
            zs[i] = Noise.Coord3D(origin.y + i, off, s, seed);
        }
        for (int y = t.yLow; y <= t.yHigh; y++) ys[y - t.yLow] = Noise.Coord3D(y, off, s, seed);

        PerlinNoise.SampleGrid(xs, ys, t.xy.AsSpan(t.yLow), YRun);
        PerlinNoise.SampleGridTransposed(ys, xs, t.yx.AsSpan(t.yLow), YRun);
        PerlinNoise.SampleGrid(ys, zs, t.yz.AsSpan(t.yLow * Lanes), Lanes);
        PerlinNoise.SampleGridTransposed(zs, ys, t.zy.AsSpan(t.yLow * Lanes), Lanes);
        PerlinNoise.SampleGrid(xs, zs, t.xz, Lanes);
        PerlinNoise.SampleGridTransposed(zs, xs, t.zx, Lanes);
    }

    /// <summary>
    /// The greatest sum s with s / 6 ≤ threshold. Dividing by six rounds monotonically, so a sum
    /// passes the test "mean > threshold" exactly when it is above this bound, and the vector
    /// test needs no division.
    /// </summary>
    internal static float PassingSumBound(float threshold)
    {
        float s = threshold * 6f;
        if (float.IsNaN(s)) return s;
        while (s / 6f > threshold) s = MathF.BitDecrement(s);
        while (s < float.PositiveInfinity && MathF.BitIncrement(s) / 6f <= threshold) s = MathF.BitIncrement(s);
        return s;
    }

    /// <summary>
    /// Turns stone into ore, one row of twelve cells along z at a time: every lode of a column's
    /// biome is tried in list order and a later match overwrites an earlier one, on the cells that
    /// were stone before any ore: bit z of <paramref name="stone"/>[x · 70 + y]. <paramref name="ids"/>
    /// is laid out as the chunk map.
    /// </summary>
    public void Apply(TerrainGenerator generator, TerrainColumns columns, uint[] stone, Span<byte> ids)
    {
        if (stone.Length < W * H) throw new ArgumentException("a stone mask for every row", nameof(stone));
        var biomes = generator.Biomes;
        Span<uint> biomeRows = stackalloc uint[W];
        for (int b = 0; b < biomes.Length; b++)
        {
            if (!BiomeRows(columns, b, biomeRows)) continue;
            var lodes = biomes[b].lodes;
            for (int i = 0; i < lodes.Length; i++)
                ApplyLode(tables[b][i], lodes[i].blockID, biomeRows, stone, ids);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void ApplyLode(LodeTable t, byte ore, ReadOnlySpan<uint> biomeRows, uint[] stone, Span<byte> ids)
    {
        // Every index below stays inside the tables' fixed sizes (x < 12, y < 70), so the reads go
        // without bounds checks.
        ref float xy = ref MemoryMarshal.GetArrayDataReference(t.xy), yx = ref MemoryMarshal.GetArrayDataReference(t.yx);
        ref float yz = ref MemoryMarshal.GetArrayDataReference(t.yz), zy = ref MemoryMarshal.GetArrayDataReference(t.zy);
        ref float xz = ref MemoryMarshal.GetArrayDataReference(t.xz), zx = ref MemoryMarshal.GetArrayDataReference(t.zx);
        ref uint stoneRows = ref MemoryMarshal.GetArrayDataReference(stone);
        var bound = Vector256.Create(t.bound);
        int yLow = t.yLow;
        for (int x = 0; x < W; x++)
        {
            uint columnsOfBiome = biomeRows[x];
            int yHigh = Math.Min(t.yHigh, top[x]);
            if (columnsOfBiome == 0 || yLow > yHigh) continue;
            nuint across = (nuint)(x * Lanes);
            var ac0 = Vector256.LoadUnsafe(ref xz, across);
            var ac1 = Vector256.LoadUnsafe(ref xz, across + 8);
            var ca0 = Vector256.LoadUnsafe(ref zx, across);
            var ca1 = Vector256.LoadUnsafe(ref zx, across + 8);
            for (int y = yLow; y <= yHigh; y++)
            {
                uint candidates = Unsafe.Add(ref stoneRows, x * H + y) & columnsOfBiome;
                if (candidates == 0) continue;
                // The six samples are added in the order of Noise.Mean3D, so each lane's sum equals the scalar one.
                var ab = Vector256.Create(Unsafe.Add(ref xy, x * YRun + y));
                var ba = Vector256.Create(Unsafe.Add(ref yx, x * YRun + y));
                nuint along = (nuint)(y * Lanes);
                var low = ab + Vector256.LoadUnsafe(ref yz, along);
                var high = ab + Vector256.LoadUnsafe(ref yz, along + 8);
                low = ((low + ac0) + ba) + Vector256.LoadUnsafe(ref zy, along);
                high = ((high + ac1) + ba) + Vector256.LoadUnsafe(ref zy, along + 8);
                low += ca0;
                high += ca1;
                uint hits = (Vector256.GreaterThan(low, bound).ExtractMostSignificantBits()
                    | Vector256.GreaterThan(high, bound).ExtractMostSignificantBits() << 8) & candidates;
                int row = (x * H + y) * W;
                for (; hits != 0; hits &= hits - 1)
                    ids[row + BitOperations.TrailingZeroCount(hits)] = ore;
            }
        }
    }

    /// <summary>For each x row, the bits of the columns whose strongest biome is <paramref name="biome"/>; false when it has none.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static bool BiomeRows(TerrainColumns columns, int biome, Span<uint> rows)
    {
        bool any = false;
        for (int x = 0; x < W; x++)
        {
            uint mask = 0;
            for (int z = 0; z < W; z++)
                if (columns.strongest[x * W + z] == biome) mask |= 1u << z;
            rows[x] = mask;
            any |= mask != 0;
        }
        return any;
    }
}
