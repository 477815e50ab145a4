using Strata.Bench;

// Runs the benchmarks named on the command line, or all of them:
//   dotnet run -c Release --project bench/Strata.Bench -- save
var benchmarks = new Dictionary<string, Action>(StringComparer.OrdinalIgnoreCase)
{
    ["save"] = SaveLoadBenchmark.Run,
    ["platform"] = Strata.Bench.Platform.PlatformBenchmarks.Run,
    ["populate"] = PopulateBenchmark.Run,
    ["ui"] = Strata.Bench.Platform.UiBenchmarks.Run,
    ["rebuild"] = Strata.Bench.Chunks.ChunkRebuildBenchmark.Run,
    ["walk"] = Strata.Bench.Chunks.WalkBenchmark.Run,
    ["explore"] = Strata.Bench.Chunks.ExploreBenchmark.Run,
    ["explore-saved"] = () => Strata.Bench.Chunks.ExploreBenchmark.FlyOverSavedChunks(),
    ["start"] = Strata.Bench.Menus.StartBenchmark.Run,
    ["window"] = Strata.Bench.Desktop.WindowBenchmark.Run,
    ["border-light"] = Strata.Bench.Chunks.BorderLightCount.Run,
    ["sounds"] = SoundBenchmark.Run,
    ["player"] = Strata.Bench.Players.PhysicsStepBenchmark.Run,
    ["furnace"] = Strata.Bench.Inventory.FurnaceRecordsBenchmark.Run,
};

// Every figure beside its target in one table; takes minutes, so only run when named.
var onlyNamed = new Dictionary<string, Action>(StringComparer.OrdinalIgnoreCase)
{
    ["targets"] = TargetsBenchmark.Run,
    ["walk-alloc"] = Strata.Bench.Chunks.WalkBenchmark.PrintAllocation,
    ["walk-frames"] = () => Strata.Bench.Chunks.WalkBenchmark.RunRounds(),
    ["explore-fly"] = () => Strata.Bench.Chunks.ExploreBenchmark.Fly(),
    ["window-passes"] = Strata.Bench.Desktop.WindowBenchmark.RunPasses,
};

// Tuning statistics of the shipped biome table rather than a timing; only run when named.
if (args is ["terrain-stats"]) { TerrainStats.Run(); return 0; }

string[] names = args.Length > 0 ? args : [.. benchmarks.Keys];
foreach (string name in names)
{
    if (!benchmarks.TryGetValue(name, out Action? run) && !onlyNamed.TryGetValue(name, out run))
    {
        Console.Error.WriteLine($"unknown benchmark \"{name}\"; known: {string.Join(", ", benchmarks.Keys.Concat(onlyNamed.Keys))}");
        return 2;
    }
    run();
}
return 0;
