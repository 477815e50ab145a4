namespace Strata.Inventory;

// One click of the cursor slot on a slot widget: merge, exchange, pick up, put down, the
// converter and the records that follow the stacks.
public sealed partial class DragAndDropHandler
{
    /// <summary>
    /// Where the tool in the cursor was picked up: its record stays at that entry until the tool
    /// is put down again; −1 when the cursor holds no tool with a recorded entry.
    /// </summary>
    int cursorToolFrom = -1;
    /// <summary>The record of a tool in the cursor that came from a slot without an entry (chest, palette, windows).</summary>
    Toolbar.ItemsID? carriedRecord;
    /// <summary>Records of tools lying in slots without an entry, so a tool kept in a chest keeps its wear.</summary>
    readonly Dictionary<UIItemSlot, Toolbar.ItemsID> keptRecords = new();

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
        int d = RecordedIndex(clicked, Toolbar.RecordedSlotCount - 1);
        if (cursorId != clickedId)
        {
            ExchangeRecords(clicked, d, Toolbar.IsTool(cursorId), Toolbar.IsTool(clickedId));
            var fromCursor = cursor.TakeAll();
            var fromSlot = slot.TakeAll();
            slot.InsertStack(fromCursor);
            cursor.InsertStack(fromSlot);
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

    /// <summary>
    /// The records of an exchange: the cursor's tool (if any) leaves its record where it goes,
    /// the clicked tool (if any) brings its record into the cursor. Only tools move records.
    /// </summary>
    void ExchangeRecords(UIItemSlot clicked, int d, bool cursorTool, bool clickedTool)
    {
        var records = Toolbar.itemsID_array;
        int from = cursorToolFrom;
        // Where the clicked tool's record will be: at an entry, or held apart.
        int clickedAt = d;
        Toolbar.ItemsID? clickedRecord = null;
        if (d < 0 && clickedTool) keptRecords.Remove(clicked, out clickedRecord);
        if (cursorTool)
        {
            if (d >= 0 && from >= 0)
            {
                ExchangeToolRecords(from, d);
                clickedAt = from;
            }
            else if (d >= 0 && carriedRecord != null)
            {
                clickedRecord = clickedTool ? Copy(records[d]) : null;
                clickedAt = -1;
                CopyWear(carriedRecord, records[d]);
            }
            else if (d < 0)
            {
                var laid = from >= 0 ? Copy(records[from]) : carriedRecord;
                if (laid != null) keptRecords[clicked] = laid;
            }
        }
        if (!clickedTool) ClearCursorRecord();
        else if (clickedAt >= 0) HoldRecord(clickedAt, null);
        else HoldRecord(-1, clickedRecord);
    }

    void PickUp(UIItemSlot clicked, ItemSlot slot)
    {
        if (!WindowCondition && !IsActive(furnace)) return;
        if (Toolbar.IsTool(slot.stack!.id))
        {
            int r = RecordedIndex(clicked, Toolbar.RecordedSlotCount - 1);
            Toolbar.ItemsID? kept = null;
            if (r < 0) keptRecords.Remove(clicked, out kept);
            HoldRecord(r, kept);
        }
        else ClearCursorRecord();
        cursorItemSlot!.InsertStack(slot.TakeAll());
    }

    void PutDown(UIItemSlot clicked, ItemSlot slot)
    {
        var cursor = cursorItemSlot!;
        if (Toolbar.IsTool(cursor.stack!.id)) LayRecord(clicked, RecordedIndex(clicked, Toolbar.RecordedSlotCount - 1));
        ClearCursorRecord();
        if (IsFurnaceFuel(clicked) || IsFurnaceOre(clicked)) isItems = true;
        slot.InsertStack(cursor.TakeAll());
    }

    /// <summary>Leaves the cursor tool's record with the widget it is put into: entry <paramref name="d"/>, or kept beside the widget.</summary>
    void LayRecord(UIItemSlot widget, int d)
    {
        var records = Toolbar.itemsID_array;
        if (d >= 0)
        {
            if (cursorToolFrom >= 0) ExchangeToolRecords(cursorToolFrom, d);
            else if (carriedRecord != null) CopyWear(carriedRecord, records[d]);
            return;
        }
        var laid = cursorToolFrom >= 0 ? Copy(records[cursorToolFrom]) : carriedRecord;
        if (laid != null) keptRecords[widget] = laid;
        else keptRecords.Remove(widget);
    }

    void HoldRecord(int entry, Toolbar.ItemsID? detached)
    {
        cursorToolFrom = entry;
        carriedRecord = entry >= 0 ? null : detached;
        tempItem = entry >= 0 ? Toolbar.itemsID_array[entry] : detached;
    }

    void ClearCursorRecord() => HoldRecord(-1, null);

    static Toolbar.ItemsID Copy(Toolbar.ItemsID r) => new(r.id, r.pos, r.vector3_position, r.durability, r.grayscale);

    /// <summary>The fields that travel with a tool; the entry keeps its own slot index.</summary>
    static void CopyWear(Toolbar.ItemsID from, Toolbar.ItemsID to)
    {
        to.id = from.id;
        to.vector3_position = from.vector3_position;
        to.durability = from.durability;
        to.grayscale = from.grayscale;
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
