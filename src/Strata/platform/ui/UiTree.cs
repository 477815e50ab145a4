namespace Strata.Platform;

/// <summary>Walks a canvas in draw order, skipping inactive objects with everything below them.</summary>
internal static class UiTree
{
    /// <summary>Fills the list with the canvas's enabled graphics, back to front.</summary>
    public static void CollectGraphics(Canvas canvas, List<Graphic> into)
    {
        into.Clear();
        if (!canvas.SceneObject.ActiveInHierarchy) return;
        Collect(canvas.SceneObject, into);
    }

    static void Collect(SceneObject o, List<Graphic> into)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        foreach (var c in o.Components)
            if (c is Graphic g && g.Enabled && !g.IsDestroyed) into.Add(g);
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i].SceneObject, into);
    }
}
