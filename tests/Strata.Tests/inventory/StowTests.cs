/*
 * Checks that StowLooseStacks empties the cursor and the converter, crafting and furnace slots
 * into the inventory and returns how many items found no place. Each test fills the loose places
 * of its own ItemWindows, stows, then reads the slots back. The second test also follows the
 * static tool records, because a tool's wear has to move with it.
 */
using Strata.Inventory;
using Strata.Scenes;

namespace Strata.Tests.Inventory;

/// <summary>Only slots 0 … 44 are saved, so a save first moves loose stacks into them.</summary>
public class StowTests
{
    const int Sand = 5, Log = 6;

    [Fact]
    public void The_cursor_converter_crafting_and_furnace_stacks_go_onto_equal_stacks_then_into_empty_slots()
    {
        using var w = new ItemWindows();
        w.FillInventory();
        // Room is made by hand: slot 4 can take 5 more Sand before the limit of 45, and slots 10,
        // 11 and 12 are emptied.
        w.Put(4, Sand, 40);
        w.Widget(10).itemSlot!.EmptySlot();
        w.Widget(11).itemSlot!.EmptySlot();
        w.Widget(12).itemSlot!.EmptySlot();
        w.Carry(11, Log, 3);
        w.Click(InventoryWindows.ConverterInput);
        w.Carry(10, Sand, 8);
        w.Put(InventoryWindows.CraftingA, 26, 7);
        w.Put(InventoryWindows.FurnaceFuel, 23, 4);

        int lost = w.Handler.StowLooseStacks();

        Assert.Equal((Sand, 45), w.Held(4));
        Assert.Equal((Sand, 3), w.Held(10));
        Assert.Equal((Log, 3), w.Held(11));
        Assert.Equal((26, 7), w.Held(12));
        // The cursor's 8 Sand split into 5 and 3, the Log and the crafting stack fill slots 11 and
        // 12, and the 4 fuel items are left over. The converter output is cleared without being
        // counted.
        Assert.Equal(4, lost);
        Assert.Null(w.Cursor);
        foreach (int loose in new[] { InventoryWindows.ConverterInput, InventoryWindows.ConverterOutput, InventoryWindows.CraftingA, InventoryWindows.FurnaceFuel })
            Assert.Null(w.Held(loose));
        Assert.True(w.Handler.CurrentFurnaceRecord.IsEmpty);
    }

    [Fact]
    public void A_tool_carried_in_the_cursor_lands_in_a_free_slot_with_its_wear()
    {
        using var w = new ItemWindows();
        w.Toolbar.RunCommand("/give 0 36 1");
        w.Put(1, Sand, 1);
        w.Click(0);
        Assert.Equal(0, w.Handler.StowLooseStacks());
        Assert.Equal((36, 1), w.Held(0));
        Assert.Equal(1500, Toolbar.itemsID_array[0].durability);

        // Slot 0 is refilled while the tool is in the cursor, so the tool goes on to slot 2 and
        // slot 0's record must drop to 0.
        w.Click(0);
        w.Put(0, Sand, 1);
        w.Handler.StowLooseStacks();
        Assert.Equal((36, 1), w.Held(2));
        Assert.Equal((1500, 0), (Toolbar.itemsID_array[2].durability, Toolbar.itemsID_array[0].durability));
    }
}
