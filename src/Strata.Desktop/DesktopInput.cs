using System.Numerics;
using Raylib_cs;
using Strata.Platform;
using Touch = Strata.Platform.Touch;
using TouchPhase = Strata.Platform.TouchPhase;

namespace Strata.Desktop;

/// <summary>
/// Copies raylib's keyboard, mouse and touch state into the engine's input state once per
/// frame, and applies the cursor lock the game asks for.
/// </summary>
public sealed class DesktopInput : IDisposable
{
    static readonly (Key key, KeyboardKey raylib)[] keyMap = BuildKeyMap();
    // Indexed by raylib's key code (all below 350), Key.None for keys the game does not know.
    static readonly Key[] keyByRaylib = BuildKeyIndex();
    readonly Dictionary<int, Vector2> lastTouches = new();
    // Made once the window is open; null without X11 or XInput 2 (then short clicks stay lost).
    RawClicks? rawClicks;
    readonly int[] rawPressesLastFrame = new int[3];
    readonly bool[] releaseNextFrame = new bool[3], wasDown = new bool[3];

    /// <summary>Starts reading raw clicks; call once the window is open.</summary>
    public void WatchRawClicks() => rawClicks ??= RawClicks.Open();

    public void Dispose() => rawClicks?.Dispose();
    readonly HashSet<int> seenTouches = new();
    readonly List<int> endedTouches = new();
    bool cursorLocked;
    readonly DesktopPad pad = new();
    readonly PadPointer padPointer = new();
    // Capturing or freeing the cursor moves it (to the window centre and back); that jump is no motion of the player's.
    bool skipNextDelta;

