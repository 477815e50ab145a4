namespace Strata.Platform;

/// <summary>
/// The rectangle of a UI object. The object's <see cref="Transform.LocalPosition"/> places its
/// pivot point relative to the parent's pivot point (the centre unless the parent moved its
/// pivot), in canvas units with y up; <see cref="Size"/> is in the same units. Rotation is not
/// used by UI: rectangles stay axis-aligned.
/// </summary>
public sealed class RectTransform : Component
{
    /// <summary>Width and height in canvas units (before the canvas and parent scales).</summary>
    public Vec2 Size { get; set; } = new(100, 100);
    /// <summary>The point of the rectangle that sits at the object's position: (0, 0) bottom-left, (0.5, 0.5) centre.</summary>
    public Vec2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>The pivot point in render-target pixels (the object's world position).</summary>
    public Vec2 ScreenPosition
    {
        get { var p = Transform.Position; return new Vec2(p.x, p.y); }
    }

    /// <summary>Size in render-target pixels, after the canvas and parent scales.</summary>
    public Vec2 ScreenSize
    {
        get { var s = Transform.LossyScale; return new Vec2(Size.x * s.x, Size.y * s.y); }
    }

    /// <summary>The rectangle in render-target pixels, used for drawing and hit tests.</summary>
    public ScreenRect ScreenRect
    {
        get
        {
            var s = Transform.LossyScale;
            return RectAt(ScreenPosition, new Vec2(s.x, s.y));
        }
    }

    /// <summary>The rectangle with its pivot at <paramref name="pivotPoint"/>, its size scaled by <paramref name="scale"/>.</summary>
    public ScreenRect RectAt(Vec2 pivotPoint, Vec2 scale)
    {
        float w = Size.x * scale.x, h = Size.y * scale.y;
        return new ScreenRect(pivotPoint.x - Pivot.x * w, pivotPoint.y - Pivot.y * h, w, h);
    }

    /// <summary>The pivot point in canvas units relative to the canvas centre, y up; null outside a canvas.</summary>
    public Vec2? CanvasPosition
    {
        get
        {
            var canvas = Canvas.RootOf(SceneObject);
            if (canvas == null) return null;
            var p = canvas.Transform.InverseTransformPoint(Transform.Position);
            return new Vec2(p.x, p.y);
        }
    }

    /// <summary>Whether a screen point falls inside the rectangle.</summary>
    public bool Contains(Vec2 screenPoint) => ScreenRect.Contains(screenPoint);

    /// <summary>The rect transform of an object, added when it has none.</summary>
    public static RectTransform Of(SceneObject o) => o.GetComponent<RectTransform>() ?? o.AddComponent<RectTransform>();
}
