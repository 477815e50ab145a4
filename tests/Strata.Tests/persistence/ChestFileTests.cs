/*
 * Checks the chest text format in both directions through ChestFile.Format and ChestFile.Parse.
 * One test pins the exact text and reads it back to equal lines with no damage. The theory feeds
 * each text in Files to Parse, turns the loaded lines back into text with Show, and compares the
 * damaged flag with whether Parse gave a damage text. The two results are independent: a damaged
 * text can still load lines, as most damaged rows expect.
 */
using Strata.Persistence;

namespace Strata.Tests.Persistence;

/// <summary>The chest file's lines: written as the game writes them, read back, and what marks one damaged.</summary>
public class ChestFileTests
{
    /// <summary>
    /// Valid indices run from 0 to 26, so the 27 in the table below is the first slot past the end.
    /// </summary>
    const int Slots = 27;

    [Fact]
    public void Stacks_and_a_worn_tool_are_written_one_line_each_and_read_back()
    {
        ChestLine[] lines = [new(0, 28, 6), new(3, 33, 1, new ToolWear(149, 0.05f)), new(26, 5, 45)];
        string text = ChestFile.Format(lines);
        Assert.Equal("0 28 6\n3 33 1|149|0.05\n26 5 45\n", text);
        Assert.Equal(lines, ChestFile.Parse(text, Slots, out string? damage));
        Assert.Null(damage);
    }

    /// <summary>Text, the lines it loads ("index id amount" with "|uses|shade" for a tool), and whether it is damaged.</summary>
    public static TheoryData<string, string, string, bool> Files => new()
    {
        { "empty", "", "", false },
        { "a slot past the chest is left out", "0 28 6\n27 5 1\n1 5 2\n", "0 28 6;1 5 2", true },
        { "a negative slot is left out", "-1 5 1\n", "", true },
        { "a line that is no slot ends the reading", "0 28 6\n1 x 2\n2 5 1\n", "0 28 6", true },
        { "two spaces", "0  28 6\n", "", true },
        { "an id past a byte is kept as its low 8 bits", "0 300 6\n", "0 300 6", true },
        { "an amount past a byte", "0 5 2147483647\n", "0 5 2147483647", true },
        { "a wear on an item that is no tool", "0 28 6|5|0.5\n", "0 28 6|5|0.5", true },
        { "a wear past the most uses", "0 33 1|99999|0.5\n", "0 33 1|99999|0.5", true },
        { "a shade that is not a number", "0 33 1|5|NaN\n", "0 33 1|5|NaN", true },
        { "a wear with one field", "0 33 1|5\n", "", true },
        { "a slot named twice", "0 28 6\n0 5 1\n", "0 28 6;0 5 1", true },
        { "no final line end", "0 28 6", "0 28 6", true },
        { "a worn-out tool", "4 35 1|-1|1\n", "4 35 1|-1|1", false },
        { "a tool without a record", "4 35 1\n", "4 35 1", false },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_file_loads_the_lines_before_its_first_bad_one_and_says_whether_the_game_wrote_it(string why, string text, string loaded, bool damaged)
    {
        List<ChestLine> lines = ChestFile.Parse(text, Slots, out string? damage);
        // Comparing one joined string covers index, id, amount, wear and order at once; an empty
        // string means that no line loaded.
        Assert.True(loaded == string.Join(";", lines.Select(Show)), why);
        Assert.True(damaged == (damage != null), $"{why}: {damage}");
    }

    /// <summary>
    /// The invariant culture keeps a shade of 0.5 written with a dot on every machine.
    /// </summary>
    static string Show(ChestLine l) => $"{l.index} {l.id} {l.amount}" + (l.wear is { } w ? $"|{w.durability}|{w.grayscale.ToString(System.Globalization.CultureInfo.InvariantCulture)}" : "");
}
