namespace Strata.Platform;

/// <summary>
/// One game per data folder: an operating-system lock on "strata.lock" in it, held open for the
/// whole run. The system drops the lock when the process ends in any way, so a crashed run never
/// leaves the folder stuck; a second game on the same folder is refused instead of writing the
/// same saves.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "strata.lock";

    readonly FileStream stream;

    public string Path { get; }

    DataFolderLock(string path, FileStream stream)
    {
        Path = path;
        this.stream = stream;
    }

    /// <summary>
    /// Takes the lock of the folder. Throws <see cref="DataFolderInUseException"/> when another game
    /// holds it, and <see cref="DataFolderException"/> when the lock file cannot be made.
    /// </summary>
    public static DataFolderLock Acquire(string folder)
    {
        string path = System.IO.Path.Combine(folder, FileName);
        FileEntryKind kind = FileEntry.KindAt(path);
        if (kind is not (FileEntryKind.Missing or FileEntryKind.Regular))
            throw new DataFolderException($"cannot lock the data folder {folder}: {path} is {FileEntry.Describe(kind)}, not a file");
        try
        {
            // No sharing: the system lock that only one open stream of the file may hold.
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 1);
            try
            {
                // Who holds it, for a person looking at the folder; the lock itself is what counts.
                stream.SetLength(0);
                stream.Write(System.Text.Encoding.ASCII.GetBytes($"{Environment.ProcessId}\n"));
                stream.Flush();
            }
            catch (IOException) { }
            return new DataFolderLock(path, stream);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new DataFolderException($"cannot lock the data folder {folder}: {path} is not writable", e);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            throw new DataFolderInUseException(folder, e);
        }
        catch (IOException e)
        {
            throw new DataFolderException($"cannot lock the data folder {folder}: {e.Message}", e);
        }
    }

    // The lock is taken: "would block" on Linux (11) and macOS (35), a sharing or lock violation on Windows.
    static bool IsHeldElsewhere(IOException e) => e.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);

    public void Dispose() => stream.Dispose();
}

/// <summary>Another game is running on the data folder.</summary>
public sealed class DataFolderInUseException(string folder, Exception inner)
    : Exception($"another Strata is already running on the data folder {folder}; close it first, or choose another folder with --data-dir DIR", inner);
