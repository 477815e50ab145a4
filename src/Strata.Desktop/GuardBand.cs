using System.Numerics;

namespace Strata.Desktop;

/// <summary>
/// Draws the scene with the GL's clip volume twice as wide and tall as the target, at the same
/// picture: the projection halves x and y, and the viewport doubles around the same centre. A
/// software GL without a guard band sends every batch of vertices that holds one outside its clip
/// volume through its slow clipping path; most of those are triangles crossing the picture's
/// edge, which the rasteriser cuts to the target anyway. Halving and doubling are exact in
/// floating point, so every vertex lands on the very same pixel. The viewport's corner falls on
/// a half pixel where the target's size is odd, so this needs a GL whose viewports may have
/// fractional corners; without one the scene draws as before.
/// </summary>
public sealed class GuardBand
{
    (int X, int Y, int Width, int Height) saved;
    bool widened;

    /// <summary>Whether the draws between <see cref="Begin"/> and <see cref="End"/> need <see cref="Widen"/>ed projections.</summary>
    public bool Widened => widened;

    /// <summary>Widens the viewport of the current target, when the GL can.</summary>
    public void Begin()
    {
        widened = Gl.Load() && Gl.CanPlaceViewport;
        if (!widened) return;
        saved = Gl.CurrentViewport();
        var (x, y, w, h) = Wide(saved);
        Gl.Viewport(x, y, w, h);
    }

    /// <summary>Puts back the viewport <see cref="Begin"/> found.</summary>
    public void End()
    {
        if (!widened) return;
        widened = false;
        Gl.Viewport(saved.X, saved.Y, saved.Width, saved.Height);
    }

    /// <summary>A viewport twice the size of <paramref name="v"/> with the same centre.</summary>
    public static (float X, float Y, float Width, float Height) Wide((int X, int Y, int Width, int Height) v) =>
        (v.X - v.Width * 0.5f, v.Y - v.Height * 0.5f, v.Width * 2f, v.Height * 2f);

    /// <summary>The projection (raylib's layout) with its x and y halved, for the doubled viewport.</summary>
    public static Matrix4x4 Widen(Matrix4x4 p)
    {
        p.M11 *= 0.5f; p.M12 *= 0.5f; p.M13 *= 0.5f; p.M14 *= 0.5f;
        p.M21 *= 0.5f; p.M22 *= 0.5f; p.M23 *= 0.5f; p.M24 *= 0.5f;
        return p;
    }
}
