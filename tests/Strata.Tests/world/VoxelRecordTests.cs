/*
 * Pins down the small value types and constants that the rest of the world code builds on: the
 * grid size, chunk coordinates, block face tiles, biome defaults, voxel state and the cube's face
 * tables. The tests need no world and share no state. Several expected values are relied on
 * elsewhere, such as the flora scales that the plant tests repeat as literals, so a changed
 * default has to be followed there too.
 */
using Strata.Platform;
using Strata.WorldModel;

namespace Strata.Tests.WorldModel;

public class VoxelRecordTests
{
    [Fact]
    public void World_constants_derive_from_the_chunk_grid()
    {
        Assert.Equal(2400, VoxelData.WorldSizeInVoxels);
        Assert.Equal(1f / 6f, VoxelData.NormalizedBlockTextureSize);
    }

    [Theory]
    [InlineData(11.9f, 40f, 12.0f, 0, 1)]
    [InlineData(23.99f, 0f, 0f, 1, 0)]
    [InlineData(1205f, 300f, 1199f, 100, 99)]
    public void ChunkCoord_from_a_position_floors_then_divides(float x, float y, float z, int cx, int cz)
    {
        // The height plays no part: 300 lies above the world and is still accepted. For x, 11.9
        // floors to 11 and gives chunk 0; for z, 1199 / 12 gives 99.
        var c = new ChunkCoord(new Vec3(x, y, z));
        Assert.Equal((cx, cz), (c.x, c.z));
    }

    [Fact]
    public void ChunkCoord_equality_compares_components_and_refuses_absent()
    {
        var a = new ChunkCoord(3, 4);
        Assert.True(a.Equals(new ChunkCoord(3, 4)));
        Assert.False(a.Equals(new ChunkCoord(4, 3)));
        Assert.False(a.Equals((ChunkCoord?)null));
        Assert.Contains(new ChunkCoord(3, 4), new List<ChunkCoord> { a });
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(1, 11)]
    [InlineData(2, 12)]
    [InlineData(3, 13)]
    [InlineData(4, 14)]
    [InlineData(5, 15)]
    [InlineData(6, 0)]
    [InlineData(-1, 0)]
    public void GetTextureID_maps_face_indices_and_answers_zero_otherwise(int face, int tile)
    {
        // Six different non-zero tiles make a swapped face visible and keep the answer 0 for
        // unknown faces unambiguous.
        var b = new BlockType
        {
            backFaceTexture = 10, frontFaceTexture = 11, topFaceTexture = 12,
            bottomFaceTexture = 13, leftFaceTexture = 14, rightFaceTexture = 15,
        };
        Assert.Equal(tile, b.GetTextureID(face));
    }

    [Fact]
    public void A_new_biome_has_the_flora_defaults_and_nothing_else()
    {
        var b = new BiomeAttributes();
        Assert.True(b.placeMajorFlora);
        Assert.Equal(1.3f, b.majorFloraZoneScale);
        Assert.Equal(0.6f, b.majorFloraThreshold);
        Assert.Equal(15f, b.majorFloraPlacementScale);
        Assert.Equal(0.8f, b.majorFloraPlacementThreshold);
        Assert.Equal(12, b.maxHeight);
        Assert.Equal(5, b.minHeight);
        Assert.Equal("", b.biomeName);
        Assert.Equal((0, 0f, 0, 0f), (b.offset, b.scale, b.terrainHeight, b.terrainScale));
        Assert.Equal((0, 0, 0), (b.surfaceBlock, b.subSurfaceBlock, b.majorFloraIndex));
        // The list is empty rather than null, so the lode loop can run on a biome that sets none.
        Assert.Empty(b.lodes);
    }

    [Fact]
    public void A_new_voxel_state_is_unlit()
    {
        var v = new VoxelState(7);
        Assert.Equal(7, v.id);
        Assert.Equal(0f, v.globalLightPercent);
    }

    [Fact]
    public void The_face_table_pairs_each_face_with_its_outward_neighbour()
    {
        int[] flat = new int[24];
        for (int f = 0; f < 6; f++) for (int v = 0; v < 4; v++) flat[f * 4 + v] = VoxelData.voxelTris[f, v];
        Assert.Equal(new[] { 0, 3, 1, 2, 5, 6, 4, 7, 3, 7, 2, 6, 1, 5, 0, 4, 4, 7, 0, 3, 1, 2, 5, 6 }, flat);
        // Every corner of a face lies on the side its neighbour check points to.
        for (int f = 0; f < 6; f++)
        {
            var n = VoxelData.faceChecks[f];
            for (int v = 0; v < 4; v++)
            {
                var c = VoxelData.voxelVerts[VoxelData.voxelTris[f, v]];
                // Measured from the cube's centre, a corner is 0.5 away along each axis. The dot
                // product with the face's unit direction is therefore 0.5 on that face and -0.5 on
                // the opposite one; halves are exact in floats, so plain equality works.
                float side = Vec3.Dot(c - new Vec3(0.5f, 0.5f, 0.5f), n);
                Assert.Equal(0.5f, side);
            }
        }
    }
}
