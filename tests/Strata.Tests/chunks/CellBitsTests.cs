using Strata.Chunks;
using Strata.WorldModel;

namespace Strata.Tests.Chunks;

/// <summary>The rebuild's bulk reads of cells: ids in order, one flag per id as bits, twelve-cell rows as masks.</summary>
public class CellBitsTests
{
    [Theory]
    // A whole chunk, one side slice, and lengths that end inside a 32-cell step or before the first.
    [InlineData(10080, 1)]
    [InlineData(840, 2)]
    [InlineData(33, 3)]
    [InlineData(7, 4)]
    public void Ids_flags_and_rows_match_the_cells_one_by_one(int count, int seed)
    {
        var rng = new Random(seed);
        var cells = new VoxelState[count];
        for (int i = 0; i < count; i++) cells[i] = new VoxelState((byte)rng.Next(256)) { globalLightPercent = (float)rng.NextDouble() };
        var table = new byte[CellBits.TableBytes];
        rng.NextBytes(table);

        var ids = new byte[count];
        CellBits.Ids(cells, ids);
        Assert.Equal(cells.Select(c => c.id), ids);

        var bits = new uint[count / 32 + 2];
        Array.Fill(bits, uint.MaxValue);
        CellBits.Lookup(ids, table, bits);
        for (int i = 0; i < (count + 31) / 32 * 32; i++)
        {
            bool expected = i < count && (table[ids[i] / 8] >> (ids[i] % 8) & 1) == 1;
            Assert.True(expected == ((bits[i / 32] >> (i % 32) & 1) == 1), $"bit {i}");
        }
        for (int row = 0; row < count / 12; row++)
        {
            int mask = 0;
            for (int z = 0; z < 12; z++)
                if (CellBits.Flag(table, ids[row * 12 + z])) mask |= 1 << z;
            Assert.Equal(mask, CellBits.Row(bits, row));
        }
        // Two tables in one pass give what each gives alone.
        var other = new byte[CellBits.TableBytes];
        rng.NextBytes(other);
        var alone = new uint[bits.Length];
        CellBits.Lookup(ids, other, alone);
        var first = new uint[bits.Length];
        var second = new uint[bits.Length];
        Array.Fill(first, uint.MaxValue);
        Array.Fill(second, uint.MaxValue);
        CellBits.Lookup(ids, table, other, first, second);
        int words = (count + 31) / 32;
        Assert.Equal(bits[..words], first[..words]);
        Assert.Equal(alone[..words], second[..words]);

        // Read in bulk, from an even row, an odd number of them, shifted as the padded rows take them.
        int many = Math.Max(0, count / 12 - 2);
        var rows = new ushort[many % 2 == 0 ? Math.Max(0, many - 1) : many];
        CellBits.Rows(bits, 2, rows, shift: 1);
        for (int i = 0; i < rows.Length; i++) Assert.Equal(CellBits.Row(bits, 2 + i) << 1, rows[i]);
    }
}
