using System.Globalization;
using Strata.Persistence;
using Strata.Platform;

namespace Strata.Menus;

/// <summary>
/// Renders at two thirds of the display's native size. The size is recorded in "/resolution.txt"
/// on the first run, so later runs keep the same base whatever the display does. At each scene
/// start it also reads the desktop options and puts them into effect, full screen with them.
/// </summary>
public sealed class ResolutionScript : Component
{
    public static string Path => Application.PersistentDataPath + "/resolution.txt";

    /// <summary>The render size is the recorded size divided by this.</summary>
    public const float Divisor = 1.5f;

    const string What = "resolution file";

    protected internal override void Start()
    {
        var screen = Engine.Current.Screen;
        if (screen.DisplayMeasured && FileEntry.KindAt(Path) == FileEntryKind.Missing) Record(screen.DisplayWidth, screen.DisplayHeight);
        DesktopOptions.Load(Engine.Current);
        SetResolution();
    }

    /// <summary>
    /// Applies the recorded size ÷ 1.5 (see <see cref="Recorded"/>), full screen as the player
    /// chose it (a window asked for on the command line stays as it is). With no display measured
    /// (headless) the made-up display's size is used and the record is neither judged nor written.
    /// </summary>
    public void SetResolution()
    {
        var screen = Engine.Current.Screen;
        var (width, height) = screen.DisplayMeasured ? Recorded(screen.DisplayWidth, screen.DisplayHeight) : (screen.DisplayWidth, screen.DisplayHeight);
        var (w, h) = RenderSize(width, height);
        screen.SetResolution(w, h, screen.StartedWindowed ? screen.FullScreen : DesktopOptions.Current.fullScreen);
    }

    /// <summary>
    /// The recorded size. A file that does not hold "width|height", or a size that is not positive
    /// or does not fit the display (either way round), is damaged: it is moved aside as
    /// "resolution.txt.bad" and the display's size recorded afresh, with one log line. A render
    /// target of 65536 × 65536 would bring the window down. A file that cannot be read gives the
    /// display's size and is left alone.
    /// </summary>
    public static (int width, int height) Recorded(int displayWidth, int displayHeight)
    {
        string consequence = FormattableString.Invariant($"the display's size {displayWidth}|{displayHeight} is used");
        // The file is a dozen bytes; anything much larger is not ours. Only a regular file is
        // opened: a pipe at the path would hang the game.
        TextSaveRead read = SaveFileText.Read(Path, 256, What, consequence);
        if (read.Status is ReadStatus.NotAFile or ReadStatus.Unreadable) return (displayWidth, displayHeight);
        string? damage = read.Damage;
        if (damage == null && read.Text != null)
        {
            if (!TryParse(read.Text, out int width, out int height))
                damage = $"\"{read.Text}\" is not a size like 1920|1080";
            else if (!Fits(width, height, displayWidth, displayHeight))
                damage = FormattableString.Invariant($"{width}|{height} does not fit the display of {displayWidth} × {displayHeight}");
            else return (width, height);
        }
        if (damage != null) SaveFileText.MarkDamaged(Path, What, damage, consequence + " and recorded afresh");
        Record(displayWidth, displayHeight);
        return (displayWidth, displayHeight);
    }

    /// <summary>A display on its side is the same display: the size fits either way round.</summary>
    static bool Fits(int width, int height, int displayWidth, int displayHeight) =>
        width <= displayWidth && height <= displayHeight || width <= displayHeight && height <= displayWidth;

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

    /// <summary>Writes the display's size as "width|height", without a line end; a damaged file is moved aside first.</summary>
    static void Record(int width, int height)
    {
        string text = width.ToString(CultureInfo.InvariantCulture) + "|" + height.ToString(CultureInfo.InvariantCulture);
        try { AtomicFile.WriteAllText(Path, text); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"could not record the display size in {Path}: {e.Message}");
        }
    }
}
