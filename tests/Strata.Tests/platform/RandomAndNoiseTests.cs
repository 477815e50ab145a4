/*
 * Checks the seeded random generator and the noise function that games draw from. Equal seeds must
 * give equal sequences, ranges must keep their bounds, and noise must be repeatable and smooth.
 * Most tests use a generator of their own with a fixed seed; one works on the program-wide shared
 * generator and puts its seed back afterwards.
 */
using Strata.Platform;

namespace Strata.Tests.Platform;

public class RandomAndNoiseTests
{
    /// <summary>
    /// Drawing moves the generator on, so a second call on the same one continues the sequence
    /// instead of repeating it.
    /// </summary>
    static int[] Draw(GameRandom r, int count) => Enumerable.Range(0, count).Select(_ => r.Range(0, 1000)).ToArray();

    [Fact]
    public void The_same_seed_gives_the_same_sequence_and_other_seeds_differ()
    {
        var a = new GameRandom(1234);
        var b = new GameRandom(1234);
        Assert.Equal(Draw(a, 100), Draw(b, 100));
        Assert.NotEqual(Draw(new GameRandom(1234), 100), Draw(new GameRandom(1235), 100));

        var restarted = new GameRandom(5);
        int[] first = Draw(restarted, 50);
        restarted.InitState(5);
        Assert.Equal(first, Draw(restarted, 50));
    }

    [Fact]
    public void Each_program_start_draws_its_own_seed_unless_one_is_given()
    {
        // The seed is shared by the whole program, so it is kept here and started again in the
        // finally block even if an assertion fails.
        int before = GameRandom.ProgramSeed;
        try
        {
            // Two starts from entropy: the same seed twice would come once in four billion runs.
            int first = GameRandom.StartProgram(null);
            int[] firstDraws = Draw(GameRandom.Shared, 20);
            int second = GameRandom.StartProgram(null);
            Assert.NotEqual(first, second);
            Assert.NotEqual(firstDraws, Draw(GameRandom.Shared, 20));

            Assert.Equal(77, GameRandom.StartProgram(77));
            Assert.Equal(77, GameRandom.ProgramSeed);
            int[] given = Draw(GameRandom.Shared, 20);
            // The shared generator stands at the start of its seed's sequence after StartProgram,
            // just like a new one, and RestartShared takes it back there.
            Assert.Equal(Draw(new GameRandom(77), 20), given);
            GameRandom.RestartShared();
            Assert.Equal(given, Draw(GameRandom.Shared, 20));
        }
        finally { GameRandom.StartProgram(before); }
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-5, 5)]
    [InlineData(10, 11)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void Int_range_stays_below_the_exclusive_maximum_and_reaches_every_value(int min, int max)
    {
        var r = new GameRandom(42);
        var seen = new HashSet<int>();
        for (int i = 0; i < 20000; i++)
        {
            int v = r.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        // The difference is taken as long because the widest case overflows an int. Only ranges of
        // up to ten values are checked for completeness, since 20,000 draws cannot reach them all
        // in the widest one.
        if ((long)max - min <= 10) Assert.Equal((int)((long)max - min), seen.Count);
    }

    /// <summary>
    /// Equal or reversed bounds leave nothing to draw from; the minimum comes back instead of an
    /// exception, so (9, 2) gives 9.
    /// </summary>
    [Theory]
    [InlineData(7, 7)]
    [InlineData(9, 2)]
    public void An_empty_int_range_gives_its_minimum(int min, int max) => Assert.Equal(min, new GameRandom(1).Range(min, max));

    [Fact]
    public void Float_range_stays_inside_and_spreads_over_it()
    {
        var r = new GameRandom(3);
        var values = Enumerable.Range(0, 10000).Select(_ => r.Range(-2f, 6f)).ToArray();
        Assert.All(values, v => Assert.InRange(v, -2f, 6f));
        // The range is 8 wide, so about one draw in 80 falls within 0.1 of an end, some 125 of the
        // 10,000.
        Assert.InRange(values.Min(), -2f, -1.9f);
        Assert.InRange(values.Max(), 5.9f, 6f);
        Assert.InRange(values.Average(), 1.8f, 2.2f);
    }

    [Fact]
    public void Noise_is_deterministic_smooth_and_about_zero_to_one()
    {
        float min = float.MaxValue, max = float.MinValue;
        var r = new GameRandom(9);
        for (int i = 0; i < 200000; i++)
        {
            float x = r.Range(-5000f, 5000f), y = r.Range(-5000f, 5000f);
            float n = PerlinNoise.Sample(x, y);
            Assert.Equal(n, PerlinNoise.Sample(x, y));
            min = Math.Min(min, n); max = Math.Max(max, n);
            // Smooth: a tiny step moves the value only a little.
            Assert.True(MathF.Abs(PerlinNoise.Sample(x + 0.001f, y) - n) < 0.01f);
        }
        // The limits allow a slight overshoot of 0 to 1, but the samples must also come near both
        // ends.
        Assert.InRange(min, -0.05f, 0.2f);
        Assert.InRange(max, 0.8f, 1.05f);
        // Perlin noise is zero at whole coordinates, which lands on the middle of the 0 to 1
        // scale.
        Assert.Equal(0.5f, PerlinNoise.Sample(3, 7));
        // Both points lie at the same place within their cells, so equal values would suggest that
        // the pattern repeats from cell to cell.
        Assert.NotEqual(PerlinNoise.Sample(0.3f, 0.7f), PerlinNoise.Sample(10.3f, 0.7f));
    }
}
