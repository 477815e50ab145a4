using Strata.Chunks;
using Strata.Platform;
using Strata.Scenes;
using Strata.WorldModel;

namespace Strata.Bench.Chunks;

/// <summary>
/// One chunk rebuild (light pass and mesh lists, with the merged copy for the draw queue) for
/// the surface chunks around the spawn point, their neighbours' data and trees already in place:
/// median µs per rebuild, the light pass alone, and faces per second against a tight loop that
/// writes the same vertex format into arrays with nothing else to do; and the merge of the
/// finished lists into quads alone.
/// </summary>
static class ChunkRebuildBenchmark
{
    const int Runs = 400;

    public readonly record struct Result(double rebuild, double light, double levels, double faces, double facesPerSecond, double tightFacesPerSecond,
                                         double merge, double quads);

    public static void Run()
    {
        var r = Time();
        Console.WriteLine($"rebuild: 25 surface chunks around (1200, 1200), {Runs} rebuilds, {r.faces:0} faces on average");
        Console.WriteLine($"  chunk rebuild (light + mesh lists)  median {r.rebuild,7:0.0} µs   (target ≤ 60 µs)");
        Console.WriteLine($"    light pass alone                  median {r.light,7:0.0} µs");
        Console.WriteLine($"      of which the levels from ids    median {r.levels,7:0.0} µs");
        Console.WriteLine($"    merged copy for the draw queue    median {r.merge,7:0.0} µs   ({r.quads:0} quads for the {r.faces:0} faces)");
        Console.WriteLine($"  faces per second {r.facesPerSecond / 1e6:0.00} M vs a tight loop {r.tightFacesPerSecond / 1e6:0.0} M: {r.facesPerSecond / r.tightFacesPerSecond:0.000} (target ≥ 0.25)");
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
        double rebuild = Measure.Median(Measure.Milliseconds(() => { Next().UpdateChunk(); world.chunksToDraw.Clear(); }, Runs, warmup: 200, warmupSeconds: 1.5)) * 1000;
        double light = Measure.Median(Measure.Milliseconds(() => Next().CalculateLight(), Runs, warmup: 200, warmupSeconds: 1.5)) * 1000;
        var scratch = ChunkBuildScratch.ForThisThread;
        var ids = chunks.Select(c => { scratch.Load(world.blocktypes, c.chunkData!.map); return scratch.ids.ToArray(); }).ToArray();
        double levels = Measure.Median(Measure.Milliseconds(() => ChunkLight.Calculate(ids[next++ % ids.Length], scratch.light, scratch.blocks.transparency, scratch.lightAcross), Runs, warmup: 200, warmupSeconds: 1)) * 1000;
        double faces = chunks.Average(c => { c.UpdateChunk(); return c.vertexIndex / 4.0; });
        world.chunksToDraw.Clear();
        // The hand-off's merge alone, of a build just made with the keys it left (the lists serve one build at a time).
        Chunk built = chunks[0];
        void Build() { built = Next(); built.UpdateChunk(); world.chunksToDraw.Clear(); }
        double merge = Measure.Median(Measure.Milliseconds(() => built.CopyFinishedBuild(scratch.FaceKeys), Runs, warmup: 200, before: Build, warmupSeconds: 1)) * 1000;
        double quads = chunks.Average(c => { c.UpdateChunk(); return c.CopyFinishedBuild(scratch.FaceKeys).vertices.Length / 4.0; });
        world.chunksToDraw.Clear();
        double tight = TightLoopFacesPerSecond((int)Math.Round(faces));
        return new Result(rebuild, light, levels, faces, faces / (rebuild / 1e6), tight, merge, quads);
    }

    /// <summary>
    /// Faces per second of a loop that only writes faces: four positions, texture coordinates,
    /// colours and normals and six indices each, into arrays already big enough.
    /// </summary>
    static double TightLoopFacesPerSecond(int faces)
    {
        var vertices = new Vec3[faces * 4];
        var uvs = new Vec2[faces * 4];
        var colors = new Rgba[faces * 4];
        var normals = new Vec3[faces * 4];
        var triangles = new int[faces * 6];
        void Emit()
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
        double ms = Measure.Median(Measure.Milliseconds(Emit, Runs, warmup: 200, warmupSeconds: 1));
        GC.KeepAlive(vertices); GC.KeepAlive(uvs); GC.KeepAlive(colors); GC.KeepAlive(normals); GC.KeepAlive(triangles);
        return faces / (ms / 1000);
    }
}
