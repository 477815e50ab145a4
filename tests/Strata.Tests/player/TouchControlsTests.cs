/*
 * Drives the player rig's on-screen controls with simulated fingers and checks their effect on the
 * body, the camera, the windows and the static button flags. Input takes two routes: Press and
 * Release go through the event system and can change a flag without a frame, while TouchDown,
 * TouchMove and TouchUp edit the engine's touch list, which takes effect when Frames runs. Each
 * test builds its own PlayerWorld, whose constructor resets the control statics, so nothing held
 * in one test leaks into the next.
 */
using Strata.Platform;
using Strata.Players;
using Strata.Scenes;
using static Strata.Tests.Players.PlayerWorld;
using Strata.Inventory;

namespace Strata.Tests.Players;

public class TouchControlsTests
{
    const int Finger = 3;

    /// <summary>
    /// No frame runs between press and release, so the press lasts no game time and counts as a tap
    /// on the look field, not as a look drag.
    /// </summary>
    static void Tap(PlayerWorld w, string control)
    {
        var at = w.PointIn(control);
        w.Events.Press(Finger, at);
        w.Events.Release(Finger, at);
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(4, true)]
    [InlineData(6, false)]   // 0.12 s: a look drag
    [InlineData(20, false)]
    public void A_press_on_the_look_field_shorter_than_a_tenth_of_a_second_jumps(int heldFrames, bool jumps)
    {
        using var w = new PlayerWorld();
        w.Settle();
        float start = w.Body.Position.y;
        w.TouchDown(0, w.PointIn(PlayerRig.LookFieldName));
        // A frame is 0.02 s, so 4 frames hold the finger for 0.08 s, still a tap, and 20 frames
        // for 0.4 s.
        w.Frames(heldFrames);
        w.TouchUp(0);
        // The height is read 0.4 s after the release, when a jump must still have the body more
        // than half a block up. On this flat floor a later reading could find it landed again.
        w.Frames(20);
        Assert.Equal(jumps, w.Body.Position.y > start + 0.5f);
    }

    [Fact]
    public void A_tap_in_the_air_jumps_as_soon_as_the_body_lands()
    {
        using var w = new PlayerWorld();
        // Four blocks up, the body is still falling after two frames, so the tap cannot be
        // answered at once and has to be remembered.
        w.PlaceAt(Centre + new Vec3(0, 4, 0));
        w.Frames(2);
        Tap(w, PlayerRig.LookFieldName);
        w.Frames(1);
        Assert.True(FixedTouchField.spacePressed, "the tap was not remembered");
        w.Settle();
        float landed = w.Body.Position.y;
        // Settle stops at the first frame with the body grounded and its vertical speed zero. The
        // range shows that this is the floor, before the remembered jump has lifted the body.
        Assert.InRange(landed, Floor, Floor + 0.2f);
        w.Frames(10);
        Assert.False(FixedTouchField.spacePressed);
        Assert.True(w.Body.Position.y > landed + 0.5f, "did not jump on landing");
    }

    [Fact]
    public void A_look_drag_of_ten_pixels_turns_the_body_by_a_quarter_degree()
    {
        using var w = new PlayerWorld(mouseSensivity: 1f);
        var at = w.PointIn(PlayerRig.LookFieldName);
        w.TouchDown(0, at);
        // Lets the field see the finger go down. Without this frame TouchMove would overwrite the
        // Began phase with Moved.
        w.Frames(1);
        w.TouchMove(0, at + new Vec2(10, 0));
        // The drag counts once although four frames run, because Frames sets each touch to
        // Stationary with a zero delta after the first of them.
        w.Frames(4);
        // 10 pixels × sensitivity 1 × the 0.02 s physics step × 1.3 degrees.
        Assert.Equal(0.26f, w.Body.EulerAngles.y, 4);
        Assert.Equal(0f, w.Player.cam.LocalEulerAngles.x, 4);
    }

