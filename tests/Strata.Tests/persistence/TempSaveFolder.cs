using Strata.Menus;
using Strata.Persistence;
using Strata.Platform;

namespace Strata.Tests.Persistence;

/// <summary>A fresh data folder under the temp path, with the save system's signals cleared; deleted afterwards.</summary>
public sealed class TempSaveFolder : IDisposable
{
    public string Root { get; }

    public TempSaveFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "strata-persistence-" + Guid.NewGuid().ToString("N"));
        DataFolder.Use(Root);
        SaveSystem.saveChunks = false;
        SaveSystem.loadChunks = false;
        SaveSystem.countLoadedChunks = 0;
        SaveSystem.exist = false;
        MenuInGame.menuYesPressed = false;
        AtomicFile.Rename = FileEntry.Rename;
        SaveFileReader.Open = SaveFileReader.OpenFile;
        Log.ClearRecent();
    }

    public string WorldFolder => Root + "/saves/Prototype/";
    public string ChunkFolder => WorldFolder + "chunks/";

    public void Dispose()
    {
        SaveSystem.WaitForSaveThreads();
        MenuInGame.menuYesPressed = false;
        AtomicFile.Rename = FileEntry.Rename;
        SaveFileReader.Open = SaveFileReader.OpenFile;
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
