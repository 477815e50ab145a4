using System.Diagnostics;
using Strata.Chunks;
using Strata.Platform;
using Strata.Scenes;
using Strata.WorldModel;

namespace Strata.Bench.Chunks;

/// <summary>
/// One chunk rebuild (light pass and mesh lists, with the merged copy for the draw queue) for
/// the surface chunks around the spawn point, their neighbours' data and trees already in place:
/// median µs per rebuild, the light pass alone, each step of a rebuild, and faces per second
/// against a tight loop that writes the same vertex format into arrays with nothing else to do;
/// and the merge of the finished lists into quads alone.
/// </summary>
/// <remarks>
/// The host's speed drifts by as much as twice over a minute, so the rebuild and the tight loop
/// are timed in turns (a round of every chunk's rebuild, then a few tight loops) and the share
/// is the median of each turn's own ratio; the rebuild's median is over all the rounds.
/// </remarks>
static class ChunkRebuildBenchmark
{
    const int Runs = 400;
    /// <summary>Turns of the rebuild against the tight loop: a round of rebuilds of every chunk, then as many tight loops.</summary>
    const int Turns = 64, TightPerTurn = 5;

    public readonly record struct Result(double rebuild, double light, double levels, double faces, double facesPerSecond, double tightFacesPerSecond,
                                         double merge, double quads, double share, Stages stages);

    /// <summary>Median µs of each step of a rebuild, in the order it takes them.</summary>
    public readonly record struct Stages(double load, double light, double sides, double faces, double handOff);

    public static void Run()
    {
        var r = Time();
        var st = r.stages;
        Console.WriteLine($"rebuild: 25 surface chunks around (1200, 1200), {Turns * 25} rebuilds in {Turns} turns with the tight loop, {r.faces:0} faces on average");
        Console.WriteLine($"  chunk rebuild (light + mesh lists)  median {r.rebuild,7:0.0} µs   (target ≤ 60 µs)");
        Console.WriteLine($"    light pass alone                  median {r.light,7:0.0} µs");
        Console.WriteLine($"      of which the levels from ids    median {r.levels,7:0.0} µs");
        Console.WriteLine($"    merged copy for the draw queue    median {r.merge,7:0.0} µs   ({r.quads:0} quads for the {r.faces:0} faces)");
        Console.WriteLine($"  steps, timed one after another in turns (medians of each prefix, differences):");
        Console.WriteLine($"    cells loaded                      {st.load,7:0.0} µs");
        Console.WriteLine($"    light levels, stored              {st.light,7:0.0} µs");
        Console.WriteLine($"    neighbours' sides                 {st.sides,7:0.0} µs");
        Console.WriteLine($"    faces written                     {st.faces,7:0.0} µs");
        Console.WriteLine($"    hand-off (merged copy, queues)    {st.handOff,7:0.0} µs");
        Console.WriteLine($"  faces per second {r.facesPerSecond / 1e6:0.00} M vs a tight loop {r.tightFacesPerSecond / 1e6:0.0} M: {r.share:0.000} (target ≥ 0.25; median of the turns' own ratios)");
    }

