using Strata.WorldModel;

namespace Strata.Inventory;

// The two-slot converter: a stack in the input offers its conversion in the output, which is
// taken in portions, each portion charged to the input.
public sealed partial class DragAndDropHandler
{
    /// <summary>What the output offers for an input stack: as many portions of the input's conversion as the stack pays for.</summary>
    public static ItemStack? ConversionOffer(ItemStack? input)
    {
        if (input == null || ItemTable.Of(input.id).ConvertsTo is not { } c || input.amount < c.Cost) return null;
        return new ItemStack(c.Product, input.amount / c.Cost * c.Amount, 0);
    }

    /// <summary>One portion of an output id and what it costs the input.</summary>
    public static (int Amount, int Cost)? Portion(int outputId) =>
        ItemTable.ConversionInto(outputId) is { Conversion: var c } ? (c.Amount, c.Cost) : null;

    /// <summary>
    /// A click on the output takes one portion into the cursor (or onto the same item in the
    /// cursor while it stays within a stack) and charges the input. The output only gives: a
    /// stack cannot be put into it or merged with it.
    /// </summary>
    void TakeConverterPortion(UIItemSlot output)
    {
        var offer = output.itemSlot?.stack;
        var input = toolbar[0]?.itemSlot;
        if (offer == null || input?.stack is not { } held || Portion(offer.id) is not { } portion) return;
        var cursor = cursorItemSlot!;
        if (cursor.stack is { } carried && (carried.id != offer.id || carried.amount + portion.Amount > Toolbar.MaxStack)) return;

        if (held.amount <= 1 || held.amount <= portion.Cost) input.EmptySlot();
        else
        {
            held.amount -= portion.Cost;
            input.UISlot?.UpdateSlot();
        }
        cursor.InsertStack(new ItemStack(offer.id, (cursor.stack?.amount ?? 0) + portion.Amount, 0));
        RefreshConverterOffer();
    }

    /// <summary>The output shows what the input offers now; it holds nothing of its own.</summary>
    void RefreshConverterOffer()
    {
        if (toolbar[1]?.itemSlot is not { } output) return;
        var offer = ConversionOffer(toolbar[0]?.itemSlot?.stack);
        if (offer == null || offer.amount <= 0) output.EmptySlot();
        else output.InsertStack(offer);
    }
}
