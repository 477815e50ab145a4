namespace Strata.Platform;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> picked by pressing or
/// dragging along the slider's rectangle. The fill and handle rectangles are moved to show it.
/// </summary>
public sealed class Slider : SlidingWidget, IDragHandler
{
    float minValue, maxValue = 1f;
    bool wholeNumbers;

    public RectTransform? FillRect { get; set; }

    public float MinValue { get => minValue; set { minValue = value; Set(this.value, notify: true); } }
    public float MaxValue { get => maxValue; set { maxValue = value; Set(this.value, notify: true); } }
    /// <summary>Rounds the value to whole numbers.</summary>
    public bool WholeNumbers { get => wholeNumbers; set { wholeNumbers = value; Set(this.value, notify: true); } }

    /// <summary>The value as a fraction of the range, 0 … 1.</summary>
    public float NormalizedValue
    {
        get => maxValue == minValue ? 0f : Math.Clamp((value - minValue) / (maxValue - minValue), 0f, 1f);
        set => Value = minValue + (maxValue - minValue) * Math.Clamp(value, 0f, 1f);
    }

    protected override float Constrain(float v)
    {
        float lo = Math.Min(minValue, maxValue), hi = Math.Max(minValue, maxValue);
        if (float.IsNaN(v)) v = lo;
        v = Math.Clamp(v, lo, hi);
        return wholeNumbers ? MathF.Round(v) : v;
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsInteractable) SetFromPointer(e.Position);
    }

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable) SetFromPointer(e.Position);
    }

    float HandleLength()
    {
        if (HandleRect == null) return 0f;
        var s = HandleRect.ScreenSize;
        return Vertical ? s.y : s.x;
    }

    void SetFromPointer(Vec2 p)
    {
        if (Track is not { } track) return;
        float handle = HandleLength();
        NormalizedValue = Math.Clamp(SlideAxis.Fraction(track, p, Direction, handle, handle * 0.5f), 0f, 1f);
    }

    /// <summary>Moves the fill and handle to the current value.</summary>
    public override void UpdateVisuals()
    {
        if (Track is not { } track) return;
        float n = NormalizedValue;
        float trackLength = Vertical ? track.Height : track.Width;
        float handle = HandleLength();
        if (FillRect != null) SlideAxis.Place(FillRect, track, Direction, 0f, (handle * 0.5f + (trackLength - handle) * n));
        if (HandleRect != null) SlideAxis.Place(HandleRect, track, Direction, n, handle);
    }
}
