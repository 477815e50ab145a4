using System.Buffers.Binary;
using System.Text;

namespace Strata.Persistence;

/// <summary>
/// Writes MS-NRBF records into one growable buffer that is reused between payloads, so a save
/// allocates only when a payload is larger than any before it. Only the records our save files
/// need exist here; the caller is responsible for a valid record sequence.
/// </summary>
internal sealed class NrbfWriter
{
    // Record type bytes.
    internal const byte SerializedStreamHeader = 0;
    internal const byte ClassWithId = 1;
    internal const byte ClassWithMembersAndTypes = 5;
    internal const byte BinaryObjectString = 6;
    internal const byte BinaryArray = 7;
    internal const byte MemberReference = 9;
    internal const byte ObjectNull = 10;
    internal const byte MessageEnd = 11;
    internal const byte BinaryLibrary = 12;

    // Binary type bytes of a member or of an array's elements.
    internal const byte TypePrimitive = 0;
    internal const byte TypeString = 1;
    internal const byte TypeClass = 4;

    // Primitive type bytes.
    internal const byte PrimitiveByte = 2;
    internal const byte PrimitiveInt32 = 8;
    internal const byte PrimitiveSingle = 11;

    internal const byte ArrayRectangular = 2;

    byte[] buffer;
    int position;

    public NrbfWriter(int initialCapacity = 1024) => buffer = new byte[initialCapacity];

    /// <summary>The bytes written since the last <see cref="Reset"/>.</summary>
    public ReadOnlySpan<byte> Written => buffer.AsSpan(0, position);

    public int Length => position;

    public void Reset() => position = 0;

    /// <summary>Makes room for <paramref name="count"/> more bytes up front (one growth for a whole payload).</summary>
    public void Reserve(int count)
    {
        if (position + count <= buffer.Length) return;
        Array.Resize(ref buffer, Math.Max(position + count, buffer.Length * 2));
    }

    public void WriteHeader(int rootId, int headerId)
    {
        Span<byte> s = Take(17);
        s[0] = SerializedStreamHeader;
        BinaryPrimitives.WriteInt32LittleEndian(s[1..], rootId);
        BinaryPrimitives.WriteInt32LittleEndian(s[5..], headerId);
        BinaryPrimitives.WriteInt32LittleEndian(s[9..], 1);   // major version
        BinaryPrimitives.WriteInt32LittleEndian(s[13..], 0);  // minor version
    }

    public void WriteLibrary(int libraryId, string name)
    {
        WriteByte(BinaryLibrary);
        WriteInt32(libraryId);
        WriteString(name);
    }

    /// <summary>A class record with its member names and types; the member values follow it.</summary>
    public void WriteClassWithMembersAndTypes(int objectId, string className, ReadOnlySpan<NrbfMember> members, int libraryId)
    {
        WriteByte(ClassWithMembersAndTypes);
        WriteInt32(objectId);
        WriteString(className);
        WriteInt32(members.Length);
        foreach (NrbfMember m in members) WriteString(m.Name);
        foreach (NrbfMember m in members) WriteByte(m.BinaryType);
        foreach (NrbfMember m in members)
        {
            switch (m.BinaryType)
            {
                case TypePrimitive: WriteByte(m.Primitive); break;
                case TypeClass: WriteString(m.ClassName!); WriteInt32(m.ClassLibraryId); break;
                case TypeString: break;
                default: throw new ArgumentException($"member type {m.BinaryType} is not written by this writer");
            }
        }
        WriteInt32(libraryId);
    }

    /// <summary>A class record that reuses the member names and types of the record <paramref name="metadataId"/>.</summary>
    public void WriteClassWithId(int objectId, int metadataId)
    {
        Span<byte> s = Take(9);
        s[0] = ClassWithId;
        BinaryPrimitives.WriteInt32LittleEndian(s[1..], objectId);
        BinaryPrimitives.WriteInt32LittleEndian(s[5..], metadataId);
    }

    public void WriteObjectString(int objectId, string value)
    {
        WriteByte(BinaryObjectString);
        WriteInt32(objectId);
        WriteString(value);
    }

    public void WriteMemberReference(int idRef)
    {
        Span<byte> s = Take(5);
        s[0] = MemberReference;
        BinaryPrimitives.WriteInt32LittleEndian(s[1..], idRef);
    }

    /// <summary>A rectangular array of class references; its elements follow it.</summary>
    public void WriteRectangularClassArray(int objectId, ReadOnlySpan<int> lengths, string elementClassName, int libraryId)
    {
        WriteByte(BinaryArray);
        WriteInt32(objectId);
        WriteByte(ArrayRectangular);
        WriteInt32(lengths.Length);
        foreach (int n in lengths) WriteInt32(n);
        WriteByte(TypeClass);
        WriteString(elementClassName);
        WriteInt32(libraryId);
    }

    public void WriteMessageEnd() => WriteByte(MessageEnd);

    public void WriteByte(byte value) => Take(1)[0] = value;

    public void WriteInt32(int value) => BinaryPrimitives.WriteInt32LittleEndian(Take(4), value);

    public void WriteSingle(float value) => BinaryPrimitives.WriteSingleLittleEndian(Take(4), value);

    /// <summary>A length-prefixed UTF-8 string: the byte count in 7-bit groups, low group first.</summary>
    public void WriteString(string value)
    {
        int count = Encoding.UTF8.GetByteCount(value);
        uint n = (uint)count;
        while (n >= 0x80)
        {
            WriteByte((byte)(n | 0x80));
            n >>= 7;
        }
        WriteByte((byte)n);
        Encoding.UTF8.GetBytes(value, Take(count));
    }

    /// <summary>Takes back the last <paramref name="count"/> bytes handed out by <see cref="Take"/>.</summary>
    public void Unwrite(int count) => position -= count;

    /// <summary>The next <paramref name="count"/> bytes of the buffer, counted as written.</summary>
    public Span<byte> Take(int count)
    {
        Reserve(count);
        Span<byte> s = buffer.AsSpan(position, count);
        position += count;
        return s;
    }
}

/// <summary>One member of a class record: its name and MS-NRBF type.</summary>
internal readonly record struct NrbfMember(string Name, byte BinaryType, byte Primitive = 0, string? ClassName = null, int ClassLibraryId = 0)
{
    public static NrbfMember OfPrimitive(string name, byte primitive) => new(name, NrbfWriter.TypePrimitive, primitive);
    public static NrbfMember OfString(string name) => new(name, NrbfWriter.TypeString);
    public static NrbfMember OfClass(string name, string className, int libraryId) => new(name, NrbfWriter.TypeClass, 0, className, libraryId);
}
