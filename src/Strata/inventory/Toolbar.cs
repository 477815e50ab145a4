using Strata.Chunks;
using Strata.Persistence;
using Strata.Platform;
using Strata.Players;
using Strata.WorldModel;

namespace Strata.Inventory;

/// <summary>
/// The player's item slots: the hot-bar and inventory at 0 … 44, the other windows after them,
/// with the selected hot-bar slot, the tool records, the break pick-up and the "/give" command.
/// </summary>
public sealed partial class Toolbar : Component
{
    /// <summary>The hot-bar and inventory, the slots saved and searched for free space.</summary>
    public const int InventorySlotCount = 45;
    /// <summary>Slots with a tool record and a recorded position.</summary>
    public const int RecordedSlotCount = 47;
    /// <summary>Whatever lands here is gone in the next frame a window is open.</summary>
    public const int DiscardSlot = 66;
    /// <summary>The most items one stack holds in the inventory.</summary>
    public const int MaxStack = 45;
    public const string ScrollbarName = "Scrollbar";

    /// <summary>Every slot widget of the player's windows in their fixed order (scene).</summary>
    public UIItemSlot[] slots = [];
    /// <summary>The frame over the selected hot-bar slot (scene).</summary>
    public Transform? highlight;
    /// <summary>Not used by the toolbar itself (scene).</summary>
    public Player? player;
    /// <summary>Index into <see cref="slots"/> of the selected hot-bar slot.</summary>
    public int slotIndex;
    public World? world;
    public List<float> touchPositions = new();
    public Scrollbar? scrollBar;
    /// <summary>Where "/give" is typed (scene).</summary>
    public InputField? _inputField;
    /// <summary>Under the field: what the last "/give" did, or why it did nothing (scene).</summary>
    public Text? giveReply;

    /// <summary>The tool record of slot i is entry i, i = 0 … 46.</summary>
    public static ItemsID[] itemsID_array = DefaultRecords();
    /// <summary>Serial number of the last record given out; counts from 0 with each program run.</summary>
    public static int item_id;

    public static bool IsTool(int id) => ItemTable.IsTool(id);

    static ItemsID[] DefaultRecords()
    {
        var records = new ItemsID[RecordedSlotCount];
        for (int i = 0; i < records.Length; i++) records[i] = ItemsID.Default();
        return records;
    }

    /// <summary>The widget of the selected hot-bar slot, or none while the index is outside the slots.</summary>
    public UIItemSlot? SelectedSlot => slotIndex >= 0 && slotIndex < slots.Length ? slots[slotIndex] : null;

    /// <summary>The logical slot shown by widget <paramref name="index"/>.</summary>
    public ItemSlot? SlotAt(int index) => index >= 0 && index < slots.Length ? slots[index].itemSlot : null;

    /// <summary>The first of slots 0 … 44 that is empty, where crafted, smelted and paid-out stacks go; −1 when all are taken.</summary>
    public int FirstEmptySlot()
    {
        for (int i = 0; i < InventorySlotCount && i < slots.Length; i++)
            if (slots[i].itemSlot is { HasItem: false }) return i;
        return -1;
    }

    protected internal override void Start()
    {
        world ??= World.InScene();
        scrollBar = SceneObject.Find(ScrollbarName)?.GetComponent<Scrollbar>();
        scrollBar?.OnValueChanged.AddListener(Scroll_Toolbar);
        LoadToolRecords();
        for (int j = 0; j < slots.Length; j++)
        {
            var slot = new ItemSlot(slots[j], new ItemStack((byte)(j + 1), 0, 0));
            slots[j].Clear();
            slot.EmptySlot();
        }
        if (scrollBar != null) Scroll_Toolbar(scrollBar.Value);
    }

    /// <summary>Reads the durability file into the records, or writes the default file when there is none.</summary>
    void LoadToolRecords()
    {
        if (DurabilityFile.Exists())
        {
            var read = DurabilityFile.Read();
            for (int i = 0; i < read.Count && i < itemsID_array.Length; i++) itemsID_array[i] = ItemsID.From(read[i]);
            return;
        }
        try { DurabilityFile.WriteDefault(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warn($"could not write {DurabilityFile.Path}: {e.Message}"); }
        for (int i = 0; i < itemsID_array.Length; i++) itemsID_array[i] = ItemsID.Default();
    }

    /// <summary>
    /// Fills slots from the saved inventory, in order (a later line for a slot wins): each
    /// slot gets a new stack of the line's id and the low 8 bits of its amount. Lines for slots
    /// outside 0 … 44 are skipped. The in-game menu calls this at its start step, after ours.
    /// </summary>
    public void FillSlots(IEnumerable<InventoryLine> lines)
    {
        foreach (var line in lines)
        {
            if (line.index < 0 || line.index >= InventorySlotCount || line.index >= slots.Length) continue;
            slots[line.index].itemSlot?.InsertStack(new ItemStack(line.StackId, line.StackAmount, 0));
        }
    }

    /// <summary>The filled slots among 0 … 44 as inventory-file lines, in slot order.</summary>
    public List<InventoryLine> InventoryLines()
    {
        var lines = new List<InventoryLine>();
        for (int i = 0; i < InventorySlotCount && i < slots.Length; i++)
            if (slots[i].itemSlot?.stack is { } s) lines.Add(new InventoryLine(i, s.id, s.amount));
        return lines;
    }

    /// <summary>Fresh default tool records and the serial counter at 0, as at program start.</summary>
    public static void ResetStatics()
    {
        itemsID_array = DefaultRecords();
        item_id = 0;
    }

    /// <summary>The tool records as the durability file holds them, entries 0 … 46.</summary>
    public static IEnumerable<ToolRecord> ToolRecords() => itemsID_array.Select(r => r.ToRecord());

    /// <summary>Gives tool record <paramref name="index"/> a new serial number, its slot's position and the durability.</summary>
    public void AssignToolRecord(int index, int durability)
    {
        if (index < 0 || index >= itemsID_array.Length || index >= slots.Length) return;
        item_id++;
        itemsID_array[index] = new ItemsID(item_id, index, slots[index].Transform.LocalPosition, durability, 1f);
    }

    public void Scroll_Toolbar(float value)
    {
        if (scrollBar == null || slots.Length == 0) return;
        int n = scrollBar.NumberOfSteps;
        int i = scrollBar.Value == 1f ? (int)MathF.Floor(n * value) - 1 : (int)MathF.Floor(n * value);
        i = Math.Clamp(i, 0, slots.Length - 1);
        slotIndex = i;
        if (highlight != null && slots[i].slotIcon is { } icon) highlight.Position = icon.Transform.Position;
    }

    /// <summary>Puts one item of the block just broken (the id its edit replaced) into the first slot 0 … 44 that takes it.</summary>
    public void getFreeSlot(byte id)
    {
        for (int i = 0; i < InventorySlotCount && i < slots.Length; i++)
        {
            var widget = slots[i];
            var slot = widget.itemSlot;
            bool fits = slot?.stack is not { } s || (s.id == id && s.amount <= MaxStack - 1 && (!IsTool(id) || s.amount <= 1));
            if (!fits) continue;
            int amount = slot?.Give(1, 1) ?? 1;
            new ItemSlot(widget, new ItemStack(id, amount, 0)) { isCreative = true };
            return;
        }
    }
}
