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

    /// <summary>
    /// Whether anything stands at the path: a folder or pipe there is read (and kept as it is, one
    /// log line) rather than taken for a missing file the default would be written over.
    /// </summary>
    public static bool Exists() => FileEntry.KindAt(Path) != FileEntryKind.Missing;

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

    /// <summary>
    /// The record as the game can have made it: a value a damaged file brought in (kept in its
    /// .bad copy) is saved at the nearest one in range, so the next start does not find the new
    /// file damaged again.
    /// </summary>
    internal static ToolRecord InRange(ToolRecord r)
    {
        if (OutOfRange(r) == null) return r;
        static float Finite(float v) => float.IsFinite(v) ? v : 0;
        var p = r.vector3_position;
        return r with
        {
            vector3_position = new Vec3(Finite(p.x), Finite(p.y), Finite(p.z)),
            durability = Math.Clamp(r.durability, -1, MaxUses),
            grayscale = Math.Clamp(Finite(r.grayscale), 0, 1),
        };
    }

    /// <summary>The file text for the given records, one line each.</summary>
    public static string Format(IEnumerable<ToolRecord> records)
    {
        var sb = new StringBuilder(RecordCount * 32);
        foreach (ToolRecord r in records) AppendLine(sb, r);
        return sb.ToString();
    }

    /// <summary>Replaces the file with one line per record (all 47 of the toolbar), in one write; values out of range are saved in range.</summary>
    public static void Write(IEnumerable<ToolRecord> records) => AtomicFile.WriteAllBytes(Path, FileBytes(records), flushToDisk: true);

    /// <summary>The bytes <see cref="Write"/> puts in the file for these records.</summary>
    public static byte[] FileBytes(IEnumerable<ToolRecord> records) => Encoding.UTF8.GetBytes(Format(records.Select(InRange)));

    /// <summary>
    /// Writes 47 default lines "0|0|(0.0, 0.0, 0.0)|0|0". On a world's first start its folder and
    /// file may still be on their way from a worker: they are put there first, so the default
    /// file lands in the folder, after the world file, as it did when both came in the first frame.
    /// </summary>
    public static void WriteDefault()
    {
        SaveSystem.FinishWorldFile();
        Write(Enumerable.Repeat(ToolRecord.Default, RecordCount));
    }

    const string What = "durability file";

    /// <summary>
    /// Reads records 0 … 46 from the file. The first missing line or the first line that does not
    /// parse ends the reading; the result holds the records before it. A missing or unreadable
    /// file gives none; an unreadable one is kept from being written over. A damaged one gives the
    /// records read and is moved aside as "durability.txt.bad" before the next write.
    /// </summary>
    public static List<ToolRecord> Read()
    {
        TextSaveRead read = SaveFileText.Read(Path, MaxBytes, What, "the tools start unworn");
        if (read.Text == null) return [];
        List<ToolRecord> records = Parse(read.Text, out string? damage);
        damage = read.Damage ?? damage;
        if (damage != null) SaveFileText.MarkDamaged(Path, What, damage, SaveFileText.Loaded(records.Count, "tool record"));
        return records;
    }

    /// <summary>47 lines of a few dozen bytes each, with a wide margin; a larger file is damaged.</summary>
    public const int MaxBytes = 16 * 1024;

    /// <summary>The most uses a tool is ever given: the largest "/give" wear of the item table (crafted tools get less).</summary>
    public static int MaxUses => ItemTable.Where(item => item.Tool != null).Max(id => ItemTable.Of(id).Tool?.GiveDurability ?? 0);

    /// <summary>Parses the text as lines ended by LF, CR LF or CR (see <see cref="Read"/>).</summary>
    public static List<ToolRecord> Parse(string text) => Parse(text, out _);

    /// <summary>
    /// As <see cref="Parse(string)"/>. <paramref name="damage"/> names the first thing the game
    /// never writes, else it is null: fewer than 47 lines, a line that does not parse, a record
    /// whose numbers are out of range (still loaded as read), text after the 47th line.
    /// </summary>
    public static List<ToolRecord> Parse(string text, out string? damage)
    {
        var records = new List<ToolRecord>(RecordCount);
        damage = null;
        using var reader = new StringReader(text);
        for (int i = 0; i < RecordCount; i++)
        {
            string? line = reader.ReadLine();
            if (line == null)
            {
                damage ??= $"it holds {i} of the {RecordCount} lines";
                return records;
            }
            if (!TryParseLine(line, out ToolRecord r))
            {
                damage ??= $"line {i + 1} \"{line}\" is not a tool record";
                return records;
            }
            if (OutOfRange(r) is { } what) damage ??= $"line {i + 1} \"{line}\" has {what}";
            records.Add(r);
        }
        if (damage == null && reader.ReadToEnd().Trim().Length > 0) damage = $"there are more than {RecordCount} lines";
        return records;
    }

    /// <summary>What in a record's position and wear the game can never have written, or null.</summary>
    internal static string? OutOfRange(ToolRecord r)
    {
        if (!float.IsFinite(r.vector3_position.x) || !float.IsFinite(r.vector3_position.y) || !float.IsFinite(r.vector3_position.z))
            return "a position that is not a finite number";
        // A worn-out tool ends at −1.
        if (r.durability < -1 || r.durability > MaxUses) return $"uses outside −1 … {MaxUses}";
        if (!float.IsFinite(r.grayscale) || r.grayscale is < 0 or > 1) return "a shade that is not a number in 0 … 1";
        return null;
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
