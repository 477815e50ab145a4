/*
 * Tries LogText.Escape on its own first, with short strings and one that is too long. The last
 * test takes the whole way: it writes a world file with an awkward name, loads it through
 * SaveSystem and looks for the message in the recent log.
 */
using Strata.Persistence;
using Strata.Platform;
using Strata.WorldModel;

namespace Strata.Tests.Persistence;

/// <summary>Text read from a file cannot forge log lines or drive the terminal.</summary>
public class LogTextTests : IDisposable
{
    readonly TempSaveFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData("Prototype", "Prototype")]
    [InlineData("a\nb", @"a\u000Ab")]
    [InlineData("a\r\n12:00:00.000 [error] forged", @"a\u000D\u000A12:00:00.000 [error] forged")]
    [InlineData("\u001b[31mred", @"\u001B[31mred")]
    [InlineData("tab\there", @"tab\u0009here")]
    [InlineData("line\u2028sep", @"line\u2028sep")]
    [InlineData("\u202Eevil", @"\u202Eevil")]
    [InlineData(@"back\slash", @"back\\slash")]
    [InlineData("Überwelt", "Überwelt")]
    public void Control_characters_are_shown_as_escapes(string text, string logged)
    {
        Assert.Equal(logged, LogText.Escape(text));
    }

    [Fact]
    public void Long_text_is_cut_with_an_ellipsis()
    {
        string logged = LogText.Escape(new string('a', 5000));
        // The ellipsis comes on top of the limit, so the result is MaxChars + 1 characters long.
        Assert.Equal(new string('a', LogText.MaxChars) + "…", logged);
    }

    [Fact]
    public void A_world_name_from_the_world_file_reaches_the_log_as_one_line()
    {
        Directory.CreateDirectory(folder.WorldFolder);
        var w = new NrbfWriter();
        // The stored name differs from the "Prototype" asked for below, which is what brings it
        // into the log.
        WorldFileFormat.Write(w, new WorldData("Other\n12:00:00.000 [error] \u001b[2Jforged", 3));
        File.WriteAllBytes(folder.WorldFolder + "world.world", w.Written.ToArray());

        SaveSystem.LoadWorld("Prototype", 0);

        string line = Assert.Single(Log.Recent(), l => l.Contains("names the world"));
        Assert.DoesNotContain('\n', line);
        Assert.DoesNotContain('\u001b', line);
        Assert.Contains(@"Other\u000A12:00:00.000 [error] \u001B[2Jforged", line);
    }
}
