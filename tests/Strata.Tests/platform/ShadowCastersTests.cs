using Strata.Platform;

namespace Strata.Tests.Platform;

/// <summary>
/// What a shadow map holds: casters drawn into it stay held while they come back unchanged each
/// frame; one that changed or went leaves its old box behind, and that box asks for a redraw only
/// where its shadow can be seen.
/// </summary>
public class ShadowCastersTests
{
    static readonly Vec3 Sun = new(-1f, -0.8f, 0f);
    static readonly Vec3 Eye = new(0, 40, 0);

    /// <summary>The eye at (0, 40, 0) looking along +z, shadows seen up to <paramref name="within"/> blocks off.</summary>
    static ShadowView View(float within = float.PositiveInfinity) =>
        new(ShadowReceivers.ViewVolume(Eye, new Vec3(0, 0, 1), Vec3.up, 60f, 16f / 9f, 100f), Eye, within);

    static (Vec3 min, Vec3 max) Box(float x, float y, float z) => (new Vec3(x, y, z), new Vec3(x + 1, y + 1, z + 1));

    [Fact]
    public void A_caster_met_again_unchanged_stays_held_and_leaves_nothing_stale()
    {
        var casters = new ShadowCasters();
        var caster = new object();
        var (min, max) = Box(0, 30, 20);
        casters.BeginCheck();
        Assert.False(casters.Holds(caster, 7, min, max));
        casters.Add(caster, 7, min, max);
        casters.EndCheck();
        for (int frame = 0; frame < 3; frame++)
        {
            casters.BeginCheck();
            Assert.True(casters.Holds(caster, 7, min, max));
            casters.EndCheck();
        }
        Assert.Equal(1, casters.Count);
        Assert.Equal(0, casters.StaleCount);
        Assert.False(casters.StaleCanShadow(View(), Sun));
    }

