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

    /// <summary>Reads a script file; throws <see cref="ScriptException"/> naming the file and line of the first bad step.</summary>
    public static InputScript Load(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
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
            catch (ScriptException e) { throw new ScriptException($"{name} line {i + 1}: {e.Message}"); }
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
                    max = Whole(check[m + 1]);
                    check = check[..m];
                }
                if (check.Length == 0) throw new ScriptException("'wait until' needs a check");
                return new ScriptStep(number, line, ScriptStepKind.WaitUntil, Words: check, Number: max);
            }
            case "wait": return new ScriptStep(number, line, ScriptStepKind.Wait, Number: Whole(Single(w)));
            case "key":
                // "key tap KEY N" taps it N times.
                if (w.Length == 4 && w[1] == "tap") return Repeat(ParseStep($"key tap {w[2]}", number), Whole(w[3]));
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
                return new ScriptStep(number, line, ScriptStepKind.Look, X: Real(w[1]), Y: Real(w[2]));
            case "wheel": return new ScriptStep(number, line, ScriptStepKind.Wheel, X: Real(Single(w)));
            case "click": return new ScriptStep(number, line, ScriptStepKind.Click, Text: Required(rest, "a widget name"));
            case "type": return new ScriptStep(number, line, ScriptStepKind.Type, Text: Required(rest, "text"));
            case "screenshot": return new ScriptStep(number, line, ScriptStepKind.Screenshot, Text: Required(rest, "a file name"));
            case "expect":
                if (w.Length < 2) throw new ScriptException("'expect' needs a check");
                return new ScriptStep(number, line, ScriptStepKind.Expect, Words: w[1..]);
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

    static int Whole(string s) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 0 ? n
            : throw new ScriptException($"'{s}' is not a whole number of frames");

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