    [Theory]
    [InlineData(1e30f)]
    [InlineData(float.MaxValue)]
    [InlineData(-float.MaxValue)]
    public void A_look_drag_at_a_huge_hand_edited_sensitivity_leaves_the_view_a_number(float sensitivity)
    {
        using var w = new PlayerWorld(mouseSensivity: sensitivity);
        var at = w.PointIn(PlayerRig.LookFieldName);
        w.TouchDown(0, at);
        w.Frames(1);
        // At float.MaxValue, 40 pixels times the sensitivity overflows to infinity, and the sine
        // or cosine of an infinite angle is NaN. At 1e30 the product is still finite but far
        // beyond any usable angle.
        w.TouchMove(0, at + new Vec2(40, 25));
        w.Frames(4);

        // The position is checked as well as both directions, since a body that moves along a NaN
        // direction would end up at a NaN position.
        foreach (Vec3 v in new[] { w.Body.Forward, w.Body.Position, w.Player.cam.Forward })
            Assert.True(float.IsFinite(v.x) && float.IsFinite(v.y) && float.IsFinite(v.z), $"{v}");
    }

    [Fact]
    public void The_camera_pitch_stops_at_straight_up_and_straight_down()
    {
        using var w = new PlayerWorld();
        for (int i = 0; i < 3; i++)
        {
            w.Player.mouseVertical = 50;   // 65 degrees a frame upward
            w.Frames(1);
        }
        // Looking up is negative pitch. At 65 degrees a frame the pitch goes to -65, and the next
        // frame would reach -130 but is held at -90.
        Assert.Equal(-90f, w.Player.pitch);
        Assert.True(w.Player.cam.Forward.y > 0.999f, $"not looking straight up: {w.Player.cam.Forward}");
        // From -90 the pitch goes through -25 and 40, and the third frame would reach 105 but is
        // held at 90. The fourth shows that it stays there.
        for (int i = 0; i < 4; i++)
        {
            w.Player.mouseVertical = -50;
            w.Frames(1);
        }
        Assert.Equal(90f, w.Player.pitch);
        Assert.True(w.Player.cam.Forward.y < -0.999f, $"not looking straight down: {w.Player.cam.Forward}");
    }

    [Fact]
    public void With_a_window_open_the_last_look_deltas_no_longer_turn_the_view()
    {
        using var w = new PlayerWorld();
        // Set before the deltas, so no frame sees them with the windows closed. At 1.3 degrees a
        // unit, one frame that applied them would turn the body by 3.9 degrees.
        w.World.inUI = true;
        w.Player.mouseHorizontal = 3;
        w.Player.mouseVertical = 2;
        w.Frames(10);
        Assert.Equal(0f, w.Body.EulerAngles.y, 4);
        Assert.Equal(0f, w.Player.pitch);
    }

    [Fact]
    public void The_inventory_button_clicked_twice_returns_to_where_it_started()
    {
        using var w = new PlayerWorld();
        var window = new SceneObject("Inventory Window");
        window.SetActive(false);
        w.Player.inventory = window;
        Tap(w, FlyScriptUI.InventoryOpenName);
        w.Frames(1);
        Assert.True(w.World.inUI);
        Assert.True(window.ActiveSelf);
        // The request must be down again after the frame that acted on it, or the next frame would
        // toggle the window a second time.
        Assert.False(FlyScriptUI.inventoryOpen);
        Tap(w, FlyScriptUI.InventoryOpenName);
        w.Frames(1);
        Assert.False(w.World.inUI);
        Assert.False(window.ActiveSelf);
    }

    [Fact]
    public void A_two_finger_tap_closes_the_chest_and_the_furnace_in_one_frame_and_leaves_the_inventory()
    {
        using var w = new PlayerWorld();
        // Scene objects start out active, so all three windows count as open without further
        // set-up.
        var (inventory, chest, furnace) = (new SceneObject("Inventory Window"), new SceneObject("Chest Window"), new SceneObject("Furnace Window"));
        w.Player.inventory = inventory;
        w.Player.chests[0] = chest;
        w.Player.furnace = furnace;
        w.World.inUI = true;
        // Two fingers in the middle of the screen, the first just down and still.
        w.Input.Touches.Add(new Touch { fingerId = 0, phase = TouchPhase.Began, position = new Vec2(600, 400), deltaTime = 0.05f });
        w.Input.Touches.Add(new Touch { fingerId = 1, phase = TouchPhase.Began, position = new Vec2(700, 400), deltaTime = 0.05f });
        w.Frames(1);
        Assert.False(chest.ActiveSelf);
        Assert.False(furnace.ActiveSelf);
        Assert.False(w.World.inUI);
        Assert.True(inventory.ActiveSelf);
    }