    public static Result Time()
    {
        GameStatics.Reset();
        var world = World.Detached(BiomeTable.Create(), BlockTable.CreateWithoutIcons(), seed: 1234);
        for (int x = 97; x <= 103; x++)
            for (int z = 97; z <= 103; z++)
                world.worldData.RequestChunk(new Vec2i(x * 12, z * 12), true);
        world.ApplyModifications();

        var chunks = new List<Chunk>();
        for (int x = 98; x <= 102; x++)
            for (int z = 98; z <= 102; z++)
            {
                var data = world.worldData.RequestChunk(new Vec2i(x * 12, z * 12), false)!;
                chunks.Add(new Chunk(new ChunkCoord(x, z), world) { chunkData = data, position = new Vec3(x * 12, 0, z * 12) });
            }

        int next = 0;
        Chunk Next() => chunks[next++ % chunks.Count];
        // Each timed rebuild brings something new to draw, as an edit's does: a chunk rebuilt unchanged is not handed over
        // again, so what it handed over last is forgotten first, untimed.
        Chunk upcoming = chunks[0];
        void BeforeRebuild() { upcoming = Next(); upcoming.ForgetHandedOver(); }
        // The draw queue is emptied as the main thread does, an entry at a time: clearing it makes a new segment each time.
        void Rebuild() { upcoming.UpdateChunk(); TakeDrawn(world); }
        double light = Measure.Median(Measure.Milliseconds(() => Next().CalculateLight(), Runs, warmup: 200, warmupSeconds: 1.5)) * 1000;
        var scratch = ChunkBuildScratch.ForThisThread;
        var ids = chunks.Select(c => { scratch.Load(world.blocktypes, c.chunkData!.map); return scratch.ids.ToArray(); }).ToArray();
        double levels = Measure.Median(Measure.Milliseconds(() => ChunkLight.Calculate(ids[next++ % ids.Length], scratch.light, scratch.blocks.transparency, scratch.lightAcross), Runs, warmup: 200, warmupSeconds: 1)) * 1000;
        double faces = chunks.Average(c => { c.UpdateChunk(); return c.vertexIndex / 4.0; });
        world.chunksToDraw.Clear();
        // The hand-off's merge alone, of a build just made with the keys it left (the lists serve one build at a time).
        // Each copy goes back to the pool untimed, as the window's upload gives it back in the game.
        Chunk built = chunks[0];
        ChunkMesh? copy = null;
        void Build() { copy?.Discard(); built = Next(); built.ForgetHandedOver(); built.UpdateChunk(); TakeDrawn(world); }
        double merge = Measure.Median(Measure.Milliseconds(() => copy = built.CopyFinishedBuild(scratch.Layers), Runs, warmup: 200, before: Build, warmupSeconds: 1)) * 1000;
        copy?.Discard();
        double quads = chunks.Average(c =>
        {
            c.UpdateChunk();
            var merged = c.CopyFinishedBuild(scratch.Layers);
            int count = merged.vertices.Length / 4;
            merged.Discard();
            return count;
        });
        world.chunksToDraw.Clear();
        var stages = StepTimes(chunks, world, scratch);

        var (rebuild, tightMs, share) = InTurns(BeforeRebuild, Rebuild, (int)Math.Round(faces), chunks.Count, faces);
        return new Result(rebuild, light, levels, faces, faces / (rebuild / 1e6), Math.Round(faces) / (tightMs / 1000), merge, quads, share, stages);
    }

    static void TakeDrawn(World world)
    {
        while (world.chunksToDraw.TryDequeue(out _)) { }
    }

    /// <summary>
    /// The rebuild's median µs, the tight loop's median ms and the median share of faces per
    /// second, from turns of one round of <paramref name="round"/> rebuilds and a few tight loops.
    /// </summary>
    static (double rebuildMicroseconds, double tightMilliseconds, double share) InTurns(Action beforeRebuild, Action rebuild, int tightFaces, int round, double faces)
    {
        var tight = new TightLoop(tightFaces);
        Measure.Milliseconds(rebuild, 0, warmup: 200, before: beforeRebuild, warmupSeconds: 1.5);
        Measure.Milliseconds(tight.Emit, 0, warmup: 200, warmupSeconds: 1);
        var rebuilds = new List<double>();
        var tights = new List<double>();
        var shares = new double[Turns];
        for (int turn = 0; turn < Turns; turn++)
        {
            var r = Measure.Milliseconds(rebuild, round, warmup: 0, before: beforeRebuild);
            var t = Measure.Milliseconds(tight.Emit, TightPerTurn, warmup: 0);
            rebuilds.AddRange(r);
            tights.AddRange(t);
            shares[turn] = faces / Measure.Median(r) / (tightFaces / Measure.Median(t));
        }
        tight.KeepAlive();
        return (Measure.Median([.. rebuilds]) * 1000, Measure.Median([.. tights]), Measure.Median(shares));
    }

