using Strata.Platform;

namespace Strata.Inventory;

/// <summary>
/// Shows the item under the pointer beside it while a window is open, by name and id, with the
/// slot's number for "/give"; an empty slot shows its number alone.
/// </summary>
public sealed class SlotTooltip : Component
{
    /// <summary>Pixels from the pointer to the box's lower-left corner, before the canvas scale.</summary>
    static readonly Vec2 Offset = new(18, 14);
    const float Margin = 24f;

    public DragAndDropHandler? handler;
    public Image? background;
    public Text? label;
    PointerEventData? pointer;

    /// <summary>The name shown now, or null while hidden.</summary>
    public string? Shown { get; private set; }

    protected internal override void LateUpdate()
    {
        string? name = null;
        var input = Input.State;
        if (handler?.windowMode is { inUI: true } && !input.CursorLocked)
        {
            pointer ??= new PointerEventData(handler.eventSystem);
            pointer.Position = input.MousePosition;
            if (handler.SlotUnder(pointer) is { } slot) name = Describe(slot);
        }
        Show(name, input.MousePosition);
    }

    // The text made last, kept while the pointer rests on the same slot holding the same item.
    UIItemSlot? describedSlot;
    int describedId = -1;
    string described = "";

    string Describe(UIItemSlot slot)
    {
        int id = slot.itemSlot?.stack is { } stack ? stack.id : -1;
        if (slot == describedSlot && id == describedId) return described;
        int index = handler?.toolbar_from_Toolbar?.slots is { } slots ? Array.IndexOf(slots, slot) : -1;
        string where = index >= 0 ? $"slot {index}" : "";
        described = slot.ItemLabel is { } item ? (index >= 0 ? $"{item}, {where}" : item) : where;
        (describedSlot, describedId) = (slot, id);
        return described;
    }

    void Show(string? name, Vec2 at)
    {
        if (name == "") name = null;
        Shown = name;
        bool visible = name != null;
        if (background != null) background.Enabled = visible;
        if (label != null) label.Enabled = visible;
        if (!visible || background == null || label == null) return;
        label.Value = name!;
        float scale = Transform.LossyScale.y > 0 ? Transform.LossyScale.y : 1f;
        float width = TextMetrics.Width(name!, label.FontSize) + Margin;
        background.Rect.Size = new Vec2(width, background.Rect.Size.y);
        label.Rect.Size = new Vec2(width, label.Rect.Size.y);
        label.Transform.LocalPosition = new Vec3(width * 0.5f, background.Rect.Size.y * 0.5f, 0);
        Transform.Position = new Vec3(at.x + Offset.x * scale, at.y + Offset.y * scale, 0);
    }
}
