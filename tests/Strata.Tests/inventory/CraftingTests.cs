/*
 * Checks crafting and smelting as they happen frame by frame in an open window. Inputs are put
 * into the slots while no window is open, because Open runs one frame itself and that frame
 * already crafts or smelts once. Further frames repeat the work as long as the inputs last.
 * Products are then looked for in the inventory slots, and a tool's durability in
 * Toolbar.itemsID_array at the same index.
 */
using Strata.Inventory;
using Strata.Scenes;

namespace Strata.Tests.Inventory;

/// <summary>The crafting table and the furnace run while their window is open; products go into the inventory.</summary>
public class CraftingTests
{
    const int A = InventoryWindows.CraftingA, B = InventoryWindows.CraftingB;
    const int Fuel = InventoryWindows.FurnaceFuel, Ore = InventoryWindows.FurnaceOre;
    const int Gold = 26;

    /// <summary>
    /// Starts with no window open, so the inputs stay untouched until the test opens the crafting
    /// table. The caller disposes the result.
    /// </summary>
    static ItemWindows Crafting(int idA, int amountA, int idB, int amountB)
    {
        var w = new ItemWindows(_ => null);
        w.Put(A, idA, amountA);
        w.Put(B, idB, amountB);
        return w;
    }

    /// <summary>
    /// Columns are input A and its amount, input B and its amount, the product, and the durability
    /// of a new tool, where 0 means the product has no wear to record.
    /// </summary>
    public static TheoryData<int, int, int, int, int, int> Recipes => new()
    {
        { 6, 30, 31, 45, 21, 0 },
        { 15, 30, 14, 45, 21, 0 },
        { 26, 45, 28, 45, 41, 0 },
        { 26, 45, 30, 45, 43, 0 },
        { 26, 45, 26, 45, 42, 0 },
        { 38, 20, 26, 20, 32, 200 },
        { 38, 20, 28, 15, 33, 150 },
        { 38, 20, 30, 30, 34, 300 },
        { 39, 20, 26, 40, 35, 250 },
        { 39, 20, 28, 35, 36, 200 },
        { 39, 20, 30, 45, 37, 300 },
    };

    [Theory]
    [MemberData(nameof(Recipes))]
    public void Each_recipe_makes_one_product_in_the_first_empty_slot_and_uses_exactly_its_amounts(int idA, int amountA, int idB, int amountB, int product, int durability)
    {
        // The surplus of 2 and 1 is less than any recipe needs, so one craft is possible and the
        // remainder shows the exact cost. Put sets the amount directly, which lets 45 + 2 exceed a
        // full stack.
        using var w = Crafting(idA, amountA + 2, idB, amountB + 1);
        // Occupies slot 0 with an unrelated item, so the first empty slot is 1.
        w.Put(0, 9, 1);
        w.Open(w.Rig.CraftingTable);

        Assert.Equal((product, 1), w.Held(1));
        Assert.Equal((idA, 2), w.Held(A));
        Assert.Equal((idB, 1), w.Held(B));
        Assert.Equal(durability, Toolbar.itemsID_array[1].durability);
        if (durability > 0)
        {
            Assert.Equal((1, 1f), (Toolbar.itemsID_array[1].pos, Toolbar.itemsID_array[1].grayscale));
            Assert.Equal(w.Widget(1).Transform.LocalPosition, Toolbar.itemsID_array[1].vector3_position);
        }
    }

    /// <summary>Whether these crafting inputs make anything in the first open frame.</summary>
    static bool Makes(int idA, int amountA, int idB, int amountB)
    {
        // Slot 0 starts empty, so a product of the first frame would land there.
        using var w = Crafting(idA, amountA, idB, amountB);
        w.Open(w.Rig.CraftingTable);
        return w.Held(0) != null;
    }

    [Theory]
    [MemberData(nameof(Recipes))]
    public void The_same_stacks_in_swapped_slots_or_one_item_short_make_nothing(int idA, int amountA, int idB, int amountB, int product, int durability)
    {
        _ = (product, durability);
        Assert.True(Makes(idA, amountA, idB, amountB));
        Assert.False(Makes(idA, amountA - 1, idB, amountB));
        Assert.False(Makes(idA, amountA, idB, amountB - 1));
        // 45 covers the largest amount in the table, so a failure here comes from the order and
        // not from a shortage. Gold with gold is skipped because swapping it changes nothing.
        if (idA != idB) Assert.False(Makes(idB, 45, idA, 45));
    }

    [Fact]
    public void Inputs_that_still_satisfy_the_recipe_craft_again_in_the_next_frame()
    {
        // Twice the 20 + 20 the recipe needs: one craft in the frame Open runs, the second in the
        // next, and both inputs end empty. Each tool gets its own record with its own id.
        using var w = Crafting(38, 40, Gold, 40);
        w.Open(w.Rig.CraftingTable);
        Assert.Equal((32, 1), w.Held(0));
        Assert.Null(w.Held(1));
        w.Frame();
        Assert.Equal((32, 1), w.Held(1));
        Assert.Null(w.Held(A));
        Assert.Null(w.Held(B));
        Assert.Equal((200, 200), (Toolbar.itemsID_array[0].durability, Toolbar.itemsID_array[1].durability));
        Assert.NotEqual(Toolbar.itemsID_array[0].id, Toolbar.itemsID_array[1].id);
    }

