using System.Text;
using System.Text.RegularExpressions;
using Strata.Platform;

namespace Strata.Persistence;

/// <summary>
/// The list of files a save from the menu is putting in place, "save-in-progress.txt" in the
/// world folder: one temporary file's name a line, relative to the folder. It is written once
/// every file of the save is on the disk beside its old one, and removed when all are renamed.
/// A start that finds it finishes the renames a killed game left undone, so the save is there
/// whole; without it, the temporary files are dropped and the old files are the save.
/// </summary>
public static partial class SaveJournal
{
    public const string FileName = "save-in-progress.txt";

    /// <summary>One line per file of a save: a long flight's chunks and the four other files, with a wide margin.</summary>
    const int MaxBytes = 4 * 1024 * 1024;

    static readonly string[] WorldFolderFiles = ["inventory.txt", "durability.txt", "chest.txt", "world.world"];

    public static string PathIn(string worldFolder) => worldFolder + FileName;

    /// <summary>Records the staged files, each of which must lie in the world folder or its chunk folder, and flushes the list to the disk.</summary>
    public static void Write(string worldFolder, IEnumerable<StagedFile> files)
    {
        var text = new StringBuilder();
        foreach (StagedFile file in files)
        {
            if (!file.TempPath.StartsWith(worldFolder, StringComparison.Ordinal))
                throw new ArgumentException($"{file.TempPath} is not in {worldFolder}", nameof(files));
            text.Append(file.TempPath, worldFolder.Length, file.TempPath.Length - worldFolder.Length).Append('\n');
        }
        AtomicFile.WriteAllBytes(PathIn(worldFolder), Encoding.UTF8.GetBytes(text.ToString()), flushToDisk: true);
        FileEntry.FlushFolder(worldFolder);
    }

    /// <summary>Removes the list once every rename is done; one that stays only makes the next start look again.</summary>
    public static void Remove(string worldFolder)
    {
        try
        {
            DataFolderLinks.CheckInside(worldFolder);
            File.Delete(PathIn(worldFolder));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"could not remove {PathIn(worldFolder)}: {e.Message}");
        }
    }

    /// <summary>
    /// Finishes a save that a killed game left half renamed: every listed temporary file still
    /// there replaces its file, the folders are flushed and the list is removed. A list that is
    /// damaged (a line that names anything but a save file's temporary file) is moved aside as
    /// ".bad" and nothing is renamed. Returns how many files were put in place.
    /// </summary>
    public static int Recover(string worldFolder)
    {
        string path = PathIn(worldFolder);
        FileRead read = SaveFileReader.ReadBytes(path, MaxBytes);
        if (read.Status == ReadStatus.Missing) return 0;
        if (read.Status != ReadStatus.Read || !TryParse(read, out List<string>? temps))
        {
            string reason = read.Reason ?? "a line that names no save file";
            string? movedTo = read.Status is ReadStatus.Read or ReadStatus.TooLarge ? AtomicFile.MoveAside(path) : null;
            Log.Warn($"the list of an unfinished save {path} is not usable ({LogText.Escape(reason)}){(movedTo != null ? "; kept as " + movedTo : "")}; the files saved before it stay");
            return 0;
        }

        int placed = 0;
        foreach (string temp in temps)
        {
            string from = worldFolder + temp;
            string to = worldFolder + AtomicFile.TargetOfTemp(temp);
            if (FileEntry.KindAt(from) != FileEntryKind.Regular) continue; // renamed before the game stopped
            if (FileEntry.KindAt(to) is not (FileEntryKind.Missing or FileEntryKind.Regular)) continue;
            try
            {
                DataFolderLinks.CheckInside(Path.GetDirectoryName(to)!);
                AtomicFile.Rename(from, to);
                placed++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"could not finish the unfinished save: {e.Message}");
                return placed;
            }
        }
        FileEntry.FlushFolder(worldFolder + "chunks/");
        FileEntry.FlushFolder(worldFolder);
        Remove(worldFolder);
        Log.Info($"finished a save an earlier run left unfinished: {placed} of {temps.Count} file(s) put in place");
        return placed;
    }

    /// <summary>Every line names a temporary file of a save file; an empty list is no list.</summary>
    static bool TryParse(FileRead read, out List<string> temps)
    {
        temps = [];
        string text;
        try
        {
            text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(read.Bytes!, 0, read.Length);
        }
        catch (DecoderFallbackException)
        {
            return false;
        }
        foreach (string line in text.Split('\n'))
        {
            if (line.Length == 0) continue;
            if (!IsSaveTemp(line)) return false;
            temps.Add(line);
        }
        return temps.Count > 0 && text.EndsWith('\n');
    }

    static bool IsSaveTemp(string relative)
    {
        string? target = AtomicFile.TargetOfTemp(relative);
        if (target == null) return false;
        return target.StartsWith("chunks/", StringComparison.Ordinal)
            ? ChunkFileName().IsMatch(target.AsSpan("chunks/".Length))
            : Array.IndexOf(WorldFolderFiles, target) >= 0;
    }

    [GeneratedRegex(@"^[0-9]{1,4}-[0-9]{1,4}\.txt$", RegexOptions.CultureInvariant)]
    private static partial Regex ChunkFileName();
}
