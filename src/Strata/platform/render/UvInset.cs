namespace Strata.Platform;

/// <summary>
/// Moves every vertex's texture coordinate a hair toward the middle of the triangles that use
/// it. Faces cut from a texture atlas then never sample the neighbouring tile through rounding
/// at their edges, which nearest-texel filtering shows as stray pixels along the seams.
/// </summary>
public static class UvInset
{
    /// <summary>Inset used for drawing: about a hundredth of a texel of a 96-pixel atlas.</summary>
    public const float Default = 1e-4f;

    /// <param name="uv">Interleaved u, v per vertex; changed in place.</param>
    /// <param name="triangles">Vertex indices, three per triangle.</param>
    public static void Apply(Span<float> uv, ReadOnlySpan<int> triangles, float amount, Span<float> scratch)
    {
        int count = uv.Length / 2;
        if (scratch.Length < count * 3) throw new ArgumentException("scratch needs three floats per vertex", nameof(scratch));
        var sums = scratch[..(count * 3)];
        sums.Clear();
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            float cu = (uv[a * 2] + uv[b * 2] + uv[c * 2]) / 3f, cv = (uv[a * 2 + 1] + uv[b * 2 + 1] + uv[c * 2 + 1]) / 3f;
            Add(sums, a, cu, cv); Add(sums, b, cu, cv); Add(sums, c, cu, cv);
        }
        for (int i = 0; i < count; i++)
        {
            float n = sums[i * 3 + 2];
            if (n == 0f) continue;
            uv[i * 2] = Toward(uv[i * 2], sums[i * 3] / n, amount);
            uv[i * 2 + 1] = Toward(uv[i * 2 + 1], sums[i * 3 + 1] / n, amount);
        }
    }

    static void Add(Span<float> sums, int v, float u, float w)
    {
        sums[v * 3] += u; sums[v * 3 + 1] += w; sums[v * 3 + 2] += 1f;
    }

    static float Toward(float value, float target, float amount)
    {
        float gap = target - value;
        return MathF.Abs(gap) <= amount ? value : value + MathF.Sign(gap) * amount;
    }
}
