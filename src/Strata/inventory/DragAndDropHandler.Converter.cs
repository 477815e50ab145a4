namespace Strata.Inventory;

// The two-slot converter: a stack in the input offers its conversion in the output, which is
// taken in portions, each portion charged to the input.
public sealed partial class DragAndDropHandler
{
    /// <summary>
    /// A click on the output takes one portion into the cursor (or onto the same item in the
    /// cursor while it stays within a stack) and charges the input. The output only gives: a
    /// stack cannot be put into it or merged with it.
    /// </summary>
    void TakeConverterPortion(UIItemSlot output)
    {
        var offer = output.itemSlot?.stack;
        var input = toolbar[0]?.itemSlot;
        if (offer == null || input?.stack is not { } held || ConverterRules.Portion(offer.id) is not { } portion) return;
        var cursor = cursorItemSlot!;
        if (!ConverterRules.CursorTakes(cursor.stack, offer.id, portion.Amount)) return;

        int left = ConverterRules.InputAfter(held.amount, portion.Cost);
        if (left == 0) input.EmptySlot();
        else
        {
            held.amount = left;
            input.UISlot?.UpdateSlot();
        }
        cursor.InsertStack(new ItemStack(offer.id, (cursor.stack?.amount ?? 0) + portion.Amount, 0));
        RefreshConverterOffer();
    }

    /// <summary>The output shows what the input offers now; it holds nothing of its own.</summary>
    void RefreshConverterOffer()
    {
        if (toolbar[1]?.itemSlot is not { } output) return;
        var offer = ConverterRules.Offer(toolbar[0]?.itemSlot?.stack);
        if (offer == null || offer.amount <= 0) output.EmptySlot();
        else output.InsertStack(offer);
    }
}