    /// <summary>
    /// Each step's share of a rebuild: the steps from the first up to each one are timed in turns,
    /// each turn on other chunks than the last (as a rebuild meets them), and the medians subtracted.
    /// </summary>
    static Stages StepTimes(List<Chunk> chunks, World world, ChunkBuildScratch scratch)
    {
        Action<Chunk>[] prefixes =
        [
            c => { world.meshLists.HandTo(c); c.ClearMeshData(); scratch.Load(world.blocktypes, c.chunkData!.map); },
            c => c.LoadAndLight(scratch),
            c => { c.LoadAndLight(scratch); c.LoadSides(scratch); },
            c => { c.LoadAndLight(scratch); c.LoadSides(scratch); c.BuildFaces(scratch); },
            c => { c.UpdateChunk(); TakeDrawn(world); },
        ];
        var times = prefixes.Select(_ => new List<double>()).ToArray();
        int turn = 0;
        void Turn(bool timed)
        {
            for (int p = 0; p < prefixes.Length; p++)
            {
                // Every step count goes through all the chunks, and no two in a turn share one.
                var chunk = chunks[(turn + 7 * p) % chunks.Count];
                chunk.ForgetHandedOver();
                long start = Stopwatch.GetTimestamp();
                prefixes[p](chunk);
                if (timed) times[p].Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds * 1000);
            }
            turn++;
        }
        long warm = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(warm).TotalSeconds < 1) Turn(false);
        for (int i = 0; i < Runs; i++) Turn(true);
        var m = times.Select(t => Measure.Median([.. t])).ToArray();
        return new Stages(m[0], m[1] - m[0], m[2] - m[1], m[3] - m[2], m[4] - m[3]);
    }

    /// <summary>
    /// A loop that only writes faces: four positions, texture coordinates, colours and normals and
    /// six indices each, into arrays already big enough.
    /// </summary>
    sealed class TightLoop(int faces)
    {
        readonly Vec3[] vertices = new Vec3[faces * 4];
        readonly Vec2[] uvs = new Vec2[faces * 4];
        readonly Rgba[] colors = new Rgba[faces * 4];
        readonly Vec3[] normals = new Vec3[faces * 4];
        readonly int[] triangles = new int[faces * 6];

        public void Emit()
        {
            for (int f = 0; f < faces; f++)
            {
                int v = f * 4, t = f * 6;
                var pos = new Vec3(f % 12, f / 144, f / 12 % 12);
                var normal = new Vec3(0, 0, (f & 1) == 0 ? 1 : -1);
                var color = new Rgba(0f, 0f, 0f, (f & 15) / 15f);
                var uv = new Vec2((f & 7) * 0.125f, 0.5f);
                vertices[v] = pos; vertices[v + 1] = pos + new Vec3(0, 1, 0); vertices[v + 2] = pos + new Vec3(1, 0, 0); vertices[v + 3] = pos + new Vec3(1, 1, 0);
                normals[v] = normal; normals[v + 1] = normal; normals[v + 2] = normal; normals[v + 3] = normal;
                uvs[v] = uv; uvs[v + 1] = new Vec2(uv.x, uv.y + 0.125f); uvs[v + 2] = new Vec2(uv.x + 0.125f, uv.y); uvs[v + 3] = new Vec2(uv.x + 0.125f, uv.y + 0.125f);
                colors[v] = color; colors[v + 1] = color; colors[v + 2] = color; colors[v + 3] = color;
                triangles[t] = v; triangles[t + 1] = v + 1; triangles[t + 2] = v + 2;
                triangles[t + 3] = v + 2; triangles[t + 4] = v + 1; triangles[t + 5] = v + 3;
            }
        }

        public void KeepAlive()
        {
            GC.KeepAlive(vertices); GC.KeepAlive(uvs); GC.KeepAlive(colors); GC.KeepAlive(normals); GC.KeepAlive(triangles);
        }
    }
}
