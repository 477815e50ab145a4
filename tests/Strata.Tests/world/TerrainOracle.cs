using Strata.Platform;
using Strata.WorldModel;

namespace Strata.Tests.WorldModel;

/// <summary>
/// The terrain rules as the generator had them before it was made fast, copied whole and kept
/// apart from the game's code: the noise, the biome pass, the surface band, the lodes and the
/// plant test, asked one voxel at a time in population order (y, then x, then z). The fast
/// generator must give exactly these ids and these plants, in this order, for any chunk and seed.
/// </summary>
static class TerrainOracle
{
    const int W = 12, H = 70;

    /// <summary>A plant the oracle would queue: its kind, the surface voxel it stands on, and the biome's trunk heights.</summary>
    public readonly record struct Plant(int Kind, Vec3 Anchor, int MinHeight, int MaxHeight);

    /// <summary>The ids of one chunk in the map's memory order, (x·70 + y)·12 + z, and its plants in queueing order.</summary>
    public static (byte[] ids, List<Plant> plants) Populate(BiomeAttributes[] biomes, int seed, Vec2i origin)
    {
        var ids = new byte[W * H * W];
        var plants = new List<Plant>();
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
                for (int z = 0; z < W; z++)
                    ids[(x * H + y) * W + z] = GetVoxel(biomes, seed, new Vec3(origin.x + x, y, origin.y + z), plants);
        return (ids, plants);
    }

    static byte GetVoxel(BiomeAttributes[] biomes, int seed, Vec3 pos, List<Plant> plants)
    {
        int yPos = (int)MathF.Floor(pos.y);
        bool inWorld = pos.x >= 0 && pos.x < 2400 && pos.y >= 0 && pos.y < H && pos.z >= 0 && pos.z < 2400;
        if (!inWorld) return 0;
        if (yPos == 0) return 1;

        var column = new Vec2(pos.x, pos.z);
        int strongest = 0;
        float strongestWeight = 0f, sum = 0f;
        int count = 0;
        for (int i = 0; i < biomes.Length; i++)
        {
            var b = biomes[i];
            float weight = Get2DPerlin(column, b.offset, b.scale, seed);
            if (weight > strongestWeight) { strongest = i; strongestWeight = weight; }
            float n = Get2DPerlin(column, 0f, b.terrainScale, seed);
            float term = weight * (n * b.terrainHeight);
            if (term > 0f) { sum += term; count++; }
        }
        int surface = count == 0 ? 42 : (int)MathF.Floor(sum / count + 42);
        var biome = biomes[strongest];

        byte value;
        if (yPos == surface) value = biome.surfaceBlock;
        else if (yPos < surface && yPos > surface - 4) value = biome.subSurfaceBlock;
        else if (yPos > surface) return strongest switch { 1 => 17, 2 => 20, _ => 0 };
        else value = 2;

        if (value == 2)
        {
            foreach (var lode in biome.lodes)
                if (yPos > lode.minHeight && yPos < lode.maxHeight &&
                    Get3DPerlin(pos, lode.noiseOffset, lode.scale, lode.threshold, seed))
                    value = lode.blockID;
        }

        if (yPos == surface && biome.placeMajorFlora &&
            Get2DPerlin(column, 0f, biome.majorFloraZoneScale, seed) > biome.majorFloraThreshold &&
            Get2DPerlin(column, 0f, biome.majorFloraPlacementScale, seed) > biome.majorFloraPlacementThreshold)
            plants.Add(new Plant(biome.majorFloraIndex, pos, biome.minHeight, biome.maxHeight));

        return value;
    }

    static float Get2DPerlin(Vec2 position, float offset, float scale, int seed)
    {
        float t = ((float)seed + offset) + 0.1f;
        return Sample(((position.x + t) / 12f) * scale, ((position.y + t) / 12f) * scale);
    }

    static bool Get3DPerlin(Vec3 position, float offset, float scale, float threshold, int seed)
    {
        float x = (((position.x + offset) + seed) + 0.1f) * scale;
        float y = (((position.y + offset) + seed) + 0.1f) * scale;
        float z = (((position.z + offset) + seed) + 0.1f) * scale;
        float ab = Sample(x, y), bc = Sample(y, z), ac = Sample(x, z);
        float ba = Sample(y, x), cb = Sample(z, y), ca = Sample(z, x);
        return (ab + bc + ac + ba + cb + ca) / 6f > threshold;
    }

    static readonly byte[] perm = Permutation();

    static byte[] Permutation()
    {
        var p = new byte[512];
        var order = new byte[256];
        for (int i = 0; i < 256; i++) order[i] = (byte)i;
        var rng = new GameRandom(0x5EED);
        for (int i = 255; i > 0; i--)
        {
            int j = rng.Range(0, i + 1);
            (order[i], order[j]) = (order[j], order[i]);
        }
        for (int i = 0; i < 512; i++) p[i] = order[i & 255];
        return p;
    }

    static float Sample(float x, float y)
    {
        float fx = MathF.Floor(x), fy = MathF.Floor(y);
        int xi = (int)fx & 255, yi = (int)fy & 255;
        float dx = x - fx, dy = y - fy;
        float u = Fade(dx), v = Fade(dy);
        int a = perm[xi] + yi, b = perm[xi + 1] + yi;
        float n00 = Grad(perm[a], dx, dy), n10 = Grad(perm[b], dx - 1, dy);
        float n01 = Grad(perm[a + 1], dx, dy - 1), n11 = Grad(perm[b + 1], dx - 1, dy - 1);
        float nx0 = n00 + u * (n10 - n00);
        float nx1 = n01 + u * (n11 - n01);
        return 0.5f + 0.5f * (nx0 + v * (nx1 - nx0));
    }

    static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);

    static readonly float[] gradX = [1f, -1f, 1f, -1f, 1f, -1f, 0f, 0f];
    static readonly float[] gradY = [1f, 1f, -1f, -1f, 0f, 0f, 1f, -1f];

    static float Grad(int hash, float x, float y) => gradX[hash & 7] * x + gradY[hash & 7] * y;
}
