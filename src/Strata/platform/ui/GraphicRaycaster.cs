namespace Strata.Platform;

/// <summary>The raycaster of one canvas: the widgets of that canvas under a pointer, top-most first.</summary>
public sealed class GraphicRaycaster : Component
{
    readonly List<Graphic> scratch = new();

    public void Raycast(PointerEventData eventData, List<RaycastResult> results)
    {
        results.Clear();
        var canvas = Canvas.RootOf(SceneObject);
        if (canvas == null || !IsActiveAndEnabled) return;
        EventSystem.RaycastCanvas(canvas, eventData.Position, results, scratch);
    }
}
