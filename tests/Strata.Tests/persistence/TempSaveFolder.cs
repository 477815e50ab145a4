using Strata.Persistence;
using Strata.Platform;
using Strata.Scenes;

namespace Strata.Tests.Persistence;

/// <summary>A fresh data folder under the temp path, with the save system's signals cleared; deleted afterwards.</summary>
public sealed class TempSaveFolder : IDisposable
{
    public string Root { get; }

    public TempSaveFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "strata-persistence-" + Guid.NewGuid().ToString("N"));
        GameStatics.Reset(Root);
        RestoreFileAccess();
    }

    /// <summary>Undoes the failures a test planted in renames and reads.</summary>
    static void RestoreFileAccess()
    {
        AtomicFile.Rename = FileEntry.Rename;
        SaveFileReader.Open = SaveFileReader.OpenFile;
    }

    public string WorldFolder => Root + "/saves/Prototype/";
    public string ChunkFolder => WorldFolder + "chunks/";

    public void Dispose()
    {
        SaveSystem.WaitForSaveThreads();
        GameStatics.Reset();
        RestoreFileAccess();
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
