/*
 * Drives the toggle, slider, scrollbar and joystick through simulated input and checks their
 * values, change events and layout. Each test builds its own UiRig, creates the widget on the
 * rig's canvas through UiFactory, then either sets properties directly or sends clicks, drags,
 * touches, wheel notches and keys. Listeners append to a list, so a test can check both which
 * changes were reported and in what order. Expected pixels follow from the centred layout: a 600
 * px wide widget at Vec2.zero spans x 660 to 1260, with its middle at (960, 540).
 */
using Strata.Platform;

namespace Strata.Tests.UI;

public class WidgetTests
{
    [Fact]
    public void Toggle_flips_on_click_shows_its_check_mark_and_reports_the_change()
    {
        using var rig = new UiRig();
        var toggle = UiFactory.CreateToggle(rig.Canvas.Transform, "Shadows", Vec2.zero, new Vec2(400, 48), "Shadows", isOn: true);
        var changes = new List<bool>();
        toggle.OnValueChanged.AddListener(changes.Add);
        rig.Frame();
        Assert.True(toggle.Checkmark!.Enabled);

        rig.Click(UiRig.Screen(150, 0)); // on the label: the whole row is the toggle
        Assert.False(toggle.IsOn);
        Assert.False(toggle.Checkmark.Enabled);
        // Only the first assignment changes the state, so only it is reported. The click gave
        // false, this gives true, the repeat and the silent setter add nothing, which leaves
        // [false, true].
        toggle.IsOn = true;
        toggle.IsOn = true;
        toggle.SetIsOnWithoutNotify(false);
        Assert.Equal([false, true], changes);
    }

    /// <summary>
    /// The expected value is min + fraction * (max - min), rounded when whole is set: 0.27 of 0 to
    /// 10 is 2.7 and becomes 3, and 0.999 of 1 to 20 is 1 + 18.981 = 19.981.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, false, 0.25f, 2.5f)]
    [InlineData(0f, 10f, true, 0.27f, 3f)]
    [InlineData(1f, 20f, true, 0f, 1f)]
    [InlineData(1f, 20f, false, 0.999f, 19.981f)]
    public void Slider_takes_the_value_under_the_pointer_within_its_range(float min, float max, bool whole, float fraction, float expected)
    {
        using var rig = new UiRig();
        var slider = UiFactory.CreateSlider(rig.Canvas.Transform, "Sensitivity", Vec2.zero, new Vec2(600, 20), min, max, min, whole);
        slider.HandleRect!.Size = new Vec2(0, 0); // a handle without length maps the whole track
        rig.Frame();
        // The track starts at x = 660, so a fraction of 0.25 presses at x = 810.
        rig.MouseDown(new Vec2(660 + 600 * fraction, 540));
        Assert.Equal(expected, slider.Value, 3);
        rig.MouseUp(new Vec2(660 + 600 * fraction, 540));
    }

    [Fact]
    public void Slider_clamps_rounds_drags_and_reports_only_real_changes()
    {
        using var rig = new UiRig();
        var slider = UiFactory.CreateSlider(rig.Canvas.Transform, "S", Vec2.zero, new Vec2(600, 20), 1, 20, 7);
        var changes = new List<float>();
        slider.OnValueChanged.AddListener(changes.Add);

        // 50 is clamped to 20 and reported; setting 20 again changes nothing. Turning on whole
        // numbers leaves 20 as it is, 3.4 rounds to 3, and NaN falls back to the minimum of 1,
        // hence [20, 3, 1].
        slider.Value = 50;
        slider.Value = 20;
        slider.WholeNumbers = true;
        slider.Value = 3.4f;
        slider.Value = float.NaN;
        Assert.Equal([20f, 3f, 1f], changes);

        // Dragging past the end stops at the maximum; the handle follows.
        rig.MouseDown(UiRig.Screen(0, 0));
        rig.MouseMove(UiRig.Screen(200, 0));
        // This is x = 1860, far beyond the track's right end at 1260, so the value has to be
        // clamped while the drag goes on.
        rig.MouseMove(UiRig.Screen(900, 0));
        Assert.Equal(20f, slider.Value);
        var handle = slider.HandleRect!.ScreenRect;
        // At the maximum the handle's right edge meets the track's end. Its centre lies 16 px
        // further in, which is where the fill must stop.
        Assert.Equal(1260f, handle.XMax, 2);
        // The fill reaches the handle's centre.
        Assert.Equal(600f - 16f, slider.FillRect!.ScreenRect.Width, 2);
        rig.MouseUp(UiRig.Screen(900, 0));
    }

    /// <summary>
    /// With n steps the bar can rest on n values, which are 1 / (n - 1) apart. For 9 steps, 0.3 * 8
    /// = 2.4 rounds to 2 and gives 0.25, while 0.06 * 8 = 0.48 rounds to 0. With 0 steps the value
    /// isn't snapped, and 7 is clamped to 1.
    /// </summary>
    [Theory]
    [InlineData(9, 1f, 1f)]
    [InlineData(9, 0.5f, 0.5f)]
    [InlineData(9, 0.3f, 0.25f)]
    [InlineData(9, 0.06f, 0f)]
    [InlineData(3, 0.74f, 0.5f)]
    [InlineData(0, 0.3f, 0.3f)]
    [InlineData(9, 7f, 1f)]
    public void Scrollbar_snaps_to_its_steps(int steps, float set, float expected)
    {
        using var rig = new UiRig();
        var bar = UiFactory.CreateScrollbar(rig.Canvas.Transform, "Scrollbar", Vec2.zero, new Vec2(900, 40), steps, 1f / 9f);
        bar.Value = set;
        Assert.Equal(expected, bar.Value, 5);
    }

