/*
 * Paints the block textures into one atlas in code. Paint builds a table of painters indexed by
 * AtlasTile, hands each a PixelCanvas covering its own tile, and applies the texture once they are
 * all done. Painters work in tile coordinates with y = 0 as the top row. Many compute each pixel
 * separately from Hash and Smooth noise, where the salt picks the pattern; others layer several
 * steps, and there later steps overwrite earlier ones, so their order matters.
 */
using Strata.Platform;
using Strata.WorldModel;
using static Strata.Scenes.Art.PaintNoise;

namespace Strata.Scenes.Art;

/// <summary>Paints the 6 × 6 block atlas of 16 × 16 tiles from palettes and noise; the same every run.</summary>
public static class AtlasPainter
{
    /// <summary>
    /// Several painters write the tile's size as plain numbers (15 for the last row or column, 7.5
    /// for the centre, 16 in loops), so they must be changed along with this constant.
    /// </summary>
    public const int TileSize = 16;

    /// <summary>
    /// Base colours shared between tiles: a change to StoneGrey, for example, also reaches the
    /// ores, the furnace and the cobblestone.
    /// </summary>
    static readonly Colour StoneGrey = new(125, 125, 128), DirtBrown = new(134, 96, 66), GrassGreen = new(94, 157, 52);
    static readonly Colour SandYellow = new(220, 206, 156), SnowWhite = new(236, 242, 248), BarkBrown = new(104, 80, 48);
    static readonly Colour RingWood = new(184, 148, 94), LeafGreen = new(62, 128, 40), CactusGreen = new(78, 138, 52);
    static readonly Colour PlankWood = new(168, 130, 78), ChestWood = new(146, 100, 52), IronGrey = new(196, 198, 204);
    static readonly Colour GoldYellow = new(246, 204, 64), DryBark = new(150, 132, 104), DryPlank = new(196, 178, 140);

    public static Texture2D Paint()
    {
        int size = TileSize * VoxelData.TextureAtlasSizeInBlocks;
        var atlas = new Texture2D("Block Atlas", size, size);
        var painters = Painters();
        // Every index below AtlasTile.Count needs an entry in the table; a tile added without a
        // painter leaves a null delegate, and this call throws.
        for (int tile = 0; tile < AtlasTile.Count; tile++) painters[tile](Tile(atlas, tile));
        atlas.Apply();
        return atlas;
    }

    /// <summary>The canvas of one tile of the atlas.</summary>
    public static PixelCanvas Tile(Texture2D atlas, int tile)
    {
        int n = VoxelData.TextureAtlasSizeInBlocks;
        // Tiles run left to right, then down. With 6 per row, tile 8 is in column 2 of row 1, so
        // its canvas starts at (32, 16).
        return new PixelCanvas(atlas, tile % n * TileSize, tile / n * TileSize, TileSize, TileSize);
    }

