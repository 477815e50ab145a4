using Strata.Persistence;
using Strata.Platform;

namespace Strata.Menus;

/// <summary>
/// The "Controls" page of the options: each action with its key. Clicking an action's key waits
/// for the next key pressed and binds it (a key another action had is swapped, never doubled);
/// Esc cancels the wait. Every change is written to "bindings.json" at once.
/// </summary>
public sealed class ControlsPage : Component
{
    /// <summary>The key button of each action, in <see cref="KeyBindings.Table"/> order; set by the scene.</summary>
    public Button[] keyButtons = [];
    public Text status = null!;
    /// <summary>Called after the page closes: the options show again.</summary>
    public Action? closed;

    public const string WaitingCaption = "press a key", ReservedMessage = "Esc, Enter, F1 … F12 and 1 … 9 are the game's own keys.";

    /// <summary>The action waiting for its key, or null.</summary>
    public ControlAction? Waiting { get; private set; }

    public void Open()
    {
        SceneObject.SetActive(true);
        status.Value = "Click a key to change it.";
        Refresh();
    }

    public void Close()
    {
        SceneObject.SetActive(false);
        closed?.Invoke();
    }

    /// <summary>The key button of an action was clicked: the next key pressed becomes its key.</summary>
    public void Choose(ControlAction action)
    {
        Waiting = action;
        KeyBindings.Capturing = true;
        Refresh();
        status.Value = $"{Label(action)}: press the new key (Esc cancels).";
    }

    /// <summary>Every action back to its first key.</summary>
    public void Defaults()
    {
        var keys = KeyBindings.Current;
        foreach (var (action, _, _, key) in KeyBindings.Table) keys.Bind(action, key);
        BindingsFile.Save(keys);
        StopWaiting();
        status.Value = "Every key is back to its default.";
    }

    protected internal override void Update()
    {
        var input = Input.State;
        bool escape = input.GetKeyDown(Key.Escape) && !KeyBindings.EscapeTaken;
        if (Waiting is not { } action)
        {
            // Not waiting, Esc goes back as the Back button does.
            if (escape) { KeyBindings.TakeEscape(); Close(); }
            return;
        }
        if (escape)
        {
            KeyBindings.TakeEscape();
            StopWaiting();
            status.Value = "Nothing changed.";
            return;
        }
        if (PressedKey(input) is not { } key) return;
        if (KeyBindings.IsReserved(key)) { status.Value = ReservedMessage; return; }
        var keys = KeyBindings.Current;
        ControlAction? had = keys.ActionOf(key);
        keys.Bind(action, key);
        BindingsFile.Save(keys);
        StopWaiting();
        status.Value = had is { } other && other != action
            ? $"{Label(action)}: {KeyBindings.KeyName(key)}; {Label(other)} takes {KeyBindings.KeyName(keys.KeyOf(other))}."
            : $"{Label(action)}: {KeyBindings.KeyName(key)}.";
    }

    // The key that ended the wait is still this frame's: the game's keys stay off until every update has run.
    protected internal override void LateUpdate()
    {
        if (Waiting == null) KeyBindings.Capturing = false;
    }

    protected internal override void OnDisable()
    {
        StopWaiting();
        KeyBindings.Capturing = false;
    }

    void StopWaiting()
    {
        Waiting = null;
        Refresh();
    }

    static Key? PressedKey(InputState input)
    {
        foreach (Key key in Enum.GetValues<Key>())
            if (key != Key.None && input.GetKeyDown(key)) return key;
        return null;
    }

    static string Label(ControlAction action) => KeyBindings.Table[(int)action].label;

    void Refresh()
    {
        var keys = KeyBindings.Current;
        for (int i = 0; i < keyButtons.Length && i < KeyBindings.Table.Length; i++)
        {
            var action = KeyBindings.Table[i].action;
            var caption = keyButtons[i].SceneObject.Transform.Find("Text")?.SceneObject.GetComponent<Text>();
            if (caption != null) caption.Value = Waiting == action ? WaitingCaption : KeyBindings.KeyName(keys.KeyOf(action));
        }
    }
}