    [Fact]
    public void Scrollbar_steps_with_the_wheel_jumps_on_the_track_and_drags_by_the_handle()
    {
        using var rig = new UiRig();
        var bar = UiFactory.CreateScrollbar(rig.Canvas.Transform, "Scrollbar", Vec2.zero, new Vec2(900, 40), 9, 1f / 9f);
        var values = new List<float>();
        bar.OnValueChanged.AddListener(values.Add);
        rig.Frame();

        // Wheel toward the player moves right one step per notch; away moves back.
        rig.Input.MousePosition = UiRig.Screen(0, 0);
        // Two notches at once make two steps of 1/8, so the value goes from 0 to 0.25. The pointer
        // was put over the bar first.
        rig.Input.MouseWheel = -2;
        rig.Frame();
        Assert.Equal(0.25f, bar.Value, 5);
        rig.Input.MouseWheel = 1;
        rig.Frame();
        Assert.Equal(0.125f, bar.Value, 5);

        // Track of 900 px with a 100 px handle: steps every 100 px. Pressing at x = 750 from the left centres the handle there.
        rig.MouseDown(new Vec2(510 + 750, 540));
        Assert.Equal(0.875f, bar.Value, 5);
        // The handle's left edge can travel 900 - 100 = 800 px. The press put it at 750 - 50 =
        // 700, which is 0.875; moving the pointer to 50 brings it to 0.
        rig.MouseMove(new Vec2(510 + 50, 540));
        Assert.Equal(0f, bar.Value, 5);
        rig.MouseUp(new Vec2(510 + 50, 540));
        Assert.Equal(510f, bar.HandleRect!.ScreenRect.X, 2);
        Assert.Equal([0.25f, 0.125f, 0.875f, 0f], values);

        // Twenty steps are more than the eight that exist, so the bar must stop at 1.
        bar.StepBy(20);
        Assert.Equal(1f, bar.Value);
    }

    [Fact]
    public void Scrollbar_keeps_the_grab_point_when_dragging_the_handle()
    {
        using var rig = new UiRig();
        var bar = UiFactory.CreateScrollbar(rig.Canvas.Transform, "Bar", Vec2.zero, new Vec2(1000, 40), 0, 0.2f);
        bar.Value = 0.5f;
        rig.Frame();
        // Handle covers 400 … 600 px of the track; grab it 10 px right of its left edge and move 80 px.
        rig.MouseDown(new Vec2(460 + 410, 540));
        Assert.Equal(0.5f, bar.Value, 4);
        // The handle is 200 px long and can travel 800 px, so 80 px of movement adds 0.1. Had the
        // press centred the handle under the pointer, the value would already have changed before
        // the move.
        rig.MouseMove(new Vec2(460 + 490, 540));
        Assert.Equal(0.6f, bar.Value, 4);
        rig.MouseUp(new Vec2(460 + 490, 540));
    }

    [Fact]
    public void Joystick_appears_where_the_press_starts_and_reports_clamped_axes()
    {
        using var rig = new UiRig();
        var stick = UiFactory.CreateJoystick(rig.Canvas.Transform, "Joystick", new Vec2(-600, -250), new Vec2(700, 500), 200);
        rig.Frame();
        Assert.False(stick.Background!.SceneObject.ActiveSelf);

        // The press is inside the touch area but away from its centre at (-600, -250), so the
        // position check below proves that the stick moves to the finger.
        var press = UiRig.Screen(-700, -300);
        rig.Touches((2, TouchPhase.Began, press));
        Assert.True(stick.Background.SceneObject.ActiveSelf);
        Assert.Equal(press, stick.Background.ScreenPosition);

        // A 200 px stick has a reach of 100 px, so 50 px to the side reads 0.5. The 300 px pull
        // below is cut to -1, and the handle stops 100 px from the press.
        rig.Touches((2, TouchPhase.Moved, press + new Vec2(50, 0)));
        Assert.Equal((0.5f, 0f), (stick.Horizontal, stick.Vertical));
        rig.Touches((2, TouchPhase.Moved, press + new Vec2(0, -300)));
        Assert.Equal((0f, -1f), (stick.Horizontal, stick.Vertical));
        Assert.Equal(press + new Vec2(0, -100), stick.Handle!.ScreenPosition);

        // Another finger on the area does not take the stick over.
        rig.Touches((2, TouchPhase.Stationary, press + new Vec2(0, -300)), (5, TouchPhase.Began, press + new Vec2(200, 0)));
        Assert.Equal(-1f, stick.Vertical);

        // Lifting the finger that owns the stick, id 2, resets both axes and hides the background
        // again.
        rig.Touches((2, TouchPhase.Ended, press), (5, TouchPhase.Ended, press + new Vec2(200, 0)));
        Assert.Equal((0f, 0f), (stick.Horizontal, stick.Vertical));
        Assert.False(stick.Background.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Joystick_reads_the_movement_keys_when_asked_and_not_while_typing()
    {
        using var rig = new UiRig();
        var stick = UiFactory.CreateJoystick(rig.Canvas.Transform, "Joystick", new Vec2(-600, -250), new Vec2(700, 500), 200);
        var field = UiFactory.CreateInputField(rig.Canvas.Transform, "Field", new Vec2(400, 300), new Vec2(400, 60), "");
        stick.KeyboardAxes = true;
        rig.Input.SetKey(Key.W, true);
        rig.Frame();
        Assert.Equal(1f, stick.Vertical);
        // W is still held down here, so only the focus on the text field can bring the axis back
        // to 0.
        field.Focus();
        rig.Frame();
        Assert.Equal(0f, stick.Vertical);
    }
}
