namespace Strata.Platform;

/// <summary>Which way a slider or scrollbar grows from its minimum to its maximum.</summary>
public enum SlideDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

internal static class SlideAxis
{
    public static bool IsVertical(SlideDirection d) => d is SlideDirection.BottomToTop or SlideDirection.TopToBottom;
    public static bool IsReversed(SlideDirection d) => d is SlideDirection.RightToLeft or SlideDirection.TopToBottom;

    /// <summary>Where a screen point falls along the rectangle in the direction, 0 … 1 (unclamped).</summary>
    public static float Fraction(ScreenRect r, Vec2 p, SlideDirection d, float length, float offset)
    {
        bool vertical = IsVertical(d);
        float along = vertical ? p.y - r.Y : p.x - r.X;
        float total = (vertical ? r.Height : r.Width) - length;
        float f = total <= 0f ? 0f : (along - offset) / total;
        return IsReversed(d) ? 1f - f : f;
    }

    /// <summary>Places a child rectangle along the track at a fraction, spanning a length in pixels, centred across.</summary>
    public static void Place(RectTransform child, ScreenRect track, SlideDirection d, float fraction, float length)
    {
        bool vertical = IsVertical(d);
        float f = IsReversed(d) ? 1f - fraction : fraction;
        float trackLength = vertical ? track.Height : track.Width;
        float min = (trackLength - length) * f;
        var scale = child.Transform.LossyScale;
        float centreAlong = min + length * 0.5f;
        var size = child.Size;
        float pxAcross = vertical ? size.x * scale.x : size.y * scale.y;
        Vec2 centre = vertical
            ? new Vec2(track.Center.x, track.Y + centreAlong)
            : new Vec2(track.X + centreAlong, track.Center.y);
        Vec2 pivot = child.Pivot;
        float w = vertical ? pxAcross : length, h = vertical ? length : pxAcross;
        child.Transform.Position = new Vec3(centre.x + (pivot.x - 0.5f) * w, centre.y + (pivot.y - 0.5f) * h, child.Transform.Position.z);
        if (vertical) child.Size = new Vec2(size.x, scale.y == 0 ? 0 : length / scale.y);
        else child.Size = new Vec2(scale.x == 0 ? 0 : length / scale.x, size.y);
    }
}
