using System.Globalization;

namespace Strata.Platform;

/// <summary>
/// F2's screenshots: the frame's pixels as a PNG in "screenshots/" of the data folder, named by
/// the local date and time. A name already taken gets a number, and the file is only ever
/// created, never opened over an old one, so no screenshot is written over.
/// </summary>
public static class Screenshots
{
    public const string FolderName = "screenshots";
    /// <summary>Numbered names tried for one second before giving up (a folder flooded by hand).</summary>
    public const int MaxTries = 1000;

    public static string Folder => System.IO.Path.Combine(DataFolder.Path, FolderName);

    /// <summary>"strata-2026-12-26_01-45-03.png"; the second of the same second "strata-2026-12-26_01-45-03-2.png".</summary>
    public static string FileName(DateTime time, int number = 1)
    {
        string stamp = time.ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture);
        return number <= 1 ? $"strata-{stamp}.png" : $"strata-{stamp}-{number.ToString(CultureInfo.InvariantCulture)}.png";
    }

    /// <summary>
    /// Writes the pixels (rows top first, four bytes a pixel) into a new file; the path written,
    /// or null when it could not be written (logged). The player is told either way.
    /// </summary>
    public static string? Save(int width, int height, ReadOnlySpan<byte> rgba, DateTime time, ScreenNotice? notice = null)
    {
        string? path = null;
        try
        {
            DataFolderLinks.CreateFolder(Folder);
            using var file = CreateNew(time, out path);
            PngWriter.Write(file, width, height, rgba);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A half-written file is no screenshot; it is removed, never left looking like one.
            if (path != null) TryDelete(path);
            Log.Warn($"screenshot could not be saved in {Folder}: {e.Message}");
            notice?.Show("Screenshot not saved (see the log)");
            return null;
        }
        Log.Info($"screenshot saved to {path}");
        notice?.Show($"Screenshot saved: {FolderName}/{System.IO.Path.GetFileName(path)}");
        return path;
    }

    static FileStream CreateNew(DateTime time, out string? path)
    {
        for (int number = 1; number <= MaxTries; number++)
        {
            string candidate = System.IO.Path.Combine(Folder, FileName(time, number));
            if (File.Exists(candidate) || Directory.Exists(candidate)) continue;
            try
            {
                var stream = new FileStream(candidate, FileMode.CreateNew, FileAccess.Write, FileShare.None);
                path = candidate;
                return stream;
            }
            // Taken between the check and the create: the next number is tried.
            catch (IOException) when (File.Exists(candidate)) { }
        }
        path = null;
        throw new IOException($"every name for {FileName(time)} up to number {MaxTries} is taken");
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
