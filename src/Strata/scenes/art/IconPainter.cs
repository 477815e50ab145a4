/*
 * Lays the icons of a block table out on one sheet, eight to a row, and returns sprites whose
 * array index is the block id. Paint gives each id a canvas limited to its own 32 × 32 cell and
 * picks the painter: ItemArt for items, PaintAirlike for entries that are not solid, PaintCube for
 * the rest. Both cube painters work backwards from pixel to face coordinates with the same
 * projection, so a change to the cube's shape must be made in both.
 */
using Strata.Platform;
using Strata.WorldModel;

namespace Strata.Scenes.Art;

/// <summary>
/// Paints one inventory icon per block-table entry on a sheet: blocks as a small isometric cube
/// cut from the atlas, items as pixel art doubled to the icon size.
/// </summary>
public static class IconPainter
{
    /// <summary>
    /// ItemArt doubles 16 cells to this size and the cube's numbers (15, 7.5, 16, 31) are fitted to
    /// it, so it cannot change alone.
    /// </summary>
    public const int IconSize = 32;
    const int SheetColumns = 8;

    public static Sprite[] Paint(BlockType[] table, Texture2D atlas)
    {
        // Rounds up so a part-filled last row has room: 9 entries give (9 + 7) / 8 = 2 rows.
        int rows = (table.Length + SheetColumns - 1) / SheetColumns;
        var sheet = new Texture2D("Item Icons", SheetColumns * IconSize, Math.Max(1, rows) * IconSize);
        var icons = new Sprite[table.Length];
        for (int id = 0; id < table.Length; id++)
        {
            int x = id % SheetColumns * IconSize, y = id / SheetColumns * IconSize;
            var canvas = new PixelCanvas(sheet, x, y, IconSize, IconSize);
            // Items are tested first, so isSolid does not matter for them; an item id without a
            // map makes ItemArt throw, and no icons are returned.
            if (BlockTable.IsItem(id)) ItemArt.Paint(canvas, id);
            else if (!table[id].isSolid) PaintAirlike(canvas, id);
            else PaintCube(canvas, table[id], atlas);
            icons[id] = new Sprite(table[id].blockName, sheet, x, y, IconSize, IconSize);
        }
        sheet.Apply();
        return icons;
    }

    /// <summary>An isometric cube: top face lit, the front face (left) and the right face shaded.</summary>
    static void PaintCube(PixelCanvas c, BlockType block, Texture2D atlas)
    {
        var top = AtlasPainter.Tile(atlas, block.topFaceTexture);
        var left = AtlasPainter.Tile(atlas, block.backFaceTexture);
        var right = AtlasPainter.Tile(atlas, block.rightFaceTexture);
        const float s = 15f, half = 7.5f;
        for (int py = 0; py < IconSize; py++)
            for (int px = 0; px < IconSize; px++)
            {
                float dx = px + 0.5f - 1f, dy = py + 0.5f - 8.5f;
                // Solves for the position on the top rhombus, measured from its left corner (1,
                // 8.5): a runs to the back corner, b to the front. Pixel (16, 8) gives dx = 15.5,
                // dy = 0, so a = b = 0.517, texel (8, 8).
                float a = (dx / s - dy / half) / 2f, b = (dx / s + dy / half) / 2f;
                if (In(a) && In(b)) { c.Set(px, py, Sample(top, a, b, 1.0f)); continue; }

                float la = dx / s, lc = (dy - half * la) / s;
                if (In(la) && In(lc)) { c.Set(px, py, Sample(left, la, lc, 0.8f)); continue; }

                float ra = (px + 0.5f - 16f) / s, rc = (py + 0.5f - 16f + half * ra) / s;
                if (In(ra) && In(rc)) c.Set(px, py, Sample(right, ra, rc, 0.62f));
            }
    }

    /// <summary>
    /// Leaving out 1 gives a pixel on the upright edge at x = 16 to the right face only.
    /// </summary>
    static bool In(float t) => t >= 0f && t < 1f;

    static Colour Sample(PixelCanvas tile, float u, float v, float shade)
    {
        int x = Math.Min(15, (int)(u * 16)), y = Math.Min(15, (int)(v * 16));
        var col = tile.Get(x, y);
        // A clear texel stays a hole through the icon; the faces behind are not drawn.
        return col.a == 0 ? Colour.Clear : col.Shade(shade);
    }

    /// <summary>Air and the sky fills: a faint glass cube outline, tinted by where it belongs.</summary>
    static void PaintAirlike(PixelCanvas c, int id)
    {
        var tint = id switch { 17 => new Colour(250, 216, 150), 20 => new Colour(180, 222, 255), _ => new Colour(220, 230, 240) };
        (float x, float y)[] corners = [(1, 8.5f), (16, 1), (31, 8.5f), (16, 16), (16, 31), (1, 23.5f), (31, 23.5f)];
        (int a, int b)[] edges = [(0, 1), (1, 2), (2, 3), (3, 0), (3, 4), (0, 5), (5, 4), (2, 6), (6, 4)];
        for (int py = 0; py < IconSize; py++)
            for (int px = 0; px < IconSize; px++)
            {
                float dx = px + 0.5f - 1f, dy = py + 0.5f - 8.5f;
                float a = (dx / 15f - dy / 7.5f) / 2f, b = (dx / 15f + dy / 7.5f) / 2f;
                float la = dx / 15f, lc = (dy - 7.5f * la) / 15f;
                float ra = (px + 0.5f - 16f) / 15f, rc = (py + 0.5f - 16f + 7.5f * ra) / 15f;
                if ((In(a) && In(b)) || (In(la) && In(lc)) || (In(ra) && In(rc))) c.Set(px, py, tint.WithAlpha(48));
            }
        // Edges go on after the fill, or its fainter alpha would cover them.
        foreach (var (ea, eb) in edges) Line(c, corners[ea], corners[eb], tint.WithAlpha(200));
        if (id != 0)
        {
            // A sparkle marks the sky of its biome.
            var glint = tint.Shade(1.1f);
            for (int i = -3; i <= 3; i++) { c.Set(16 + i, 16, glint); c.Set(16, 16 + i, glint); }
            c.Set(16, 16, new Colour(255, 255, 255));
        }
    }

    static void Line(PixelCanvas c, (float x, float y) p, (float x, float y) q, Colour col)
    {
        // One step per pixel of the longer axis leaves no gaps in the line.
        int steps = (int)MathF.Ceiling(MathF.Max(MathF.Abs(q.x - p.x), MathF.Abs(q.y - p.y)));
        for (int i = 0; i <= steps; i++)
        {
            float t = steps == 0 ? 0 : i / (float)steps;
            int x = (int)MathF.Min(31, p.x + (q.x - p.x) * t), y = (int)MathF.Min(31, p.y + (q.y - p.y) * t);
            c.Set(x, y, col);
        }
    }
}
