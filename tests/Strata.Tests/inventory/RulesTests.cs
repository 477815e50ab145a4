/*
 * Calls CraftingRules and ConverterRules directly with stacks built from plain numbers, so amounts
 * can be tried that clicks would not produce. Missing stacks go in as a negative id, and a result
 * of no stack is shown as "none". The window tests cover how slots and the cursor apply the same
 * rules.
 */
using Strata.Inventory;

namespace Strata.Tests.Inventory;

/// <summary>The crafting, smelting and converter rules over plain stacks, without any window.</summary>
public class RulesTests
{
    /// <summary>
    /// A negative id stands for an empty slot and becomes null; an amount of 0 with a real id still
    /// makes a stack.
    /// </summary>
    static ItemStack? Stack(int id, int amount) => id < 0 ? null : new ItemStack((byte)id, amount, 0);

    static string Show(ItemStack? s) => s == null ? "none" : $"{s.id} × {s.amount}";

    /// <summary>
    /// The amounts are minimums, so 64 and 64 still match a recipe for 45 and 45. The order counts:
    /// 31 before 6 finds nothing. A product of −1 means no recipe.
    /// </summary>
    [Theory]
    [InlineData(6, 30, 31, 45, 21)]
    [InlineData(6, 29, 31, 45, -1)]
    [InlineData(6, 30, 31, 44, -1)]
    [InlineData(31, 45, 6, 30, -1)]
    [InlineData(26, 45, 26, 45, 42)]
    [InlineData(26, 64, 28, 64, 41)]
    [InlineData(39, 20, 30, 45, 37)]
    [InlineData(-1, 0, 31, 45, -1)]
    [InlineData(6, 30, -1, 0, -1)]
    public void A_recipe_needs_its_amounts_in_its_own_slot_order(int idA, int amountA, int idB, int amountB, int product)
    {
        var recipe = CraftingRules.FindRecipe(Stack(idA, amountA), Stack(idB, amountB));
        Assert.Equal(product, recipe is { } r ? r.Product : -1);
    }

    /// <summary>
    /// An amount of 0 counts as having no fuel or no ore, just as a missing stack does. Only the
    /// fuel decides the amount made: 23 gives 2, five of fuel 6 still give 1.
    /// </summary>
    [Theory]
    [InlineData(23, 1, 25, 1, "26 × 2")]
    [InlineData(6, 5, 27, 3, "28 × 1")]
    [InlineData(15, 1, 29, 1, "30 × 1")]
    [InlineData(22, 1, 25, 1, "none")]
    [InlineData(23, 1, 26, 1, "none")]
    [InlineData(23, 0, 25, 1, "none")]
    [InlineData(23, 1, 25, 0, "none")]
    [InlineData(-1, 0, 25, 1, "none")]
    public void A_smelt_needs_a_fuel_and_an_ore_and_gives_the_fuels_yield(int fuel, int fuelAmount, int ore, int oreAmount, string product)
    {
        Assert.Equal(product, Show(CraftingRules.SmeltProduct(Stack(fuel, fuelAmount), Stack(ore, oreAmount))));
    }

    /// <summary>
    /// With a product of 2, a held 43 becomes 45 and a held 44 is refused. A refusal, for room or
    /// for a different item, comes back as null.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, "26 × 2")]
    [InlineData(26, 43, "26 × 45")]
    [InlineData(26, 44, "none")]
    [InlineData(28, 1, "none")]
    public void A_smelted_product_joins_an_empty_slot_or_its_own_stack_two_short_of_full(int id, int amount, string after)
    {
        Assert.Equal(after, Show(CraftingRules.AddSmelted(Stack(id, amount), new ItemStack(26, 2, 0))));
    }

    /// <summary>
    /// Whole portions only: 44 of item 2 at 15 a portion pay for two, and the remaining 14 add
    /// nothing. Items 15 and 6 give 5 for each one put in.
    /// </summary>
    [Theory]
    [InlineData(15, 1, "14 × 5")]
    [InlineData(15, 9, "14 × 45")]
    [InlineData(6, 3, "31 × 15")]
    [InlineData(2, 14, "none")]
    [InlineData(2, 15, "24 × 1")]
    [InlineData(2, 44, "24 × 2")]
    [InlineData(31, 30, "40 × 2")]
    [InlineData(3, 10, "none")]
    [InlineData(-1, 0, "none")]
    public void The_converter_offers_every_portion_the_input_pays_for(int id, int amount, string offer)
    {
        Assert.Equal(offer, Show(ConverterRules.Offer(Stack(id, amount))));
    }

    [Theory]
    [InlineData(14, 5, 1)]
    [InlineData(24, 1, 15)]
    [InlineData(31, 5, 1)]
    [InlineData(40, 1, 15)]
    [InlineData(21, 0, 0)]
    public void A_portion_of_each_product_costs_its_input(int output, int amount, int cost)
    {
        // The lookup goes by the product, not by the input; an item the converter doesn't make has
        // no portion and gives null.
        Assert.Equal(amount == 0 ? null : (amount, cost), ConverterRules.Portion(output));
    }

    /// <summary>
    /// What remains is held minus cost, for example 16 − 15 = 1. Each row holds at least the cost.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0)]
    [InlineData(5, 1, 4)]
    [InlineData(15, 15, 0)]
    [InlineData(16, 15, 1)]
    [InlineData(40, 15, 25)]
    public void Paying_for_a_portion_empties_the_input_at_its_last_item_or_its_last_portion(int held, int cost, int left)
    {
        Assert.Equal(left, ConverterRules.InputAfter(held, cost));
    }

    /// <summary>
    /// The portion is 5 of item 14: 40 + 5 = 45 fits and 41 + 5 = 46 does not. A different item is
    /// refused whatever its amount.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, true)]
    [InlineData(14, 40, true)]
    [InlineData(14, 41, false)]
    [InlineData(31, 5, false)]
    public void The_cursor_takes_a_portion_onto_nothing_or_onto_the_same_item_within_a_stack(int carried, int amount, bool takes)
    {
        Assert.Equal(takes, ConverterRules.CursorTakes(Stack(carried, amount), 14, 5));
    }
}
