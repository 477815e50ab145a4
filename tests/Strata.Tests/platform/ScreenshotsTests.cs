/*
 * Checks how a picture becomes a PNG under the data folder, from the file name chosen for it to
 * the notice and log line that report the outcome. xUnit builds a new instance for each test, so
 * the constructor points the data folder at a fresh temporary one before the test body runs, and
 * Dispose removes it afterwards. The saving tests pass a small raw picture and a fixed moment to
 * Screenshots.Save, then read the result back from disk. The last test drives ScreenNotice alone,
 * by hand-fed time.
 */
using Strata.Platform;

namespace Strata.Tests.Platform;

public class ScreenshotsTests : IDisposable
{
    readonly TempFolder folder = new("strata-screenshots");
    /// <summary>
    /// Fixed, so that expected names can be spelled out and repeated saves compete for the same
    /// name.
    /// </summary>
    static readonly DateTime Moment = new(2026, 12, 26, 1, 45, 3);

    public ScreenshotsTests() => DataFolder.Use(folder.Path);

    public void Dispose() => folder.Dispose();

    /// <summary>A 3 × 2 picture, each pixel a different colour, rows top first.</summary>
    static byte[] Picture(byte shade) =>
    [
        255, 0, 0, 255,   0, 255, 0, 255,   0, 0, 255, 255,
        shade, shade, shade, 255,   10, 20, 30, 255,   200, 100, 50, 255,
    ];

    [Theory]
    [InlineData(1, "strata-2026-12-26_01-45-03.png")]
    [InlineData(2, "strata-2026-12-26_01-45-03-2.png")]
    [InlineData(17, "strata-2026-12-26_01-45-03-17.png")]
    public void Names_are_the_date_and_time_with_a_number_after_the_first(int number, string name) =>
        Assert.Equal(name, Screenshots.FileName(Moment, number));

    [Fact]
    public void A_screenshot_lands_in_the_data_folder_as_the_pixels_given_with_a_notice_and_a_log_line()
    {
        // Recent log lines are static state; emptied first, so the line found below comes from
        // this save.
        Log.ClearRecent();
        var notice = new ScreenNotice();
        string? path = Screenshots.Save(3, 2, Picture(77), Moment, notice);

        Assert.Equal(Path.Combine(folder.Path, "screenshots", "strata-2026-12-26_01-45-03.png"), path);
        var png = PngImage.Load(path!);
        Assert.Equal((3, 2), (png.Width, png.Height));
        Assert.Equal((255, 0, 0, 255), Rgba(png[0, 0]));
        // Second row, first column: the shade passed to Picture, which also shows that rows are
        // not flipped.
        Assert.Equal((77, 77, 77, 255), Rgba(png[0, 1]));
        Assert.Equal((200, 100, 50, 255), Rgba(png[2, 1]));
        Assert.Equal("Screenshot saved: screenshots/strata-2026-12-26_01-45-03.png", notice.Text);
        Assert.Contains(Log.Recent(), l => l.Contains("screenshot saved to " + path));
    }

    static (int, int, int, int) Rgba((byte r, byte g, byte b, byte a) p) => (p.r, p.g, p.b, p.a);

    [Fact]
    public void Screenshots_of_the_same_second_never_write_over_one_another_or_over_a_players_file()
    {
        string shots = Path.Combine(folder.Path, "screenshots");
        Directory.CreateDirectory(shots);
        // The player's own file under the first name, and a folder under the third.
        File.WriteAllText(Path.Combine(shots, Screenshots.FileName(Moment)), "mine");
        // A folder takes a name just as a file does, so number 3 must be skipped.
        Directory.CreateDirectory(Path.Combine(shots, Screenshots.FileName(Moment, 3)));

        string? second = Screenshots.Save(3, 2, Picture(1), Moment);
        // Same moment again: 1 is the player's file, 2 the save just made and 3 the folder, which
        // leaves 4.
        string? fourth = Screenshots.Save(3, 2, Picture(2), Moment);

        Assert.Equal("mine", File.ReadAllText(Path.Combine(shots, Screenshots.FileName(Moment))));
        Assert.EndsWith("-2.png", second);
        Assert.EndsWith("-4.png", fourth);
        // The differing shades tell the two saves apart, so an overwritten file would show.
        Assert.Equal((1, 1, 1, 255), Rgba(PngImage.Load(second!)[0, 1]));
        Assert.Equal((2, 2, 2, 255), Rgba(PngImage.Load(fourth!)[0, 1]));
    }

    [Fact]
    public void A_screenshot_folder_that_cannot_be_made_says_so_on_screen_and_in_the_log()
    {
        // A file where the folder belongs.
        File.WriteAllText(Path.Combine(folder.Path, "screenshots"), "not a folder");
        Log.ClearRecent();
        var notice = new ScreenNotice();

        Assert.Null(Screenshots.Save(3, 2, Picture(0), Moment, notice));
        Assert.Equal("Screenshot not saved (see the log)", notice.Text);
        Assert.Contains(Log.Recent(), l => l.Contains("screenshot could not be saved"));
        Assert.Equal("not a folder", File.ReadAllText(Path.Combine(folder.Path, "screenshots")));
    }

    [Fact]
    public void The_notice_goes_after_its_time()
    {
        var notice = new ScreenNotice();
        notice.Show("hello", 1f);
        notice.Advance(0.6f);
        Assert.Equal("hello", notice.Text);
        // 0.6 + 0.6 = 1.2 seconds, past the 1 second asked for.
        notice.Advance(0.6f);
        Assert.Null(notice.Text);
    }
}
