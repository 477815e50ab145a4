using Strata.Platform;

namespace Strata.WorldModel;

/// <summary>World constants and the unit-cube tables shared by meshing, light and collision.</summary>
public static class VoxelData
{
    public const int ChunkWidth = 12;
    public const int ChunkHeight = 70;
    public const int WorldSizeInChunks = 200;
    public const int TextureAtlasSizeInBlocks = 6;

    /// <summary>Voxels per world side (2400).</summary>
    public static int WorldSizeInVoxels => WorldSizeInChunks * ChunkWidth;

    /// <summary>Light lost per voxel step while light spreads.</summary>
    public static float lightFalloff = DefaultLightFalloff;
    public const float DefaultLightFalloff = 0.08f;

    /// <summary>Added to every noise coordinate; the title menu sets it before the game scene loads.</summary>
    public static int seed;

    /// <summary>Width and height of one atlas tile in texture coordinates (1/6).</summary>
    public static float NormalizedBlockTextureSize => 1f / TextureAtlasSizeInBlocks;

    /// <summary>Cube corners by corner index.</summary>
    public static readonly Vec3[] voxelVerts =
    [
        new(0, 0, 0), new(1, 0, 0), new(1, 1, 0), new(0, 1, 0),
        new(0, 0, 1), new(1, 0, 1), new(1, 1, 1), new(0, 1, 1),
    ];

    /// <summary>Offset to the neighbour across each face: back, front, top, bottom, left, right.</summary>
    public static readonly Vec3[] faceChecks =
    [
        new(0, 0, -1), new(0, 0, 1), new(0, 1, 0), new(0, -1, 0), new(-1, 0, 0), new(1, 0, 0),
    ];

    /// <summary>The four corners of each face in emission order (triangles 0,1,2 and 2,1,3).</summary>
    public static readonly int[,] voxelTris =
    {
        { 0, 3, 1, 2 }, // back
        { 5, 6, 4, 7 }, // front
        { 3, 7, 2, 6 }, // top
        { 1, 5, 0, 4 }, // bottom
        { 4, 7, 0, 3 }, // left
        { 1, 2, 5, 6 }, // right
    };

    /// <summary>Texture corners matched to the four emitted vertices of every face.</summary>
    public static readonly Vec2[] voxelUvs = [new(0, 0), new(0, 1), new(1, 0), new(1, 1)];
}
