namespace Strata.Platform;

/// <summary>
/// A one-line text field. Pressing it gives it the keyboard focus; while focused it takes the
/// typed characters at the caret, Backspace and Delete remove one (repeating while held), the
/// arrows, Home and End move the caret, Enter submits, Escape or a press elsewhere ends editing.
/// </summary>
public sealed class InputField : Selectable, ISelectHandler, IDeselectHandler
{
    public const float RepeatDelay = 0.5f, RepeatInterval = 0.05f;
    const float BlinkPeriod = 1.06f;

    string text = "";
    int caret, scrollStart;
    bool focused;
    float blinkStart, repeatAt;
    Key repeatKey;

    /// <summary>The label that shows the text and the caret.</summary>
    public Text? TextComponent { get; set; }
    /// <summary>Shown while the text is empty and the field is not being edited.</summary>
    public Graphic? Placeholder { get; set; }
    /// <summary>Most characters the field holds; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public UiEvent<string> OnValueChanged { get; private set; } = new();
    /// <summary>Enter was pressed while editing; the text stays and the field keeps the focus.</summary>
    public UiEvent<string> OnSubmit { get; private set; } = new();
    /// <summary>Editing ended (focus lost or Escape).</summary>
    public UiEvent<string> OnEndEdit { get; private set; } = new();

    protected internal override void OnCloned()
    {
        base.OnCloned();
        OnValueChanged = OnValueChanged.Copy();
        OnSubmit = OnSubmit.Copy();
        OnEndEdit = OnEndEdit.Copy();
        focused = false;
    }

    public bool IsFocused => focused;
    public int CaretPosition { get => caret; set => caret = Math.Clamp(value, 0, text.Length); }

    public string Text
    {
        get => text;
        set => SetText(value ?? "");
    }

    void SetText(string value)
    {
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
        bool changed = value != text;
        text = value;
        caret = Math.Clamp(caret, 0, text.Length);
        if (changed) caret = text.Length;
        Refresh();
        if (changed) OnValueChanged.Invoke(text);
    }

    protected internal override void Start() => Refresh();

    /// <summary>Gives the field the keyboard focus, as pressing it does.</summary>
    public void Focus() => EventSystem.For(Engine.Current).SetSelected(SceneObject);

    /// <summary>A press on the field puts the caret at the character nearest the pointer.</summary>
    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (!focused || TextComponent == null) return;
        caret = Math.Clamp(scrollStart + TextComponent.CharacterIndexAt(e.Position.x), 0, text.Length);
        blinkStart = Time.TimeSinceStart;
        Refresh();
    }

    public void OnSelect()
    {
        if (!IsInteractable) return;
        focused = true;
        caret = text.Length;
        blinkStart = Time.TimeSinceStart;
        Refresh();
    }

    public void OnDeselect()
    {
        if (!focused) return;
        focused = false;
        Refresh();
        OnEndEdit.Invoke(text);
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        if (focused && Engine.IsRunning) EventSystem.For(Engine.Current).SetSelected(null);
        focused = false;
    }

    protected internal override void Update()
    {
        if (!focused) return;
        var input = Engine.Current.Input;
        bool edited = false;
        foreach (char c in input.TypedCharacters)
            if (!char.IsControl(c)) edited |= Insert(c);
        edited |= KeyWithRepeat(input, Key.Backspace, DeleteBack);
        edited |= KeyWithRepeat(input, Key.Delete, DeleteForward);
        bool moved = KeyWithRepeat(input, Key.Left, () => Move(-1)) | KeyWithRepeat(input, Key.Right, () => Move(1));
        if (input.GetKeyDown(Key.Home)) { caret = 0; moved = true; }
        if (input.GetKeyDown(Key.End)) { caret = text.Length; moved = true; }
        if (edited || moved) blinkStart = Time.TimeSinceStart;
        Refresh();
        if (edited) OnValueChanged.Invoke(text);
        if (input.GetKeyDown(Key.Enter)) OnSubmit.Invoke(text);
        if (input.GetKeyDown(Key.Escape)) EventSystem.For(Engine.Current).SetSelected(null);
    }

    /// <summary>Runs an edit on the key's press and then repeatedly while it is held.</summary>
    bool KeyWithRepeat(InputState input, Key key, Func<bool> edit)
    {
        float now = Time.TimeSinceStart;
        if (input.GetKeyDown(key))
        {
            repeatKey = key;
            repeatAt = now + RepeatDelay;
            return edit();
        }
        if (repeatKey != key || !input.GetKey(key) || now < repeatAt) return false;
        repeatAt = now + RepeatInterval;
        return edit();
    }

    bool Insert(char c)
    {
        if (CharacterLimit > 0 && text.Length >= CharacterLimit) return false;
        text = text.Insert(caret, c.ToString());
        caret++;
        return true;
    }

    bool DeleteBack()
    {
        if (caret == 0) return false;
        text = text.Remove(caret - 1, 1);
        caret--;
        return true;
    }

    bool DeleteForward()
    {
        if (caret >= text.Length) return false;
        text = text.Remove(caret, 1);
        return true;
    }

    bool Move(int by)
    {
        caret = Math.Clamp(caret + by, 0, text.Length);
        return true;
    }

    /// <summary>Shows the part of the text that fits (around the caret while editing), the placeholder and the blinking caret.</summary>
    void Refresh()
    {
        if (TextComponent != null)
        {
            TextComponent.Value = VisibleText();
            bool caretOn = focused && ((Time.TimeSinceStart - blinkStart) % BlinkPeriod) < BlinkPeriod * 0.5f;
            TextComponent.CaretIndex = caretOn ? caret - scrollStart : -1;
            TextComponent.CaretColor = TextComponent.Color;
        }
        if (Placeholder != null) Placeholder.Enabled = text.Length == 0 && !focused;
    }

    /// <summary>The stretch of the text that fits the label's width, scrolled so the caret stays in view.</summary>
    string VisibleText()
    {
        var label = TextComponent!;
        float width = label.Rect.ScreenRect.Width, size = label.PixelFontSize;
        if (width <= 0f || TextMetrics.Width(text, size) <= width) { scrollStart = 0; return text; }
        // Not editing: the start of the text, as it reads.
        int shownCaret = focused ? caret : 0;
        scrollStart = focused ? Math.Clamp(scrollStart, 0, caret) : 0;
        while (scrollStart < shownCaret && TextMetrics.Width(text, scrollStart, shownCaret - scrollStart, size) > width) scrollStart++;
        // After deleting, pull earlier text back in rather than leave the field half empty.
        while (scrollStart > 0 && TextMetrics.Width(text, scrollStart - 1, text.Length - scrollStart + 1, size) <= width) scrollStart--;
        int end = Math.Max(shownCaret, scrollStart);
        while (end < text.Length && TextMetrics.Width(text, scrollStart, end + 1 - scrollStart, size) <= width) end++;
        return scrollStart == 0 && end == text.Length ? text : text[scrollStart..end];
    }
}
