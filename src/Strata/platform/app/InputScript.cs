using System.Globalization;

namespace Strata.Platform;

/// <summary>
/// A play script: timed steps that press keys and buttons, move the mouse, click widgets, type,
/// take screenshots and check the game's state, one step a line ("#" starts a comment). The
/// steps feed the same input state the devices fill, so a run repeats exactly.
/// </summary>
/// <remarks>
/// Steps: <c>wait N</c> (frames) · <c>wait until CHECK [max N]</c> · <c>key down|up|tap KEY</c> (<c>key tap KEY N</c> taps N times) ·
/// <c>mouse down|up|click left|right|middle</c> · <c>move X Y</c> (fractions of the screen from
/// the top-left) · <c>look DX DY</c> (mouse movement in pixels, y up) · <c>wheel N</c> ·
/// <c>click NAME</c> (the centre of the widget of that scene object) · <c>type TEXT</c> ·
/// <c>screenshot FILE</c> · <c>expect CHECK</c> · <c>log TEXT</c>.
/// </remarks>
public sealed class InputScript
{
    public IReadOnlyList<ScriptStep> Steps { get; }

    InputScript(List<ScriptStep> steps) => Steps = steps;

    public const int DefaultWaitLimit = 600;

    /// <summary>The longest wait a step may ask for: an hour of frames at 60 a second.</summary>
    public const int MaxFrames = 60 * 60 * 60;

    /// <summary>The most taps one "key tap KEY N" step makes.</summary>
    public const int MaxTaps = 1000;

    /// <summary>The farthest one "look" step moves the mouse, and the most one "wheel" step turns, in pixels and notches.</summary>
    public const float MaxLook = 10000, MaxWheel = 100;

    /// <summary>A play script is a few kilobytes; a file larger than this is not one and is not read.</summary>
    public const int MaxBytes = 1024 * 1024;

    /// <summary>
    /// Reads a script file: a regular file (a link to one is followed) of at most
    /// <see cref="MaxBytes"/>. Throws <see cref="ScriptException"/> naming the file, and the line
    /// of the first bad step or check. A named pipe or a folder is refused without being opened.
    /// </summary>
    public static InputScript Load(string path)
    {
        string target = path;
        FileEntryKind kind = FileEntry.KindAt(path);
        if (kind == FileEntryKind.Link)
        {
            try { target = new FileInfo(path).ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? path; }
            catch (IOException e) { throw new ScriptException($"cannot read script {path}: {e.Message}"); }
            kind = FileEntry.KindAt(target);
        }
        if (kind == FileEntryKind.Missing) throw new ScriptException($"there is no script {path}");
        if (kind == FileEntryKind.Other) throw new ScriptException($"cannot read script {path}: its folder cannot be searched");
        if (kind != FileEntryKind.Regular) throw new ScriptException($"script {path} is {FileEntry.Describe(kind)}, not a file");
        string text;
        try
        {
            using var stream = new FileStream(target, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length > MaxBytes)
                throw new ScriptException($"script {path} is {stream.Length} bytes; a script may hold at most {MaxBytes}");
            var buffer = new byte[MaxBytes + 1];
            int read = 0, n;
            while (read < buffer.Length && (n = stream.Read(buffer, read, buffer.Length - read)) > 0) read += n;
            if (read > MaxBytes) throw new ScriptException($"script {path} grew past {MaxBytes} bytes while it was read");
            text = new System.Text.UTF8Encoding(false, throwOnInvalidBytes: true).GetString(buffer, 0, read);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.DecoderFallbackException)
        {
            throw new ScriptException($"cannot read script {path}: {e.Message}");
        }
        return Parse(text, Path.GetFileName(path));
    }

    public static InputScript Parse(string text, string name = "script")
    {
        var steps = new List<ScriptStep>();
        string[] lines = text.ReplaceLineEndings("\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            int hash = line.IndexOf('#');
            // "type" keeps everything after it, a "#" included.
            if (hash >= 0 && !line.TrimStart().StartsWith("type ", StringComparison.Ordinal)) line = line[..hash];
            line = line.Trim();
            if (line.Length == 0) continue;
            try { steps.Add(ParseStep(line, i + 1)); }
            // The line's words are quoted in the reason; a binary file's bytes must not reach the terminal as they are.
            catch (ScriptException e) { throw new ScriptException(LogText.Escape($"{name} line {i + 1}: {e.Message}")); }
        }
        return new InputScript(steps);
    }