    static Action<PixelCanvas>[] Painters()
    {
        var p = new Action<PixelCanvas>[AtlasTile.Count];
        p[AtlasTile.GrassTop] = c => Speckled(c, GrassGreen, 0.16f, 1);
        // The dirt here uses the same colour, spread and salt as the Dirt tile, so the two match
        // pixel for pixel below the grass. The cap goes on second because it paints over the dirt.
        p[AtlasTile.GrassSide] = c => { Speckled(c, DirtBrown, 0.14f, 2); Cap(c, GrassGreen, 3, 11); };
        p[AtlasTile.Dirt] = c => Speckled(c, DirtBrown, 0.14f, 2);
        p[AtlasTile.Stone] = c => StoneTile(c, StoneGrey, 3);
        p[AtlasTile.Sand] = c => Speckled(c, SandYellow, 0.07f, 4);
        p[AtlasTile.Snow] = c => Speckled(c, SnowWhite, 0.04f, 5);
        p[AtlasTile.SnowSide] = c => { Speckled(c, DirtBrown, 0.14f, 2); Cap(c, SnowWhite, 4, 12); };
        p[AtlasTile.Bedrock] = Bedrock;
        p[AtlasTile.LogBark] = c => Bark(c, BarkBrown, 8);
        p[AtlasTile.LogRings] = c => Rings(c, RingWood, BarkBrown);
        p[AtlasTile.Leaves] = c => Leaves(c, LeafGreen, 10);
        p[AtlasTile.CactusSide] = CactusSide;
        p[AtlasTile.CactusTop] = CactusTop;
        p[AtlasTile.Planks] = c => Planks(c, PlankWood, 13);
        p[AtlasTile.CoalOre] = c => Ore(c, new Colour(34, 34, 38), new Colour(70, 70, 74), 14);
        p[AtlasTile.GoldOre] = c => Ore(c, GoldYellow, new Colour(255, 240, 150), 15);
        p[AtlasTile.IronOre] = c => Ore(c, new Colour(210, 164, 126), new Colour(236, 204, 176), 16);
        p[AtlasTile.PlatinumOre] = c => Ore(c, new Colour(150, 220, 236), new Colour(230, 252, 255), 17);
        p[AtlasTile.ChestFront] = c => { ChestSide(c); Latch(c); };
        p[AtlasTile.ChestSide] = ChestSide;
        p[AtlasTile.ChestTop] = c => { Planks(c, ChestWood, 20); Frame(c, ChestWood.Shade(0.6f)); };
        p[AtlasTile.FurnaceFront] = FurnaceFront;
        p[AtlasTile.FurnaceSide] = c => Cobble(c, StoneGrey.Shade(0.95f), 22);
        p[AtlasTile.FurnaceTop] = c => { StoneTile(c, StoneGrey.Shade(1.05f), 23); Frame(c, StoneGrey.Shade(0.6f)); };
        p[AtlasTile.CraftingTop] = CraftingTop;
        p[AtlasTile.CraftingSide] = c => CraftingSide(c, false);
        p[AtlasTile.CraftingFront] = c => CraftingSide(c, true);
        p[AtlasTile.IceLeavesPale] = c => Leaves(c, new Colour(170, 214, 232), 27);
        p[AtlasTile.IceLeavesDeep] = c => Leaves(c, new Colour(84, 152, 196), 28);
        p[AtlasTile.Cobblestone] = c => Cobble(c, StoneGrey, 29);
        p[AtlasTile.Sandstone] = Sandstone;
        p[AtlasTile.DryWoodBark] = c => Bark(c, DryBark, 31);
        p[AtlasTile.DryWoodPlanks] = c => Planks(c, DryPlank, 32);
        p[AtlasTile.Ice] = Ice;
        p[AtlasTile.GoldBlock] = c => MetalBlock(c, GoldYellow);
        p[AtlasTile.IronBlock] = c => MetalBlock(c, IronGrey);
        return p;
    }

    /// <summary>A base colour with soft blotches and single-pixel specks.</summary>
    static void Speckled(PixelCanvas c, Colour baseColour, float spread, int salt) => c.Fill((x, y) =>
    {
        // Both noises are centred on zero so the average stays near the base colour. For noise
        // from 0 to 1 the sum spans ±1.3, so a spread of 0.16 shades between about 0.79 and 1.21.
        float blotch = (Smooth(x, y, 0.35f, salt) - 0.5f) * 1.2f;
        float speck = Hash(x, y, salt) - 0.5f;
        return baseColour.Shade(1f + spread * (blotch + speck * 1.4f));
    });

    /// <summary>A band of another colour over the top rows with a ragged lower edge.</summary>
    static void Cap(PixelCanvas c, Colour colour, int depth, int salt)
    {
        for (int x = 0; x < c.Width; x++)
        {
            // Two separate draws can each add a row, so a depth of 3 gives columns 3, 4 or 5
            // pixels deep. The last row of each column is darkened to set off the ragged edge.
            int d = depth + (Hash(x, 0, salt) < 0.45f ? 1 : 0) + (Hash(x, 1, salt) < 0.2f ? 1 : 0);
            for (int y = 0; y < d; y++)
                c.Set(x, y, colour.Shade(1f + 0.12f * (Hash(x, y, salt + 40) - 0.5f) - (y == d - 1 ? 0.12f : 0f)));
        }
    }

    static void StoneTile(PixelCanvas c, Colour grey, int salt) => c.Fill((x, y) =>
    {
        float n = Smooth(x, y, 0.3f, salt);
        // Small where the second noise field passes through 0.5, which happens along thin winding
        // lines; darkening only those pixels draws cracks rather than patches.
        float crack = MathF.Abs(Smooth(x, y, 0.22f, salt + 9) - 0.5f);
        float f = 0.92f + 0.2f * (n - 0.5f) + 0.08f * (Hash(x, y, salt) - 0.5f);
        if (crack < 0.025f) f *= 0.78f;
        return grey.Shade(f);
    });

    static void Bedrock(PixelCanvas c) => c.Fill((x, y) =>
    {
        // Fine noise is added before the thresholds, so the borders between the three greys break
        // up instead of following the smooth field.
        float n = Smooth(x, y, 0.45f, 7) + 0.35f * (Hash(x, y, 7) - 0.5f);
        return n < 0.42f ? new Colour(38, 38, 42) : n < 0.55f ? new Colour(76, 76, 80) : new Colour(112, 112, 116);
    });

