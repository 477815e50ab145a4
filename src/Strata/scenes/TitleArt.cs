using Strata.Platform;
using Strata.Scenes.Art;

namespace Strata.Scenes;

/// <summary>
/// The title screen's painted pieces: the game's name in big block letters, and sprites of the
/// block atlas for the layered ground along the bottom of the screen.
/// </summary>
public static class TitleArt
{
    /// <summary>Texels per font pixel: the outline and shadow are a fraction of a letter stroke, so they frame it instead of garbling it.</summary>
    const int Scale = 4;
    const int Outline = 1, Shadow = 2;

    /// <summary>The name in letters shading from cream to gold, with a dark outline and a soft drop shadow under them.</summary>
    public static Texture2D PaintName(string text)
    {
        int pad = Outline + Shadow;
        int width = (PixelFont.MeasureWidth(text)) * Scale + 2 * pad;
        int height = PixelFont.GlyphHeight * Scale + 2 * pad;
        var ink = new bool[width, height];
        for (int i = 0; i < text.Length; i++)
            for (int gy = 0; gy < PixelFont.GlyphHeight; gy++)
                for (int gx = 0; gx < PixelFont.GlyphWidth; gx++)
                {
                    if (!PixelFont.Inked(text[i], gx, gy)) continue;
                    int x0 = pad + (i * PixelFont.Advance + gx) * Scale, y0 = pad + gy * Scale;
                    for (int y = 0; y < Scale; y++)
                        for (int x = 0; x < Scale; x++) ink[x0 + x, y0 + y] = true;
                }

        var t = new Texture2D("Title:" + text, width, height);
        // Shadow first, then the outline, then the letters: each layer covers the one below.
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                if (x >= Shadow && y >= Shadow && Near(ink, x - Shadow, y - Shadow, Outline)) t.SetPixel(x, y, 20, 24, 40, 110);
            }
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                if (ink[x, y])
                {
                    float f = (float)(y - pad) / (PixelFont.GlyphHeight * Scale);
                    t.SetPixel(x, y, Mix(255, 246, f), Mix(248, 190, f), Mix(220, 70, f));
                }
                else if (Near(ink, x, y, Outline)) t.SetPixel(x, y, 46, 30, 18);
            }
        t.Apply();
        return t;
    }

    /// <summary>One tile of the block atlas as a sprite.</summary>
    public static Sprite Tile(int tile)
    {
        int n = WorldModel.VoxelData.TextureAtlasSizeInBlocks, size = AtlasPainter.TileSize;
        return new Sprite("tile " + tile, GameArt.Atlas, tile % n * size, tile / n * size, size, size);
    }

    static bool Near(bool[,] ink, int x, int y, int r)
    {
        for (int dy = -r; dy <= r; dy++)
            for (int dx = -r; dx <= r; dx++)
            {
                int px = x + dx, py = y + dy;
                if (px >= 0 && py >= 0 && px < ink.GetLength(0) && py < ink.GetLength(1) && ink[px, py]) return true;
            }
        return false;
    }

    static byte Mix(int a, int b, float f) => (byte)Math.Clamp(a + (b - a) * f, 0, 255);
}
