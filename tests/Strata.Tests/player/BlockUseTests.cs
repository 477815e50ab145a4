/*
 * Runs breaking, placing and using blocks through the real toolbar, item windows and block table.
 * Rigged assembles the player and puts one block straight ahead; Give, In and At then set up and
 * read the inventory and the world. Input goes through the static DestroyBlocksUI.blockUpOrDown:
 * index 0 is held down for a break, while index 1 is a use request that stays raised until a frame
 * acts on it or drops it. The tests treat toolbar slot 0 as the selected one, and its wear is kept
 * in the static Toolbar.itemsID_array.
 */
using Strata.Chunks;
using Strata.Inventory;
using Strata.Platform;
using Strata.Players;
using Strata.Scenes;
using Strata.Scenes.Sound;
using Strata.Tests.Inventory;
using static Strata.Tests.Players.PlayerWorld;

namespace Strata.Tests.Players;

/// <summary>Breaking, placing and using with the real toolbar and windows, on the flat player world.</summary>
public class BlockUseTests
{
    /// <summary>The cell straight ahead of the eye, three cells in front of the body.</summary>
    static readonly Vec3 Ahead = new(1200, Floor + 1, 1203);
    const byte Stone = 2, Dirt = 3, Trunk = 6, Chest = 21, Furnace = 24, CraftingTable = 40;

    /// <summary>The player with markers, tools, the toolbar and the item windows, on the shipped block table, aiming at a block of <paramref name="ahead"/>.</summary>
    static PlayerWorld Rigged(byte ahead = Stone)
    {
        var w = new PlayerWorld();
        // The full block table replaces the world's own before the windows are created and the
        // first frames run, so item ids such as the furnace or chest have their entries.
        w.World.blocktypes = BlockTable.CreateWithoutIcons();
        BlockRig.Attach(w.Player);
        BlockRig.Connect(w.Player, InventoryWindows.Create(w.Player, w.World));
        for (int i = 0; i < 60 && w.World.GetChunkFromVector3(Centre)?.chunkObject == null; i++) w.Frames(1);
        w.PlaceAt(Centre);
        if (ahead != 0) w.Solid((int)Ahead.x, (int)Ahead.y, (int)Ahead.z, ahead);
        // One frame lets the aim ray mark the new block. Passing 0 for the block skips placing one
        // and leaves the view ahead empty.
        w.Frames(1);
        return w;
    }

    static UIItemSlot[] Slots(PlayerWorld w) => w.Player.toolbar!.slots;

    static void Give(PlayerWorld w, int slot, int id, int amount) => ItemWindows.Put(Slots(w)[slot], id, amount);

    static (int id, int amount)? In(PlayerWorld w, int slot) => ItemWindows.Held(Slots(w)[slot]);

    /// <summary>
    /// Throws when the world has no voxel at the cell, so a wrong position fails the test instead
    /// of reading as air.
    /// </summary>
    static byte At(PlayerWorld w, Vec3 cell) => w.World.worldData.GetVoxel(cell)!.Value.id;

    /// <summary>Holds the break button until the block ahead is gone (or the frame limit).</summary>
    static int BreakAhead(PlayerWorld w, int maxFrames = 200)
    {
        // Frames are counted one at a time so that callers can turn the count into a break time.
        // The button is let go before the check, so no further block is started afterwards.
        DestroyBlocksUI.blockUpOrDown[0] = true;
        int frames = 0;
        while (At(w, Ahead) != 0 && frames < maxFrames) { w.Frames(1); frames++; }
        DestroyBlocksUI.blockUpOrDown[0] = false;
        Assert.True(At(w, Ahead) == 0, $"the block ahead did not break in {maxFrames} frames");
        return frames;
    }

    [Theory]
    [InlineData(37, Dirt, 8f, 1)]
    [InlineData(-1, Stone, 3f, 1)]
    [InlineData(36, Stone, 0.5f, 1)]
    [InlineData(32, Trunk, 0.5f, 3)]
    [InlineData(33, Trunk, 1f, 1)]
    public void A_break_takes_the_table_time_for_the_held_item_divided_by_the_green_amulet(int held, byte target, float seconds, int amulet)
    {
        using var w = Rigged(target);
        if (held >= 0) Give(w, 0, held, 1);
        // A durability of 50 keeps the tool from wearing out during the break. It is set for the
        // empty hand too, where there is no tool to wear.
        Toolbar.itemsID_array[0].durability = 50;
        if (amulet == 3) Give(w, 1, Player.GreenAmulet, 1);
        w.Frames(1);
        // The slowest row needs 8 s, which is 400 frames of 0.02 s, so the default limit of 200
        // would stop it halfway.
        int frames = BreakAhead(w, 500);
        Assert.Equal(seconds / amulet, w.Player.timeToBreakTheBlock, 4);
        // The break comes on the first frame at or past the break time, with up to two frames of
        // slack. With tool 32 and the amulet that time is 0.5 / 3, about 0.167 s, and the swing
        // runs at 3 / 0.5 = 6 times its normal speed.
        Assert.InRange(frames * Step, seconds / amulet, seconds / amulet + 2 * Step);
        // The swing runs once per break time.
        Assert.Equal(amulet / seconds, w.Player.anim[0]["pickaxe_animation"].Speed, 3);
    }