    /// <summary>Vertical ridges with wandering dark furrows.</summary>
    static void Bark(PixelCanvas c, Colour bark, int salt) => c.Fill((x, y) =>
    {
        // Shifts the four-pixel furrow pattern sideways by a whole number of pixels that varies
        // slowly over the tile, so the furrows bend on their way down. The column after a furrow
        // is brightened as its ridge.
        int wander = (int)(Smooth(x, y, 0.18f, salt) * 3f);
        bool furrow = (x + wander) % 4 == 0;
        // Hash(x, 0, salt) does not depend on y, so it tones a whole column and gives vertical
        // streaks; the last term adds grain to single pixels.
        float f = 0.92f + 0.16f * Hash(x, 0, salt) + 0.08f * (Hash(x, y, salt) - 0.5f);
        if (furrow) f *= 0.62f;
        else if ((x + wander) % 4 == 1) f *= 1.1f;
        return bark.Shade(f);
    });

    static void Rings(PixelCanvas c, Colour wood, Colour bark) => c.Fill((x, y) =>
    {
        if (x == 0 || y == 0 || x == 15 || y == 15) return bark.Shade(0.85f + 0.2f * Hash(x, y, 9));
        // The centre of a 16-pixel tile lies between pixels 7 and 8. A little noise on the radius
        // keeps the rings from being perfect circles.
        float dx = x - 7.5f, dy = y - 7.5f;
        float r = MathF.Sqrt(dx * dx + dy * dy) + 0.6f * (Smooth(x, y, 0.4f, 9) - 0.5f);
        // Whole radii 0, 3, 6 and 9 are dark, giving rings one pixel wide with two lighter pixels
        // between them.
        float f = ((int)r % 3 == 0) ? 0.8f : 1.0f;
        return wood.Shade(f + 0.06f * (Hash(x, y, 19) - 0.5f));
    });

    /// <summary>Clumps of leaves with transparent holes, lit from the top-left.</summary>
    static void Leaves(PixelCanvas c, Colour leaf, int salt) => c.Fill((x, y) =>
    {
        float h = Hash(x, y, salt);
        if (h < 0.17f) return Colour.Clear;
        float clump = Smooth(x, y, 0.5f, salt);
        // The last test repeats the hole test for the pixel below and to the right, so a leaf
        // pixel darkens at the rim of a hole. Its salt and 0.17 must stay equal to those above for
        // the shade to line up.
        float f = 0.75f + 0.5f * clump + (h > 0.9f ? 0.15f : 0f) - (Hash(x + 1, y + 1, salt) < 0.17f ? 0.15f : 0f);
        return leaf.Shade(f);
    });

    static void CactusSide(PixelCanvas c)
    {
        c.Fill((x, y) =>
        {
            float f = (x % 4 == 1) ? 1.15f : (x % 4 == 3) ? 0.85f : 1f;
            if (x == 0 || x == 15) f = 0.7f;
            return CactusGreen.Shade(f + 0.08f * (Hash(x, y, 11) - 0.5f));
        });
        // Spines sit on the bright rib columns 1, 5, 9 and 13, with every second column one row
        // lower. The last row visited is 13, so the lowered spines end at row 14, inside the tile.
        for (int y = 1; y < 16; y += 3)
            for (int x = 1; x < 16; x += 4)
                if (Hash(x, y, 111) < 0.7f) c.Set(x, y + (x / 4) % 2, new Colour(226, 226, 190));
    }

    static void CactusTop(PixelCanvas c)
    {
        c.Fill((x, y) =>
        {
            float dx = x - 7.5f, dy = y - 7.5f;
            float r = MathF.Sqrt(dx * dx + dy * dy);
            // The tests run from the outside in: a dark rim, which also fills the corners, then a
            // bright core, then rings alternating by whole radius.
            float f = r > 6.8f ? 0.7f : r < 2f ? 1.2f : (int)r % 2 == 0 ? 1.05f : 0.92f;
            return CactusGreen.Shade(f + 0.06f * (Hash(x, y, 12) - 0.5f));
        });
    }

