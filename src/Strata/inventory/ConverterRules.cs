using Strata.WorldModel;

namespace Strata.Inventory;

/// <summary>The two-slot converter's rules: what an input offers, what one portion costs and where it may go.</summary>
public static class ConverterRules
{
    /// <summary>What the output offers for an input stack: as many portions of the input's conversion as the stack pays for.</summary>
    public static ItemStack? Offer(ItemStack? input)
    {
        if (input == null || ItemTable.Of(input.id).ConvertsTo is not { } c || input.amount < c.Cost) return null;
        return new ItemStack(c.Product, input.amount / c.Cost * c.Amount, 0);
    }

    /// <summary>One portion of an output id and what it costs the input.</summary>
    public static (int Amount, int Cost)? Portion(int outputId) =>
        ItemTable.ConversionInto(outputId) is { Conversion: var c } ? (c.Amount, c.Cost) : null;

    /// <summary>The cursor takes a portion when empty, or holding the same item with room for the whole portion.</summary>
    public static bool CursorTakes(ItemStack? carried, int outputId, int portion) =>
        carried == null || (carried.id == outputId && carried.amount + portion <= Toolbar.MaxStack);

    /// <summary>What the input holds after paying for one portion; 0 empties it (the last item, or no more than the cost, goes whole).</summary>
    public static int InputAfter(int held, int cost) => held <= 1 || held <= cost ? 0 : held - cost;
}
