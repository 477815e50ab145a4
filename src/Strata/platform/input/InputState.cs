namespace Strata.Platform;

/// <summary>
/// What the player pressed this frame, filled by the backend before each frame. Screen
/// positions are in pixels of the render target with the origin bottom-left and y up.
/// </summary>
public sealed class InputState
{
    readonly HashSet<Key> held = new(), pressed = new(), released = new();
    readonly bool[] mouseHeld = new bool[3], mouseDown = new bool[3], mouseUp = new bool[3];
    readonly Dictionary<string, bool> buttonsHeld = new(), buttonsDown = new(), buttonsUp = new();
    readonly List<char> typed = new();

    public List<Touch> Touches { get; } = new();
    /// <summary>The first connected gamepad.</summary>
    public GamepadState Pad { get; } = new();

    /// <summary>
    /// The player's routing took the pad's sticks for walking and looking in the last frame; the
    /// frame driver clears it before each frame, so it lasts only while a routing claims it.
    /// Otherwise the left stick moves the pointer and A clicks.
    /// </summary>
    public bool PadSteersPlayer { get; set; }
    public int TouchCount => Touches.Count;
    public Touch GetTouch(int index) => Touches[index];

    public Vec2 MousePosition { get; set; }
    /// <summary>Mouse movement this frame in pixels (y up); read for looking around while the cursor is locked.</summary>
    public Vec2 MouseDelta { get; set; }
    /// <summary>Wheel notches this frame; positive away from the player.</summary>
    public float MouseWheel { get; set; }
    public bool MousePresent { get; set; } = true;

    /// <summary>The game asks for the cursor to be hidden and held in the window; the backend applies it.</summary>
    public bool CursorLocked { get; set; }

    /// <summary>Characters typed this frame, in order.</summary>
    public IReadOnlyList<char> TypedCharacters => typed;

    /// <summary>Clears this frame's edges; the backend calls it before reporting new input.</summary>
    public void BeginFrame()
    {
        pressed.Clear(); released.Clear();
        Array.Clear(mouseDown); Array.Clear(mouseUp);
        buttonsDown.Clear(); buttonsUp.Clear();
        typed.Clear();
        Pad.BeginFrame();
        MouseDelta = Vec2.zero;
        MouseWheel = 0;
    }

    /// <summary>Any key, mouse button, virtual button or touch is down.</summary>
    public bool AnyHeld =>
        held.Count > 0 || mouseHeld[0] || mouseHeld[1] || mouseHeld[2] || Touches.Count > 0 || buttonsHeld.ContainsValue(true);

    /// <summary>
    /// Hides this frame's input from the game (an overlay has it): nothing is held, pressed or
    /// typed. No release edges are made, and a key still held afterwards reads as newly pressed.
    /// </summary>
    public void Withhold()
    {
        BeginFrame();
        held.Clear();
        Array.Clear(mouseHeld);
        buttonsHeld.Clear();
        Touches.Clear();
        Pad.Withhold();
    }

    public void SetKey(Key key, bool down)
    {
        if (down && held.Add(key)) pressed.Add(key);
        else if (!down && held.Remove(key)) released.Add(key);
    }

    public bool GetKey(Key key) => held.Contains(key);
    public bool GetKeyDown(Key key) => pressed.Contains(key);
    public bool GetKeyUp(Key key) => released.Contains(key);

    public void SetMouseButton(int button, bool down)
    {
        if (down && !mouseHeld[button]) mouseDown[button] = true;
        if (!down && mouseHeld[button]) mouseUp[button] = true;
        mouseHeld[button] = down;
    }

    /// <summary>0 primary, 1 secondary, 2 middle.</summary>
    public bool GetMouseButton(int button) => mouseHeld[button];
    public bool GetMouseButtonDown(int button) => mouseDown[button];
    public bool GetMouseButtonUp(int button) => mouseUp[button];

    public void SetButton(string name, bool down)
    {
        bool was = buttonsHeld.TryGetValue(name, out var h) && h;
        if (down && !was) buttonsDown[name] = true;
        if (!down && was) buttonsUp[name] = true;
        buttonsHeld[name] = down;
    }

    /// <summary>A named virtual button ("Sprint") went down or up this frame.</summary>
    public bool GetButtonDown(string name) => buttonsDown.ContainsKey(name);
    public bool GetButtonUp(string name) => buttonsUp.ContainsKey(name);

    public void AddTypedCharacter(char c) => typed.Add(c);
}
