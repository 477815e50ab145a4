/*
 * Plays through the item windows with simulated clicks and checks what ends up in the slots, the
 * cursor, the tool wear records and the furnace record. A click lasts two frames, one pressed and
 * one released, so anything that runs per frame, such as smelting or discarding, also advances
 * during it. Carry puts a stack into a slot and clicks it, leaving that slot empty and the stack
 * in the cursor. Tool wear is kept by inventory slot in Toolbar.itemsID_array, so moving a tool
 * has to move its record too.
 */
using Strata.Inventory;
using Strata.Platform;
using Strata.Scenes;

namespace Strata.Tests.Inventory;

/// <summary>Clicks on the real window layout, through the mouse, the event system and the raycaster.</summary>
public class SlotClickTests
{
    const int Sand = 5, Log = 6, Stone = 2, Planks = 31, DryWood = 15;

    [Fact]
    public void Clicking_an_empty_slot_with_an_empty_cursor_or_clicking_beside_the_slots_does_nothing()
    {
        using var w = new ItemWindows();
        w.Put(10, Sand, 7);
        w.Click(11);
        Assert.Null(w.Cursor);

        // One pixel short of half the slot pitch from the centre lands in the gap between slot 10
        // and its neighbour. A slot that caught clicks beyond its image would pick up the sand
        // here.
        w.ClickAt(w.At(w.Widget(10)) + new Vec2(InventoryWindows.SlotPitch * 0.5f - 1f, 0));
        Assert.Null(w.Cursor);
        Assert.Equal((Sand, 7), w.Held(10));
    }

    [Fact]
    public void A_click_picks_a_stack_up_into_the_cursor_that_follows_the_pointer_and_the_next_puts_it_down()
    {
        using var w = new ItemWindows();
        w.Put(10, Sand, 7);
        w.Click(10);
        Assert.Equal((Sand, 7), w.Cursor);
        Assert.Null(w.Held(10));

        var point = new Vec2(300, 200);
        // Moving the mouse without a button is enough: the cursor object takes the pointer's
        // position in the next frame.
        w.Input.MousePosition = point;
        w.Frame();
        var cursorAt = w.Rig.Cursor.Transform.Position;
        Assert.Equal((point.x, point.y), (cursorAt.x, cursorAt.y));

        w.Click(0);
        Assert.Null(w.Cursor);
        Assert.Equal((Sand, 7), w.Held(0));
    }

    /// <summary>
    /// Columns pair an item with its amount: carried, in the slot, then afterwards in the slot and
    /// in the cursor, where 0 means an empty cursor. 30 + 20 fills the slot to 45 and leaves 5 in
    /// the cursor; different items change places whole.
    /// </summary>
    [Theory]
    [InlineData(Sand, 30, Sand, 20, Sand, 45, Sand, 5)]
    [InlineData(Sand, 10, Sand, 20, Sand, 30, 0, 0)]
    [InlineData(Sand, 25, Sand, 20, Sand, 45, 0, 0)]
    [InlineData(Sand, 45, Sand, 45, Sand, 45, Sand, 45)]
    [InlineData(Sand, 10, 7, 3, Sand, 10, 7, 3)]
    [InlineData(Stone, 1, Log, 45, Stone, 1, Log, 45)]
    public void A_stack_carried_onto_another_merges_up_to_45_or_exchanges(int cid, int ca, int sid, int sa, int rid, int ra, int kid, int ka)
    {
        using var w = new ItemWindows();
        w.Carry(20, cid, ca);
        // Placed after Carry, so the pick-up click has already been spent on slot 20 and the next
        // one meets both stacks.
        w.Put(12, sid, sa);
        w.Click(12);
        Assert.Equal((rid, ra), w.Held(12));
        Assert.Equal(kid == 0 ? null : (kid, ka), w.Cursor);
    }

    [Fact]
    public void A_tool_carried_onto_the_same_tool_leaves_both_stacks_and_exchanges_the_two_wear_records()
    {
        using var w = new ItemWindows();
        w.Toolbar.RunCommand("/give 3 35 1");
        w.Toolbar.RunCommand("/give 7 35 1");
        // Set after the commands, since /give writes a record of its own for a tool.
        Toolbar.itemsID_array[3].durability = 11;
        Toolbar.itemsID_array[7].durability = 77;

        w.Click(3);
        w.Click(7);

        Assert.Equal((35, 1), w.Cursor);
        Assert.Equal((35, 1), w.Held(7));
        // Both stacks look alike before and after, so the records alone show the exchange. The
        // tool now in the cursor has its 77 under slot 3, where the carried one was picked up, and
        // each record keeps its own pos.
        Assert.Equal((77, 11), (Toolbar.itemsID_array[3].durability, Toolbar.itemsID_array[7].durability));
        Assert.Equal((3, 7), (Toolbar.itemsID_array[3].pos, Toolbar.itemsID_array[7].pos));
    }

