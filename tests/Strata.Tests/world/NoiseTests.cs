/*
 * Checks the Perlin noise at three levels: single samples against a plain branching version,
 * batches and grids against single samples, and the seeded 2D and 3D helpers against their
 * formulas written out. Most comparisons are exact, with no tolerance, so reordering the float
 * arithmetic on either side can break them. Random inputs come from GameRandom with fixed seeds,
 * which makes a failure repeatable. The helper tests set the static VoxelData.seed themselves
 * before sampling.
 */
using Strata.Platform;
using Strata.WorldModel;

namespace Strata.Tests.WorldModel;

public class NoiseTests
{
    /// <summary>The gradient step written as a branch per case: the table form must match it exactly.</summary>
    static float SwitchGrad(int hash, float x, float y) => (hash & 7) switch
    {
        0 => x + y, 1 => -x + y, 2 => x - y, 3 => -x - y, 4 => x, 5 => -x, 6 => y, _ => -y,
    };

    static float SwitchSample(float x, float y)
    {
        // Reads the private table by reflection, so both forms hash alike; renaming the field
        // breaks this test at run time, not at build time.
        var perm = (byte[])typeof(PerlinNoise).GetField("perm", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!.GetValue(null)!;
        // Floor, not a plain cast, keeps negative coordinates right: -0.5 lies in cell -1, which
        // the mask turns into 255, with an offset of 0.5 inside the cell.
        float fx = MathF.Floor(x), fy = MathF.Floor(y);
        int xi = (int)fx & 255, yi = (int)fy & 255;
        float dx = x - fx, dy = y - fy;
        static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);
        float u = Fade(dx), v = Fade(dy);
        // The table must hold at least 512 entries: a and b reach 255 + 255 = 510, and the lookups
        // below add one more.
        int a = perm[xi] + yi, b = perm[xi + 1] + yi;
        float n00 = SwitchGrad(perm[a], dx, dy), n10 = SwitchGrad(perm[b], dx - 1, dy);
        float n01 = SwitchGrad(perm[a + 1], dx, dy - 1), n11 = SwitchGrad(perm[b + 1], dx - 1, dy - 1);
        float nx0 = n00 + u * (n10 - n00), nx1 = n01 + u * (n11 - n01);
        return 0.5f + 0.5f * (nx0 + v * (nx1 - nx0));
    }

    [Fact]
    public void The_noise_equals_the_branching_form_everywhere_the_world_samples()
    {
        var rng = new GameRandom(42);
        for (int i = 0; i < 200_000; i++)
        {
            float x = rng.Range(-3000f, 3000f), y = rng.Range(-3000f, 3000f);
            Assert.Equal(SwitchSample(x, y), PerlinNoise.Sample(x, y));
        }
        // At whole coordinates both offsets and both fade weights are 0, so the noise is exactly
        // 0.5 whatever the gradient.
        for (int x = -300; x <= 300; x++) Assert.Equal(0.5f, PerlinNoise.Sample(x, x * 3));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(8)]
    [InlineData(13)]
    [InlineData(4099)]
    public void Batched_samples_equal_single_samples(int count)
    {
        var rng = new GameRandom(count);
        var xs = new float[count];
        var ys = new float[count];
        // Every fifth y is a whole number, which puts samples on lattice lines among the random
        // ones.
        for (int i = 0; i < count; i++) { xs[i] = rng.Range(-5000f, 5000f); ys[i] = i % 5 == 0 ? MathF.Floor(xs[i]) : rng.Range(-5000f, 5000f); }
        // The result is longer than the input, so the check after the loop can show that the entry
        // just past the last sample stays untouched.
        var result = new float[count + 3];
        PerlinNoise.Sample(xs, ys, result);
        for (int i = 0; i < count; i++) Assert.Equal(PerlinNoise.Sample(xs[i], ys[i]), result[i]);
        Assert.Equal(0f, result[count]);
        Assert.Throws<ArgumentException>(() => PerlinNoise.Sample(xs, ys, new float[count - 1]));
    }

    public static TheoryData<int, int, float, float, float> Grids => new()
    {
        // rows, lanes, first coordinate, step (both axes), second axis offset
        { 12, 12, 150.3f, 0.12f, 20f },        // finer than the lattice: the gradients are reused over rows
        { 12, 41, 7.1f, 0.24f, -3.3f },        // a band of y: lanes past one run of eight
        { 5, 3, -20.05f, 1.25f, 0.5f },        // coarser than the lattice, below zero
        { 3, 130, 0f, 1f, 0f },                // lattice points, and more lanes than one block holds
        { 9, 17, 29_629_700f, 0.24f, 12f },    // far from the origin, where floats are coarse
        { 1, 1, 255.5f, 0.1f, 0.75f },         // the table's wrap-around at 256
    };

