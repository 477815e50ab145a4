using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Strata.WorldModel;

namespace Strata.Chunks;

/// <summary>
/// The light pass over one chunk's cells, in the map's own memory order (index (x·70 + y)·12 + z):
/// sunlight falls down each column, capped by the blocks it passes, then spreads to the six
/// neighbours inside the chunk, losing <see cref="VoxelData.lightFalloff"/> per step. Light never
/// crosses the chunk border.
/// </summary>
/// <remarks>
/// Spreading passes through every cell alike, whatever its block, so a cell ends at the brightest
/// of every sunlit level minus one falloff per step of the shortest path, and the shortest path
/// inside the chunk's box is the sum of its steps along x, y and z. That splits into one sweep
/// each way along every axis: a sweep raises a cell to its predecessor's level minus the falloff.
/// Each step is the same single float subtraction a cell-by-cell flood makes, and levels only
/// rise, so the result is the flood's to the bit, whatever order the axes are swept in.
/// </remarks>
internal static class ChunkLight
{
    const int W = VoxelData.ChunkWidth;
    const int H = VoxelData.ChunkHeight;
    public const int Cells = W * H * W;

    /// <summary>Index step of one voxel along x, y and z.</summary>
    public const int StepX = H * W, StepY = W, StepZ = 1;

    /// <summary>Fills <paramref name="light"/> from the cell ids and the blocks' transparency.</summary>
    /// <param name="across">Scratch of <see cref="Cells"/> floats for the z sweep.</param>
    public static void Calculate(ReadOnlySpan<byte> ids, Span<float> light, float[] transparency, Span<float> across)
    {
        if (ids.Length < Cells || light.Length < Cells || across.Length < Cells) throw new ArgumentException("a chunk's light pass needs 12 × 70 × 12 cells");
        if (transparency.Length < 256) throw new ArgumentException("one transparency per possible id is needed", nameof(transparency));
        float falloff = VoxelData.lightFalloff;
        Sunlight(ids, across, transparency);
        SweepZ(across, falloff);
        FromAcross(across, light);
        SweepY(light, falloff);
        SweepX(light, falloff);
    }

    /// <summary>
    /// Index step along x, y and z in the z-major order the z sweep works in, index z·840 + x·70 + y:
    /// there a step along z is a whole plane, so rows are not swept one cell after the other.
    /// </summary>
    const int AcrossX = H, AcrossY = 1, AcrossZ = W * H;

    /// <summary>Sunlight columns, top down, into the z-major order: each cell takes the lowest cap above it and its own.</summary>
    static void Sunlight(ReadOnlySpan<byte> ids, Span<float> across, float[] transparency)
    {
        Span<float> ray = stackalloc float[W];
        ref float cap = ref MemoryMarshal.GetArrayDataReference(transparency);
        ref float to = ref MemoryMarshal.GetReference(across);
        for (int x = 0; x < W; x++)
        {
            ray.Fill(1f);
            for (int y = H - 1; y >= 0; y--)
            {
                var row = ids.Slice(x * StepX + y * StepY, W);
                int target = x * AcrossX + y * AcrossY;
                // Twelve columns side by side: their top-down chains run interleaved.
                for (int z = 0; z < W; z++)
                {
                    float c = Unsafe.Add(ref cap, row[z]);
                    if (c < ray[z]) ray[z] = c;
                    Unsafe.Add(ref to, target + z * AcrossZ) = ray[z];
                }
            }
        }
    }

    /// <summary>Along z, both ways: whole planes of 12 × 70 cells at once.</summary>
    static void SweepZ(Span<float> across, float falloff)
    {
        for (int z = 1; z < W; z++) Raise(across.Slice(z * AcrossZ, AcrossZ), across.Slice((z - 1) * AcrossZ, AcrossZ), falloff);
        for (int z = W - 2; z >= 0; z--) Raise(across.Slice(z * AcrossZ, AcrossZ), across.Slice((z + 1) * AcrossZ, AcrossZ), falloff);
    }

    /// <summary>Back from the z-major order into the map's.</summary>
    static void FromAcross(ReadOnlySpan<float> across, Span<float> light)
    {
        ref float from = ref MemoryMarshal.GetReference(across);
        ref float to = ref MemoryMarshal.GetReference(light);
        for (int row = 0; row < W * H; row++)
            for (int z = 0; z < W; z++)
                Unsafe.Add(ref to, row * W + z) = Unsafe.Add(ref from, z * AcrossZ + row);
    }

    /// <summary>Along y, both ways: rows of 12 cells at once, the twelve x slices side by side.</summary>
    static void SweepY(Span<float> light, float falloff)
    {
        for (int y = 1; y < H; y++)
            for (int x = 0; x < W; x++)
                Raise(light.Slice(x * StepX + y * StepY, W), light.Slice(x * StepX + (y - 1) * StepY, W), falloff);
        for (int y = H - 2; y >= 0; y--)
            for (int x = 0; x < W; x++)
                Raise(light.Slice(x * StepX + y * StepY, W), light.Slice(x * StepX + (y + 1) * StepY, W), falloff);
    }

    /// <summary>Along x, both ways: whole planes of 70 × 12 cells at once.</summary>
    static void SweepX(Span<float> light, float falloff)
    {
        for (int x = 1; x < W; x++) Raise(light.Slice(x * StepX, StepX), light.Slice((x - 1) * StepX, StepX), falloff);
        for (int x = W - 2; x >= 0; x--) Raise(light.Slice(x * StepX, StepX), light.Slice((x + 1) * StepX, StepX), falloff);
    }

    /// <summary>Raises every cell of <paramref name="target"/> to its counterpart in <paramref name="from"/> minus the falloff, where that is brighter.</summary>
    static void Raise(Span<float> target, ReadOnlySpan<float> from, float falloff)
    {
        int i = 0;
        ref float t = ref MemoryMarshal.GetReference(target);
        ref float f = ref MemoryMarshal.GetReference(from);
        // Four lanes: a row of twelve is three steps, a plane of 840 a whole number of them.
        if (Vector128.IsHardwareAccelerated)
        {
            var step = Vector128.Create(falloff);
            for (; i + 4 <= target.Length; i += 4)
            {
                var spread = Vector128.LoadUnsafe(ref f, (nuint)i) - step;
                var here = Vector128.LoadUnsafe(ref t, (nuint)i);
                Vector128.ConditionalSelect(Vector128.GreaterThan(spread, here), spread, here).StoreUnsafe(ref t, (nuint)i);
            }
        }
        for (; i < target.Length; i++)
        {
            float spread = Unsafe.Add(ref f, i) - falloff;
            if (spread > Unsafe.Add(ref t, i)) Unsafe.Add(ref t, i) = spread;
        }
    }
}
