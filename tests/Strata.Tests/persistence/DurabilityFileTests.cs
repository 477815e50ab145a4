/*
 * Pins the text form of tool records: FormatLine and TryParseLine for single lines, Parse for a
 * whole text, and Write, WriteDefault and Read for the file in a temporary world folder. Some
 * tests run under CultureScope with de-DE, because the text must not follow the machine's decimal
 * sign. Reading is looser than writing: extra pieces, spaces and missing parentheses pass, while a
 * missing field or bad number ends the reading.
 */
using Strata.Persistence;
using Strata.Platform;

namespace Strata.Tests.Persistence;

public class DurabilityFileTests : IDisposable
{
    readonly TempSaveFolder folder = new();

    public DurabilityFileTests() => Directory.CreateDirectory(folder.WorldFolder);

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Positions round to one decimal: -135.94 gives -135.9, 37.46 gives 37.5 and -0.049 gives 0.0
    /// without a sign. The grayscale is not cut to one decimal: -0.05 stays as it is, and
    /// 0.12345678 becomes 0.1234568.
    /// </summary>
    public static TheoryData<string, ToolRecord> Lines => new()
    {
        { "4|7|(-80.5, 12.0, 0.0)|149|0.05", new ToolRecord(4, 7, new Vec3(-80.5f, 12f, 0f), 149, 0.05f) },
        { "0|0|(0.0, 0.0, 0.0)|0|0", ToolRecord.Default },
        { "12|3|(-135.9, 37.5, 0.0)|-1|1", new ToolRecord(12, 3, new Vec3(-135.94f, 37.46f, 0.01f), -1, 1f) },
        { "1|2|(1.0, 2.0, 3.0)|5|0.1234568", new ToolRecord(1, 2, new Vec3(1, 2, 3), 5, 0.12345678f) },
        // Zero has no sign: negative zero and small negatives that round to zero.
        { "0|0|(0.0, 0.0, 0.0)|0|0", new ToolRecord(0, 0, new Vec3(-0f, -0.04f, -0.0001f), 0, -0f) },
        { "0|0|(-0.1, 0.0, 0.0)|0|-0.05", new ToolRecord(0, 0, new Vec3(-0.06f, -0.049f, 0f), 0, -0.05f) },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void Tool_records_are_written_with_one_decimal_positions_and_the_shortest_grayscale(string line, ToolRecord record)
    {
        Assert.Equal(line, DurabilityFile.FormatLine(record));
        // The scope lasts to the end of the method, so the second comparison runs with a comma as
        // the decimal sign.
        using var culture = new CultureScope("de-DE");
        Assert.Equal(line, DurabilityFile.FormatLine(record));
    }

    [Fact]
    public void The_default_file_is_47_default_lines()
    {
        DurabilityFile.WriteDefault();
        Assert.Equal(string.Concat(Enumerable.Repeat("0|0|(0.0, 0.0, 0.0)|0|0\n", 47)), File.ReadAllText(folder.WorldFolder + "durability.txt"));
        Assert.Equal(Enumerable.Repeat(ToolRecord.Default, 47), DurabilityFile.Read());
    }

    [Fact]
    public void Records_round_trip_under_a_comma_decimal_culture()
    {
        using var culture = new CultureScope("de-DE");
        // The positions have at most one decimal (record 3 has x = -1.5), so rounding loses
        // nothing and the records can be compared exactly.
        ToolRecord[] records = Enumerable.Range(0, 47)
            .Select(i => new ToolRecord(i, i + 1, new Vec3(-0.5f * i, 12.5f, 3f), 100 - i, i % 2 == 0 ? 1f : 0.05f)).ToArray();
        DurabilityFile.Write(records);

        Assert.Equal(records, DurabilityFile.Read());
        // The comma between coordinates is followed by a space, so ",5" could only come from a
        // decimal comma.
        Assert.DoesNotContain(",5", File.ReadAllText(DurabilityFile.Path));
    }

    [Fact]
    public void Reading_stops_at_the_first_broken_line()
    {
        string good = string.Concat(Enumerable.Range(0, 10).Select(i => $"{i}|{i}|(1.0, 2.0, 3.0)|5|1\n"));
        File.WriteAllText(DurabilityFile.Path, good + "10|10|(1.0, two, 3.0)|5|1\n11|11|(1.0, 2.0, 3.0)|5|1\n");

        List<ToolRecord> records = DurabilityFile.Read();
        Assert.Equal(Enumerable.Range(0, 10), records.Select(r => r.id));
    }

    [Theory]
    [InlineData("1|2|(1.0, 2.0, 3.0)|5")]
    [InlineData("1|2|(1.0, 2.0)|5|1")]
    [InlineData("x|2|(1.0, 2.0, 3.0)|5|1")]
    [InlineData("1|2|(1.0; 2.0; 3.0)|5|1")]
    [InlineData("")]
    public void Lines_missing_a_field_or_with_a_bad_number_do_not_parse(string line)
    {
        Assert.False(DurabilityFile.TryParseLine(line, out _));
    }

    [Theory]
    [InlineData("1|2|(1.0, 2.0, 3.0)|5|1|extra|more")]
    [InlineData("1|2|1.0,2.0,3.0|5|1")]
    [InlineData("1|2|( 1.0 , 2.0 , 3.0 )|5| 1 ")]
    public void Extra_pieces_bare_commas_and_spaces_are_accepted(string line)
    {
        // Pieces after the fifth are ignored, so all three spellings give the same record.
        Assert.True(DurabilityFile.TryParseLine(line, out ToolRecord r));
        Assert.Equal(new ToolRecord(1, 2, new Vec3(1, 2, 3), 5, 1), r);
    }

    [Fact]
    public void Lines_may_end_with_CR_LF_or_CR()
    {
        // CR LF has to count as one line end: taken as two, it would leave an empty line, which
        // does not parse and would stop the reading after record 1.
        List<ToolRecord> records = DurabilityFile.Parse("1|0|(0.0, 0.0, 0.0)|0|0\r\n2|0|(0.0, 0.0, 0.0)|0|0\r3|0|(0.0, 0.0, 0.0)|0|0\n");
        Assert.Equal([1, 2, 3], records.Select(r => r.id));
    }

    [Fact]
    public void A_file_longer_than_47_lines_gives_47_records_and_a_missing_file_none()
    {
        // Read before the file exists: a missing file gives an empty list, not an exception.
        Assert.Empty(DurabilityFile.Read());
        // Of the 60 valid lines the last 13 are dropped.
        File.WriteAllText(DurabilityFile.Path, string.Concat(Enumerable.Repeat("0|0|(0.0, 0.0, 0.0)|0|0\n", 60)));
        Assert.Equal(47, DurabilityFile.Read().Count);
    }
}
