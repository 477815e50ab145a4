/*
 * Names atlas positions by number, row × 6 + column with both counted from zero, so a changed
 * number points at a different picture.
 */
namespace Strata.WorldModel;

/// <summary>Tiles of the 6 × 6 block atlas, numbered row by row from the top-left.</summary>
public static class AtlasTile
{
    public const int GrassTop = 0, GrassSide = 1, Dirt = 2, Stone = 3, Sand = 4, Snow = 5;
    public const int SnowSide = 6, Bedrock = 7, LogBark = 8, LogRings = 9, Leaves = 10, CactusSide = 11;
    public const int CactusTop = 12, Planks = 13, CoalOre = 14, GoldOre = 15, IronOre = 16, PlatinumOre = 17;
    /// <summary>
    /// FurnaceFront, 21, sits in row 3, column 3: 3 × 6 + 3.
    /// </summary>
    public const int ChestFront = 18, ChestSide = 19, ChestTop = 20, FurnaceFront = 21, FurnaceSide = 22, FurnaceTop = 23;
    public const int CraftingTop = 24, CraftingSide = 25, CraftingFront = 26, IceLeavesPale = 27, IceLeavesDeep = 28, Cobblestone = 29;
    public const int Sandstone = 30, DryWoodBark = 31, DryWoodPlanks = 32, Ice = 33, GoldBlock = 34, IronBlock = 35;

    /// <summary>
    /// One past the highest tile, 35.
    /// </summary>
    public const int Count = 36;
}
