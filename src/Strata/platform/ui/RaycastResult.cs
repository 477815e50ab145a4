namespace Strata.Platform;

/// <summary>One widget under a point: its graphic, its scene object and its place in the draw order.</summary>
public readonly record struct RaycastResult(Graphic Graphic, int Depth, int SortOrder)
{
    public SceneObject SceneObject => Graphic.SceneObject;
}
