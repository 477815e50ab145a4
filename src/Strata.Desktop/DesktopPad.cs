using Raylib_cs;
using Strata.Platform;

namespace Strata.Desktop;

/// <summary>
/// Copies the first gamepad raylib has into the input state each frame. Pads are looked for
/// every frame, so one plugged in (or pulled out) mid-game is picked up (or let go) at once.
/// </summary>
public sealed class DesktopPad
{
    const int MaxPads = 4;

    static readonly (PadButton pad, GamepadButton raylib)[] buttons =
    [
        (PadButton.A, GamepadButton.RightFaceDown), (PadButton.B, GamepadButton.RightFaceRight),
        (PadButton.X, GamepadButton.RightFaceLeft), (PadButton.Y, GamepadButton.RightFaceUp),
        (PadButton.LeftBumper, GamepadButton.LeftTrigger1), (PadButton.RightBumper, GamepadButton.RightTrigger1),
        (PadButton.Back, GamepadButton.MiddleLeft), (PadButton.Start, GamepadButton.MiddleRight),
    ];

    int used = -1;

    public void Read(GamepadState pad)
    {
        int found = -1;
        for (int i = 0; i < MaxPads && found < 0; i++)
            if (Raylib.IsGamepadAvailable(i)) found = i;
        if (found < 0)
        {
            if (pad.Connected)
            {
                Log.Info($"gamepad {used} ({pad.Name}) disconnected");
                pad.Disconnect();
            }
            used = -1;
            return;
        }
        if (!pad.Connected || found != used)
        {
            if (pad.Connected) pad.Disconnect();
            pad.Connect(Raylib.GetGamepadName_(found) ?? "gamepad");
            used = found;
            Log.Info($"gamepad {found} ({pad.Name}) connected");
        }
        foreach (var (button, raylib) in buttons) pad.SetButton(button, Raylib.IsGamepadButtonDown(found, raylib));
        // raylib's sticks point down for positive y; the game's y is up. Triggers rest at -1.
        pad.SetAxis(PadAxis.LeftX, Raylib.GetGamepadAxisMovement(found, GamepadAxis.LeftX));
        pad.SetAxis(PadAxis.LeftY, -Raylib.GetGamepadAxisMovement(found, GamepadAxis.LeftY));
        pad.SetAxis(PadAxis.RightX, Raylib.GetGamepadAxisMovement(found, GamepadAxis.RightX));
        pad.SetAxis(PadAxis.RightY, -Raylib.GetGamepadAxisMovement(found, GamepadAxis.RightY));
        pad.SetAxis(PadAxis.LeftTrigger, (Raylib.GetGamepadAxisMovement(found, GamepadAxis.LeftTrigger) + 1f) * 0.5f);
        pad.SetAxis(PadAxis.RightTrigger, (Raylib.GetGamepadAxisMovement(found, GamepadAxis.RightTrigger) + 1f) * 0.5f);
    }
}
