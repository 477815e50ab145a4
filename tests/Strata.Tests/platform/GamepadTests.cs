using Strata.Platform;

namespace Strata.Tests.Platform;

public class GamepadTests
{
    [Theory]
    // raw x, y; the stick as the game reads it
    [InlineData(0.15f, 0f, 0f, 0f)]        // rest zone
    [InlineData(0.6f, 0f, 0.5f, 0f)]       // rescaled from the rest zone's edge
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(1f, 1f, 0.7071f, 0.7071f)] // a corner is no faster than a side
    [InlineData(0f, -1f, 0f, -1f)]
    [InlineData(float.NaN, 5f, 0f, 1f)]    // a broken reading is at rest, out of range clamped
    public void A_stick_reads_zero_at_rest_and_at_most_one(float x, float y, float gx, float gy)
    {
        var pad = new GamepadState();
        pad.SetAxis(PadAxis.LeftX, x);
        pad.SetAxis(PadAxis.LeftY, y);
        var stick = pad.Stick(left: true);
        Assert.Equal(gx, stick.x, 3);
        Assert.Equal(gy, stick.y, 3);
    }

    [Fact]
    public void Buttons_and_triggers_have_edges_and_a_pad_pulled_out_lets_go_of_all()
    {
        var pad = new GamepadState();
        pad.Connect("pad");
        pad.SetButton(PadButton.A, true);
        pad.SetAxis(PadAxis.RightTrigger, 0.4f);
        Assert.True(pad.GetButtonDown(PadButton.A));
        Assert.False(pad.Trigger(right: true));
        pad.SetAxis(PadAxis.RightTrigger, 0.6f);
        Assert.True(pad.TriggerDown(right: true));
        pad.BeginFrame();
        pad.SetButton(PadButton.A, true);
        Assert.False(pad.GetButtonDown(PadButton.A));

        pad.Disconnect();
        Assert.False(pad.Connected);
        Assert.True(pad.GetButtonUp(PadButton.A));
        Assert.True(pad.TriggerUp(right: true));
        Assert.Equal(0f, pad.Axis(PadAxis.RightTrigger));
    }

    [Theory]
    // stick x, y, seconds, start, expected pointer (target 1920 × 1080, 900 px/s at full tilt)
    [InlineData(1f, 0f, 0.5f, 100f, 100f, 550f, 100f)]
    [InlineData(0f, -1f, 1f, 100f, 100f, 100f, 0f)]       // held at the edge
    [InlineData(1f, 0f, 10f, 100f, 100f, 1919f, 100f)]
    [InlineData(0.1f, 0f, 1f, 100f, 100f, 100f, 100f)]    // rest zone: the pointer stays
    public void The_left_stick_moves_the_pointer_where_the_player_is_not_steered(float x, float y, float seconds, float px, float py, float ex, float ey)
    {
        var input = new InputState { MousePosition = new Vec2(px, py) };
        input.Pad.Connect("pad");
        input.Pad.SetAxis(PadAxis.LeftX, x);
        input.Pad.SetAxis(PadAxis.LeftY, y);
        new PadPointer().Apply(input, seconds, 1920, 1080);
        Assert.Equal(ex, input.MousePosition.x, 1);
        Assert.Equal(ey, input.MousePosition.y, 1);
    }

    [Fact]
    public void The_pointer_keeps_its_place_between_frames_until_the_mouse_moves_and_leaves_a_steering_player_alone()
    {
        var pointer = new PadPointer();
        var input = new InputState { MousePosition = new Vec2(100, 100) };
        input.Pad.Connect("pad");
        input.Pad.SetAxis(PadAxis.LeftX, 1);
        pointer.Apply(input, 0.1f, 1920, 1080);
        // The backend puts the still mouse back each frame; the pad's pointer stays where it went.
        input.MousePosition = new Vec2(100, 100);
        pointer.Apply(input, 0.1f, 1920, 1080);
        Assert.Equal(280f, input.MousePosition.x, 1);
        Assert.True(PadPointer.PrimaryHeld(input, false) == false);
        input.Pad.SetButton(PadButton.A, true);
        Assert.True(PadPointer.PrimaryHeld(input, false));

        input.MousePosition = new Vec2(700, 500);
        input.MouseDelta = new Vec2(5, 5);
        input.Pad.SetAxis(PadAxis.LeftX, 0);
        pointer.Apply(input, 0.1f, 1920, 1080);
        Assert.Equal(new Vec2(700, 500), input.MousePosition);

        input.PadSteersPlayer = true;
        input.Pad.SetAxis(PadAxis.LeftX, 1);
        pointer.Apply(input, 0.1f, 1920, 1080);
        Assert.Equal(new Vec2(700, 500), input.MousePosition);
        Assert.False(PadPointer.PrimaryHeld(input, false));
    }
}
