using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
using Strata.WorldModel;

namespace Strata.Chunks;

/// <summary>
/// Cells read in bulk for the rebuild: the ids out of a run of map cells, and one flag of the
/// block table per id as a stream of bits, 32 cells to a word, so a row of twelve cells along z
/// is a twelve-bit mask.
/// </summary>
internal static class CellBits
{
    /// <summary>Bytes of a flag table: one bit per possible id, id 8k + j at bit j of byte k.</summary>
    public const int TableBytes = BlockFaceTable.Ids / 8;

    /// <summary>A cell is its id's byte, padding and then the level: the id is the low byte of each 8 bytes.</summary>
    static readonly bool idsSitLow = BitConverter.IsLittleEndian && Unsafe.SizeOf<VoxelState>() == 8;

    /// <summary>Copies the ids of <paramref name="cells"/> in order.</summary>
    public static void Ids(ReadOnlySpan<VoxelState> cells, Span<byte> ids)
    {
        if (ids.Length < cells.Length) throw new ArgumentException("one id per cell is needed", nameof(ids));
        int i = 0;
        if (idsSitLow && Vector256.IsHardwareAccelerated)
        {
            ref ulong cell = ref Unsafe.As<VoxelState, ulong>(ref MemoryMarshal.GetReference(cells));
            ref byte to = ref MemoryMarshal.GetReference(ids);
            for (; i + 32 <= cells.Length; i += 32)
            {
                var low = Vector256.Narrow(
                    Vector256.Narrow(Vector256.LoadUnsafe(ref cell, (nuint)i), Vector256.LoadUnsafe(ref cell, (nuint)i + 4)),
                    Vector256.Narrow(Vector256.LoadUnsafe(ref cell, (nuint)i + 8), Vector256.LoadUnsafe(ref cell, (nuint)i + 12)));
                var high = Vector256.Narrow(
                    Vector256.Narrow(Vector256.LoadUnsafe(ref cell, (nuint)i + 16), Vector256.LoadUnsafe(ref cell, (nuint)i + 20)),
                    Vector256.Narrow(Vector256.LoadUnsafe(ref cell, (nuint)i + 24), Vector256.LoadUnsafe(ref cell, (nuint)i + 28)));
                Vector256.Narrow(low, high).StoreUnsafe(ref to, (nuint)i);
            }
        }
        for (; i < cells.Length; i++) ids[i] = cells[i].id;
    }

    /// <summary>
    /// Looks up each id's flag in <paramref name="table"/>: bit i % 32 of word i / 32 of
    /// <paramref name="bits"/> is the flag of <c>ids[i]</c>; the rest of the last word is zero.
    /// </summary>
    public static void Lookup(ReadOnlySpan<byte> ids, ReadOnlySpan<byte> table, Span<uint> bits)
    {
        if (table.Length < TableBytes) throw new ArgumentException("one bit per possible id is needed", nameof(table));
        if (bits.Length * 32 < ids.Length) throw new ArgumentException("too few words for the ids", nameof(bits));
        int i = 0;
        if (Avx2.IsSupported)
        {
            // Byte k of the table as two 16-entry shuffles.
            var lower = Vector256.Create(Vector128.LoadUnsafe(ref MemoryMarshal.GetReference(table)));
            var upper = Vector256.Create(Vector128.LoadUnsafe(ref MemoryMarshal.GetReference(table), 16));
            ref byte id = ref MemoryMarshal.GetReference(ids);
            for (; i + 32 <= ids.Length; i += 32)
            {
                var (inLower, inUpper, bit) = TableIndices(Vector256.LoadUnsafe(ref id, (nuint)i));
                var tableByte = Avx2.Shuffle(lower, inLower) | Avx2.Shuffle(upper, inUpper);
                bits[i >> 5] = ~Vector256.Equals(tableByte & bit, Vector256<byte>.Zero).ExtractMostSignificantBits();
            }
        }
        if (i < ids.Length)
        {
            bits[(i >> 5)..].Clear();
            for (; i < ids.Length; i++)
                if (Flag(table, ids[i])) bits[i >> 5] |= 1u << (i & 31);
        }
    }

