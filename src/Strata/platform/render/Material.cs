namespace Strata.Platform;

public enum RenderMode
{
    /// <summary>Solid, depth-written.</summary>
    Opaque,
    /// <summary>Pixels below the alpha cutoff are discarded (leaves).</summary>
    Cutout,
    /// <summary>Blended over what is behind.</summary>
    Transparent,
}

/// <summary>How a sub-mesh is drawn: a texture, a tint and a render mode.</summary>
public sealed class Material(string name)
{
    public string Name { get; set; } = name;
    public Texture2D? MainTexture { get; set; }
    public Rgba Color { get; set; } = Rgba.white;
    public RenderMode Mode { get; set; } = RenderMode.Opaque;
    public float AlphaCutoff { get; set; } = 0.5f;
    /// <summary>Vertex alpha carries the light level (the voxel shader) instead of opacity.</summary>
    public bool VertexLight { get; set; }
}