    static ScriptStep ParseStep(string line, int number)
    {
        string[] w = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        string rest = line.Length > w[0].Length ? line[(w[0].Length + 1)..] : "";
        switch (w[0])
        {
            case "wait" when w.Length >= 3 && w[1] == "until":
            {
                int max = DefaultWaitLimit;
                var check = w[2..];
                int m = Array.IndexOf(check, "max");
                if (m >= 0)
                {
                    if (m != check.Length - 2) throw new ScriptException("'max' takes one number at the end");
                    max = Frames(check[m + 1]);
                    check = check[..m];
                }
                if (check.Length == 0) throw new ScriptException("'wait until' needs a check");
                return new ScriptStep(number, line, ScriptStepKind.WaitUntil, Words: Checked(check), Number: max);
            }
            case "wait": return new ScriptStep(number, line, ScriptStepKind.Wait, Number: Frames(Single(w)));
            case "key":
                // "key tap KEY N" taps it N times.
                if (w.Length == 4 && w[1] == "tap") return Repeat(ParseStep($"key tap {w[2]}", number), Taps(w[3]));
                Need(w, 3);
                if (!Enum.TryParse<Key>(w[2], ignoreCase: true, out var key) || key == Key.None || !Enum.IsDefined(key))
                    throw new ScriptException($"unknown key '{w[2]}'");
                return new ScriptStep(number, line, ScriptStepKind.Key, Action: Action(w[1]), Key: key);
            case "mouse":
                Need(w, 3);
                int button = w[2] switch { "left" => 0, "right" => 1, "middle" => 2, _ => throw new ScriptException($"unknown mouse button '{w[2]}'") };
                return new ScriptStep(number, line, ScriptStepKind.Mouse, Action: Action(w[1]), Number: button);
            case "move":
                Need(w, 3);
                float fx = Fraction(w[1]), fy = Fraction(w[2]);
                return new ScriptStep(number, line, ScriptStepKind.Move, X: fx, Y: fy);
            case "look":
                Need(w, 3);
                return new ScriptStep(number, line, ScriptStepKind.Look, X: Bounded(w[1], MaxLook), Y: Bounded(w[2], MaxLook));
            case "wheel": return new ScriptStep(number, line, ScriptStepKind.Wheel, X: Bounded(Single(w), MaxWheel));
            case "click": return new ScriptStep(number, line, ScriptStepKind.Click, Text: Required(rest, "a widget name"));
            case "type": return new ScriptStep(number, line, ScriptStepKind.Type, Text: Required(rest, "text"));
            case "screenshot": return new ScriptStep(number, line, ScriptStepKind.Screenshot, Text: Required(rest, "a file name"));
            case "expect":
                if (w.Length < 2) throw new ScriptException("'expect' needs a check");
                return new ScriptStep(number, line, ScriptStepKind.Expect, Words: Checked(w[1..]));
            case "log": return new ScriptStep(number, line, ScriptStepKind.Log, Text: rest);
            default: throw new ScriptException($"unknown step '{w[0]}'");
        }
    }

    static ScriptStep Repeat(ScriptStep step, int times) =>
        times >= 1 ? step with { Source = $"{step.Source} {times}", Repeat = times } : throw new ScriptException("a key is tapped at least once");

    static void Need(string[] w, int count)
    {
        if (w.Length != count) throw new ScriptException($"'{w[0]}' takes {count - 1} words");
    }

    static string Single(string[] w)
    {
        Need(w, 2);
        return w[1];
    }

    static string Required(string rest, string what) =>
        rest.Length > 0 ? rest : throw new ScriptException($"needs {what}");

    static ScriptAction Action(string word) => word switch
    {
        "down" => ScriptAction.Down,
        "up" => ScriptAction.Up,
        "tap" or "click" => ScriptAction.Tap,
        _ => throw new ScriptException($"'{word}' is not down, up or tap"),
    };

    static int Whole(string s, int max, string what) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n <= max ? n
            : throw new ScriptException($"'{s}' is not a whole number of {what} (0 … {max})");

    static int Frames(string s) => Whole(s, MaxFrames, "frames");

    static int Taps(string s) => Whole(s, MaxTaps, "taps");

    /// <summary>The check's words when the game knows the check and they fit it.</summary>
    static string[] Checked(string[] words) =>
        ScriptChecks.Problem(words) is { } problem ? throw new ScriptException(problem) : words;

    static float Bounded(string s, float max)
    {
        float v = Real(s);
        return Math.Abs(v) <= max ? v : throw new ScriptException($"'{s}' is more than {max} either way");
    }

    static float Real(string s) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v) ? v
            : throw new ScriptException($"'{s}' is not a number");

    static float Fraction(string s)
    {
        float v = Real(s);
        return v is >= 0 and <= 1 ? v : throw new ScriptException($"'{s}' is not a fraction of the screen (0 … 1)");
    }
}

public enum ScriptStepKind { Wait, WaitUntil, Key, Mouse, Move, Look, Wheel, Click, Type, Screenshot, Expect, Log }

public enum ScriptAction { Down, Up, Tap }

public sealed record ScriptStep(
    int Line, string Source, ScriptStepKind Kind,
    ScriptAction Action = ScriptAction.Tap, Key Key = Key.None, int Number = 0,
    float X = 0, float Y = 0, string Text = "", string[]? Words = null, int Repeat = 1);

public sealed class ScriptException(string message) : Exception(message);
