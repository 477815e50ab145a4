using Strata.Inventory;
using Strata.Persistence;
using Strata.Platform;

namespace Strata.Menus;

// The saved inventory: read into the toolbar's slots at start, written from them at a save.
public partial class MenuInGame
{
    /// <summary>The player's slots; 0 … 44 are the hot-bar and inventory the file holds.</summary>
    public Toolbar? toolbar;

    /// <summary>The item windows, whose chest store is saved with the inventory (scene; the running handler when none was handed in).</summary>
    public DragAndDropHandler? dragAndDrop;

    DragAndDropHandler? Handler => dragAndDrop ?? DragAndDropHandler.Instance;

    partial void ApplySavedInventory()
    {
        toolbar?.FillSlots(itemsValues.Select(l => new InventoryLine(l.index, l.id, l.amount)));
        // The chest's slots are linked by the toolbar's start step, which has run.
        if (Handler is { ChestSlotCount: > 0 } handler) handler.FillChest(ChestFile.Read(handler.ChestSlotCount));
    }

    /// <summary>
    /// What the save writes of the player's slots: the inventory text (built afresh into
    /// <see cref="items"/>: text kept from a failed attempt would bring back stacks emptied since),
    /// the tool records and the chest. Without a toolbar the inventory file is left as it is,
    /// without a chest store the chest file.
    /// </summary>
    SaveContent SaveContent()
    {
        items = "";
        string? chest = Handler is { ChestSlotCount: > 0 } handler ? ChestFile.Format(handler.ChestLines()) : null;
        if (toolbar == null)
        {
            Log.Warn("the in-game menu has no toolbar; the inventory file is left as it is");
            return new SaveContent(null, Toolbar.ToolRecords().ToArray(), chest);
        }
        // Stacks left in the cursor, converter, crafting table or furnace would otherwise be lost.
        Handler?.StowLooseStacks();
        items += InventoryFile.Format(toolbar.InventoryLines());
        return new SaveContent(items, Toolbar.ToolRecords().ToArray(), chest);
    }
}
