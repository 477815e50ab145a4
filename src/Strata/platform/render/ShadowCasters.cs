using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Strata.Platform;

/// <summary>
/// What a shadow map holds: the casters drawn into it, each with the hash of what it cast and its
/// box, and the boxes of casters drawn into it that have since gone or changed. Depth keeps the
/// nearest of everything drawn whatever the order, so a caster added later lands exactly as if
/// it had been drawn with the rest; a caster's old depth cannot be taken out again, so what went
/// or changed stays in the map until it is drawn afresh, and only matters where its shadow can
/// still be seen.
/// </summary>
public sealed class ShadowCasters
{
    /// <summary>Stale boxes kept at most before the map counts as wrong wherever one looks.</summary>
    public const int MaxStale = 64;

    struct Entry
    {
        public long Hash;
        public Vec3 Min, Max;
        public int Check;
    }

    readonly Dictionary<object, Entry> drawn = new(ReferenceEqualityComparer.Instance);
    readonly List<(Vec3 min, Vec3 max)> stale = new();
    int check, freshFrom;

    /// <summary>Casters the map holds as they are now (as of the last check).</summary>
    public int Count => drawn.Count;

    /// <summary>Boxes of casters that went or changed since the map was cleared.</summary>
    public int StaleCount => stale.Count;

    /// <summary>The map was cleared: it holds nothing.</summary>
    public void Clear()
    {
        drawn.Clear();
        stale.Clear();
    }

    /// <summary>Whether the map holds this caster in any shape (so whether <see cref="Holds"/> needs its hash).</summary>
    public bool Has(object caster) => drawn.ContainsKey(caster);

    /// <summary>Starts a pass over this frame's casters: each one still there is met by <see cref="Holds"/> before <see cref="EndCheck"/>.</summary>
    public void BeginCheck()
    {
        check++;
        freshFrom = stale.Count;
    }

    /// <summary>
    /// True when the map holds this caster as it is now. One drawn with another hash or box counts
    /// as changed: its old box turns stale, and it is not held until drawn again.
    /// </summary>
    public bool Holds(object caster, long hash, Vec3 min, Vec3 max)
    {
        ref var e = ref CollectionsMarshal.GetValueRefOrNullRef(drawn, caster);
        if (Unsafe.IsNullRef(ref e)) return false;
        if (e.Hash == hash && e.Min == min && e.Max == max)
        {
            e.Check = check;
            return true;
        }
        stale.Add((e.Min, e.Max));
        drawn.Remove(caster);
        return false;
    }

    /// <summary>Records a caster as drawn into the map as it is now.</summary>
    public void Add(object caster, long hash, Vec3 min, Vec3 max) =>
        drawn[caster] = new Entry { Hash = hash, Min = min, Max = max, Check = check };

    /// <summary>Ends the pass: casters drawn but not met in it are gone, and their boxes turn stale.</summary>
    public void EndCheck()
    {
        // Removing while enumerating a dictionary is allowed and allocates nothing.
        foreach (var (caster, e) in drawn)
        {
            if (e.Check == check) continue;
            stale.Add((e.Min, e.Max));
            drawn.Remove(caster);
        }
    }

    /// <summary>Adds to <paramref name="into"/> the boxes this check left stale whose shadow may fall where it can be seen.</summary>
    public void FreshSeen(in ShadowView view, Vec3 sunDirection, List<(Vec3 min, Vec3 max)> into)
    {
        for (int i = freshFrom; i < stale.Count; i++)
            if (view.CanShadow(stale[i].min, stale[i].max, sunDirection)) into.Add(stale[i]);
    }

    /// <summary>The boxes <see cref="FreshSeen"/> gives were cleared from the map and what they covered drawn afresh: they are stale no more.</summary>
    public void MendFreshSeen(in ShadowView view, Vec3 sunDirection)
    {
        int kept = freshFrom;
        for (int i = freshFrom; i < stale.Count; i++)
            if (!view.CanShadow(stale[i].min, stale[i].max, sunDirection)) stale[kept++] = stale[i];
        stale.RemoveRange(kept, stale.Count - kept);
    }

    /// <summary>True when the shadow of something gone or changed may fall where it can be seen (or too many are stale to tell).</summary>
    public bool StaleCanShadow(in ShadowView view, Vec3 sunDirection)
    {
        if (stale.Count > MaxStale) return true;
        foreach (var (min, max) in stale)
            if (view.CanShadow(min, max, sunDirection)) return true;
        return false;
    }
}
