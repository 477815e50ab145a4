namespace Strata.Platform;

/// <summary>
/// White shapes painted in code for the standard widgets (tinted by the image colour): a disc
/// for joysticks, knobs and progress pies, and a check mark. Made once per program run.
/// </summary>
public static class UiSprites
{
    const int DiscSize = 64, CheckSize = 32;
    static Sprite? disc, check;

    public static Sprite Disc => disc ??= Sprite.Whole(Paint("ui-disc", DiscSize, DiscCoverage));
    public static Sprite Check => check ??= Sprite.Whole(Paint("ui-check", CheckSize, CheckCoverage));

    static Texture2D Paint(string name, int size, Func<float, float, float> coverage)
    {
        var t = new Texture2D(name, size, size) { PointFilter = false };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Pixel centres in 0 … 1, y down like the texture rows.
                float a = coverage((x + 0.5f) / size, (y + 0.5f) / size);
                t.SetPixel(x, y, 255, 255, 255, (byte)Math.Clamp((int)MathF.Round(a * 255f), 0, 255));
            }
        t.Apply();
        return t;
    }

    /// <summary>Alpha of a disc filling the square, with a one-pixel soft edge.</summary>
    static float DiscCoverage(float u, float v)
    {
        float d = MathF.Sqrt((u - 0.5f) * (u - 0.5f) + (v - 0.5f) * (v - 0.5f));
        return Math.Clamp((0.5f - d) * DiscSize + 0.5f, 0f, 1f);
    }

    /// <summary>A thick tick: a short stroke down to the bottom point, a long one up to the right.</summary>
    static float CheckCoverage(float u, float v)
    {
        const float half = 0.075f;
        float d = MathF.Min(SegmentDistance(u, v, 0.18f, 0.52f, 0.42f, 0.76f), SegmentDistance(u, v, 0.42f, 0.76f, 0.84f, 0.26f));
        return Math.Clamp((half - d) * CheckSize + 0.5f, 0f, 1f);
    }

    static float SegmentDistance(float px, float py, float ax, float ay, float bx, float by)
    {
        float dx = bx - ax, dy = by - ay;
        float t = Math.Clamp(((px - ax) * dx + (py - ay) * dy) / (dx * dx + dy * dy), 0f, 1f);
        float ex = px - (ax + t * dx), ey = py - (ay + t * dy);
        return MathF.Sqrt(ex * ex + ey * ey);
    }
}
