/*
 * Drives the chest window with clicks and checks the lines the handler gives out and takes back.
 * ChestLines reads the filled slots, ChestFile turns those lines into file content and back, and
 * FillChest puts them into slots again. A tool's wear sits in Toolbar.itemsID_array, beside the
 * stack and not in it, so a line has to carry it as a ToolWear.
 */
using Strata.Inventory;
using Strata.Persistence;
using Strata.Platform;
using Strata.Scenes;

namespace Strata.Tests.Inventory;

/// <summary>The chest store as the chest file holds it: its filled slots, a tool with the wear it keeps there.</summary>
public class ChestStoreTests
{
    static int Chest(int i) => InventoryWindows.ChestIndex(i);

    [Fact]
    public void A_worn_tool_put_into_the_chest_keeps_its_wear_through_the_file_and_back_into_the_inventory()
    {
        List<ChestLine> saved;
        using (var w = new ItemWindows(r => r.Chest))
        {
            w.Put(3, 33, 1);
            Toolbar.itemsID_array[3] = new Toolbar.ItemsID(7, 3, w.Widget(3).Transform.LocalPosition, 149, 0.5f);
            w.Put(Chest(4), 28, 6);
            w.Click(3);
            w.Click(Chest(0));
            saved = w.Handler.ChestLines();
        }
        Assert.Equal([new ChestLine(0, 33, 1, new ToolWear(149, 0.5f)), new ChestLine(4, 28, 6)], saved);

        // This fixture has newly built windows, so the wear checked in slot 5 has to come from the
        // parsed lines.
        using (var w = new ItemWindows(r => r.Chest))
        {
            w.Handler.FillChest(ChestFile.Parse(ChestFile.Format(saved), w.Handler.ChestSlotCount, out _));
            Assert.Equal((33, 1), w.Held(Chest(0)));
            Assert.Equal((28, 6), w.Held(Chest(4)));
            w.Click(Chest(0));
            w.Click(5);
            Assert.Equal((33, 1), w.Held(5));
            Assert.Equal((149, 0.5f), (Toolbar.itemsID_array[5].durability, Toolbar.itemsID_array[5].grayscale));
        }
    }

    [Fact]
    public void Lines_for_slots_the_chest_does_not_have_are_left_out_and_a_later_line_wins()
    {
        using var w = new ItemWindows(r => r.Chest);
        int n = w.Handler.ChestSlotCount;
        // Valid slots run from 0 to n − 1, so n and −1 are dropped. Slot 2 is filled twice and
        // ends as 7 × 3, with nothing left of the 300.
        w.Handler.FillChest([new ChestLine(n, 5, 1), new ChestLine(-1, 5, 1), new ChestLine(2, 5, 300), new ChestLine(2, 7, 3)]);
        Assert.Equal([new ChestLine(2, 7, 3)], w.Handler.ChestLines());
    }
}
