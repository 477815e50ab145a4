using Strata.Persistence;
using Strata.Platform;

namespace Strata.Inventory;

// The chest store that every chest block opens (chests[0]) is saved with the inventory: its
// filled slots, with the wear of a tool lying there.
public sealed partial class DragAndDropHandler
{
    /// <summary>The slots of the chest store; empty when the scene has no chest window.</summary>
    List<UIItemSlot> ChestStore => chests.Count > 0 && chests[0].chest != null ? chests[0].chest : [];

    /// <summary>How many slots the chest store has.</summary>
    public int ChestSlotCount => ChestStore.Count;

    /// <summary>The filled slots of the chest store in slot order, a tool with the wear it keeps there.</summary>
    public List<ChestLine> ChestLines()
    {
        var lines = new List<ChestLine>();
        List<UIItemSlot> store = ChestStore;
        for (int i = 0; i < store.Count; i++)
        {
            if (store[i].itemSlot?.stack is not { } s) continue;
            ToolWear? wear = Toolbar.IsTool(s.id) && keptRecords.TryGetValue(store[i], out var r) ? new ToolWear(r.durability, r.grayscale) : null;
            lines.Add(new ChestLine(i, s.id, s.amount, wear));
        }
        return lines;
    }

    /// <summary>Fills the chest store from saved lines, in order (a later line for a slot wins); a tool gets its wear back.</summary>
    public void FillChest(IEnumerable<ChestLine> lines)
    {
        List<UIItemSlot> store = ChestStore;
        foreach (ChestLine line in lines)
        {
            if (line.index < 0 || line.index >= store.Count || store[line.index].itemSlot is not { } slot) continue;
            slot.InsertStack(new ItemStack(line.StackId, line.StackAmount, 0));
            if (Toolbar.IsTool(line.StackId) && line.wear is { } w)
                keptRecords[store[line.index]] = new Toolbar.ItemsID(0, 0, Vec3.zero, w.durability, w.grayscale);
            else keptRecords.Remove(store[line.index]);
        }
    }
}
