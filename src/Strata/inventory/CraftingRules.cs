using Strata.WorldModel;

namespace Strata.Inventory;

/// <summary>The crafting table's and the furnace's rules over the stacks in their slots.</summary>
public static class CraftingRules
{
    /// <summary>The first recipe the two stacks satisfy, A and B in that order; none when a slot is empty.</summary>
    public static Recipe? FindRecipe(ItemStack? a, ItemStack? b)
    {
        if (a == null || b == null) return null;
        foreach (var r in CraftingRecipes.All)
            if (a.id == r.IdA && a.amount >= r.AmountA && b.id == r.IdB && b.amount >= r.AmountB) return r;
        return null;
    }

    /// <summary>What one smelt of a fuel and an ore gives: the ore's product, as many as the fuel yields; none unless both fit.</summary>
    public static ItemStack? SmeltProduct(ItemStack? fuel, ItemStack? ore)
    {
        if (fuel is not { amount: >= 1 } || ore is not { amount: >= 1 }) return null;
        if (ItemTable.Of(fuel.id).FuelYield is not { } yield || ItemTable.Of(ore.id).SmeltsInto is not { } product) return null;
        return new ItemStack(product, yield, 0);
    }

    /// <summary>
    /// A smelted product goes to the first slot that is empty or holds the product at most two short
    /// of a full stack; this is what that slot holds afterwards, or none when the slot does not take it.
    /// </summary>
    public static ItemStack? AddSmelted(ItemStack? there, ItemStack product)
    {
        if (there == null) return new ItemStack(product.id, product.amount, 0);
        if (there.id == product.id && there.amount <= Toolbar.MaxStack - 2) return new ItemStack(product.id, there.amount + product.amount, 0);
        return null;
    }
}
