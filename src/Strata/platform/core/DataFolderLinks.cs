namespace Strata.Platform;

/// <summary>
/// Keeps the game's writes inside its data folder: a link in it that leads elsewhere (to another
/// disk, to a folder of the player's own) is never written, created or deleted through. The data
/// folder itself may be a link; what counts is where it really is. Paths outside the data folder
/// (a --screenshot file, a frame log) are the caller's own choice and not judged here.
/// </summary>
public static class DataFolderLinks
{
    /// <summary>
    /// True when the path lies in the data folder by name but the part of it that exists, its links
    /// followed, ends up outside it (or cannot be followed: a loop, a folder that may not be searched).
    /// </summary>
    public static bool LeadsOutside(string path)
    {
        string root = DataFolder.Path;
        string full = System.IO.Path.GetFullPath(path);
        if (!IsWithin(full, root)) return false;
        string? real = RealRoot(root);
        if (real == null) return true;
        string? resolved = Follow(real, full.AsSpan(root.Length), 0);
        return resolved == null || !IsWithin(resolved, real);
    }

    /// <summary>Throws <see cref="IOException"/> when <see cref="LeadsOutside"/> holds for the path; the message names it.</summary>
    public static void CheckInside(string path)
    {
        if (LeadsOutside(path))
            throw new IOException($"{path} leads outside the data folder through a link; nothing is written or deleted through it (the data folder itself may be a link)");
    }

    /// <summary>Creates the folder and its missing parents, unless a link on the way leads outside the data folder (then <see cref="IOException"/>).</summary>
    public static void CreateFolder(string folder)
    {
        CheckInside(folder);
        Directory.CreateDirectory(folder);
    }

    // Every save's check starts from the data folder: where it really is, worked out once per folder.
    // (One object, so that a thread never sees one folder's name with another's place.)
    static Tuple<string, string?> rootSeen = new("", null);

    static string? RealRoot(string root)
    {
        var seen = Volatile.Read(ref rootSeen);
        if (seen.Item1 == root) return seen.Item2;
        string? real = Resolve(root, 0);
        Volatile.Write(ref rootSeen, new Tuple<string, string?>(root, real));
        return real;
    }

    // The kernel's own bound on links followed in one path.
    const int MaxLinks = 40;

    /// <summary>The path with every link in its existing part followed, or null when one cannot be.</summary>
    static string? Resolve(string full, int links)
    {
        string top = System.IO.Path.GetPathRoot(full) ?? "/";
        return Follow(top, full.AsSpan(top.Length), links);
    }

    /// <summary>Walks the names of <paramref name="rest"/> from the resolved folder <paramref name="from"/>.</summary>
    static string? Follow(string from, ReadOnlySpan<char> rest, int links)
    {
        string current = from;
        foreach (Range part in rest.SplitAny('/', System.IO.Path.DirectorySeparatorChar))
        {
            ReadOnlySpan<char> name = rest[part];
            if (name.IsEmpty || name is ".") continue;
            string next = System.IO.Path.Join(current, name);
            switch (FileEntry.KindAt(next))
            {
                case FileEntryKind.Link:
                    if (++links > MaxLinks) return null;
                    string? target = LinkTarget(next);
                    if (target == null) return null;
                    string? real = Resolve(target, links);
                    if (real == null) return null;
                    current = real;
                    break;
                default:
                    // A missing name, or one that may not be looked at, stays as it is named:
                    // nothing there to follow (a write there fails on its own).
                    current = next;
                    break;
            }
        }
        return current;
    }

    /// <summary>Where one link points, as a full path (a relative target is taken from the link's folder).</summary>
    static string? LinkTarget(string link)
    {
        try
        {
            string? target = new FileInfo(link).LinkTarget;
            if (target == null) return null;
            return System.IO.Path.GetFullPath(target, System.IO.Path.GetDirectoryName(link)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    static bool IsWithin(string path, string folder)
    {
        folder = System.IO.Path.TrimEndingDirectorySeparator(folder);
        StringComparison how = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        if (!path.StartsWith(folder, how)) return false;
        // The file system's top ("/") holds every path that starts with it.
        return System.IO.Path.EndsInDirectorySeparator(folder) || path.Length == folder.Length || path[folder.Length] is '/' || path[folder.Length] == System.IO.Path.DirectorySeparatorChar;
    }
}
