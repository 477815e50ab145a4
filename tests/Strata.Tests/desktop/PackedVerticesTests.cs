using System.Numerics;
using Strata.Desktop;
using Strata.Platform;

namespace Strata.Tests.Desktop;

/// <summary>
/// A packed vertex gives the shader back exactly what it was given: the colour's bytes ride as a
/// whole number in a float, which holds it exactly only below 2^24, so red, green and blue share
/// one float and alpha has its own.
/// </summary>
public class PackedVerticesTests
{
    public static TheoryData<byte, byte, byte, byte> Colours => new()
    {
        { 0, 0, 0, 0 },
        { 255, 255, 255, 255 },
        { 1, 2, 3, 4 },
        { 255, 0, 255, 0 },
        { 0, 0, 0, 17 }, // a chunk face: light alone
    };

    [Theory]
    [MemberData(nameof(Colours))]
    public void ColourBytesComeBackAsTheShaderReadsThem(byte r, byte g, byte b, byte a)
    {
        var into = new float[PackedVertices.FloatsFor(2)];
        PackedVertices.Put(into, 1, new Vec3(1, 2, 3), new Rgba32(r, g, b, a), Vector2.Zero, Vector2.Zero, default);
        var v = into.AsSpan(12, 12);
        // As the vertex shader unpacks them: the whole numbers, then one byte each.
        uint rgb = (uint)v[3];
        Assert.Equal(v[3], MathF.Floor(v[3]));
        Assert.Equal((r, g, b, a), ((byte)(rgb & 0xFF), (byte)(rgb >> 8 & 0xFF), (byte)(rgb >> 16 & 0xFF), (byte)(uint)v[11]));
    }

    [Fact]
    public void EveryOtherValueKeepsItsBitsAndPlace()
    {
        var into = new float[PackedVertices.FloatsFor(3)];
        Vec3 position = new(-0.1f, 69.999f, 1e-7f), normal = new(0f, -1f, -0f);
        Vector2 uv = new(0.3333f, 1f - 0.0625f), tile = new(0.5f + 1e-4f, 0.25f);
        PackedVertices.Put(into, 2, position, new Rgba32(9, 9, 9, 9), uv, tile, normal);
        // The vertices before it are left alone.
        Assert.All(into.AsSpan(0, 24).ToArray(), f => Assert.Equal(0f, f));
        var v = into.AsSpan(24, 12).ToArray();
        float[] expected = [position.x, position.y, position.z, v[3], uv.X, uv.Y, tile.X, tile.Y, normal.x, normal.y, normal.z, v[11]];
        Assert.Equal(expected.Select(BitConverter.SingleToInt32Bits), v.Select(BitConverter.SingleToInt32Bits));
        Assert.Equal(PackedVertices.Stride, PackedVertices.FloatsFor(1) * sizeof(float));
    }
}
