using System.Globalization;
using System.Text;
using Strata.Platform;

namespace Strata.Persistence;

/// <summary>
/// The inventory file "/saves/Prototype/inventory.txt": one "index id amount" line per filled slot,
/// each ended by LF. Later lines for the same index win when loading.
/// </summary>
public static class InventoryFile
{
    /// <summary>Slots 0 … 44 are the hot-bar and inventory, the only ones the file holds.</summary>
    public const int SlotCount = 45;

    /// <summary>
    /// Far more than the game writes (45 lines of at most 26 bytes, a copy per save in one scene
    /// and one line per reward); a larger file is damaged and not read into memory.
    /// </summary>
    public const int MaxBytes = 64 * 1024;

    /// <summary>At most this many groups are looked at for used indices when a reward is appended.</summary>
    const int RewardGroupLimit = 100;

    public static string Path => SavePaths.InventoryFile;

    public static bool Exists() => File.Exists(Path);

    /// <summary>Appends one line "index id amount\n" to <paramref name="text"/>.</summary>
    public static void AppendLine(StringBuilder text, int index, int id, int amount) =>
        text.Append(index.ToString(CultureInfo.InvariantCulture)).Append(' ')
            .Append(id.ToString(CultureInfo.InvariantCulture)).Append(' ')
            .Append(amount.ToString(CultureInfo.InvariantCulture)).Append('\n');

    /// <summary>The file text for the given lines, in the order given.</summary>
    public static string Format(IEnumerable<InventoryLine> lines)
    {
        var text = new StringBuilder();
        foreach (InventoryLine line in lines) AppendLine(text, line.index, line.id, line.amount);
        return text.ToString();
    }

    /// <summary>Replaces the whole file with <paramref name="text"/>.</summary>
    public static void Write(string text) => AtomicFile.WriteAllBytes(Path, FileBytes(text), flushToDisk: true);

