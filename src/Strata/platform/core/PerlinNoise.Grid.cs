using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Strata.Platform;

public static partial class PerlinNoise
{
    /// <summary>Lanes handled per pass over the rows; bounds the scratch kept on the stack.</summary>
    const int LaneBlock = 64;

    /// <summary>
    /// Noise over a grid, eight lanes along y at a time: result[i · stride + j] = Sample(xs[i], ys[j]),
    /// bit for bit. Each row's run is written to a whole number of eights (<see cref="GridRowRun"/>);
    /// the cells past ys.Length hold the sample at the last y, so stride must leave room for them.
    /// </summary>
    public static void SampleGrid(ReadOnlySpan<float> xs, ReadOnlySpan<float> ys, Span<float> result, int stride) =>
        SampleRows<LanesAlongY>(xs, ys, result, stride);

    /// <summary>
    /// <see cref="SampleGrid"/> laid out the other way, eight lanes along x at a time:
    /// result[j · stride + i] = Sample(xs[i], ys[j]), padded in the same way past xs.Length.
    /// </summary>
    public static void SampleGridTransposed(ReadOnlySpan<float> xs, ReadOnlySpan<float> ys, Span<float> result, int stride) =>
        SampleRows<LanesAlongX>(ys, xs, result, stride);

    /// <summary>The length of one row's written run: the lanes rounded up to whole eights.</summary>
    public static int GridRowRun(int lanes) => (lanes + 7) & ~7;

    // Which coordinate runs along the lanes; the other one is fixed within a row.
    struct LanesAlongY;
    struct LanesAlongX;

    static void SampleRows<TLanes>(ReadOnlySpan<float> rows, ReadOnlySpan<float> lanes, Span<float> result, int stride) where TLanes : struct
    {
        if (rows.Length == 0 || lanes.Length == 0) return;
        int run = GridRowRun(lanes.Length);
        if (stride < run) throw new ArgumentException("a row's run of eights is longer than the stride", nameof(stride));
        if (result.Length < (rows.Length - 1) * stride + run) throw new ArgumentException("the result is shorter than the grid", nameof(result));

        for (int start = 0; start < lanes.Length; start += LaneBlock)
        {
            int count = Math.Min(LaneBlock, lanes.Length - start);
            SampleBlock<TLanes>(rows, lanes.Slice(start, count), result[start..], stride);
        }
    }

    // Within a row one coordinate is fixed, so its floor and fade are done once, and the lanes'
    // corner gradients change only where the row's lattice cell does, which on a grid finer than
    // the lattice is every few rows. What is left per sample is the scalar form's arithmetic in
    // the same order, so every lane equals Sample.
    [SkipLocalsInit]
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void SampleBlock<TLanes>(ReadOnlySpan<float> rows, ReadOnlySpan<float> lanes, Span<float> result, int stride) where TLanes : struct
    {
        int run = GridRowRun(lanes.Length);
        Span<float> parts = stackalloc float[3 * run]; // the lanes' offsets in their cells, the offsets − 1, the fades
        Span<int> cells = stackalloc int[run];
        for (int j = 0; j < run; j++)
        {
            float c = lanes[Math.Min(j, lanes.Length - 1)];
            float f = MathF.Floor(c);
            cells[j] = (int)f & 255;
            float d = c - f;
            parts[j] = d;
            parts[run + j] = d - 1;
            parts[2 * run + j] = Fade(d);
        }

        Span<float> gradients = stackalloc float[8 * run];
        ref float g = ref MemoryMarshal.GetReference(gradients);
        ref float lane = ref MemoryMarshal.GetReference(parts);
        ref float output = ref MemoryMarshal.GetReference(result);
        nuint width = (nuint)run;
        int lastCell = -1;
        for (int r = 0; r < rows.Length; r++)
        {
            float c = rows[r];
            float f = MathF.Floor(c);
            int rowCell = (int)f & 255;
            float rd = c - f;
            if (rowCell != lastCell)
            {
                FillGradients<TLanes>(rowCell, cells, gradients, run);
                lastCell = rowCell;
            }

            var rowD = Vector256.Create(rd);
            var rowD1 = Vector256.Create(rd - 1);
            var rowFade = Vector256.Create(Fade(rd));
            ref float outRow = ref Unsafe.Add(ref output, r * stride);
            for (nuint j = 0; j < width; j += 8)
            {
                var laneD = Vector256.LoadUnsafe(ref lane, j);
                var laneD1 = Vector256.LoadUnsafe(ref lane, width + j);
                var laneFade = Vector256.LoadUnsafe(ref lane, 2 * width + j);
                var noise = typeof(TLanes) == typeof(LanesAlongY)
                    ? Corners(ref g, j, width, rowD, rowD1, rowFade, laneD, laneD1, laneFade)
                    : Corners(ref g, j, width, laneD, laneD1, laneFade, rowD, rowD1, rowFade);
                noise.StoreUnsafe(ref outRow, j);
            }
        }
    }

