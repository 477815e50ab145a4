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
    /// <summary>Far more than any number of kept rewards; a larger file is not ours and is left alone.</summary>
    const long MaxFileBytes = 64 * 1024;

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
    /// were kept; the rest stay. Returns the rewards delivered.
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

    /// <summary>The kept rewards; none when the file is missing; <paramref name="failed"/> when it is there but unusable.</summary>
    static List<(int id, int amount)> Read(out bool failed)
    {
        failed = false;
        var rewards = new List<(int, int)>();
        string path = Path;
        // Bounded, and only a regular file: a pipe at the path would hang the game.
        FileRead read = SaveFileReader.ReadText(path, (int)MaxFileBytes, out string? text, out bool isText);
        switch (read.Status)
        {
            case ReadStatus.Missing: return rewards;
            case ReadStatus.TooLarge:
                Log.Warn($"{path} is too large to be kept rewards; left as it is");
                failed = true;
                return rewards;
            case ReadStatus.NotAFile or ReadStatus.Unreadable:
                Log.Warn($"could not read the kept rewards {path}: {LogText.Escape(read.Reason)}");
                failed = true;
                return rewards;
        }
        // Rewriting text that is not all text would lose the rewards in the bytes that are not.
        if (!isText) failed = true;
        foreach (string line in text!.ReplaceLineEndings("\n").Split('\n'))
        {
            string[] parts = line.Split(' ');
            if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int id) &&
                int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int amount))
                rewards.Add((id, amount));
        }
        return rewards;
    }

    static bool Write(List<(int id, int amount)> rewards)
    {
        string path = Path;
        try
        {
            if (rewards.Count == 0)
            {
                File.Delete(path);
                return true;
            }
            var text = new StringBuilder();
            foreach (var (id, amount) in rewards)
                text.Append(id.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(amount.ToString(CultureInfo.InvariantCulture)).Append('\n');
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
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
