namespace Strata.Platform;

/// <summary>
/// An area that reports presses: pointer down and up events with the pointer id and position,
/// and where the pressing pointer is now. Needs a graphic on its object to be hit (an image
/// with a clear colour is enough).
/// </summary>
public sealed class TouchField : Component, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    public UiEvent<PointerEventData> OnPointerDownEvent { get; private set; } = new();
    public UiEvent<PointerEventData> OnPointerUpEvent { get; private set; } = new();

    protected internal override void OnCloned()
    {
        OnPointerDownEvent = OnPointerDownEvent.Copy();
        OnPointerUpEvent = OnPointerUpEvent.Copy();
        Pressed = false;
    }

    public bool Pressed { get; private set; }
    /// <summary>Id of the pointer holding the field (−1 the mouse).</summary>
    public int PointerId { get; private set; }
    /// <summary>Latest position of the pressing pointer, render-target pixels.</summary>
    public Vec2 Position { get; private set; }

    public void OnPointerDown(PointerEventData e)
    {
        if (Pressed) return;
        Pressed = true;
        PointerId = e.PointerId;
        Position = e.Position;
        OnPointerDownEvent.Invoke(e);
    }

    public void OnDrag(PointerEventData e)
    {
        if (Pressed && e.PointerId == PointerId) Position = e.Position;
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (!Pressed || e.PointerId != PointerId) return;
        Pressed = false;
        Position = e.Position;
        OnPointerUpEvent.Invoke(e);
    }

    protected internal override void OnDisable() => Pressed = false;
}
