using Strata.Desktop;
using Strata.Persistence;
using Strata.Platform;
using Strata.Tests.Chunks;
using Strata.WorldModel;

namespace Strata.Tests.Desktop;

/// <summary>
/// A run that fails ends as every run ends before the program lets the data folder go: nothing
/// of it is still writing the saves while a game started next reads and writes them.
/// </summary>
public class FailedRunTests
{
    [Fact]
    public void A_failed_run_stops_the_chunk_update_thread_and_finishes_the_saves_under_way_before_it_returns()
    {
        bool echo = Log.EchoToStderr;
        using var scene = new WorldScene(threading: true);
        Thread? updater = null;

        int code = Program.RunToEnd(scene.Engine, () =>
        {
            scene.Step();
            scene.StepUntil(scene.Settled);
            updater = scene.World.ChunkUpdateThread;
            // A chunk the player's save writes and no rebuild is waiting to: the chunk-update thread stays idle.
            var world = scene.World.worldData;
            world.AddToModifiedChunkList(world.chunks[new Vec2i(1200, 1200)]);
            // The player's save takes a while to put each file in place: it is still writing when the run fails.
            AtomicFile.Rename = (from, to) =>
            {
                if (Thread.CurrentThread.Name == "World save") Thread.Sleep(300);
                FileEntry.Rename(from, to);
            };
            SaveSystem.SaveWorld(world);
            throw new InvalidOperationException("the drawing failed");
        });
        Log.EchoToStderr = echo;

        Assert.Equal(Program.ExitFailure, code);
        Assert.Contains(Log.Recent(), l => l.Contains("fatal: System.InvalidOperationException: the drawing failed"));
        Assert.NotNull(updater);
        Assert.False(updater.IsAlive, "the chunk-update thread still runs");
        // Every file is in place, none still half way.
        Assert.Empty(Directory.GetFiles(SavePaths.WorldFolder("Prototype"), "*.tmp", SearchOption.AllDirectories));
    }
}
