namespace Strata.Platform;

/// <summary>
/// What the slider and the scrollbar share: a value kept within the widget's rules, a handle
/// moved along the widget's rectangle in a direction, and the value-changed event.
/// </summary>
public abstract class SlidingWidget : Selectable
{
    protected float value;

    public RectTransform? HandleRect { get; set; }
    public SlideDirection Direction { get; set; } = SlideDirection.LeftToRight;
    /// <summary>Runs with the new value whenever it changes, from a pointer or from code.</summary>
    public UiEvent<float> OnValueChanged { get; private set; } = new();

    public float Value { get => value; set => Set(value, notify: true); }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    protected internal override void OnCloned()
    {
        base.OnCloned();
        OnValueChanged = OnValueChanged.Copy();
    }

    protected internal override void Start() => UpdateVisuals();

    /// <summary>The value the widget keeps for a requested one (range, rounding, steps).</summary>
    protected abstract float Constrain(float v);

    /// <summary>Moves the handle (and fill) to the current value.</summary>
    public abstract void UpdateVisuals();

    protected void Set(float v, bool notify)
    {
        v = Constrain(v);
        bool changed = v != value;
        value = v;
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    protected bool Vertical => SlideAxis.IsVertical(Direction);

    /// <summary>The widget's own rectangle in screen pixels: the track the handle moves along; null before it has one.</summary>
    protected ScreenRect? Track => SceneObject?.GetComponent<RectTransform>()?.ScreenRect;
}
