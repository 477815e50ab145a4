namespace Strata.Platform;

/// <summary>How a canvas scales its reference layout to the render target.</summary>
public enum CanvasScaleMode
{
    /// <summary>The whole reference area stays visible: the smaller of the width and height ratios.</summary>
    Expand,
    /// <summary>A blend of the width and height ratios set by <see cref="Canvas.MatchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight,
}

/// <summary>
/// The root of a UI tree, drawn over the 3D scene. Its children are laid out in canvas units
/// for <see cref="ReferenceResolution"/> and scaled to the render target, so a 1920 × 1080
/// layout fills any window. A canvas below another object is only a container.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>The layout size the canvas units are designed for.</summary>
    public Vec2 ReferenceResolution { get; set; } = new(1920, 1080);
    /// <summary>Expand by default, so a window of another shape never cuts off part of the layout.</summary>
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.Expand;
    /// <summary>With <see cref="CanvasScaleMode.MatchWidthOrHeight"/>: 0 scales with the width, 1 with the height, values between blend the two.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;
    /// <summary>Canvases with a higher order draw later and take pointer events first.</summary>
    public int SortOrder { get; set; }
    /// <summary>Render-target pixels per canvas unit after the last layout.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    internal long RegistrationOrder { get; set; }
    public bool IsRoot => Transform.Parent == null;

    protected internal override void Awake()
    {
        RectTransform.Of(SceneObject);
        var (w, h) = RenderSize(Engine.Current);
        ApplyLayout(w, h);
    }

    protected internal override void OnEnable() => EventSystem.For(Engine.Current).Register(this);
    protected internal override void OnDisable() => EventSystem.For(Engine.Current).Unregister(this);

    /// <summary>Centres the canvas on a render target of the given size and scales it to fit.</summary>
    public void ApplyLayout(int width, int height)
    {
        if (!IsRoot) return;
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        // The player's GUI scale changes the scale only: local positions stay as the layout gave them.
        ScaleFactor = ScaleFor(width, height) * Math.Clamp(Engine.Current.Screen.GuiScale, 0.25f, 4f);
        Transform.LocalPosition = new Vec3(width * 0.5f, height * 0.5f, 0);
        Transform.LocalScale = new Vec3(ScaleFactor, ScaleFactor, 1);
        var rect = RectTransform.Of(SceneObject);
        rect.Size = new Vec2(width / ScaleFactor, height / ScaleFactor);
        rect.Pivot = new Vec2(0.5f, 0.5f);
    }

    float ScaleFor(int width, int height)
    {
        float rw = width / Math.Max(1f, ReferenceResolution.x), rh = height / Math.Max(1f, ReferenceResolution.y);
        if (ScaleMode == CanvasScaleMode.Expand) return MathF.Min(rw, rh);
        float m = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, MathF.Log2(rw) + (MathF.Log2(rh) - MathF.Log2(rw)) * m);
    }

    /// <summary>The size of the render target the UI is drawn into (<see cref="ScreenSettings.DrawnSize"/>).</summary>
    public static (int Width, int Height) RenderSize(Engine engine) => engine.Screen.DrawnSize;

    /// <summary>The root canvas an object is drawn in, or null when its root has none.</summary>
    public static Canvas? RootOf(SceneObject o)
    {
        var t = o.Transform;
        while (t.Parent != null) t = t.Parent;
        return t.SceneObject.GetComponent<Canvas>();
    }
}