    [Fact]
    public void One_more_log_turns_an_unmet_chest_recipe_into_a_chest_at_once()
    {
        // 29 logs are one short of the 30 the recipe asks for; the single log in slot 1 is carried
        // over by mouse to complete it.
        using var w = Crafting(6, 29, 31, 45);
        w.Put(1, 6, 1);
        w.Open(w.Rig.CraftingTable);
        Assert.Null(w.Held(0));

        w.Click(1);
        w.Click(A);
        w.Frame();
        Assert.Equal((21, 1), w.Held(0));
        Assert.Null(w.Held(A));
        Assert.Null(w.Held(B));
    }

    [Fact]
    public void A_full_inventory_loses_the_product_while_the_inputs_are_used()
    {
        using var w = Crafting(Gold, 45, Gold, 45);
        // 45 slots of 9 × 45 leave neither an empty slot nor a stack the product could join.
        w.FillInventory();
        w.Open(w.Rig.CraftingTable);
        Assert.Null(w.Held(A));
        Assert.Null(w.Held(B));
        Assert.All(Enumerable.Range(0, Toolbar.InventorySlotCount), i => Assert.Equal((9, 45), w.Held(i)));
    }

    [Fact]
    public void Nothing_is_crafted_while_the_crafting_window_is_closed()
    {
        using var w = Crafting(Gold, 45, Gold, 45);
        w.Open(w.Rig.Inventory);
        w.Frames(3);
        Assert.Equal((Gold, 45), w.Held(A));
        Assert.Null(w.Held(0));
    }

    public static TheoryData<int, int, int, int> SmeltingPairs()
    {
        // Three fuels times three ores give nine cases; the yield depends on the fuel, the product
        // on the ore.
        var data = new TheoryData<int, int, int, int>();
        foreach (var (fuel, yield) in new[] { (23, 2), (6, 1), (15, 1) })
            foreach (var (ore, product) in new[] { (25, 26), (27, 28), (29, 30) })
                data.Add(fuel, yield, ore, product);
        return data;
    }

    [Theory]
    [MemberData(nameof(SmeltingPairs))]
    public void Every_fuel_with_every_ore_smelts_one_unit_a_frame(int fuel, int yield, int ore, int product)
    {
        using var w = new ItemWindows(_ => null);
        w.Put(Fuel, fuel, 3);
        w.Put(Ore, ore, 5);
        w.Open(w.Rig.Furnace);
        Assert.Equal((product, yield), w.Held(0));
        // Open smelted the first unit, so these make four frames against three units of fuel. The
        // last one has nothing to burn, which leaves 5 − 3 = 2 ore.
        w.Frames(3);
        Assert.Equal((product, 3 * yield), w.Held(0));
        Assert.Null(w.Held(Fuel));
        Assert.Equal((ore, 2), w.Held(Ore));
    }

    /// <summary>
    /// Fuel 23 yields 2: 43 + 2 = 45 just fills the stack in slot 0, while 44 + 2 would exceed it,
    /// so the product starts a new stack in slot 1.
    /// </summary>
    [Theory]
    [InlineData(43, 0, 45)]
    [InlineData(44, 1, 2)]
    public void A_smelted_product_joins_a_stack_only_while_it_holds_at_most_43(int held, int slot, int amount)
    {
        using var w = new ItemWindows(_ => null);
        w.Put(0, Gold, held);
        w.Put(Fuel, 23, 1);
        w.Put(Ore, 25, 1);
        w.Open(w.Rig.Furnace);
        Assert.Equal((Gold, amount), w.Held(slot));
    }

    [Fact]
    public void A_full_inventory_loses_the_smelted_product_while_fuel_and_ore_are_used()
    {
        using var w = new ItemWindows(_ => null);
        // The item matches the product, but at 44 no stack has room for 2 more, and no slot is
        // empty.
        w.FillInventory(Gold, 44);
        w.Put(Fuel, 23, 2);
        w.Put(Ore, 25, 9);
        w.Open(w.Rig.Furnace);
        w.Frame();
        Assert.Null(w.Held(Fuel));
        Assert.Equal((25, 7), w.Held(Ore));
        Assert.All(Enumerable.Range(0, Toolbar.InventorySlotCount), i => Assert.Equal((Gold, 44), w.Held(i)));
    }

    [Fact]
    public void InsertFromID_fills_the_furnace_slots_from_a_record_and_leaves_empty_entries_empty()
    {
        using var w = new ItemWindows(_ => null);
        // Entry 0 of a record belongs to the fuel slot and entry 1 to the ore slot; entry 1 is
        // left as it was.
        var record = w.Handler.items[5];
        record.id[0] = 6;
        record.amount[0] = 12;
        w.Handler.InsertFromID(5);
        Assert.Equal((6, 12), w.Held(Fuel));
        Assert.Null(w.Held(Ore));
    }
}