    /// <summary>Boards four pixels high with offset seams and grain.</summary>
    static void Planks(PixelCanvas c, Colour wood, int salt) => c.Fill((x, y) =>
    {
        int board = y / 4;
        int seam = (board % 2 == 0 ? 5 : 12);
        // Drawn from the board's number alone, so the four rows of a board share one tone.
        float f = 1f + 0.1f * (Hash(board, 0, salt) - 0.5f);
        // Halving x and stretching y makes the noise change slowly along a board and quickly
        // across it, which reads as grain.
        f += 0.1f * (Smooth(x / 2, y * 4, 0.3f, salt) - 0.5f);
        // The gap under a board is tested first, so it runs unbroken past the seams; a seam in
        // turn wins over the light top row.
        if (y % 4 == 3) f *= 0.7f;
        else if (x == seam) f *= 0.75f;
        else if (y % 4 == 0) f *= 1.08f;
        return wood.Shade(f);
    });

    /// <summary>Stone with clusters of coloured flecks.</summary>
    static void Ore(PixelCanvas c, Colour fleck, Colour shine, int salt)
    {
        // The same call as for the Stone tile, so an ore block's background matches the plain
        // stone around it.
        StoneTile(c, StoneGrey, 3);
        (int x, int y)[] centres = [(3, 3), (10, 2), (12, 7), (6, 8), (2, 11), (10, 12), (14, 13)];
        foreach (var (cx, cy) in centres)
        {
            // Moves each blob by -1, 0 or 1 pixel on each axis: a hash of 0.5 gives (int)1.5 - 1 =
            // 0. Swapping the arguments gives the axes separate draws, except at (3, 3), where
            // they agree and the blob shifts diagonally.
            int ox = cx + (int)(Hash(cx, cy, salt) * 3) - 1, oy = cy + (int)(Hash(cy, cx, salt) * 3) - 1;
            // A blob of two to four pixels with a bright corner and a dark underside.
            c.Set(ox, oy, shine);
            c.Set(ox + 1, oy, fleck);
            c.Set(ox, oy + 1, fleck);
            c.Set(ox + 1, oy + 1, fleck.Shade(0.7f));
            // The four pixels above are written for every blob; these two draws may each add one
            // more, so outlines differ.
            if (Hash(ox, oy, salt + 5) < 0.5f) c.Set(ox + 2, oy + 1, fleck.Shade(0.8f));
            if (Hash(oy, ox, salt + 6) < 0.5f) c.Set(ox, oy + 2, fleck.Shade(0.7f));
        }
    }

    static void Frame(PixelCanvas c, Colour edge)
    {
        // Overwrites the outermost pixels, so it has to follow the painter that fills the tile.
        for (int i = 0; i < 16; i++)
        {
            c.Set(i, 0, edge); c.Set(i, 15, edge); c.Set(0, i, edge); c.Set(15, i, edge);
        }
    }

    static void ChestSide(PixelCanvas c)
    {
        Planks(c, ChestWood, 19);
        Frame(c, ChestWood.Shade(0.55f));
        for (int x = 1; x < 15; x++) c.Set(x, 5, ChestWood.Shade(0.5f)); // the lid's edge
    }

    static void Latch(PixelCanvas c)
    {
        var metal = IronGrey;
        c.Rect(6, 4, 4, 4, metal.Shade(0.7f));
        c.Rect(7, 5, 2, 2, metal);
        c.Set(7, 5, metal.Shade(1.2f));
    }

    /// <summary>Rounded stones with dark mortar between them.</summary>
    static void Cobble(PixelCanvas c, Colour grey, int salt) => c.Fill((x, y) =>
    {
        // Nearest of a few jittered cell centres, per 5-pixel cell; near-ties are mortar.
        float best = 99f, second = 99f; int bestId = 0;
        // The tile holds 4 × 4 cells of 4 pixels. One more ring of cells is searched because the
        // nearest stone to an edge pixel may lie outside the tile.
        for (int gy = -1; gy <= 4; gy++)
            for (int gx = -1; gx <= 4; gx++)
            {
                // Cells outside the tile borrow the jitter and id of the opposite side: -1 becomes
                // 3 and 4 becomes 0. Stones cut by one edge therefore continue at the other, and
                // the tile repeats without a seam.
                int wx = (gx + 4) % 4, wy = (gy + 4) % 4;
                float px = gx * 4 + 1 + Hash(wx, wy, salt) * 3, py = gy * 4 + 1 + Hash(wy, wx, salt + 1) * 3;
                float d = (px - x) * (px - x) + (py - y) * (py - y);
                if (d < best) { second = best; best = d; bestId = wx * 4 + wy; }
                else if (d < second) second = d;
            }
        // The distances are compared squared in the loop, but the mortar's width is in pixels, so
        // the roots are needed here.
        if (MathF.Sqrt(second) - MathF.Sqrt(best) < 0.9f) return grey.Shade(0.55f);
        return grey.Shade(0.85f + 0.3f * Hash(bestId, 0, salt + 2) + 0.06f * (Hash(x, y, salt) - 0.5f));
    });

