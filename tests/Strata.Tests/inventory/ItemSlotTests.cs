/*
 * Checks the pairing of an ItemSlot, which holds the stack, with the UIItemSlot widget that shows
 * it. Each change to the slot is expected to redraw the widget's icon and amount text at once,
 * without a frame in between. The stacks are set directly through InsertStack, so no click rules
 * take part.
 */
using Strata.Inventory;
using Strata.Platform;
using Strata.Scenes;

namespace Strata.Tests.Inventory;

public class ItemSlotTests
{
    /// <summary>A slot holding (5, held) shown by a widget of the real window layout.</summary>
    static (ItemWindows w, UIItemSlot widget, ItemSlot slot) Holding(int held)
    {
        var w = new ItemWindows();
        var widget = w.Widget(12);
        ItemWindows.Put(widget, 5, held);
        return (w, widget, widget.itemSlot!);
    }

    /// <summary>
    /// The amount taken is capped by what is held: 3 held and 5 asked gives 3. A null in the last
    /// column means the slot ends without a stack.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, null)]
    [InlineData(3, 5, 3, null)]
    [InlineData(5, 5, 5, null)]
    [InlineData(10, 4, 4, 6)]
    public void Take_answers_what_it_took_and_empties_the_slot_when_nothing_is_left(int held, int asked, int taken, int? left)
    {
        var (w, widget, slot) = Holding(held);
        using var _ = w;
        Assert.Equal(taken, slot.Take(asked, 99));
        Assert.Equal(left, slot.stack?.amount);
        Assert.Equal(left?.ToString() ?? "", widget.slotAmount!.Value);
        Assert.Equal(left != null, widget.slotIcon!.Enabled);
    }

    [Fact]
    public void Give_adds_to_a_stack_and_answers_one_for_an_empty_slot_that_stays_empty()
    {
        var (w, widget, slot) = Holding(44);
        using var _ = w;
        // The answer is the new total, 44 + 1. An empty slot answers 1 as well yet stores nothing,
        // so the result alone doesn't tell whether the item was kept.
        Assert.Equal(45, slot.Give(1, 1));
        Assert.Equal("45", widget.slotAmount!.Value);

        var empty = w.Widget(13).itemSlot!;
        Assert.Equal(1, empty.Give(1, 1));
        Assert.False(empty.HasItem);
        Assert.False(w.Widget(13).slotIcon!.Enabled);
    }

    [Fact]
    public void TakeAll_hands_over_a_copy_and_leaves_the_slot_and_widget_empty()
    {
        using var w = new ItemWindows();
        var widget = w.Widget(3);
        var original = new ItemStack(7, 12, 99);
        widget.itemSlot!.InsertStack(original);

        var copy = widget.itemSlot.TakeAll();

        Assert.NotSame(original, copy);
        // Id and amount are carried over, but the copy's number_count is 0 where the original had
        // 99.
        Assert.Equal((7, 12, 0L), (copy.id, copy.amount, copy.number_count));
        Assert.False(widget.HasItem);
        Assert.Null(widget.slotIcon!.Sprite);
        Assert.Equal("", widget.slotAmount!.Value);
    }

    [Fact]
    public void A_stack_of_zero_still_shows_its_icon_and_amount_and_an_unknown_id_keeps_the_old_icon()
    {
        using var w = new ItemWindows();
        // The fixture's table has no icons, so it is replaced before the first Put, which draws
        // the icon.
        w.World.blocktypes = BlockTable.Create();
        var widget = w.Widget(0);
        ItemWindows.Put(widget, 6, 0);
        Assert.Same(w.World.blocktypes[6].icon, widget.slotIcon!.Sprite);
        Assert.True(widget.slotIcon.Enabled);
        Assert.Equal("0", widget.slotAmount!.Value);

        // The amount is written as it is, even below zero, while the icon of id 6 stays.
        ItemWindows.Put(widget, 200, -3);
        Assert.Same(w.World.blocktypes[6].icon, widget.slotIcon.Sprite);
        Assert.Equal("-3", widget.slotAmount.Value);
    }

    [Fact]
    public void A_destroyed_widget_leaves_its_slot_without_a_widget_to_redraw()
    {
        using var w = new ItemWindows();
        var widget = w.Widget(20);
        ItemWindows.Put(widget, 5, 9);
        var slot = widget.itemSlot!;
        SceneObject.Destroy(widget.SceneObject);
        // Gives the engine a frame to finish the destruction before the links are checked.
        w.Frame();

        Assert.Null(slot.UISlot);
        Assert.Same(slot, widget.itemSlot);
        // The link is cut from the slot's side only, so emptying the slot no longer reaches the
        // widget and its text stays at 9.
        slot.EmptySlot();
        Assert.Equal("9", widget.slotAmount!.Value);
    }
}
