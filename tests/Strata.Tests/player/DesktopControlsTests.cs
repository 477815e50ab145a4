/*
 * Compares input routes by their outcome: a row of Bindings holds one driver that uses keys, mouse
 * or pad, one that puts a finger on the screen control, and a function that prints the resulting
 * state as text. The first theory runs the two drivers in separate fresh worlds and wants equal
 * texts. It also wants the desktop text to differ from the one read before any input, so a row in
 * which nothing happened fails. Drivers set input and then run frames to let it act. The second
 * theory checks the hot bar slot against fixed numbers instead.
 */
using Strata.Platform;
using Strata.Players;
using Strata.Scenes;
using static Strata.Tests.Players.PlayerWorld;

namespace Strata.Tests.Players;

/// <summary>Each key, mouse or gamepad binding must leave the same state as the on-screen control it stands for.</summary>
public class DesktopControlsTests
{
    /// <summary>
    /// State returns text so that one equality check covers several values at once and a failure
    /// prints both sides. The number formats inside it decide how closely the two routes must
    /// agree.
    /// </summary>
    public sealed record Binding(string Name, Action<PlayerWorld> Desktop, Action<PlayerWorld> OnScreen, Func<PlayerWorld, string> State)
    {
        public override string ToString() => Name;
    }

    const int Finger = 0;

    /// <summary>
    /// Lifts the finger without running another frame, so the caller has to run one before the
    /// release can show in the state.
    /// </summary>
    static void HoldControl(PlayerWorld w, string control, int frames)
    {
        w.TouchDown(Finger, w.PointIn(control));
        w.Frames(frames);
        w.TouchUp(Finger);
    }

    static void ClickControl(PlayerWorld w, string control)
    {
        w.TouchDown(Finger, w.PointIn(control));
        w.Frames(1);
        w.TouchUp(Finger);
        w.Frames(1);
    }

    static void HoldKey(PlayerWorld w, Key key, int frames)
    {
        w.Input.SetKey(key, true);
        w.Frames(frames);
        w.Input.SetKey(key, false);
    }

    /// <summary>
    /// The extra frame lets the release arrive, so a following press, as in Alpha9 then Alpha1,
    /// starts with the earlier key up.
    /// </summary>
    static void PressKey(PlayerWorld w, Key key) { HoldKey(w, key, 1); w.Frames(1); }

    static void Captured(PlayerWorld w) => w.Input.CursorLocked = true;

    /// <summary>
    /// Puts the world in flight directly instead of through the fly button. The menu is shown
    /// because the up and down buttons are inactive in the hierarchy while it is closed. Both
    /// drivers of a flying row start with this, so it adds no difference between them.
    /// </summary>
    static void Flying(PlayerWorld w)
    {
        w.Player.yellow_amulet = true;
        w.Player.showFlyMenuGameObject!.SetActive(true);
        FlyScriptUI.clicked = true;
        w.Frames(1);
    }

    /// <summary>
    /// Rounding is not a tolerance: 1.004 and 1.006 print as 1.00 and 1.01 and would not match, so
    /// both drivers need the same frame timing.
    /// </summary>
    static string Height(PlayerWorld w) => $"y {w.Body.Position.y:F2}";