    [Theory]
    [InlineData(0, true, -1)]
    [InlineData(2, false, 1)]
    public void A_break_wears_the_held_tool_and_the_use_that_finds_0_empties_its_slot(int durability, bool wornOut, int after)
    {
        using var w = Rigged();
        Give(w, 0, 33, 1);
        Toolbar.itemsID_array[0].durability = durability;
        // Started at 1 so that the 0.05 expected below must have been written by the break.
        Toolbar.itemsID_array[0].grayscale = 1f;
        w.Frames(1);
        BreakAhead(w);
        // A durability of 2 goes down to 1 and the tool stays. One of 0 goes to −1, and the tool
        // leaves its slot on that same break.
        Assert.Equal((after, 0.05f), (Toolbar.itemsID_array[0].durability, Toolbar.itemsID_array[0].grayscale));
        // The broken block is kept either way: in the slot the worn-out tool left, or after the tool.
        Assert.Equal(wornOut ? [(Stone, 1), null] : new (int, int)?[] { (33, 1), (Stone, 1) }, new[] { In(w, 0), In(w, 1) });
    }

    [Fact]
    public void A_broken_furnace_gives_back_its_stacks_before_itself()
    {
        using var w = Rigged(Furnace);
        Give(w, 0, 36, 1);
        Toolbar.itemsID_array[0].durability = 50;
        var record = w.Player.drag!.items[0];
        (record.id[0], record.amount[0]) = (28, 3);
        BreakAhead(w);
        // The stored stack takes slot 1 and the furnace slot 2, so the contents are handed over
        // first. The record must be emptied as well, or the items would exist twice.
        Assert.Equal([(36, 1), (28, 3), (Furnace, 1)], new[] { In(w, 0), In(w, 1), In(w, 2) });
        Assert.Equal((0, 0), (record.id[0], record.amount[0]));
    }

    [Fact]
    public void A_broken_chest_block_leaves_the_chest_store_as_it_is_and_goes_into_the_inventory()
    {
        using var w = Rigged(Chest);
        ItemWindows.Put(w.Player.drag!.chests[0].chest[4], 28, 6);
        BreakAhead(w);
        // The chest store belongs to the player's windows and not to the block, so the stack in
        // cell 4 is still there after the block has been picked up.
        Assert.Equal([new Strata.Persistence.ChestLine(4, 28, 6)], w.Player.drag.ChestLines());
        Assert.Equal((Chest, 1), In(w, 0));
    }

    [Fact]
    public void With_every_slot_taken_the_furnace_keeps_its_stacks_the_drop_is_lost_and_the_block_still_goes()
    {
        using var w = Rigged(Furnace);
        Give(w, 0, 36, 1);
        Toolbar.itemsID_array[0].durability = 50;
        // Slot 0 holds the tool and slots 1 to 44 hold dirt, so neither the furnace nor item 26
        // finds an empty slot or a stack of its own kind.
        for (int i = 1; i < 45; i++) Give(w, i, Dirt, 45);
        var record = w.Player.drag!.items[0];
        (record.id[1], record.amount[1]) = (26, 4);
        BreakAhead(w);
        // A stack that cannot be moved stays in the record. The furnace block has no such place to
        // wait: BreakAhead has already checked that its cell is empty, and the next line that it
        // reached no slot.
        Assert.Equal((26, 4), (record.id[1], record.amount[1]));
        Assert.DoesNotContain(Enumerable.Range(0, 45), i => In(w, i) is (Furnace or 26, _));
    }

