using System.Text;

namespace Strata.Platform;

/// <summary>Text from outside (a file, a command line) made safe for one log or error line: it can neither end the line nor move the terminal's cursor.</summary>
public static class LogText
{
    /// <summary>Longest piece of file text a log line shows.</summary>
    public const int MaxChars = 200;

    /// <summary>
    /// Control characters, line and paragraph separators and direction overrides become
    /// "\uXXXX", a backslash becomes "\\"; longer text is cut at <see cref="MaxChars"/> with "…".
    /// </summary>
    public static string Escape(string? text)
    {
        if (text == null) return "";
        var sb = new StringBuilder(Math.Min(text.Length, MaxChars) + 8);
        foreach (char c in text.Length > MaxChars ? text[..MaxChars] : text)
        {
            if (c == '\\') sb.Append(@"\\");
            else if (NeedsEscape(c)) sb.Append(@"\u").Append(((int)c).ToString("X4"));
            else sb.Append(c);
        }
        if (text.Length > MaxChars) sb.Append('…');
        return sb.ToString();
    }

    static bool NeedsEscape(char c) =>
        char.IsControl(c) || c is '\u2028' or '\u2029' or >= '\u202A' and <= '\u202E' or >= '\u2066' and <= '\u2069';
}
