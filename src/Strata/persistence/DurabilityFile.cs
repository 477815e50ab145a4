using System.Globalization;
using System.Text;
using Strata.Platform;
using Strata.WorldModel;

namespace Strata.Persistence;

/// <summary>
/// The durability file "/saves/Prototype/durability.txt": one "id|pos|(x, y, z)|durability|grayscale"
/// line per tool record 0 … 46, each ended by LF. Numbers are culture-invariant.
/// </summary>
public static class DurabilityFile
{
    public const int RecordCount = 47;

    public static string Path => SavePaths.DurabilityFile;

    public static bool Exists() => File.Exists(Path);

    /// <summary>One line without its LF, e.g. "4|7|(-80.5, 12.0, 0.0)|149|0.05".</summary>
    public static string FormatLine(ToolRecord r)
    {
        var sb = new StringBuilder(40);
        AppendLine(sb, r);
        sb.Length--;
        return sb.ToString();
    }

    /// <summary>The position as "(x, y, z)" with one decimal each, rounded.</summary>
    public static string FormatPosition(Vec3 p) =>
        "(" + Unsigned(p.x.ToString("F1", CultureInfo.InvariantCulture)) + ", " + Unsigned(p.y.ToString("F1", CultureInfo.InvariantCulture)) +
        ", " + Unsigned(p.z.ToString("F1", CultureInfo.InvariantCulture)) + ")";

    /// <summary>Up to 7 significant digits, shortest form: 1, 0.05, 0.</summary>
    public static string FormatGrayscale(float g) => Unsigned(g.ToString("G7", CultureInfo.InvariantCulture));

    /// <summary>Zero has no sign in the file: "-0.0" (negative zero, or a small negative rounded) is written "0.0".</summary>
    static string Unsigned(string number) =>
        number.StartsWith('-') && number.AsSpan(1).IndexOfAnyExcept("0.") < 0 ? number[1..] : number;

    static void AppendLine(StringBuilder sb, ToolRecord r) =>
        sb.Append(r.id.ToString(CultureInfo.InvariantCulture)).Append('|')
          .Append(r.pos.ToString(CultureInfo.InvariantCulture)).Append('|')
          .Append(FormatPosition(r.vector3_position)).Append('|')
          .Append(r.durability.ToString(CultureInfo.InvariantCulture)).Append('|')
          .Append(FormatGrayscale(r.grayscale)).Append('\n');

    /// <summary>The file text for the given records, one line each.</summary>
    public static string Format(IEnumerable<ToolRecord> records)
    {
        var sb = new StringBuilder(RecordCount * 32);
        foreach (ToolRecord r in records) AppendLine(sb, r);
        return sb.ToString();
    }

    /// <summary>Replaces the file with one line per record (all 47 of the toolbar), in one write.</summary>
    public static void Write(IEnumerable<ToolRecord> records) => AtomicFile.WriteAllText(Path, Format(records));

    /// <summary>The player's save: <see cref="Write"/>, a failure logged and counted in <see cref="SaveSystem.LastSaveResult"/>.</summary>
    public static bool TryWrite(IEnumerable<ToolRecord> records) => SaveSystem.TryWriteSaveFile(Path, () => Write(records));

    /// <summary>Writes 47 default lines "0|0|(0.0, 0.0, 0.0)|0|0".</summary>
    public static void WriteDefault() => Write(Enumerable.Repeat(ToolRecord.Default, RecordCount));

    /// <summary>
    /// Reads records 0 … 46 from the file. The first missing line or the first line that does not
    /// parse ends the reading; the result holds the records before it. A missing, damaged or
    /// unreadable file gives none; an unreadable one is kept from being written over.
    /// </summary>
    public static List<ToolRecord> Read()
    {
        SaveFileText.Read(Path, MaxBytes, "durability file", "the tools start unworn", out string? text, out _);
        return text == null ? [] : Parse(text);
    }

    /// <summary>47 lines of a few dozen bytes each, with a wide margin; a larger file is damaged.</summary>
    public const int MaxBytes = 16 * 1024;

    /// <summary>Parses the text as lines ended by LF, CR LF or CR (see <see cref="Read"/>).</summary>
    public static List<ToolRecord> Parse(string text)
    {
        var records = new List<ToolRecord>(RecordCount);
        using var reader = new StringReader(text);
        for (int i = 0; i < RecordCount; i++)
        {
            string? line = reader.ReadLine();
            if (line == null || !TryParseLine(line, out ToolRecord r)) break;
            records.Add(r);
        }
        return records;
    }

    /// <summary>Parses one line; pieces after the fifth are ignored.</summary>
    public static bool TryParseLine(string line, out ToolRecord record)
    {
        record = default;
        string[] p = line.Split('|');
        if (p.Length < 5) return false;
        if (!TryParseInt(p[0], out int id) || !TryParseInt(p[1], out int pos) ||
            !TryParsePosition(p[2], out Vec3 position) || !TryParseInt(p[3], out int durability) ||
            !TryParseFloat(p[4], out float grayscale))
            return false;
        record = new ToolRecord(id, pos, position, durability, grayscale);
        return true;
    }

    /// <summary>Reads "(x, y, z)" as the structures' position parser does.</summary>
    static bool TryParsePosition(string s, out Vec3 position)
    {
        try
        {
            position = Structure.StringToVector3(s);
            return true;
        }
        catch (FormatException)
        {
            position = default;
            return false;
        }
    }

    static bool TryParseInt(string s, out int value) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    static bool TryParseFloat(string s, out float value) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value);
}
