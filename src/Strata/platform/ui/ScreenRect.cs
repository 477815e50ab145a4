namespace Strata.Platform;

/// <summary>An axis-aligned rectangle in render-target pixels, origin bottom-left, y up.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vec2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>Edges count as inside on the low side only, so two touching widgets never both contain a point.</summary>
    public bool Contains(Vec2 p) => p.x >= X && p.x < XMax && p.y >= Y && p.y < YMax;

    /// <summary>The overlap of two rectangles; empty (zero size) when they do not meet.</summary>
    public ScreenRect Intersect(ScreenRect o)
    {
        float x = MathF.Max(X, o.X), y = MathF.Max(Y, o.Y);
        float w = MathF.Min(XMax, o.XMax) - x, h = MathF.Min(YMax, o.YMax) - y;
        return w > 0f && h > 0f ? new ScreenRect(x, y, w, h) : new ScreenRect(x, y, 0, 0);
    }

    public bool IsEmpty => Width <= 0f || Height <= 0f;

    public override string ToString() => FormattableString.Invariant($"[{X:0.##}, {Y:0.##} {Width:0.##}×{Height:0.##}]");
}
