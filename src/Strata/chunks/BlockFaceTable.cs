using Strata.Platform;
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
    /// <summary>Atlas coordinate of each face tile's first corner (its left edge, bottom), at id × 6 + face.</summary>
    public readonly Vec2[] uvOrigins = new Vec2[Ids * 6];
    /// <summary>The four atlas coordinates of each face, in corner order, at (id × 6 + face) × 4.</summary>
    public readonly Vec2[] faceUvs = new Vec2[Ids * 6 * 4];
    /// <summary><see cref="isSolid"/> and <see cref="renderNeighborFaces"/> as bits (see <see cref="CellBits"/>).</summary>
    public readonly byte[] solidBits = new byte[CellBits.TableBytes], openBits = new byte[CellBits.TableBytes];

    int filled = Ids;

    public BlockFaceTable() => Fill([]);

    /// <summary>Copies the flags of the current table; the table is scene data and may change between rebuilds.</summary>
    public void Fill(BlockType[] blocktypes)
    {
        int count = Math.Min(blocktypes.Length, Ids);
        // Ids past the table only need resetting when an earlier, longer table set them.
        int end = Math.Max(count, filled);
        for (int id = 0; id < end; id++)
        {
            BlockType? b = id < count ? blocktypes[id] : null;
            isSolid[id] = b?.isSolid ?? false;
            renderNeighborFaces[id] = b?.renderNeighborFaces ?? true;
            CellBits.SetFlag(solidBits, id, isSolid[id]);
            CellBits.SetFlag(openBits, id, renderNeighborFaces[id]);
            // Air never dims the light, whatever its entry says.
            transparency[id] = b == null || id == 0 ? 1f : b.transparency;
            for (int face = 0; face < 6; face++)
            {
                int tile = b?.GetTextureID(face) ?? 0;
                textures[id * 6 + face] = tile;
                uvOrigins[id * 6 + face] = TileOrigin(tile);
                TileCorners(tile, faceUvs.AsSpan((id * 6 + face) * 4, 4));
            }
        }
        filled = count;
    }

    /// <summary>A tile's four atlas coordinates in the order a face's corners take them.</summary>
    public static void TileCorners(int textureID, Span<Vec2> corners)
    {
        float n = VoxelData.NormalizedBlockTextureSize;
        Vec2 uv = TileOrigin(textureID);
        corners[0] = uv;
        corners[1] = new Vec2(uv.x, uv.y + n);
        corners[2] = new Vec2(uv.x + n, uv.y);
        corners[3] = new Vec2(uv.x + n, uv.y + n);
    }

    /// <summary>Tiles count row by row from the top left; v grows upward, so a tile's first corner is its bottom edge.</summary>
    public static Vec2 TileOrigin(int textureID)
    {
        const int A = VoxelData.TextureAtlasSizeInBlocks;
        float n = VoxelData.NormalizedBlockTextureSize;
        int row = textureID / A;
        int col = textureID - row * A;
        return new Vec2(col * n, 1f - row * n - n);
    }
}