    public static TheoryData<string, long, float> Changes => new()
    {
        // how it changed: its hash, how far it moved along x
        { "another shape", 8, 0f },
        { "moved", 7, 1f },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_caster_that_changed_is_no_longer_held_and_its_old_box_turns_stale(string change, long hash, float moved)
    {
        var casters = new ShadowCasters();
        var caster = new object();
        var (min, max) = Box(0, 30, 20);
        casters.BeginCheck();
        casters.Add(caster, 7, min, max);
        casters.EndCheck();

        casters.BeginCheck();
        Assert.False(casters.Holds(caster, hash, min + new Vec3(moved, 0, 0), max + new Vec3(moved, 0, 0)));
        casters.EndCheck();
        Assert.True(casters.StaleCount == 1, change);
        Assert.Equal(0, casters.Count);
        Assert.True(casters.StaleCanShadow(View(), Sun), change);
    }

    [Fact]
    public void A_caster_not_met_in_a_check_is_gone_and_only_it_turns_stale()
    {
        var casters = new ShadowCasters();
        object kept = new(), gone = new();
        var (min, max) = Box(0, 30, 20);
        casters.BeginCheck();
        casters.Add(kept, 1, min, max);
        casters.Add(gone, 2, min, max);
        casters.EndCheck();

        casters.BeginCheck();
        Assert.True(casters.Holds(kept, 1, min, max));
        casters.EndCheck();
        Assert.Equal(1, casters.Count);
        Assert.Equal(1, casters.StaleCount);
        Assert.True(casters.Has(kept));
        Assert.False(casters.Has(gone));

        // Gone once is gone: it is not held when it comes back, and must be drawn again.
        casters.BeginCheck();
        Assert.False(casters.Holds(gone, 2, min, max));
        Assert.True(casters.Holds(kept, 1, min, max));
        casters.EndCheck();
        Assert.Equal(1, casters.StaleCount);
    }

    [Theory]
    [InlineData(0, 30, 20, float.PositiveInfinity, true)]   // its shadow falls in plain view
    [InlineData(0, 30, -40, float.PositiveInfinity, false)] // far behind the eye
    [InlineData(0, 30, 20, 10f, false)]                     // in view, but further off than anything shows
    [InlineData(0, 30, 20, 30f, true)]                      // near enough to show
    public void A_stale_box_asks_for_a_redraw_only_where_its_shadow_can_be_seen(float x, float y, float z, float within, bool redraw)
    {
        var casters = new ShadowCasters();
        var caster = new object();
        var (min, max) = Box(x, y, z);
        casters.BeginCheck();
        casters.Add(caster, 1, min, max);
        casters.EndCheck();
        casters.BeginCheck();
        casters.EndCheck();
        Assert.Equal(redraw, casters.StaleCanShadow(View(within), Sun));
    }

    [Fact]
    public void Too_many_stale_boxes_ask_for_a_redraw_wherever_they_lie_and_a_clear_forgets_them()
    {
        var casters = new ShadowCasters();
        var (min, max) = Box(0, 30, -400);
        casters.BeginCheck();
        for (int i = 0; i <= ShadowCasters.MaxStale; i++) casters.Add(new object(), i, min, max);
        casters.EndCheck();
        casters.BeginCheck();
        casters.EndCheck();
        Assert.True(casters.StaleCanShadow(View(), Sun));

        casters.Clear();
        Assert.Equal(0, casters.StaleCount);
        Assert.Equal(0, casters.Count);
        Assert.False(casters.StaleCanShadow(View(), Sun));
    }

    [Theory]
    [InlineData(0, 30, 20, 30f, true)]    // in view and near
    [InlineData(0, 30, 20, 10f, false)]   // in view, too far off to show
    [InlineData(0, 30, -40, 1000f, false)] // near enough, but behind the eye
    [InlineData(60, 69, -10, 80f, true)]  // out of view, its shadow falls into it, near enough
    public void A_shadow_view_needs_both_the_volume_and_the_distance(float x, float y, float z, float within, bool casts)
    {
        var (min, max) = Box(x, y, z);
        Assert.Equal(casts, View(within).CanShadow(min, max, Sun));
    }

    /// <summary>
    /// Only what went or changed in this check and can shadow the view is handed out to be
    /// mended in place; once mended it is stale no more, while older boxes and unseen ones stay.
    /// </summary>
    [Fact]
    public void Boxes_left_stale_this_check_where_they_show_are_handed_out_and_forgotten_once_mended()
    {
        var casters = new ShadowCasters();
        object older = new(), changed = new(), goneUnseen = new(), kept = new();
        var seenBox = Box(0, 30, 20);
        var unseenBox = Box(0, 30, -40);
        casters.BeginCheck();
        casters.Add(older, 1, seenBox.min, seenBox.max);
        casters.Add(changed, 2, seenBox.min, seenBox.max);
        casters.Add(goneUnseen, 3, unseenBox.min, unseenBox.max);
        casters.Add(kept, 4, seenBox.min, seenBox.max);
        casters.EndCheck();
        // older goes a check before the others.
        casters.BeginCheck();
        casters.Holds(changed, 2, seenBox.min, seenBox.max);
        casters.Holds(goneUnseen, 3, unseenBox.min, unseenBox.max);
        casters.Holds(kept, 4, seenBox.min, seenBox.max);
        casters.EndCheck();

        casters.BeginCheck();
        var moved = seenBox.min + new Vec3(1, 0, 0);
        Assert.False(casters.Holds(changed, 2, moved, seenBox.max + new Vec3(1, 0, 0)));
        Assert.True(casters.Holds(kept, 4, seenBox.min, seenBox.max));
        casters.EndCheck();
        var fresh = new List<(Vec3 min, Vec3 max)>();
        casters.FreshSeen(View(), Sun, fresh);
        Assert.Equal([seenBox], fresh);
        Assert.Equal(3, casters.StaleCount);

        casters.MendFreshSeen(View(), Sun);
        Assert.Equal(2, casters.StaleCount);
        Assert.Equal(1, casters.Count);
        // What is left: the older box (still seen, so still asking) and the unseen one.
        Assert.True(casters.StaleCanShadow(View(), Sun));
        fresh.Clear();
        casters.BeginCheck();
        casters.Holds(kept, 4, seenBox.min, seenBox.max);
        casters.EndCheck();
        casters.FreshSeen(View(), Sun, fresh);
        Assert.Empty(fresh);
    }
}
