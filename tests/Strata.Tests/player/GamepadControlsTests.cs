/*
 * Exercises pad input that has no single on-screen twin: looking with the right stick, stepping
 * the hot bar, pausing, and what happens when the pad is unplugged or a window is open. Tests set
 * axes and buttons on the pad state, run frames, and then read the player, the scrollbar or the
 * static flags. The pad must be connected first, which Fresh does and the bumper test does for
 * itself.
 */
using Strata.Inventory;
using Strata.Platform;
using Strata.Players;
using Strata.Scenes;

namespace Strata.Tests.Players;

/// <summary>The gamepad through the routing table, beyond the on-screen controls it stands for (those are in <see cref="DesktopControlsTests"/>).</summary>
public class GamepadControlsTests
{
    static GamepadState Pad(PlayerWorld w) => w.Input.Pad;

    /// <summary>
    /// Press and release get a frame each, so two calls in a row count as two separate presses.
    /// </summary>
    static void PressButton(PlayerWorld w, PadButton button)
    {
        Pad(w).SetButton(button, true);
        w.Frames(1);
        Pad(w).SetButton(button, false);
        w.Frames(1);
    }

    static PlayerWorld Fresh()
    {
        var w = new PlayerWorld(mouseSensivity: 1f);
        var window = new SceneObject("Inventory Window");
        window.SetActive(false);
        w.Player.inventory = window;
        w.Input.Pad.Connect("test pad");
        return w;
    }

    [Theory]
    // right stick x, y, which way the yaw and pitch turn (pitch grows looking down)
    [InlineData(1f, 0f, 1, 0)]
    [InlineData(-1f, 0f, -1, 0)]
    [InlineData(0f, 1f, 0, -1)]
    [InlineData(0f, 0.1f, 0, 0)]   // inside the rest zone
    public void The_right_stick_looks_around(float x, float y, int yawSign, int pitchSign)
    {
        using var w = Fresh();
        w.Frames(2);
        float yaw = w.Body.EulerAngles.y, pitch = w.Player.pitch;
        Pad(w).SetAxis(PadAxis.RightX, x);
        Pad(w).SetAxis(PadAxis.RightY, y);
        w.Frames(10);
        // Wraps the yaw change into -180 to 180, so a turn across zero keeps its sign: from 0 to
        // 358 gives 898 % 360 - 180 = -2, a left turn and not 358 to the right.
        float dy = (w.Body.EulerAngles.y - yaw + 540f) % 360f - 180f, dp = w.Player.pitch - pitch;
        Assert.Equal(yawSign, Math.Sign(MathF.Round(dy, 3)));
        Assert.Equal(pitchSign, Math.Sign(MathF.Round(dp, 3)));
    }

    [Fact]
    public void The_bumpers_step_through_the_hot_bar_and_Start_pauses()
    {
        using var w = new PlayerWorld(windows: true);
        w.Input.Pad.Connect("test pad");
        int pauses = 0;
        ControlRouting.OpenPauseMenu = () => pauses++;
        w.Frames(1);
        var bar = SceneObject.Find(Toolbar.ScrollbarName)!.GetComponent<Scrollbar>()!;
        float start = bar.Value;
        PressButton(w, PadButton.RightBumper);
        PressButton(w, PadButton.RightBumper);
        Assert.Equal(start + 2 * bar.StepSize, bar.Value, 4);
        PressButton(w, PadButton.LeftBumper);
        Assert.Equal(start + bar.StepSize, bar.Value, 4);
        PressButton(w, PadButton.Start);
        Assert.Equal(1, pauses);
    }

    [Fact]
    public void A_pad_pulled_out_mid_break_lets_go_and_one_plugged_in_plays_at_once()
    {
        using var w = Fresh();
        Pad(w).SetAxis(PadAxis.RightTrigger, 1);
        Pad(w).SetAxis(PadAxis.LeftY, 1);
        w.Frames(2);
        Assert.True(DestroyBlocksUI.blockUpOrDown[0]);
        Assert.True(w.Input.PadSteersPlayer);

        // The trigger and stick are still pushed at this point, so the break flag and the walking
        // must end without a release.
        Pad(w).Disconnect();
        w.Frames(2);
        Assert.False(DestroyBlocksUI.blockUpOrDown[0]);
        Assert.Equal(0f, w.Player.vertical);

        Pad(w).Connect("another pad");
        Pad(w).SetAxis(PadAxis.LeftY, 1);
        w.Frames(2);
        Assert.Equal(1f, w.Player.vertical, 2);
    }

    [Fact]
    public void With_a_window_open_the_pad_leaves_walking_to_the_pointer()
    {
        using var w = Fresh();
        PressButton(w, PadButton.Y);
        Assert.True(w.World.inUI);
        // Cleared by hand, so that the check below shows no frame set it again while the window
        // was open.
        w.Input.PadSteersPlayer = false;
        Pad(w).SetAxis(PadAxis.LeftY, 1);
        w.Frames(2);
        Assert.False(w.Input.PadSteersPlayer);
        Assert.Equal(0f, w.Player.joystick!.Vertical);
        // Y over the window closes it again.
        PressButton(w, PadButton.Y);
        Assert.False(w.World.inUI);
    }
}
