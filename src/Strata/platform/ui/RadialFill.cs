namespace Strata.Platform;

/// <summary>
/// The pie wedge of a radially filled image as a triangle fan around the rectangle's centre.
/// With a sprite the wedge cuts the rectangle (the sprite's own shape makes it round); without
/// one it cuts the ellipse inside the rectangle.
/// </summary>
internal static class RadialFill
{
    const int EllipseSegments = 64;
    [ThreadStatic] static List<UiVertex>? buffer;
    [ThreadStatic] static List<float>? breaks;

    /// <summary>Triangle vertices in screen pixels (y up) with u, v over the sprite's texture.</summary>
    public static List<UiVertex> Build(ScreenRect r, float amount, FillOrigin origin, bool clockwise, bool ellipse, Sprite? sprite)
    {
        var verts = buffer ??= new List<UiVertex>();
        var cuts = breaks ??= new List<float>();
        verts.Clear();
        cuts.Clear();
        float sweep = Math.Clamp(amount, 0f, 1f) * MathF.Tau;
        if (sweep <= 0f || r.Width <= 0f || r.Height <= 0f) return verts;
        float start = (int)origin * (MathF.PI / 2f);

        cuts.Add(0f);
        if (ellipse)
        {
            int n = Math.Max(1, (int)MathF.Ceiling(EllipseSegments * amount));
            for (int i = 1; i < n; i++) cuts.Add(sweep * i / n);
        }
        else
        {
            // The rectangle's outline bends only at its corners, so the fan needs a point there.
            float corner = MathF.Atan2(r.Width, r.Height);
            foreach (float c in (ReadOnlySpan<float>)[corner, MathF.PI - corner, MathF.PI + corner, MathF.Tau - corner])
            {
                float phi = Wrap(clockwise ? c - start : start - c);
                if (phi > 0f && phi < sweep) cuts.Add(phi);
            }
            cuts.Sort();
        }
        cuts.Add(sweep);

        var centre = r.Center;
        for (int i = 0; i + 1 < cuts.Count; i++)
        {
            verts.Add(Vertex(r, centre, sprite));
            verts.Add(Vertex(r, Outline(r, Angle(start, cuts[i], clockwise), ellipse), sprite));
            verts.Add(Vertex(r, Outline(r, Angle(start, cuts[i + 1], clockwise), ellipse), sprite));
        }
        return verts;
    }

    static float Angle(float start, float phi, bool clockwise) => clockwise ? start + phi : start - phi;

    static float Wrap(float a)
    {
        a %= MathF.Tau;
        return a < 0 ? a + MathF.Tau : a;
    }

    /// <summary>The outline point in the direction θ, measured clockwise from straight up.</summary>
    static Vec2 Outline(ScreenRect r, float theta, bool ellipse)
    {
        float dx = MathF.Sin(theta), dy = MathF.Cos(theta);
        float hw = r.Width * 0.5f, hh = r.Height * 0.5f;
        var c = r.Center;
        if (ellipse) return new Vec2(c.x + dx * hw, c.y + dy * hh);
        float tx = MathF.Abs(dx) < 1e-7f ? float.MaxValue : hw / MathF.Abs(dx);
        float ty = MathF.Abs(dy) < 1e-7f ? float.MaxValue : hh / MathF.Abs(dy);
        float t = MathF.Min(tx, ty);
        return new Vec2(c.x + dx * t, c.y + dy * t);
    }

    static UiVertex Vertex(ScreenRect r, Vec2 p, Sprite? sprite)
    {
        if (sprite == null) return new UiVertex(p.x, p.y, 0, 0);
        float fx = (p.x - r.X) / r.Width, fy = (r.YMax - p.y) / r.Height;
        float u = (sprite.X + fx * sprite.Width) / sprite.Texture.Width;
        float v = (sprite.Y + fy * sprite.Height) / sprite.Texture.Height;
        return new UiVertex(p.x, p.y, u, v);
    }
}