    // Plain arrays filled in loops: the tables are made during the first frame, and the
    // collection and query helpers would first have to be compiled for these element types.
    static (Key, KeyboardKey)[] BuildKeyMap()
    {
        (Key, KeyboardKey)[] named =
        [
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete), (Key.Tab, KeyboardKey.Tab),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
        ];
        var map = new (Key, KeyboardKey)[26 + 10 + 12 + named.Length];
        int n = 0;
        for (int i = 0; i < 26; i++) map[n++] = (Key.A + i, KeyboardKey.A + i);
        for (int i = 0; i < 10; i++) map[n++] = (Key.Alpha0 + i, KeyboardKey.Zero + i);
        for (int i = 0; i < 12; i++) map[n++] = (Key.F1 + i, KeyboardKey.F1 + i);
        foreach (var pair in named) map[n++] = pair;
        return map;
    }

    static Key[] BuildKeyIndex()
    {
        int size = 0;
        foreach (var (_, raylib) in keyMap) size = Math.Max(size, (int)raylib + 1);
        var index = new Key[size];
        foreach (var (key, raylib) in keyMap) index[(int)raylib] = key;
        return index;
    }

    /// <summary>Reads this frame's input into <paramref name="state"/>; raylib has polled events at the end of the last frame.</summary>
    public void Capture(InputState state, TargetView view)
    {
        state.BeginFrame();
        ReadKeys(state);
        pad.Read(state.Pad);
        ReadMouse(state, view);
        padPointer.Apply(state, Raylib.GetFrameTime(), view.TargetWidth, view.TargetHeight);
        ReadTouches(state, view);
    }

    static void ReadKeys(InputState state)
    {
        // A tap that went down and up between two polls is only in the pressed queue; report it
        // as pressed so it is not lost, and the held check below then reports the release.
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if (k < keyByRaylib.Length && keyByRaylib[k] is var tapped and not Key.None) state.SetKey(tapped, true);
        foreach (var (key, raylib) in keyMap) state.SetKey(key, Raylib.IsKeyDown(raylib));
        // The keypad Enter is the same Return key to the game.
        if (Raylib.IsKeyDown(KeyboardKey.KpEnter)) state.SetKey(Key.Enter, true);
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c <= 0xFFFF) state.AddTypedCharacter((char)c);
            else foreach (char unit in char.ConvertFromUtf32(c)) state.AddTypedCharacter(unit);
        }
    }

    void ReadMouse(InputState state, TargetView view)
    {
        state.MousePosition = ToVec2(view.WindowToTarget(Raylib.GetMousePosition()));
        state.MouseDelta = skipNextDelta ? Vec2.zero : ToVec2(view.WindowDeltaToTarget(Raylib.GetMouseDelta()));
        skipNextDelta = false;
        state.MouseWheel = Raylib.GetMouseWheelMove();
        rawClicks?.Poll();
        for (int b = 0; b < MouseButtons.Length; b++) ReadButton(state, b);
    }

    static readonly MouseButton[] MouseButtons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];

    /// <summary>
    /// The button's state, with a click raylib missed (down and up between two polls) made a
    /// one-frame press. A raw press is judged a frame late: it can arrive before raylib's own poll
    /// has seen it, and then raylib shows it in the next frame.
    /// </summary>
    void ReadButton(InputState state, int b)
    {
        var button = MouseButtons[b];
        bool down = Raylib.IsMouseButtonDown(button);
        // Where the pad works the pointer, A is the primary button.
        if (b == 0) down = PadPointer.PrimaryHeld(state, down);
        bool raylibSaw = down || Raylib.IsMouseButtonPressed(button) || Raylib.IsMouseButtonReleased(button);
        bool missed = !raylibSaw && !wasDown[b] && rawPressesLastFrame[b] > 0 && Raylib.IsWindowFocused();
        rawPressesLastFrame[b] = raylibSaw ? 0 : rawClicks?.TakePresses(b) ?? 0;
        if (raylibSaw) rawClicks?.TakePresses(b);
        if (releaseNextFrame[b]) { state.SetMouseButton(b, false); releaseNextFrame[b] = false; }
        if (missed) { state.SetMouseButton(b, true); releaseNextFrame[b] = true; }
        else state.SetMouseButton(b, down);
        wasDown[b] = down;
    }

    void ReadTouches(InputState state, TargetView view)
    {
        state.Touches.Clear();
        int count = Raylib.GetTouchPointCount();
        var seen = seenTouches;
        seen.Clear();
        for (int i = 0; i < count; i++)
        {
            int id = Raylib.GetTouchPointId(i);
            // GLFW reports a held mouse button as the lone touch point 0; the mouse is read as the mouse.
            if (count == 1 && id == 0) continue;
            Vector2 position = view.WindowToTarget(Raylib.GetTouchPosition(i));
            bool known = lastTouches.TryGetValue(id, out var last);
            var delta = known ? position - last : Vector2.Zero;
            state.Touches.Add(new Touch
            {
                fingerId = id,
                phase = !known ? TouchPhase.Began : delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved,
                position = ToVec2(position),
                deltaPosition = ToVec2(delta),
                deltaTime = Raylib.GetFrameTime(),
            });
            lastTouches[id] = position;
            seen.Add(id);
        }
        // Ended touches are gathered first: the dictionary cannot lose entries while it is walked.
        endedTouches.Clear();
        foreach (int id in lastTouches.Keys)
            if (!seen.Contains(id)) endedTouches.Add(id);
        foreach (int id in endedTouches)
        {
            state.Touches.Add(new Touch { fingerId = id, phase = TouchPhase.Ended, position = ToVec2(lastTouches[id]), deltaTime = Raylib.GetFrameTime() });
            lastTouches.Remove(id);
        }
    }

    /// <summary>Hides and holds the cursor while <paramref name="locked"/> (the game asks for it and no overlay needs the pointer); called after the frame's updates.</summary>
    public void ApplyCursorLock(bool locked)
    {
        if (locked == cursorLocked) return;
        cursorLocked = locked;
        skipNextDelta = true;
        if (cursorLocked) Raylib.DisableCursor();
        else Raylib.EnableCursor();
    }

    static Vec2 ToVec2(Vector2 v) => new(v.X, v.Y);
}
