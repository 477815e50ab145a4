using System.Runtime.CompilerServices;
using Strata.Platform;

namespace Strata.WorldModel;

/// <summary>The terrain's noise samples; every coordinate is shifted by the world seed.</summary>
public static class Noise
{
    /// <summary>2D noise at a column: P(((a + t) / 12) · s, ((b + t) / 12) · s) with t = seed + offset + 0.1.</summary>
    public static float Get2DPerlin(Vec2 position, float offset, float scale) =>
        Get2DPerlin(position, offset, scale, VoxelData.seed);

    /// <summary>The same sample under a seed given rather than the world's.</summary>
    public static float Get2DPerlin(Vec2 position, float offset, float scale, int seed)
    {
        float t = Shift2D(offset, seed);
        return PerlinNoise.Sample(Coord2D(position.x, t, scale), Coord2D(position.y, t, scale));
    }

    /// <summary>True when the mean of six 2D samples over the axis pairs exceeds the threshold.</summary>
    public static bool Get3DPerlin(Vec3 position, float offset, float scale, float threshold) =>
        Get3DPerlin(position, offset, scale, threshold, VoxelData.seed);

    /// <summary>The same test under a seed given rather than the world's.</summary>
    public static bool Get3DPerlin(Vec3 position, float offset, float scale, float threshold, int seed)
    {
        float x = Coord3D(position.x, offset, scale, seed);
        float y = Coord3D(position.y, offset, scale, seed);
        float z = Coord3D(position.z, offset, scale, seed);

        float ab = PerlinNoise.Sample(x, y);
        float bc = PerlinNoise.Sample(y, z);
        float ac = PerlinNoise.Sample(x, z);
        float ba = PerlinNoise.Sample(y, x);
        float cb = PerlinNoise.Sample(z, y);
        float ca = PerlinNoise.Sample(z, x);
        return Mean3D(ab, bc, ac, ba, cb, ca) > threshold;
    }

    // The pieces below are shared with the column-wise chunk generator, which must produce
    // bit-identical values, so the arithmetic order lives in exactly one place.

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static float Shift2D(float offset, int seed) => ((float)seed + offset) + 0.1f;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static float Coord2D(float v, float shift, float scale) => ((v + shift) / (float)VoxelData.ChunkWidth) * scale;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static float Coord3D(float v, float offset, float scale, int seed) => (((v + offset) + seed) + 0.1f) * scale;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static float Mean3D(float ab, float bc, float ac, float ba, float cb, float ca) =>
        (ab + bc + ac + ba + cb + ca) / 6f;
}
