using System.Globalization;
using Strata.Chunks;
using Strata.Platform;

namespace Strata.Inventory;

/// <summary>The on-screen widget of a slot: a background, the item's icon and its amount.</summary>
public sealed class UIItemSlot : Component
{
    /// <summary>Every slot widget carries this tag; the click lookup goes by it.</summary>
    public const string SlotTag = "UIItemSlot";

    public bool isLinked;
    public ItemSlot? itemSlot;
    public Image? slotImage;
    public Image? slotIcon;
    public Text? slotAmount;
    /// <summary>Names and icons come from its block table (scene).</summary>
    public World? world;

    public bool HasItem => itemSlot != null && itemSlot.HasItem;

    /// <summary>The held item's name from the block table, or null for an empty slot.</summary>
    public string? ItemName
    {
        get
        {
            if (itemSlot?.stack is not { } s) return null;
            var table = World?.blocktypes;
            return table != null && s.id < table.Length ? table[s.id].blockName : $"Item {s.id}";
        }
    }

    /// <summary>The held item's name and id, or null for an empty slot.</summary>
    public string? ItemLabel => itemSlot?.stack is { } s ? Label(World?.blocktypes, s.id) : null;

    /// <summary>An item's name with its id, as the tooltips, the crafting guide and the "/give" replies show it.</summary>
    public static string Label(WorldModel.BlockType[]? table, int id) =>
        table != null && id >= 0 && id < table.Length ? $"{table[id].blockName} (id {id})" : $"item {id}";

    // The widgets may be built before "World" exists; the running controller stands in then.
    World? World => world is { IsDestroyed: false } ? world : world = World.Instance;

    protected internal override void Awake() => world ??= World.InScene();

    protected internal override void OnDestroy() => itemSlot?.unLinkUISlot();

    public void Link(ItemSlot slot)
    {
        itemSlot = slot;
        isLinked = true;
        slot.LinkUISlot(this);
        UpdateSlot();
    }

    public void UnLink()
    {
        itemSlot?.unLinkUISlot();
        itemSlot = null;
        UpdateSlot();
    }

    public void UpdateSlot()
    {
        if (itemSlot?.stack is not { } stack)
        {
            Clear();
            return;
        }
        var table = World?.blocktypes;
        // An id with no table entry keeps the icon it had.
        if (slotIcon != null && table != null && stack.id < table.Length && table[stack.id] is { } entry) slotIcon.Sprite = entry.icon;
        if (slotAmount != null)
        {
            slotAmount.Value = stack.amount.ToString(CultureInfo.InvariantCulture);
            slotAmount.Enabled = true;
        }
        if (slotIcon != null) slotIcon.Enabled = true;
    }

    public void Clear()
    {
        if (slotIcon != null)
        {
            slotIcon.Sprite = null;
            slotIcon.Enabled = false;
        }
        if (slotAmount != null)
        {
            slotAmount.Value = "";
            slotAmount.Enabled = false;
        }
    }
}
