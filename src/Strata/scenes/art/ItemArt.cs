namespace Strata.Scenes.Art;

/// <summary>Pixel-art items drawn from 16 × 16 character maps, coloured per material, doubled to 32 × 32.</summary>
public static class ItemArt
{
    // Map characters: '.' clear, 'o' outline, 'h'/'H' handle light/dark, 'l'/'m'/'d' material light/mid/dark,
    // 'c'/'C' chain light/dark.
    static readonly string[] Axe =
    [
        "................",
        "........ooo.....",
        ".......olllo....",
        "......ollmmdo...",
        ".....olmmmmdo...",
        ".....olmmmdooo..",
        "......odddohHo..",
        ".......oooohHo..",
        "........ohHo....",
        ".......ohHo.....",
        "......ohHo......",
        ".....ohHo.......",
        "....ohHo........",
        "...ohHo.........",
        "...oHo..........",
        "....o...........",
    ];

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

    static readonly string[] AxeHead =
    [
        "................",
        "................",
        ".......ooo......",
        "......olllo.....",
        ".....ollmmdo....",
        "....olmmmmmdo...",
        "....olmmmmdooo..",
        "....olmmmmd.do..",
        "....olmmmmdooo..",
        "....olmmmmmdo...",
        ".....odmmmdo....",
        "......odddo.....",
        ".......ooo......",
        "................",
        "................",
        "................",
    ];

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

    static readonly string[] Ingot =
    [
        "................",
        "................",
        "................",
        "................",
        ".....oooooooo...",
        "....olllllllmo..",
        "...olllllllmmdo.",
        "..oooooooooomddo",
        "..ollllllllomdo.",
        "..ommmmmmmmodo..",
        "..odddddddddo...",
        "..oooooooooo....",
        "................",
        "................",
        "................",
        "................",
    ];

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

    readonly record struct Material(Colour light, Colour mid, Colour dark);

    static readonly Material Gold = new(new(255, 246, 160), new(240, 196, 52), new(170, 120, 24));
    static readonly Material Iron = new(new(240, 240, 244), new(186, 188, 196), new(112, 114, 124));
    static readonly Material Platinum = new(new(236, 252, 255), new(158, 214, 232), new(80, 132, 160));
    static readonly Material Steel = new(new(220, 224, 232), new(150, 156, 170), new(90, 94, 110));
    static readonly Material CoalStone = new(new(96, 96, 104), new(46, 46, 52), new(24, 24, 28));
    static readonly Material Emerald = new(new(170, 255, 170), new(48, 196, 80), new(20, 110, 40));
    static readonly Material Topaz = new(new(255, 250, 180), new(250, 210, 40), new(190, 130, 10));
    static readonly Material Sapphire = new(new(170, 210, 255), new(50, 110, 230), new(20, 50, 140));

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

    static void Draw(PixelCanvas c, string[] map, Material m)
    {
        var outline = new Colour(28, 22, 20);
        var handle = new Colour(150, 104, 56);
        var handleDark = new Colour(98, 64, 32);
        var chain = Gold;
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++)
            {
                Colour? col = map[y][x] switch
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
                if (col is { } colour) c.Rect(x * 2, y * 2, 2, 2, colour);
            }
    }
}
