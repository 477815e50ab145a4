namespace Strata.Platform;

public enum ImageType { Simple, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }
/// <summary>Where a radial fill starts (clockwise: top, right, bottom, left).</summary>
public enum FillOrigin { Top, Right, Bottom, Left }

/// <summary>
/// A sprite (a region of a texture) or, without one, a plain rectangle in its colour. A filled
/// image shows only <see cref="FillAmount"/> of itself: a horizontal or vertical strip, or a
/// pie wedge for the radial fill (an ellipse inside the rectangle when there is no sprite).
/// </summary>
public sealed class Image : Graphic
{
    float fillAmount = 1f;

    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Radial360;
    public FillOrigin FillOrigin { get; set; } = FillOrigin.Top;
    public bool FillClockwise { get; set; } = true;

    /// <summary>Kept within 0 … 1.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    internal override void Emit(UiDrawList list)
    {
        var r = LaidOutRect;
        var color = DrawColor;
        if (Type == ImageType.Simple || fillAmount >= 1f) EmitWhole(list, r, color);
        else if (fillAmount > 0f) EmitFilled(list, r, color);
    }

    void EmitWhole(UiDrawList list, ScreenRect r, Rgba color)
    {
        if (Sprite == null) list.AddRect(r, color);
        else list.AddSprite(r, color, Sprite.Texture, Sprite.X, Sprite.Y, Sprite.Width, Sprite.Height);
    }

    void EmitFilled(UiDrawList list, ScreenRect r, Rgba color)
    {
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
                EmitStrip(list, r with { Width = r.Width * fillAmount }, color, fillAmount, 1f);
                break;
            case FillMethod.Vertical:
                EmitStrip(list, r with { Height = r.Height * fillAmount }, color, 1f, fillAmount);
                break;
            default:
                var verts = RadialFill.Build(r, fillAmount, FillOrigin, FillClockwise, ellipse: Sprite == null, Sprite);
                list.AddTriangles(verts, color, Sprite?.Texture);
                break;
        }
    }

    /// <summary>The left or bottom part of the image; the sprite source is cropped to match.</summary>
    void EmitStrip(UiDrawList list, ScreenRect part, Rgba color, float fx, float fy)
    {
        if (Sprite == null) { list.AddRect(part, color); return; }
        float srcH = Sprite.Height * fy;
        // Texture rows run top-down while the fill grows from the bottom.
        list.AddSprite(part, color, Sprite.Texture, Sprite.X, Sprite.Y + Sprite.Height - srcH, Sprite.Width * fx, srcH);
    }
}
