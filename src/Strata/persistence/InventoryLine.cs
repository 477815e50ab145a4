namespace Strata.Persistence;

/// <summary>One line of the inventory file: a slot index, an item id and an amount.</summary>
public readonly record struct InventoryLine(int index, int id, int amount)
{
    /// <summary>The id as the stack holds it (its low 8 bits).</summary>
    public byte StackId => (byte)id;

    /// <summary>The amount as the stack holds it: its low 8 bits, 0 … 255 (300 gives 44).</summary>
    public int StackAmount => amount & 0xFF;
}
