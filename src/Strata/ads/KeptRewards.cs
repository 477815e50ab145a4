using System.Globalization;
using System.Text;
using Strata.Persistence;
using Strata.Platform;

namespace Strata.Ads;

/// <summary>
/// Rewards granted while every inventory slot was used wait in "/saves/Prototype/kept-rewards.txt",
/// one "id amount" line each, until a game start finds a free slot for them. The file goes with
/// the world folder when the world is reset.
/// </summary>
public static class KeptRewards
{
    /// <summary>Far more than any number of kept rewards; a larger file is damaged and not read.</summary>
    const int MaxFileBytes = 64 * 1024;

    const string What = "kept rewards file";

    public static string Path => SavePaths.WorldFolder(SavePaths.DefaultWorldName) + "kept-rewards.txt";

    public static bool Any() => Read(out _).Count > 0;

    /// <summary>Adds one reward to the file; false (logged) when it could not be written.</summary>
    public static bool Keep(int id, int amount)
    {
        var rewards = Read(out bool failed);
        if (failed) return false;
        rewards.Add((id, amount));
        return Write(rewards);
    }

    /// <summary>
    /// Appends every kept reward that finds a free slot to the inventory file, in the order they
    /// were kept; the rest stay. Returns the rewards delivered. The file goes only when every
    /// line in it was delivered: a damaged one is moved aside as "kept-rewards.txt.bad" instead.
    /// </summary>
    public static List<(int id, int amount)> Deliver()
    {
        var rewards = Read(out _);
        int delivered = 0;
        while (delivered < rewards.Count)
        {
            var (id, amount) = rewards[delivered];
            if (InventoryFile.AppendRewardIfFree(id, amount, out int slot) != RewardAppend.Appended) break;
            Log.Info($"kept reward of {amount} × item {id} added to slot {slot}");
            delivered++;
        }
        if (delivered > 0) Write(rewards.GetRange(delivered, rewards.Count - delivered));
        return rewards.GetRange(0, delivered);
    }

    /// <summary>
    /// The kept rewards; none when the file is missing; <paramref name="failed"/> when it is there
    /// but cannot be read. A damaged file gives the rewards before its first bad line, ids and
    /// amounts as their low 8 bits.
    /// </summary>
    static List<(int id, int amount)> Read(out bool failed)
    {
        // Bounded, and only a regular file: a pipe at the path would hang the game.
        TextSaveRead read = SaveFileText.Read(Path, MaxFileBytes, What, "no kept rewards are delivered from it");
        failed = read.Status is ReadStatus.NotAFile or ReadStatus.Unreadable;
        if (read.Text == null) return [];
        var rewards = Parse(read.Text, out string? damage);
        damage = read.Damage ?? damage;
        if (damage != null) SaveFileText.MarkDamaged(Path, What, damage, SaveFileText.Loaded(rewards.Count, "reward"));
        return rewards;
    }

    /// <summary>
    /// One "id amount" reward a line; empty lines are passed over. The first line that is not two
    /// whole numbers ends the reading; <paramref name="damage"/> names it, or the first id or
    /// amount outside 0 … 255 (kept as its low 8 bits), else it is null.
    /// </summary>
    public static List<(int id, int amount)> Parse(string text, out string? damage)
    {
        var rewards = new List<(int, int)>();
        damage = null;
        string[] lines = text.ReplaceLineEndings("\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            if (line.Trim().Length == 0) continue;
            string[] parts = line.Split(' ');
            if (parts.Length != 2 || !TryParseInt(parts[0], out int id) || !TryParseInt(parts[1], out int amount))
            {
                damage ??= $"line {i + 1} \"{line}\" is not an item id and an amount";
                break;
            }
            if (id is < 0 or > 255 || amount is < 0 or > 255) damage ??= $"line {i + 1} \"{line}\" holds a number outside 0 … 255";
            rewards.Add((id & 0xFF, amount & 0xFF));
        }
        return rewards;
    }

    static bool TryParseInt(string s, out int value) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    static bool Write(List<(int id, int amount)> rewards)
    {
        string path = Path;
        if (rewards.Count == 0) return SaveFileText.Remove(path, What);
        try
        {
            var text = new StringBuilder();
            foreach (var (id, amount) in rewards)
                text.Append(id.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(amount.ToString(CultureInfo.InvariantCulture)).Append('\n');
            DataFolderLinks.CreateFolder(System.IO.Path.GetDirectoryName(path)!);
            AtomicFile.WriteAllText(path, text.ToString());
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"could not write the kept rewards {path}: {e.Message}");
            return false;
        }
    }
}
