using System.Diagnostics;
using Strata.Platform;
using Strata.Scenes.Sound;

namespace Strata.Bench;

/// <summary>Making the game's sounds: once cold, as start-up pays it, then each clip warm.</summary>
internal static class SoundBenchmark
{
    const int Runs = 15;

    public static void Run()
    {
        Log.EchoToStderr = false;
        // Cold: the first making in this process, with the code not yet compiled, as at start-up.
        var total = Stopwatch.StartNew();
        foreach (var get in new Func<AudioClip>[] { () => GameSounds.Break, () => GameSounds.Place, () => GameSounds.Chest, () => GameSounds.Furnace,
                     () => GameSounds.CraftingTable, () => GameSounds.Click, () => GameSounds.Footsteps, () => GameSounds.Music })
        {
            var watch = Stopwatch.StartNew();
            var clip = get();
            // A clip is named at once; its samples are made when first read.
            _ = clip.Samples;
            Console.WriteLine($"{"cold " + clip.Name,-46} {watch.Elapsed.TotalMilliseconds,8:0.0} ms");
        }
        Console.WriteLine($"{"all sounds, cold (as at start-up)",-46} {total.Elapsed.TotalMilliseconds,8:0.0} ms");

        var clips = new (string name, Func<float[]> make)[]
        {
            ("break", EffectSounds.BlockBroken),
            ("place", EffectSounds.BlockPlaced),
            ("chest", EffectSounds.ChestOpened),
            ("furnace", EffectSounds.FurnaceOpened),
            ("crafting-table", EffectSounds.CraftingTableOpened),
            ("click", EffectSounds.Click),
            ("footsteps", EffectSounds.Footsteps),
            ("music (72 s, parallel)", MusicComposer.Compose),
        };
        foreach (var (name, make) in clips)
        {
            double[] times = Measure.Milliseconds(() => make(), Runs, warmupSeconds: 0.5);
            Console.WriteLine($"{"sound " + name,-46} median {Measure.Median(times),8:0.000} ms (min {times.Min():0.000}, max {times.Max():0.000})");
        }
    }
}
