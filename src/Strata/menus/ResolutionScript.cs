using System.Globalization;
using Strata.Platform;

namespace Strata.Menus;

/// <summary>
/// Renders at two thirds of the display's native size. The size is recorded in "/resolution.txt"
/// on the first run, so later runs keep the same base whatever the display does.
/// </summary>
public sealed class ResolutionScript : Component
{
    public static string Path => Application.PersistentDataPath + "/resolution.txt";

    /// <summary>The render size is the recorded size divided by this.</summary>
    public const float Divisor = 1.5f;

    protected internal override void Start()
    {
        if (!File.Exists(Path)) Record();
        SetResolution();
    }

    /// <summary>Applies the recorded size ÷ 1.5. A file that does not hold "width|height" is recorded again from the display.</summary>
    public void SetResolution()
    {
        if (!TryRead(out int width, out int height))
        {
            Record();
            var display = Engine.Current.Screen;
            (width, height) = (display.DisplayWidth, display.DisplayHeight);
        }
        var (w, h) = RenderSize(width, height);
        Engine.Current.Screen.SetResolution(w, h, true);
    }

    /// <summary>Each side ÷ 1.5 in single precision, truncated toward zero: 1080|2340 and 1081|2341 both give 720 × 1560.</summary>
    public static (int width, int height) RenderSize(int width, int height) =>
        ((int)(width / Divisor), (int)(height / Divisor));

    /// <summary>Parses "width|height": two positive whole numbers and nothing else.</summary>
    public static bool TryParse(string text, out int width, out int height)
    {
        width = height = 0;
        string[] parts = text.Split('|');
        return parts.Length == 2 &&
            int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out width) &&
            int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out height) &&
            width > 0 && height > 0;
    }

    static bool TryRead(out int width, out int height)
    {
        width = height = 0;
        // The file is a dozen bytes; anything much larger is not ours. Only a regular file is
        // opened: a pipe at the path would hang the game.
        var read = Persistence.SaveFileReader.ReadText(Path, 256, out string? text, out _);
        if (read.Status is Persistence.ReadStatus.NotAFile or Persistence.ReadStatus.Unreadable)
        {
            Log.Warn($"could not read {Path} ({Persistence.LogText.Escape(read.Reason)}); using the display's size");
            return false;
        }
        if (TryParse(text ?? "", out width, out height)) return true;
        Log.Warn($"{Path} does not hold a size like 1920|1080; recording the display's size again");
        return false;
    }

    /// <summary>Writes the display's current size as "width|height", without a line end.</summary>
    static void Record()
    {
        var screen = Engine.Current.Screen;
        string text = screen.DisplayWidth.ToString(CultureInfo.InvariantCulture) + "|" + screen.DisplayHeight.ToString(CultureInfo.InvariantCulture);
        try { Persistence.AtomicFile.WriteAllText(Path, text); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"could not record the display size in {Path}: {e.Message}");
        }
    }
}