    /// <summary>
    /// <see cref="Lookup"/> of two tables in one pass over the ids: <paramref name="bitsA"/> from
    /// <paramref name="tableA"/>, <paramref name="bitsB"/> from <paramref name="tableB"/>.
    /// </summary>
    public static void Lookup(ReadOnlySpan<byte> ids, ReadOnlySpan<byte> tableA, ReadOnlySpan<byte> tableB, Span<uint> bitsA, Span<uint> bitsB)
    {
        if (tableA.Length < TableBytes || tableB.Length < TableBytes) throw new ArgumentException("one bit per possible id is needed");
        if (bitsA.Length * 32 < ids.Length || bitsB.Length * 32 < ids.Length) throw new ArgumentException("too few words for the ids");
        int i = 0;
        if (Avx2.IsSupported)
        {
            var lowerA = Vector256.Create(Vector128.LoadUnsafe(ref MemoryMarshal.GetReference(tableA)));
            var upperA = Vector256.Create(Vector128.LoadUnsafe(ref MemoryMarshal.GetReference(tableA), 16));
            var lowerB = Vector256.Create(Vector128.LoadUnsafe(ref MemoryMarshal.GetReference(tableB)));
            var upperB = Vector256.Create(Vector128.LoadUnsafe(ref MemoryMarshal.GetReference(tableB), 16));
            ref byte id = ref MemoryMarshal.GetReference(ids);
            for (; i + 32 <= ids.Length; i += 32)
            {
                var v = Vector256.LoadUnsafe(ref id, (nuint)i);
                var (inLower, inUpper, bit) = TableIndices(v);
                var byteA = Avx2.Shuffle(lowerA, inLower) | Avx2.Shuffle(upperA, inUpper);
                var byteB = Avx2.Shuffle(lowerB, inLower) | Avx2.Shuffle(upperB, inUpper);
                bitsA[i >> 5] = ~Vector256.Equals(byteA & bit, Vector256<byte>.Zero).ExtractMostSignificantBits();
                bitsB[i >> 5] = ~Vector256.Equals(byteB & bit, Vector256<byte>.Zero).ExtractMostSignificantBits();
            }
        }
        if (i < ids.Length)
        {
            Lookup(ids[i..], tableA, bitsA[(i >> 5)..]);
            Lookup(ids[i..], tableB, bitsB[(i >> 5)..]);
        }
    }

    /// <summary>
    /// Where each of 32 ids finds its flag: the shuffle index of its table byte in the lower and
    /// the upper 16 bytes (the index's top bit blanks the half it is not in), and its bit in that byte.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static (Vector256<byte> inLower, Vector256<byte> inUpper, Vector256<byte> bit) TableIndices(Vector256<byte> ids)
    {
        var bitOf = Vector256.Create((byte)1, 2, 4, 8, 16, 32, 64, 128, 1, 2, 4, 8, 16, 32, 64, 128,
                                     1, 2, 4, 8, 16, 32, 64, 128, 1, 2, 4, 8, 16, 32, 64, 128);
        var inLower = Vector256.ShiftRightLogical(ids, 3) + Vector256.Create((byte)0x70);
        return (inLower, inLower ^ Vector256.Create((byte)0x80), Avx2.Shuffle(bitOf, ids & Vector256.Create((byte)7)));
    }

    /// <summary>The flag of one id in a table of <see cref="TableBytes"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Flag(ReadOnlySpan<byte> table, int id) => (table[id >> 3] & (1 << (id & 7))) != 0;

    /// <summary>Sets or clears one id's flag.</summary>
    public static void SetFlag(Span<byte> table, int id, bool on)
    {
        if (on) table[id >> 3] |= (byte)(1 << (id & 7));
        else table[id >> 3] &= (byte)~(1 << (id & 7));
    }

    /// <summary>
    /// Rows <paramref name="first"/> … <paramref name="first"/> + <paramref name="rows"/>.Length − 1 of
    /// the stream as masks, shifted left by <paramref name="shift"/>; <paramref name="first"/> is even.
    /// </summary>
    public static void Rows(ReadOnlySpan<uint> bits, int first, Span<ushort> rows, int shift = 0)
    {
        if ((first & 1) != 0) throw new ArgumentException("rows are read two at a time from an even one", nameof(first));
        int end = first + rows.Length;
        if (end * 3 / 2 + 2 > bits.Length * 4) throw new ArgumentOutOfRangeException(nameof(rows), "past the end of the stream");
        ref byte stream = ref Unsafe.As<uint, byte>(ref MemoryMarshal.GetReference(bits));
        int i = 0;
        // Two rows are 24 bits, three whole bytes from byte 1.5 · the even row.
        for (; i + 1 < rows.Length; i += 2)
        {
            uint pair = Unsafe.ReadUnaligned<uint>(ref Unsafe.Add(ref stream, (first + i) * 3 / 2));
            rows[i] = (ushort)((pair & 0xFFF) << shift);
            rows[i + 1] = (ushort)((pair >> 12 & 0xFFF) << shift);
        }
        if (i < rows.Length) rows[i] = (ushort)(Row(bits, first + i) << shift);
    }

    /// <summary>Row <paramref name="row"/> of twelve cells: bits 12·row … 12·row + 11 of the stream, as a mask.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Row(ReadOnlySpan<uint> bits, int row)
    {
        // Twelve bits from bit 12·row lie within the two bytes from byte 12·row / 8.
        int at = row * 12;
        if ((at >> 3) + 2 > bits.Length * 4) throw new ArgumentOutOfRangeException(nameof(row), row, "past the end of the stream");
        ref byte first = ref Unsafe.Add(ref Unsafe.As<uint, byte>(ref MemoryMarshal.GetReference(bits)), at >> 3);
        return (Unsafe.ReadUnaligned<ushort>(ref first) >> (at & 7)) & 0xFFF;
    }
}
