/*
 * Draws an item icon by pairing a 16 × 16 character map with a three-shade material, so one shape
 * serves several metals or gems. Paint looks up the pair for an id, and Draw turns each map cell
 * into a 2 × 2 block of canvas pixels, asking IsOutline first whether the cell belongs to the dark
 * rim. The maps are indexed [y][x]. Most are written out by hand, while the two axe maps are
 * computed once by AxeMap when the class is initialised.
 */
namespace Strata.Scenes.Art;

/// <summary>Pixel-art items drawn from 16 × 16 character maps, coloured per material, doubled to 32 × 32.</summary>
public static class ItemArt
{
    // Map characters: '.' clear, 'o' outline, 'h'/'H' handle light/dark, 'l'/'m'/'d' material light/mid/dark,
    // 'c'/'C' chain light/dark.
    static readonly string[] Pickaxe =
    [
        "................",
        "....ooooooo.....",
        "...ollllmmmoo...",
        "..olmmmmmmmmdo..",
        "..odoo...oommdo.",
        "...o....ohHoodo.",
        "........ohHo.oo.",
        ".......ohHo.....",
        "......ohHo......",
        ".....ohHo.......",
        "....ohHo........",
        "...ohHo.........",
        "..ohHo..........",
        "..oHo...........",
        "...o............",
        "................",
    ];

    /// <summary>
    /// The inner 'o' cells are drawn as outline too, which sets the middle block apart from the two
    /// arms.
    /// </summary>
    static readonly string[] PickaxeHead =
    [
        "................",
        "................",
        "................",
        "....oooooooo....",
        "..oollllmmmmoo..",
        ".olmmmmmmmmmmdo.",
        "odmoo.oddo.oomdo",
        "odo...odmo...odo",
        ".o....odmo....o.",
        "......oddo......",
        ".......oo.......",
        "................",
        "................",
        "................",
        "................",
        "................",
    ];

    /// <summary>
    /// Only 'l', 'm' and 'd' take the material's shades, so gold, iron and platinum ingots differ
    /// in colour alone.
    /// </summary>
    static readonly string[] Ingot =
    [
        "................",
        "................",
        "................",
        "................",
        "......oooooooo..",
        ".....olllllllmo.",
        "....olllllllmmdo",
        "...ooooooooommdo",
        "...ommmmmmmmomdo",
        "...ommmmmmmmoddo",
        "...odddddddddo..",
        "...oooooooooo...",
        "................",
        "................",
        "................",
        "................",
    ];

    static readonly string[] Axe = AxeMap(withHandle: true);
    static readonly string[] AxeHead = AxeMap(withHandle: false);

