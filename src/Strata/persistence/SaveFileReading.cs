using System.Formats.Nrbf;
using System.Runtime.Serialization;
using System.Text;

namespace Strata.Persistence;

/// <summary>Decoding shared by the world and chunk files: every way a file can be bad becomes a <see cref="SaveFileException"/>.</summary>
internal static class SaveFileReading
{
    public static SerializationRecord Decode(Stream stream)
    {
        try
        {
            return NrbfDecoder.Decode(stream, GameLibrary.ReadOptions, leaveOpen: true);
        }
        catch (Exception e) when (e is SerializationException or NotSupportedException or EndOfStreamException or
                                       DecoderFallbackException or ArgumentException or FormatException or OverflowException)
        {
            throw new SaveFileException("not a readable MS-NRBF payload: " + e.Message, e);
        }
    }

    /// <summary>Runs member reads, turning a missing member or one of another type into <see cref="SaveFileException"/>.</summary>
    public static T Members<T>(Func<T> read)
    {
        try
        {
            return read();
        }
        catch (Exception e) when (e is KeyNotFoundException or InvalidOperationException or InvalidCastException or
                                       SerializationException or ArgumentException)
        {
            throw new SaveFileException("unexpected members: " + e.Message, e);
        }
    }
}