    [Fact]
    public void A_tool_keeps_its_wear_wherever_it_is_put_or_exchanged()
    {
        using var w = new ItemWindows();
        w.Toolbar.RunCommand("/give 3 32 1");
        w.Put(8, Sand, 4);

        w.Click(3);
        w.Click(5);
        // /give gave the axe 2000. The value moves to slot 5 and slot 3 drops to 0, so no wear
        // stays behind for a slot without a tool.
        Assert.Equal(2000, Toolbar.itemsID_array[5].durability);
        Assert.Equal(0, Toolbar.itemsID_array[3].durability);

        // Exchanged with a stack of sand: the axe goes to 8, the sand into the cursor.
        w.Click(5);
        w.Click(8);
        Assert.Equal((32, 1), w.Held(8));
        Assert.Equal((Sand, 4), w.Cursor);
        Assert.Equal(2000, Toolbar.itemsID_array[8].durability);
        Assert.Equal(0, Toolbar.itemsID_array[5].durability);
    }

    [Fact]
    public void Moving_other_stacks_after_a_tool_leaves_every_tool_record_where_its_tool_is()
    {
        using var w = new ItemWindows();
        w.Toolbar.RunCommand("/give 3 32 1");
        w.Click(3);
        w.Click(5);
        // A new tool where the last one was picked up, then an unrelated move of sand.
        w.Toolbar.RunCommand("/give 3 33 1");
        w.Carry(10, Sand, 9);
        w.Click(12);
        // Puts 9 sand over the stack just laid down in slot 12 and picks it up, so the next click
        // moves it on to 14.
        w.Carry(12, Sand, 9);
        w.Click(14);

        Assert.Equal((2000, 1500), (Toolbar.itemsID_array[5].durability, Toolbar.itemsID_array[3].durability));
        Assert.Equal((0, 0), (Toolbar.itemsID_array[12].durability, Toolbar.itemsID_array[14].durability));
    }

    [Fact]
    public void A_tool_kept_in_the_chest_comes_back_with_its_wear()
    {
        using var w = new ItemWindows(r => r.Chest);
        var chest = w.Handler.chests[0].chest;
        w.Toolbar.RunCommand("/give 2 33 1");
        w.Toolbar.RunCommand("/give 4 36 1");
        // Two distinct values that differ from those of new tools, so a lost, reset or mixed-up
        // record shows.
        Toolbar.itemsID_array[2].durability = 321;
        Toolbar.itemsID_array[4].durability = 654;

        w.Click(2);
        w.Click(chest[0]);
        w.Click(4);
        // The pickaxe onto the axe in the chest: the pickaxe stays there, the axe comes back.
        w.Click(chest[0]);
        // The item put down last stays in the chest and the earlier one is carried. Each must find
        // its own wear again: 321 for item 33 in slot 7, then 654 for item 36 in slot 8.
        Assert.Equal((36, 1), ItemWindows.Held(chest[0]));
        Assert.Equal((33, 1), w.Cursor);
        w.Click(7);
        Assert.Equal(321, Toolbar.itemsID_array[7].durability);

        w.Click(chest[0]);
        w.Click(8);
        Assert.Equal((36, 1), w.Held(8));
        Assert.Equal(654, Toolbar.itemsID_array[8].durability);
    }

