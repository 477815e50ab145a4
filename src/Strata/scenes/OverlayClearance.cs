using Strata.Platform;

namespace Strata.Scenes;

/// <summary>
/// Keeps F3's overlay below the buttons along the top of the screen while they show, so its text
/// never covers them.
/// </summary>
public sealed class OverlayClearance : Component
{
    /// <summary>The buttons at the top (scene).</summary>
    public RectTransform[] widgets = [];
    /// <summary>The canvas they sit on; its rectangle is the whole screen (scene).</summary>
    public RectTransform? canvas;

    protected internal override void LateUpdate()
    {
        if (canvas == null) return;
        float top = canvas.ScreenRect.YMax, lowest = top;
        foreach (var w in widgets)
            if (w.SceneObject.ActiveInHierarchy) lowest = MathF.Min(lowest, w.ScreenRect.Y);
        Engine.Current.DebugLines.ReservedTop = top - lowest;
    }

    protected internal override void OnDisable() => Engine.Current.DebugLines.ReservedTop = 0;
}
