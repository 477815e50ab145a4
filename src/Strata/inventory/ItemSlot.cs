namespace Strata.Inventory;

/// <summary>The logical holder of at most one stack, shown by one widget.</summary>
public sealed class ItemSlot
{
    public ItemStack? stack;
    UIItemSlot? uiItemSlot;
    /// <summary>Set by the creative palette and the break pick-up; nothing reads it.</summary>
    public bool isCreative;

    public ItemSlot(UIItemSlot widget) : this(widget, null) { }

    public ItemSlot(UIItemSlot widget, ItemStack? stack)
    {
        this.stack = stack;
        uiItemSlot = widget;
        widget.Link(this);
    }

    public bool HasItem => stack != null;

    /// <summary>The widget showing this slot, if any.</summary>
    public UIItemSlot? UISlot => uiItemSlot;

    public void LinkUISlot(UIItemSlot widget) => uiItemSlot = widget;

    public void unLinkUISlot() => uiItemSlot = null;

    public void EmptySlot()
    {
        stack = null;
        uiItemSlot?.UpdateSlot();
    }

    /// <summary>Takes up to <paramref name="amount"/> items and answers how many were taken. The slot must hold a stack.</summary>
    public int Take(int amount, int index = 0)
    {
        int held = stack!.amount;
        if (held <= amount)
        {
            EmptySlot();
            return held;
        }
        stack.amount = held - amount;
        uiItemSlot?.UpdateSlot();
        return amount;
    }

    /// <summary>
    /// Adds to the held stack and answers the new amount; an empty or unlinked slot is left as it
    /// is and answers 1, which is what a break pick-up into an empty slot needs.
    /// </summary>
    public int Give(int id, int amount)
    {
        if (stack == null) return 1;
        stack.amount += amount;
        if (uiItemSlot == null) return 1;
        uiItemSlot.UpdateSlot();
        return stack.amount;
    }

    /// <summary>A copy of the held stack; the slot is emptied.</summary>
    public ItemStack TakeAll()
    {
        var copy = new ItemStack(stack!.id, stack.amount, 0);
        EmptySlot();
        return copy;
    }

    public void InsertStack(ItemStack stack)
    {
        this.stack = stack;
        uiItemSlot?.UpdateSlot();
    }
}
