/*
 * Exercises the inventory's text form, from slot lines to the file in the world folder and back.
 * Tests either go through Format and Write and then compare the raw file, or plant text themselves
 * and see what Read, Parse or AppendReward makes of it. They all work in a temporary save folder,
 * which the constructor prepares and Dispose gives up.
 */
using Strata.Persistence;

namespace Strata.Tests.Persistence;

public class InventoryFileTests : IDisposable
{
    readonly TempSaveFolder folder = new();

    /// <summary>
    /// File.WriteAllText makes no missing directories, so tests that plant a file would throw
    /// without this.
    /// </summary>
    public InventoryFileTests() => Directory.CreateDirectory(folder.WorldFolder);

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Filled_slots_are_written_as_index_id_amount_lines_each_ended_by_LF()
    {
        InventoryFile.Write(InventoryFile.Format([new(0, 5, 45), new(3, 33, 1), new(44, 26, 12)]));
        // Comparing bytes also rules out a byte order mark and CR LF. Empty slots, such as 1 and
        // 2, get no line.
        Assert.Equal("0 5 45\n3 33 1\n44 26 12\n"u8.ToArray(), File.ReadAllBytes(folder.WorldFolder + "inventory.txt"));
    }

    [Fact]
    public void An_empty_inventory_is_an_empty_file_that_loads_nothing()
    {
        InventoryFile.Write(InventoryFile.Format([]));
        // Length throws for a missing file, so this also proves that the file was created.
        Assert.Equal(0, new FileInfo(InventoryFile.Path).Length);
        Assert.Empty(InventoryFile.Read());
    }

    [Fact]
    public void A_missing_file_loads_nothing_and_is_created_when_the_folder_exists()
    {
        Assert.Empty(InventoryFile.Read());
        Assert.True(InventoryFile.CreateIfMissing(""));
        Assert.True(InventoryFile.Exists());

        Directory.Delete(folder.WorldFolder, recursive: true);
        Assert.False(InventoryFile.CreateIfMissing(""));
    }

    /// <summary>
    /// A missing last LF and CR LF are accepted. Indexes -1 and 45, a non-number, a missing field
    /// and a double space each end the reading, so "3 4 5" after the bad line is lost. A repeated
    /// index is kept twice here.
    /// </summary>
    [Theory]
    [InlineData("2 5 10\n2 7 3\n", new[] { 2, 5, 10, 2, 7, 3 })]
    [InlineData("0 5 45", new[] { 0, 5, 45 })]
    [InlineData("0 5 45\r\n1 6 2\r\n", new[] { 0, 5, 45, 1, 6, 2 })]
    [InlineData("-1 5 45\n", new int[0])]
    [InlineData("0 5 45\n1 x 2\n3 4 5\n", new[] { 0, 5, 45 })]
    [InlineData("0 5 45\n1 6\n", new[] { 0, 5, 45 })]
    [InlineData("0 5 45\n45 6 1\n", new[] { 0, 5, 45 })]
    [InlineData("0  5 45\n", new int[0])]
    [InlineData("", new int[0])]
    public void Reading_stops_at_the_first_bad_group_keeping_the_ones_before(string text, int[] expected)
    {
        List<InventoryLine> lines = InventoryFile.Parse(text);
        Assert.Equal(expected, lines.SelectMany(l => new[] { l.index, l.id, l.amount }));
    }

    [Fact]
    public void Later_lines_win_and_amounts_keep_their_low_8_bits()
    {
        File.WriteAllText(InventoryFile.Path, "2 5 10\n2 7 3\n4 9 300\n");
        var slots = new Dictionary<int, (byte id, int amount)>();
        // Read returns both lines for slot 2, and assigning by index lets the second replace the
        // first. 300 is 256 + 44, so 44 is left.
        foreach (InventoryLine line in InventoryFile.Read()) slots[line.index] = (line.StackId, line.StackAmount);

        Assert.Equal((7, 3), ((int)slots[2].id, slots[2].amount));
        Assert.Equal(44, slots[4].amount);
    }

    /// <summary>
    /// With 0, 1 and 3 used, the gap at 2 is taken rather than 4, yet the line is still added at
    /// the end.
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData("0 5 45\n1 5 45\n3 5 45\n", 2)]
    [InlineData("0 5 45\n", 1)]
    public void A_reward_goes_to_the_first_unused_slot_as_an_extra_line(string text, int slot)
    {
        File.WriteAllText(InventoryFile.Path, text);
        Assert.Equal(slot, InventoryFile.AppendReward(26, 5));
        Assert.Equal(text + slot + " 26 5\n", File.ReadAllText(InventoryFile.Path));
    }

    [Fact]
    public void A_reward_into_a_full_inventory_goes_to_slot_0()
    {
        // Indexes 0 to 44 are all used, so no free slot can be found.
        string full = InventoryFile.Format(Enumerable.Range(0, 45).Select(i => new InventoryLine(i, 5, 1)));
        File.WriteAllText(InventoryFile.Path, full);

        Assert.Equal(0, InventoryFile.AppendReward(30, 2));
        Assert.Equal(full + "0 30 2\n", File.ReadAllText(InventoryFile.Path));
        Assert.Equal((0, 30, 2), InventoryFile.Read().Last() is var l ? (l.index, l.id, l.amount) : default);
    }

    [Fact]
    public void A_reward_after_a_last_line_without_LF_starts_a_new_line()
    {
        File.WriteAllText(InventoryFile.Path, "0 5 45");
        InventoryFile.AppendReward(28, 3);
        // Without the added LF the two entries would run together as "0 5 451 28 3".
        Assert.Equal("0 5 45\n1 28 3\n", File.ReadAllText(InventoryFile.Path));
    }

    [Fact]
    public void Numbers_are_written_and_read_the_same_under_a_comma_decimal_culture()
    {
        // German number formatting groups digits with dots and would break the fields apart if it
        // were used.
        using var culture = new CultureScope("de-DE");
        InventoryFile.Write(InventoryFile.Format([new(1, 250, -1234567), new(2, 7, 1000)]));
        Assert.Equal("1 250 -1234567\n2 7 1000\n", File.ReadAllText(InventoryFile.Path));
        Assert.Equal([new(1, 250, -1234567), new(2, 7, 1000)], InventoryFile.Read());
    }
}
