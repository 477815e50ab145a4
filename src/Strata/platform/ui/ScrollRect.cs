namespace Strata.Platform;

/// <summary>
/// A vertical scroll view: <see cref="Content"/> (pivot at its top) hangs from the top of
/// <see cref="Viewport"/> and moves up by <see cref="Offset"/>, kept within what the content
/// overhangs. The wheel over it scrolls, a drag pulls the content, and an optional scrollbar
/// shows and sets the position. Pair the viewport with a <see cref="RectMask"/> to clip.
/// </summary>
public sealed class ScrollRect : Component, IScrollHandler, IPointerDownHandler, IDragHandler
{
    float offset, offsetAtPress;
    Scrollbar? scrollbar;

    public RectTransform? Viewport { get; set; }
    public RectTransform? Content { get; set; }
    /// <summary>Canvas units the content moves per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 60f;

    /// <summary>Runs with the normalised position (0 top … 1 bottom) whenever it changes.</summary>
    public UiEvent<float> OnValueChanged { get; private set; } = new();

    protected internal override void OnCloned()
    {
        OnValueChanged = OnValueChanged.Copy();
        scrollbar = null;
    }

    /// <summary>A bar whose value follows the position (0 top … 1 bottom) and sets it when moved.</summary>
    public Scrollbar? VerticalScrollbar
    {
        get => scrollbar;
        set
        {
            scrollbar?.OnValueChanged.RemoveListener(FromScrollbar);
            scrollbar = value;
            scrollbar?.OnValueChanged.AddListener(FromScrollbar);
            Place();
        }
    }

    /// <summary>How far the content is scrolled up, canvas units, 0 … <see cref="MaxOffset"/>.</summary>
    public float Offset
    {
        get => offset;
        set => SetOffset(value);
    }

    /// <summary>How much taller the content is than the viewport (0 when it fits).</summary>
    public float MaxOffset => Viewport == null || Content == null ? 0f : MathF.Max(0f, Content.Size.y - Viewport.Size.y);

    /// <summary>0 at the top, 1 at the bottom; 0 when nothing overhangs.</summary>
    public float NormalizedPosition
    {
        get => MaxOffset > 0f ? offset / MaxOffset : 0f;
        set => SetOffset((float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f)) * MaxOffset);
    }

    public void OnScroll(PointerEventData e)
    {
        // Wheel away from the player shows what is above.
        SetOffset(offset - e.ScrollDelta * ScrollSensitivity);
    }

    public void OnPointerDown(PointerEventData e) => offsetAtPress = offset;

    public void OnDrag(PointerEventData e)
    {
        float scale = Viewport?.Transform.LossyScale.y ?? 1f;
        if (scale <= 0f) return;
        SetOffset(offsetAtPress + (e.Position.y - e.PressPosition.y) / scale);
    }

    /// <summary>The content may have grown or shrunk; keep the offset within it.</summary>
    protected internal override void LateUpdate() => SetOffset(offset);

    protected internal override void Start() => SetOffset(offset);

    void FromScrollbar(float v) => SetOffset(v * MaxOffset);

    void SetOffset(float v)
    {
        v = Math.Clamp(float.IsNaN(v) ? 0f : v, 0f, MaxOffset);
        bool changed = v != offset;
        offset = v;
        Place();
        if (changed) OnValueChanged.Invoke(NormalizedPosition);
    }

    void Place()
    {
        if (Viewport == null || Content == null) return;
        Content.Pivot = new Vec2(0.5f, 1f);
        // Content sits in the viewport: its top edge at the viewport's top edge, raised by the offset.
        float top = Viewport.Size.y * (1f - Viewport.Pivot.y);
        Content.Transform.LocalPosition = new Vec3(Content.Transform.LocalPosition.x, top + offset, 0);
        if (scrollbar == null) return;
        scrollbar.Size = Content.Size.y > 0f ? Math.Clamp(Viewport.Size.y / Content.Size.y, 0.05f, 1f) : 1f;
        scrollbar.SetValueWithoutNotify(NormalizedPosition);
    }
}
