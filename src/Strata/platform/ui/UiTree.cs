namespace Strata.Platform;

/// <summary>
/// Walks a canvas in draw order, skipping inactive objects with everything below them, and
/// lays out each graphic's screen rectangle on the way down (positions and scales add up
/// parent to child, so the walk stays linear in the number of objects).
/// </summary>
internal static class UiTree
{
    /// <summary>Fills the list with the canvas's enabled graphics, back to front, each with its rectangle laid out.</summary>
    public static void CollectGraphics(Canvas canvas, List<Graphic> into)
    {
        into.Clear();
        if (!canvas.SceneObject.ActiveInHierarchy) return;
        Collect(canvas.SceneObject, Vec2.zero, Vec2.one, null, into);
    }

    static void Collect(SceneObject o, Vec2 parentOrigin, Vec2 parentScale, ScreenRect? clip, List<Graphic> into)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        var t = o.Transform;
        Vec3 local = t.LocalPosition, localScale = t.LocalScale;
        var origin = new Vec2(parentOrigin.x + local.x * parentScale.x, parentOrigin.y + local.y * parentScale.y);
        var scale = new Vec2(parentScale.x * localScale.x, parentScale.y * localScale.y);
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            // A mask clips what comes after it on its object and everything below; its own graphic lies inside it anyway.
            if (components[i] is RectMask { Enabled: true, IsDestroyed: false } && o.GetComponent<RectTransform>() is { } r)
            {
                var own = r.RectAt(origin, scale);
                clip = clip is { } outer ? outer.Intersect(own) : own;
                continue;
            }
            if (components[i] is not Graphic g || !g.Enabled || g.IsDestroyed) continue;
            g.LayOut(origin, scale, clip);
            into.Add(g);
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i].SceneObject, origin, scale, clip, into);
    }
}
