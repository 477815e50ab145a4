using Strata.Chunks;
using Strata.Platform;
using Strata.WorldModel;

namespace Strata.Tests.Chunks;

/// <summary>Faces on a chunk border take the light their neighbour chunk's own pass gives, however the streaming ran.</summary>
public class BorderLightTests
{
    /// <summary>Every drawn face of the square: (chunk, lowest corner, normal) → the light it is coloured with.</summary>
    static Dictionary<(ChunkCoord, Vec3, Vec3), float> Faces(WorldScene s)
    {
        var faces = new Dictionary<(ChunkCoord, Vec3, Vec3), float>();
        foreach (var chunk in s.World.chunks)
        {
            if (chunk?.meshRenderer?.Mesh is not { } mesh) continue;
            foreach (var face in DrawnFaces.Of(mesh))
                faces[(chunk.coord, face.Min, face.Normal)] = face.Color.a;
        }
        return faces;
    }

    [Theory]
    [InlineData(false, 3)]
    [InlineData(true, 3)]
    [InlineData(true, 6)]
    public void Once_streaming_settles_no_face_differs_in_light_from_a_rebuild_of_the_whole_square(bool threading, int viewDistance)
    {
        // Trees far enough apart that the ones reaching into ungenerated chunks do not chain on across the world.
        var biome = Fixtures.Plain(trees: true);
        biome.majorFloraPlacementThreshold = 0.85f;
        using var s = new WorldScene(threading, viewDistance, biomes: [biome]);
        s.Step();
        s.StepUntil(s.Settled, maxFrames: 20000);
        var streamed = Faces(s);

        // From scratch: every chunk lit, then every chunk built again with its neighbours' final light.
        var built = s.World.chunks.OfType<Chunk>().Where(c => c.meshRenderer?.Mesh != null).ToList();
        lock (s.World.ChunkUpdateThreadLock)
        {
            foreach (var chunk in built) chunk.CalculateLight();
            foreach (var chunk in built) chunk.UpdateChunk();
            s.World.chunksToUpdate.Clear();
        }
        foreach (var chunk in built) chunk.CreateMesh();
        var rebuilt = Faces(s);

        Assert.Equal(rebuilt.Count, streamed.Count);
        var stale = streamed.Where(f => rebuilt.TryGetValue(f.Key, out float light) && light != f.Value).Select(f => f.Key).ToList();
        Assert.True(stale.Count == 0, $"{stale.Count} faces kept stale light, first {string.Join(", ", stale.Take(3))}");
    }
}
