using System.Globalization;
using Microsoft.Win32.SafeHandles;

namespace Strata.Desktop;

/// <summary>
/// The processor time of the GL driver's worker threads, for the pass clock: a software driver
/// shades and rasterises on threads of its own, which the main thread's time never shows. Read
/// from the kernel's per-thread scheduler figures (nanoseconds on a processor); zero where there
/// are none.
/// </summary>
public static class DriverThreads
{
    /// <summary>How the software driver names its rasteriser threads.</summary>
    const string NamePrefix = "llvmpipe";
    static readonly List<SafeFileHandle> threads = new();
    static readonly byte[] text = new byte[128];
    static bool searched;

    /// <summary>Looks again for the driver's threads (they start with the GL context).</summary>
    public static void Find()
    {
        foreach (var t in threads) t.Dispose();
        threads.Clear();
        searched = true;
        const string tasks = "/proc/self/task";
        if (!Directory.Exists(tasks)) return;
        foreach (string task in Directory.EnumerateDirectories(tasks))
        {
            try
            {
                if (!File.ReadAllText(Path.Combine(task, "comm")).StartsWith(NamePrefix, StringComparison.Ordinal)) continue;
                threads.Add(File.OpenHandle(Path.Combine(task, "schedstat")));
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>The driver threads' processor time so far, in ms.</summary>
    public static double CpuMs()
    {
        if (!searched) Find();
        long ns = 0;
        foreach (var t in threads)
        {
            int n;
            try { n = RandomAccess.Read(t, text, 0); }
            catch (IOException) { continue; }
            ns += RunNanoseconds(text.AsSpan(0, n)) ?? 0;
        }
        return ns / 1e6;
    }

    /// <summary>
    /// A thread's time on a processor from its scheduler line ("run-ns wait-ns slices"), or null
    /// when the line is not of that shape.
    /// </summary>
    public static long? RunNanoseconds(ReadOnlySpan<byte> line)
    {
        int end = line.IndexOfAny((byte)' ', (byte)'\n');
        if (end < 0) end = line.Length;
        return long.TryParse(line[..end], NumberStyles.None, CultureInfo.InvariantCulture, out long ns) ? ns : null;
    }
}
