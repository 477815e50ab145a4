using Strata.Platform;

namespace Strata.Scenes.Art;

/// <summary>An RGBA colour in bytes for painting.</summary>
public readonly record struct Colour(byte r, byte g, byte b, byte a = 255)
{
    public static readonly Colour Clear = new(0, 0, 0, 0);

    /// <summary>Brightness scaled by f (1 unchanged), clamped.</summary>
    public Colour Shade(float f) => new(Clamp(r * f), Clamp(g * f), Clamp(b * f), a);

    public Colour WithAlpha(byte alpha) => new(r, g, b, alpha);

    public static Colour Lerp(Colour x, Colour y, float t) => new(
        Clamp(x.r + (y.r - x.r) * t), Clamp(x.g + (y.g - x.g) * t), Clamp(x.b + (y.b - x.b) * t), Clamp(x.a + (y.a - x.a) * t));

    static byte Clamp(float v) => (byte)Math.Clamp((int)MathF.Round(v), 0, 255);
}

/// <summary>A rectangle of a texture painted in local pixel coordinates (0, 0 at its top-left).</summary>
public readonly struct PixelCanvas(Texture2D texture, int left, int top, int width, int height)
{
    public int Width => width;
    public int Height => height;

    public bool Contains(int x, int y) => x >= 0 && y >= 0 && x < width && y < height;

    public void Set(int x, int y, Colour c)
    {
        if (Contains(x, y)) texture.SetPixel(left + x, top + y, c.r, c.g, c.b, c.a);
    }

    public Colour Get(int x, int y)
    {
        int i = ((top + y) * texture.Width + left + x) * 4;
        var p = texture.Pixels;
        return new Colour(p[i], p[i + 1], p[i + 2], p[i + 3]);
    }

    public void Fill(Func<int, int, Colour> paint)
    {
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                Set(x, y, paint(x, y));
    }

    public void Rect(int x0, int y0, int w, int h, Colour c)
    {
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
                Set(x, y, c);
    }
}

/// <summary>Deterministic per-pixel randomness and smooth noise for painting.</summary>
public static class PaintNoise
{
    /// <summary>A hash of a pixel and a salt in [0, 1).</summary>
    public static float Hash(int x, int y, int salt)
    {
        uint h = (uint)x * 0x8DA6B343u ^ (uint)y * 0xD8163841u ^ (uint)salt * 0xCB1AB31Fu;
        h ^= h >> 13; h *= 0x5BD1E995u; h ^= h >> 15;
        return (h & 0xFFFFFF) / 16777216f;
    }

    /// <summary>Smooth noise that tiles every 16 pixels, about [0, 1].</summary>
    public static float Smooth(int x, int y, float scale, int salt)
    {
        // Sample on a torus-like wrap: blend the four shifted copies so tile edges meet.
        float fx = x / 16f, fy = y / 16f;
        float a = Sample(x, y, scale, salt), b = Sample(x - 16, y, scale, salt);
        float c = Sample(x, y - 16, scale, salt), d = Sample(x - 16, y - 16, scale, salt);
        float top = a * (1 - fx) + b * fx, bottom = c * (1 - fx) + d * fx;
        return top * (1 - fy) + bottom * fy;
    }

    static float Sample(int x, int y, float scale, int salt) =>
        PerlinNoise.Sample(x * scale + salt * 7.31f, y * scale + salt * 3.17f);
}
