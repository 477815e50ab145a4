using Strata.Platform;
using Strata.WorldModel;

namespace Strata.Players;

// Biome ambience: each frame the colour grading, grain, focus, fog and walking speed ease toward
// the look of the player's biome, or toward the red cave look at height 30 and below.
public sealed partial class Player
{
    /// <summary>Channel-mixer trackers (red-out blue-in, green-out green-in) underground and on the surface of biomes 0 and 2, percent.</summary>
    public float lerp1 = 100f, lerp2 = 100f;
    /// <summary>Channel-mixer trackers on the surface of biome 1, percent.</summary>
    public float biome_lerp1 = 100f, biome_lerp2 = 100f;
    /// <summary>Hue shift, degrees.</summary>
    public float startHue = 45f;
    /// <summary>Grain intensity and focus distance of biome 1.</summary>
    public float grainLerp1, depth1 = AmbienceTable.DesertFocusStart;
    /// <summary>Grain intensity and focus distance of biomes 0 and 2.</summary>
    public float grainLerp2, depth2;
    /// <summary>0, 1 or 2.</summary>
    public int current_biome;
    /// <summary>The player has touched ground at least once; until then the biome stays 0.</summary>
    public bool ok_temp;

    /// <summary>At and below this height the cave look takes over.</summary>
    public const float CaveHeight = AmbienceTable.CaveHeight;
    public static readonly Rgba CaveFogColor = AmbienceTable.CaveFogColor;
    public const float CaveFogDensity = AmbienceTable.CaveFogDensity, SurfaceFogDensity = AmbienceTable.SurfaceFogDensity;

    // Effects already reported missing from the profile, so the log says it once.
    bool reportedNoGrading, reportedNoGrain, reportedNoDepth;

    /// <summary>The biome named by the top layer of the column, which the generator fills with the biome's sky.</summary>
    public int biomeCheck(Vec3 player_pos)
    {
        var top = new Vec3(player_pos.x, VoxelData.ChunkHeight - 1, player_pos.z);
        int id = world?.GetChunkFromVector3(top)?.GetVoxelID(top) ?? 0;
        return TerrainGenerator.BiomeUnderSky(id);
    }

    public void verifyPlayerPos(Vec3 player_position)
    {
        if (isGrounded)
        {
            ok_temp = true;
            current_biome = biomeCheck(player_position);
        }
        else if (ok_temp) current_biome = biomeCheck(player_position);

        var render = Engine.Current.Render;
        if (player_position.y <= CaveHeight)
        {
            lerp1 = AmbienceTable.CaveRedOutBlueIn.From(lerp1);
            lerp2 = AmbienceTable.CaveGreenOutGreenIn.From(lerp2);
            SetMixer(lerp1, lerp2);
            render.FogColor = CaveFogColor;
            render.FogDensity = CaveFogDensity;
            return;
        }

        if (AmbienceTable.Surface(current_biome) is not { } look) return;
        if (look.OwnTrackers)
        {
            grainLerp2 = 0f;
            depth2 = 0f;
            grainLerp1 = look.Grain.From(grainLerp1);
            depth1 = look.Focus.From(depth1);
            SetFocus(depth1);
            SetGrain(grainLerp1);
            biome_lerp1 = look.RedOutBlueIn.From(biome_lerp1);
            biome_lerp2 = look.GreenOutGreenIn.From(biome_lerp2);
            SetMixer(biome_lerp1, biome_lerp2);
        }
        else
        {
            grainLerp1 = 0f;
            depth1 = AmbienceTable.DesertFocusStart;
            depth2 = look.Focus.From(depth2);
            SetFocus(depth2);
            grainLerp2 = look.Grain.From(grainLerp2);
            SetGrain(grainLerp2);
            lerp1 = look.RedOutBlueIn.From(lerp1);
            lerp2 = look.GreenOutGreenIn.From(lerp2);
            SetMixer(lerp1, lerp2);
        }
        walkSpeed = look.WalkSpeed;
        startHue = look.Hue.From(startHue);
        SetHue(startHue);
        render.FogColor = startColor;
        render.FogDensity = SurfaceFogDensity;
    }

    void SetMixer(float redOutBlueIn, float greenOutGreenIn)
    {
        if (Grading() is not { } g) return;
        g.MixerRedOutBlueIn = redOutBlueIn;
        g.MixerGreenOutGreenIn = greenOutGreenIn;
    }

    void SetHue(float degrees)
    {
        if (Grading() is { } g) g.HueShift = degrees;
    }

    void SetGrain(float intensity)
    {
        if (grain != null) grain.Intensity = intensity;
        else Missing(ref reportedNoGrain, "grain");
    }

    void SetFocus(float distance)
    {
        if (depth != null) depth.FocusDistance = distance;
        else Missing(ref reportedNoDepth, "depth of field");
    }

    ColorGradingSettings? Grading()
    {
        if (colorGrading == null) Missing(ref reportedNoGrading, "colour grading");
        return colorGrading;
    }

    static void Missing(ref bool reported, string effect)
    {
        if (reported) return;
        reported = true;
        Log.Warn($"Player: the post-processing profile has no {effect} effect; the ambience leaves it alone");
    }
}
