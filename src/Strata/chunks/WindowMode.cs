using Strata.Platform;

namespace Strata.Chunks;

/// <summary>
/// Whether an item window is open, with the cursor slot that shows only then. The game scene
/// makes one and hands it to the world, the player and the item windows, so they all see the
/// same mode.
/// </summary>
public sealed class WindowMode
{
    bool _inUI;

    /// <summary>The slot that follows the cursor in inventory windows (scene).</summary>
    public SceneObject? cursorSlot;

    /// <summary>The mouse was looking around (captured) when the open windows opened; the keys that close them give it back.</summary>
    public bool CapturedWhenOpened { get; private set; }

    /// <summary>Whether an inventory window is open. Opening one frees the cursor; closing leaves the cursor as it is.</summary>
    public bool inUI
    {
        get => _inUI;
        set
        {
            if (value && !_inUI) CapturedWhenOpened = Input.State.CursorLocked;
            else if (!value) CapturedWhenOpened = false;
            _inUI = value;
            if (value) Input.State.CursorLocked = false;
            cursorSlot?.SetActive(value);
        }
    }
}