    /// <summary>The bytes <see cref="Write"/> puts in the file for this text.</summary>
    public static byte[] FileBytes(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// Writes <paramref name="text"/> when the file is missing. Returns false when it could not be
    /// written (the world folder does not exist yet on a first run); that is not an error.
    /// </summary>
    public static bool CreateIfMissing(string text)
    {
        if (Exists()) return true;
        try
        {
            Write(text);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    const string What = "inventory file";

    /// <summary>
    /// Reads the file's lines; a missing or unreadable file gives none. A file that exists but
    /// cannot be read is kept: the next save does not write over it. A damaged one gives the lines
    /// before its first bad group and is moved aside as "inventory.txt.bad" before the next write.
    /// </summary>
    public static List<InventoryLine> Read() => ReadChecked(out _, out _);

    /// <summary>
    /// As <see cref="Read"/>, with how the read went and whether the file held anything the game
    /// never writes (then it is marked damaged, logged once).
    /// </summary>
    static List<InventoryLine> ReadChecked(out TextSaveRead read, out bool damaged)
    {
        read = SaveFileText.Read(Path, MaxBytes, What, "no items are loaded");
        damaged = read.Status == ReadStatus.TooLarge;
        if (read.Text == null) return [];
        List<InventoryLine> lines = Parse(read.Text, out string? damage);
        damage = read.Damage ?? damage;
        if (damage == null) return lines;
        damaged = true;
        SaveFileText.MarkDamaged(Path, What, damage, SaveFileText.Loaded(lines.Count, "item line"));
        return lines;
    }

    /// <summary>
    /// Parses the text split at every space and LF into groups of three numbers. The first group
    /// that is short or not numeric ends the reading; the groups before it are kept.
    /// </summary>
    public static List<InventoryLine> Parse(string text) => Parse(text, out _);

    /// <summary>
    /// As <see cref="Parse(string)"/>. <paramref name="damage"/> names the first entry the game
    /// never writes, else it is null: a group that does not parse, a slot outside 0 … 44 (left
    /// out: it would land in the converter, the chest or past the slot array), an id or amount
    /// outside 0 … 255 (kept: the stack takes their low 8 bits), text after the last group.
    /// </summary>
    public static List<InventoryLine> Parse(string text, out string? damage)
    {
        string[] pieces = Split(text);
        var lines = new List<InventoryLine>();
        damage = null;
        int k = 0;
        for (; k < pieces.Length - 1; k += 3)
        {
            int group = k / 3 + 1;
            if (k + 2 >= pieces.Length)
            {
                damage ??= $"group {group} \"{string.Join(' ', pieces[k..])}\" has fewer than three numbers";
                return lines;
            }
            if (!TryParseInt(pieces[k], out int index) || !TryParseInt(pieces[k + 1], out int id) ||
                !TryParseInt(pieces[k + 2], out int amount))
            {
                damage ??= $"group {group} \"{pieces[k]} {pieces[k + 1]} {pieces[k + 2]}\" is not three whole numbers";
                return lines;
            }
            if (index < 0 || index >= SlotCount)
            {
                damage ??= $"group {group} names slot {index}, outside 0 … {SlotCount - 1}";
                continue;
            }
            if (!IsByte(id) || !IsByte(amount))
                damage ??= $"group {group} \"{index} {id} {amount}\" holds a number outside 0 … 255";
            lines.Add(new InventoryLine(index, id, amount));
        }
        // The final LF leaves one empty piece; anything else there was never read.
        if (damage == null && k == pieces.Length - 1 && pieces[k].Trim().Length > 0)
            damage = $"\"{pieces[k]}\" after the last group is not a whole group";
        return lines;
    }

    static bool IsByte(int n) => n is >= 0 and <= 255;

    /// <summary>
    /// Appends a reward stack to the saved inventory in the first slot index (0 … 44) no line uses,
    /// or slot 0 when all are used, and returns that index. A missing file is created; one that
    /// cannot be read (a folder or pipe there, no permission) is left alone and −1 is returned. A
    /// damaged one (too large, not UTF-8, an entry the game never writes) is moved aside as
    /// "inventory.txt.bad" and the lines that loaded from it are written with the reward.
    /// </summary>
    public static int AppendReward(int id, int amount)
    {
        if (!TryReadForAppend(out string text)) return -1;
        int slot = FirstUnusedIndex(text);
        var sb = new StringBuilder(text);
        // A hand-edited file may lack its final LF; the new line must not run into the last one.
        if (sb.Length > 0 && sb[^1] != '\n') sb.Append('\n');
        AppendLine(sb, slot, id, amount);
        try
        {
            Write(sb.ToString());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"could not add the reward to {Path}: {e.Message}");
            return -1;
        }
        return slot;
    }

    /// <summary>
    /// Like <see cref="AppendReward"/>, but when all 45 indices are used the file is left as it is
    /// and <see cref="RewardAppend.NoFreeSlot"/> is returned: a line for a used slot would replace
    /// the stack there on loading. <paramref name="slot"/> is the index written, else −1.
    /// </summary>
    public static RewardAppend AppendRewardIfFree(int id, int amount, out int slot)
    {
        slot = -1;
        if (!TryReadForAppend(out string text)) return RewardAppend.Failed;
        if (UnusedIndex(text) < 0) return RewardAppend.NoFreeSlot;
        slot = AppendReward(id, amount);
        return slot < 0 ? RewardAppend.Failed : RewardAppend.Appended;
    }

    /// <summary>The file's text; null when it is missing, too large or cannot be read (logged).</summary>
    public static string? ReadAllText() => SaveFileText.Read(Path, MaxBytes, What, "nothing is read from it").Text;

    /// <summary>
    /// The text a line is appended to: "" for a missing file. False when the file cannot be read
    /// (a folder or pipe there, no permission). A damaged file gives the lines that load from it,
    /// written afresh: the write moves the file itself aside as "inventory.txt.bad" first.
    /// </summary>
    static bool TryReadForAppend(out string text)
    {
        List<InventoryLine> lines = ReadChecked(out TextSaveRead read, out bool damaged);
        text = damaged ? Format(lines) : read.Text ?? "";
        return read.Status is ReadStatus.Read or ReadStatus.Missing or ReadStatus.TooLarge;
    }

    /// <summary>The smallest index 0 … 44 that no group's first piece names; 0 when all 45 are used.</summary>
    public static int FirstUnusedIndex(string text) => Math.Max(0, UnusedIndex(text));

    /// <summary>The smallest index 0 … 44 that no group's first piece names; −1 when all 45 are used.</summary>
    static int UnusedIndex(string text)
    {
        string[] pieces = Split(text);
        Span<bool> used = stackalloc bool[SlotCount];
        int groups = 0;
        for (int k = 0; k < pieces.Length - 1 && groups < RewardGroupLimit; k += 3, groups++)
            if (TryParseInt(pieces[k], out int index) && index >= 0 && index < SlotCount) used[index] = true;
        return used.IndexOf(false);
    }

    static string[] Split(string text) => text.Split([' ', '\n']);

    static bool TryParseInt(string piece, out int value) =>
        int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
}
