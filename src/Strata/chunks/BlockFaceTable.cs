using Strata.WorldModel;

namespace Strata.Chunks;

/// <summary>
/// The block table flattened for the chunk rebuild: one slot for every possible byte id, so a
/// voxel id indexes the flags directly. Ids beyond the table act as air.
/// </summary>
internal sealed class BlockFaceTable
{
    public const int Ids = 256;

    public readonly bool[] isSolid = new bool[Ids];
    public readonly bool[] renderNeighborFaces = new bool[Ids];
    /// <summary>Sunlight cap; 1 (caps nothing) for air and ids beyond the table.</summary>
    public readonly float[] transparency = new float[Ids];
    /// <summary>Atlas tile of each face, at id × 6 + face.</summary>
    public readonly int[] textures = new int[Ids * 6];

    /// <summary>Copies the flags of the current table; the table is scene data and may change between rebuilds.</summary>
    public void Fill(BlockType[] blocktypes)
    {
        for (int id = 0; id < Ids; id++)
        {
            BlockType? b = id < blocktypes.Length ? blocktypes[id] : null;
            isSolid[id] = b?.isSolid ?? false;
            renderNeighborFaces[id] = b?.renderNeighborFaces ?? true;
            // Air never dims the light, whatever its entry says.
            transparency[id] = b == null || id == 0 ? 1f : b.transparency;
            for (int face = 0; face < 6; face++) textures[id * 6 + face] = b?.GetTextureID(face) ?? 0;
        }
    }
}
