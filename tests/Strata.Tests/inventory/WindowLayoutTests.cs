/*
 * Checks the slot widgets against the rules that find them: by tag, by local position, and by what
 * lies under the pointer. Most tests open a window through ItemWindows, move the pointer or click,
 * and compare the widget found with the one in Toolbar.slots. Others cover the creative palette,
 * which builds its widgets from the world's block types into the static CreativeInventory.slots,
 * and the furnace records, which are made on demand. The last tests cover the cursor and the
 * tooltip that follow the pointer.
 */
using Strata.Chunks;
using Strata.Inventory;
using Strata.Platform;
using Strata.Scenes;
using Strata.WorldModel;

namespace Strata.Tests.Inventory;

public class WindowLayoutTests
{
    [Fact]
    public void Every_slot_widget_is_tagged_and_no_two_share_a_local_position()
    {
        using var w = new ItemWindows();
        var slots = w.Toolbar.slots;
        Assert.True(slots.Length > Toolbar.DiscardSlot);
        Assert.All(slots, s => Assert.Equal(UIItemSlot.SlotTag, s.SceneObject.Tag));
        Assert.Equal(slots.Length, slots.Distinct().Count());
        // Local positions serve as identities for tool records and special slots, so two slots at
        // one position could be taken for each other. Each pair is compared once with the
        // handler's own SamePosition instead of exact equality.
        var positions = slots.Select(s => s.Transform.LocalPosition).ToList();
        for (int i = 0; i < positions.Count; i++)
            for (int j = i + 1; j < positions.Count; j++)
                Assert.False(DragAndDropHandler.SamePosition(positions[i], positions[j]), $"slots {i} and {j} share {positions[i]}");
        Assert.Equal(Toolbar.RecordedSlotCount, w.Handler.pos_vector3.Count);
    }

    [Fact]
    public void Every_slot_amount_stays_inside_its_slot_even_with_three_digits()
    {
        using var w = new ItemWindows();
        // Windows are opened one after another because slots in a closed window are inactive and
        // the filter below skips them.
        foreach (var window in new[] { w.Rig.Inventory, w.Rig.Chest, w.Rig.Furnace, w.Rig.CraftingTable })
        {
            w.Open(window);
            foreach (var slot in w.Toolbar.slots.Where(s => s.SceneObject.ActiveInHierarchy))
            {
                var box = slot.slotImage!.Rect.ScreenRect;
                var amount = slot.slotAmount!;
                var text = amount.Rect.ScreenRect;
                Assert.True(text.X >= box.X && text.XMax <= box.XMax && text.Y >= box.Y && text.YMax <= box.YMax, $"{slot.Name}: amount {text} outside {box}");
                // Drawn, the font rounds up to at most 4/3 of its size: "255" must still fit.
                float drawn = amount.FontSize * amount.Transform.LossyScale.y * 4 / 3;
                // The amount box staying inside the slot does not prove that the digits stay
                // inside the amount box, so width and height are checked at the enlarged size. A
                // font size of 12 at scale 1 is tested as 16.
                Assert.True(TextMetrics.Width("255", drawn) <= text.Width, $"{slot.Name}: three digits overflow");
                Assert.True(drawn <= text.Height, $"{slot.Name}: the digits are taller than their place");
            }
        }
    }

