namespace Strata.WorldModel;

/// <summary>One biome of the biome list; its index in the list is its biome index.</summary>
public sealed class BiomeAttributes
{
    public string biomeName = "";
    /// <summary>Noise offset of the biome's weight.</summary>
    public int offset;
    /// <summary>Noise scale of the biome's weight.</summary>
    public float scale;
    /// <summary>Height amplitude.</summary>
    public int terrainHeight;
    /// <summary>Noise scale of the height.</summary>
    public float terrainScale;
    public byte surfaceBlock;
    /// <summary>Block of the three voxels under the surface.</summary>
    public byte subSurfaceBlock;

    /// <summary>Structure kind: 0 tree, 1 cactus, 2 ice tree.</summary>
    public int majorFloraIndex;
    public float majorFloraZoneScale = 1.3f;
    public float majorFloraThreshold = 0.6f;
    public float majorFloraPlacementScale = 15f;
    public float majorFloraPlacementThreshold = 0.8f;
    public bool placeMajorFlora = true;
    /// <summary>Passed to the structure builder as its maximum trunk height.</summary>
    public int maxHeight = 12;
    /// <summary>Passed to the structure builder as its minimum trunk height.</summary>
    public int minHeight = 5;

    /// <summary>Ore lodes, tested in array order (a later match wins).</summary>
    public Lode[] lodes = [];

    public override string ToString() => biomeName;
}
