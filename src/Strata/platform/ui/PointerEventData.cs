namespace Strata.Platform;

/// <summary>
/// One pointer as the event system sees it: the mouse (id −1) or a finger (its finger id).
/// Positions are render-target pixels with the origin bottom-left and y up.
/// </summary>
public sealed class PointerEventData
{
    public const int MousePointerId = -1;

    public PointerEventData(EventSystem? eventSystem) => EventSystem = eventSystem;

    public EventSystem? EventSystem { get; }
    public int PointerId { get; set; } = MousePointerId;
    public Vec2 Position { get; set; }
    /// <summary>Movement since the previous event of this pointer.</summary>
    public Vec2 Delta { get; set; }
    public Vec2 PressPosition { get; set; }
    /// <summary>Wheel notches for scroll events; positive away from the player.</summary>
    public float ScrollDelta { get; set; }
    /// <summary>The object that received pointer down for the current press, or null.</summary>
    public SceneObject? PointerPress { get; internal set; }
    /// <summary>The top-most widget under the pointer at the last event.</summary>
    public RaycastResult? PointerCurrentRaycast { get; internal set; }
    public bool IsPressed { get; internal set; }
    public bool IsDragging { get; internal set; }

    public bool IsMouse => PointerId == MousePointerId;
}
