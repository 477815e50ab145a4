using Strata.WorldModel;

namespace Strata.Persistence;

/// <summary>
/// A new world's file that a worker writes instead of the frame that starts the world: writing
/// and flushing it costs that frame milliseconds. It is written once, by the worker or by
/// whoever needs the world's files in order first (see <see cref="SaveSystem.FinishWorldFile"/>),
/// whichever comes first; the other finds it done. The paths are taken when the world starts, so
/// a data folder changed meanwhile (tests) does not move it.
/// </summary>
sealed class PendingWorldFile
{
    readonly WorldData world;
    readonly string folder, path;
    // Guarded by the object itself: a second caller waits for a write under way.
    bool written;

    public PendingWorldFile(WorldData world)
        : this(world, SavePaths.WorldFolder(world.worldName), SavePaths.WorldFile(world.worldName)) { }

    internal PendingWorldFile(WorldData world, string folder, string path)
    {
        this.world = world;
        this.folder = folder;
        this.path = path;
    }

    /// <summary>The record the file holds once written: what reading it back would give.</summary>
    public WorldData Record => world;

    /// <summary>Writes the file unless that was done; a failed write is logged, as a write at start was.</summary>
    public void Write()
    {
        lock (this)
        {
            if (written) return;
            written = true;
            SaveSystem.WriteWorldFileLogged(world, folder, path);
        }
    }
}
