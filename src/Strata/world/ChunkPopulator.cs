using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Strata.Platform;

namespace Strata.WorldModel;

/// <summary>
/// Fills a chunk with exactly what the per-voxel generator answers, but a chunk at a time: the
/// biome pass runs on grids of noise for all 144 columns (<see cref="TerrainColumns"/>), the
/// surface bands are laid down twelve cells at once, and ore comes from each lode's noise planes
/// (<see cref="OreVeins"/>). Chunks are generated from the very first frames on, before the
/// runtime would have optimised these loops on its own, so they are compiled optimised at once.
/// </summary>
internal sealed class ChunkPopulator
{
    const int W = VoxelData.ChunkWidth;
    const int H = VoxelData.ChunkHeight;
    const int Cells = W * H * W;
    const uint RowBits = (1u << W) - 1;

    // Populators between chunks. Workers come and go (the thread pool lets idle ones end), so a
    // populator waits here for the next chunk on any thread instead of ending with its thread:
    // a new one is made only when more chunks are populated at once than ever before.
    static readonly Stack<ChunkPopulator> idle = new();

    /// <summary>Fills the chunk with a populator no other thread is using, as <see cref="Populate"/> does.</summary>
    internal static void PopulateWithIdle(TerrainGenerator generator, ChunkData chunk, Action<Queue<VoxelMod>> plants)
    {
        ChunkPopulator? populator;
        lock (idle) idle.TryPop(out populator);
        populator ??= new ChunkPopulator();
        try { populator.Populate(generator, chunk, plants); }
        finally
        {
            lock (idle) idle.Push(populator);
        }
    }

    readonly TerrainColumns columns = new();
    readonly OreVeins veins = new();
    // Laid out as the chunk map; a row is stored sixteen bytes wide, so the last one needs room.
    readonly byte[] ids = new byte[Cells + 16];
    // Bit z of [x · 70 + y] set where that cell is stone, before any ore.
    readonly uint[] stone = new uint[W * H];
    readonly float[] zone = new float[W * TerrainColumns.Stride];

    /// <summary>Fills every cell of the chunk and hands its plants to <paramref name="plants"/> in generator order.</summary>
    internal void Populate(TerrainGenerator generator, ChunkData chunk, Action<Queue<VoxelMod>> plants)
    {
        var origin = chunk.position;
        columns.Compute(generator, origin);
        veins.Build(generator, origin, columns);
        FillBands(generator.Biomes);
        veins.Apply(generator, columns, stone, ids);
        WriteCells(ids.AsSpan(0, Cells), ChunkData.Cells(chunk.map));
        QueueFlora(generator, origin, plants);
    }

    /// <summary>Only the noise work of <see cref="Populate"/>; lets the benchmark report the noise share.</summary>
    internal void ComputeNoiseOnly(TerrainGenerator generator, Vec2i origin)
    {
        columns.Compute(generator, origin);
        veins.Build(generator, origin, columns);
        Span<int> growing = stackalloc int[TerrainColumns.Count];
        FloraColumns(generator, origin, growing);
    }

    /// <summary>
    /// The ids of every column before ore: bedrock, stone, the three sub-surface voxels, the
    /// surface and the sky fill, decided for a row of twelve cells along z in one vector step, and
    /// which of the row's cells are stone.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void FillBands(BiomeAttributes[] biomes)
    {
        // Heights are clamped to −4 … 74, which keeps every answer for y in 1 … 69, and lifted by
        // 8 so that the band's lower edge (height − 4) still fits a signed byte.
        const int Lift = 8;
        Span<sbyte> height = stackalloc sbyte[16];
        Span<byte> top = stackalloc byte[16], under = stackalloc byte[16], sky = stackalloc byte[16];
        var stoneId = Vector128.Create(TerrainGenerator.StoneId);
        var bedrock = Vector128.Create(TerrainGenerator.BedrockId);
        ref byte cells = ref MemoryMarshal.GetArrayDataReference(ids);
        for (int x = 0; x < W; x++)
        {
            for (int z = 0; z < 16; z++)
            {
                int c = x * W + Math.Min(z, W - 1);
                var biome = biomes[columns.strongest[c]];
                height[z] = (sbyte)(Math.Clamp(columns.surface[c], -TerrainGenerator.SurfaceBandDepth, H + TerrainGenerator.SurfaceBandDepth) + Lift);
                top[z] = biome.surfaceBlock;
                under[z] = biome.subSurfaceBlock;
                sky[z] = TerrainGenerator.SkyFill(columns.strongest[c]);
            }
            var h = Vector128.Create((ReadOnlySpan<sbyte>)height);
            var bandLow = h - Vector128.Create((sbyte)TerrainGenerator.SurfaceBandDepth);
            var surfaceIds = Vector128.Create((ReadOnlySpan<byte>)top);
            var underIds = Vector128.Create((ReadOnlySpan<byte>)under);
            var skyIds = Vector128.Create((ReadOnlySpan<byte>)sky);

            int index = x * H * W;
            bedrock.StoreUnsafe(ref cells, (nuint)index);
            for (int y = 1; y < H; y++)
            {
                index += W;
                var level = Vector128.Create((sbyte)(y + Lift));
                var isSurface = Vector128.Equals(level, h).AsByte();
                var isUnder = (Vector128.LessThan(level, h) & Vector128.GreaterThan(level, bandLow)).AsByte();
                var isSky = Vector128.GreaterThan(level, h).AsByte();
                var value = Vector128.ConditionalSelect(isUnder, underIds, stoneId);
                value = Vector128.ConditionalSelect(isSurface, surfaceIds, value);
                value = Vector128.ConditionalSelect(isSky, skyIds, value);
                value.StoreUnsafe(ref cells, (nuint)index);
                stone[x * H + y] = Vector128.Equals(value, stoneId).ExtractMostSignificantBits() & RowBits;
            }
        }
    }

