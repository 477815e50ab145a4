using Strata.WorldModel;

namespace Strata.Scenes;

/// <summary>
/// The game scene's biome list. Index 0 is temperate grassland with oak trees, index 1 a desert
/// with cacti (its sky is block 17), index 2 snowy hills with ice trees (its sky is block 20).
/// Weight noise at scale 0.03 gives biomes a few hundred blocks across; the height is a blend of
/// all three, so hills roll from one biome into the next without walls. Each biome's own term
/// shapes its land: the grassland's hills a few dozen blocks across, the desert's short low
/// dunes, and the frozen hills' height noise is their own weight (same offset, same scale), so
/// the land climbs with the weight and the snow stands well above the other two.
/// </summary>
public static class BiomeTable
{
    /// <summary>The frozen hills' weight and height noise share it (the height noise is read at offset 0).</summary>
    const float FrozenScale = 0.03f;

    public const byte Grass = 4, Dirt = 3, Sand = 5, Sandstone = 10, SnowyDirt = 8;

    public static BiomeAttributes[] Create() =>
    [
        new BiomeAttributes
        {
            biomeName = "Grassland", offset = 2200, scale = 0.03f,
            terrainHeight = 28, terrainScale = 0.3f,
            surfaceBlock = Grass, subSurfaceBlock = Dirt,
            majorFloraIndex = 0, majorFloraZoneScale = 1.3f, majorFloraThreshold = 0.58f,
            majorFloraPlacementScale = 15f, majorFloraPlacementThreshold = 0.78f,
            lodes = Lodes(),
        },
        new BiomeAttributes
        {
            biomeName = "Desert", offset = 1400, scale = 0.03f,
            terrainHeight = 16, terrainScale = 0.8f,
            surfaceBlock = Sand, subSurfaceBlock = Sandstone,
            majorFloraIndex = 1, majorFloraZoneScale = 1.1f, majorFloraThreshold = 0.56f,
            majorFloraPlacementScale = 15f, majorFloraPlacementThreshold = 0.78f,
            lodes = Lodes(),
        },
        new BiomeAttributes
        {
            biomeName = "Frozen Hills", offset = 0, scale = FrozenScale,
            terrainHeight = 90, terrainScale = FrozenScale,
            surfaceBlock = SnowyDirt, subSurfaceBlock = Dirt,
            majorFloraIndex = 2, majorFloraZoneScale = 1.3f, majorFloraThreshold = 0.56f,
            majorFloraPlacementScale = 15f, majorFloraPlacementThreshold = 0.77f,
            lodes = Lodes(),
        },
    ];

    /// <summary>Ores from common and shallow to rare and deep; a later lode wins where two overlap.</summary>
    static Lode[] Lodes() =>
    [
        new Lode { nodeName = "Coal", blockID = 22, minHeight = 0, maxHeight = 42, scale = 0.12f, threshold = 0.62f, noiseOffset = 0f },
        new Lode { nodeName = "Iron", blockID = 27, minHeight = 0, maxHeight = 34, scale = 0.16f, threshold = 0.63f, noiseOffset = 300f },
        new Lode { nodeName = "Gold", blockID = 25, minHeight = 0, maxHeight = 22, scale = 0.2f, threshold = 0.635f, noiseOffset = 650f },
        new Lode { nodeName = "Platinum", blockID = 29, minHeight = 0, maxHeight = 12, scale = 0.24f, threshold = 0.64f, noiseOffset = 1000f },
    ];
}
