using Strata.Platform;

namespace Strata.Persistence;

/// <summary>The text save files' common read: bounded, logged once, and unreadable files kept from being written over.</summary>
internal static class SaveFileText
{
    /// <summary>
    /// Reads the file's text (null unless the status is Read). A file too large is damaged:
    /// logged and left as it is. One that cannot be read is logged and kept: no write goes over
    /// it this run. <paramref name="isText"/> is false when the text holds bytes that are not UTF-8.
    /// </summary>
    public static ReadStatus Read(string path, int maxBytes, string what, string consequence, out string? text, out bool isText)
    {
        FileRead read = SaveFileReader.ReadText(path, maxBytes, out text, out isText);
        switch (read.Status)
        {
            case ReadStatus.Read:
                AtomicFile.Release(path);
                break;
            case ReadStatus.TooLarge:
                Log.Warn($"{what} {path} is damaged ({read.Reason}); {consequence}; the file is left as it is");
                break;
            case ReadStatus.NotAFile or ReadStatus.Unreadable:
                SaveSystem.KeepUnreadable(path, what, read.Reason ?? "", consequence + "; it is kept as it is and not written over");
                break;
        }
        return read.Status;
    }
}
