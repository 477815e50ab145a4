using System.Buffers.Binary;
using System.Text;

namespace Strata.Tests.Persistence;

/// <summary>Assembles expected MS-NRBF bytes by hand, independently of the game's writer.</summary>
internal sealed class NrbfBytes
{
    readonly List<byte> bytes = new();

    public NrbfBytes B(params byte[] b) { bytes.AddRange(b); return this; }

    public NrbfBytes I(int v)
    {
        var b = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(b, v);
        return B(b);
    }

    public NrbfBytes F(float v)
    {
        var b = new byte[4];
        BinaryPrimitives.WriteSingleLittleEndian(b, v);
        return B(b);
    }

    /// <summary>A length-prefixed string shorter than 128 bytes.</summary>
    public NrbfBytes S(string s)
    {
        byte[] utf8 = Encoding.UTF8.GetBytes(s);
        Assert.True(utf8.Length < 128);
        return B((byte)utf8.Length).B(utf8);
    }

    public byte[] ToArray() => bytes.ToArray();
}
