using System.Numerics;
using Strata.Platform;

namespace Strata.Desktop;

/// <summary>
/// Which runs of a drawn mesh can show anything. A mesh that reaches past the view's edge, or past
/// where the fog leaves none of its colour, has each run's box tested on its own: a run wholly
/// outside the view, or (for a mesh the fog may hide) wholly in full fog, is left out, since not
/// one of its pixels would differ. A mesh wholly inside both needs no test a run, and a run the
/// view's or the fog's edge crosses has its pieces tested in the same way.
/// </summary>
public sealed class RunCuller
{
    /// <summary>Tests a mesh's runs need, one bit each.</summary>
    [Flags]
    public enum Tests { None = 0, View = 1, Fog = 2 }

    /// <summary>How much of a box can show: nothing, all that lies in it, or some (a closer look may leave parts out).</summary>
    public enum Sight { Nothing, Some, All }

    Frustum frustum;
    Vec3 eye;
    float fogged = float.PositiveInfinity;

    /// <summary>The view, the eye and the distance past which the fog hides everything (infinite without fog) of this frame.</summary>
    public void BeginFrame(in Frustum view, Vec3 eyePosition, float hiddenBeyond)
    {
        frustum = view;
        eye = eyePosition;
        fogged = hiddenBeyond;
    }

    /// <summary>What a mesh inside the view, in its world box, needs tested a run; <paramref name="fogHides"/> when fog alone decides its colour far off.</summary>
    public Tests TestsFor(Vec3 min, Vec3 max, bool fogHides) =>
        (frustum.Contains(min, max) ? Tests.None : Tests.View) |
        (fogHides && FogMath.FarthestDistance(min, max, eye) > fogged ? Tests.Fog : Tests.None);

    /// <summary>False when a run or piece, its box in the mesh's own space moved by <paramref name="world"/>, shows nothing.</summary>
    public bool Shows(in RunBox box, in Matrix4x4 world, Tests tests) => Sees(box, world, tests) != Sight.Nothing;

    /// <summary>How much of what lies in a box in the mesh's own space, moved by <paramref name="world"/>, can show.</summary>
    public Sight Sees(in RunBox box, in Matrix4x4 world, Tests tests)
    {
        if (tests == Tests.None) return Sight.All;
        var (min, max) = Frustum.TransformBox(box.Min, box.Max, world);
        bool all = true;
        if ((tests & Tests.View) != 0)
        {
            if (!frustum.Intersects(min, max)) return Sight.Nothing;
            all = frustum.Contains(min, max);
        }
        if ((tests & Tests.Fog) != 0)
        {
            if (FogMath.NearestDistance(min, max, eye) > fogged) return Sight.Nothing;
            all &= FogMath.FarthestDistance(min, max, eye) <= fogged;
        }
        return all ? Sight.All : Sight.Some;
    }
}
