using Strata.Scenes.Art;
using Strata.WorldModel;
using T = Strata.Scenes.Art.AtlasTile;

namespace Strata.Scenes;

/// <summary>
/// The game scene's block table: ids 0 … 43. Blocks and items share the id space; items that are
/// placed in the world show as a block of their material so they can be seen and broken again.
/// </summary>
public static class BlockTable
{
    public const int Count = 44;

    /// <summary>A fresh table with an icon for every entry.</summary>
    public static BlockType[] Create()
    {
        var table = CreateWithoutIcons();
        var icons = GameArt.Icons;
        for (int i = 0; i < table.Length; i++) table[i].icon = icons[i];
        return table;
    }

    /// <summary>The table's data alone (names, flags, tiles); each entry's id is its index.</summary>
    public static BlockType[] CreateWithoutIcons()
    {
        var table = Entries();
        for (int i = 0; i < table.Length; i++) table[i].id = i;
        return table;
    }

    static BlockType[] Entries() =>
    [
        /* 0 */ Empty("Air"),
        /* 1 */ Cube("Bedrock", T.Bedrock),
        /* 2 */ Cube("Stone", T.Stone),
        /* 3 */ Cube("Dirt", T.Dirt),
        /* 4 */ Sided("Grass", T.GrassTop, T.GrassSide, T.Dirt),
        /* 5 */ Cube("Sand", T.Sand),
        /* 6 */ Sided("Oak Log", T.LogRings, T.LogBark, T.LogRings),
        /* 7 */ Cube("Snow", T.Snow),
        /* 8 */ Sided("Snowy Dirt", T.Snow, T.SnowSide, T.Dirt),
        /* 9 */ SeeThrough("Oak Leaves", T.Leaves, 0.7f),
        /* 10 */ Cube("Sandstone", T.Sandstone),
        /* 11 */ SeeThrough("Ice", T.Ice, 0.85f),
        /* 12 */ Cube("Cobblestone", T.Cobblestone),
        /* 13 */ Sided("Cactus", T.CactusTop, T.CactusSide, T.CactusTop),
        /* 14 */ Cube("Dry Wood Planks", T.DryWoodPlanks),
        /* 15 */ Sided("Dry Wood", T.LogRings, T.DryWoodBark, T.LogRings),
        /* 16 */ Cube("Packed Snow", T.Snow),
        /* 17 */ Empty("Desert Air"),
        /* 18 */ SeeThrough("Frost Leaves", T.IceLeavesPale, 0.75f),
        /* 19 */ SeeThrough("Glacier Leaves", T.IceLeavesDeep, 0.75f),
        /* 20 */ Empty("Frost Air"),
        /* 21 */ Fronted("Chest", T.ChestTop, T.ChestSide, T.ChestFront),
        /* 22 */ Cube("Coal Ore", T.CoalOre),
        /* 23 */ Cube("Coal", T.CoalOre),
        /* 24 */ Fronted("Furnace", T.FurnaceTop, T.FurnaceSide, T.FurnaceFront),
        /* 25 */ Cube("Gold Ore", T.GoldOre),
        /* 26 */ Cube("Gold Ingot", T.GoldBlock),
        /* 27 */ Cube("Iron Ore", T.IronOre),
        /* 28 */ Cube("Iron Ingot", T.IronBlock),
        /* 29 */ Cube("Platinum Ore", T.PlatinumOre),
        /* 30 */ Cube("Platinum Ingot", T.IronBlock),
        /* 31 */ Cube("Oak Planks", T.Planks),
        /* 32 */ Cube("Gold Axe", T.GoldBlock),
        /* 33 */ Cube("Iron Axe", T.IronBlock),
        /* 34 */ Cube("Platinum Axe", T.IronBlock),
        /* 35 */ Cube("Gold Pickaxe", T.GoldBlock),
        /* 36 */ Cube("Iron Pickaxe", T.IronBlock),
        /* 37 */ Cube("Platinum Pickaxe", T.IronBlock),
        /* 38 */ Cube("Axe Head", T.IronBlock),
        /* 39 */ Cube("Pickaxe Head", T.IronBlock),
        /* 40 */ Fronted("Crafting Table", T.CraftingTop, T.CraftingSide, T.CraftingFront),
        /* 41 */ Cube("Green Amulet", T.GoldBlock),
        /* 42 */ Cube("Yellow Amulet", T.GoldBlock),
        /* 43 */ Cube("Blue Amulet", T.GoldBlock),
    ];

    /// <summary>Ids whose inventory icon is drawn as an item rather than a block.</summary>
    public static bool IsItem(int id) => id is 23 or 26 or 28 or 30 or (>= 32 and <= 39) or (>= 41 and <= 43);

    // Air-like: not meshed, no collision, shows the faces of blocks beside it, dims no light.
    static BlockType Empty(string name) => new() { blockName = name, isSolid = false, renderNeighborFaces = true, transparency = 1f };

    static BlockType Cube(string name, int tile) => Sided(name, tile, tile, tile);

    static BlockType Sided(string name, int top, int side, int bottom) => new()
    {
        blockName = name, isSolid = true, renderNeighborFaces = false, transparency = 0f,
        topFaceTexture = top, bottomFaceTexture = bottom,
        backFaceTexture = side, frontFaceTexture = side, leftFaceTexture = side, rightFaceTexture = side,
    };

    // The front face (toward −z, the side a player standing at the spawn faces first) carries the detail.
    static BlockType Fronted(string name, int top, int side, int front)
    {
        var b = Sided(name, top, side, top);
        b.backFaceTexture = front;
        return b;
    }

    // Solid but with holes or clear parts: faces behind it stay drawn and some light passes.
    static BlockType SeeThrough(string name, int tile, float transparency)
    {
        var b = Cube(name, tile);
        b.renderNeighborFaces = true;
        b.transparency = transparency;
        return b;
    }
}
