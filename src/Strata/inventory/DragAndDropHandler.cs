using Strata.Chunks;
using Strata.Platform;
using Strata.Players;

namespace Strata.Inventory;

/// <summary>
/// Moves stacks with the cursor slot while a window is open: a click picks a stack up, puts it
/// down, merges or exchanges it; it also works the converter, keeps the tool records with their
/// tools and the furnace record with the furnace slots, empties the discard slot and runs the
/// crafting table and the furnace.
/// </summary>
public sealed partial class DragAndDropHandler : Component
{
    /// <summary>Local positions of the special slots: the windows are laid out by them, and the furnace slots are recognised by them.</summary>
    public static readonly Vec3 ConverterInputPosition = new(-135.9f, 37.5f, 0);
    /// <summary>The output is recognised by its x and y truncated toward zero.</summary>
    public const int ConverterOutputX = -135, ConverterOutputY = 97;
    public static readonly Vec3 FurnaceFuelPosition = new(-12f, 112.5f, 0);
    public static readonly Vec3 FurnaceOrePosition = new(-12f, 157.2f, 0);

    /// <summary>The widget that follows the pointer (scene).</summary>
    public UIItemSlot? cursorSlot;
    public ItemSlot? cursorItemSlot;
    /// <summary>Finds the widgets under the pointer (scene).</summary>
    public GraphicRaycaster? raycaster;
    public PointerEventData? pointerEventData;
    public EventSystem? eventSystem;
    /// <summary>The converter: [0] input, [1] output (scene).</summary>
    public UIItemSlot?[] toolbar = new UIItemSlot?[2];
    public World? world;
    /// <summary>Clicks count only while a window is open (scene); the world's mode when none was handed in.</summary>
    public WindowMode? windowMode;
    /// <summary>The chest window's widgets; only the first widget of the first entry is consulted (scene).</summary>
    public List<Chest> chests = new();
    /// <summary>The crafting inputs A and B (scene).</summary>
    public UIItemSlot?[] crafting_table = new UIItemSlot?[2];
    /// <summary>The crafting-table window (scene).</summary>
    public SceneObject? crafting_table_Gameobject;
    /// <summary>[0] fuel slot, [1] ore slot (scene).</summary>
    public UIItemSlot?[] furnace_list = new UIItemSlot?[2];
    /// <summary>The furnace records; the one in use is at <see cref="Player.current_id"/>.</summary>
    public FurnaceRecords items = new();
    /// <summary>Its inventory field is the inventory window (scene).</summary>
    public Player? player;
    /// <summary>The inventory window when there is no player (scenes that show the windows alone).</summary>
    public SceneObject? inventoryWindow;
    /// <summary>The furnace window (scene).</summary>
    public SceneObject? furnace;
    /// <summary>The player's slots and tool records (scene).</summary>
    public Toolbar? toolbar_from_Toolbar;
    /// <summary>The tool record of the tool in the cursor, or none.</summary>
    public Toolbar.ItemsID? tempItem;
    public bool isItems = true;
    public float kontor;
    public bool isCraftingTable = true;
    public int k;
    /// <summary>Recorded local positions of the player's slots 0 … 46.</summary>
    public List<position_vector3> pos_vector3 = new();

    public static bool ok;

    readonly List<RaycastResult> results = new();

    /// <summary>The chest window's slot widgets.</summary>
    public struct Chest
    {
        public List<UIItemSlot> chest;
        public Chest(List<UIItemSlot> chest) => this.chest = chest;
    }

    /// <summary>What was put into a furnace: entry 0 the fuel slot, entry 1 the ore slot.</summary>
    public sealed class Items
    {
        public byte[] id = new byte[3];
        public int[] amount = new int[3];

        public bool IsEmpty => id.All(v => v == 0) && amount.All(v => v == 0);
    }

    /// <summary>A player slot's index and its widget's local position.</summary>
    public sealed class position_vector3(int pos, Vec3 vector3)
    {
        public int pos = pos;
        public Vec3 vector3 = vector3;
    }

    /// <summary>The furnace record in use.</summary>
    public Items CurrentFurnaceRecord => items[(int)Player.current_id];

