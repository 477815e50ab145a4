namespace Strata.Platform;

/// <summary>
/// The pad as a pointer where the player is not steering (menus, item windows): the left stick
/// moves it and A is the primary button. The mouse moving takes the pointer back to where it is.
/// </summary>
public sealed class PadPointer
{
    /// <summary>Target pixels a second at full tilt, at a 1080-pixel-high target (scaled with the height).</summary>
    public const float Speed = 900f;
    Vec2? position;

    /// <summary>
    /// Puts the pad's pointer into this frame's input after the backend filled the mouse: the
    /// position, and the primary button held by the mouse or by A.
    /// </summary>
    public void Apply(InputState input, float deltaSeconds, int width, int height)
    {
        var pad = input.Pad;
        if (!pad.Connected || input.PadSteersPlayer || input.CursorLocked)
        {
            position = null;
            return;
        }
        Vec2 stick = pad.Stick(left: true);
        if (position == null || input.MouseDelta != Vec2.zero) position = input.MousePosition;
        if (stick != Vec2.zero)
        {
            float step = Speed * (height / 1080f) * Math.Max(0f, deltaSeconds);
            var p = position.Value + stick * step;
            position = new Vec2(Math.Clamp(p.x, 0, Math.Max(0, width - 1)), Math.Clamp(p.y, 0, Math.Max(0, height - 1)));
        }
        input.MousePosition = position.Value;
    }

    /// <summary>The primary button as the game sees it: the mouse's, or A while the pad works the pointer.</summary>
    public static bool PrimaryHeld(InputState input, bool mouseHeld) =>
        mouseHeld || (input.Pad.Connected && !input.PadSteersPlayer && !input.CursorLocked && input.Pad.GetButton(PadButton.A));
}
