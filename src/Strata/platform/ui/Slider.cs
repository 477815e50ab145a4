namespace Strata.Platform;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> picked by pressing or
/// dragging along the slider's rectangle. The fill and handle rectangles are moved to show it.
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    float minValue, maxValue = 1f, value;
    bool wholeNumbers;

    public RectTransform? FillRect { get; set; }
    public RectTransform? HandleRect { get; set; }
    public SlideDirection Direction { get; set; } = SlideDirection.LeftToRight;
    protected internal override void OnCloned()
    {
        base.OnCloned();
        OnValueChanged = OnValueChanged.Copy();
    }

    public UiEvent<float> OnValueChanged { get; private set; } = new();

    public float MinValue { get => minValue; set { minValue = value; Set(this.value, notify: true); } }
    public float MaxValue { get => maxValue; set { maxValue = value; Set(this.value, notify: true); } }
    /// <summary>Rounds the value to whole numbers.</summary>
    public bool WholeNumbers { get => wholeNumbers; set { wholeNumbers = value; Set(this.value, notify: true); } }

    public float Value { get => value; set => Set(value, notify: true); }

    /// <summary>The value as a fraction of the range, 0 … 1.</summary>
    public float NormalizedValue
    {
        get => maxValue == minValue ? 0f : Math.Clamp((value - minValue) / (maxValue - minValue), 0f, 1f);
        set => Value = minValue + (maxValue - minValue) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    float Constrain(float v)
    {
        float lo = Math.Min(minValue, maxValue), hi = Math.Max(minValue, maxValue);
        if (float.IsNaN(v)) v = lo;
        v = Math.Clamp(v, lo, hi);
        return wholeNumbers ? MathF.Round(v) : v;
    }

    void Set(float v, bool notify)
    {
        v = Constrain(v);
        bool changed = v != value;
        value = v;
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    protected internal override void Start() => UpdateVisuals();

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
        return SlideAxis.IsVertical(Direction) ? s.y : s.x;
    }

    void SetFromPointer(Vec2 p)
    {
        float handle = HandleLength();
        NormalizedValue = Math.Clamp(SlideAxis.Fraction(GetComponent<RectTransform>()!.ScreenRect, p, Direction, handle, handle * 0.5f), 0f, 1f);
    }

    /// <summary>Moves the fill and handle to the current value.</summary>
    public void UpdateVisuals()
    {
        var rect = SceneObject == null ? null : GetComponent<RectTransform>();
        if (rect == null) return;
        var track = rect.ScreenRect;
        float n = NormalizedValue;
        float trackLength = SlideAxis.IsVertical(Direction) ? track.Height : track.Width;
        float handle = HandleLength();
        if (FillRect != null) SlideAxis.Place(FillRect, track, Direction, 0f, (handle * 0.5f + (trackLength - handle) * n));
        if (HandleRect != null) SlideAxis.Place(HandleRect, track, Direction, n, handle);
    }
}