    /// <summary>
    /// Frame counts within a row are matched by hand. For Space, the key side runs 1 + 2 + 11
    /// frames with the key down in the second, and the finger side 2 + 12 with the lift just before
    /// the second. Both jumps thus begin in frame 2 of 14, and the heights are read at the same
    /// age.
    /// </summary>
    public static TheoryData<Binding> Bindings => new()
    {
        new Binding("W and D push the joystick up and right",
            w => { w.Input.SetKey(Key.W, true); w.Input.SetKey(Key.D, true); w.Frames(2); },
            DragJoystickUpRight,
            w => $"h {w.Player.horizontal:F2} v {w.Player.vertical:F2}"),
        new Binding("the captured mouse drags the look field",
            w => { Captured(w); w.Frames(1); w.Input.MouseDelta = new Vec2(12, -7); w.Frames(4); },
            w =>
            {
                var at = w.PointIn(PlayerRig.LookFieldName);
                w.TouchDown(Finger, at);
                w.Frames(6);   // past the tap time, so lifting it is no jump
                // Measured from the touch point, so the drag equals the (12, -7) that the other
                // driver gives as mouse delta.
                w.TouchMove(Finger, at + new Vec2(12, -7));
                w.Frames(3);
            },
            w => $"yaw {w.Body.EulerAngles.y:F3} pitch {w.Player.pitch:F3}"),
        new Binding("Space taps the look field",
            // The key acts in the frame it goes down, the lifted finger in the frame after.
            w => { w.Settle(); w.Frames(1); PressKey(w, Key.Space); w.Frames(11); },
            w => { w.Settle(); ClickControl(w, PlayerRig.LookFieldName); w.Frames(12); },
            Height),
        new Binding("Space while flying holds the fly-up button",
            w => { Flying(w); HoldKey(w, Key.Space, 15); w.Frames(1); },
            HoldFlyUp,
            w => $"{Height(w)} hold {FlyScriptUI.hold}"),
        new Binding("Shift holds the fly-down button",
            w => { Flying(w); w.Body.Position += new Vec3(0, 5, 0); HoldKey(w, Key.LeftShift, 15); w.Frames(1); },
            HoldFlyDown,
            w => $"{Height(w)} hold2 {FlyScriptUI.hold2}"),
        new Binding("Left Ctrl is the sprint button",
            w => { w.Input.SetKey(Key.LeftControl, true); w.Frames(1); },
            w => { w.Input.SetButton(ControlRouting.SprintButton, true); w.Frames(1); },
            w => $"sprinting {w.Player.isSprinting}"),
        new Binding("the left button held with the cursor captured holds the break button",
            w => { Captured(w); w.Input.SetMouseButton(0, true); w.Frames(3); },
            HoldBreak,
            w => $"breaking {DestroyBlocksUI.blockUpOrDown[0]} look {w.Player.viewTouchField!.Pressed}"),
        new Binding("the right button with the cursor captured clicks the use button",
            w => { Captured(w); w.Input.SetMouseButton(1, true); w.Frames(1); w.Input.SetMouseButton(1, false); w.Frames(1); },
            w => ClickControl(w, DestroyBlocksUI.DownClickName),
            w => $"use {DestroyBlocksUI.blockUpOrDown[1]} look {w.Player.viewTouchField!.Pressed}"),
        new Binding("E clicks the inventory button",
            w => PressKey(w, Key.E),
            w => ClickControl(w, FlyScriptUI.InventoryOpenName),
            w => $"inUI {w.World.inUI} window {w.Player.inventory!.ActiveSelf}"),
        new Binding("F clicks the fly button",
            w => PressKey(w, Key.F),
            w => ClickControl(w, FlyScriptUI.StartFlyName),
            w => $"fly {FlyScriptUI.clicked}"),
        // The gamepad goes through the same table.
        new Binding("the pad's left stick pushes the joystick",
            w => { Pad(w).SetAxis(PadAxis.LeftX, 1); Pad(w).SetAxis(PadAxis.LeftY, 1); w.Frames(2); },
            DragJoystickUpRight,
            w => $"h {w.Player.horizontal:F2} v {w.Player.vertical:F2}"),
        new Binding("the pad's A taps the look field",
            w => { w.Settle(); w.Frames(1); PressPad(w, PadButton.A); w.Frames(11); },
            w => { w.Settle(); ClickControl(w, PlayerRig.LookFieldName); w.Frames(12); },
            Height),
        new Binding("the pad's A while flying holds the fly-up button",
            w => { Flying(w); HoldPad(w, PadButton.A, 15); w.Frames(1); },
            HoldFlyUp,
            w => $"{Height(w)} hold {FlyScriptUI.hold}"),
        new Binding("the pad's B holds the fly-down button",
            w => { Flying(w); w.Body.Position += new Vec3(0, 5, 0); HoldPad(w, PadButton.B, 15); w.Frames(1); },
            HoldFlyDown,
            w => $"{Height(w)} hold2 {FlyScriptUI.hold2}"),
        new Binding("the pad's right trigger held holds the break button",
            w => { Pad(w).SetAxis(PadAxis.RightTrigger, 0.9f); w.Frames(3); },
            HoldBreak,
            w => $"breaking {DestroyBlocksUI.blockUpOrDown[0]} look {w.Player.viewTouchField!.Pressed}"),
        new Binding("the pad's left trigger clicks the use button",
            w => { Pad(w).SetAxis(PadAxis.LeftTrigger, 1); w.Frames(1); Pad(w).SetAxis(PadAxis.LeftTrigger, 0); w.Frames(1); },
            w => ClickControl(w, DestroyBlocksUI.DownClickName),
            w => $"use {DestroyBlocksUI.blockUpOrDown[1]} look {w.Player.viewTouchField!.Pressed}"),
        new Binding("the pad's Y clicks the inventory button",
            w => PressPad(w, PadButton.Y),
            w => ClickControl(w, FlyScriptUI.InventoryOpenName),
            w => $"inUI {w.World.inUI} window {w.Player.inventory!.ActiveSelf}"),
    };

