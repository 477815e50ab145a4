namespace Strata.Platform;

/// <summary>Where text sits inside its rectangle.</summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// A text label: lines split at '\n' and, with <see cref="Wrap"/>, at spaces to fit the width;
/// aligned inside the rectangle. Font size is in canvas units.
/// </summary>
public sealed class Text : Graphic
{
    List<(int Start, int Length)> lines = new();
    List<string> lineStrings = new();
    List<float> lineWidths = new();
    string layoutText = "";
    float layoutSize = -1, layoutWidth = -1;
    bool layoutWrap;
    ITextMeasurer? layoutMeasurer;

    public string Value { get; set; } = "";
    public float FontSize { get; set; } = 32;
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    public bool Wrap { get; set; } = true;
    /// <summary>Line height as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.2f;

    /// <summary>Character index before which a caret is drawn, or −1 for none (set by the text field).</summary>
    public int CaretIndex { get; set; } = -1;
    public Rgba CaretColor { get; set; } = Rgba.black;
    /// <summary>Drawn under the text, offset by <see cref="ShadowOffset"/>; clear (the default) for none. Keeps light text readable on any background.</summary>
    public Rgba ShadowColor { get; set; } = Rgba.clear;
    /// <summary>Canvas units, y up (down-right is (2, −2)).</summary>
    public Vec2 ShadowOffset { get; set; } = new(2, -2);

    public Text() => RaycastTarget = false;

    protected internal override void OnCloned()
    {
        lines = new();
        lineStrings = new();
        lineWidths = new();
        layoutSize = -1;
    }

    /// <summary>The font size in render-target pixels.</summary>
    public float PixelFontSize => FontSize * Transform.LossyScale.y;

    /// <summary>The laid-out lines for the current rectangle, as they are drawn.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            Layout(Rect.ScreenRect.Width, PixelFontSize);
            return lineStrings;
        }
    }

    internal override void Emit(UiDrawList list)
    {
        var r = LaidOutRect;
        float size = FontSize * LaidOutScale.y;
        Layout(r.Width, size);
        var color = DrawColor;
        float lineHeight = size * LineSpacing;
        float blockHeight = lines.Count == 0 ? size : size + (lines.Count - 1) * lineHeight;
        int column = (int)Alignment % 3, row = (int)Alignment / 3;
        float top = row switch
        {
            0 => r.YMax,
            1 => r.YMax - (r.Height - blockHeight) * 0.5f,
            _ => r.Y + blockHeight,
        };
        if (ShadowColor.a > 0f)
        {
            var shadow = new Rgba(ShadowColor.r, ShadowColor.g, ShadowColor.b, ShadowColor.a * color.a);
            float dx = ShadowOffset.x * LaidOutScale.x, dy = ShadowOffset.y * LaidOutScale.y;
            for (int i = 0; i < lines.Count; i++)
                list.AddText(lineStrings[i], LineLeft(r, lineWidths[i], column) + dx, top - i * lineHeight + dy, size, shadow);
        }
        for (int i = 0; i < lines.Count; i++)
        {
            float left = LineLeft(r, lineWidths[i], column);
            list.AddText(lineStrings[i], left, top - i * lineHeight, size, color);
        }
        EmitCaret(list, r, size, top, lineHeight, column);
    }

    /// <summary>The character index of the first line nearest to a screen x (where a click puts a caret).</summary>
    public int CharacterIndexAt(float screenX)
    {
        var r = Rect.ScreenRect;
        float size = PixelFontSize;
        Layout(r.Width, size);
        if (lines.Count == 0) return 0;
        var (start, length) = lines[0];
        float x = screenX - LineLeft(r, lineWidths[0], (int)Alignment % 3);
        int best = 0;
        float bestDistance = MathF.Abs(x);
        for (int n = 1; n <= length; n++)
        {
            float d = MathF.Abs(TextMetrics.Width(Value, start, n, size) - x);
            if (d < bestDistance) { best = n; bestDistance = d; }
        }
        return start + best;
    }

    static float LineLeft(ScreenRect r, float width, int column) => column switch
    {
        0 => r.X,
        1 => r.X + (r.Width - width) * 0.5f,
        _ => r.XMax - width,
    };

    void EmitCaret(UiDrawList list, ScreenRect r, float size, float top, float lineHeight, int column)
    {
        if (CaretIndex < 0) return;
        int caret = Math.Min(CaretIndex, Value.Length);
        int line = lines.Count - 1;
        while (line > 0 && lines[line].Start > caret) line--;
        var (start, length) = lines.Count == 0 ? (0, 0) : lines[Math.Max(0, line)];
        float lineWidth = lines.Count == 0 ? 0f : lineWidths[Math.Max(0, line)];
        float x = LineLeft(r, lineWidth, column) + TextMetrics.Width(Value, start, Math.Clamp(caret - start, 0, length), size);
        float y = top - Math.Max(0, line) * lineHeight;
        float w = Math.Max(1f, size * 0.08f);
        list.AddRect(new ScreenRect(x, y - size, w, size), CaretColor);
    }

    void Layout(float width, float size)
    {
        // Re-measured when anything that moves a line changes, including the measurer itself.
        if (Value == layoutText && size == layoutSize && width == layoutWidth && Wrap == layoutWrap && TextMetrics.Measurer == layoutMeasurer) return;
        layoutMeasurer = TextMetrics.Measurer;
        layoutText = Value;
        layoutSize = size;
        layoutWidth = width;
        layoutWrap = Wrap;
        lines.Clear();
        lineStrings.Clear();
        lineWidths.Clear();
        int start = 0;
        for (int i = 0; i <= Value.Length; i++)
        {
            if (i < Value.Length && Value[i] != '\n') continue;
            if (Wrap) WrapParagraph(start, i - start, width, size);
            else lines.Add((start, i - start));
            start = i + 1;
        }
        foreach (var (s, l) in lines)
        {
            lineStrings.Add(Value.Substring(s, l));
            lineWidths.Add(TextMetrics.Width(Value, s, l, size));
        }
    }

    /// <summary>Breaks one paragraph at spaces so each line fits; a word longer than the width stays whole.</summary>
    void WrapParagraph(int start, int length, float width, float size)
    {
        int end = start + length;
        while (true)
        {
            if (TextMetrics.Width(Value, start, end - start, size) <= width) { lines.Add((start, end - start)); return; }
            int fit = -1;
            for (int i = start + 1; i < end; i++)
                if (Value[i] == ' ' && TextMetrics.Width(Value, start, i - start, size) <= width) fit = i;
                else if (Value[i] == ' ') break;
            if (fit < 0)
            {
                int space = Value.IndexOf(' ', start + 1, end - start - 1);
                if (space < 0) { lines.Add((start, end - start)); return; }
                fit = space;
            }
            lines.Add((start, fit - start));
            start = fit + 1;
        }
    }
}
