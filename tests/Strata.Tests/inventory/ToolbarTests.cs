/*
 * Exercises the toolbar through the ways a slot changes: the "/give" command, the pickup of a
 * broken block, the hotbar scrollbar and the loading of saved files. Commands reach it either as
 * keys typed into the input field or directly through RunCommand, and the slots are then read back
 * with Held. Tool wear lives beside the slots in the static Toolbar.itemsID_array, so several
 * tests check both. Tests that need a toolbar to start again add a second one to the running scene
 * and step a frame.
 */
using Strata.Chunks;
using Strata.Inventory;
using Strata.Persistence;
using Strata.Platform;
using Strata.Scenes;

namespace Strata.Tests.Inventory;

public class ToolbarTests
{
    const byte Sand = 5;

    /// <summary>Types a command into the "/give" field and presses Return.</summary>
    static void Type(ItemWindows w, string command)
    {
        // Focus, text and Return each get a frame of their own, so the field has the focus before
        // characters arrive and the whole text before Return. The key is released at the end so
        // that a later press counts as a new one.
        var field = w.Toolbar._inputField!;
        field.Focus();
        w.Frame();
        foreach (char c in command) w.Input.AddTypedCharacter(c);
        w.Frame();
        w.Input.SetKey(Key.Enter, true);
        w.Frame();
        w.Input.SetKey(Key.Enter, false);
        w.Frame();
    }

    [Fact]
    public void Give_of_a_tool_fills_the_slot_and_renews_its_record_with_the_next_serial_number()
    {
        using var w = new ItemWindows();
        Type(w, "/give 3 33 1");

        Assert.Equal((33, 1), w.Held(3));
        var record = Toolbar.itemsID_array[3];
        // The record holds serial 1, slot 3, full durability and an unworn shade. Its position
        // must equal the widget's local position, which links the record to its slot.
        Assert.Equal((1, 3, 1500, 1f), (record.id, record.pos, record.durability, record.grayscale));
        Assert.Equal(w.Widget(3).Transform.LocalPosition, record.vector3_position);
        Assert.Equal("/give 3 33 1", w.Toolbar._inputField!.Text);

        // The serial goes up by one with each tool given, whatever the slot, and the durability
        // depends on the item: 1500 for 33, 3000 for 37.
        w.Toolbar.RunCommand("/give 4 37 1");
        Assert.Equal((2, 3000), (Toolbar.itemsID_array[4].id, Toolbar.itemsID_array[4].durability));
    }

    [Fact]
    public void Return_away_from_the_field_does_not_run_its_command_again()
    {
        using var w = new ItemWindows();
        Type(w, "/give 3 5 20");
        // The command's text is still in the field, so running it again would set the amount back
        // to 20. The lone item put here makes that visible.
        w.Put(3, 5, 1);
        EventSystem.Current.SetSelected(null);
        w.Frame();
        w.Input.SetKey(Key.Enter, true);
        w.Frame();
        Assert.Equal((5, 1), w.Held(3));
    }

    /// <summary>
    /// A slot of -1 means that no slot may change. Amounts run to 255 here, past the 45 at which
    /// pickups stop, and an amount of 0 still leaves a stack of (0, 0) rather than an empty slot.
    /// Two spaces in a row produce an empty word that is read as the slot number, so the command is
    /// refused, while words after the amount are ignored.
    /// </summary>
    [Theory]
    [InlineData("/give 3 5 200", 3, 5, 200, false)]
    [InlineData("/give 50 26 7", 50, 26, 7, false)]
    [InlineData("/give 0 0 0", 0, 0, 0, false)]
    [InlineData("give 3 33 1", -1, 0, 0, true)]
    [InlineData("/Give 3 33 1", -1, 0, 0, true)]
    [InlineData("/give 3", -1, 0, 0, false)]
    [InlineData("/give 3 33", -1, 0, 0, false)]
    [InlineData("/give  3 33 1", -1, 0, 0, false)]
    [InlineData("/give 3 256 1", -1, 0, 0, false)]
    [InlineData("/give 3 5 256", -1, 0, 0, false)]
    [InlineData("/give 3 -5 1", -1, 0, 0, false)]
    [InlineData("/give 79 5 1", -1, 0, 0, false)]
    [InlineData("/give -1 5 1", -1, 0, 0, false)]
    [InlineData("/give 99999999999 5 1", -1, 0, 0, false)]
    [InlineData("/give x 5 1", -1, 0, 0, false)]
    [InlineData("/give 3 5 1 extra", 3, 5, 1, false)]
    public void Give_words_and_bounds(string command, int slot, int id, int amount, bool renewsRecord)
    {
        using var w = new ItemWindows();
        w.Toolbar.RunCommand(command);

        for (int i = 0; i < w.Toolbar.slots.Length; i++)
            Assert.Equal(i == slot ? (id, amount) : null, w.Held(i));
        // Record 3 is checked apart from the slots because the two can differ: a tool command
        // whose first word is not exactly "/give" leaves the slots empty yet sets this record to
        // 1500.
        Assert.Equal(renewsRecord ? 1500 : 0, Toolbar.itemsID_array[3].durability);
    }