    /// <summary>The scalar sample's dot products, lerps and scaling for eight lanes whose corner gradients are given.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector256<float> Corners(ref float g, nuint j, nuint width,
        Vector256<float> dx, Vector256<float> dx1, Vector256<float> u, Vector256<float> dy, Vector256<float> dy1, Vector256<float> v)
    {
        var n00 = Vector256.LoadUnsafe(ref g, j) * dx + Vector256.LoadUnsafe(ref g, width + j) * dy;
        var n10 = Vector256.LoadUnsafe(ref g, 2 * width + j) * dx1 + Vector256.LoadUnsafe(ref g, 3 * width + j) * dy;
        var n01 = Vector256.LoadUnsafe(ref g, 4 * width + j) * dx + Vector256.LoadUnsafe(ref g, 5 * width + j) * dy1;
        var n11 = Vector256.LoadUnsafe(ref g, 6 * width + j) * dx1 + Vector256.LoadUnsafe(ref g, 7 * width + j) * dy1;
        var nx0 = n00 + u * (n10 - n00);
        var nx1 = n01 + u * (n11 - n01);
        var half = Vector256.Create(0.5f);
        return half + half * (nx0 + v * (nx1 - nx0));
    }

    /// <summary>
    /// The gradients of the four corners of every lane for one lattice cell of the row, as eight
    /// planes (x and y of corners 00, 10, 01, 11). With lanes along y the row holds x's cell and
    /// each lane hashes perm[perm[x] + y]; with lanes along x the row holds y's cell. Neighbouring
    /// lanes mostly share a cell, and then they share its gradients too.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void FillGradients<TLanes>(int rowCell, ReadOnlySpan<int> laneCells, Span<float> planes, int run) where TLanes : struct
    {
        // Cells are below 256, so every table index stays below 512 and the reads skip bounds checks.
        bool alongY = typeof(TLanes) == typeof(LanesAlongY);
        ref byte p = ref MemoryMarshal.GetArrayDataReference(perm);
        ref int lanes = ref MemoryMarshal.GetReference(laneCells);
        ref float g = ref MemoryMarshal.GetReference(planes);
        // Read once: this is compiled before the tables are made, so each use would load them again.
        ref float gx = ref MemoryMarshal.GetArrayDataReference(gradX), gy = ref MemoryMarshal.GetArrayDataReference(gradY);
        nuint plane = (nuint)run;
        int lastCell = -1;
        float x00 = 0, y00 = 0, x10 = 0, y10 = 0, x01 = 0, y01 = 0, x11 = 0, y11 = 0;
        for (int j = 0; j < run; j++)
        {
            int cell = Unsafe.Add(ref lanes, j);
            if (cell != lastCell)
            {
                int xi = alongY ? rowCell : cell;
                int yi = alongY ? cell : rowCell;
                int a = Unsafe.Add(ref p, xi) + yi, b = Unsafe.Add(ref p, xi + 1) + yi;
                int h00 = Unsafe.Add(ref p, a) & 7, h10 = Unsafe.Add(ref p, b) & 7;
                int h01 = Unsafe.Add(ref p, a + 1) & 7, h11 = Unsafe.Add(ref p, b + 1) & 7;
                (x00, y00) = (Unsafe.Add(ref gx, h00), Unsafe.Add(ref gy, h00));
                (x10, y10) = (Unsafe.Add(ref gx, h10), Unsafe.Add(ref gy, h10));
                (x01, y01) = (Unsafe.Add(ref gx, h01), Unsafe.Add(ref gy, h01));
                (x11, y11) = (Unsafe.Add(ref gx, h11), Unsafe.Add(ref gy, h11));
                lastCell = cell;
            }
            ref float lane = ref Unsafe.Add(ref g, j);
            lane = x00;
            Unsafe.Add(ref lane, plane) = y00;
            Unsafe.Add(ref lane, 2 * plane) = x10;
            Unsafe.Add(ref lane, 3 * plane) = y10;
            Unsafe.Add(ref lane, 4 * plane) = x01;
            Unsafe.Add(ref lane, 5 * plane) = y01;
            Unsafe.Add(ref lane, 6 * plane) = x11;
            Unsafe.Add(ref lane, 7 * plane) = y11;
        }
    }
}
