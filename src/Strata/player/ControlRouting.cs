using Strata.Inventory;
using Strata.Persistence;
using Strata.Platform;

namespace Strata.Players;

/// <summary>
/// The one table that decides who gets a key or a mouse button. Keyboard and mouse only press
/// the on-screen controls (or set the look field's tap), so desktop play follows the same rules
/// as touch. A focused text field takes every key. The keys come from the player's bindings
/// ("bindings.json"); the walking keys are handed to the joystick as its keyboard axes, which
/// yield to a text field the same way.
/// </summary>
public sealed class ControlRouting
{
    // Pointer ids of the keyboard, the captured mouse and the gamepad, so they never end a finger's or the free mouse's press.
    const int KeyPointerId = -2, CapturedMousePointerId = -3, PadPointerId = -4;
    /// <summary>Look speed of the right stick at full tilt, in the look field's pixels a second.</summary>
    public const float PadLookPixelsPerSecond = 900f;
    /// <summary>The virtual button that sprints; the sprint key (Left Ctrl) presses it.</summary>
    public const string SprintButton = "Sprint";

    /// <summary>Esc with no window open and the cursor free: the in-game menu connects its pause here.</summary>
    public static Action? OpenPauseMenu;

    public SceneObject? upClick, downClick, startFly, inventoryOpen, upFly, downFly;
    public FixedTouchField? lookField;
    /// <summary>The hot-bar's "Scrollbar": keys 1 … 9 pick a step, the wheel steps while the mouse is captured.</summary>
    public Scrollbar? hotbar;

    bool wasEditing, breakHeld, flyUpHeld, flyDownHeld, sprintByKey, padBreakHeld;

    /// <summary>A key that clicks an on-screen control while no window is open.</summary>
    readonly record struct ClickBinding(ControlAction action, Func<ControlRouting, SceneObject?> control);

    static readonly ClickBinding[] clicks =
    [
        new(ControlAction.Inventory, r => r.inventoryOpen),
        new(ControlAction.Fly, r => r.startFly),
    ];

    /// <summary>The keys in use; the player's bindings unless a test hands in its own.</summary>
    public KeyBindings? bindings;
    int axesVersion = -1;
    KeyBindings? axesFrom;

    KeyBindings Bindings => bindings ?? KeyBindings.Current;

    public void Route(Player player)
    {
        var input = Input.State;
        var events = EventSystem.For(Engine.Current);
        var keys = Bindings;
        HandAxesTo(player.joystick, keys);
        // The key lets go of the virtual button only if it pressed it, so another source is not overruled.
        if (sprintByKey && !keys.Held(input, ControlAction.Sprint)) { input.SetButton(SprintButton, false); sprintByKey = false; }
        // Esc that just ended editing belongs to the field, so the editing seen last frame counts too;
        // a controls page waiting for a key has them all.
        if (wasEditing || events.IsEditingText || KeyBindings.Capturing)
        {
            ReleaseHolds(events);
            StopPadSteering(player);
            return;
        }

        if (keys.Pressed(input, ControlAction.Sprint)) { input.SetButton(SprintButton, true); sprintByKey = true; }
        bool windowOpen = player.windowMode.inUI;
        if (input.GetKeyDown(Key.Escape)) { if (!KeyBindings.EscapeTaken) Escape(player, input); }
        // Over an open window the inventory key closes every window, as Esc does.
        else if (windowOpen && keys.Pressed(input, ControlAction.Inventory)) CloseWindows(player, input);
        // An open window covers the view's controls for a finger, so it does for the keys too.
        else if (!windowOpen)
            foreach (var c in clicks)
                if (keys.Pressed(input, c.action) && c.control(this) is { } control) events.Click(control, KeyPointerId);
        RoutePadButtons(player, input, events);
        windowOpen = player.windowMode.inUI;

        if (windowOpen)
        {
            ReleaseHolds(events);
            StopPadSteering(player);
        }
        else
        {
            RouteFlyKeys(player, input, events);
            RoutePadSticks(player, input, events);
        }
        RouteHotbar(input);
        RouteMouse(player, input, events);
    }

