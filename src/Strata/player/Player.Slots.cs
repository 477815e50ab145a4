using Strata.Inventory;
using Strata.Platform;

namespace Strata.Players;

// What the block work reads and writes in the toolbar's slots and the furnace record.
public sealed partial class Player
{
    /// <summary>The player's slots and the selected one (scene).</summary>
    public Toolbar? toolbar;
    /// <summary>The window handler: the crafting-table window and the furnace records (scene).</summary>
    public DragAndDropHandler? drag;

    UIItemSlot? SelectedSlot => toolbar?.SelectedSlot;

    /// <summary>The id of the selected stack, −1 for an empty hand.</summary>
    int SelectedItemId() => SelectedSlot is { HasItem: true } s ? s.itemSlot!.stack!.id : -1;

    SceneObject? CraftingTableWindow => drag?.crafting_table_Gameobject ?? craftingTable;

    void TakeOneFromSelected() => SelectedSlot?.itemSlot?.Take(1);

    /// <summary>One use of the selected tool; the use that wears it out empties the slot.</summary>
    void WearSelectedTool()
    {
        if (!IsTool(SelectedItemId()) || toolbar == null) return;
        int index = toolbar.slotIndex;
        if (index >= Toolbar.itemsID_array.Length) return;
        var record = Toolbar.itemsID_array[index];
        var (wornOut, durability) = ToolRules.Use(record.durability);
        if (wornOut)
        {
            var widget = toolbar.slots[index];
            widget.itemSlot?.EmptySlot();
            widget.Clear();
            if (widget.slotIcon != null) widget.slotIcon.Color = slotItemResetColor;
        }
        record.durability = durability;
        record.grayscale = 0.05f;
    }

    /// <summary>A broken furnace gives back its two stored stacks while there are empty slots; what finds none stays stored.</summary>
    void ReturnFurnaceContents()
    {
        if (drag == null) return;
        // Every furnace block shares the first record.
        var record = drag.items[0];
        for (int k = 0; k < 2; k++)
        {
            if (record.amount[k] == 0 || record.id[k] == 0) continue;
            if (!PutInFirstEmptySlot(record.id[k], record.amount[k])) continue;
            record.id[k] = 0;
            record.amount[k] = 0;
        }
    }

    /// <summary>A new stack in the first empty slot of the hot-bar and inventory; false when all are taken.</summary>
    bool PutInFirstEmptySlot(byte id, int amount)
    {
        if (toolbar == null || toolbar.FirstEmptySlot() is not (var i and >= 0)) return false;
        toolbar.slots[i].itemSlot!.InsertStack(new ItemStack(id, amount, 0));
        return true;
    }

    void PutBrokenBlockAway(byte id) => toolbar?.getFreeSlot(id);

    /// <summary>
    /// The amulets: the first occupied slot of the hot-bar and inventory that is an amulet sets
    /// its effect; any other item before it turns all three off, an amulet leaves the ones
    /// after it in the list as they were, and with every slot empty nothing changes.
    /// </summary>
    void VerifiyAmulet()
    {
        if (toolbar == null) return;
        for (int i = 0; i < Toolbar.InventorySlotCount && i < toolbar.slots.Length; i++)
        {
            var widget = toolbar.slots[i];
            if (!widget.HasItem) continue;
            int x = widget.itemSlot!.stack!.id;
            if (x == GreenAmulet) { green_amulet = 3; return; }
            green_amulet = 1;
            if (x == BlueAmulet) { blue_amulet = 3; return; }
            blue_amulet = 1;
            if (x == YellowAmulet)
            {
                showFlyMenuGameObject?.SetActive(true);
                yellow_amulet = true;
                return;
            }
            showFlyMenuGameObject?.SetActive(false);
            yellow_amulet = false;
        }
    }

    public const int GreenAmulet = 41, YellowAmulet = 42, BlueAmulet = 43;
}
