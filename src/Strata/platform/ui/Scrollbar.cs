namespace Strata.Platform;

/// <summary>
/// A value 0 … 1 shown by a handle along a track, optionally in <see cref="NumberOfSteps"/>
/// steps (values 0, 1/(n−1), …, 1). Press the track to jump, drag the handle, or turn the wheel
/// over it to move one step.
/// </summary>
public sealed class Scrollbar : SlidingWidget, IDragHandler, IScrollHandler
{
    float size = 0.2f, grabOffset;
    int steps;

    /// <summary>The handle's length as a fraction of the track, 0 … 1.</summary>
    public float Size { get => size; set { size = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f); UpdateVisuals(); } }

    /// <summary>0 or 1: any value; n ≥ 2: the value snaps to n evenly spaced steps.</summary>
    public int NumberOfSteps { get => steps; set { steps = Math.Max(0, value); Set(this.value, notify: true); } }

    /// <summary>The value change of one step: 1/(n−1), or a tenth without steps.</summary>
    public float StepSize => steps > 1 ? 1f / (steps - 1) : 0.1f;

    protected override float Constrain(float v)
    {
        v = Math.Clamp(float.IsNaN(v) ? 0f : v, 0f, 1f);
        if (steps > 1) v = MathF.Round(v * (steps - 1)) / (steps - 1);
        return v;
    }

    /// <summary>Moves the value by whole steps (negative toward 0).</summary>
    public void StepBy(int count) => Value = value + count * StepSize;

    float HandleLength(ScreenRect track) => (Vertical ? track.Height : track.Width) * size;

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (!IsInteractable || Track is not { } track) return;
        float handle = HandleLength(track);
        float along = Vertical ? e.Position.y - track.Y : e.Position.x - track.X;
        float handleMin = HandleMin(track, handle);
        // Grabbing the handle keeps it under the pointer; pressing the track centres it there.
        grabOffset = along >= handleMin && along < handleMin + handle ? along - handleMin : handle * 0.5f;
        SetFromPointer(e.Position);
    }

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable) SetFromPointer(e.Position);
    }

    public void OnScroll(PointerEventData e)
    {
        if (!IsInteractable || e.ScrollDelta == 0f) return;
        // Wheel away from the player moves a horizontal bar left and a vertical bar up.
        int notches = Math.Sign(e.ScrollDelta) * Math.Max(1, (int)MathF.Round(MathF.Abs(e.ScrollDelta)));
        bool towardMax = Vertical ? Direction == SlideDirection.BottomToTop : Direction == SlideDirection.RightToLeft;
        StepBy(towardMax ? notches : -notches);
    }

    float HandleMin(ScreenRect track, float handle)
    {
        float total = (Vertical ? track.Height : track.Width) - handle;
        float f = SlideAxis.IsReversed(Direction) ? 1f - value : value;
        return total * f;
    }

    void SetFromPointer(Vec2 p)
    {
        if (Track is not { } track) return;
        Value = Math.Clamp(SlideAxis.Fraction(track, p, Direction, HandleLength(track), grabOffset), 0f, 1f);
    }

    public override void UpdateVisuals()
    {
        if (HandleRect == null || Track is not { } track) return;
        SlideAxis.Place(HandleRect, track, Direction, value, HandleLength(track));
    }
}
