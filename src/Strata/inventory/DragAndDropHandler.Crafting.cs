namespace Strata.Inventory;

// The crafting table and the furnace: products go straight into the inventory.
public sealed partial class DragAndDropHandler
{
    /// <summary>Runs one recipe if the inputs satisfy one; a full inventory loses the product but the inputs are still used.</summary>
    public bool Craft()
    {
        var a = crafting_table[0]?.itemSlot;
        var b = crafting_table[1]?.itemSlot;
        if (a == null || b == null || CraftingRules.FindRecipe(a.stack, b.stack) is not { } recipe) return false;

        if (toolbar_from_Toolbar is { } bar && bar.FirstEmptySlot() is var j and >= 0)
        {
            bar.slots[j].itemSlot!.InsertStack(new ItemStack(recipe.Product, 1, 0));
            if (Toolbar.IsTool(recipe.Product)) bar.AssignToolRecord(j, recipe.Durability);
        }
        Consume(a, recipe.AmountA);
        Consume(b, recipe.AmountB);
        EmptyIfUsedUp(a);
        EmptyIfUsedUp(b);
        return true;
    }

    /// <summary>Smelts one unit while the furnace holds a fuel and an ore; a full inventory loses the product.</summary>
    public bool Smelt()
    {
        var fuel = furnace_list[0]?.itemSlot;
        var ore = furnace_list[1]?.itemSlot;
        if (fuel == null || ore == null || CraftingRules.SmeltProduct(fuel.stack, ore.stack) is not { } product) return false;

        var bar = toolbar_from_Toolbar;
        if (bar != null)
        {
            for (int j = 0; j < Toolbar.InventorySlotCount && j < bar.slots.Length; j++)
            {
                if (bar.slots[j].itemSlot is not { } slot || CraftingRules.AddSmelted(slot.stack, product) is not { } after) continue;
                slot.InsertStack(after);
                break;
            }
        }
        Consume(fuel, 1);
        Consume(ore, 1);
        EmptyIfUsedUp(fuel);
        EmptyIfUsedUp(ore);
        SyncFurnaceRecord();
        return true;
    }

    static void Consume(ItemSlot slot, int amount)
    {
        slot.stack!.amount -= amount;
        slot.UISlot?.UpdateSlot();
    }

    static void EmptyIfUsedUp(ItemSlot slot)
    {
        if (slot.stack is { amount: <= 0 })
        {
            slot.EmptySlot();
            slot.UISlot?.Clear();
        }
    }

    /// <summary>Fills the two furnace slots from furnace record <paramref name="id"/>.</summary>
    public void InsertFromID(int id)
    {
        var record = items[id];
        if (furnace_list[0]?.itemSlot is not { } fuel || furnace_list[1]?.itemSlot is not { } ore) return;
        fuel.InsertStack(new ItemStack(record.id[0], record.amount[0], 0));
        ore.InsertStack(new ItemStack(record.id[1], record.amount[1], 0));
        if (fuel.stack is { } f && (f.id == 0 || f.amount == 0)) { fuel.EmptySlot(); fuel.UISlot?.Clear(); }
        if (ore.stack is { } s && (s.id == 0 || s.amount == 0)) { ore.EmptySlot(); ore.UISlot?.Clear(); }
    }

    /// <summary>
    /// The furnace record in use says what the fuel and ore slots hold, so breaking a furnace
    /// pays out exactly what is in it.
    /// </summary>
    public void SyncFurnaceRecord()
    {
        var record = CurrentFurnaceRecord;
        for (int i = 0; i < 2; i++)
        {
            var stack = furnace_list[i]?.itemSlot?.stack;
            record.id[i] = stack?.id ?? 0;
            record.amount[i] = stack?.amount ?? 0;
            furnaceSeen[i] = (record.id[i], record.amount[i]);
        }
    }

    /// <summary>The record as this handler last wrote it, entries 0 and 1.</summary>
    readonly (byte Id, int Amount)[] furnaceSeen = new (byte, int)[2];

    /// <summary>
    /// A record changed from outside (a broken furnace paid it out) changes the slots to match,
    /// so what was paid out is not also still in the furnace.
    /// </summary>
    void FollowFurnaceRecord()
    {
        var record = CurrentFurnaceRecord;
        for (int i = 0; i < 2; i++)
        {
            if (furnaceSeen[i] == (record.id[i], record.amount[i])) continue;
            furnaceSeen[i] = (record.id[i], record.amount[i]);
            if (furnace_list[i]?.itemSlot is not { } slot) continue;
            if (record.id[i] == 0 || record.amount[i] <= 0) slot.EmptySlot();
            else slot.InsertStack(new ItemStack(record.id[i], record.amount[i], 0));
        }
    }
}
