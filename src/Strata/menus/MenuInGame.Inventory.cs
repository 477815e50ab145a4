using System.Text;
using Strata.Inventory;
using Strata.Persistence;
using Strata.Platform;

namespace Strata.Menus;

// The saved inventory: read into the toolbar's slots at start, written from them at a save.
public partial class MenuInGame
{
    /// <summary>The player's slots; 0 … 44 are the hot-bar and inventory the file holds.</summary>
    public Toolbar? toolbar;

    partial void ApplySavedInventory()
    {
        if (toolbar == null) return;
        foreach (var line in itemsValues)
        {
            if (line.index < 0 || line.index >= Math.Min(Toolbar.InventorySlotCount, toolbar.slots.Length)) continue;
            // The stack holds the id as a byte and the low 8 bits of the amount, as the file's reader always has.
            toolbar.slots[line.index].itemSlot?.InsertStack(new ItemStack((byte)line.id, line.amount & 0xFF, 0));
        }
    }

    partial void SaveInventory()
    {
        if (toolbar == null)
        {
            // Without slots there is nothing to write; the saved inventory stays as it is.
            Log.Warn("the in-game menu has no toolbar; the inventory file is left as it is");
            return;
        }
        // Stacks left in the cursor, converter, crafting table or furnace would otherwise be lost.
        DragAndDropHandler.Instance?.StowLooseStacks();
        var text = new StringBuilder(items);
        int n = Math.Min(Toolbar.InventorySlotCount, toolbar.slots.Length);
        for (int i = 0; i < n; i++)
            if (toolbar.slots[i].itemSlot?.stack is { } stack) InventoryFile.AppendLine(text, i, stack.id, stack.amount);
        items = text.ToString();
        InventoryFile.TryWrite(items);
        DurabilityFile.TryWrite(Toolbar.ToolRecords());
    }
}
