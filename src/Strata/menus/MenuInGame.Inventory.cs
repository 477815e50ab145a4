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

    /// <summary>
    /// What the save writes of the player's slots: the inventory text (built afresh into
    /// <see cref="items"/>: text kept from a failed attempt would bring back stacks emptied since)
    /// and the tool records. Without a toolbar the inventory file is left as it is.
    /// </summary>
    SaveContent SaveContent()
    {
        items = "";
        if (toolbar == null)
        {
            Log.Warn("the in-game menu has no toolbar; the inventory file is left as it is");
            return new SaveContent(null, Toolbar.ToolRecords().ToArray());
        }
        // Stacks left in the cursor, converter, crafting table or furnace would otherwise be lost.
        DragAndDropHandler.Instance?.StowLooseStacks();
        items += InventoryFile.Format(toolbar.InventoryLines());
        return new SaveContent(items, Toolbar.ToolRecords().ToArray());
    }
}
