using Strata.Chunks;
using Strata.Platform;
using Strata.WorldModel;

namespace Strata.Tests.Chunks;

/// <summary>The keys a build leaves for its faces: one per face, in emission order, telling what the lists hold.</summary>
public class FaceKeyTests
{
    [Theory]
    [InlineData(0, 0, 0, 0, 0, false)]
    [InlineData(11, 69, 11, 5, 255, true)]
    [InlineData(7, 33, 4, 3, 128, false)]
    public void A_key_gives_back_what_it_was_made_of(int x, int y, int z, int face, int id, bool seeThrough)
    {
        var key = FaceKey.Of(x, y, z, face, id, seeThrough);
        Assert.Equal((x, y, z, face, id, seeThrough), (key.X, key.Y, key.Z, key.Face, key.Id, key.SeeThrough));
        // Another face of the same cell changes the face alone.
        for (int other = 0; other < 6; other++) Assert.Equal(FaceKey.Of(x, y, z, other, id, seeThrough), key.WithFace(other));
    }

    [Fact]
    public void A_build_leaves_one_key_per_face_that_matches_its_lists()
    {
        using var f = new ChunkFixture();
        var chunk = f.Isolated();
        ChunkFixture.Scatter(chunk.chunkData!, seed: 5);
        chunk.UpdateChunk();

        var keys = ChunkBuildScratch.ForThisThread.FaceKeys;
        Assert.Equal(chunk.vertexIndex / 4, keys.Length);
        int opaque = 0, seeThrough = 0;
        for (int i = 0; i < keys.Length; i++)
        {
            var key = new FaceKey(keys[i]);
            Assert.Equal(VoxelData.faceChecks[key.Face], chunk.normals[i * 4]);
            Assert.Equal(chunk.chunkData!.map[key.X, key.Y, key.Z].id, key.Id);
            // The face's first corner lies on its own cube.
            var corner = chunk.vertices[i * 4];
            Assert.True(corner.x - key.X is 0 or 1 && corner.y - key.Y is 0 or 1 && corner.z - key.Z is 0 or 1, $"face {i}");
            // Its triangles are the next six of the list the key names.
            var list = key.SeeThrough ? chunk.transparentTriangles : chunk.triangles;
            ref int next = ref key.SeeThrough ? ref seeThrough : ref opaque;
            Assert.Equal(i * 4, list[next]);
            next += 6;
        }
        Assert.Equal((chunk.triangles.Count, chunk.transparentTriangles.Count), (opaque, seeThrough));

        // A single cell's faces leave none: they are not a whole build.
        chunk.UpdateMeshData(new Vec3(3, 3, 3));
        Assert.Equal(0, ChunkBuildScratch.ForThisThread.FaceKeys.Length);
    }
}