    [Fact]
    public void The_special_slots_sit_where_the_click_rules_look_for_them()
    {
        using var w = new ItemWindows();
        var h = w.Handler;
        Assert.Equal(new Vec3(-135.9f, 37.5f, 0), h.toolbar[0]!.Transform.LocalPosition);
        var output = h.toolbar[1]!.Transform.LocalPosition;
        // The cast drops the fraction toward zero, so x may be anything above -136 up to -135. The
        // input slot at x -135.9 also casts to -135, and y, 97 against 37, is what tells the two
        // apart.
        Assert.Equal((-135, 97), ((int)output.x, (int)output.y));
        Assert.Equal(new Vec3(-12f, 112.5f, 0), h.furnace_list[0]!.Transform.LocalPosition);
        Assert.Equal(new Vec3(-12f, 157.2f, 0), h.furnace_list[1]!.Transform.LocalPosition);
        Assert.Same(w.Widget(InventoryWindows.ConverterInput), h.toolbar[0]);
        Assert.Same(w.Widget(InventoryWindows.FurnaceOre), h.furnace_list[1]);
        Assert.Same(w.Widget(InventoryWindows.CraftingB), h.crafting_table[1]);
        // The output rule goes by position, so a tagged slot elsewhere that happened to match it
        // would be treated as the converter output on a click.
        Assert.Empty(SceneObject.FindWithTag(UIItemSlot.SlotTag).Where(o => DragAndDropHandler.IsConverterOutput(o.GetComponent<UIItemSlot>()!) && o != h.toolbar[1]!.SceneObject));
    }

    /// <summary>Every slot a window shows, with the window it is in.</summary>
    public static TheoryData<string> Windows => new() { "Inventory", "Chest", "Furnace", "Crafting Table" };

    [Theory]
    [MemberData(nameof(Windows))]
    public void Each_slot_of_an_open_window_and_of_the_hotbar_is_the_widget_the_pointer_finds_at_its_centre(string window)
    {
        using var w = new ItemWindows(r => SceneObject.FindIncludingInactive(window));
        var shown = w.Toolbar.slots.Where(s => s.SceneObject.ActiveInHierarchy).ToList();
        // More slots than the hotbar alone proves that the window opened. Without this the loop
        // could pass on the hotbar slots only.
        Assert.True(shown.Count > InventoryWindows.HotbarSlots);
        foreach (var slot in shown)
        {
            w.Input.MousePosition = w.At(slot);
            // The hit test must return the same widget, which also fails if another slot or a
            // graphic covers this one's centre.
            Assert.Same(slot, w.Handler.CheckForSlot());
        }
    }

