using System.Text.Json;
using Strata.Platform;

namespace Strata.Persistence;

/// <summary>
/// Reads and writes <see cref="Settings"/> as compact JSON in "/settings.json" under the data
/// folder. Keys missing from the file keep their defaults; unknown keys are ignored.
/// </summary>
public static class SettingsFile
{
    public static string Path => SavePaths.SettingsFile;

    public static string ToJson(Settings settings) => JsonSerializer.Serialize(settings, SettingsJson.Default.Settings);

    /// <summary>Parses settings JSON; throws <see cref="JsonException"/> when it is not a settings object.</summary>
    public static Settings FromJson(string json) =>
        JsonSerializer.Deserialize(json, SettingsJson.Default.Settings) ?? throw new JsonException("settings are null");

    /// <summary>
    /// Runs a record through the JSON both ways, touching no file: the first time, making the
    /// shape and its converters takes tens of milliseconds, which a start-up can spend on a worker
    /// instead of in the title's first read or write of the file.
    /// </summary>
    public static void PrepareJson() => FromJson(ToJson(new Settings()));

    /// <summary>Replaces the file with the whole record.</summary>
    public static void Write(Settings settings) => AtomicFile.WriteAllText(Path, ToJson(settings));

    const string What = "settings file";

    /// <summary>
    /// The stored settings as they are. A missing file, or one that is too large, cannot be read
    /// or does not parse, gives the defaults and a log line (once a run); the file is left as it
    /// is (one that cannot be read is not written over this run; a damaged one is moved aside as
    /// "settings.json.bad" before it is written again). A number that is not finite gets its default.
    /// </summary>
    public static Settings Read()
    {
        string path = Path;
        TextSaveRead read = SaveFileText.Read(path, MaxBytes, What, "the defaults are used");
        if (read.Status == ReadStatus.Missing) Log.InfoOnce($"no settings file at {path}; using the defaults");
        if (read.Text == null) return new Settings();
        try
        {
            Settings settings = FromJson(read.Text);
            if (read.Damage != null) SaveFileText.MarkDamaged(path, What, read.Damage, "the settings it holds are used");
            return WithFiniteNumbers(settings, path);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            SaveFileText.MarkDamaged(path, What, read.Damage ?? e.Message, "the defaults are used and the file is left as it is until the settings are saved");
            return new Settings();
        }
    }

    /// <summary>
    /// A look sensitivity of ±∞ or NaN (1e400 reads as ∞) would turn the view into NaN: it gets
    /// its default, logged once. The file keeps what it holds.
    /// </summary>
    static Settings WithFiniteNumbers(Settings settings, string path)
    {
        if (float.IsFinite(settings.mouseSensivity)) return settings;
        float fallback = new Settings().mouseSensivity;
        Log.WarnOnce(FormattableString.Invariant(
            $"mouseSensivity in the settings file {path} is not a finite number ({settings.mouseSensivity}); using {fallback}; the file is left as it is"));
        settings.mouseSensivity = fallback;
        return settings;
    }

    /// <summary>The record is under 200 bytes; a file of more than this is damaged.</summary>
    public const int MaxBytes = 16 * 1024;

    /// <summary>
    /// The title menu's first step: the stored settings when the file exists (see <see cref="Read"/>),
    /// otherwise the defaults, written to a new file at once. A failed write is logged; the
    /// defaults are still used. A folder, link or pipe in its place is read (and so logged
    /// once and kept), never written to.
    /// </summary>
    public static Settings ReadOrCreate()
    {
        if (FileEntry.KindAt(Path) != FileEntryKind.Missing) return Read();
        var settings = new Settings();
        try
        {
            Write(settings);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"could not write the settings file {Path}: {e.Message}");
        }
        return settings;
    }

    /// <summary>
    /// The settings as the game scene applies them: <see cref="Read"/>, with a view distance
    /// outside 1 … <see cref="Settings.MaxViewDistance"/> clamped (and logged). The file keeps the value it holds.
    /// </summary>
    public static Settings ReadForGame() => ClampForGame(Read());

    /// <summary>Clamps the view distance of settings the game is about to use (logged); the same record, changed in place.</summary>
    public static Settings ClampForGame(Settings settings)
    {
        int clamped = Math.Clamp(settings.viewDistance, Settings.MinViewDistance, Settings.MaxViewDistance);
        if (clamped != settings.viewDistance)
        {
            Log.WarnOnce($"view distance {settings.viewDistance} in the settings is outside {Settings.MinViewDistance} … {Settings.MaxViewDistance} " +
                     $"(a wider square of chunks does not fit in memory or fill in reasonable time); using {clamped}");
            settings.viewDistance = clamped;
        }
        return settings;
    }
}
