using Strata.Chunks;
using Strata.Persistence;
using Strata.Platform;
using Strata.Scenes;
using Strata.WorldModel;

namespace Strata.Bench.Chunks;

/// <summary>
/// The shipped world, headless, threading on: the start square streams in until nothing is left
/// to create, rebuild, refresh, apply or upload; then every chunk is lit and built again from
/// scratch, and the faces whose light differs from what streaming left are counted (0 is right).
/// Also the rebuilds streaming took against the chunks it built.
/// </summary>
static class BorderLightCount
{
    public static void Run()
    {
        Console.WriteLine("border-light: faces whose light differs from a rebuild of the whole square, once streaming settles");
        foreach (int vd in new[] { 3, 8 })
        {
            using var w = new BenchWorld("border-light", new Settings { viewDistance = vd, enableThreading = true });
            int frames = 0;
            w.Step();
            while (!PlayChecks.WorldSettled(w.World) && frames++ < 20_000) { w.Step(); Thread.Sleep(1); }
            var streamed = Faces(w.World);
            var built = w.World.chunks.OfType<Chunk>().Where(c => c.meshRenderer?.Mesh != null).ToList();
            lock (w.World.ChunkUpdateThreadLock)
            {
                foreach (var chunk in built) chunk.CalculateLight();
                foreach (var chunk in built) chunk.UpdateChunk();
                w.World.chunksToUpdate.Clear();
                w.World.chunksToRefresh.Clear();
            }
            foreach (var chunk in built) chunk.CreateMesh();
            var rebuilt = Faces(w.World);
            int stale = streamed.Count(f => rebuilt.TryGetValue(f.Key, out float light) && light != f.Value);
            int changedShape = streamed.Keys.Count(k => !rebuilt.ContainsKey(k)) + rebuilt.Keys.Count(k => !streamed.ContainsKey(k));
            Console.WriteLine($"  view distance {vd}: {built.Count} chunks settled after {frames} frames, {streamed.Count} faces, {stale} with other light, {changedShape} present in only one of the two builds");
        }
    }

    static Dictionary<(ChunkCoord, Vec3, Vec3), float> Faces(World world)
    {
        var faces = new Dictionary<(ChunkCoord, Vec3, Vec3), float>();
        foreach (var chunk in world.chunks)
        {
            if (chunk?.meshRenderer?.Mesh is not { } mesh) continue;
            // Face by face, though the drawn quads join many faces.
            foreach (var face in DrawnFaces.Of(mesh))
                faces[(chunk.coord, face.Min, face.Normal)] = face.Color.a;
        }
        return faces;
    }
}
