using Strata.Platform;
using Strata.WorldModel;

namespace Strata.Chunks;

// The terrain generator: which block the world holds at a position before any edit.
public sealed partial class World
{
    /// <summary>Base height added to the averaged biome height.</summary>
    internal const int BaseTerrainHeight = 42;
    /// <summary>The surface voxel and the three below it.</summary>
    internal const int SurfaceBandDepth = 4;

    internal const byte AirId = 0;
    internal const byte BedrockId = 1;
    internal const byte StoneId = 2;
    internal const byte Biome1SkyId = 17;
    internal const byte Biome2SkyId = 20;

    /// <summary>True when 0 ≤ x, z &lt; 2400 and 0 ≤ y &lt; 70 (NaN is outside).</summary>
    public static bool IsVoxelInWorld(Vec3 pos) =>
        pos.x >= 0 && pos.x < VoxelData.WorldSizeInVoxels &&
        pos.y >= 0 && pos.y < VoxelData.ChunkHeight &&
        pos.z >= 0 && pos.z < VoxelData.WorldSizeInVoxels;

    /// <summary>
    /// The generated block id at a position, one voxel at a time. When the voxel is a surface that
    /// grows a plant, the plant's writes are queued on <see cref="modifications"/>.
    /// </summary>
    public byte GetVoxel(Vec3 pos)
    {
        int yPos = (int)MathF.Floor(pos.y);
        if (!IsVoxelInWorld(pos)) return AirId;
        if (yPos == 0) return BedrockId;

        var column = new Vec2(pos.x, pos.z);
        int strongest = StrongestBiomeAndHeight(column, out int surface);
        var biome = biomes[strongest];

        byte value;
        if (yPos == surface) value = biome.surfaceBlock;
        else if (yPos < surface && yPos > surface - SurfaceBandDepth) value = biome.subSurfaceBlock;
        else if (yPos > surface) return SkyFill(strongest);
        else value = StoneId;

        if (value == StoneId)
        {
            foreach (var lode in biome.lodes)
                if (yPos > lode.minHeight && yPos < lode.maxHeight &&
                    Noise.Get3DPerlin(pos, lode.noiseOffset, lode.scale, lode.threshold))
                    value = lode.blockID;
        }

        if (yPos == surface && GrowsFlora(biome, column))
            EnqueueModification(Structure.GenerateMajorFlora(biome.majorFloraIndex, pos, biome.minHeight, biome.maxHeight));

        return value;
    }

    /// <summary>The strongest biome of a column (earlier wins ties; biome 0 when none is positive) and its surface height.</summary>
    internal int StrongestBiomeAndHeight(Vec2 column, out int surface)
    {
        int strongest = 0;
        float strongestWeight = 0f, sum = 0f;
        int count = 0;
        for (int i = 0; i < biomes.Length; i++)
        {
            var b = biomes[i];
            float weight = Noise.Get2DPerlin(column, b.offset, b.scale);
            if (weight > strongestWeight) { strongest = i; strongestWeight = weight; }
            float n = Noise.Get2DPerlin(column, 0f, b.terrainScale);
            float term = weight * (n * b.terrainHeight);
            if (term > 0f) { sum += term; count++; }
        }
        surface = SurfaceHeight(sum, count);
        return strongest;
    }

    /// <summary>42 plus the mean of the positive terms; a column without one sits at the base height.</summary>
    internal static int SurfaceHeight(float sum, int count) =>
        count == 0 ? BaseTerrainHeight : (int)MathF.Floor(sum / count + BaseTerrainHeight);

    internal static byte SkyFill(int strongestBiome) => strongestBiome switch
    {
        1 => Biome1SkyId,
        2 => Biome2SkyId,
        _ => AirId,
    };

    /// <summary>Whether the surface of this column carries the biome's plant.</summary>
    internal static bool GrowsFlora(BiomeAttributes biome, Vec2 column) =>
        biome.placeMajorFlora &&
        Noise.Get2DPerlin(column, 0f, biome.majorFloraZoneScale) > biome.majorFloraThreshold &&
        Noise.Get2DPerlin(column, 0f, biome.majorFloraPlacementScale) > biome.majorFloraPlacementThreshold;

    /// <summary>
    /// Fills every cell of a new chunk with the generator's result and queues its plants, as
    /// <see cref="PopulateReference"/> would, with the column-wise work done once per column.
    /// </summary>
    internal void GenerateChunk(ChunkData chunk) => ChunkPopulator.ForThisThread.Populate(this, chunk);

    /// <summary>The straightforward population: one full generator call per cell.</summary>
    internal void PopulateReference(ChunkData chunk)
    {
        var origin = chunk.position;
        for (int y = 0; y < VoxelData.ChunkHeight; y++)
            for (int x = 0; x < VoxelData.ChunkWidth; x++)
                for (int z = 0; z < VoxelData.ChunkWidth; z++)
                    chunk.map[x, y, z] = new VoxelState(GetVoxel(new Vec3(origin.x + x, y, origin.y + z)));
    }
}