    /// <summary>
    /// The reply names the first thing that stopped the command. A word that is not a number gets
    /// the same reply as one out of range, so "x" and 79 both answer with the slot range.
    /// </summary>
    [Theory]
    [InlineData("/give 3 5 20", "slot 3: 20 of Sand (id 5)")]
    [InlineData("/give 3", "type /give slot id amount")]
    [InlineData("/give 79 5 1", "slot 0 ... 78")]
    [InlineData("/give -1 5 1", "slot 0 ... 78")]
    [InlineData("/give x 5 1", "slot 0 ... 78")]
    [InlineData("/give  3 5 1", "slot 0 ... 78")]
    [InlineData("/give 3 999 1", "no item 999")]
    [InlineData("/give 3 -5 1", "no item -5")]
    [InlineData("/give 3 5 256", "amount 0 ... 255")]
    [InlineData("/give 3 5 many", "amount 0 ... 255")]
    [InlineData("give 3 33 1", "the command is /give")]
    public void Each_give_says_what_it_did_or_why_not_under_the_field(string command, string reply)
    {
        using var w = new ItemWindows();
        var field = w.Toolbar._inputField!;
        field.Text = command;
        field.Focus();
        w.Input.SetKey(Key.Enter, true);
        w.Frame();
        w.Input.SetKey(Key.Enter, false);
        Assert.Equal(reply, w.Toolbar.giveReply!.Value);
    }

    [Fact]
    public void A_tool_given_beyond_the_recorded_slots_gets_no_record_and_breaks_nothing()
    {
        using var w = new ItemWindows();
        w.Toolbar.RunCommand("/give 60 34 1");
        Assert.Equal((34, 1), w.Held(60));
        // Slot 60 lies past the recorded slots, so no existing record may pick up the tool's 1500
        // uses in its place.
        Assert.All(Toolbar.itemsID_array, r => Assert.Equal(0, r.durability));
    }

    /// <summary>
    /// Each row gives the slots before, the broken block, and the slot and amount expected after.
    /// The search runs in slot order and takes the first slot that fits, so it does not look ahead
    /// for a matching stack: an empty slot 0 wins over 10 Sand in slot 4. A tool joins a stack of
    /// one but not a stack of two.
    /// </summary>
    public static TheoryData<string, (int slot, int id, int amount)[], byte, int, int> Pickups => new()
    {
        { "a full stack is passed over", [(0, Sand, 45)], Sand, 1, 1 },
        { "a stack of 44 grows to 45", [(0, Sand, 44)], Sand, 0, 45 },
        { "an empty slot before a matching stack wins", [(4, Sand, 10)], Sand, 0, 1 },
        { "a matching stack before an empty slot wins", [(0, 2, 1), (1, Sand, 10)], Sand, 1, 11 },
        { "a tool stacks only onto a single tool", [(0, 33, 2), (1, 33, 1)], 33, 1, 2 },
        { "the last inventory slot is used", Fill(44, (44, Sand, 3)), Sand, 44, 4 },
    };

    /// <summary>
    /// Puts full stacks of item 9 into slots 0 to count - 1, then adds the extra stacks. Fill(44,
    /// ...) therefore leaves slot 44 as the sole candidate.
    /// </summary>
    static (int, int, int)[] Fill(int count, params (int, int, int)[] extra) =>
        [.. Enumerable.Range(0, count).Select(i => (i, 9, 45)), .. extra];

