using Strata.Platform;

namespace Strata.Persistence;

/// <summary>What a bindable key does in the game.</summary>
public enum ControlAction { WalkForward, WalkBack, WalkLeft, WalkRight, Jump, FlyDown, Sprint, Inventory, Fly }

/// <summary>
/// One key for each action, kept in "/bindings.json". A key does one action at most: binding a
/// key that another action has swaps the two. Esc, Enter, F1 … F12 and the hot-bar's 1 … 9
/// are the game's own and cannot be bound.
/// </summary>
public sealed class KeyBindings
{
    public static readonly (ControlAction action, string name, string label, Key key)[] Table =
    [
        (ControlAction.WalkForward, "walkForward", "Walk forward", Key.W),
        (ControlAction.WalkBack, "walkBack", "Walk back", Key.S),
        (ControlAction.WalkLeft, "walkLeft", "Walk left", Key.A),
        (ControlAction.WalkRight, "walkRight", "Walk right", Key.D),
        (ControlAction.Jump, "jump", "Jump / fly up", Key.Space),
        (ControlAction.FlyDown, "flyDown", "Fly down", Key.LeftShift),
        (ControlAction.Sprint, "sprint", "Sprint", Key.LeftControl),
        (ControlAction.Inventory, "inventory", "Inventory", Key.E),
        (ControlAction.Fly, "fly", "Fly on or off", Key.F),
    ];

    /// <summary>Keys that also work for an action while no action has them bound: the arrows walk, Right Shift flies down.</summary>
    public static readonly (Key key, ControlAction action)[] SecondKeys =
    [
        (Key.Up, ControlAction.WalkForward), (Key.Down, ControlAction.WalkBack),
        (Key.Left, ControlAction.WalkLeft), (Key.Right, ControlAction.WalkRight),
        (Key.RightShift, ControlAction.FlyDown),
    ];

    readonly Key[] keys = Table.Select(t => t.key).ToArray();

    /// <summary>Bumped by every change, so a user of the keys can tell it must look again.</summary>
    public int Version { get; private set; }

    public Key KeyOf(ControlAction action) => keys[(int)action];

    /// <summary>The action the key is bound to, or null.</summary>
    public ControlAction? ActionOf(Key key)
    {
        int i = Array.IndexOf(keys, key);
        return i < 0 ? null : (ControlAction)i;
    }

    /// <summary>Whether the key is held for the action: its bound key, or a second key that nothing else has.</summary>
    public bool Held(InputState input, ControlAction action)
    {
        if (input.GetKey(KeyOf(action))) return true;
        foreach (var (key, second) in SecondKeys)
            if (second == action && ActionOf(key) == null && input.GetKey(key)) return true;
        return false;
    }

    public bool Pressed(InputState input, ControlAction action) => input.GetKeyDown(KeyOf(action));

    /// <summary>Keys the game keeps for itself.</summary>
    public static bool IsReserved(Key key) =>
        key is Key.None or Key.Escape or Key.Enter or (>= Key.F1 and <= Key.F12) or (>= Key.Alpha1 and <= Key.Alpha9);

    /// <summary>Binds the key to the action; the action that had it takes the action's old key. False for a reserved key.</summary>
    public bool Bind(ControlAction action, Key key)
    {
        if (IsReserved(key)) return false;
        Key old = keys[(int)action];
        if (ActionOf(key) is { } other) keys[(int)other] = old;
        keys[(int)action] = key;
        Version++;
        return true;
    }

    /// <summary>Sets keys as read from a file, without the swap; the reader checks they are distinct and free.</summary>
    internal void Set(ControlAction action, Key key)
    {
        keys[(int)action] = key;
        Version++;
    }

    /// <summary>A key as the player reads it: "W", "Space", "Left Shift", "3".</summary>
    public static string KeyName(Key key) => key switch
    {
        >= Key.Alpha0 and <= Key.Alpha9 => ((int)(key - Key.Alpha0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        Key.LeftShift => "Left Shift", Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Ctrl", Key.RightControl => "Right Ctrl",
        Key.LeftAlt => "Left Alt", Key.RightAlt => "Right Alt",
        Key.Escape => "Esc",
        _ => key.ToString(),
    };

    static KeyBindings? current;

    /// <summary>The bindings in use; read from the file the first time they are asked for.</summary>
    public static KeyBindings Current => current ??= BindingsFile.Read();

    /// <summary>Forgets the bindings read and any wait for a key (a fresh start of the game).</summary>
    public static void Reset()
    {
        current = null;
        Capturing = false;
        escapeTakenInFrame = -1;
    }

    /// <summary>A controls page waits for a key: the game's routing leaves every key alone meanwhile.</summary>
    public static bool Capturing;

    static int escapeTakenInFrame = -1;

    /// <summary>A panel closed on this frame's Esc: the game's routing must not also pause or close with it.</summary>
    public static void TakeEscape() => escapeTakenInFrame = Time.FrameCount;

    public static bool EscapeTaken => escapeTakenInFrame == Time.FrameCount;
}
