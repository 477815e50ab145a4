namespace Strata.Platform.Ads;

/// <summary>
/// Stands between the backend's input and the game while an ad is on screen: it hands clicks,
/// taps and Esc to the presenter and withholds all input from the game. After the ad closes it
/// keeps withholding until every key and button is let go, so the click or Esc that closed the
/// ad never reaches the game as a fresh press.
/// </summary>
public sealed class AdInputGate(AdPresenter presenter)
{
    bool draining;

    /// <summary>
    /// Call once a frame after the backend filled <paramref name="input"/> and before the engine
    /// frame; positions are in pixels of a <paramref name="width"/> × <paramref name="height"/>
    /// screen, origin bottom-left. True when the game's input was withheld this frame.
    /// </summary>
    public bool Filter(InputState input, float width, float height)
    {
        if (presenter.IsShowing)
        {
            Route(input, width, height);
            draining = true;
        }
        else if (draining && !input.AnyHeld) draining = false;
        if (!draining) return false;
        input.Withhold();
        return true;
    }

    void Route(InputState input, float width, float height)
    {
        if (input.GetMouseButtonDown(0)) presenter.Click(input.MousePosition, width, height);
        foreach (var touch in input.Touches)
            if (touch.phase == TouchPhase.Began) presenter.Click(touch.position, width, height);
        if (input.GetKeyDown(Key.Escape)) presenter.Back();
    }
}
