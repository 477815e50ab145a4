namespace Strata.Inventory;

// One click of the cursor slot on a slot widget: merge, exchange, pick up, put down, the
// converter and the records that follow the stacks.
public sealed partial class DragAndDropHandler
{
    /// <summary>
    /// Where the tool in the cursor was picked up: its record stays at that entry until the tool
    /// is put down again; −1 when the cursor holds no tool with a record.
    /// </summary>
    int cursorToolFrom = -1;

    public void HandleSlotClick(UIItemSlot? clicked)
    {
        if (clicked == null || cursorItemSlot == null || clicked == cursorSlot) return;
        var cursor = cursorItemSlot;
        var slot = clicked.itemSlot;
        if (slot == null) return;
        if (!cursor.HasItem && !slot.HasItem) return;

        if (IsConverterOutput(clicked))
        {
            TakeConverterPortion(clicked);
            return;
        }

        if (cursor.HasItem && slot.HasItem) MergeOrExchange(clicked, slot);
        else if (slot.HasItem) PickUp(clicked, slot);
        else PutDown(clicked, slot);

        if (toolbar[0] is { } input && toolbar[1] is { } output && (clicked == input || clicked == output)) RefreshConverterOffer();
        SyncFurnaceRecord();
    }

    void MergeOrExchange(UIItemSlot clicked, ItemSlot slot)
    {
        var cursor = cursorItemSlot!;
        byte cursorId = cursor.stack!.id, clickedId = slot.stack!.id;
        int d = RecordedIndex(clicked, Toolbar.InventorySlotCount - 1);
        if (cursorId != clickedId)
        {
            // The cursor's tool goes to the clicked slot, the clicked stack comes into the cursor:
            // its record is then the one left at the cursor tool's old entry.
            int from = cursorToolFrom;
            bool exchanged = Toolbar.IsTool(cursorId) && from >= 0 && d >= 0;
            if (exchanged) ExchangeToolRecords(from, d);
            var fromCursor = cursor.TakeAll();
            var fromSlot = slot.TakeAll();
            slot.InsertStack(fromCursor);
            cursor.InsertStack(fromSlot);
            cursorToolFrom = !Toolbar.IsTool(clickedId) ? -1 : exchanged ? from : d;
            tempItem = cursorToolFrom >= 0 ? Toolbar.itemsID_array[cursorToolFrom] : null;
            return;
        }
        if (Toolbar.IsTool(cursorId))
        {
            // Two of the same tool: the stacks stay and the two wear records change places, as
            // if the tools were exchanged.
            if (cursorToolFrom >= 0 && d >= 0) ExchangeToolRecords(cursorToolFrom, d);
            return;
        }
        int c = cursor.stack.amount, h = c + slot.stack.amount;
        if (h <= Toolbar.MaxStack)
        {
            slot.InsertStack(new ItemStack(cursorId, h, 0));
            cursor.EmptySlot();
        }
        else
        {
            slot.InsertStack(new ItemStack(cursorId, Toolbar.MaxStack, 0));
            cursor.InsertStack(new ItemStack(cursorId, h - Toolbar.MaxStack, 0));
        }
    }

    void PickUp(UIItemSlot clicked, ItemSlot slot)
    {
        if (!WindowCondition && !IsActive(furnace)) return;
        byte id = slot.stack!.id;
        if (Toolbar.IsTool(id))
        {
            cursorToolFrom = RecordedIndex(clicked, Toolbar.RecordedSlotCount - 1);
            tempItem = cursorToolFrom >= 0 ? Toolbar.itemsID_array[cursorToolFrom] : null;
        }
        else
        {
            cursorToolFrom = -1;
            tempItem = null;
        }
        cursorItemSlot!.InsertStack(slot.TakeAll());
    }

    void PutDown(UIItemSlot clicked, ItemSlot slot)
    {
        var cursor = cursorItemSlot!;
        if (Toolbar.IsTool(cursor.stack!.id))
        {
            int d = RecordedIndex(clicked, Toolbar.RecordedSlotCount - 1);
            if (cursorToolFrom >= 0 && d >= 0) ExchangeToolRecords(cursorToolFrom, d);
        }
        cursorToolFrom = -1;
        tempItem = null;
        if (IsFurnaceFuel(clicked) || IsFurnaceOre(clicked)) isItems = true;
        slot.InsertStack(cursor.TakeAll());
    }

    /// <summary>
    /// Entries s and d exchange their serial number, position, wear and greyness (each keeps its
    /// slot index), and the two slots' icons their colours.
    /// </summary>
    public void ExchangeToolRecords(int s, int d)
    {
        var records = Toolbar.itemsID_array;
        if (s == d || s < 0 || d < 0 || s >= records.Length || d >= records.Length) return;
        ItemsIDSwap(records[s], records[d]);
        var slots = toolbar_from_Toolbar?.slots;
        if (slots == null || s >= slots.Length || d >= slots.Length) return;
        if (slots[s].slotIcon is { } a && slots[d].slotIcon is { } b) (a.Color, b.Color) = (b.Color, a.Color);
    }

    static void ItemsIDSwap(Toolbar.ItemsID a, Toolbar.ItemsID b)
    {
        (a.vector3_position, b.vector3_position) = (b.vector3_position, a.vector3_position);
        (a.id, b.id) = (b.id, a.id);
        (a.durability, b.durability) = (b.durability, a.durability);
        (a.grayscale, b.grayscale) = (b.grayscale, a.grayscale);
    }
}
