using Strata.WorldModel;

namespace Strata.Chunks;

/// <summary>
/// One emitted face of a build in a single int: the cell it belongs to, which face, the block id
/// and whether it went to the cut-out sub-mesh. The build leaves one per face, in emission order,
/// so later steps need not decode the lists to know what each face is.
/// </summary>
internal readonly record struct FaceKey(int Packed)
{
    // z, x: 4 bits each (a chunk is 12 wide); y: 7 (70 high); face: 3; id: 8; cut-out: 1.
    public static FaceKey Of(int x, int y, int z, int face, int id, bool seeThrough) =>
        new(z | x << 4 | y << 8 | face << 15 | id << 18 | (seeThrough ? 1 << 26 : 0));

    /// <summary>The same cell and block's key for another face.</summary>
    public FaceKey WithFace(int face) => new(Packed & ~(0x7 << 15) | face << 15);

    public int Z => Packed & 0xF;
    public int X => Packed >> 4 & 0xF;
    public int Y => Packed >> 8 & 0x7F;
    public int Face => Packed >> 15 & 0x7;
    public int Id => Packed >> 18 & 0xFF;
    public bool SeeThrough => (Packed >> 26 & 1) != 0;

    /// <summary>Where the face comes in a build: cells row after row (y, then x, then z), a cell's faces in face order.</summary>
    public int EmissionOrder => ((Y * VoxelData.ChunkWidth + X) * VoxelData.ChunkWidth + Z) * 6 + Face;
}
