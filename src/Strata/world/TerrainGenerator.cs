using System.Runtime.CompilerServices;
using Strata.Platform;

namespace Strata.WorldModel;

/// <summary>
/// The terrain rules: which block the world holds at a position before any edit. Given the biome
/// list, the seed and a sink that takes each plant's writes; keeps no state of its own, so asking
/// again for a position gives the same id and queues the same plant again.
/// </summary>
public sealed class TerrainGenerator
{
    /// <summary>Base height added to the averaged biome height.</summary>
    public const int BaseTerrainHeight = 42;
    /// <summary>The surface voxel and the three below it.</summary>
    public const int SurfaceBandDepth = 4;

    public const byte AirId = 0;
    public const byte BedrockId = 1;
    public const byte StoneId = 2;
    public const byte Biome1SkyId = 17;
    public const byte Biome2SkyId = 20;

    readonly Action<Queue<VoxelMod>> structureSink;

    public TerrainGenerator(BiomeAttributes[] biomes, int seed, Action<Queue<VoxelMod>> structureSink)
    {
        Biomes = biomes;
        Seed = seed;
        this.structureSink = structureSink;
    }

    /// <summary>Applied plants kept for the next ones; whoever applies a plant's writes gives it back here.</summary>
    public StructureRecycler Recycler { get; } = new();

    /// <summary>The biome table; the index is the biome index.</summary>
    public BiomeAttributes[] Biomes { get; }

    /// <summary>Added to every noise coordinate.</summary>
    public int Seed { get; }

    /// <summary>True when 0 ≤ x, z &lt; 2400 and 0 ≤ y &lt; 70 (NaN is outside).</summary>
    public static bool IsVoxelInWorld(Vec3 pos) =>
        pos.x >= 0 && pos.x < VoxelData.WorldSizeInVoxels &&
        pos.y >= 0 && pos.y < VoxelData.ChunkHeight &&
        pos.z >= 0 && pos.z < VoxelData.WorldSizeInVoxels;

    /// <summary>
    /// The generated block id at a position, one voxel at a time. When the voxel is a surface that
    /// grows a plant, the plant's writes go to the structure sink.
    /// </summary>
    public byte GetVoxel(Vec3 pos)
    {
        int yPos = (int)MathF.Floor(pos.y);
        if (!IsVoxelInWorld(pos)) return AirId;
        if (yPos == 0) return BedrockId;

        var column = new Vec2(pos.x, pos.z);
        int strongest = StrongestBiomeAndHeight(column, out int surface);
        var biome = Biomes[strongest];

        byte value;
        if (yPos == surface) value = biome.surfaceBlock;
        else if (yPos < surface && yPos > surface - SurfaceBandDepth) value = biome.subSurfaceBlock;
        else if (yPos > surface) return SkyFill(strongest);
        else value = StoneId;

        if (value == StoneId)
        {
            foreach (var lode in biome.lodes)
                if (yPos > lode.minHeight && yPos < lode.maxHeight &&
                    Noise.Get3DPerlin(pos, lode.noiseOffset, lode.scale, lode.threshold, Seed))
                    value = lode.blockID;
        }

        if (yPos == surface && GrowsFlora(biome, column))
            QueueStructure(Structure.GenerateMajorFlora(biome.majorFloraIndex, pos, biome.minHeight, biome.maxHeight, Recycler));

        return value;
    }

    /// <summary>The strongest biome of a column (earlier wins ties; biome 0 when none is positive) and its surface height.</summary>
    public int StrongestBiomeAndHeight(Vec2 column, out int surface)
    {
        var blend = new BiomeBlend();
        var biomes = Biomes;
        for (int i = 0; i < biomes.Length; i++)
        {
            var b = biomes[i];
            blend.Add(i, b, Noise.Get2DPerlin(column, b.offset, b.scale, Seed), Noise.Get2DPerlin(column, 0f, b.terrainScale, Seed));
        }
        surface = blend.Surface;
        return blend.Strongest;
    }