    [Theory]
    [MemberData(nameof(Grids))]
    public void Grid_samples_equal_single_samples_both_ways(int rows, int lanes, float start, float step, float offset)
    {
        var xs = Enumerable.Range(0, rows).Select(i => start + i * step).ToArray();
        // The factor 1.37 gives the two axes different steps, so mixing them up would change the
        // results.
        var ys = Enumerable.Range(0, lanes).Select(j => start + offset + j * step * 1.37f).ToArray();
        // A row is written in whole runs of eight, so run can exceed lanes: 9 lanes take 16
        // entries. The stride adds a gap of three between rows, and the last row needs no gap,
        // hence the length below.
        int run = PerlinNoise.GridRowRun(lanes), stride = run + 3;
        var grid = new float[(rows - 1) * stride + run];
        PerlinNoise.SampleGrid(xs, ys, grid, stride);
        // Entries past the last lane must repeat that lane's sample, which is why j is capped at
        // lanes - 1.
        for (int i = 0; i < rows; i++)
            for (int j = 0; j < run; j++)
                Assert.Equal(PerlinNoise.Sample(xs[i], ys[Math.Min(j, lanes - 1)]), grid[i * stride + j]);

        // Transposed, the lanes run along x: swap the roles so the same counts apply.
        var transposed = new float[(rows - 1) * stride + run];
        PerlinNoise.SampleGridTransposed(ys, xs, transposed, stride);
        for (int i = 0; i < rows; i++)
            for (int j = 0; j < run; j++)
                Assert.Equal(PerlinNoise.Sample(ys[Math.Min(j, lanes - 1)], xs[i]), transposed[i * stride + j]);
    }

    [Fact]
    public void A_grid_refuses_a_stride_or_result_too_small_for_its_runs()
    {
        var xs = new float[] { 1, 2 };
        var ys = new float[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 }; // two runs of eight
        // The stride of 15 is one short of the run of 16, although the array is ample. The next
        // call has the right stride but one entry too few, and the last one fits exactly.
        Assert.Throws<ArgumentException>(() => PerlinNoise.SampleGrid(xs, ys, new float[100], 15));
        Assert.Throws<ArgumentException>(() => PerlinNoise.SampleGrid(xs, ys, new float[16 + 15], 16));
        PerlinNoise.SampleGrid(xs, ys, new float[16 + 16], 16);
    }

    [Fact]
    public void Samples_stay_within_zero_and_one()
    {
        var rng = new GameRandom(7);
        for (int i = 0; i < 100_000; i++)
            Assert.InRange(PerlinNoise.Sample(rng.Range(-500f, 500f), rng.Range(-500f, 500f)), 0f, 1f);
    }

    [Fact]
    public void The_2D_sample_shifts_by_seed_and_offset_and_divides_by_the_chunk_width()
    {
        VoxelData.seed = 10;
        // 15.1 is the offset 5 plus the seed 10 plus 0.1. It is added to the coordinate before the
        // division by 12, so x becomes 18.1 / 12 * 0.5, about 0.754.
        float expected = PerlinNoise.Sample(((3f + 15.1f) / 12f) * 0.5f, ((4f + 15.1f) / 12f) * 0.5f);
        Assert.Equal(expected, Noise.Get2DPerlin(new Vec2(3, 4), 5f, 0.5f));
    }

    [Fact]
    public void The_3D_test_is_a_strict_comparison_of_the_six_pair_mean()
    {
        VoxelData.seed = 3;
        var p = new Vec3(10, 20, 30);
        // Offset 1, seed 3 and 0.1 are added before scaling, which gives about 2.82, 4.82 and
        // 6.82. The mean then takes each pair of axes in both orders.
        float x = (10f + 1f + 3f + 0.1f) * 0.2f, y = (20f + 1f + 3f + 0.1f) * 0.2f, z = (30f + 1f + 3f + 0.1f) * 0.2f;
        float mean = (PerlinNoise.Sample(x, y) + PerlinNoise.Sample(y, z) + PerlinNoise.Sample(x, z)
                    + PerlinNoise.Sample(y, x) + PerlinNoise.Sample(z, y) + PerlinNoise.Sample(z, x)) / 6f;
        // A threshold equal to the mean must fail; one lowered by a millionth must pass.
        Assert.False(Noise.Get3DPerlin(p, 1f, 0.2f, mean));
        Assert.True(Noise.Get3DPerlin(p, 1f, 0.2f, mean - 1e-6f));
    }
}
