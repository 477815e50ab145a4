using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using Strata.Platform;

namespace Strata.Persistence;

/// <summary>
/// Whole-file writes that never leave a torn file: the bytes go to a new temporary file
/// "&lt;name&gt;.&lt;random&gt;.tmp" in the same folder, created exclusively (never through a file or
/// link already there), which is then renamed over the old file. A crash mid-write leaves the old
/// file whole and a stale temporary file that the next start removes.
/// </summary>
public static class AtomicFile
{
    /// <summary>Ends the name of every temporary file.</summary>
    public const string TempSuffix = ".tmp";

    // Writers of one path take turns, so the last caller's bytes are the ones that stay; paths
    // are spread over a fixed set of locks so that thousands of chunk paths cost nothing to remember.
    static readonly object[] pathLocks = Enumerable.Range(0, 64).Select(_ => new object()).ToArray();

    static object LockFor(string path) => pathLocks[(uint)StringComparer.Ordinal.GetHashCode(path) % (uint)pathLocks.Length];

    // Files that exist but could not be read this run: writing over them would lose what they hold.
    static readonly ConcurrentDictionary<string, string> kept = new(StringComparer.Ordinal);

    /// <summary>
    /// Replaces the file with <paramref name="bytes"/>. With <paramref name="flushToDisk"/> the bytes
    /// reach the disk before the rename. Throws <see cref="IOException"/> when the path holds
    /// something other than a file (a folder, link, pipe or device is left alone) or a file kept
    /// by <see cref="Keep"/>; the old file is then untouched.
    /// </summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, bool flushToDisk = false)
    {
        if (kept.TryGetValue(path, out string? why))
            throw new IOException($"{path} is kept as it is: {why}");
        FileEntryKind kind = FileEntry.KindAt(path);
        if (kind is not (FileEntryKind.Missing or FileEntryKind.Regular))
            throw new IOException($"{path} is {FileEntry.Describe(kind)}, not a file; it is left alone");

        lock (LockFor(path))
        {
            string temp = TempPathFor(path);
            bool created = false;
            try
            {
                using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 1))
                {
                    created = true;
                    stream.Write(bytes);
                    if (flushToDisk) stream.Flush(flushToDisk: true);
                }
                Rename(temp, path);
            }
            catch
            {
                if (created) TryDelete(temp);
                throw;
            }
        }
    }

    /// <summary>The one-step rename every write and move-aside uses; tests make it fail.</summary>
    internal static Action<string, string> Rename { get; set; } = FileEntry.Rename;

    /// <summary>Writes text as UTF-8 without a byte-order mark (plain ASCII for our files), flushed to disk.</summary>
    public static void WriteAllText(string path, string text) => WriteAllBytes(path, Encoding.UTF8.GetBytes(text), flushToDisk: true);

    /// <summary>
    /// Refuses every later write to the path this run; <paramref name="reason"/> goes into the
    /// refusal. False when the path was kept already.
    /// </summary>
    public static bool Keep(string path, string reason) => kept.TryAdd(path, reason);

    /// <summary>Allows writes to the path again (it has been read after all).</summary>
    public static void Release(string path) => kept.TryRemove(path, out _);

    public static bool IsKept(string path) => kept.ContainsKey(path);

    internal static void ReleaseAll() => kept.Clear();

    /// <summary>Allows writes again to every kept path in the folder (it has been deleted).</summary>
    public static void ReleaseUnder(string folder)
    {
        foreach (string path in kept.Keys)
            if (path.StartsWith(folder, StringComparison.Ordinal)) kept.TryRemove(path, out _);
    }

    /// <summary>A name no earlier write used: the file's name, 16 random hex digits, ".tmp".</summary>
    static string TempPathFor(string path) => path + "." + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8)) + TempSuffix;

    /// <summary>
    /// Removes temporary files a crashed run left in the folder: names ending in ".tmp" that
    /// <paramref name="belongsToUs"/> accepts (the folder name alone when null). Folders are never
    /// touched. Returns how many were removed.
    /// </summary>
    public static int RemoveStaleTemps(string folder, Func<string, bool>? belongsToUs = null)
    {
        int removed = 0;
        try
        {
            if (!Directory.Exists(folder)) return 0;
            foreach (string entry in Directory.EnumerateFileSystemEntries(folder, "*" + TempSuffix))
            {
                if (belongsToUs != null && !belongsToUs(Path.GetFileName(entry))) continue;
                if (FileEntry.KindAt(entry) is FileEntryKind.Directory or FileEntryKind.Missing) continue;
                if (TryDelete(entry)) removed++;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"could not look for leftover temporary files in {folder}: {e.Message}");
        }
        if (removed > 0) Log.Info($"removed {removed} temporary file(s) an earlier run left in {folder}");
        return removed;
    }

    static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>
    /// Moves a damaged file out of the way as "&lt;path&gt;.bad" (or ".bad.1", ".bad.2" … when that
    /// name is taken), so the player's data is kept. Only ever renames, never copies: a file that
    /// cannot be renamed stays where it is, with no copy left behind. Returns the new path, or null.
    /// </summary>
    public static string? MoveAside(string path)
    {
        for (int n = 0; n < 1000; n++)
        {
            string target = n == 0 ? path + ".bad" : path + ".bad." + n;
            if (FileEntry.KindAt(target) != FileEntryKind.Missing) continue;
            try
            {
                Rename(path, target);
                return target;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        }
        return null;
    }
}
