using Strata.Inventory;
using Strata.Persistence;
using Strata.Platform;

namespace Strata.Menus;

// The saved inventory: read into the toolbar's slots at start, written from them at a save.
public partial class MenuInGame
{
    /// <summary>The player's slots; 0 … 44 are the hot-bar and inventory the file holds.</summary>
    public Toolbar? toolbar;

    partial void ApplySavedInventory() =>
        toolbar?.FillSlots(itemsValues.Select(l => new InventoryLine(l.index, l.id, l.amount)));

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
        items += InventoryFile.Format(toolbar.InventoryLines());
        InventoryFile.TryWrite(items);
        DurabilityFile.TryWrite(Toolbar.ToolRecords());
    }
}
