/*
 * Checks how the fog, colour grading, grain, focus and walking speed follow the player's height
 * and biome. Most tests set the player's tracker fields by hand and call verifyPlayerPos directly,
 * so each call is exactly one easing step and the expected values can be worked out on paper.
 * MakeBiome writes the top voxel of a column, which biomeCheck reads to name the biome. Player
 * keeps separate grain and focus trackers for biome 1 (grainLerp1, depth1) and for elsewhere
 * (grainLerp2, depth2), and entering one side resets the trackers of the other.
 */
using Strata.Platform;
using Strata.Players;
using static Strata.Tests.Players.PlayerWorld;

namespace Strata.Tests.Players;

public class AmbienceTests
{
    /// <summary>The top layer of a column names its biome: the generator fills biome 1's sky with 17 and biome 2's with 20.</summary>
    static void MakeBiome(PlayerWorld w, Vec3 at, byte sky)
    {
        // The biome check reads through the column's chunk, which exists a few frames after the start.
        for (int i = 0; i < 50 && w.World.GetChunkFromVector3(at)?.chunkObject == null; i++) w.Frames(1);
        // Layer 69 is the top of the column and the one voxel that decides the biome, so the
        // ground the player stands on is left alone.
        w.World.worldData.SetVoxel(new Vec3(at.x, 69, at.z), sky);
    }

    static ColorGradingSettings Grading(PlayerWorld w) => w.Player.colorGrading!;

    [Theory]
    [InlineData(30f, true)]
    [InlineData(29f, true)]
    [InlineData(30.01f, false)]
    [InlineData(31f, false)]
    public void At_height_30_and_below_the_cave_look_eases_in_and_nothing_else_changes(float height, bool cave)
    {
        using var w = new PlayerWorld();
        var p = w.Player;
        p.startHue = 10f;
        p.walkSpeed = 4f;
        p.lerp1 = p.lerp2 = 100f;
        p.grainLerp2 = 0.5f;
        w.Engine.Render.FogDensity = 0.5f;

        // The limit is inclusive: 30 is still cave and 30.01 is already surface.
        p.verifyPlayerPos(new Vec3(Centre.x, height, Centre.z));

        var render = w.Engine.Render;
        if (cave)
        {
            Assert.Equal((new Rgba(1, 0, 0, 1), 0.15f), (render.FogColor, render.FogDensity));
            // One step from 100 toward −200 at rate 0.0005 gives 99.85, and the green channel goes
            // to 100.05. Fog is not eased: it takes its cave colour and density in the same call.
            Assert.Equal(100f + (-200f - 100f) * 0.0005f, Grading(w).MixerRedOutBlueIn, 4);
            Assert.Equal(100f + (200f - 100f) * 0.0005f, Grading(w).MixerGreenOutGreenIn, 4);
            Assert.Equal((10f, 4f, 0.5f), (p.startHue, p.walkSpeed, p.grainLerp2));
        }
        else
        {
            Assert.Equal((p.startColor, 0.03f), (render.FogColor, render.FogDensity));
            // One step toward 45 gives 10 + 35 × 0.007 = 10.245, while the walking speed jumps
            // straight from 4 to 3.
            Assert.Equal(10f + (45f - 10f) * 0.007f, Grading(w).HueShift, 4);
            Assert.Equal(3f, p.walkSpeed);
            Assert.Equal(0.5f + (0f - 0.5f) * 0.001f, p.grainLerp2, 5);
        }
    }

    [Fact]
    public void The_first_frame_on_the_surface_of_biome_1_slows_the_walk_and_turns_the_hue_toward_minus_100()
    {
        using var w = new PlayerWorld();
        MakeBiome(w, Centre, 17);
        var p = w.Player;
        p.startHue = 45f;
        // The biome is not followed until the player has landed once, so without this the call
        // would still use biome 0.
        p.isGrounded = true;

        p.verifyPlayerPos(Centre);

        Assert.Equal(1, p.current_biome);
        Assert.Equal(43.985f, Grading(w).HueShift, 4);
        Assert.Equal(2.5f, p.walkSpeed);
        // Biome 1's own mixer trackers drive the mixer; the others are held for a clean return.
        Assert.Equal(100f, Grading(w).MixerRedOutBlueIn, 4);
        // Green moves from 100 toward 200 at rate 0.001, giving 100.1. Red starts on its target of
        // 100 and so does not move.
        Assert.Equal(100.1f, Grading(w).MixerGreenOutGreenIn, 4);
        Assert.Equal((0f, 0f), (p.grainLerp2, p.depth2));
        Assert.Equal(0.0002f, w.Player.grain!.Intensity, 6);
        Assert.Equal(3.07f + (2.5f - 3.07f) * 0.001f, w.Player.depth!.FocusDistance, 5);
    }

