namespace Strata.Platform;

/// <summary>
/// Base of the interactive widgets: an interactable flag and the tint of its target graphic
/// for the normal, hovered, pressed and disabled looks.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    HashSet<int> pressedBy = new();
    bool hovered;

    public bool Interactable { get; set; } = true;
    /// <summary>The graphic tinted by the widget's state; usually the background image.</summary>
    public Graphic? TargetGraphic { get; set; }

    public Rgba NormalTint { get; set; } = Rgba.white;
    public Rgba HoverTint { get; set; } = new(0.92f, 0.92f, 0.92f);
    public Rgba PressedTint { get; set; } = new(0.75f, 0.75f, 0.75f);
    public Rgba DisabledTint { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Held down by at least one pointer.</summary>
    public bool IsPressed => pressedBy.Count > 0;
    public bool IsHovered => hovered;
    public bool IsInteractable => Interactable && IsActiveAndEnabled;

    protected internal override void Awake() => TargetGraphic ??= GetComponent<Graphic>();

    protected internal override void OnCloned()
    {
        pressedBy = new HashSet<int>();
        hovered = false;
    }

    protected internal override void OnDisable()
    {
        pressedBy.Clear();
        hovered = false;
        ApplyTint();
    }

    protected internal override void LateUpdate() => ApplyTint();

    void ApplyTint()
    {
        if (TargetGraphic == null) return;
        TargetGraphic.Tint = !Interactable ? DisabledTint : IsPressed ? PressedTint : hovered ? HoverTint : NormalTint;
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (IsInteractable) pressedBy.Add(e.PointerId);
    }

    public virtual void OnPointerUp(PointerEventData e) => pressedBy.Remove(e.PointerId);
    public virtual void OnPointerEnter(PointerEventData e) => hovered = true;
    public virtual void OnPointerExit(PointerEventData e) => hovered = false;
}
