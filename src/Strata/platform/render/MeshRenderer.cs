namespace Strata.Platform;

/// <summary>Draws a mesh at its object's transform, sub-mesh i with material i.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }
    public Material[] Materials { get; set; } = [];
    public bool CastShadows { get; set; } = true;
    /// <summary>Drawn after the world and over it, whatever stands in between (a tool held in view); opaque sub-meshes only.</summary>
    public bool Overlay { get; set; }
}
