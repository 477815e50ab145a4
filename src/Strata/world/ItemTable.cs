using T = Strata.WorldModel.AtlasTile;

namespace Strata.WorldModel;

/// <summary>
/// The game's ids 0 … 43, one row each: blocks and items share the id space, and items placed
/// in the world by other means show as a block of their material. Adding a block is one row
/// here (plus its art in scenes/); a recipe is one line of <see cref="CraftingRecipes"/>.
/// </summary>
public static class ItemTable
{
    const byte Gold = 0, Iron = 1, Platinum = 2;

    /// <summary>Blocks that resist tools: the harder metals are slower on them.</summary>
    static readonly ToolBreakTimes Tough = new(Axe: [3f, 4f, 8f], Pickaxe: [3f, 4f, 8f]);
    /// <summary>A trunk: axes cut it fast.</summary>
    static readonly ToolBreakTimes Trunk = new(Axe: [0.5f, 1f, 1.5f], Pickaxe: [3f, 4f, 8f]);

    static readonly ItemInfo[] rows =
    [
        /* 0 */ Empty("Air"),
        /* 1 */ Cube("Bedrock", T.Bedrock),
        /* 2 */ Cube("Stone", T.Stone) with { ConvertsTo = new(15, 24, 1) },
        /* 3 */ Cube("Dirt", T.Dirt) with { ToolBreakTimes = Tough },
        /* 4 */ Sided("Grass", T.GrassTop, T.GrassSide, T.Dirt),
        /* 5 */ Cube("Sand", T.Sand) with { ToolBreakTimes = Tough },
        /* 6 */ Sided("Oak Log", T.LogRings, T.LogBark, T.LogRings) with { ToolBreakTimes = Trunk, FuelYield = 1, ConvertsTo = new(1, 31, 5) },
        /* 7 */ Cube("Snow", T.Snow),
        /* 8 */ Sided("Snowy Dirt", T.Snow, T.SnowSide, T.Dirt),
        /* 9 */ SeeThrough("Oak Leaves", T.Leaves, 0.7f),
        /* 10 */ Cube("Sandstone", T.Sandstone),
        /* 11 */ SeeThrough("Ice", T.Ice, 0.85f),
        /* 12 */ Cube("Cobblestone", T.Cobblestone),
        /* 13 */ Sided("Cactus", T.CactusTop, T.CactusSide, T.CactusTop),
        /* 14 */ Cube("Dry Wood Planks", T.DryWoodPlanks) with { Drop = new(2, 39, 6) },
        /* 15 */ Sided("Dry Wood", T.LogRings, T.DryWoodBark, T.LogRings) with { FuelYield = 1, ConvertsTo = new(1, 14, 5) },
        /* 16 */ Cube("Packed Snow", T.Snow),
        /* 17 */ Empty("Desert Air"),
        /* 18 */ SeeThrough("Frost Leaves", T.IceLeavesPale, 0.75f),
        /* 19 */ SeeThrough("Glacier Leaves", T.IceLeavesDeep, 0.75f),
        /* 20 */ Empty("Frost Air"),
        /* 21 */ Fronted("Chest", T.ChestTop, T.ChestSide, T.ChestFront) with { Opens = ItemWindow.Chest },
        /* 22 */ Cube("Coal Ore", T.CoalOre) with { Drop = new(4, 23, 5) },
        /* 23 */ Item("Coal", T.CoalOre) with { FuelYield = 2 },
        /* 24 */ Fronted("Furnace", T.FurnaceTop, T.FurnaceSide, T.FurnaceFront) with { Opens = ItemWindow.Furnace },
        /* 25 */ Cube("Gold Ore", T.GoldOre) with { SmeltsInto = 26 },
        /* 26 */ Item("Gold Ingot", T.GoldBlock) with { RewardName = "gold" },
        /* 27 */ Cube("Iron Ore", T.IronOre) with { SmeltsInto = 28 },
        /* 28 */ Item("Iron Ingot", T.IronBlock) with { RewardName = "iron" },
        /* 29 */ Cube("Platinum Ore", T.PlatinumOre) with { SmeltsInto = 30 },
        /* 30 */ Item("Platinum Ingot", T.IronBlock) with { RewardName = "platinum" },
        /* 31 */ Cube("Oak Planks", T.Planks) with { Drop = new(3, 38, 4), ConvertsTo = new(15, 40, 1) },
        /* 32 */ Tool("Gold Axe", T.GoldBlock, ToolKind.Axe, Gold, 2000),
        /* 33 */ Tool("Iron Axe", T.IronBlock, ToolKind.Axe, Iron, 1500),
        /* 34 */ Tool("Platinum Axe", T.IronBlock, ToolKind.Axe, Platinum, 3000),
        /* 35 */ Tool("Gold Pickaxe", T.GoldBlock, ToolKind.Pickaxe, Gold, 2000),
        /* 36 */ Tool("Iron Pickaxe", T.IronBlock, ToolKind.Pickaxe, Iron, 1500),
        /* 37 */ Tool("Platinum Pickaxe", T.IronBlock, ToolKind.Pickaxe, Platinum, 3000),
        /* 38 */ Item("Axe Head", T.IronBlock),
        /* 39 */ Item("Pickaxe Head", T.IronBlock),
        /* 40 */ Fronted("Crafting Table", T.CraftingTop, T.CraftingSide, T.CraftingFront) with { Opens = ItemWindow.CraftingTable },
        /* 41 */ Item("Green Amulet", T.GoldBlock),
        /* 42 */ Item("Yellow Amulet", T.GoldBlock),
        /* 43 */ Item("Blue Amulet", T.GoldBlock),
    ];

