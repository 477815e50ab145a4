using Strata.Chunks;
using Strata.Inventory;
using Strata.Persistence;
using Strata.Platform;
using Strata.Players;
using Strata.WorldModel;

namespace Strata.Scenes;

/// <summary>
/// The program-wide values a fresh start of the game begins with, put back in one place: tools
/// and test runs that start many games in one process call <see cref="Reset"/> before each.
/// </summary>
public static class GameStatics
{
    /// <summary>
    /// Clears the save signals, the save run's state and the saves' file hooks, the in-game
    /// menu's save flag, the block count the saves check, the last broken block, the ice-tree
    /// leaves, the on-screen controls' shared flags, the ad rewards, the tool records, the
    /// scene singletons, quit handlers and a notice not yet shown a game left behind, the desktop options and key bindings read, puts the
    /// game's random generator back to this run's start and sets the world seed and the light
    /// falloff; with a folder given, it becomes the data folder. What it leaves alone lasts for
    /// the program on purpose (its test lists each with why).
    /// </summary>
    public static void Reset(string? dataFolder = null, int seed = 0)
    {
        if (dataFolder != null) DataFolder.Use(dataFolder);
        SaveSystem.saveChunks = false;
        SaveSystem.loadChunks = false;
        SaveSystem.countLoadedChunks = 0;
        SaveSystem.exist = false;
        SaveSystem.ForgetRun();
        SaveSystem.menuYesPressed = false;
        SaveSystem.UseBlockCount(0);
        // A test that swapped the file hooks and stopped half-way must not leave them to the next one.
        AtomicFile.Rename = FileEntry.Rename;
        SaveFileReader.Open = SaveFileReader.OpenFile;
        SaveSystem.RunOnWorker = Task.Run;
        Ads.Ad_Controller.ResetStatics();
        VoxelData.seed = seed;
        GameRandom.RestartShared();
        VoxelData.lightFalloff = VoxelData.DefaultLightFalloff;
        WorldData.DefaultChunkStore = NoStoredChunks.Instance;
        Chunk.getBlockID = 0;
        World.ForgetInstance();
        DragAndDropHandler.ForgetInstance();
        DragAndDropHandler.ok = false;
        Player.current_id = 0;
        Application.ForgetQuitHandlers();
        Application.ForgetNotice();
        Array.Clear(World.iceLeaves);
        Toolbar.ResetStatics();
        CreativeInventory.slots.Clear();
        Log.ClearRecent();
        Player.ResetControls();
        Menus.DesktopOptions.Reset();
        KeyBindings.Reset();
    }
}
