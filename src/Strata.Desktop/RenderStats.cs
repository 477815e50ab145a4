namespace Strata.Desktop;

/// <summary>Counts from the last drawn frame of the 3D pass.</summary>
public sealed class RenderStats
{
    /// <summary>Mesh renderers inside the view and drawn.</summary>
    public int Renderers;
    /// <summary>Mesh renderers skipped because they lay outside the view.</summary>
    public int Culled;
    /// <summary>Mesh renderers skipped because they lay wholly in full fog.</summary>
    public int Fogged;
    public int DrawCalls;
    /// <summary>Triangles sent to the GL.</summary>
    public int Triangles;
    /// <summary>Triangles of drawn parts left out because the eye sees them only from behind.</summary>
    public int TrianglesFacingAway;
    /// <summary>Triangles of drawn parts left out because their run lies wholly outside the view or in full fog.</summary>
    public int TrianglesOutOfSight;
    public int ShadowCasters;
    /// <summary>Triangles drawn into a shadow map this frame.</summary>
    public int ShadowTriangles;
    /// <summary>The shadow map of an earlier frame was still right and was kept.</summary>
    public bool ShadowsReused;

    public void Clear()
    {
        Renderers = Culled = Fogged = DrawCalls = Triangles = TrianglesFacingAway = TrianglesOutOfSight = ShadowCasters = ShadowTriangles = 0;
        ShadowsReused = false;
    }
}