    protected internal override void Start()
    {
        world ??= World.InScene() ?? World.Instance;
        windowMode ??= world?.windowMode;
        eventSystem ??= EventSystem.For(Engine.Current);
        Set_Vector3_to_Position();
        if (cursorSlot != null) cursorItemSlot = new ItemSlot(cursorSlot);
        crafting_table_Gameobject?.SetActive(false);
    }

    public void Set_Vector3_to_Position()
    {
        var slots = toolbar_from_Toolbar?.slots ?? [];
        for (int i = 0; i < Toolbar.RecordedSlotCount && i < slots.Length; i++)
            pos_vector3.Add(new position_vector3(i, slots[i].Transform.LocalPosition));
    }

    protected internal override void Update()
    {
        FollowFurnaceRecord();
        if (windowMode is not { inUI: true }) return;
        var slots = toolbar_from_Toolbar?.slots;
        if (slots != null && slots.Length > Toolbar.DiscardSlot && slots[Toolbar.DiscardSlot].HasItem)
        {
            slots[Toolbar.DiscardSlot].itemSlot!.EmptySlot();
            slots[Toolbar.DiscardSlot].Clear();
            keptRecords.Remove(slots[Toolbar.DiscardSlot]);
        }
        if (IsActive(crafting_table_Gameobject) && crafting_table[0] is { HasItem: true } && crafting_table[1] is { HasItem: true } && Craft())
            return;
        if (IsActive(furnace) && Smelt()) return;

        var mouse = Input.State.MousePosition;
        if (cursorSlot != null) cursorSlot.Transform.Position = new Vec3(mouse.x, mouse.y, 0);
        if (Input.State.GetMouseButtonDown(0)) HandleSlotClick(CheckForSlot());
    }

    /// <summary>The slot widget under the pointer, top-most first, or none.</summary>
    public UIItemSlot? CheckForSlot()
    {
        pointerEventData = new PointerEventData(eventSystem) { Position = Input.State.MousePosition };
        return SlotUnder(pointerEventData);
    }

    /// <summary>The top-most slot widget under a pointer event's position, or none.</summary>
    public UIItemSlot? SlotUnder(PointerEventData pointer)
    {
        if (raycaster != null) raycaster.Raycast(pointer, results);
        else (eventSystem ?? EventSystem.For(Engine.Current)).RaycastAll(pointer, results);
        foreach (var r in results)
            if (r.SceneObject.CompareTag(UIItemSlot.SlotTag) && r.SceneObject.GetComponent<UIItemSlot>() is { } slot) return slot;
        return null;
    }

    static bool IsActive(SceneObject? o) => o is { ActiveInHierarchy: true };

    /// <summary>Positions equal as the engine compares them: squared distance below 10^-10.</summary>
    public static bool SamePosition(Vec3 a, Vec3 b) => (a - b).sqrMagnitude < 1e-10f;

    public static bool IsConverterOutput(UIItemSlot s)
    {
        var p = s.Transform.LocalPosition;
        return (int)p.x == ConverterOutputX && (int)p.y == ConverterOutputY;
    }

    public static bool IsFurnaceFuel(UIItemSlot s) => SamePosition(s.Transform.LocalPosition, FurnaceFuelPosition);
    public static bool IsFurnaceOre(UIItemSlot s) => SamePosition(s.Transform.LocalPosition, FurnaceOrePosition);

    /// <summary>The inventory, the chest or the crafting table is open.</summary>
    bool WindowCondition =>
        IsActive(player?.inventory ?? inventoryWindow) ||
        (chests.Count > 0 && chests[0].chest is { Count: > 0 } c && IsActive(c[0].SceneObject)) ||
        IsActive(crafting_table_Gameobject);

    /// <summary>The player's slot index of a widget by its local position among entries 0 … last, or −1.</summary>
    int RecordedIndex(UIItemSlot s, int last)
    {
        var p = s.Transform.LocalPosition;
        foreach (var e in pos_vector3)
            if (e.pos <= last && SamePosition(e.vector3, p)) return e.pos;
        return -1;
    }
}
