using Strata.Platform;

namespace Strata.WorldModel;

/// <summary>One entry of the block table; its index in the table is the block (and item) id.</summary>
[Serializable]
public sealed class BlockType
{
    public string blockName = "";
    /// <summary>Only solid voxels are meshed, collide and stop the aiming ray.</summary>
    public bool isSolid;
    /// <summary>A solid voxel's face toward a voxel of this type is drawn.</summary>
    public bool renderNeighborFaces;
    /// <summary>Cap on the sunlight passing down through this block.</summary>
    public float transparency;
    /// <summary>Inventory icon.</summary>
    [NonSerialized] public Sprite? icon;
    public long id;

    public int backFaceTexture;
    public int frontFaceTexture;
    public int topFaceTexture;
    public int bottomFaceTexture;
    public int leftFaceTexture;
    public int rightFaceTexture;

    /// <summary>Atlas tile of a face (0 back, 1 front, 2 top, 3 bottom, 4 left, 5 right); 0 for any other index.</summary>
    public int GetTextureID(int faceIndex) => faceIndex switch
    {
        0 => backFaceTexture,
        1 => frontFaceTexture,
        2 => topFaceTexture,
        3 => bottomFaceTexture,
        4 => leftFaceTexture,
        5 => rightFaceTexture,
        _ => 0,
    };

    public override string ToString() => blockName;
}