    /// <summary>
    /// An offer isn't limited to a full stack: 20 dry wood at 5 each show 100. Amounts short of a
    /// portion, such as 14 stone, and items with no conversion leave the output empty, written as
    /// 0, 0.
    /// </summary>
    [Theory]
    [InlineData(DryWood, 20, 14, 100)]
    [InlineData(Stone, 14, 0, 0)]
    [InlineData(Stone, 15, 24, 1)]
    [InlineData(Stone, 30, 24, 2)]
    [InlineData(Log, 3, Planks, 15)]
    [InlineData(Planks, 14, 0, 0)]
    [InlineData(Planks, 45, 40, 3)]
    [InlineData(Sand, 10, 0, 0)]
    public void A_stack_put_into_the_converter_input_offers_its_conversion(int id, int amount, int offerId, int offerAmount)
    {
        using var w = new ItemWindows();
        w.Carry(9, id, amount);
        w.Click(InventoryWindows.ConverterInput);
        Assert.Equal((id, amount), w.Held(InventoryWindows.ConverterInput));
        Assert.Equal(offerId == 0 ? null : (offerId, offerAmount), w.Held(InventoryWindows.ConverterOutput));
    }

    /// <summary>
    /// One click takes a single portion however large the offer is, and the offer is worked out
    /// again from what remains. 20 dry wood become 19, so 5 go to the cursor and 95 stay on offer;
    /// 16 stone leave 1, too few for another portion.
    /// </summary>
    [Theory]
    [InlineData(DryWood, 20, 19, 14, 5, 95)]
    [InlineData(Log, 1, 0, Planks, 5, 0)]
    [InlineData(Stone, 30, 15, 24, 1, 1)]
    [InlineData(Stone, 16, 1, 24, 1, 0)]
    [InlineData(Planks, 15, 0, 40, 1, 0)]
    public void Taking_from_the_output_gives_one_portion_and_charges_the_input(int id, int amount, int inputLeft, int gotId, int got, int offerLeft)
    {
        using var w = new ItemWindows();
        w.Carry(9, id, amount);
        w.Click(InventoryWindows.ConverterInput);
        w.Click(InventoryWindows.ConverterOutput);
        Assert.Equal((gotId, got), w.Cursor);
        Assert.Equal(inputLeft == 0 ? null : (id, inputLeft), w.Held(InventoryWindows.ConverterInput));
        Assert.Equal(offerLeft == 0 ? null : (gotId, offerLeft), w.Held(InventoryWindows.ConverterOutput));
    }

    [Fact]
    public void Portions_stack_in_the_cursor_up_to_a_full_stack_and_the_output_takes_nothing_put_into_it()
    {
        using var w = new ItemWindows();
        w.Carry(9, Log, 20);
        w.Click(InventoryWindows.ConverterInput);
        // Nine portions of 5 fill the cursor to 45. The tenth click finds no room and charges
        // nothing, so the logs stop at 20 − 9 = 11 with 55 planks on offer.
        for (int i = 0; i < 10; i++) w.Click(InventoryWindows.ConverterOutput);
        Assert.Equal((Planks, 45), w.Cursor);
        Assert.Equal((Log, 11), w.Held(InventoryWindows.ConverterInput));
        Assert.Equal((Planks, 55), w.Held(InventoryWindows.ConverterOutput));

        // Sand in the cursor: the output neither charges the input nor takes the sand.
        w.Click(0);
        // The planks were put down in slot 0 first, since the cursor has to be empty for this
        // pick-up.
        w.Carry(1, Sand, 3);
        w.Click(InventoryWindows.ConverterOutput);
        Assert.Equal((Sand, 3), w.Cursor);
        Assert.Equal((Log, 11), w.Held(InventoryWindows.ConverterInput));
    }

    [Fact]
    public void Clicking_the_input_takes_it_back_with_its_offer_and_merging_into_it_renews_the_offer()
    {
        using var w = new ItemWindows();
        w.Carry(9, Log, 4);
        w.Click(InventoryWindows.ConverterInput);
        w.Carry(10, Log, 6);
        w.Click(InventoryWindows.ConverterInput);
        // The offer follows the merged amount, 4 + 6 = 10 logs at 5 planks each, and not just the
        // 6 added last.
        Assert.Equal((Log, 10), w.Held(InventoryWindows.ConverterInput));
        Assert.Equal((Planks, 50), w.Held(InventoryWindows.ConverterOutput));

        w.Click(InventoryWindows.ConverterInput);
        Assert.Equal((Log, 10), w.Cursor);
        Assert.Null(w.Held(InventoryWindows.ConverterInput));
        // The output is only an offer drawn from the input. Left standing after the logs are taken
        // back, it would give planks for nothing.
        Assert.Null(w.Held(InventoryWindows.ConverterOutput));
    }

