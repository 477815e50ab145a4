using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Strata.Platform;

/// <summary>
/// Smooth deterministic 2D gradient noise returning about [0, 1]; the same at lattice points
/// (0.5) on every run. Allocation-free and thread-safe.
/// </summary>
public static class PerlinNoise
{
    static readonly byte[] perm = BuildPermutation();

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

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);

    // Gradients (1,1) (−1,1) (1,−1) (−1,−1) (1,0) (−1,0) (0,1) (0,−1) by hash & 7. A table instead of a
    // switch: the hash is random, so a switch mispredicts on nearly every sample. Multiplying by ±1
    // or 0 is exact, so the values equal the plain sums x + y, −x + y, … bit for bit (zero's sign aside).
    static ReadOnlySpan<float> GradX => [1f, -1f, 1f, -1f, 1f, -1f, 0f, 0f];
    static ReadOnlySpan<float> GradY => [1f, 1f, -1f, -1f, 0f, 0f, 1f, -1f];

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float Grad(int hash, float x, float y)
    {
        int h = hash & 7;
        return Unsafe.Add(ref MemoryMarshal.GetReference(GradX), h) * x + Unsafe.Add(ref MemoryMarshal.GetReference(GradY), h) * y;
    }
}
