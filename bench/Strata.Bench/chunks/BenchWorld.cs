using System.Diagnostics;
using Strata.Chunks;
using Strata.Persistence;
using Strata.Platform;
using Strata.Scenes;
using Strata.WorldModel;

namespace Strata.Bench.Chunks;

/// <summary>
/// The game scene's world controller over a fresh data folder, headless, with the shipped block
/// and biome tables and a bare player transform; frames stepped and paced at 60 per second.
/// Disposing shuts it down, waits for the save threads and deletes the folder, unless the world
/// was started over the folder of an earlier one that keeps it (a second walk reads its files).
/// </summary>
sealed class BenchWorld : IDisposable
{
    public readonly string Folder;
    public readonly Engine Engine = new();
    public readonly HeadlessHost Host;
    public readonly Transform Player;
    public readonly World World;
    readonly Stopwatch pace = new();
    readonly bool keepFolder;
    int paced;

    /// <summary>With <paramref name="folder"/> the world starts over that data folder and leaves it in place.</summary>
    public BenchWorld(string name, Settings settings, string? folder = null, bool keepFolder = false)
    {
        this.keepFolder = keepFolder;
        Folder = folder ?? Path.Combine(Path.GetTempPath(), $"strata-{name}-" + Guid.NewGuid().ToString("N"));
        GameStatics.Reset(Folder, seed: 1234);
        Log.EchoToStderr = false;
        Host = new HeadlessHost(Engine);
        Player = new SceneObject("Player").Transform;
        World = new SceneObject("World").AddComponent<World>();
        World.blocktypes = BlockTable.CreateWithoutIcons();
        World.biomes = BiomeTable.Create();
        World.player = Player;
        World.StartWith(settings);
    }

    /// <summary>Runs one frame and returns its milliseconds.</summary>
    public double Step()
    {
        long start = Stopwatch.GetTimestamp();
        Host.Step();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    /// <summary>Rebuilds so far that showed the faces of their chunk's last build queued.</summary>
    public int RebuildsNotHandedOver()
    {
        lock (World.ChunkUpdateThreadLock) return World.BuildsNotHandedOver;
    }

    /// <summary>What the window's mesh cache does after drawing the view square: each shown chunk's uploaded mesh drops its lists.</summary>
    public void LetShownListsGo()
    {
        int d = World.settings.viewDistance;
        var c = World.playerChunkCoord;
        for (int x = c.x - d; x < c.x + d; x++)
            for (int z = c.z - d; z < c.z + d; z++)
                if (World.IsChunkInWorld(new ChunkCoord(x, z)) && World.chunks[x, z] is { chunkObject.ActiveSelf: true } chunk)
                    chunk.meshRenderer?.Mesh?.DropUploadedData();
    }

    /// <summary>Waits until the next frame is due: frames come at the display's pace, as in the game, and the thread works in between.</summary>
    public void Pace()
    {
        if (!pace.IsRunning) pace.Start();
        double due = ++paced * 1000.0 / 60.0;
        while (pace.Elapsed.TotalMilliseconds < due) Thread.Sleep(0);
    }

    public void Dispose()
    {
        Engine.Shutdown();
        SaveSystem.WaitForSaveThreads();
        Log.EchoToStderr = true;
        if (!keepFolder) DeleteFolder(Folder);
    }

    public static void DeleteFolder(string folder)
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}