    /// <summary>The biome pass of one column, fed biome by biome in list order with the column's two samples of each.</summary>
    internal struct BiomeBlend
    {
        float strongestWeight, sum;
        int count;

        /// <summary>The biome of the greatest weight so far; an earlier one keeps ties, biome 0 when none is positive.</summary>
        public int Strongest { readonly get; private set; }

        public readonly int Surface => SurfaceHeight(sum, count);

        public void Add(int index, BiomeAttributes biome, float weight, float heightNoise)
        {
            if (weight > strongestWeight) { Strongest = index; strongestWeight = weight; }
            float term = weight * (heightNoise * biome.terrainHeight);
            if (term > 0f) { sum += term; count++; }
        }
    }

    /// <summary>42 plus the mean of the positive terms; a column without one sits at the base height.</summary>
    public static int SurfaceHeight(float sum, int count) =>
        count == 0 ? BaseTerrainHeight : (int)MathF.Floor(sum / count + BaseTerrainHeight);

    /// <summary>What fills the air above the surface: the sky blocks of biomes 1 and 2, air elsewhere.</summary>
    public static byte SkyFill(int strongestBiome) => strongestBiome switch
    {
        1 => Biome1SkyId,
        2 => Biome2SkyId,
        _ => AirId,
    };

    /// <summary>The biome whose sky fill this is: 1 or 2 for their sky blocks, 0 for anything else.</summary>
    public static int BiomeUnderSky(int id) => id == Biome1SkyId ? 1 : id == Biome2SkyId ? 2 : 0;

    /// <summary>Whether the surface of this column carries the biome's plant.</summary>
    public bool GrowsFlora(BiomeAttributes biome, Vec2 column) =>
        biome.placeMajorFlora && GrowsFlora(biome, column, Noise.Get2DPerlin(column, 0f, biome.majorFloraZoneScale, Seed));

    /// <summary><see cref="GrowsFlora(BiomeAttributes, Vec2)"/> of a biome that places plants, with the column's zone sample given.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)] // asked for every chunk from the first on
    internal bool GrowsFlora(BiomeAttributes biome, Vec2 column, float zone) =>
        zone > biome.majorFloraThreshold &&
        Noise.Get2DPerlin(column, 0f, biome.majorFloraPlacementScale, Seed) > biome.majorFloraPlacementThreshold;

    /// <summary>Hands one plant's writes to the sink.</summary>
    internal void QueueStructure(Queue<VoxelMod> structure) => structureSink(structure);

    /// <summary>
    /// Fills every cell of a new chunk with the generator's result and queues its plants, as
    /// <see cref="PopulateReference"/> would, with the column-wise work done once per column.
    /// </summary>
    public void Populate(ChunkData chunk) => ChunkPopulator.PopulateWithIdle(this, chunk, structureSink);

    /// <summary>
    /// <see cref="Populate"/> with the plants handed to <paramref name="plants"/> in the same
    /// order instead of queued: population is a pure function of the origin and the seed, so it
    /// can run ahead on any thread and its plants be queued when the chunk is taken up.
    /// </summary>
    public void Populate(ChunkData chunk, Action<Queue<VoxelMod>> plants) => ChunkPopulator.PopulateWithIdle(this, chunk, plants);

    /// <summary>The straightforward population: one full generator call per cell, y outermost, z innermost.</summary>
    public void PopulateReference(ChunkData chunk)
    {
        var origin = chunk.position;
        for (int y = 0; y < VoxelData.ChunkHeight; y++)
            for (int x = 0; x < VoxelData.ChunkWidth; x++)
                for (int z = 0; z < VoxelData.ChunkWidth; z++)
                    chunk.map[x, y, z] = new VoxelState(GetVoxel(new Vec3(origin.x + x, y, origin.y + z)));
    }
}
