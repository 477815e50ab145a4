/*
 * Checks the ambience targets that AmbienceTable.Surface gives for each biome, and the one-frame
 * step of its Ease, as plain values without a player world.
 */
using Strata.Players;

namespace Strata.Tests.Players;

public class AmbienceTableTests
{
    [Theory]
    [InlineData(0, false, 100f, 100f, 45f, 3f)]
    [InlineData(1, true, 100f, 200f, -100f, 2.5f)]
    [InlineData(2, false, -200f, 200f, 45f, 3f)]
    public void Each_biome_eases_toward_its_own_mixer_hue_and_walking_speed(int biome, bool ownTrackers, float red, float green, float hue, float walk)
    {
        var look = AmbienceTable.Surface(biome)!.Value;
        Assert.Equal((ownTrackers, red, green, hue, walk), (look.OwnTrackers, look.RedOutBlueIn.Target, look.GreenOutGreenIn.Target, look.Hue.Target, look.WalkSpeed));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void A_biome_outside_the_list_has_no_look(int biome)
    {
        Assert.Null(AmbienceTable.Surface(biome));
    }

    [Theory]
    [InlineData(100f, -200f, 0.0005f, 99.85f)]
    [InlineData(45f, -100f, 0.007f, 43.985f)]
    [InlineData(3.07f, 3.07f, 0.01f, 3.07f)]
    public void An_ease_covers_its_rate_of_the_remaining_way_each_frame(float from, float target, float rate, float after)
    {
        // The step is from + (target − from) × rate. For the second row that is 45 + (−100 − 45) ×
        // 0.007 = 43.985; a value already at its target stays there.
        Assert.Equal(after, new AmbienceTable.Ease(target, rate).From(from), 4);
    }
}