    [Theory]
    [InlineData(17, 1)]
    [InlineData(20, 2)]
    [InlineData(0, 0)]
    [InlineData(4, 0)]
    public void The_top_layer_of_the_column_names_the_biome(byte top, int biome)
    {
        using var w = new PlayerWorld();
        MakeBiome(w, Centre, top);
        Assert.Equal(biome, w.Player.biomeCheck(Centre));
    }

    [Fact]
    public void Before_the_first_landing_the_biome_stays_0_and_afterwards_it_follows_the_column_even_in_the_air()
    {
        using var w = new PlayerWorld();
        MakeBiome(w, Centre, 20);
        var p = w.Player;
        (p.isGrounded, p.ok_temp, p.current_biome) = (false, false, 0);
        // The frames that MakeBiome may run can already have landed the player, so the landing
        // state is put back by hand before this call.
        p.verifyPlayerPos(Centre);
        Assert.Equal((0, false), (p.current_biome, p.ok_temp));
        Assert.Equal(100f, Grading(w).MixerRedOutBlueIn, 3);

        p.isGrounded = true;
        p.verifyPlayerPos(Centre);
        p.isGrounded = false;
        p.verifyPlayerPos(Centre);
        // ok_temp latches on the grounded call, which is why the airborne call after it still
        // reads biome 2.
        Assert.Equal((2, true), (p.current_biome, p.ok_temp));
        // Biome 2 eases the mixer toward (−200, 200).
        Assert.True(Grading(w).MixerRedOutBlueIn < 100f);
    }

    [Fact]
    public void Leaving_biome_1_drops_its_grain_and_focus_at_once_and_the_focus_eases_back()
    {
        using var w = new PlayerWorld();
        var p = w.Player;
        p.isGrounded = true;
        MakeBiome(w, Centre, 17);
        // Fifty steps build up some grain, so that the drop to 0 on leaving is visible.
        for (int i = 0; i < 50; i++) p.verifyPlayerPos(Centre);
        Assert.True(p.grain!.Intensity > 0);

        MakeBiome(w, Centre, 0);
        p.verifyPlayerPos(Centre);
        Assert.Equal(0f, p.grain.Intensity, 6);
        // Outside biome 1 the focus starts again from 0 toward 3.07 at rate 0.01, so the first
        // step lands on 0.0307. The biome 1 trackers are back at their starting values, ready for
        // the next entry.
        Assert.Equal(3.07f * 0.01f, p.depth!.FocusDistance, 5);
        Assert.Equal((0f, 3.07f), (p.grainLerp1, p.depth1));
    }

    [Fact]
    public void A_profile_missing_an_effect_is_reported_once_and_the_rest_still_eases()
    {
        using var w = new PlayerWorld();
        var p = w.Player;
        p.grain = null;
        p.depth2 = 0;
        // The recent log is shared, so older lines are cleared before the report is counted.
        Log.ClearRecent();
        for (int i = 0; i < 5; i++) p.verifyPlayerPos(Centre);
        Assert.Single(Log.Recent(), l => l.Contains("grain"));
        Assert.Equal(0.03f, w.Engine.Render.FogDensity);
        // Each step leaves 99% of the distance, so five steps from 0 cover 1 − 0.99^5 of 3.07,
        // about 0.150. This shows that the focus keeps easing although the grain effect is
        // missing.
        Assert.Equal(3.07f * (1 - MathF.Pow(0.99f, 5)), p.depth!.FocusDistance, 3);
    }

    [Fact]
    public void Post_processing_turned_off_in_the_settings_stays_off_while_the_ambience_runs()
    {
        using var w = new PlayerWorld(postProcessing: false);
        w.Frames(5);
        Assert.False(w.Engine.Render.PostProcessing);
        Assert.Equal(0.03f, w.Engine.Render.FogDensity);
    }
}