    /// <summary>What an id outside the table is: a nameless solid that does nothing.</summary>
    static readonly ItemInfo Unknown = new();

    public static int Count => rows.Length;

    /// <summary>The row of an id; ids past the table (a "/give" can make them) get a row that does nothing.</summary>
    public static ItemInfo Of(int id) => id >= 0 && id < rows.Length ? rows[id] : Unknown;

    /// <summary>Tools, amulets, drops and metals: never placed, drawn as items.</summary>
    public static bool IsItem(int id) => Of(id).IsItem;

    public static bool IsTool(int id) => Of(id).Tool != null;

    public static bool IsAxe(int id) => Of(id).Tool is { Kind: ToolKind.Axe };

    public static bool IsPickaxe(int id) => Of(id).Tool is { Kind: ToolKind.Pickaxe };

    /// <summary>The ids whose row answers yes, in id order.</summary>
    public static IEnumerable<byte> Where(Func<ItemInfo, bool> test)
    {
        for (int id = 0; id < rows.Length; id++)
            if (test(rows[id])) yield return (byte)id;
    }

    /// <summary>The id that converts into this product, with its conversion; none when nothing does.</summary>
    public static (byte Input, Conversion Conversion)? ConversionInto(int product)
    {
        for (int id = 0; id < rows.Length; id++)
            if (rows[id].ConvertsTo is { } c && c.Product == product) return ((byte)id, c);
        return null;
    }

    // Air-like: not meshed, no collision, shows the faces of blocks beside it, dims no light.
    static ItemInfo Empty(string name) => new() { Name = name, Look = BlockLook.Empty, Transparency = 1f };

    static ItemInfo Cube(string name, int tile) => Sided(name, tile, tile, tile);

    static ItemInfo Sided(string name, int top, int side, int bottom) => new() { Name = name, Tiles = new(top, side, bottom, side) };

    // The front face (toward −z, the side a player standing at the spawn faces first) carries the detail.
    static ItemInfo Fronted(string name, int top, int side, int front) => new() { Name = name, Tiles = new(top, side, top, front) };

    // Solid but with holes or clear parts: faces behind it stay drawn and some light passes.
    static ItemInfo SeeThrough(string name, int tile, float transparency) => Cube(name, tile) with { Look = BlockLook.SeeThrough, Transparency = transparency };

    static ItemInfo Item(string name, int tile) => Cube(name, tile) with { IsItem = true };

    static ItemInfo Tool(string name, int tile, ToolKind kind, byte tier, int giveDurability) =>
        Item(name, tile) with { Tool = new ToolInfo(kind, tier, giveDurability) };
}
