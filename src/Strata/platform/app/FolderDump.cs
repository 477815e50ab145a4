namespace Strata.Platform;

/// <summary>The --dump-… options: write files into a folder for a look at them, and say what happened.</summary>
public static class FolderDump
{
    /// <summary>
    /// Makes the folder and runs <paramref name="write"/>, which returns the line to print; a
    /// folder that cannot be written gives one line naming <paramref name="what"/> and exit code 1.
    /// </summary>
    public static int Run(string folder, string what, Func<string> write)
    {
        try
        {
            Directory.CreateDirectory(folder);
            Console.WriteLine(write());
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"Strata: cannot write {what} to {folder}: {e.Message}");
            return 1;
        }
    }
}
