namespace Strata.Platform;

/// <summary>A drawn UI element (image or text); the only thing pointer raycasts can hit.</summary>
public abstract class Graphic : Component
{
    RectTransform? rect;

    public Rgba Color { get; set; } = Rgba.white;
    /// <summary>Whether pointer raycasts can hit this graphic; a fully transparent target still catches pointers.</summary>
    public bool RaycastTarget { get; set; } = true;
    /// <summary>Multiplied into <see cref="Color"/>; a button sets it for its hover and pressed looks.</summary>
    public Rgba Tint { get; set; } = Rgba.white;

    public RectTransform Rect => rect ??= RectTransform.Of(SceneObject);

    /// <summary>The screen rectangle and scale found by the last draw or raycast walk.</summary>
    internal ScreenRect LaidOutRect { get; private set; }
    internal Vec2 LaidOutScale { get; private set; } = Vec2.one;
    /// <summary>The rectangle of the masks above this graphic, or null when none clips it.</summary>
    internal ScreenRect? LaidOutClip { get; private set; }

    internal void LayOut(Vec2 pivotPoint, Vec2 scale, ScreenRect? clip = null)
    {
        LaidOutClip = clip;
        LaidOutRect = Rect.RectAt(pivotPoint, scale);
        LaidOutScale = scale;
    }

    public Rgba DrawColor => new(Color.r * Tint.r, Color.g * Tint.g, Color.b * Tint.b, Color.a * Tint.a);

    protected internal override void Awake() => _ = Rect;

    /// <summary>Whether a screen point hits this graphic as the last walk laid it out.</summary>
    internal virtual bool HitTest(Vec2 screenPoint) =>
        LaidOutRect.Contains(screenPoint) && (LaidOutClip is not { } clip || clip.Contains(screenPoint));

    /// <summary>Adds this graphic's draw commands to the list.</summary>
    internal abstract void Emit(UiDrawList list);
}
