/*
 * Keeps one on/off state and mirrors it to an optional graphic; clicks go through the notifying
 * setter, while setup code can set the state silently.
 */
namespace Strata.Platform;

/// <summary>An on/off box: a click flips it; the check mark graphic shows while it is on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    bool isOn = true;

    public Graphic? Checkmark { get; set; }
    protected internal override void OnCloned()
    {
        base.OnCloned();
        // Gives the clone its own listener list, so later changes to one toggle's listeners don't
        // reach the other.
        OnValueChanged = OnValueChanged.Copy();
    }

    public UiEvent<bool> OnValueChanged { get; private set; } = new();

    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value) return;
            // Stored before the event, so listeners reading IsOn see the new value.
            SetIsOnWithoutNotify(value);
            OnValueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        isOn = value;
        ShowCheckmark();
    }

    protected internal override void Awake()
    {
        base.Awake();
        ShowCheckmark();
    }

    /// <summary>
    /// Assigning Checkmark doesn't refresh it; this catches one assigned after Awake.
    /// </summary>
    protected internal override void Start() => ShowCheckmark();

    void ShowCheckmark()
    {
        if (Checkmark != null) Checkmark.Enabled = isOn;
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable) IsOn = !IsOn;
    }
}
