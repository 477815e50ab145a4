namespace Strata.Inventory;

/// <summary>What a slot holds: an item id (an index into the block table) and how many.</summary>
public sealed class ItemStack(byte id, int amount, long number_count)
{
    public byte id = id;
    /// <summary>No bound is kept here; the click, break and crafting rules keep their own limits.</summary>
    public int amount = amount;
    /// <summary>Carried along, never read.</summary>
    public long number_count = number_count;

    public override string ToString() => $"{amount} × {id}";
}
