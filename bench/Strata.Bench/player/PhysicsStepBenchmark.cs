using Strata.Chunks;
using Strata.Persistence;
using Strata.Platform;
using Strata.Scenes;

namespace Strata.Bench.Players;

/// <summary>
/// The player's fixed step on the shipped terrain: the body walks a circle on the ground around
/// the spawn, jumping now and then, with every chunk it touches already loaded. Reports the
/// median time of a step and the bytes one step allocates (the step must allocate nothing).
/// </summary>
static class PhysicsStepBenchmark
{
    const int StepsPerRun = 10_000;
    const int Runs = 15;

    public static void Run()
    {
        string folder = Path.Combine(Path.GetTempPath(), "strata-player-bench-" + Guid.NewGuid().ToString("N"));
        GameStatics.Reset(folder, seed: 1234);
        Log.EchoToStderr = false;
        var engine = new Engine();
        var host = new HeadlessHost(engine);
        var player = PlayerRig.Create(MainScene.SpawnPoint, MainScene.SkyColor);
        var world = new SceneObject("World").AddComponent<World>();
        world.blocktypes = BlockTable.CreateWithoutIcons();
        world.biomes = BiomeTable.Create();
        world.player = player.Transform;
        world.StartWith(new Settings { enableThreading = false });
        // Land and let the start square load.
        for (int i = 0; i < 300; i++) host.Step();
        player.joystick = null;
        player.vertical = 1;
        player.horizontal = 0.3f;
        var start = player.Transform.Position;

        int step = 0;
        void Walk()
        {
            for (int i = 0; i < StepsPerRun; i++, step++)
            {
                if (step % 200 == 0) { player.Transform.Position = start; player.jumpRequest = true; }
                player.Transform.Rotate(new Vec3(0, 0.5f, 0));
                player.FixedUpdate();
            }
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        var times = Measure.Milliseconds(Walk, Runs);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        int timedSteps = StepsPerRun * (Runs + 3);

        engine.Shutdown();
        SaveSystem.WaitForSaveThreads();
        Log.EchoToStderr = true;
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }

        Console.WriteLine($"player: fixed step walking and jumping on loaded ground, {Runs} runs of {StepsPerRun} steps");
        Console.WriteLine($"  median {Measure.Median(times) * 1e6 / StepsPerRun:0} ns per step, {allocated / (double)timedSteps:0.##} bytes allocated per step (target 0)");
    }
}