    [Fact]
    public void Every_break_draws_one_roll_and_a_winning_roll_on_block_14_drops_item_39_first()
    {
        // A seed whose first roll of 0 … 4 is the winning 2 for block 14, and one whose first is not.
        int winning = Enumerable.Range(0, 100).First(s => new GameRandom(s).Range(0, 5) == 2);
        // Both seeds are searched for among 0 to 99 instead of being written down, so the test
        // does not depend on particular numbers of the generator.
        int losing = Enumerable.Range(0, 100).First(s => new GameRandom(s).Range(0, 5) != 2);
        foreach (var (seed, drops) in new[] { (winning, true), (losing, false) })
        {
            using var w = Rigged(14);
            // Seeded after the set-up, so that draws made while the world was built cannot shift
            // the first roll.
            GameRandom.Shared.InitState(seed);
            BreakAhead(w);
            // A second generator with the same seed replays the expected draws: the roll from 0 to
            // 4, then for a win the amount from 1 to 5, since the upper bound of Range is
            // exclusive.
            var expected = new GameRandom(seed);
            expected.Range(0, 5);
            if (drops)
            {
                int amount = expected.Range(1, 6);
                Assert.Equal([(39, amount), (14, 1)], new[] { In(w, 0), In(w, 1) });
            }
            else Assert.Equal([(14, 1), null], new[] { In(w, 0), In(w, 1) });
            // Nothing else drew from the generator: its next number is the one after the draws above.
            Assert.Equal(expected.NextUInt(), GameRandom.Shared.NextUInt());
        }
    }

    [Theory]
    [InlineData(5, 4)]
    [InlineData(1, 0)]
    public void Placing_puts_one_of_the_selected_stack_in_the_free_cell_before_the_aimed_block(int held, int left)
    {
        using var w = Rigged();
        Give(w, 0, Stone, held);
        DestroyBlocksUI.blockUpOrDown[1] = true;
        w.Frames(1);
        Assert.Equal(Stone, At(w, Ahead - new Vec3(0, 0, 1)));
        // A stack of 5 shows 4 afterwards; a stack of 1 leaves an empty slot, not a stack of 0.
        Assert.Equal(left == 0 ? null : (Stone, left), In(w, 0));
        Assert.False(DestroyBlocksUI.blockUpOrDown[1]);
    }

    [Fact]
    public void An_item_with_no_block_table_entry_is_never_written_into_the_world()
    {
        using var w = Rigged();
        // The table's length is the first id past its end, so the lookup for this item has no
        // entry. The stack must stay at 3, and the request is cleared so that it does not come
        // back on later frames.
        int unknown = w.World.blocktypes.Length;
        Give(w, 0, unknown, 3);
        DestroyBlocksUI.blockUpOrDown[1] = true;
        w.Frames(1);
        Assert.Equal(0, At(w, Ahead - new Vec3(0, 0, 1)));
        Assert.Equal((unknown, 3), In(w, 0));
        Assert.False(DestroyBlocksUI.blockUpOrDown[1]);
    }

    [Theory]
    [InlineData(Chest, "chest")]
    [InlineData(Furnace, "furnace")]
    [InlineData(CraftingTable, "crafting table")]
    [InlineData(Stone, null)]
    public void Using_a_block_with_an_empty_hand_opens_its_window(byte block, string? window)
    {
        using var w = Rigged(block);
        var windows = new Dictionary<string, SceneObject>
        {
            ["chest"] = w.Player.chests[0]!, ["furnace"] = w.Player.furnace!, ["crafting table"] = w.Player.drag!.crafting_table_Gameobject!,
        };
        DestroyBlocksUI.blockUpOrDown[1] = true;
        w.Frames(1);
        Assert.Equal(window != null, w.World.inUI);
        // Each window is compared by name, so a second window opening beside the right one also
        // fails. For stone the name is null and none may be open.
        foreach (var (name, o) in windows) Assert.Equal(name == window, o.ActiveSelf);
        Assert.False(DestroyBlocksUI.blockUpOrDown[1]);
        Assert.Equal(block, At(w, Ahead));
    }

    [Theory]
    [InlineData(Chest, "chest")]
    [InlineData(Furnace, "place")]
    [InlineData(CraftingTable, "place")]
    [InlineData(Stone, null)]
    public void Opening_a_window_plays_the_chest_sound_for_a_chest_and_the_placing_sound_otherwise(byte block, string? sound)
    {
        using var w = Rigged(block);
        var sounds = new Dictionary<string, AudioClip> { ["chest"] = GameSounds.Chest, ["place"] = GameSounds.Place };
        var played = new List<AudioClip>();
        // The first drain takes out what the set-up frames queued, and clearing the list leaves
        // just the sounds of the use itself.
        w.Player.audioSource!.DrainOneShots(played);
        played.Clear();
        DestroyBlocksUI.blockUpOrDown[1] = true;
        w.Frames(1);
        w.Player.audioSource.DrainOneShots(played);
        Assert.Equal(sound == null ? [] : [sounds[sound]], played);
    }

