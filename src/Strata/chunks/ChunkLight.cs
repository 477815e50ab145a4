using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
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
/// Only the layers where spreading can change a level are swept (see <see cref="SpreadLayers"/>).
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
        float darkest = Darkest(transparency);
        var sun = Sunlight(ids, light, transparency, darkest, falloff);
        var (from, to) = SpreadLayers(sun, darkest, falloff);
        if (from > to) return;
        SweepZ(light, across, from, to, falloff);
        SweepY(light, from, to, falloff);
        SweepX(light, from, to, falloff);
    }

    /// <summary>What the sunlight leaves for spreading: the lowest layer with a level above the falloff, the highest below full daylight (−1 for none).</summary>
    readonly record struct SunlitLayers(int lowestSpreading, int highestDimmed);

    /// <summary>The lowest cap sunlight can meet: below it a column never changes again.</summary>
    static float Darkest(float[] transparency)
    {
        // As the ray takes a cap: only a strictly lower one.
        var darkest = Vector128.Create(1f);
        ref float t = ref MemoryMarshal.GetArrayDataReference(transparency);
        int i = 0;
        for (; i + 4 <= transparency.Length; i += 4) darkest = Lower(darkest, Vector128.LoadUnsafe(ref t, (nuint)i));
        float least = 1f;
        for (int lane = 0; lane < 4; lane++)
            if (darkest[lane] < least) least = darkest[lane];
        for (; i < transparency.Length; i++)
            if (transparency[i] < least) least = transparency[i];
        return least;
    }

    /// <summary>
    /// Sunlight columns, top down, straight into the levels: each cell takes the lowest cap above
    /// it and its own. The twelve columns of an x slice run side by side, and a slice stops
    /// looking at ids once every column has met the darkest cap there is.
    /// </summary>
    static SunlitLayers Sunlight(ReadOnlySpan<byte> ids, Span<float> light, float[] transparency, float darkest, float falloff)
    {
        ref float cap = ref MemoryMarshal.GetArrayDataReference(transparency);
        ref byte id = ref MemoryMarshal.GetReference(ids);
        ref float level = ref MemoryMarshal.GetReference(light);
        var full = Vector128.Create(1f);
        var spreads = Vector128.Create(falloff);
        var floor = Vector128.Create(darkest);
        int lowestSpreading = H, highestDimmed = -1;
        for (int x = 0; x < W; x++)
        {
            Vector128<float> a = full, b = full, c = full;
            int y = H - 1;
            for (; y >= 0; y--)
            {
                int row = x * StepX + y * StepY;
                a = Lower(a, Caps(ref cap, ref id, row));
                b = Lower(b, Caps(ref cap, ref id, row + 4));
                c = Lower(c, Caps(ref cap, ref id, row + 8));
                a.StoreUnsafe(ref level, (nuint)row);
                b.StoreUnsafe(ref level, (nuint)row + 4);
                c.StoreUnsafe(ref level, (nuint)row + 8);
                if (y > highestDimmed && (Vector128.LessThanAny(a, full) || Vector128.LessThanAny(b, full) || Vector128.LessThanAny(c, full))) highestDimmed = y;
                if (y < lowestSpreading && (Vector128.GreaterThanAny(a, spreads) || Vector128.GreaterThanAny(b, spreads) || Vector128.GreaterThanAny(c, spreads))) lowestSpreading = y;
                if (Vector128.EqualsAll(a, floor) && Vector128.EqualsAll(b, floor) && Vector128.EqualsAll(c, floor)) break;
            }
            // Every column has met the darkest cap: nothing below can lower it further.
            if (y > 0 && darkest > falloff) lowestSpreading = 0;
            for (y--; y >= 0; y--)
            {
                int row = x * StepX + y * StepY;
                a.StoreUnsafe(ref level, (nuint)row);
                b.StoreUnsafe(ref level, (nuint)row + 4);
                c.StoreUnsafe(ref level, (nuint)row + 8);
            }
        }
        return new SunlitLayers(lowestSpreading, highestDimmed);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector128<float> Caps(ref float cap, ref byte id, int at) => Vector128.Create(
        Unsafe.Add(ref cap, Unsafe.Add(ref id, at)), Unsafe.Add(ref cap, Unsafe.Add(ref id, at + 1)),
        Unsafe.Add(ref cap, Unsafe.Add(ref id, at + 2)), Unsafe.Add(ref cap, Unsafe.Add(ref id, at + 3)));

    // The ray keeps its level unless the cap is strictly lower.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector128<float> Lower(Vector128<float> ray, Vector128<float> caps) =>
        Vector128.ConditionalSelect(Vector128.LessThan(caps, ray), caps, ray);

    /// <summary>
    /// The layers spreading can change, as an inclusive range (empty when from &gt; to). Above the
    /// highest dimmed layer every cell is in full daylight, which nothing can raise; the first full
    /// layer above it passes on all that the ones over it could. Under the lowest layer with a level
    /// above the falloff no cell spreads anything, and sunlight fades out within a fixed number of
    /// steps, so layers that far below it keep their sunlight. Both cuts need levels that never go
    /// below zero and a falloff that never brightens; otherwise every layer is swept.
    /// </summary>
    static (int from, int to) SpreadLayers(SunlitLayers sun, float darkest, float falloff)
    {
        if (!(falloff >= 0f)) return (0, H - 1);
        int to = Math.Min(H - 1, sun.highestDimmed + 1);
        if (!(darkest >= 0f)) return (0, to);
        if (sun.lowestSpreading == H) return (1, 0);
        return (Math.Max(0, sun.lowestSpreading - StepsOfDaylight(falloff) + 1), to);
    }

    /// <summary>How many steps of spreading take full daylight down to zero or below (more than the chunk is tall when it never fades).</summary>
    static int StepsOfDaylight(float falloff)
    {
        float level = 1f;
        int steps = 0;
        while (level > 0f && steps <= H)
        {
            level -= falloff;
            steps++;
        }
        return steps;
    }

    /// <summary>
    /// Along z, both ways, on the layers from..to: they are copied into a z-major order (index
    /// z·(12·n) + x·n + y − from, n layers), where a step along z is a whole plane, and back.
    /// </summary>
    static void SweepZ(Span<float> light, Span<float> across, int from, int to, float falloff)
    {
        int n = to - from + 1, plane = W * n;
        ref float level = ref MemoryMarshal.GetReference(light);
        ref float a = ref MemoryMarshal.GetReference(across);
        for (int x = 0; x < W; x++) Across(ref Unsafe.Add(ref level, x * StepX + from * StepY), ref Unsafe.Add(ref a, x * n), n, plane, back: false);
        for (int z = 1; z < W; z++) Raise(across.Slice(z * plane, plane), across.Slice((z - 1) * plane, plane), falloff);
        for (int z = W - 2; z >= 0; z--) Raise(across.Slice(z * plane, plane), across.Slice((z + 1) * plane, plane), falloff);
        for (int x = 0; x < W; x++) Across(ref Unsafe.Add(ref level, x * StepX + from * StepY), ref Unsafe.Add(ref a, x * n), n, plane, back: true);
    }

    /// <summary>
    /// Copies <paramref name="n"/> rows of twelve (one x slice's layers) between the map's order
    /// and the z-major one, where cell (y, z) sits at z · <paramref name="plane"/> + y; four rows
    /// and four columns at a time where the processor can turn them over.
    /// </summary>
    static void Across(ref float rows, ref float columns, int n, int plane, bool back)
    {
        int y = 0;
        if (Sse.IsSupported)
            for (; y + 4 <= n; y += 4)
                for (int z = 0; z < W; z += 4)
                {
                    ref float r = ref Unsafe.Add(ref rows, y * StepY + z);
                    ref float c = ref Unsafe.Add(ref columns, z * plane + y);
                    if (back) TurnOver(ref c, plane, ref r, StepY);
                    else TurnOver(ref r, StepY, ref c, plane);
                }
        for (; y < n; y++)
            for (int z = 0; z < W; z++)
            {
                ref float r = ref Unsafe.Add(ref rows, y * StepY + z);
                ref float c = ref Unsafe.Add(ref columns, z * plane + y);
                if (back) r = c;
                else c = r;
            }
    }

    /// <summary>Writes the 4 × 4 block of floats at <paramref name="from"/> (rows <paramref name="fromStride"/> apart) turned over to <paramref name="to"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void TurnOver(ref float from, int fromStride, ref float to, int toStride)
    {
        var r0 = Vector128.LoadUnsafe(ref from);
        var r1 = Vector128.LoadUnsafe(ref from, (nuint)fromStride);
        var r2 = Vector128.LoadUnsafe(ref from, (nuint)(2 * fromStride));
        var r3 = Vector128.LoadUnsafe(ref from, (nuint)(3 * fromStride));
        var low01 = Sse.UnpackLow(r0, r1);
        var low23 = Sse.UnpackLow(r2, r3);
        var high01 = Sse.UnpackHigh(r0, r1);
        var high23 = Sse.UnpackHigh(r2, r3);
        Sse.MoveLowToHigh(low01, low23).StoreUnsafe(ref to);
        Sse.MoveHighToLow(low23, low01).StoreUnsafe(ref to, (nuint)toStride);
        Sse.MoveLowToHigh(high01, high23).StoreUnsafe(ref to, (nuint)(2 * toStride));
        Sse.MoveHighToLow(high23, high01).StoreUnsafe(ref to, (nuint)(3 * toStride));
    }

    /// <summary>Along y, both ways, on the layers from..to: rows of 12 cells at once, the twelve x slices side by side.</summary>
    static void SweepY(Span<float> light, int from, int to, float falloff)
    {
        if (light.Length < Cells) throw new ArgumentException("a chunk's light pass needs 12 × 70 × 12 cells", nameof(light));
        ref float level = ref MemoryMarshal.GetReference(light);
        for (int y = from + 1; y <= to; y++)
            for (int x = 0; x < W; x++)
                RaiseRow(ref Unsafe.Add(ref level, x * StepX + y * StepY), ref Unsafe.Add(ref level, x * StepX + (y - 1) * StepY), falloff);
        for (int y = to - 1; y >= from; y--)
            for (int x = 0; x < W; x++)
                RaiseRow(ref Unsafe.Add(ref level, x * StepX + y * StepY), ref Unsafe.Add(ref level, x * StepX + (y + 1) * StepY), falloff);
    }

    /// <summary><see cref="Raise"/> for one row of twelve, as eight lanes and four.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void RaiseRow(ref float target, ref float from, float falloff)
    {
        if (!Vector256.IsHardwareAccelerated)
        {
            Raise(MemoryMarshal.CreateSpan(ref target, W), MemoryMarshal.CreateReadOnlySpan(ref from, W), falloff);
            return;
        }
        var spread8 = Vector256.LoadUnsafe(ref from) - Vector256.Create(falloff);
        var here8 = Vector256.LoadUnsafe(ref target);
        Vector256.ConditionalSelect(Vector256.GreaterThan(spread8, here8), spread8, here8).StoreUnsafe(ref target);
        var spread4 = Vector128.LoadUnsafe(ref from, 8) - Vector128.Create(falloff);
        var here4 = Vector128.LoadUnsafe(ref target, 8);
        Vector128.ConditionalSelect(Vector128.GreaterThan(spread4, here4), spread4, here4).StoreUnsafe(ref target, 8);
    }

    /// <summary>Along x, both ways, on the layers from..to: each slice's layers lie side by side in memory.</summary>
    static void SweepX(Span<float> light, int from, int to, float falloff)
    {
        int start = from * StepY, length = (to - from + 1) * StepY;
        for (int x = 1; x < W; x++) Raise(light.Slice(x * StepX + start, length), light.Slice((x - 1) * StepX + start, length), falloff);
        for (int x = W - 2; x >= 0; x--) Raise(light.Slice(x * StepX + start, length), light.Slice((x + 1) * StepX + start, length), falloff);
    }

    /// <summary>Raises every cell of <paramref name="target"/> to its counterpart in <paramref name="from"/> minus the falloff, where that is brighter.</summary>
    static void Raise(Span<float> target, ReadOnlySpan<float> from, float falloff)
    {
        int i = 0;
        ref float t = ref MemoryMarshal.GetReference(target);
        ref float f = ref MemoryMarshal.GetReference(from);
        if (Vector256.IsHardwareAccelerated)
        {
            var step = Vector256.Create(falloff);
            for (; i + 8 <= target.Length; i += 8)
            {
                var spread = Vector256.LoadUnsafe(ref f, (nuint)i) - step;
                var here = Vector256.LoadUnsafe(ref t, (nuint)i);
                Vector256.ConditionalSelect(Vector256.GreaterThan(spread, here), spread, here).StoreUnsafe(ref t, (nuint)i);
            }
        }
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
