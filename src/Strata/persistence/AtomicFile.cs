using System.Text;

namespace Strata.Persistence;

/// <summary>
/// Whole-file writes that never leave a torn file: the bytes go to "&lt;path&gt;.tmp" in the same
/// folder, which is then renamed over the old file. A crash mid-write leaves the old file whole.
/// </summary>
public static class AtomicFile
{
    // Writers of one path take turns, since they share its temporary file; paths are spread over
    // a fixed set of locks so that thousands of chunk paths cost nothing to remember.
    static readonly object[] pathLocks = Enumerable.Range(0, 64).Select(_ => new object()).ToArray();

    static object LockFor(string path) => pathLocks[(uint)StringComparer.Ordinal.GetHashCode(path) % (uint)pathLocks.Length];

    /// <summary>
    /// Replaces the file with <paramref name="bytes"/>. With <paramref name="flushToDisk"/> the bytes
    /// reach the disk before the rename (about a millisecond; used for the small files a player
    /// saves on purpose, not for the stream of chunk files).
    /// </summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, bool flushToDisk = false)
    {
        string temp = path + ".tmp";
        lock (LockFor(path))
        {
            try
            {
                using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1))
                {
                    stream.Write(bytes);
                    if (flushToDisk) stream.Flush(flushToDisk: true);
                }
                File.Move(temp, path, overwrite: true);
            }
            catch
            {
                TryDelete(temp);
                throw;
            }
        }
    }

    /// <summary>Writes text as UTF-8 without a byte-order mark (plain ASCII for our files).</summary>
    public static void WriteAllText(string path, string text) => WriteAllBytes(path, Encoding.UTF8.GetBytes(text), flushToDisk: true);

    static void TryDelete(string path)
    {
        try { File.Delete(path); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Moves a file that cannot be read out of the way as "&lt;path&gt;.bad" (or ".bad.1", ".bad.2" … when
    /// that name is taken), so the player's data is kept. Returns the new path, or null when even
    /// that failed.
    /// </summary>
    public static string? MoveAside(string path)
    {
        for (int n = 0; n < 1000; n++)
        {
            string target = n == 0 ? path + ".bad" : path + ".bad." + n;
            if (File.Exists(target)) continue;
            try
            {
                File.Move(path, target);
                return target;
            }
            catch (IOException) when (File.Exists(target)) { }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        }
        return null;
    }
}
