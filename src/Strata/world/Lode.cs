namespace Strata.WorldModel;

/// <summary>An ore lode: replaces stone where 3D noise passes its threshold within a height band.</summary>
[Serializable]
public sealed class Lode
{
    public string nodeName = "";
    public byte blockID;
    /// <summary>Exclusive lower bound of the voxel's y.</summary>
    public int minHeight;
    /// <summary>Exclusive upper bound of the voxel's y.</summary>
    public int maxHeight;
    public float scale;
    public float threshold;
    public float noiseOffset;

    public override string ToString() => nodeName;
}