    [Fact]
    public void The_furnace_record_says_what_the_furnace_slots_hold()
    {
        using var w = new ItemWindows(r => r.Furnace);
        // The record keeps two parallel arrays, id and amount, with fuel at index 0 and ore at
        // index 1. The clicks below must update the entry of the slot they touch and no other.
        var record = w.Handler.CurrentFurnaceRecord;
        var fuel = w.Handler.furnace_list[0]!;
        var ore = w.Handler.furnace_list[1]!;

        w.Carry(0, Log, 10);
        w.Click(fuel);
        Assert.Equal((Log, 10), ((int)record.id[0], record.amount[0]));

        // Merging logs in any other slot leaves the record alone.
        w.Carry(1, Log, 10);
        w.Put(2, Log, 5);
        // Merges 10 logs into the 5 in slot 2. The item is the same as the fuel, so a record
        // updated by item instead of by slot would change here.
        w.Click(2);
        Assert.Equal(10, record.amount[0]);

        // Stone smelts into nothing, so the furnace keeps it.
        w.Carry(3, Stone, 4);
        w.Click(ore);
        Assert.Equal((Stone, 4), ((int)record.id[1], record.amount[1]));

        // Only the furnace is open: its slots can still be emptied.
        w.Click(ore);
        Assert.Equal((Stone, 4), w.Cursor);
        Assert.Equal((0, 0), ((int)record.id[1], record.amount[1]));
        // Puts the stone away so the cursor is empty; otherwise the click on the fuel slot would
        // exchange the two stacks.
        w.Click(4);
        w.Click(fuel);
        Assert.Equal((Log, 10), w.Cursor);
        Assert.True(record.IsEmpty);
    }

    [Fact]
    public void With_only_the_furnace_open_its_inventory_beside_it_takes_clicks_and_a_fuel_pick_up_still_zeroes_entry_0()
    {
        using var w = new ItemWindows(r => r.Furnace);
        var record = w.Handler.CurrentFurnaceRecord;
        var fuel = w.Handler.furnace_list[0]!;
        // The inventory window itself is off while its slot 20 is still active, because an open
        // container holds the slots itself.
        Assert.False(w.Rig.Inventory.ActiveSelf);
        Assert.True(w.Widget(20).SceneObject.ActiveInHierarchy);

        // Straight from an inventory slot into the fuel slot and back into another inventory slot.
        w.Put(20, Log, 10);
        w.Click(20);
        Assert.Equal((Log, 10), w.Cursor);
        w.Click(fuel);
        Assert.Equal((Log, 10), ((int)record.id[0], record.amount[0]));
        w.Click(fuel);
        Assert.Equal((Log, 10), w.Cursor);
        // Picking the fuel up has to clear entry 0 as well, or the record would still claim logs
        // that are now in the cursor.
        Assert.Equal((0, 0), ((int)record.id[0], record.amount[0]));
        w.Click(21);
        Assert.Equal((Log, 10), w.Held(21));
        Assert.Null(w.Cursor);
    }

    static bool Within(Transform t, Transform ancestor)
    {
        // Starts at the parent, so a transform doesn't count as within itself, and gives false
        // once the root is passed.
        for (var p = t.Parent; p != null; p = p.Parent) if (p == ancestor) return true;
        return false;
    }

