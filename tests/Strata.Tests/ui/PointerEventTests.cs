/*
 * Checks how mouse, touch and key presses become down, up and click events on widgets. A test
 * places widgets on the rig's canvas, feeds input frame by frame, and reads a PointerLog that sits
 * on the same object as the button and records the event kind with its pointer id. The mouse
 * appears as -1, a finger under its own id, and the tests pass -2 when a key holds a button. A
 * press belongs to the object that took it until that pointer lets go, so several pointers can
 * hold different buttons at once. The log keeps growing within a test, so later checks include
 * earlier events.
 */
using Strata.Platform;

namespace Strata.Tests.UI;

public class PointerEventTests
{
    /// <summary>
    /// Builds a 200 by 100 button centred at x with a log beside it on one object, so both receive
    /// the same events. At -300 and 300 the buttons span -400 to -200 and 200 to 400 and cannot
    /// overlap.
    /// </summary>
    static (Button Button, PointerLog Log) LoggedButton(UiRig rig, string name, float x)
    {
        var b = UiFactory.CreateButton(rig.Canvas.Transform, name, new Vec2(x, 0), new Vec2(200, 100), name);
        return (b, b.SceneObject.AddComponent<PointerLog>());
    }

    [Fact]
    public void A_click_needs_the_press_and_the_release_on_the_same_widget()
    {
        using var rig = new UiRig();
        var (a, logA) = LoggedButton(rig, "A", -300);
        var (b, logB) = LoggedButton(rig, "B", 300);
        int clicksA = 0, clicksB = 0;
        a.OnClick.AddListener(() => clicksA++);
        b.OnClick.AddListener(() => clicksB++);

        rig.Click(UiRig.Screen(-300, 0));
        Assert.Equal(1, clicksA);

        // Pressed on A, released on B: A gets its pointer up, nobody gets a click.
        rig.MouseDown(UiRig.Screen(-300, 0));
        rig.MouseMove(UiRig.Screen(0, 0));
        rig.MouseUp(UiRig.Screen(300, 0));
        Assert.Equal((1, 0), (clicksA, clicksB));
        // The first three entries are from the full click above; the last two are the drag, which
        // ends with an up and no click.
        Assert.Equal(["down -1", "up -1", "click -1", "down -1", "up -1"], logA.Events);
        Assert.Empty(logB.Events);

        // Leaving and coming back before the release still clicks.
        rig.MouseDown(UiRig.Screen(-300, 0));
        rig.MouseMove(UiRig.Screen(300, 0));
        // The release point differs from the press point but is still inside A. What counts is the
        // widget under the release, not the distance or the path between.
        rig.MouseUp(UiRig.Screen(-290, 10));
        Assert.Equal(2, clicksA);
    }