    // A cell is its id byte followed by its light; a fresh cell's light is 0, so with the id in
    // the low byte the whole cell is one 64-bit word, and 32 ids widen to 32 cells.
    static readonly bool CellIsIdWord = IdFillsTheLowByte();

    static bool IdFillsTheLowByte()
    {
        if (Unsafe.SizeOf<VoxelState>() != sizeof(ulong)) return false;
        VoxelState probe = default;
        probe.id = 0xA5;
        return Unsafe.As<VoxelState, ulong>(ref probe) == 0xA5;
    }

    /// <summary>Each id as a cell with no light, straight into the map's flat block.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void WriteCells(ReadOnlySpan<byte> source, Span<VoxelState> cells)
    {
        if (!CellIsIdWord || source.Length % 32 != 0)
        {
            for (int i = 0; i < cells.Length; i++) cells[i] = new VoxelState(source[i]);
            return;
        }
        var words = MemoryMarshal.Cast<VoxelState, ulong>(cells);
        ref byte from = ref MemoryMarshal.GetReference(source);
        ref ulong to = ref MemoryMarshal.GetReference(words);
        for (nuint i = 0; i < (nuint)source.Length; i += 32)
        {
            var (low, high) = Vector256.Widen(Vector256.LoadUnsafe(ref from, i));
            var (a, b) = Vector256.Widen(low);
            var (c, d) = Vector256.Widen(high);
            StoreWidened(a, ref to, i);
            StoreWidened(b, ref to, i + 8);
            StoreWidened(c, ref to, i + 16);
            StoreWidened(d, ref to, i + 24);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void StoreWidened(Vector256<uint> eight, ref ulong to, nuint at)
    {
        var (low, high) = Vector256.Widen(eight);
        low.StoreUnsafe(ref to, at);
        high.StoreUnsafe(ref to, at + 4);
    }

    /// <summary>Queues the plants of the chunk's surface voxels in the generator's visiting order (y, then x, then z).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void QueueFlora(TerrainGenerator generator, Vec2i origin, Action<Queue<VoxelMod>> plants)
    {
        Span<int> growing = stackalloc int[TerrainColumns.Count];
        int count = FloraColumns(generator, origin, growing);
        var order = growing[..count];
        // Few columns grow a plant; an insertion sort by (surface, column) keeps the visiting order.
        for (int i = 1; i < order.Length; i++)
        {
            int c = order[i], j = i - 1;
            for (; j >= 0 && Visits(c, order[j]); j--) order[j + 1] = order[j];
            order[j + 1] = c;
        }
        foreach (int c in order)
        {
            var biome = generator.Biomes[columns.strongest[c]];
            plants(Structure.GenerateMajorFlora(
                biome.majorFloraIndex, new Vec3(origin.x + c / W, columns.surface[c], origin.y + c % W), biome.minHeight, biome.maxHeight, generator.Recycler));
        }
    }

    /// <summary>Whether the generator reaches column a's surface before column b's.</summary>
    bool Visits(int a, int b) =>
        columns.surface[a] < columns.surface[b] || (columns.surface[a] == columns.surface[b] && a < b);

    /// <summary>
    /// The columns whose surface voxel lies in the world and carries its biome's plant, in column
    /// order; the zone noise is sampled as a grid for each biome that places plants here.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    int FloraColumns(TerrainGenerator generator, Vec2i origin, Span<int> into)
    {
        var biomes = generator.Biomes;
        Span<bool> hasSurface = biomes.Length <= 64 ? stackalloc bool[biomes.Length] : new bool[biomes.Length];
        hasSurface.Clear();
        for (int c = 0; c < TerrainColumns.Count; c++)
            if (SurfaceInWorld(c)) hasSurface[columns.strongest[c]] = true;

        int count = 0;
        for (int b = 0; b < biomes.Length; b++)
        {
            var biome = biomes[b];
            if (!biome.placeMajorFlora || !hasSurface[b]) continue;
            TerrainColumns.Sample(origin, Noise.Shift2D(0f, generator.Seed), biome.majorFloraZoneScale, zone);
            for (int c = 0; c < TerrainColumns.Count; c++)
            {
                if (columns.strongest[c] != b || !SurfaceInWorld(c)) continue;
                int x = c / W, z = c % W;
                if (generator.GrowsFlora(biome, new Vec2(origin.x + x, origin.y + z), zone[x * TerrainColumns.Stride + z]))
                    into[count++] = c;
            }
        }
        return count;
    }

    /// <summary>The bottom layer is never a surface, and a surface above the world's top is no voxel.</summary>
    bool SurfaceInWorld(int c) => columns.surface[c] >= 1 && columns.surface[c] < H;
}