    /// <summary>
    /// Equal x and y offsets aim along the diagonal that W with D, or a pad stick at (1, 1), must
    /// match. The finger stays down, since the state is read while the stick is held.
    /// </summary>
    static void DragJoystickUpRight(PlayerWorld w)
    {
        var at = w.PointIn(PlayerRig.JoystickName);
        w.TouchDown(Finger, at);
        w.Frames(1);
        w.TouchMove(Finger, at + new Vec2(1000, 1000));
        w.Frames(1);
    }

    static void HoldFlyUp(PlayerWorld w) { Flying(w); HoldControl(w, FlyScriptUI.UpFlyName, 15); w.Frames(1); }

    /// <summary>
    /// The five units of lift leave room to sink: 15 frames of 0.02 s at about 5.2 units per second
    /// take some 1.6 units, so the floor does not cut the descent short.
    /// </summary>
    static void HoldFlyDown(PlayerWorld w) { Flying(w); w.Body.Position += new Vec3(0, 5, 0); HoldControl(w, FlyScriptUI.DownFlyName, 15); w.Frames(1); }

    /// <summary>
    /// Leaves the finger down so that the flag is read mid-hold. The rows using it also print
    /// whether the look field is pressed, so a route that sets the flag but differs there does not
    /// match.
    /// </summary>
    static void HoldBreak(PlayerWorld w) { w.TouchDown(Finger, w.PointIn(DestroyBlocksUI.UpClickName)); w.Frames(3); }

    /// <summary>A pad, plugged in the first time a case asks for it.</summary>
    static GamepadState Pad(PlayerWorld w)
    {
        if (!w.Input.Pad.Connected) w.Input.Pad.Connect("test pad");
        return w.Input.Pad;
    }

    static void HoldPad(PlayerWorld w, PadButton button, int frames)
    {
        Pad(w).SetButton(button, true);
        w.Frames(frames);
        Pad(w).SetButton(button, false);
    }

    static void PressPad(PlayerWorld w, PadButton button) { HoldPad(w, button, 1); w.Frames(1); }

    /// <summary>
    /// The inventory rows read the window's ActiveSelf, so a window must exist, and it starts
    /// closed so that opening it changes the text.
    /// </summary>
    static PlayerWorld Fresh()
    {
        var w = new PlayerWorld(mouseSensivity: 1f);
        var window = new SceneObject("Inventory Window");
        window.SetActive(false);
        w.Player.inventory = window;
        return w;
    }

    [Theory, MemberData(nameof(Bindings))]
    public void A_binding_reaches_the_same_state_as_its_on_screen_control(Binding binding)
    {
        string before, byKeys, byControl;
        // The first world is disposed before the second is built. Some of the state read here is
        // static, such as FlyScriptUI.clicked and DestroyBlocksUI.blockUpOrDown, and two live
        // worlds would share it.
        using (var w = Fresh())
        {
            before = binding.State(w);
            binding.Desktop(w);
            byKeys = binding.State(w);
        }
        using (var w = Fresh())
        {
            binding.OnScreen(w);
            byControl = binding.State(w);
        }
        Assert.NotEqual(before, byKeys);
        Assert.Equal(byControl, byKeys);
    }

    /// <summary>
    /// A number key selects its number less one, so Alpha3 gives slot 2. A notch of -1 moves one
    /// slot up, from 0 to 1, and a notch of +1 one slot down, from Alpha5's slot 4 to 3.
    /// </summary>
    [Theory]
    // keys pressed, wheel notches with the mouse captured, the selected slot after them
    [InlineData(new[] { Key.Alpha3 }, 0f, 2)]
    [InlineData(new[] { Key.Alpha9 }, 0f, 8)]
    [InlineData(new[] { Key.Alpha9, Key.Alpha1 }, 0f, 0)]
    [InlineData(new Key[0], -1f, 1)]
    [InlineData(new[] { Key.Alpha5 }, 1f, 3)]
    public void Number_keys_and_the_wheel_choose_the_hot_bar_slot_through_its_scrollbar(Key[] keys, float wheel, int slot)
    {
        using var w = new PlayerWorld(windows: true);
        foreach (var key in keys) PressKey(w, key);
        if (wheel != 0)
        {
            Captured(w);
            w.Input.MouseWheel = wheel;
            w.Frames(1);
        }
        Assert.Equal(slot, w.Windows!.Toolbar.slotIndex);
    }
}
