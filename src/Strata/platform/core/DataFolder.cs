namespace Strata.Platform;

/// <summary>
/// The game's persistent data folder: --data-dir, else $XDG_DATA_HOME/strata, else
/// ~/.local/share/strata. Saved worlds, settings and the log live here.
/// </summary>
public static class DataFolder
{
    /// <summary>The folder path without a trailing separator (game code appends "/saves/…").</summary>
    public static string Path { get; private set; } = DefaultPath();

    public static string DefaultPath()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string root = !string.IsNullOrWhiteSpace(xdg)
            ? xdg
            : System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return System.IO.Path.Combine(root, "strata");
    }

    /// <summary>Uses the given folder, creating it; throws <see cref="DataFolderException"/> when unusable.</summary>
    public static void Use(string path)
    {
        string full = System.IO.Path.TrimEndingDirectorySeparator(System.IO.Path.GetFullPath(path));
        try
        {
            Directory.CreateDirectory(full);
            string probe = System.IO.Path.Combine(full, ".write-test");
            File.WriteAllText(probe, "");
            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new DataFolderException($"cannot use data folder {full}: {e.Message}", e);
        }
        Path = full;
    }
}

public sealed class DataFolderException(string message, Exception inner) : Exception(message, inner);