    /// <summary>Y opens the inventory (over a window it closes them all, as the inventory key does); Start pauses.</summary>
    void RoutePadButtons(Player player, InputState input, EventSystem events)
    {
        var pad = input.Pad;
        if (!pad.Connected) return;
        if (pad.GetButtonDown(PadButton.Start))
        {
            if (!CloseWindows(player, input)) OpenPauseMenu?.Invoke();
        }
        else if (pad.GetButtonDown(PadButton.Y))
        {
            if (player.windowMode.inUI) CloseWindows(player, input);
            else if (inventoryOpen != null) events.Click(inventoryOpen, PadPointerId);
        }
    }

    /// <summary>
    /// With no window open the pad plays: the left stick walks (through the joystick), the right
    /// stick looks, the right trigger breaks while pulled, the left one places, the bumpers step
    /// through the hot-bar. A and B are the jump and fly-down keys' (<see cref="RouteFlyKeys"/>).
    /// </summary>
    void RoutePadSticks(Player player, InputState input, EventSystem events)
    {
        var pad = input.Pad;
        if (!pad.Connected)
        {
            StopPadSteering(player);
            return;
        }
        input.PadSteersPlayer = true;
        if (player.joystick != null) player.joystick.PadAxes = pad.Stick(left: true);
        if (lookField != null) lookField.TouchDist += pad.Stick(left: false) * (PadLookPixelsPerSecond * Time.DeltaTime);

        if (pad.Trigger(right: true) && !padBreakHeld) { Press(events, upClick, PadPointerId); padBreakHeld = true; }
        if (!pad.Trigger(right: true) && padBreakHeld) { Release(events, upClick, PadPointerId); padBreakHeld = false; }
        if (pad.TriggerDown(right: false) && downClick != null) events.Click(downClick, PadPointerId);

        hotbar ??= SceneObject.Find(Toolbar.ScrollbarName)?.GetComponent<Scrollbar>();
        if (hotbar != null && pad.GetButtonDown(PadButton.RightBumper)) hotbar.StepBy(1);
        if (hotbar != null && pad.GetButtonDown(PadButton.LeftBumper)) hotbar.StepBy(-1);
    }

    /// <summary>The pad lets go of walking and breaking; its left stick works the pointer from the next frame.</summary>
    void StopPadSteering(Player player)
    {
        if (player.joystick != null) player.joystick.PadAxes = Vec2.zero;
        if (padBreakHeld) { Release(EventSystem.For(Engine.Current), upClick, PadPointerId); padBreakHeld = false; }
    }

    /// <summary>The joystick walks with the bound keys (and the arrows while nothing else has them); handed over again after a change.</summary>
    void HandAxesTo(Joystick? stick, KeyBindings keys)
    {
        if (stick == null || (axesFrom == keys && axesVersion == keys.Version)) return;
        (axesFrom, axesVersion) = (keys, keys.Version);
        var axes = new List<JoystickKeys> { new(keys.KeyOf(ControlAction.WalkLeft), keys.KeyOf(ControlAction.WalkRight), keys.KeyOf(ControlAction.WalkBack), keys.KeyOf(ControlAction.WalkForward)) };
        axes.Add(new(Free(keys, Key.Left), Free(keys, Key.Right), Free(keys, Key.Down), Free(keys, Key.Up)));
        stick.AxisKeys = axes.ToArray();
    }

    /// <summary>The arrow key while no action has it, else no key.</summary>
    static Key Free(KeyBindings keys, Key arrow) => keys.ActionOf(arrow) == null ? arrow : Key.None;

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
        var keys = Bindings;
        var pad = input.Pad;
        bool flying = player.yellow_amulet && FlyScriptUI.clicked;
        // The pad's A is a second jump key, and its B a second fly-down key.
        if (keys.Pressed(input, ControlAction.Jump) || pad.GetButtonDown(PadButton.A))
        {
            if (flying) { Press(events, upFly); flyUpHeld = true; }
            else FixedTouchField.spacePressed = true;
        }
        bool jumpHeld = keys.Held(input, ControlAction.Jump) || pad.GetButton(PadButton.A);
        if (flyUpHeld && !jumpHeld) { Release(events, upFly); flyUpHeld = false; }

        bool shift = keys.Held(input, ControlAction.FlyDown) || pad.GetButton(PadButton.B);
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
