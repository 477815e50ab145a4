using Strata.Persistence;
using Strata.Scenes;

namespace Strata.Tests.Persistence;

/// <summary>A fresh data folder under the temp path, with the save system's signals cleared; deleted afterwards.</summary>
public sealed class TempSaveFolder : IDisposable
{
    public string Root { get; }

    public TempSaveFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "strata-persistence-" + Guid.NewGuid().ToString("N"));
        // The reset also undoes the failures a test planted in renames and reads.
        GameStatics.Reset(Root);
    }

    public string WorldFolder => Root + "/saves/Prototype/";
    public string ChunkFolder => WorldFolder + "chunks/";

    public void Dispose()
    {
        SaveSystem.WaitForSaveThreads();
        GameStatics.Reset();
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