    /// <summary>
    /// The columns are a description, the number of fingers, then the first finger's phase, its
    /// seconds since the last report and its slide in pixels, and last the expected answer. Each
    /// failing row differs from the passing first row in one value, so a failure points at one
    /// condition.
    /// </summary>
    public static TheoryData<string, int, TouchPhase, float, float, bool> DoubleTaps => new()
    {
        { "two fingers, the first just down", 2, TouchPhase.Began, 0.05f, 0f, true },
        { "one finger", 1, TouchPhase.Began, 0.05f, 0f, false },
        { "three fingers", 3, TouchPhase.Began, 0.05f, 0f, false },
        { "the first finger already moving", 2, TouchPhase.Moved, 0.05f, 0f, false },
        { "no time since the last report", 2, TouchPhase.Began, 0f, 0f, false },
        { "a second or more since the last report", 2, TouchPhase.Began, 1f, 0f, false },
        { "the first finger slid a pixel", 2, TouchPhase.Began, 0.05f, 1f, false },
    };

    [Theory, MemberData(nameof(DoubleTaps))]
    public void The_two_finger_tap_needs_exactly_two_fingers_the_first_fresh_and_still(string what, int fingers, TouchPhase first, float deltaTime, float slide, bool expected)
    {
        using var w = new PlayerWorld();
        for (int i = 0; i < fingers; i++)
            w.Input.Touches.Add(new Touch
            {
                fingerId = i, phase = i == 0 ? first : TouchPhase.Began, position = new Vec2(100 + 50 * i, 300),
                deltaTime = deltaTime, deltaPosition = i == 0 ? new Vec2(slide, 0) : Vec2.zero,
            });
        // Asked directly, with no frame run after the touches are added, because Frames would turn
        // their phases to Stationary and clear the deltas under test.
        Assert.True(expected == Player.IsDoubleTap(), what);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(2.9f, true)]
    [InlineData(3f, false)]
    [InlineData(5f, false)]
    public void The_break_button_starts_breaking_only_before_three_seconds_of_holding(float heldSeconds, bool breaks)
    {
        using var w = new PlayerWorld();
        // Stands for time already spent holding, so the limit is tested without running 150
        // frames. Exactly 3 seconds is already too long.
        DestroyBlocksUI.clickedTime = heldSeconds;
        var at = w.PointIn(DestroyBlocksUI.UpClickName);
        w.Events.Press(Finger, at);
        // Index 0 is the break flag, which lasts only as long as the button is held. Index 1 is
        // the use flag.
        Assert.Equal(breaks, DestroyBlocksUI.blockUpOrDown[0]);
        w.Events.Release(Finger, at);
        Assert.False(DestroyBlocksUI.blockUpOrDown[0]);
    }

    [Fact]
    public void Joystick_pushed_fully_backward_walks_backward_in_silence_with_the_tool_animation_reversed()
    {
        using var w = new PlayerWorld();
        var tool = new SceneObject("Pickaxe").AddComponent<Animation>();
        tool.AddState("pickaxe_animation");
        w.Player.anim.Add(tool);
        // Starts loud, so that the zero read below shows the footsteps being silenced and not
        // merely never turned up.
        w.Player.footsteps!.Volume = 1;
        var at = w.PointIn(PlayerRig.JoystickName);
        w.TouchDown(0, at);
        w.Frames(1);
        // A pull this long puts the stick at its limit: vertical reads -1 rather than growing with
        // the distance.
        w.TouchMove(0, at + new Vec2(0, -400));
        w.Frames(1);
        Assert.Equal(-1f, w.Player.vertical, 4);
        Assert.Equal(0f, w.Player.footsteps.Volume);
        Assert.Equal(-1f, tool["pickaxe_animation"].Speed, 4);
    }

