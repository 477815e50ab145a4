using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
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
    /// <summary>The four atlas coordinates of each face, in corner order, at (id × 6 + face) × 4.</summary>
    public readonly Vec2[] faceUvs = new Vec2[Ids * 6 * 4];
    /// <summary><see cref="isSolid"/> and <see cref="renderNeighborFaces"/> as bits (see <see cref="CellBits"/>).</summary>
    public readonly byte[] solidBits = new byte[CellBits.TableBytes], openBits = new byte[CellBits.TableBytes];

    /// <summary>The atlas tile of each face, at id × 6 + face, as the block gave it.</summary>
    readonly int[] tiles = new int[Ids * 6];
    int filled = Ids;

    /// <summary>Whether faces of this id go to the cut-out sub-mesh (its <see cref="renderNeighborFaces"/>).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool SeeThrough(byte id) => Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(renderNeighborFaces), id);

    /// <summary>The atlas coordinates of an id's six faces, four each in corner order.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ref Vec2 FaceUvs(byte id) => ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(faceUvs), id * 6 * 4);

    const int AtlasTiles = VoxelData.TextureAtlasSizeInBlocks * VoxelData.TextureAtlasSizeInBlocks;
    // Every tile of the atlas, worked out once: refilling the table before each rebuild stays cheap.
    static readonly Vec2[] atlasCorners = AllTileCorners();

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
            // Most rebuilds meet the table they met before: an entry that holds the same is left as it is.
            if (b != null && id < filled && Holds(id, b)) continue;
            isSolid[id] = b?.isSolid ?? false;
            renderNeighborFaces[id] = b?.renderNeighborFaces ?? true;
            CellBits.SetFlag(solidBits, id, isSolid[id]);
            CellBits.SetFlag(openBits, id, renderNeighborFaces[id]);
            // Air never dims the light, whatever its entry says.
            transparency[id] = b == null || id == 0 ? 1f : b.transparency;
            for (int face = 0; face < 6; face++)
            {
                var corners = faceUvs.AsSpan((id * 6 + face) * 4, 4);
                int tile = b?.GetTextureID(face) ?? 0;
                tiles[id * 6 + face] = tile;
                if ((uint)tile < AtlasTiles) atlasCorners.AsSpan(tile * 4, 4).CopyTo(corners);
                else TileCorners(tile, corners);
            }
        }
        filled = count;
    }

    /// <summary>Whether the slot of an id holds what this block gives it, down to the bits of its transparency.</summary>
    bool Holds(int id, BlockType b)
    {
        var tile = tiles.AsSpan(id * 6, 6);
        return isSolid[id] == b.isSolid && renderNeighborFaces[id] == b.renderNeighborFaces &&
               BitConverter.SingleToInt32Bits(transparency[id]) == BitConverter.SingleToInt32Bits(id == 0 ? 1f : b.transparency) &&
               tile[0] == b.backFaceTexture && tile[1] == b.frontFaceTexture && tile[2] == b.topFaceTexture &&
               tile[3] == b.bottomFaceTexture && tile[4] == b.leftFaceTexture && tile[5] == b.rightFaceTexture;
    }

    static Vec2[] AllTileCorners()
    {
        var corners = new Vec2[AtlasTiles * 4];
        for (int tile = 0; tile < AtlasTiles; tile++) TileCorners(tile, corners.AsSpan(tile * 4, 4));
        return corners;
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
