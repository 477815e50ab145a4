namespace Strata.Platform;

/// <summary>
/// The game's diagnostic log: lines go to stderr and, once a data folder is known, to
/// "strata.log" in it. Thread-safe.
/// </summary>
public static class Log
{
    static readonly object gate = new();
    static StreamWriter? file;

    /// <summary>Lines written since start, newest last (bounded); tests read it.</summary>
    static readonly Queue<string> recent = new();
    const int RecentLimit = 500;

    public static bool EchoToStderr { get; set; } = true;

    /// <summary>
    /// Starts writing to a log file as well; an unusable file only loses the file copy. The last
    /// run's log is kept beside it as "strata.previous.log" (the same name with ".previous").
    /// </summary>
    public static void OpenFile(string path)
    {
        lock (gate)
        {
            try
            {
                file?.Dispose();
                KeepPrevious(path);
                file = new StreamWriter(new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                file = null;
                Write("warn", $"log file {path} unavailable: {e.Message}");
            }
        }
    }

    // Renaming moves whatever is there (a file, a FIFO) without opening it; a link is removed, not
    // followed, so the log never writes outside its folder.
    static void KeepPrevious(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget != null) { info.Delete(); return; }
        if (!info.Exists) return;
        string previous = Path.ChangeExtension(path, ".previous" + Path.GetExtension(path));
        try { File.Move(path, previous, overwrite: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Write("warn", $"could not keep the previous log: {e.Message}");
        }
    }

    public static void CloseFile()
    {
        lock (gate) { file?.Dispose(); file = null; }
    }

    public static void Info(string message) => Write("info", message);
    public static void Warn(string message) => Write("warn", message);
    public static void Error(string message) => Write("error", message);

    // Lines given to the "once" writers this run: a file read again says nothing new.
    static readonly HashSet<string> said = new(StringComparer.Ordinal);

    /// <summary>Writes the line the first time this run it is given; the same words again are dropped.</summary>
    public static void InfoOnce(string message) => WriteOnce("info", message);

    /// <summary>Writes the warning the first time this run it is given; the same words again are dropped.</summary>
    public static void WarnOnce(string message) => WriteOnce("warn", message);

    static void WriteOnce(string level, string message)
    {
        lock (gate)
        {
            if (!said.Add(message)) return;
        }
        Write(level, message);
    }

    /// <summary>Forgets which lines were written once, for a fresh start of the game.</summary>
    public static void ForgetOnce()
    {
        lock (gate) said.Clear();
    }

    static void Write(string level, string message)
    {
        string line = $"{DateTime.Now:HH:mm:ss.fff} [{level}] {message}";
        lock (gate)
        {
            recent.Enqueue(line);
            while (recent.Count > RecentLimit) recent.Dequeue();
            if (EchoToStderr) Console.Error.WriteLine(line);
            try { file?.WriteLine(line); } catch (IOException) { }
        }
    }

    /// <summary>A copy of the most recent lines.</summary>
    public static string[] Recent()
    {
        lock (gate) return recent.ToArray();
    }

    public static void ClearRecent()
    {
        lock (gate) recent.Clear();
    }
}
