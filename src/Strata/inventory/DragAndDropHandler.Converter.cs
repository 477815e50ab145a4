namespace Strata.Inventory;

// The two-slot converter: a stack in the input offers its conversion in the output, which is
// taken in portions, each portion charged to the input.
public sealed partial class DragAndDropHandler
{
    /// <summary>What the output offers for an input stack: 15 → 5 × n of 14, 2 → n / 15 of 24, 6 → 5 × n of 31, 31 → n / 15 of 40.</summary>
    public static ItemStack? ConversionOffer(ItemStack? input)
    {
        if (input == null) return null;
        int n = input.amount;
        return input.id switch
        {
            15 => new ItemStack(14, 5 * n, 0),
            2 when n >= 15 => new ItemStack(24, n / 15, 0),
            6 => new ItemStack(31, 5 * n, 0),
            31 when n >= 15 => new ItemStack(40, n / 15, 0),
            _ => null,
        };
    }

    /// <summary>One portion of an output id and what it costs the input: (14, 5) for 1, (24, 1) for 15, (31, 5) for 1, (40, 1) for 15.</summary>
    public static (int Amount, int Cost)? Portion(int outputId) => outputId switch
    {
        14 => (5, 1),
        24 => (1, 15),
        31 => (5, 1),
        40 => (1, 15),
        _ => null,
    };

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
