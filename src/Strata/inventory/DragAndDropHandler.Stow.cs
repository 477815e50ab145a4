using Strata.Platform;

namespace Strata.Inventory;

// Only the hot-bar and inventory are saved: before a save the stacks left in the cursor, the
// converter, the crafting table and the furnace go into the inventory.
public sealed partial class DragAndDropHandler
{
    /// <summary>The handler of the running game scene, if any.</summary>
    public static DragAndDropHandler? Instance { get; private set; }

    protected internal override void Awake() => Instance = this;

    /// <summary>A handler left by a game that never ended properly is not the next game's.</summary>
    internal static void ForgetInstance() => Instance = null;

    protected internal override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// Moves the stacks in the cursor, the converter input, the crafting inputs and the furnace
    /// slots into slots 0 … 44: onto equal stacks up to 45, then into empty slots. The converter
    /// output is only an offer and is cleared. Answers how many items found no room and were lost.
    /// The in-game menu calls this before it writes the inventory file.
    /// </summary>
    public int StowLooseStacks()
    {
        int lost = 0;
        if (cursorItemSlot is { HasItem: true } cursor)
        {
            byte id = cursor.stack!.id;
            lost += Stow(cursor, out int landedAt);
            if (Toolbar.IsTool(id) && landedAt >= 0) LayRecord(cursorSlot!, landedAt);
            ClearCursorRecord();
            if (cursor.HasItem) cursor.EmptySlot();
        }
        foreach (var widget in new[] { toolbar[0], crafting_table[0], crafting_table[1], furnace_list[0], furnace_list[1] })
        {
            if (widget?.itemSlot is not { HasItem: true } slot) continue;
            lost += Stow(slot, out _);
            if (slot.HasItem) slot.EmptySlot();
        }
        toolbar[1]?.itemSlot?.EmptySlot();
        SyncFurnaceRecord();
        if (lost > 0) Log.Warn($"{lost} items found no room in the inventory when saving and were dropped");
        return lost;
    }

    /// <summary>
    /// Puts a slot's stack into the inventory, emptying the slot as it goes; answers the items
    /// left over. <paramref name="landedAt"/> is the slot a tool went to, else −1.
    /// </summary>
    int Stow(ItemSlot source, out int landedAt)
    {
        landedAt = -1;
        var stack = source.TakeAll();
        var slots = toolbar_from_Toolbar?.slots ?? [];
        int n = Math.Min(Toolbar.InventorySlotCount, slots.Length);
        int left = stack.amount;
        bool tool = Toolbar.IsTool(stack.id);
        if (!tool)
        {
            for (int i = 0; i < n && left > 0; i++)
            {
                if (slots[i].itemSlot?.stack is not { } s || s.id != stack.id || s.amount >= Toolbar.MaxStack) continue;
                int moved = Math.Min(left, Toolbar.MaxStack - s.amount);
                slots[i].itemSlot!.InsertStack(new ItemStack(s.id, s.amount + moved, 0));
                left -= moved;
            }
        }
        for (int i = 0; i < n && left > 0; i++)
        {
            if (slots[i].HasItem || slots[i].itemSlot is not { } free) continue;
            int moved = tool ? left : Math.Min(left, Toolbar.MaxStack);
            free.InsertStack(new ItemStack(stack.id, moved, 0));
            left -= moved;
            if (tool) landedAt = i;
        }
        return left;
    }
}
