namespace Strata.Platform;

/// <summary>Gamepad buttons the game reads, named by their place on a common pad.</summary>
public enum PadButton { A, B, X, Y, LeftBumper, RightBumper, Back, Start }

/// <summary>Sticks (−1 … 1, y up) and triggers (0 … 1).</summary>
public enum PadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger }

/// <summary>
/// The first connected gamepad as the backend saw it this frame: buttons with their edges and
/// the axes. A pad that goes away lets go of everything it held; one that comes is read from the
/// next frame on, so pads can be plugged in and out at any time.
/// </summary>
public sealed class GamepadState
{
    const int Buttons = 8, Axes = 6;
    /// <summary>Stick movement below this is the stick at rest (worn pads drift).</summary>
    public const float DeadZone = 0.2f;
    /// <summary>A trigger pulled past this counts as pressed.</summary>
    public const float TriggerPressed = 0.5f;

    readonly bool[] held = new bool[Buttons], down = new bool[Buttons], up = new bool[Buttons];
    readonly float[] axes = new float[Axes];
    readonly bool[] triggerHeld = new bool[2], triggerDown = new bool[2], triggerUp = new bool[2];

    public bool Connected { get; private set; }
    public string Name { get; private set; } = "";

    public void Connect(string name)
    {
        Connected = true;
        Name = name;
    }

    /// <summary>The pad went away: everything it held is let go.</summary>
    public void Disconnect()
    {
        for (int b = 0; b < Buttons; b++) SetButton((PadButton)b, false);
        for (int a = 0; a < Axes; a++) SetAxis((PadAxis)a, 0);
        Connected = false;
        Name = "";
    }

    public void BeginFrame()
    {
        Array.Clear(down); Array.Clear(up);
        Array.Clear(triggerDown); Array.Clear(triggerUp);
    }

    /// <summary>Lets go of everything without edges (an overlay has the input this frame).</summary>
    public void Withhold()
    {
        BeginFrame();
        Array.Clear(held); Array.Clear(axes); Array.Clear(triggerHeld);
    }

    public void SetButton(PadButton button, bool isDown)
    {
        int b = (int)button;
        if (isDown && !held[b]) down[b] = true;
        if (!isDown && held[b]) up[b] = true;
        held[b] = isDown;
    }

    public void SetAxis(PadAxis axis, float value)
    {
        axes[(int)axis] = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;
        if (axis is PadAxis.LeftTrigger or PadAxis.RightTrigger)
        {
            int t = axis == PadAxis.LeftTrigger ? 0 : 1;
            bool pulled = axes[(int)axis] >= TriggerPressed;
            if (pulled && !triggerHeld[t]) triggerDown[t] = true;
            if (!pulled && triggerHeld[t]) triggerUp[t] = true;
            triggerHeld[t] = pulled;
        }
    }

    public bool GetButton(PadButton button) => held[(int)button];
    public bool GetButtonDown(PadButton button) => down[(int)button];
    public bool GetButtonUp(PadButton button) => up[(int)button];

    /// <summary>The axis as the backend gave it.</summary>
    public float Axis(PadAxis axis) => axes[(int)axis];

    /// <summary>A stick's direction with the rest zone taken out and rescaled, so small tilts start from zero; at most length one.</summary>
    public Vec2 Stick(bool left)
    {
        var v = left ? new Vec2(Axis(PadAxis.LeftX), Axis(PadAxis.LeftY)) : new Vec2(Axis(PadAxis.RightX), Axis(PadAxis.RightY));
        float length = v.magnitude;
        if (length <= DeadZone) return Vec2.zero;
        float scaled = Math.Min(1f, (length - DeadZone) / (1f - DeadZone));
        return v * (scaled / length);
    }

    /// <summary>The trigger is pulled past half way.</summary>
    public bool Trigger(bool right) => triggerHeld[right ? 1 : 0];
    public bool TriggerDown(bool right) => triggerDown[right ? 1 : 0];
    public bool TriggerUp(bool right) => triggerUp[right ? 1 : 0];
}
