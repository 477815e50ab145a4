using Strata.Inventory;
using Strata.Platform;

namespace Strata.Players;

/// <summary>
/// The one table that decides who gets a key or a mouse button. Keyboard and mouse only press
/// the on-screen controls (or set the look field's tap), so desktop play follows the same rules
/// as touch. A focused text field takes every key. WASD and the arrows are the joystick's own
/// keyboard axes, which yield to a text field the same way.
/// </summary>
public sealed class ControlRouting
{
    // Pointer ids of the keyboard and the captured mouse, so they never end a finger's or the free mouse's press.
    const int KeyPointerId = -2, CapturedMousePointerId = -3;
    /// <summary>The virtual button that sprints; Left Ctrl presses it.</summary>
    public const string SprintButton = "Sprint";

    /// <summary>Esc with no window open and the cursor free: the in-game menu connects its pause here.</summary>
    public static Action? OpenPauseMenu;

    public SceneObject? upClick, downClick, startFly, inventoryOpen, upFly, downFly;
    public FixedTouchField? lookField;
    /// <summary>The hot-bar's "Scrollbar": keys 1 … 9 pick a step, the wheel steps while the mouse is captured.</summary>
    public Scrollbar? hotbar;

    bool wasEditing, breakHeld, flyUpHeld, flyDownHeld, sprintByKey;

    /// <summary>A key that clicks an on-screen control while no window is open.</summary>
    readonly record struct ClickBinding(Key key, Func<ControlRouting, SceneObject?> control);

    static readonly ClickBinding[] clicks =
    [
        new(Key.E, r => r.inventoryOpen),
        new(Key.F, r => r.startFly),
    ];

    /// <summary>Over an open window E closes every window, as Esc does.</summary>
    public const Key InventoryKey = Key.E;

    public void Route(Player player)
    {
        var input = Input.State;
        var events = EventSystem.For(Engine.Current);
        // The key lets go of the virtual button only if it pressed it, so another source is not overruled.
        if (sprintByKey && !input.GetKey(Key.LeftControl)) { input.SetButton(SprintButton, false); sprintByKey = false; }
        // Esc that just ended editing belongs to the field, so the editing seen last frame counts too.
        if (wasEditing || events.IsEditingText)
        {
            ReleaseHolds(events);
            return;
        }

        if (input.GetKeyDown(Key.LeftControl)) { input.SetButton(SprintButton, true); sprintByKey = true; }
        bool windowOpen = player.windowMode.inUI;
        if (input.GetKeyDown(Key.Escape)) Escape(player, input);
        else if (windowOpen && input.GetKeyDown(InventoryKey)) CloseWindows(player, input);
        // An open window covers the view's controls for a finger, so it does for the keys too.
        else if (!windowOpen)
            foreach (var c in clicks)
                if (input.GetKeyDown(c.key) && c.control(this) is { } control) events.Click(control, KeyPointerId);
        windowOpen = player.windowMode.inUI;

        if (windowOpen) ReleaseHolds(events);
        else RouteFlyKeys(player, input, events);
        RouteHotbar(input);
        RouteMouse(player, input, events);
    }

    void RouteHotbar(InputState input)
    {
        hotbar ??= SceneObject.Find(Toolbar.ScrollbarName)?.GetComponent<Scrollbar>();
        if (hotbar == null) return;
        for (int i = 0; i < 9; i++)
            if (input.GetKeyDown(Key.Alpha1 + i)) hotbar.Value = i * hotbar.StepSize;
        // A free pointer's wheel belongs to the widget under it (the event system scrolls that).
        if (input.CursorLocked && input.MouseWheel != 0) hotbar.StepBy(input.MouseWheel > 0 ? -1 : 1);
    }

    /// <summary>Remembers whether a text field has the keys at the end of the frame.</summary>
    public void EndFrame() => wasEditing = EventSystem.For(Engine.Current).IsEditingText;

    void Escape(Player player, InputState input)
    {
        if (CloseWindows(player, input)) return;
        if (input.CursorLocked) { input.CursorLocked = false; return; }
        OpenPauseMenu?.Invoke();
    }

    /// <summary>Closes every open window; the mouse looks around again if it did when they opened. False when none was open.</summary>
    static bool CloseWindows(Player player, InputState input)
    {
        bool recapture = player.windowMode.CapturedWhenOpened;
        bool wasOpen = player.windowMode.inUI;
        bool closed = player.CloseWindows();
        if ((closed || wasOpen) && recapture) input.CursorLocked = true;
        return closed;
    }

    void RouteFlyKeys(Player player, InputState input, EventSystem events)
    {
        bool flying = player.yellow_amulet && FlyScriptUI.clicked;
        if (input.GetKeyDown(Key.Space))
        {
            if (flying) { Press(events, upFly); flyUpHeld = true; }
            else FixedTouchField.spacePressed = true;
        }
        if (flyUpHeld && !input.GetKey(Key.Space)) { Release(events, upFly); flyUpHeld = false; }

        bool shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        if (shift && !flyDownHeld) { Press(events, downFly); flyDownHeld = true; }
        if (!shift && flyDownHeld) { Release(events, downFly); flyDownHeld = false; }
    }

    void RouteMouse(Player player, InputState input, EventSystem events)
    {
        if (!input.CursorLocked)
        {
            if (breakHeld) { Release(events, upClick, CapturedMousePointerId); breakHeld = false; }
            if (input.GetMouseButtonDown(0) && !player.windowMode.inUI && ClickedIntoView(events)) Capture(input);
            return;
        }
        if (input.GetMouseButtonDown(0) && !breakHeld) { Press(events, upClick, CapturedMousePointerId); breakHeld = true; }
        if (breakHeld && !input.GetMouseButton(0)) { Release(events, upClick, CapturedMousePointerId); breakHeld = false; }
        if (input.GetMouseButtonDown(1) && downClick != null) events.Click(downClick, CapturedMousePointerId);
    }

    /// <summary>The mouse press landed on the game view: on no widget, or on the look field that covers the view.</summary>
    bool ClickedIntoView(EventSystem events)
    {
        if (!events.IsPointerPressingWidget(PointerEventData.MousePointerId)) return true;
        return lookField is { Pressed: true, PointerId: PointerEventData.MousePointerId };
    }

    void Capture(InputState input)
    {
        input.CursorLocked = true;
        // The capturing click is not a jump tap.
        if (lookField is { Pressed: true, PointerId: PointerEventData.MousePointerId }) lookField.CancelPress();
    }

    void ReleaseHolds(EventSystem events)
    {
        if (breakHeld) { Release(events, upClick, CapturedMousePointerId); breakHeld = false; }
        if (flyUpHeld) { Release(events, upFly); flyUpHeld = false; }
        if (flyDownHeld) { Release(events, downFly); flyDownHeld = false; }
    }

    static void Press(EventSystem events, SceneObject? control, int pointerId = KeyPointerId)
    {
        if (control != null) events.PointerDownOn(control, pointerId);
    }

    static void Release(EventSystem events, SceneObject? control, int pointerId = KeyPointerId)
    {
        if (control != null) events.PointerUpOn(control, pointerId);
    }
}
