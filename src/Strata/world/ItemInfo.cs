namespace Strata.WorldModel;

/// <summary>The window a block opens when it is used with an empty hand.</summary>
public enum ItemWindow : byte { None, Chest, Furnace, CraftingTable }

/// <summary>How a block stands in the world: not there at all, a solid cube, or a cube light and faces show through.</summary>
public enum BlockLook : byte { Empty, Solid, SeeThrough }

public enum ToolKind : byte { Axe, Pickaxe }

/// <summary>Atlas tiles of a block's faces; the front is the face toward −z.</summary>
public readonly record struct FaceTiles(int Top, int Side, int Bottom, int Front);

/// <summary>A tool's kind, its metal's tier (0 gold, 1 iron, 2 platinum) and the uses a "/give" grants it.</summary>
public readonly record struct ToolInfo(ToolKind Kind, int Tier, int GiveDurability);

/// <summary>Seconds a tool takes on a block that resists tools, by the tool's tier.</summary>
public sealed record ToolBreakTimes(float[] Axe, float[] Pickaxe)
{
    public float For(ToolInfo tool) => (tool.Kind == ToolKind.Axe ? Axe : Pickaxe)[tool.Tier];
}

/// <summary>On a break roll of <paramref name="Roll"/> (0 … 4) the block also gives 1 … MaxAmount − 1 of an item.</summary>
public readonly record struct ExtraDrop(int Roll, byte Id, int MaxAmount);

/// <summary>The converter takes <paramref name="Cost"/> of this item for each <paramref name="Amount"/> of the product.</summary>
public readonly record struct Conversion(int Cost, byte Product, int Amount);

/// <summary>
/// Everything the game knows of one id besides its art: how it looks in the world and what it
/// does in the hand, at the furnace, at the converter and when broken.
/// </summary>
public sealed record ItemInfo
{
    public string Name { get; init; } = "";
    public BlockLook Look { get; init; } = BlockLook.Solid;
    /// <summary>Cap on the sunlight passing down through a see-through block.</summary>
    public float Transparency { get; init; }
    public FaceTiles Tiles { get; init; }
    /// <summary>An item is never placed in the world, and its icon is drawn as an item rather than a block.</summary>
    public bool IsItem { get; init; }
    public ToolInfo? Tool { get; init; }
    /// <summary>Break times when it is not the tools' usual half second.</summary>
    public ToolBreakTimes? ToolBreakTimes { get; init; }
    public ExtraDrop? Drop { get; init; }
    /// <summary>Products one smelt gives with this as the fuel.</summary>
    public int? FuelYield { get; init; }
    public byte? SmeltsInto { get; init; }
    public Conversion? ConvertsTo { get; init; }
    public ItemWindow Opens { get; init; }
    /// <summary>How the reward pop-up names it; only rewarded items have one.</summary>
    public string? RewardName { get; init; }
}
