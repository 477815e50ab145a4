using System.Globalization;
using System.Text;
using Strata.Platform;

namespace Strata.Persistence;

/// <summary>One filled chest slot: its index in the chest, the item, the amount, and a tool's wear when it has one.</summary>
public readonly record struct ChestLine(int index, int id, int amount, ToolWear? wear = null)
{
    /// <summary>The id as the stack holds it (its low 8 bits).</summary>
    public byte StackId => (byte)id;

    /// <summary>The amount as the stack holds it (its low 8 bits).</summary>
    public int StackAmount => amount & 0xFF;
}

/// <summary>What a tool lying in the chest keeps of its record: the uses left and how grey its icon is.</summary>
public readonly record struct ToolWear(int durability, float grayscale);

/// <summary>
/// The chest file "/saves/Prototype/chest.txt": the one chest store every chest block opens, one
/// line per filled slot, "index id amount", and for a tool with a record "|durability|grayscale"
/// after it (e.g. "3 33 1|149|0.05"), each ended by LF. Written with the inventory by the save
/// from the menu, read at the game scene's start, deleted with the world. Damaged, unreadable and
/// oversized files follow the rule of the inventory file.
/// </summary>
public static class ChestFile
{
    public const string FileName = "chest.txt";

    /// <summary>A line is at most about 40 bytes and the chest has a few dozen slots; a larger file is damaged.</summary>
    public const int MaxBytes = 16 * 1024;

    const string What = "chest file";

    public static string Path => SavePaths.WorldFolder(SavePaths.DefaultWorldName) + FileName;

    /// <summary>The file text for the given lines, in the order given; a tool's wear is kept as the game can have made it.</summary>
    public static string Format(IEnumerable<ChestLine> lines)
    {
        var text = new StringBuilder();
        foreach (ChestLine line in lines)
        {
            text.Append(line.index.ToString(CultureInfo.InvariantCulture)).Append(' ')
                .Append(line.id.ToString(CultureInfo.InvariantCulture)).Append(' ')
                .Append(line.amount.ToString(CultureInfo.InvariantCulture));
            if (line.wear is { } w)
            {
                ToolRecord r = DurabilityFile.InRange(new ToolRecord(0, 0, default, w.durability, w.grayscale));
                text.Append('|').Append(r.durability.ToString(CultureInfo.InvariantCulture))
                    .Append('|').Append(DurabilityFile.FormatGrayscale(r.grayscale));
            }
            text.Append('\n');
        }
        return text.ToString();
    }

    /// <summary>The bytes the file holds for this text.</summary>
    public static byte[] FileBytes(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// Reads the filled slots of a chest of <paramref name="slotCount"/> slots. A missing or
    /// unreadable file gives none (an unreadable one is kept from being written over); a damaged
    /// one gives the lines before its first bad line and is moved aside as "chest.txt.bad" before
    /// the next save writes the name.
    /// </summary>
    public static List<ChestLine> Read(int slotCount)
    {
        TextSaveRead read = SaveFileText.Read(Path, MaxBytes, What, "the chest starts empty");
        if (read.Text == null) return [];
        List<ChestLine> lines = Parse(read.Text, slotCount, out string? damage);
        damage = read.Damage ?? damage;
        if (damage != null) SaveFileText.MarkDamaged(Path, What, damage, SaveFileText.Loaded(lines.Count, "chest line"));
        return lines;
    }

    /// <summary>
    /// Parses the text as lines ended by LF (a CR before it is allowed). The first line that does
    /// not parse ends the reading; the lines before it are kept. <paramref name="damage"/> names
    /// the first thing the game never writes, else it is null: a line that does not parse, a slot
    /// outside the chest (left out), an id or amount outside 0 … 255 (kept as its low 8 bits), a
    /// wear out of range or on an item that is no tool (kept as read), a slot named twice (the later wins).
    /// </summary>
    public static List<ChestLine> Parse(string text, int slotCount, out string? damage)
    {
        var lines = new List<ChestLine>();
        var seen = new HashSet<int>();
        damage = null;
        string[] rows = text.Split('\n');
        for (int i = 0; i < rows.Length; i++)
        {
            string row = rows[i].TrimEnd('\r');
            if (row.Length == 0)
            {
                if (i < rows.Length - 1) damage ??= $"line {i + 1} is empty";
                continue;
            }
            if (!TryParseLine(row, out ChestLine line))
            {
                damage ??= $"line {i + 1} \"{row}\" is not a chest slot";
                return lines;
            }
            if (line.index < 0 || line.index >= slotCount)
            {
                damage ??= $"line {i + 1} names slot {line.index}, outside 0 … {slotCount - 1}";
                continue;
            }
            if (line.id is < 0 or > 255 || line.amount is < 0 or > 255)
                damage ??= $"line {i + 1} \"{row}\" holds a number outside 0 … 255";
            if (line.wear is { } w && (!WorldModel.ItemTable.IsTool(line.StackId) ||
                                       DurabilityFile.OutOfRange(new ToolRecord(0, 0, default, w.durability, w.grayscale)) != null))
                damage ??= $"line {i + 1} \"{row}\" holds a wear the game never gives";
            if (!seen.Add(line.index)) damage ??= $"line {i + 1} names slot {line.index} a second time";
            lines.Add(line);
        }
        if (text.Length > 0 && !text.EndsWith('\n')) damage ??= "the last line has no line end";
        return lines;
    }

    /// <summary>"index id amount", then "|durability|grayscale" or nothing.</summary>
    static bool TryParseLine(string row, out ChestLine line)
    {
        line = default;
        string[] parts = row.Split('|');
        if (parts.Length is not (1 or 3)) return false;
        string[] numbers = parts[0].Split(' ');
        if (numbers.Length != 3 || !TryInt(numbers[0], out int index) || !TryInt(numbers[1], out int id) || !TryInt(numbers[2], out int amount))
            return false;
        ToolWear? wear = null;
        if (parts.Length == 3)
        {
            if (!TryInt(parts[1], out int durability) ||
                !float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out float grayscale))
                return false;
            wear = new ToolWear(durability, grayscale);
        }
        line = new ChestLine(index, id, amount, wear);
        return true;
    }

    static bool TryInt(string s, out int value) => int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
}