    /// <summary>A fan-shaped blade on the upper-left of a diagonal handle; the head alone when there is no handle.</summary>
    static string[] AxeMap(bool withHandle)
    {
        // Indexed [x, y], the reverse of the finished maps; ToRows swaps the order at the end.
        var grid = new char[16, 16];
        for (int y = 0; y < 16; y++) for (int x = 0; x < 16; x++) grid[x, y] = '.';
        if (withHandle)
            for (int i = 0; i <= 10; i++)
            {
                // The handle climbs from (2, 13) to (12, 3), two cells wide in each row. It is
                // laid down before the head, so the head covers it where they meet.
                grid[2 + i, 13 - i] = 'h';
                grid[3 + i, 13 - i] = 'H';
            }
        // Along the handle u = (1, −1)/√2, across it toward the blade n = (−1, −1)/√2.
        float cx = withHandle ? 10f : 9.5f, cy = withHandle ? 4.5f : 8.5f;
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++)
            {
                float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
                // Turns the cell centre's offset into distances along and across the handle;
                // 0.7071 is 1/√2. Since y grows downward, a positive across points to the upper
                // left.
                float along = (dx - dy) * 0.7071f, across = (-dx - dy) * 0.7071f;
                // The blade's half-width grows from 1.6 at the handle to about 4.7 at the cutting
                // edge, which makes the fan. With a handle, cell (7, 2) has dx = -2.5, dy = -2, so
                // along = -0.35 and across = 3.18: inside, and mid-toned. Beyond 4.4 the edge is
                // light, below 1.4 dark, and the second branch adds a short dark stub on the far
                // side.
                if (across > 0f && across < 5.6f && MathF.Abs(along) < 1.6f + 0.55f * across)
                    grid[x, y] = across > 4.4f ? 'l' : across < 1.4f ? 'd' : 'm';
                else if (across <= 0f && across > -2.2f && MathF.Abs(along) < 1.3f)
                    grid[x, y] = 'd';
            }
        // Set after the head is filled, because the loop paints (9, 8) dark and would overwrite
        // the socket.
        if (!withHandle) { grid[9, 8] = 'o'; grid[10, 8] = 'o'; } // the socket for the handle
        return ToRows(grid);
    }

    /// <summary>
    /// Turns the column-first grid into row strings, so computed maps can be read as map[y][x] like
    /// the written ones.
    /// </summary>
    static string[] ToRows(char[,] grid)
    {
        var rows = new string[16];
        for (int y = 0; y < 16; y++)
        {
            var row = new char[16];
            for (int x = 0; x < 16; x++) row[x] = grid[x, y];
            rows[y] = new string(row);
        }
        return rows;
    }

    static readonly string[] Coal =
    [
        "................",
        "................",
        "................",
        "......oooo......",
        "....oommlmoo....",
        "...omlmmmmdmo...",
        "..omlmmmdmmmdo..",
        "..ommmmmmlmmdo..",
        "..omdmmmmmmddo..",
        "..ommmlmmmdmo...",
        "...omddmmmddo...",
        "....ooddddoo....",
        "......oooo......",
        "................",
        "................",
        "................",
    ];

    /// <summary>
    /// The chain letters keep their own gold whatever the material is; only the gem below takes the
    /// material's three shades.
    /// </summary>
    static readonly string[] Amulet =
    [
        "....oooooooo....",
        "...oCcccccccCo..",
        "..oCo......oCo..",
        "..oc........co..",
        "..oCo......oCo..",
        "...oCo....oCo...",
        "....oCo..oCo....",
        ".....oCccCo.....",
        "......oooo......",
        ".....ollllo.....",
        "....ollmmmdo....",
        "....olmmmmdo....",
        "....ommmmmdo....",
        ".....odmmdo.....",
        "......oddo......",
        ".......oo.......",
    ];

    /// <summary>
    /// The shades behind the map letters 'l', 'm' and 'd', in that order.
    /// </summary>
    readonly record struct Material(Colour light, Colour mid, Colour dark);

    /// <summary>
    /// Also colours the chain of all three amulets, so changing it alters more than the gold items.
    /// </summary>
    static readonly Material Gold = new(new(255, 246, 160), new(240, 196, 52), new(170, 120, 24));
    static readonly Material Iron = new(new(240, 240, 244), new(186, 188, 196), new(112, 114, 124));
    static readonly Material Platinum = new(new(236, 252, 255), new(158, 214, 232), new(80, 132, 160));
    static readonly Material Steel = new(new(220, 224, 232), new(150, 156, 170), new(90, 94, 110));
    static readonly Material CoalStone = new(new(96, 96, 104), new(46, 46, 52), new(24, 24, 28));
    static readonly Material Emerald = new(new(170, 255, 170), new(48, 196, 80), new(20, 110, 40));
    static readonly Material Topaz = new(new(255, 250, 180), new(250, 210, 40), new(190, 130, 10));
    static readonly Material Sapphire = new(new(170, 210, 255), new(50, 110, 230), new(20, 50, 140));

    /// <summary>
    /// Ids must match the block table: an id that BlockTable.IsItem accepts needs a case here, or
    /// painting the icon sheet fails with the exception below. Id 33, for example, draws the axe
    /// map in iron.
    /// </summary>
    public static void Paint(PixelCanvas c, int id)
    {
        var (map, material) = id switch
        {
            23 => (Coal, CoalStone),
            26 => (Ingot, Gold),
            28 => (Ingot, Iron),
            30 => (Ingot, Platinum),
            32 => (Axe, Gold),
            33 => (Axe, Iron),
            34 => (Axe, Platinum),
            35 => (Pickaxe, Gold),
            36 => (Pickaxe, Iron),
            37 => (Pickaxe, Platinum),
            38 => (AxeHead, Steel),
            39 => (PickaxeHead, Steel),
            41 => (Amulet, Emerald),
            42 => (Amulet, Topaz),
            43 => (Amulet, Sapphire),
            _ => throw new ArgumentOutOfRangeException(nameof(id), id, "no item art for this id"),
        };
        Draw(c, map, material);
    }

    /// <summary>Clear cells beside a painted cell become outline, so every shape reads on any background.</summary>
    static bool IsOutline(string[] map, int x, int y)
    {
        // Looks at the four direct neighbours, not the diagonals. In the axe map (1, 13) is clear
        // but has handle at (2, 13), so it becomes outline; that map contains no 'o' and gets its
        // whole rim this way.
        if (map[y][x] == 'o') return true;
        if (map[y][x] != '.') return false;
        return Painted(map, x - 1, y) || Painted(map, x + 1, y) || Painted(map, x, y - 1) || Painted(map, x, y + 1);
    }

    /// <summary>
    /// The bounds come first so cells on the border can ask about neighbours outside the map.
    /// Leaving out 'o' keeps a hand-drawn outline from growing a second rim around itself.
    /// </summary>
    static bool Painted(string[] map, int x, int y) =>
        x >= 0 && y >= 0 && x < 16 && y < 16 && map[y][x] != '.' && map[y][x] != 'o';

    /// <summary>
    /// Needs at least 16 rows of 16 characters, since a shorter map would be indexed past its end.
    /// </summary>
    static void Draw(PixelCanvas c, string[] map, Material m)
    {
        var outline = new Colour(28, 22, 20);
        var handle = new Colour(150, 104, 56);
        var handleDark = new Colour(98, 64, 32);
        var chain = Gold;
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++)
            {
                // The outline test must come before the letters, because a clear cell next to
                // paint would otherwise give null and be skipped. An unknown letter also gives
                // null and leaves a gap, yet its clear neighbours still turn to outline.
                Colour? col = IsOutline(map, x, y) ? outline : map[y][x] switch
                {
                    'o' => outline,
                    'h' => handle,
                    'H' => handleDark,
                    'l' => m.light,
                    'm' => m.mid,
                    'd' => m.dark,
                    'c' => chain.light,
                    'C' => chain.dark,
                    _ => null,
                };
                // Cell (5, 3) fills pixels 10 to 11 across and 6 to 7 down; null cells leave the
                // canvas untouched.
                if (col is { } colour) c.Rect(x * 2, y * 2, 2, 2, colour);
            }
    }
}