    [Theory]
    [MemberData(nameof(Pickups))]
    public void A_broken_block_goes_to_the_first_slot_that_takes_it(string why, (int slot, int id, int amount)[] before, byte broken, int slot, int amount)
    {
        using var w = new ItemWindows();
        foreach (var (s, id, a) in before) w.Put(s, id, a);
        w.Toolbar.getFreeSlot(broken);
        Assert.True((broken, amount) == w.Held(slot), why);
        Assert.True(w.Widget(slot).itemSlot!.isCreative, why);
    }

    [Fact]
    public void With_every_slot_full_a_broken_block_is_kept_nowhere()
    {
        using var w = new ItemWindows();
        w.FillInventory();
        w.Put(44, Sand, 45);
        w.Toolbar.getFreeSlot(Sand);
        for (int i = 0; i < Toolbar.InventorySlotCount; i++) Assert.Equal(i == 44 ? (Sand, 45) : (9, 45), w.Held(i));
        // Slot 45 is empty but outside the inventory, so the search must end before it.
        Assert.Null(w.Held(45));
    }

    /// <summary>
    /// With nine steps the slot is value × 8, so 0.375 selects slot 3 and 1 selects slot 8.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 4)]
    [InlineData(1f, 8)]
    [InlineData(0.375f, 3)]
    public void The_scrollbar_selects_a_hotbar_slot_and_moves_the_frame_over_it(float value, int slot)
    {
        using var w = new ItemWindows();
        var bar = SceneObject.Find(Toolbar.ScrollbarName)!.GetComponent<Scrollbar>()!;
        Assert.Equal(InventoryWindows.HotbarSlots, bar.NumberOfSteps);
        // Moving to the far end first means the 0 case has to travel back to slot 0 instead of
        // passing because nothing had moved.
        bar.Value = 1f;
        bar.Value = value;
        Assert.Equal(slot, w.Toolbar.slotIndex);
        // The squared distance must be below 1e-4, which puts the frame within 0.01 of the icon.
        Assert.True((w.Toolbar.highlight!.Position - w.Widget(slot).slotIcon!.Transform.Position).sqrMagnitude < 1e-4f);
    }

    [Fact]
    public void The_start_reads_the_tool_records_up_to_the_first_bad_line_and_writes_defaults_when_there_is_no_file()
    {
        using var w = new ItemWindows();
        var lines = Enumerable.Range(0, 10).Select(i => $"{i + 1}|{i}|(-80.5, 12.0, 0.0)|{100 + i}|0.05").ToList();
        lines.Add("broken line");
        lines.Add("5|5|(0.0, 0.0, 0.0)|999|1");
        File.WriteAllText(DurabilityFile.Path, string.Join("\n", lines) + "\n");
        Toolbar.itemsID_array[11].durability = 77;

        var again = new SceneObject("Second").AddComponent<Toolbar>();
        again.slots = [];
        w.Frame();

        for (int i = 0; i < 10; i++) Assert.Equal(100 + i, Toolbar.itemsID_array[i].durability);
        Assert.Equal(new Vec3(-80.5f, 12, 0), Toolbar.itemsID_array[9].vector3_position);
        Assert.Equal(0, Toolbar.itemsID_array[10].durability);
        Assert.Equal(77, Toolbar.itemsID_array[11].durability);

        File.Delete(DurabilityFile.Path);
        // With the file gone, the next toolbar to start writes a full set of default lines and
        // clears the records in memory, including the 77 above.
        new SceneObject("Third").AddComponent<Toolbar>();
        w.Frame();
        Assert.Equal(DurabilityFile.RecordCount, File.ReadAllLines(DurabilityFile.Path).Length);
        Assert.All(Toolbar.itemsID_array, r => Assert.Equal(0, r.durability));
    }

    [Fact]
    public void Saved_lines_fill_their_slots_with_the_later_line_winning_and_the_amount_cut_to_a_byte()
    {
        using var w = new ItemWindows();
        // Slot 2 is named twice and keeps the later line. The amount 300 keeps its low byte, 300 -
        // 256 = 44, and slots 45 and -1 are dropped. InventoryLines must then return what the
        // slots hold, not what was passed in.
        w.Toolbar.FillSlots([new(2, 5, 10), new(2, 7, 3), new(4, 5, 300), new(45, 5, 1), new(-1, 5, 1)]);
        Assert.Equal((7, 3), w.Held(2));
        Assert.Equal((5, 44), w.Held(4));
        Assert.Null(w.Held(45));
        Assert.Equal([new(2, 7, 3), new(4, 5, 44)], w.Toolbar.InventoryLines());
    }
}
