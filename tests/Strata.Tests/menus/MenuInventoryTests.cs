/*
 * Checks the player's inventory on its way between the inventory file and the toolbar slots.
 * InGame writes a file if given one and starts the game scene, which reads it; SaveAndReturn
 * clicks through the pause menu to the title, which writes it. Held and Put look into and fill
 * single slots by index. The internal helpers also serve other test classes, so a change to their
 * clicks or waits reaches those too.
 */
using Strata.Chunks;
using Strata.Inventory;
using Strata.Menus;
using Strata.Persistence;
using Strata.Platform;
using Strata.Scenes;
using Strata.Tests.Inventory;

namespace Strata.Tests.Menus;

/// <summary>The in-game menu and the saved inventory: read into the slots at start, written from them at a save.</summary>
public class MenuInventoryTests
{
    const int StartFrames = 90, SaveFrameLimit = 600;

    static void SaveInventory(string text)
    {
        Directory.CreateDirectory(SavePaths.WorldFolder(SavePaths.DefaultWorldName));
        File.WriteAllText(InventoryFile.Path, text);
    }

    /// <summary>
    /// The file has to be there before Start, because the slots are filled during the scene start.
    /// With null no file is written and the slots begin empty.
    /// </summary>
    internal static TitleGame InGame(string prefix, string? inventory = null)
    {
        var t = new TitleGame(prefix);
        if (inventory != null) SaveInventory(inventory);
        t.Start(MainScene.Name, StartFrames);
        return t;
    }

    internal static Toolbar Bar(TitleGame t) => t.Engine.FindObjectOfType<MenuInGame>()!.toolbar!;

    internal static (int id, int amount)? Held(Toolbar bar, int index) => ItemWindows.Held(bar.slots[index]);

    static void Put(Toolbar bar, int index, byte id, int amount) => ItemWindows.Put(bar.slots[index], id, amount);

    internal static void SaveAndReturn(TitleGame t)
    {
        t.Click(InGameMenuLayout.PauseButtonName);
        t.Click("Title Screen");
        t.Click("Title Yes");
        t.StepUntil(() => t.Engine.ActiveScene == MainMenuScene.Name, SaveFrameLimit);
        // StepUntil also stops at its frame limit, so this tells a finished save from one that
        // never ended.
        Assert.Equal(MainMenuScene.Name, t.Engine.ActiveScene);
    }

    [Fact]
    public void The_saved_lines_fill_the_slots_at_start_later_lines_winning()
    {
        using var t = InGame("strata-inv-load", "3 33 1\n2 5 10\n2 7 3\n4 5 300\n");
        var bar = Bar(t);
        Assert.Equal((33, 1), Held(bar, 3));
        Assert.Equal((7, 3), Held(bar, 2));
        // 300 does not fit in a byte: 300 - 256 leaves the 44 expected here.
        Assert.Equal((5, 44), Held(bar, 4));
        Assert.Null(Held(bar, 0));
        Assert.Null(Held(bar, 44));
    }

    [Fact]
    public void A_save_writes_one_line_per_filled_slot_in_slot_order()
    {
        using var t = InGame("strata-inv-save");
        var bar = Bar(t);
        // Filled out of order on purpose, so the sorted file shows that the slot index decides and
        // not the order of filling.
        Put(bar, 44, 26, 12);
        Put(bar, 0, 5, 45);
        Put(bar, 3, 33, 1);
        SaveAndReturn(t);
        Assert.Equal("0 5 45\n3 33 1\n44 26 12\n", File.ReadAllText(InventoryFile.Path));
        // Unlike the inventory, the durability file has a line for empty slots as well.
        Assert.Equal(Toolbar.RecordedSlotCount, File.ReadAllLines(DurabilityFile.Path).Length);
    }

    [Fact]
    public void A_stack_left_on_the_crafting_table_is_saved_in_the_inventory()
    {
        using var t = InGame("strata-inv-stow");
        var handler = DragAndDropHandler.Instance!;
        // Put straight into a crafting cell. The inventory is empty, so the save stows the stack
        // in slot 0 and the file names that slot.
        handler.crafting_table[0]!.itemSlot!.InsertStack(new ItemStack(31, 20, 0));
        SaveAndReturn(t);
        Assert.Equal("0 31 20\n", File.ReadAllText(InventoryFile.Path));
    }

    [Fact]
    public void A_retry_after_a_failed_save_writes_the_inventory_afresh()
    {
        using var t = InGame("strata-inv-retry");
        var menu = t.Engine.FindObjectOfType<MenuInGame>()!;
        var bar = Bar(t);
        Put(bar, 0, 5, 45);
        Put(bar, 1, 7, 3);
        string worldFile = SavePaths.WorldFile(SavePaths.DefaultWorldName);
        // A directory under the world file's name makes the world write fail, and with it the
        // save.
        File.Delete(worldFile);
        Directory.CreateDirectory(worldFile);
        // Null stands for no file, so the comparison after the failure also catches an inventory
        // file that was newly created.
        string? before = File.Exists(InventoryFile.Path) ? File.ReadAllText(InventoryFile.Path) : null;

        t.Click(InGameMenuLayout.PauseButtonName);
        t.Click("Title Screen");
        t.Click("Title Yes");
        t.StepUntil(() => menu.saveFailedObject!.ActiveSelf, SaveFrameLimit);
        Assert.True(menu.saveFailedObject!.ActiveSelf);
        // A save that could not write the world writes nothing.
        Assert.Equal(before, File.Exists(InventoryFile.Path) ? File.ReadAllText(InventoryFile.Path) : null);

        // The player empties slot 0 and saves again: the stack must not come back.
        bar.slots[0].itemSlot!.EmptySlot();
        Directory.Delete(worldFile);
        t.Click("Save Failed OK");
        SaveAndReturn(t);
        // Had the retry reused lines gathered by the failed attempt, "0 5 45" would still be here.
        Assert.Equal("1 7 3\n", File.ReadAllText(InventoryFile.Path));
    }
}
