using System.Runtime.CompilerServices;
using Strata.Platform;

namespace Strata.WorldModel;

/// <summary>
/// The biome pass of a chunk's 144 columns at once: each biome's weight and height noise is
/// sampled as one 12 × 12 grid, then every column blends them in biome order exactly as the
/// per-voxel generator does, giving its strongest biome and its surface height.
/// </summary>
internal sealed class TerrainColumns
{
    const int W = VoxelData.ChunkWidth;
    public const int Count = W * W;
    /// <summary>Row stride of a column grid: twelve z padded to two runs of eight.</summary>
    public const int Stride = 16;

    /// <summary>Strongest biome of column x · 12 + z.</summary>
    public readonly int[] strongest = new int[Count];
    /// <summary>Surface height of column x · 12 + z; may lie outside the world's 0 … 69.</summary>
    public readonly int[] surface = new int[Count];

    readonly TerrainGenerator.BiomeBlend[] blends = new TerrainGenerator.BiomeBlend[Count];
    readonly float[] weights = new float[W * Stride], heights = new float[W * Stride];

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Compute(TerrainGenerator generator, Vec2i origin)
    {
        Array.Clear(blends);
        var biomes = generator.Biomes;
        float heightShift = Noise.Shift2D(0f, generator.Seed);
        for (int i = 0; i < biomes.Length; i++)
        {
            var b = biomes[i];
            Sample(origin, Noise.Shift2D(b.offset, generator.Seed), b.scale, weights);
            Sample(origin, heightShift, b.terrainScale, heights);
            for (int x = 0; x < W; x++)
                for (int z = 0; z < W; z++)
                    blends[x * W + z].Add(i, b, weights[x * Stride + z], heights[x * Stride + z]);
        }
        for (int c = 0; c < Count; c++)
        {
            strongest[c] = blends[c].Strongest;
            surface[c] = blends[c].Surface;
        }
    }

    /// <summary>
    /// The 2D terrain sample of every column of the chunk for one shift (seed + offset + 0.1) and
    /// scale, into [x · 16 + z]; each equals <see cref="Noise.Get2DPerlin(Vec2, float, float, int)"/> there.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Sample(Vec2i origin, float shift, float scale, Span<float> into)
    {
        Span<float> xs = stackalloc float[W], zs = stackalloc float[W];
        for (int i = 0; i < W; i++)
        {
            xs[i] = Noise.Coord2D(origin.x + i, shift, scale);
            zs[i] = Noise.Coord2D(origin.y + i, shift, scale);
        }
        PerlinNoise.SampleGrid(xs, zs, into, Stride);
    }
}