    /// <summary>
    /// The sizes have different aspect ratios, so pointer coordinates have to go through the canvas
    /// scaling correctly for the clicks to hit.
    /// </summary>
    [Theory]
    [InlineData(853, 480)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    public void Clicks_land_on_the_slot_under_the_pointer_at_any_render_size(int width, int height)
    {
        using var w = new ItemWindows(width: width, height: height);
        w.Carry(44, 6, 2);
        w.Click(InventoryWindows.ConverterInput);
        Assert.Equal((6, 2), w.Held(InventoryWindows.ConverterInput));
        // Two of item 6 in the input offer ten of item 31, five for each. One click on the output
        // takes a single batch, so slot 8 ends with 5 and not 10.
        Assert.Equal((31, 10), w.Held(InventoryWindows.ConverterOutput));
        w.Click(InventoryWindows.ConverterOutput);
        w.Click(8);
        Assert.Equal((31, 5), w.Held(8));
    }

    [Fact]
    public void The_palette_has_one_empty_slot_per_block_type_except_air_in_its_scrolling_grid()
    {
        using var w = new ItemWindows();
        var palette = SceneObject.Find(InventoryWindows.PaletteName)!.GetComponentInChildren<CreativeInventory>()!;
        int blocks = w.World.blocktypes.Length;
        // Entry 0 of the block types is air and gets no widget, hence one slot fewer than there
        // are types.
        Assert.Equal(blocks - 1, CreativeInventory.slots.Count);
        Assert.All(CreativeInventory.slots, s =>
        {
            Assert.False(s.HasItem);
            Assert.True(s.itemSlot!.isCreative);
            Assert.Same(palette.Transform, s.Transform.Parent);
        });
        var view = SceneObject.Find(InventoryWindows.PaletteName)!.GetComponent<ScrollRect>()!;
        Assert.True(view.MaxOffset > 0);

        // A palette slot takes a stack like any other.
        w.Carry(0, 5, 3);
        var last = CreativeInventory.slots[^1];
        // The last slot starts below the visible part of the grid. The view is scrolled to its end
        // and a frame is run so that the widget is in place before the click works out where it
        // is.
        view.NormalizedPosition = 1f;
        w.Frame();
        w.Click(last);
        Assert.Equal((5, 3), ItemWindows.Held(last));
    }

    [Theory]
    [InlineData(45, 44)]
    [InlineData(1, 0)]
    public void The_palette_makes_a_slot_for_every_entry_after_air(int entries, int widgets)
    {
        using var w = new ItemWindows();
        // The list is static and already holds the widgets of the palette built with the windows,
        // so it is emptied for the count to cover just the new palette.
        CreativeInventory.slots.Clear();
        // The world is given a list of exact length before the new palette starts, since the
        // palette reads it on the next frame. A list with air alone gives 1 - 1 = 0 widgets and
        // must not fail.
        w.World.blocktypes = [.. Enumerable.Range(0, entries).Select(i => new BlockType { blockName = $"B{i}" })];
        var template = InventoryWindows.Slot(w.Rig.Canvas.Transform, "Template", Vec2.zero);
        template.SceneObject.SetActive(false);
        var palette = new SceneObject("Palette", w.Rig.Canvas.Transform).AddComponent<CreativeInventory>();
        palette.slotPrefab = template.SceneObject;
        w.Frame();
        Assert.Equal(widgets, CreativeInventory.slots.Count);
        Assert.Equal(widgets, palette.Transform.ChildCount);
        Assert.All(CreativeInventory.slots, s => Assert.False(s.HasItem));
    }

    [Fact]
    public void Furnace_records_read_empty_and_are_made_only_when_touched()
    {
        using var w = new ItemWindows();
        var records = w.Handler.items;
        Assert.Equal(2_000_000, records.Length);
        // Only the record in use has been made by the running frames.
        Assert.Equal(1, records.MadeCount);
        // Reading a record is enough to make it, even when it is only asked whether it is empty.
        // Record 1,999,999 and record 7 join the one in use, which gives the 3 expected below, and
        // repeated reads of record 7 return the same object and add nothing.
        Assert.True(records[1_999_999].IsEmpty);
        records[7].amount[0] = 4;
        Assert.Same(records[7], records[7]);
        Assert.Equal(4, records[7].amount[0]);
        Assert.Equal(3, records.MadeCount);
        Assert.Throws<IndexOutOfRangeException>(() => records[2_000_000]);
        Assert.Throws<IndexOutOfRangeException>(() => records[-1]);
    }

    [Fact]
    public void The_cursor_shows_only_while_a_window_is_open_and_never_catches_the_pointer()
    {
        using var w = new ItemWindows(_ => null);
        Assert.False(w.Rig.Cursor.ActiveSelf);
        w.Open(w.Rig.Inventory);
        Assert.True(w.Rig.Cursor.ActiveSelf);
        // The cursor is drawn where the pointer is, so a graphic in it that accepted raycasts
        // would be found in place of the slot beneath.
        Assert.All(w.Rig.Cursor.GetComponentsInChildren<Graphic>(), g => Assert.False(g.RaycastTarget));
    }

    [Fact]
    public void Hovering_a_slot_shows_the_item_name_and_id_and_the_slot_number()
    {
        using var w = new ItemWindows();
        w.Put(3, 33, 1);
        w.Input.MousePosition = w.At(w.Widget(3));
        w.Frame();
        var tooltip = SceneObject.Find("Tooltip")!.GetComponent<SlotTooltip>()!;
        Assert.Equal("Iron Axe (id 33), slot 3", tooltip.Shown);
        Assert.True(tooltip.label!.Enabled);

        w.Input.MousePosition = w.At(w.Widget(4));
        w.Frame();
        Assert.Equal("slot 4", tooltip.Shown);

        // This point is over no slot. Shown must become null and the background must be switched
        // off, or the last text would stay on screen.
        w.Input.MousePosition = new Vec2(2, 2);
        w.Frame();
        Assert.Null(tooltip.Shown);
        Assert.False(tooltip.background!.Enabled);
    }
}