    [Fact]
    public void A_press_and_release_inside_one_frame_is_a_click()
    {
        using var rig = new UiRig();
        var (a, _) = LoggedButton(rig, "A", 0);
        int clicks = 0;
        a.OnClick.AddListener(() => clicks++);
        rig.Input.MousePosition = UiRig.Screen(0, 0);
        rig.Input.SetMouseButton(0, true);
        // Both changes happen before the frame runs, so the button already reads as up when events
        // are processed. The click is found only if the input remembers that a press took place.
        rig.Input.SetMouseButton(0, false);
        rig.Frame();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Events_go_up_from_the_top_most_widget_to_the_first_object_that_handles_them()
    {
        using var rig = new UiRig();
        var (a, log) = LoggedButton(rig, "A", 0);
        var label = a.SceneObject.Transform.Find("Text")!.SceneObject.GetComponent<Text>()!;
        // Makes the label a pointer target, so the hit starts at the badge and climbs through the
        // label to the button. Neither of the two handles presses, so the button and its log get
        // the events.
        label.RaycastTarget = true;
        UiFactory.CreateImage(label.Transform, "Badge", Vec2.zero, new Vec2(20, 20), Rgba.red);

        rig.Click(UiRig.Screen(0, 0));
        Assert.Equal(["down -1", "up -1", "click -1"], log.Events);

        // A widget drawn over the button but not inside it takes the press itself.
        UiFactory.CreateImage(rig.Canvas.Transform, "Cover", Vec2.zero, new Vec2(50, 50), Rgba.white);
        rig.Click(UiRig.Screen(0, 0));
        // The count stays at 3: the cover's parent is the canvas, so climbing from it does not
        // reach the button beneath.
        Assert.Equal(3, log.Events.Count);
    }

    [Fact]
    public void Widgets_under_an_inactive_parent_receive_nothing()
    {
        using var rig = new UiRig();
        var window = UiFactory.CreateRect(rig.Canvas.Transform, "Window", Vec2.zero, new Vec2(600, 400));
        var button = UiFactory.CreateButton(window.Transform, "OK", Vec2.zero, new Vec2(200, 100), "OK");
        var log = button.SceneObject.AddComponent<PointerLog>();
        // Only the window is switched off; the button's own active flag is untouched, so this
        // checks that the parent's state counts.
        window.SceneObject.SetActive(false);
        rig.Click(UiRig.Screen(0, 0));
        Assert.Empty(log.Events);

        window.SceneObject.SetActive(true);
        rig.Click(UiRig.Screen(0, 0));
        Assert.Equal(3, log.Events.Count);
    }

    [Fact]
    public void Two_fingers_hold_two_buttons_at_once_and_let_go_separately()
    {
        using var rig = new UiRig();
        var (_, logA) = LoggedButton(rig, "UpFly", -300);
        var (_, logB) = LoggedButton(rig, "DownFly", 300);
        var (a, b) = (UiRig.Screen(-300, 0), UiRig.Screen(300, 0));

        rig.Touches((0, TouchPhase.Began, a));
        // A call gives the fingers present in one frame. Finger 0 must be listed again as
        // Stationary, since a finger left out counts as lifted.
        rig.Touches((0, TouchPhase.Stationary, a), (1, TouchPhase.Began, b));
        Assert.Equal(["down 0"], logA.Events);
        Assert.Equal(["down 1"], logB.Events);

        rig.Touches((0, TouchPhase.Ended, a), (1, TouchPhase.Stationary, b));
        Assert.Equal(["down 0", "up 0", "click 0"], logA.Events);
        Assert.Equal(["down 1"], logB.Events);

        rig.Touches((1, TouchPhase.Moved, b + new Vec2(5, 5)));
        // The finger has moved 5 px each way since its press but is still over the button, so the
        // release is a click.
        rig.Touches((1, TouchPhase.Ended, b + new Vec2(5, 5)));
        Assert.Equal(["down 1", "up 1", "click 1"], logB.Events);
    }

    [Fact]
    public void A_finger_that_disappears_or_is_cancelled_lets_go_without_a_click()
    {
        using var rig = new UiRig();
        var (_, log) = LoggedButton(rig, "A", 0);
        rig.Touches((3, TouchPhase.Began, UiRig.Screen(0, 0)));
        // An empty frame makes finger 3 vanish without an Ended phase. It still has to send an up,
        // or the button would stay held.
        rig.Touches();
        rig.Touches((4, TouchPhase.Began, UiRig.Screen(0, 0)));
        rig.Touches((4, TouchPhase.Canceled, UiRig.Screen(0, 0)));
        Assert.Equal(["down 3", "up 3", "down 4", "up 4"], log.Events);
    }

    [Fact]
    public void While_the_cursor_is_locked_the_mouse_starts_no_press_but_finishes_one_it_began()
    {
        using var rig = new UiRig();
        var (button, log) = LoggedButton(rig, "upClick", 0);
        rig.Input.CursorLocked = true;
        rig.Click(UiRig.Screen(0, 0));
        // Neither a down nor an up is logged, so the locked cursor stops the press itself and not
        // just the click.
        Assert.Empty(log.Events);

        rig.Input.CursorLocked = false;
        rig.MouseDown(UiRig.Screen(0, 0));
        Assert.True(button.IsPressed);
        rig.Input.CursorLocked = true;
        rig.MouseUp(UiRig.Screen(0, 0));
        // The release made under the lock frees the button but does not click it. Without that up
        // the button would stay pressed for as long as the cursor is locked.
        Assert.Equal(["down -1", "up -1"], log.Events);
        Assert.False(button.IsPressed);

        // Touches do not depend on the cursor.
        rig.Touches((0, TouchPhase.Began, UiRig.Screen(0, 0)));
        rig.Touches((0, TouchPhase.Ended, UiRig.Screen(0, 0)));
        Assert.Equal(["down -1", "up -1", "down 0", "up 0", "click 0"], log.Events);
    }

    [Fact]
    public void A_key_can_hold_an_on_screen_button_while_the_mouse_presses_another()
    {
        using var rig = new UiRig();
        var (breakButton, breakLog) = LoggedButton(rig, "upClick", -300);
        var (_, otherLog) = LoggedButton(rig, "downClick", 300);
        var system = EventSystem.Current;
        // Sends the press straight to the object, with no raycast and no cursor position. The
        // separate id keeps it apart from the mouse, so the mouse release below does not free this
        // button.
        system.PointerDownOn(breakButton.SceneObject, -2);
        rig.MouseDown(UiRig.Screen(300, 0));
        Assert.True(breakButton.IsPressed);
        rig.MouseUp(UiRig.Screen(300, 0));
        Assert.True(breakButton.IsPressed);
        system.PointerUpOn(breakButton.SceneObject, -2);
        Assert.False(breakButton.IsPressed);

        int clicks = 0;
        breakButton.OnClick.AddListener(() => clicks++);
        system.Click(breakButton.SceneObject, -2);
        Assert.Equal(1, clicks);
        // The first pair comes from the hold, which gives no click when let go through
        // PointerUpOn. Click then sends a whole down, up and click of its own.
        Assert.Equal(["down -2", "up -2", "down -2", "up -2", "click -2"], breakLog.Events);
        Assert.Equal(["down -1", "up -1", "click -1"], otherLog.Events);
    }

    [Fact]
    public void Pointer_events_carry_the_screen_position()
    {
        using var rig = new UiRig();
        var field = UiFactory.CreateTouchField(rig.Canvas.Transform, "Look", Vec2.zero, new Vec2(800, 600));
        var downs = new List<(int, Vec2)>();
        // Keeps the id and position as values at the time of the press, so the later move cannot
        // change what is compared at the end.
        field.OnPointerDownEvent.AddListener(e => downs.Add((e.PointerId, e.Position)));
        int ups = 0;
        field.OnPointerUpEvent.AddListener(_ => ups++);

        rig.Touches((7, TouchPhase.Began, new Vec2(1000, 600)));
        Assert.True(field.Pressed);
        Assert.Equal(7, field.PointerId);
        rig.Touches((7, TouchPhase.Moved, new Vec2(1100, 650)));
        Assert.Equal(new Vec2(1100, 650), field.Position);
        rig.Touches((7, TouchPhase.Ended, new Vec2(1100, 650)));
        // The down event still holds the press point (1000, 600), while the field's own position
        // followed the finger to (1100, 650).
        Assert.Equal([(7, new Vec2(1000, 600))], downs);
        Assert.Equal(1, ups);
        Assert.False(field.Pressed);
    }

    [Fact]
    public void A_disabled_button_swallows_the_press_without_clicking()
    {
        using var rig = new UiRig();
        var under = UiFactory.CreateButton(rig.Canvas.Transform, "Under", Vec2.zero, new Vec2(300, 300), "");
        var (top, _) = LoggedButton(rig, "Top", 0);
        int underClicks = 0, topClicks = 0;
        under.OnClick.AddListener(() => underClicks++);
        top.OnClick.AddListener(() => topClicks++);
        // The disabled button still stops the raycast. If it let the press through, the larger
        // button under it would be clicked.
        top.Interactable = false;
        rig.Click(UiRig.Screen(0, 0));
        Assert.Equal((0, 0), (underClicks, topClicks));
    }

    [Fact]
    public void A_failing_listener_is_logged_and_the_others_still_run()
    {
        using var rig = new UiRig();
        // With rethrowing off, the listener's exception goes to the log and does not end the frame
        // and the test.
        rig.Engine.RethrowComponentErrors = false;
        var (a, _) = LoggedButton(rig, "A", 0);
        int after = 0;
        a.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        // Added after the throwing listener on purpose: it can only run if the call loop carries
        // on past the failure.
        a.OnClick.AddListener(() => after++);
        rig.Click(UiRig.Screen(0, 0));
        Assert.Equal(1, after);
        Assert.Contains(Log.Recent(), line => line.Contains("boom"));
    }

    [Fact]
    public void A_copied_button_has_its_own_click_listeners()
    {
        using var rig = new UiRig();
        var (template, _) = LoggedButton(rig, "Slot", -300);
        int templateClicks = 0, copyClicks = 0;
        template.OnClick.AddListener(() => templateClicks++);
        var copy = SceneObject.Instantiate(template.SceneObject, rig.Canvas.Transform).GetComponent<Button>()!;
        // Moves the copy clear of the template, so the two clicks below hit one button each.
        copy.SceneObject.Transform.LocalPosition = new Vec3(300, 0, 0);
        copy.OnClick.AddListener(() => copyClicks++);

        rig.Click(UiRig.Screen(-300, 0));
        // A listener added to the copy must not reach the template, which would happen if both
        // shared one list.
        Assert.Equal((1, 0), (templateClicks, copyClicks));
        rig.Click(UiRig.Screen(300, 0));
        // The copy keeps the template's listener and adds its own.
        Assert.Equal((2, 1), (templateClicks, copyClicks));
    }
}