    [Theory]
    [InlineData(35, 1)]
    [InlineData(33, 1)]
    [InlineData(41, 1)]
    [InlineData(28, 12)]
    public void A_waiting_request_that_meets_a_never_placeable_item_is_dropped_and_places_nothing(int item, int amount)
    {
        using var w = Rigged();
        // Raised with an empty hand while aiming at the sky, as the button allows.
        w.Player.pitch = -90;
        w.Frames(1);
        DestroyBlocksUI.blockUpOrDown[1] = true;
        w.Frames(2);
        // The request must still be waiting here; otherwise the drop checked below would prove
        // nothing.
        Assert.True(DestroyBlocksUI.blockUpOrDown[1]);

        Give(w, 0, item, amount);
        w.Player.pitch = 0;
        // The first frame back at level pitch can still work with the markers of the upward look,
        // so a second one is run to meet the block.
        w.Frames(2);
        Assert.Equal(0, At(w, Ahead - new Vec3(0, 0, 1)));
        Assert.Equal((item, amount), In(w, 0));
        Assert.False(DestroyBlocksUI.blockUpOrDown[1]);
        Assert.False(w.World.inUI);
    }

    [Fact]
    public void A_request_made_while_aiming_at_nothing_waits_for_the_next_block_aimed_at()
    {
        using var w = Rigged();
        Give(w, 0, Dirt, 2);
        w.Player.pitch = -90;
        w.Frames(1);
        DestroyBlocksUI.blockUpOrDown[1] = true;
        w.Frames(5);
        Assert.True(DestroyBlocksUI.blockUpOrDown[1]);
        w.Player.pitch = 0;
        // Two frames again: one to mark the block, one to carry out the request that was raised
        // five frames earlier.
        w.Frames(2);
        Assert.Equal(Dirt, At(w, Ahead - new Vec3(0, 0, 1)));
        Assert.False(DestroyBlocksUI.blockUpOrDown[1]);
    }

    [Theory]
    [InlineData(32, 3, true, false)]
    [InlineData(33, 2, true, false)]
    [InlineData(34, 4, true, false)]
    [InlineData(35, 1, false, true)]
    [InlineData(36, 0, false, true)]
    [InlineData(37, 5, false, true)]
    [InlineData(2, -1, false, false)]
    [InlineData(-1, -1, false, false)]
    public void The_selected_tool_shows_its_own_model_and_nothing_else_shows_one(int held, int model, bool axe, bool pickaxe)
    {
        using var w = Rigged();
        if (held >= 0) Give(w, 0, held, 1);
        w.Frames(1);
        // Collects the index of every active model among the six, so a model left on from another
        // tool shows up as an extra entry. The model numbers do not follow the item ids: 35 uses
        // model 1 and 36 uses model 0.
        var shown = Enumerable.Range(0, 6).Where(i => w.Player.tools[i].ActiveSelf).ToArray();
        Assert.Equal(model < 0 ? [] : [model], shown);
        Assert.Equal((axe, pickaxe), (w.Player.isAxe, w.Player.isPickaxe));
    }

    [Theory]
    [InlineData("41 43", 3, 3, true)]
    [InlineData("2 43", 1, 3, false)]
    [InlineData("42", 1, 1, true)]
    [InlineData("2", 1, 1, false)]
    [InlineData("_ _ 43", 1, 3, true)]
    [InlineData("43 41", 1, 3, true)]
    [InlineData("", 3, 3, true)]
    public void The_first_amulet_in_slot_order_takes_effect_and_items_before_it_turn_the_effects_off(string slots, int green, int blue, bool yellow)
    {
        using var w = Rigged();
        var p = w.Player;
        // Start from every effect on, fly controls shown.
        string[] items = slots.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        for (int i = 0; i < items.Length; i++)
            if (items[i] != "_") Give(w, i, int.Parse(items[i]), 1);
        (p.green_amulet, p.blue_amulet, p.yellow_amulet) = (3, 3, true);
        p.showFlyMenuGameObject!.SetActive(true);
        w.Frames(1);
        // The value 3 means on and 1 means off. The rows fit a walk over the filled slots that
        // checks 41, then 43, then 42: a miss turns that effect off, a match turns it on and ends
        // the walk. For "2 43", item 2 turns off all three, then 43 brings blue back, giving (1,
        // 3, false). Empty slots are passed over, so an empty toolbar changes nothing.
        Assert.Equal((green, blue, yellow), (p.green_amulet, p.blue_amulet, p.yellow_amulet));
        Assert.Equal(yellow, p.showFlyMenuGameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(36, false)]
    [InlineData(42, false)]
    [InlineData(2, true)]
    [InlineData(-1, true)]
    public void The_use_button_raises_a_request_only_for_an_empty_hand_or_a_placeable_item(int held, bool raised)
    {
        using var w = Rigged();
        if (held >= 0) Give(w, 0, held, 1);
        // Looking at the sky leaves a raised request with no block to act on, so the flag shows
        // what the button itself decided.
        w.Player.pitch = -90;
        w.Frames(1);
        var use = w.Control(DestroyBlocksUI.DownClickName);
        w.Events.Click(use, 0);
        Assert.Equal(raised, DestroyBlocksUI.blockUpOrDown[1]);
    }
}
