using Strata.Platform;

namespace Strata.Persistence;

/// <summary>
/// What reading a text save gave. <see cref="Text"/> is the content (a leading byte-order mark
/// skipped) whenever there is any to parse; <see cref="Damage"/> says why the file is damaged
/// when the reading alone shows it (too large, bytes that are not UTF-8), else null.
/// </summary>
public readonly record struct TextSaveRead(ReadStatus Status, string? Text, string? Damage);

/// <summary>
/// The text save files' common read and damaged-file rule. A file is read bounded and logged
/// once; one that cannot be read is kept from being written over. A damaged one (too large, not
/// UTF-8, or holding an entry the game never writes, which its own parser finds) is read as far
/// as it goes, logged once, and moved aside as "&lt;name&gt;.bad" before anything writes that
/// name again, so what was not loaded stays in the copy.
/// </summary>
public static class SaveFileText
{
    const char ByteOrderMark = '\uFEFF';

    /// <summary>
    /// Reads the file as text. A file too large is marked damaged here (nothing of it is read);
    /// one that cannot be read, or something other than a file at the path, is kept as it is.
    /// The caller parses <see cref="TextSaveRead.Text"/> and hands the first damage it finds, or
    /// <see cref="TextSaveRead.Damage"/>, to <see cref="MarkDamaged"/>.
    /// </summary>
    public static TextSaveRead Read(string path, int maxBytes, string what, string consequence)
    {
        FileRead read = SaveFileReader.ReadText(path, maxBytes, out string? text, out bool isText);
        switch (read.Status)
        {
            case ReadStatus.Read:
                AtomicFile.Release(path);
                if (text!.Length > 0 && text[0] == ByteOrderMark) text = text[1..];
                return new TextSaveRead(ReadStatus.Read, text, isText ? null : "it holds bytes that are not UTF-8 text");
            case ReadStatus.TooLarge:
                MarkDamaged(path, what, read.Reason!, consequence);
                return new TextSaveRead(ReadStatus.TooLarge, null, read.Reason);
            case ReadStatus.NotAFile or ReadStatus.Unreadable:
                SaveSystem.KeepUnreadable(path, what, read.Reason ?? "", consequence + "; it is kept as it is and not written over");
                return new TextSaveRead(read.Status, null, null);
            default:
                return new TextSaveRead(read.Status, null, null);
        }
    }

    /// <summary>
    /// Notes the file as damaged, with one log line a run: the next write of the path moves it
    /// aside as "&lt;name&gt;.bad" first (<see cref="AtomicFile.SetAsideIfDamaged"/>).
    /// </summary>
    public static void MarkDamaged(string path, string what, string reason, string consequence)
    {
        if (AtomicFile.MarkDamaged(path, reason))
            Log.Warn($"{what} {path} is damaged ({LogText.Escape(reason)}); {consequence}; " +
                     $"it is moved aside as {Path.GetFileName(path)}{AtomicFile.BadSuffix} before the game writes it again");
    }

    /// <summary>The consequence of a damaged read in plain words: "3 item lines are loaded from it".</summary>
    public static string Loaded(int count, string entry) =>
        count == 1 ? $"1 {entry} is loaded from it" : $"{count} {entry}s are loaded from it";

    /// <summary>
    /// Removes the file once all it held has been used (the kept rewards, all delivered). A damaged
    /// one is moved aside instead, since part of it was never read. False (logged) when it failed.
    /// </summary>
    public static bool Remove(string path, string what)
    {
        try
        {
            AtomicFile.SetAsideIfDamaged(path);
            DataFolderLinks.CheckInside(Path.GetDirectoryName(path)!);
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"could not remove the {what} {path}: {e.Message}");
            return false;
        }
    }
}
