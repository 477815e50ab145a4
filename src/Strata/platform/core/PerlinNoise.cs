using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Strata.Platform;

/// <summary>
/// Smooth deterministic 2D gradient noise returning about [0, 1]; the same at lattice points
/// (0.5) on every run. Allocation-free and thread-safe.
/// </summary>
public static partial class PerlinNoise
{
    static readonly byte[] perm = BuildPermutation();
    // The same table widened for vector gathers.
    static readonly int[] perm32 = Array.ConvertAll(perm, b => (int)b);
    static readonly float[] gradX = [1f, -1f, 1f, -1f, 1f, -1f, 0f, 0f];
    static readonly float[] gradY = [1f, 1f, -1f, -1f, 0f, 0f, 1f, -1f];

    static byte[] BuildPermutation()
    {
        var p = new byte[512];
        var order = new byte[256];
        for (int i = 0; i < 256; i++) order[i] = (byte)i;
        // A fixed shuffle so the world never changes between builds.
        var rng = new GameRandom(0x5EED);
        for (int i = 255; i > 0; i--)
        {
            int j = rng.Range(0, i + 1);
            (order[i], order[j]) = (order[j], order[i]);
        }
        for (int i = 0; i < 512; i++) p[i] = order[i & 255];
        return p;
    }

    /// <summary>Noise at (x, y), about 0 … 1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)] // asked for from start-up on, long before it would be optimised
    public static float Sample(float x, float y)
    {
        float fx = MathF.Floor(x), fy = MathF.Floor(y);
        int xi = (int)fx & 255, yi = (int)fy & 255;
        float dx = x - fx, dy = y - fy;
        float u = Fade(dx), v = Fade(dy);

        // Indices stay below 512 (xi + 1 ≤ 256, p[·] + yi + 1 ≤ 511), so the reads skip bounds checks.
        ref byte p = ref MemoryMarshal.GetArrayDataReference(perm);
        int a = Unsafe.Add(ref p, xi) + yi, b = Unsafe.Add(ref p, xi + 1) + yi;
        float n00 = Grad(Unsafe.Add(ref p, a), dx, dy);
        float n10 = Grad(Unsafe.Add(ref p, b), dx - 1, dy);
        float n01 = Grad(Unsafe.Add(ref p, a + 1), dx, dy - 1);
        float n11 = Grad(Unsafe.Add(ref p, b + 1), dx - 1, dy - 1);

        float nx0 = n00 + u * (n10 - n00);
        float nx1 = n01 + u * (n11 - n01);
        float n = nx0 + v * (nx1 - nx0);
        return 0.5f + 0.5f * n;
    }

    /// <summary>
    /// Noise at many points at once: result[i] = Sample(xs[i], ys[i]), bit for bit, eight points
    /// per step where the processor has vector gathers.
    /// </summary>
    public static void Sample(ReadOnlySpan<float> xs, ReadOnlySpan<float> ys, Span<float> result)
    {
        if (xs.Length != ys.Length) throw new ArgumentException("need as many y as x coordinates", nameof(ys));
        if (result.Length < xs.Length) throw new ArgumentException("the result is shorter than the input", nameof(result));
        int done = Avx2.IsSupported ? SampleEights(xs, ys, result) : 0;
        for (int i = done; i < xs.Length; i++) result[i] = Sample(xs[i], ys[i]);
    }

    // Each lane repeats the scalar operations in the same order (floor, fade, table gradients,
    // three lerps), so lanes equal the scalar result; inputs must stay within ±2^31.
    static unsafe int SampleEights(ReadOnlySpan<float> xs, ReadOnlySpan<float> ys, Span<float> result)
    {
        int n = xs.Length & ~7;
        var m255 = Vector256.Create(255);
        var seven = Vector256.Create(7);
        var oneI = Vector256.Create(1);
        var oneF = Vector256.Create(1f);
        var half = Vector256.Create(0.5f);
        fixed (int* p = perm32)
        fixed (float* px = xs, py = ys, pr = result)
        {
            for (int i = 0; i < n; i += 8)
            {
                var x = Avx.LoadVector256(px + i);
                var y = Avx.LoadVector256(py + i);
                var fx = Avx.Floor(x);
                var fy = Avx.Floor(y);
                var xi = Avx.ConvertToVector256Int32WithTruncation(fx) & m255;
                var yi = Avx.ConvertToVector256Int32WithTruncation(fy) & m255;
                var dx = x - fx;
                var dy = y - fy;
                var u = Fade(dx);
                var v = Fade(dy);

                var a = Avx2.GatherVector256(p, xi, 4) + yi;
                var b = Avx2.GatherVector256(p, xi + oneI, 4) + yi;
                var h00 = Avx2.GatherVector256(p, a, 4) & seven;
                var h10 = Avx2.GatherVector256(p, b, 4) & seven;
                var h01 = Avx2.GatherVector256(p, a + oneI, 4) & seven;
                var h11 = Avx2.GatherVector256(p, b + oneI, 4) & seven;

                var dx1 = dx - oneF;
                var dy1 = dy - oneF;
                var n00 = Gradient(h00, dx, dy);
                var n10 = Gradient(h10, dx1, dy);
                var n01 = Gradient(h01, dx, dy1);
                var n11 = Gradient(h11, dx1, dy1);

                var nx0 = n00 + u * (n10 - n00);
                var nx1 = n01 + u * (n11 - n01);
                var noise = nx0 + v * (nx1 - nx0);
                Avx.Store(pr + i, half + half * noise);
            }
        }
        return n;
    }

    /// <summary>The table gradient of each lane's hash (0 … 7) dotted with (x, y), built from compares instead of gathers.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector256<float> Gradient(Vector256<int> h, Vector256<float> x, Vector256<float> y)
    {
        var one = Vector256.Create(1);
        var signOdd = one - ((h & one) << 1);              // 1 for even h, −1 for odd h
        var signHigh = one - (h & Vector256.Create(2));     // 1 for h & 2 clear, −1 when set
        var belowFour = Vector256.LessThan(h, Vector256.Create(4));
        var belowSix = Vector256.LessThan(h, Vector256.Create(6));
        var gx = signOdd & belowSix;
        var gy = Vector256.ConditionalSelect(belowFour, signHigh, signOdd & ~belowSix);
        return Vector256.ConvertToSingle(gx) * x + Vector256.ConvertToSingle(gy) * y;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector256<float> Fade(Vector256<float> t)
    {
        var six = Vector256.Create(6f);
        var fifteen = Vector256.Create(15f);
        var ten = Vector256.Create(10f);
        return t * t * t * (t * (t * six - fifteen) + ten);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);

    // Gradients (1,1) (−1,1) (1,−1) (−1,−1) (1,0) (−1,0) (0,1) (0,−1) by hash & 7. A table instead of a
    // switch: the hash is random, so a switch mispredicts on nearly every sample. Multiplying by ±1
    // or 0 is exact, so the values equal the plain sums x + y, −x + y, … bit for bit (zero's sign aside).
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float Grad(int hash, float x, float y)
    {
        int h = hash & 7;
        return Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(gradX), h) * x + Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(gradY), h) * y;
    }
}
