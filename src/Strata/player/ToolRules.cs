using Strata.WorldModel;

namespace Strata.Players;

/// <summary>What breaking takes and gives: the break time by held item and target, a tool's wear, the extra drops.</summary>
public static class ToolRules
{
    /// <summary>Break time of every block bare-handed or with a non-tool item, and of other blocks with any tool.</summary>
    public const float HandBreakTime = 3f, ToolBreakTime = 0.5f;

    /// <summary>Which model of the held tools shows each tool, by kind (axe, pickaxe) and tier (gold, iron, platinum).</summary>
    static readonly int[][] Models = [[3, 2, 4], [1, 0, 5]];

    /// <summary>The break time before the target is known: a tool's usual time, else the hand's.</summary>
    public static float HeldBreakTime(int heldId) => ItemTable.IsTool(heldId) ? ToolBreakTime : HandBreakTime;

    /// <summary>
    /// Seconds to break a block with the held item, before the green amulet's division. Tools
    /// cut everything in half a second but the blocks with break times of their own.
    /// </summary>
    public static float BreakTime(int heldId, int target)
    {
        if (ItemTable.Of(heldId).Tool is not { } tool) return HandBreakTime;
        return ItemTable.Of(target).ToolBreakTimes?.For(tool) ?? ToolBreakTime;
    }

    /// <summary>Whether a tool's time on this block differs from its usual half second.</summary>
    public static bool ResistsTools(int target) => ItemTable.Of(target).ToolBreakTimes != null;

    /// <summary>The item a broken block drops on a roll of 0 … 4, with its exclusive maximum amount; id 0 for none.</summary>
    public static (byte id, int maxAmount) ExtraDrop(int target, int roll) =>
        ItemTable.Of(target).Drop is { } drop && drop.Roll == roll ? (drop.Id, drop.MaxAmount) : ((byte)0, 0);

    /// <summary>
    /// One use of a tool whose record reads <paramref name="durability"/>: the use that finds it at 0
    /// wears the tool out; the record still counts down, so a tool reading n lasts n + 1 uses and ends at −1.
    /// </summary>
    public static (bool wornOut, int durability) Use(int durability) => (durability == 0, durability - 1);

    /// <summary>The model index of a tool among the held tools, or −1 for anything else.</summary>
    public static int ModelOf(int id) => ItemTable.Of(id).Tool is { } tool ? Models[(int)tool.Kind][tool.Tier] : -1;
}
