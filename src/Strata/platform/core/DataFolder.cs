namespace Strata.Platform;

/// <summary>
/// The game's persistent data folder: --data-dir, else $XDG_DATA_HOME/strata, else
/// ~/.local/share/strata. Saved worlds, settings and the log live here.
/// </summary>
public static class DataFolder
{
    static string? path;

    /// <summary>The folder path without a trailing separator (game code appends "/saves/…"): the one given to <see cref="Use"/>, else the default.</summary>
    public static string Path => path ??= DefaultPath();

    /// <summary>The default folder; throws <see cref="DataFolderException"/> when there is no home folder to put it in.</summary>
    public static string DefaultPath()
    {
        // A relative XDG_DATA_HOME is to be ignored, or the saves would follow the working directory.
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && System.IO.Path.IsPathFullyQualified(xdg))
            return System.IO.Path.Combine(xdg, "strata");
        string? home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrWhiteSpace(home) && !OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrWhiteSpace(home) || !System.IO.Path.IsPathFullyQualified(home) || !Directory.Exists(home))
            throw new DataFolderException(
                $"there is no home folder to keep the saves in (HOME is {(string.IsNullOrWhiteSpace(home) ? "not set" : $"'{home}', which does not exist")}); choose one with --data-dir DIR");
        return System.IO.Path.Combine(home, ".local", "share", "strata");
    }

    /// <summary>Uses the given folder, creating it; throws <see cref="DataFolderException"/> with what is wrong when it is unusable.</summary>
    public static void Use(string folder)
    {
        if (string.IsNullOrWhiteSpace(folder)) throw new DataFolderException("the data folder needs a name");
        string full;
        try { full = System.IO.Path.TrimEndingDirectorySeparator(System.IO.Path.GetFullPath(folder)); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new DataFolderException($"'{folder}' is not a usable folder name", e);
        }
        if (File.Exists(full)) throw new DataFolderException($"cannot use {full} as the data folder: it is a file, not a folder");
        try { Directory.CreateDirectory(full); }
        catch (PathTooLongException e)
        {
            throw new DataFolderException($"cannot create the data folder {LogText.Escape(full)}: the name is too long for the file system", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new DataFolderException($"cannot create the data folder {full}: {WhyNotCreatable(full)}", e);
        }
        try
        {
            string probe = System.IO.Path.Combine(full, $".write-test-{Environment.ProcessId}");
            File.WriteAllText(probe, "");
            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderException($"cannot write in the data folder {full}: {(e is UnauthorizedAccessException ? "permission denied" : "it does not take new files")}", e);
        }
        DataFolder.path = full;
    }

    /// <summary>The first part of the path that is in the way: a file, or a folder that refuses new folders.</summary>
    static string WhyNotCreatable(string full)
    {
        for (string? dir = System.IO.Path.GetDirectoryName(full); dir != null; dir = System.IO.Path.GetDirectoryName(dir))
        {
            if (File.Exists(dir)) return $"{dir} is a file, not a folder";
            if (Directory.Exists(dir)) return $"{dir} does not take new folders (permission denied or a system folder)";
        }
        return "no part of the path exists";
    }
}

public sealed class DataFolderException(string message, Exception? inner = null) : Exception(message, inner);
