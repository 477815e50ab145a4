namespace Strata.Platform;

/// <summary>A push button: <see cref="OnClick"/> runs when a pointer is pressed and released on it.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; private set; } = new();

    protected internal override void OnCloned()
    {
        base.OnCloned();
        OnClick = OnClick.Copy();
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable) OnClick.Invoke();
    }

    /// <summary>Clicks the button from code, as a pointer would (keyboard shortcuts use it).</summary>
    public void Press()
    {
        if (IsInteractable) OnClick.Invoke();
    }
}