    [Theory]
    [InlineData("chest")]
    [InlineData("furnace")]
    [InlineData("crafting table")]
    public void A_container_shows_the_inventory_beside_it_and_gives_it_back_when_it_closes(string which)
    {
        using var w = new ItemWindows(r => null);
        var container = which switch { "chest" => w.Rig.Chest, "furnace" => w.Rig.Furnace, _ => w.Rig.CraftingTable };
        var slot = w.Widget(30);
        w.Open(container);
        Assert.True(slot.SceneObject.ActiveInHierarchy);
        // The slots are moved under the open container rather than copied, so the same widget is
        // later found under the inventory window again.
        Assert.True(Within(slot.Transform, container.Transform));
        // Beside, not over it: the container's panel and the inventory's rows do not overlap.
        var panel = container.Transform.Find("Panel")!.SceneObject.GetComponent<RectTransform>()!.ScreenRect;
        // Slots 30 and 9 stand for the inventory's rows; an empty intersection with the panel
        // means no overlap.
        Assert.True(panel.Intersect(slot.slotImage!.Rect.ScreenRect).IsEmpty);
        Assert.True(panel.Intersect(w.Widget(9).slotImage!.Rect.ScreenRect).IsEmpty);

        w.Open(w.Rig.Inventory);
        Assert.True(Within(slot.Transform, w.Rig.Inventory.Transform));
        Assert.True(slot.SceneObject.ActiveInHierarchy);
        w.Open(null);
        Assert.False(slot.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_furnace_record_paid_out_by_a_broken_furnace_empties_the_furnace_slots_too()
    {
        using var w = new ItemWindows(r => r.Furnace);
        w.Carry(0, Log, 10);
        w.Click(w.Handler.furnace_list[0]!);
        w.Carry(1, Stone, 3);
        w.Click(w.Handler.furnace_list[1]!);
        w.Open(null);

        // Here the change runs from the record to the slots: entry 0 is cleared by hand with the
        // furnace closed, and the next frame empties the fuel slot. Entry 1 is untouched, so the
        // stone must stay in both places.
        var record = w.Handler.items[0];
        record.id[0] = 0;
        record.amount[0] = 0;
        w.Frame();

        Assert.Null(w.Held(InventoryWindows.FurnaceFuel));
        Assert.Equal((Stone, 3), w.Held(InventoryWindows.FurnaceOre));
        Assert.Equal((Stone, 3), ((int)record.id[1], record.amount[1]));
    }

    [Fact]
    public void Smelting_keeps_the_furnace_record_in_step_and_a_click_in_a_smelting_frame_is_ignored()
    {
        using var w = new ItemWindows();
        // Three units of fuel last for exactly the frames that follow: one in Open, one with the
        // button pressed and one with it released. Smelting is thus still running when the click
        // on slot 20 arrives, so the sand stays put.
        w.Put(InventoryWindows.FurnaceFuel, 23, 3);
        w.Put(InventoryWindows.FurnaceOre, 25, 5);
        w.Put(20, Sand, 2);
        w.Open(w.Rig.Furnace);

        w.Click(20);
        Assert.Null(w.Cursor);
        Assert.Equal((Sand, 2), w.Held(20));

        var record = w.Handler.CurrentFurnaceRecord;
        Assert.Null(w.Held(InventoryWindows.FurnaceFuel));
        Assert.Equal((0, 0), ((int)record.id[0], record.amount[0]));
        // Three of the five ore are used, and the record shows the same 2 as the slot without any
        // click on the furnace.
        Assert.Equal((25, 2), ((int)record.id[1], record.amount[1]));
    }

    [Fact]
    public void Whatever_is_put_into_the_discard_slot_is_gone_in_the_next_frame()
    {
        using var w = new ItemWindows();
        w.Carry(10, Sand, 40);
        w.Click(Toolbar.DiscardSlot);
        Assert.Null(w.Cursor);
        // The click puts the sand down and its own frames are enough to clear the slot, so no
        // extra frame is needed before this check.
        Assert.Null(w.Held(Toolbar.DiscardSlot));
        Assert.Equal("", w.Widget(Toolbar.DiscardSlot).slotAmount!.Value);
    }

    [Fact]
    public void With_no_window_open_clicks_move_nothing()
    {
        using var w = new ItemWindows(_ => null);
        // Put works without a window since it bypasses the mouse; the click after it is what must
        // have no effect.
        w.Put(0, Sand, 3);
        w.Click(0);
        Assert.Null(w.Cursor);
        Assert.Equal((Sand, 3), w.Held(0));
    }

    [Fact]
    public void The_chest_window_moves_stacks_between_the_hotbar_and_the_chest_and_its_button_closes_it()
    {
        using var w = new ItemWindows(r => r.Chest);
        var chest = w.Handler.chests[0].chest;
        w.Carry(2, Sand, 12);
        w.Click(chest[26]);
        Assert.Equal((Sand, 12), ItemWindows.Held(chest[26]));
        // The chest's own list and the toolbar's slot list share one widget, reached through
        // ChestIndex, so both ways of addressing a chest slot agree.
        Assert.Same(chest[26], w.Widget(InventoryWindows.ChestIndex(26)));

        w.ClickAt(SceneObject.Find(InventoryWindows.CloseName)!.GetComponent<RectTransform>()!.ScreenRect.Center);
        Assert.False(w.Rig.Chest.ActiveSelf);
        // The button has to clear the world's flag as well as hide the window, or the game would
        // still count a window as open.
        Assert.False(w.World.inUI);
    }
}