    static void FurnaceFront(PixelCanvas c)
    {
        Cobble(c, StoneGrey.Shade(0.95f), 21);
        c.Rect(4, 7, 8, 6, new Colour(26, 22, 22));
        for (int x = 4; x < 12; x++)
        {
            // Each flame is 2 to 4 pixels tall and grows up from row 12, the bottom of the dark
            // opening, so it stays inside it. The base is orange and the tip yellow; a flame of 2
            // has no middle colour.
            int flame = 2 + (int)(Hash(x, 0, 210) * 3);
            for (int k = 0; k < flame; k++)
                c.Set(x, 12 - k, k == 0 ? new Colour(255, 120, 30) : k == flame - 1 ? new Colour(255, 226, 90) : new Colour(255, 170, 40));
        }
        c.Rect(4, 3, 8, 2, new Colour(40, 40, 44));
    }

    static void CraftingTop(PixelCanvas c)
    {
        Planks(c, PlankWood.Shade(1.05f), 24);
        Frame(c, PlankWood.Shade(0.55f));
        var line = PlankWood.Shade(0.6f);
        // Two lines each way divide the top into a 3 × 3 grid. Running from 2 to 13 keeps them
        // clear of the frame.
        for (int i = 2; i < 14; i++) { c.Set(i, 5, line); c.Set(i, 10, line); c.Set(5, i, line); c.Set(10, i, line); }
    }

    static void CraftingSide(PixelCanvas c, bool front)
    {
        Planks(c, PlankWood.Shade(0.92f), front ? 26 : 25);
        // The dark worktop edge covers the upper three rows of the planks, and the next line
        // darkens its lowest row as a shadow.
        c.Rect(0, 0, 16, 3, PlankWood.Shade(0.6f));
        for (int x = 0; x < 16; x++) c.Set(x, 2, PlankWood.Shade(0.45f));
        if (front)
        {
            // A hammer and a saw hanging on the front.
            c.Rect(3, 5, 1, 8, BarkBrown);
            c.Rect(1, 5, 5, 2, IronGrey.Shade(0.8f));
            c.Rect(9, 5, 4, 7, IronGrey);
            for (int y = 5; y < 12; y++) c.Set(9, y, IronGrey.Shade(0.7f));
            c.Rect(12, 4, 2, 3, BarkBrown);
        }
        else
        {
            c.Rect(4, 6, 8, 1, IronGrey.Shade(0.8f));
            c.Rect(7, 6, 2, 7, BarkBrown);
        }
    }

    static void Sandstone(PixelCanvas c) => c.Fill((x, y) =>
    {
        float f = 1f + 0.05f * (Hash(x, y, 30) - 0.5f);
        if (y < 3) f *= 1.06f;
        else if (y == 3 || y == 11) f *= 0.82f;
        else if (y > 11) f *= 0.94f;
        // Multiplying y by 3 makes the noise vary faster downward than across, giving flat layers
        // like sediment.
        f += 0.05f * (Smooth(x, y * 3, 0.3f, 30) - 0.5f);
        return new Colour(214, 196, 140).Shade(f);
    });

    static void Ice(PixelCanvas c) => c.Fill((x, y) =>
    {
        float n = Smooth(x, y, 0.25f, 33);
        // Streaks follow two diagonals: x + y a multiple of 7, and x - y equal to -5 or 6. The
        // hash tests drop some of their pixels, so the lines look broken.
        bool streak = (x + y) % 7 == 0 && Hash(x, y, 33) < 0.6f || (x - y + 16) % 11 == 0 && Hash(y, x, 33) < 0.4f;
        var ice = new Colour(150, 200, 240, 205).Shade(0.92f + 0.18f * n);
        return streak ? new Colour(236, 248, 255, 225) : ice;
    });

    static void MetalBlock(PixelCanvas c, Colour metal) => c.Fill((x, y) =>
    {
        float f = 1f;
        // The order decides the corners: top and left are tested first, so (0, 15) and (15, 0) are
        // bright. Rows and columns 1 and 14 form a weaker inner bevel, and only the pixels inside
        // them get the noise and diagonal glints.
        if (x == 0 || y == 0) f = 1.25f;
        else if (x == 15 || y == 15) f = 0.65f;
        else if (x == 1 || y == 1) f = 1.1f;
        else if (x == 14 || y == 14) f = 0.8f;
        else f = 0.95f + 0.1f * Smooth(x, y, 0.2f, 34) + ((x + y) % 9 == 0 ? 0.12f : 0f);
        return metal.Shade(f);
    });
}
