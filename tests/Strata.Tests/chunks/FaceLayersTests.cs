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
            Assert.Equal((key, color, tile), (laid[i].key, new Rgba(0, 0, 0, laid[i].light), laid[i].tile));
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

    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    public void A_whole_build_finds_in_every_row_the_faces_a_single_row_shows(int seed, bool openBeyondZ)
    {
        using var f = new ChunkFixture();
        var chunk = f.Isolated();
        ChunkFixture.Scatter(chunk.chunkData!, seed);
        // Solid neighbours leave the sides to the chunk's own cells; open ones show every face on a side.
        foreach (var (dx, dz) in new[] { (-1, 0), (1, 0), (0, -1), (0, 1) })
        {
            var n = f.World.worldData.chunks[new Vec2i((100 + dx) * 12, (100 + dz) * 12)];
            foreach (var (x, y, z) in ChunkFixture.Cells()) n.map[x, y, z].id = dz != 0 && openBeyondZ && (x + y) % 3 != 0 ? Fixtures.Air : Fixtures.Stone;
        }
        var scratch = ChunkBuildScratch.ForThisThread;
        scratch.Load(f.World.blocktypes, chunk.chunkData!.map);
        chunk.LoadSides(scratch);
        int count = scratch.FindFaces();

        int expected = 0;
        var solid = new bool[VoxelData.ChunkWidth, VoxelData.ChunkHeight, VoxelData.ChunkWidth];
        foreach (var (x, y, z) in ChunkFixture.Cells()) solid[x, y, z] = f.World.blocktypes[chunk.chunkData.map[x, y, z].id].isSolid;
        for (int y = 0; y < VoxelData.ChunkHeight; y++)
            for (int x = 0; x < VoxelData.ChunkWidth; x++)
            {
                int cells = 0;
                for (int z = 0; z < VoxelData.ChunkWidth; z++) cells |= solid[x, y, z] ? 1 << z : 0;
                var single = scratch.FacesOfRow(x, y, cells);
                bool shows = single.Any != 0;
                Assert.Equal(shows, (scratch.RowsShowing(y) >> x & 1) != 0);
                if (shows) Assert.Equal(single, scratch.FoundFaces(x, y));
                expected += single.Count;
            }
        Assert.Equal(expected, count);
        Assert.Equal(expected, scratch.Layers.Faces.Length);
    }
}