    [Fact]
    public void The_fly_buttons_show_only_with_the_fly_controls()
    {
        using var w = new PlayerWorld();
        Assert.False(w.Player.showFlyMenuGameObject!.ActiveInHierarchy);
        // Find passes over objects that are hidden in the hierarchy. PointIn throws for a control
        // it cannot find, so the fly controls must be shown before their buttons are tapped.
        Assert.Null(SceneObject.Find(FlyScriptUI.UpFlyName));
        w.Player.showFlyMenuGameObject.SetActive(true);
        // The start button is a switch, on with one tap and off with the next, while the up button
        // counts only for as long as it is pressed.
        Tap(w, FlyScriptUI.StartFlyName);
        Assert.True(FlyScriptUI.clicked);
        var up = w.PointIn(FlyScriptUI.UpFlyName);
        w.Events.Press(Finger, up);
        Assert.True(FlyScriptUI.hold);
        w.Events.Release(Finger, up);
        Assert.False(FlyScriptUI.hold);
        Tap(w, FlyScriptUI.StartFlyName);
        Assert.False(FlyScriptUI.clicked);
    }
}

public class ControlsWithWindowsTests
{
    const int Finger = 3;

    [Theory]
    [InlineData(0, true)]    // an empty hand
    [InlineData(3, true)]    // a block
    [InlineData(40, true)]   // a crafting table places
    [InlineData(36, false)]  // a pickaxe
    [InlineData(32, false)]  // an axe
    [InlineData(42, false)]  // an amulet
    [InlineData(26, false)]  // gold
    [InlineData(23, false)]  // coal
    public void The_use_button_ignores_items_that_can_never_be_placed(byte selected, bool raises)
    {
        using var w = new PlayerWorld(windows: true);
        var toolbar = w.Windows!.Toolbar;
        toolbar.slotIndex = 2;
        // The stack goes into the slot that slotIndex selects. For 0 nothing is inserted, which
        // leaves the hand empty.
        if (selected != 0) toolbar.slots[2].itemSlot!.InsertStack(new ItemStack(selected, 1, 0));
        var at = w.PointIn(DestroyBlocksUI.DownClickName);
        w.Events.Press(Finger, at);
        w.Events.Release(Finger, at);
        // Read after the release: unlike the break flag, a use request outlives the press, and it
        // is still up here because no frame has run.
        Assert.Equal(raises, DestroyBlocksUI.blockUpOrDown[1]);
    }

    [Fact]
    public void The_inventory_button_toggles_the_scene_s_inventory_window_and_the_cursor_slot()
    {
        using var w = new PlayerWorld(windows: true);
        var rig = w.Windows!;
        // Locked at the start, so the first pass shows that opening the window frees the cursor.
        // The later passes show that closing it does not lock the cursor again.
        w.Input.CursorLocked = true;
        var at = w.PointIn(FlyScriptUI.InventoryOpenName);
        // Open, closed, open, closed: the window, the mode and the cursor slot always agree.
        foreach (bool open in new[] { true, false, true, false })
        {
            w.Events.Press(Finger, at);
            w.Events.Release(Finger, at);
            w.Frames(1);
            Assert.Equal(open, w.World.inUI);
            Assert.Equal(open, rig.Inventory.ActiveSelf);
            Assert.Equal(open, rig.Cursor.ActiveSelf);
            Assert.False(w.Input.CursorLocked);
        }
    }
}

public class LookFieldFingerTests
{
    [Fact]
    public void The_look_field_follows_its_own_finger_while_another_holds_the_joystick()
    {
        using var w = new PlayerWorld(mouseSensivity: 1f);
        var stick = w.PointIn(PlayerRig.JoystickName);
        var look = w.PointIn(PlayerRig.LookFieldName);
        // The joystick's finger has the higher id but comes first in the touch list.
        w.TouchDown(7, stick);
        w.TouchDown(2, look);
        w.Frames(1);
        w.TouchMove(2, look + new Vec2(10, 0));
        w.TouchMove(7, stick + new Vec2(0, 80));
        w.Frames(4);
        // The same 10 pixel drag as with one finger, so the same 0.26 degrees. Had the field
        // followed the joystick's finger, its 80 pixels upward would show as about 2 degrees of
        // pitch.
        Assert.Equal(0.26f, w.Body.EulerAngles.y, 4);
        Assert.Equal(0f, w.Player.pitch, 4);
    }
}
