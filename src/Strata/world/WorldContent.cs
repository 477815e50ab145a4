namespace Strata.WorldModel;

/// <summary>
/// What a world is made of: the block table the scene supplies (indexed by voxel id) and the
/// biome list the terrain generator reads (indexed by biome index).
/// </summary>
public sealed class WorldContent
{
    /// <summary>The block table, indexed by voxel id.</summary>
    public BlockType[] blocktypes = [];

    /// <summary>Biome table for the terrain generator; the index is the biome index.</summary>
    public BiomeAttributes[] biomes = [];
}
