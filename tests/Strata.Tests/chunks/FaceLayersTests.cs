using Strata.Chunks;
using Strata.Platform;
using Strata.WorldModel;

namespace Strata.Tests.Chunks;

/// <summary>The faces a build lays out by direction and layer for the merge: every face once, where it lies, looking as its lists draw it.</summary>
public class FaceLayersTests
{
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void A_build_lays_out_each_face_once_in_its_layer_in_build_order_with_its_look(int seed, bool seeThroughBlocks)
    {
        using var f = new ChunkFixture();
        var chunk = f.Isolated();
        ChunkFixture.Scatter(chunk.chunkData!, seed);
        if (seeThroughBlocks)
            foreach (var (x, y, z) in ChunkFixture.Cells())
                if ((x + y * 3 + z) % 7 == 0) chunk.chunkData!.map[x, y, z].id = (x & 1) == 0 ? Fixtures.Glass : Fixtures.Leaves;
        // Light that differs from cell to cell beyond every side, so faces on the sides differ too.
        foreach (var (dx, dz) in new[] { (-1, 0), (1, 0), (0, -1), (0, 1) })
        {
            var n = f.World.worldData.chunks[new Vec2i((100 + dx) * 12, (100 + dz) * 12)];
            foreach (var (x, y, z) in ChunkFixture.Cells()) n.map[x, y, z].globalLightPercent = (x * 7 + y + z * 3) % 6 / 5f;
        }
        chunk.UpdateChunk();

        var scratch = ChunkBuildScratch.ForThisThread;
        var keys = scratch.FaceKeys.ToArray();
        var layers = scratch.Layers;
        // Where each face of the lists lies: z for back and front, y for top and bottom, x for the sides; its look at its first corner.
        int LayerOf(FaceKey k) => k.Face * VoxelData.ChunkHeight + (k.Face < 2 ? k.Z : k.Face < 4 ? k.Y : k.X);
        var expected = keys.Select((key, i) => (layer: LayerOf(new FaceKey(key)), key, color: chunk.colors[i * 4], tile: chunk.uvs[i * 4]))
                           .OrderBy(e => e.layer).ToArray();
        var laid = layers.Faces.ToArray();

        Assert.Equal(chunk.vertexIndex / 4, laid.Length);
        Assert.Contains(laid, l => new FaceKey(l.key).SeeThrough == seeThroughBlocks);
        for (int i = 0; i < laid.Length; i++)
        {
            var (layer, key, color, tile) = expected[i];
            Assert.Equal((key, color, tile), (laid[i].key, laid[i].color, laid[i].tile));
            Assert.Equal(FaceLayers.LayerOf(key), layer);
        }
        int start = 0;
        for (int layer = 0; layer < FaceLayers.Layers; layer++)
        {
            int count = layers.Layer(layer).Length;
            Assert.All(laid[start..(start + count)], l => Assert.Equal(layer, LayerOf(new FaceKey(l.key))));
            start += count;
        }
        Assert.Equal(laid.Length, start);
    }
}
