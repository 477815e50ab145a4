using Strata.Desktop;
using Strata.Platform;

namespace Strata.Tests.Desktop;

/// <summary>How far off the fog leaves nothing of a fragment's own colour in an 8-bit target.</summary>
public class FogMathTests
{
    /// <summary>The scene shader's fog on one channel, stored to 8 bits as the target does.</summary>
    static int Stored(float own, float fog, float density, float distance)
    {
        float d = density * distance;
        float keep = Math.Clamp(MathF.Exp(-d * d), 0f, 1f);
        return (int)MathF.Round((fog * (1f - keep) + own * keep) * 255f);
    }

    static bool AnyColourShows(Rgba fog, float density, float distance)
    {
        foreach (float own in (float[])[0f, 0.25f, 0.5f, 1f])
            foreach (float channel in (float[])[fog.r, fog.g, fog.b])
                if (Stored(own, channel, density, distance) != (int)MathF.Round(channel * 255f)) return true;
        return false;
    }

    public static TheoryData<float, float, float, float> Fogs => new()
    {
        // The surface fog and the cave fog, at their densities; a colour between steps, but not near an edge.
        { 87 / 255f, 143 / 255f, 219 / 255f, 0.03f },
        { 1f, 0f, 0f, 0.15f },
        { 0.45f, 0.2f, 0.66f, 0.01f },
    };

    [Theory]
    [MemberData(nameof(Fogs))]
    public void Beyond_the_distance_every_colour_comes_out_as_the_fog_and_a_little_nearer_some_do_not(float r, float g, float b, float density)
    {
        var fog = new Rgba(r, g, b, 1f);
        float hidden = FogMath.HiddenBeyond(fog, density);
        Assert.True(float.IsFinite(hidden));
        foreach (float beyond in (float[])[1.0001f, 1.1f, 2f, 10f]) Assert.False(AnyColourShows(fog, density, hidden * beyond));
        Assert.True(AnyColourShows(fog, density, hidden * 0.9f));
    }

    [Theory]
    [InlineData(100.5f / 255f, 0.03f)] // on a rounding edge: any trace of a colour tips the step
    [InlineData(100.47f / 255f, 0.03f)]
    [InlineData(0.5f, 0f)] // no fog
    [InlineData(0.5f, -1f)]
    public void No_distance_hides_everything_when_the_fog_is_off_or_sits_on_a_rounding_edge(float channel, float density) =>
        Assert.Equal(float.PositiveInfinity, FogMath.HiddenBeyond(new Rgba(0.2f, channel, 0.2f, 1f), density));

    [Theory]
    [InlineData(5f, 5f, 5f, 0f)] // inside
    [InlineData(0f, 5f, 5f, 0f)] // on a face
    [InlineData(-3f, 5f, 5f, 3f)]
    [InlineData(15f, 74f, 5f, 5f)] // off one edge: 3 past x, 4 past y
    [InlineData(-1f, -2f, -2f, 3f)] // off a corner
    public void The_nearest_point_of_a_box(float x, float y, float z, float distance) =>
        Assert.Equal(distance, FogMath.NearestDistance(new Vec3(0, 0, 0), new Vec3(12, 70, 12), new Vec3(x, y, z)), 5);
}
