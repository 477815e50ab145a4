using System.Numerics;
using Strata.Desktop;

namespace Strata.Tests.Desktop;

/// <summary>
/// Inside the guard band every vertex lands on the very same window position, bit for bit, as
/// without it, while the clip volume reaches twice as far: the halved projection and the doubled
/// viewport undo each other exactly, odd target sizes (a half-pixel corner) included.
/// </summary>
public class GuardBandTests
{
    // An off-centre projection with every element set, in raylib's layout (M1x is the row giving x).
    static readonly Matrix4x4 Projection = new(
        1.299f, 0.013f, 0.071f, -0.004f,
        -0.021f, 1.732f, 0.113f, 0.002f,
        0.001f, 0.003f, -1.0002f, -0.20002f,
        0.0007f, -0.0011f, -1f, 0.05f);

    static Vector4 Clip(Matrix4x4 p, Vector3 v) => new(
        p.M11 * v.X + p.M12 * v.Y + p.M13 * v.Z + p.M14,
        p.M21 * v.X + p.M22 * v.Y + p.M23 * v.Z + p.M24,
        p.M31 * v.X + p.M32 * v.Y + p.M33 * v.Z + p.M34,
        p.M41 * v.X + p.M42 * v.Y + p.M43 * v.Z + p.M44);

    /// <summary>The GL's viewport transform: scale by half the size, move by the corner plus half the size.</summary>
    static (float X, float Y) Window(Vector4 clip, (float X, float Y, float Width, float Height) v) =>
        (clip.X / clip.W * (v.Width * 0.5f) + (v.X + v.Width * 0.5f), clip.Y / clip.W * (v.Height * 0.5f) + (v.Y + v.Height * 0.5f));

    public static TheoryData<int, int> Targets => new() { { 853, 480 }, { 1280, 720 }, { 1, 1 }, { 7, 3 } };

    static readonly Vector3[] Vertices =
    [
        new(0f, 0f, -1f), new(0.1f, -0.2f, -3.7f), new(-37.25f, 12.5f, -80.125f), new(1e-4f, 3e-5f, -0.3f),
        new(211.9f, -63.3f, -96f), new(-0.7f, 0.45f, -0.5f),
    ];

    [Theory]
    [MemberData(nameof(Targets))]
    public void VerticesLandOnTheSamePositions(int width, int height)
    {
        var target = (0, 0, width, height);
        var wide = GuardBand.Wide(target);
        var widened = GuardBand.Widen(Projection);
        foreach (var v in Vertices)
        {
            var clip = Clip(Projection, v);
            var (x, y) = Window(clip, (0, 0, width, height));
            var (wx, wy) = Window(Clip(widened, v), wide);
            Assert.Equal(BitConverter.SingleToInt32Bits(x), BitConverter.SingleToInt32Bits(wx));
            Assert.Equal(BitConverter.SingleToInt32Bits(y), BitConverter.SingleToInt32Bits(wy));
            // Depth and w are left as they were.
            Assert.Equal(clip.Z, Clip(widened, v).Z);
            Assert.Equal(clip.W, Clip(widened, v).W);
        }
    }

    [Fact]
    public void ClipVolumeReachesTwiceAsFar()
    {
        // Beyond the picture's right and top edges by less than its size again: clipped before, inside now.
        var v = new Vector3(-0.6f * 1.9f / 1.299f * 3f, 0.6f * 1.9f / 1.732f * 3f, -3f);
        var clip = Clip(Projection, v);
        var wide = Clip(GuardBand.Widen(Projection), v);
        Assert.True(MathF.Abs(clip.X) > clip.W || MathF.Abs(clip.Y) > clip.W);
        Assert.True(MathF.Abs(wide.X) <= wide.W && MathF.Abs(wide.Y) <= wide.W);
        Assert.Equal((-853 * 0.5f, -240f, 1706f, 960f), GuardBand.Wide((0, 0, 853, 480)));
    }
}
