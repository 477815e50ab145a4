using System.Globalization;
using System.Text;
using System.Text.Json;
using Strata.Platform;

namespace Strata.Persistence;

/// <summary>
/// Reads and writes <see cref="Options"/> as JSON in "/options.json" under the data folder. The
/// reader is bounded like the other settings; a value of the wrong kind or out of its range
/// falls back to its default (one log line names them all), unknown keys are ignored, and a
/// file that is no JSON object gives the defaults.
/// </summary>
public static class OptionsFile
{
    public static string Path => SavePaths.Root + "/options.json";

    /// <summary>The record is about 150 bytes; a file of more than this is damaged.</summary>
    public const int MaxBytes = 16 * 1024;

    public static string ToJson(Options o)
    {
        var text = new StringBuilder("{");
        text.Append("\"fieldOfView\":").Append(Number(o.fieldOfView));
        text.Append(",\"invertMouse\":").Append(o.invertMouse ? "true" : "false");
        text.Append(",\"musicVolume\":").Append(Number(o.musicVolume));
        text.Append(",\"effectsVolume\":").Append(Number(o.effectsVolume));
        text.Append(",\"guiScale\":").Append(Number(o.guiScale));
        text.Append(",\"fullScreen\":").Append(o.fullScreen ? "true" : "false");
        return text.Append('}').ToString();
    }

    static string Number(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>Options from JSON text: every value that is not usable is its default and named in <paramref name="bad"/>.</summary>
    public static Options FromJson(string json, out List<string> bad)
    {
        var found = new List<string>();
        bad = found;
        return JsonRecordFile.FromObject(json, found, new Options(), root =>
        {
            var o = new Options();
            o.fieldOfView = ReadNumber(root, "fieldOfView", o.fieldOfView, Options.MinFieldOfView, Options.MaxFieldOfView, found);
            o.invertMouse = ReadBool(root, "invertMouse", o.invertMouse, found);
            o.musicVolume = ReadNumber(root, "musicVolume", o.musicVolume, 0f, 1f, found);
            o.effectsVolume = ReadNumber(root, "effectsVolume", o.effectsVolume, 0f, 1f, found);
            o.guiScale = ReadNumber(root, "guiScale", o.guiScale, Options.MinGuiScale, Options.MaxGuiScale, found);
            o.fullScreen = ReadBool(root, "fullScreen", o.fullScreen, found);
            return o;
        });
    }

    static float ReadNumber(JsonElement root, string key, float fallback, float min, float max, List<string> bad)
    {
        if (!root.TryGetProperty(key, out var value)) return fallback;
        if (value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out double d) && double.IsFinite(d) && d >= min && d <= max)
            return (float)d;
        bad.Add(key);
        return fallback;
    }

    static bool ReadBool(JsonElement root, string key, bool fallback, List<string> bad)
    {
        if (!root.TryGetProperty(key, out var value)) return fallback;
        if (value.ValueKind is JsonValueKind.True or JsonValueKind.False) return value.GetBoolean();
        bad.Add(key);
        return fallback;
    }

    const string What = "options file";

    /// <summary>
    /// The stored options; a missing, unreadable or damaged file gives the defaults for what it
    /// lacks, with one log line. A damaged file stays as it is until the options are next
    /// written, and is then moved aside as "options.json.bad".
    /// </summary>
    public static Options Read() => JsonRecordFile.Read<Options>(Path, MaxBytes, What, FromJson, () => new Options(),
        new("the default options are used", "using the default options",
            "the defaults are used there until the options are changed", "the options it holds are used"));

    /// <summary>Replaces the file with the whole record.</summary>
    public static void Write(Options options) => AtomicFile.WriteAllText(Path, ToJson(options));
}
