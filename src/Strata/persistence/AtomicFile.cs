using System.Collections.Concurrent;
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
    /// something other than a file (a folder, link, pipe or device is left alone), a file kept
    /// by <see cref="Keep"/>, or lies in a folder a link leads outside the data folder; the old
    /// file is then untouched.
    /// </summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, bool flushToDisk = false)
    {
        CheckWritable(path);
        lock (LockFor(path))
        {
            string temp = WriteTemp(path, bytes, flushToDisk);
            try
            {
                SetAsideIfDamaged(path);
                Rename(temp, path);
            }
            catch
            {
                TryDelete(temp);
                throw;
            }
        }
    }

    /// <summary>
    /// The first half of a write: the bytes go to a new temporary file beside the path; the old
    /// file is untouched until <see cref="Commit"/>, and <see cref="FlushToDisk"/> must come
    /// before it. Throws as <see cref="WriteAllBytes"/> does, leaving no temporary file behind.
    /// </summary>
    public static StagedFile Stage(string path, ReadOnlySpan<byte> bytes)
    {
        CheckWritable(path);
        return new StagedFile(path, WriteTemp(path, bytes, flushToDisk: false));
    }

    /// <summary>
    /// Makes the bytes of staged files reach the disk, several at a time: the disk then takes
    /// them in a few commits instead of one per file. Throws <see cref="IOException"/> when one
    /// cannot be flushed.
    /// </summary>
    public static void FlushToDisk(IReadOnlyList<StagedFile> files)
    {
        try
        {
            Parallel.ForEach(files, new ParallelOptions { MaxDegreeOfParallelism = FlushesAtOnce }, file =>
            {
                using var handle = File.OpenHandle(file.TempPath, FileMode.Open, FileAccess.ReadWrite);
                RandomAccess.FlushToDisk(handle);
            });
        }
        catch (AggregateException e) when (e.InnerExceptions.All(x => x is IOException or UnauthorizedAccessException))
        {
            throw new IOException(e.InnerExceptions[0].Message, e.InnerExceptions[0]);
        }
    }

    const int FlushesAtOnce = 32;

    /// <summary>Puts a staged file in place of the old one, in one rename (a damaged old one is moved aside first).</summary>
    public static void Commit(StagedFile file)
    {
        lock (LockFor(file.Path))
        {
            SetAsideIfDamaged(file.Path);
            Rename(file.TempPath, file.Path);
        }
    }

    /// <summary>Removes a staged file that is not to be put in place; the old file stays as it was.</summary>
    public static void Discard(StagedFile file) => TryDelete(file.TempPath);

    static void CheckWritable(string path)
    {
        if (kept.TryGetValue(path, out string? why))
            throw new IOException($"{path} is kept as it is: {why}");
        FileEntryKind kind = FileEntry.KindAt(path);
        if (kind is not (FileEntryKind.Missing or FileEntryKind.Regular))
            throw new IOException($"{path} is {FileEntry.Describe(kind)}, not a file; it is left alone");
        DataFolderLinks.CheckInside(Path.GetDirectoryName(path)!);
    }

    /// <summary>Writes the bytes to a new, exclusively created temporary file beside the path and returns its path.</summary>
    static string WriteTemp(string path, ReadOnlySpan<byte> bytes, bool flushToDisk)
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
            return temp;
        }
        catch
        {
            if (created) TryDelete(temp);
            throw;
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

    // Files read this run that hold something the game never writes: what they hold beyond what
    // was loaded must survive the next write, so they are moved aside first.
    static readonly ConcurrentDictionary<string, string> damaged = new(StringComparer.Ordinal);

    /// <summary>
    /// Notes that the file holds damaged content (<paramref name="reason"/>): the next write of
    /// the path, or <see cref="SetAsideIfDamaged"/>, first moves it aside as "&lt;name&gt;.bad".
    /// False when it was noted already.
    /// </summary>
    public static bool MarkDamaged(string path, string reason) => damaged.TryAdd(path, reason);

    public static bool IsDamaged(string path) => damaged.ContainsKey(path);

    /// <summary>
    /// Moves a file noted by <see cref="MarkDamaged"/> aside as "&lt;name&gt;.bad" (the next free
    /// ".bad.N" when that is taken), its bytes as they were; nothing happens for other paths or
    /// when the file is gone. Call it before anything replaces the file (every write here does).
    /// Throws <see cref="IOException"/> when it cannot be moved: the file is then kept as it is
    /// for the rest of the run, and the caller must not write over it.
    /// </summary>
    public static void SetAsideIfDamaged(string path)
    {
        if (!damaged.TryGetValue(path, out string? why)) return;
        lock (LockFor(path))
        {
            if (!damaged.ContainsKey(path)) return;
            if (FileEntry.KindAt(path) != FileEntryKind.Regular)
            {
                damaged.TryRemove(path, out _);
                return;
            }
            string? movedTo = MoveAside(path);
            if (movedTo == null)
            {
                string reason = $"it is damaged ({why}) and could not be moved aside";
                if (Keep(path, reason)) Log.Warn($"{path}: {reason}; it is kept as it is and not written over this run");
                throw new IOException($"{path} is kept as it is: {reason}");
            }
            damaged.TryRemove(path, out _);
            // The name the first log line announced is the usual one; another is worth a line.
            if (movedTo != path + BadSuffix) Log.Info($"{path} was moved aside as {movedTo} ({path + BadSuffix} was taken)");
        }
    }

    /// <summary>Ends the name a damaged file is kept under.</summary>
    public const string BadSuffix = ".bad";

    internal static void ReleaseAll()
    {
        kept.Clear();
        damaged.Clear();
    }

    /// <summary>Allows writes again to every kept path in the folder, and forgets damaged ones (it has been deleted).</summary>
    public static void ReleaseUnder(string folder)
    {
        foreach (string path in kept.Keys)
            if (path.StartsWith(folder, StringComparison.Ordinal)) kept.TryRemove(path, out _);
        foreach (string path in damaged.Keys)
            if (path.StartsWith(folder, StringComparison.Ordinal)) damaged.TryRemove(path, out _);
    }

    /// <summary>
    /// A name no earlier write used: the file's name, 16 random hex digits, ".tmp". The exclusive
    /// create is what keeps the write safe; the digits only keep writers apart, so they come from
    /// the shared generator (seeded from the system's entropy) rather than the crypto library,
    /// whose loading would cost the first write of a run some milliseconds.
    /// </summary>
    static string TempPathFor(string path)
    {
        Span<byte> digits = stackalloc byte[TempRandomBytes];
        Random.Shared.NextBytes(digits);
        return path + "." + Convert.ToHexStringLower(digits) + TempSuffix;
    }

    const int TempRandomBytes = 8;

    /// <summary>
    /// The file a temporary name stands in for ("inventory.txt" for "inventory.txt.&lt;16 hex
    /// digits&gt;.tmp"), or null when the name is not one this class makes.
    /// </summary>
    public static string? TargetOfTemp(string tempName)
    {
        int hexStart = tempName.Length - TempSuffix.Length - 2 * TempRandomBytes;
        if (hexStart < 2 || !tempName.EndsWith(TempSuffix, StringComparison.Ordinal) || tempName[hexStart - 1] != '.') return null;
        foreach (char c in tempName.AsSpan(hexStart, 2 * TempRandomBytes))
            if (!char.IsAsciiHexDigitLower(c)) return null;
        return tempName[..(hexStart - 1)];
    }

    /// <summary>
    /// Removes temporary files a crashed run left in the folder: names ending in ".tmp" that
    /// <paramref name="belongsToUs"/> accepts (the folder name alone when null). Folders are never
    /// touched, nor a folder a link leads outside the data folder. Returns how many were removed.
    /// </summary>
    public static int RemoveStaleTemps(string folder, Func<string, bool>? belongsToUs = null)
    {
        int removed = 0;
        try
        {
            if (!Directory.Exists(folder) || DataFolderLinks.LeadsOutside(folder)) return 0;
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
    /// cannot be renamed stays where it is, with no copy left behind, and so does one in a folder
    /// that a link leads outside the data folder. Returns the new path, or null.
    /// </summary>
    public static string? MoveAside(string path)
    {
        if (DataFolderLinks.LeadsOutside(Path.GetDirectoryName(path)!)) return null;
        for (int n = 0; n < 1000; n++)
        {
            string target = n == 0 ? path + BadSuffix : path + BadSuffix + "." + n;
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

/// <summary>A file written beside its path and flushed, waiting to be put in place (<see cref="AtomicFile.Commit"/>) or dropped.</summary>
public sealed record StagedFile(string Path, string TempPath);
