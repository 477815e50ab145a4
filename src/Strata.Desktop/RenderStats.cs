namespace Strata.Desktop;

/// <summary>Counts from the last drawn frame of the 3D pass.</summary>
public sealed class RenderStats
{
    /// <summary>Mesh renderers inside the view and drawn.</summary>
    public int Renderers;
    /// <summary>Mesh renderers skipped because they lay outside the view.</summary>
    public int Culled;
    public int DrawCalls;
    public int Triangles;
    public int ShadowCasters;
    /// <summary>Triangles drawn into a shadow map this frame.</summary>
    public int ShadowTriangles;
    /// <summary>The shadow map of an earlier frame was still right and was kept.</summary>
    public bool ShadowsReused;

    public void Clear()
    {
        Renderers = Culled = DrawCalls = Triangles = ShadowCasters = ShadowTriangles = 0;
        ShadowsReused = false;
    }
}
