/*
 * Checks that GameOptions.Parse turns an argument array into options or throws a
 * GameOptionsException with a reason on one line. An option that takes a value uses the next
 * argument, which must not be missing, blank or another option such as --windowed. Where no
 * argument is blank, the tests write the command line as one string and split it at spaces.
 */
using Strata.Platform;

namespace Strata.Tests.Platform;

public class GameOptionsTests
{
    [Fact]
    public void Parses_every_option()
    {
        var o = GameOptions.Parse(["--windowed", "--data-dir", "/tmp/d", "--scene", "Test", "--frames", "60", "--screenshot", "s.png", "--headless", "--frame-log", "f.csv"]);
        Assert.True(o.Windowed);
        Assert.True(o.Headless);
        Assert.Equal("/tmp/d", o.DataDir);
        Assert.Equal("Test", o.Scene);
        Assert.Equal(60, o.Frames);
        Assert.Equal("s.png", o.ScreenshotPath);
        Assert.Equal("f.csv", o.FrameLogPath);
        Assert.False(o.ShowHelp);
        // Null means that no seed was given, which differs from a seed of 0.
        Assert.Null(o.Seed);
    }

    /// <summary>
    /// A leading minus does not make -7 an option here, and int.MaxValue is the last value
    /// accepted; one more is refused in the bad command lines below.
    /// </summary>
    [Theory]
    [InlineData("--seed 1234", 1234)]
    [InlineData("--seed -7", -7)]
    [InlineData("--seed 0", 0)]
    [InlineData("--seed 2147483647", int.MaxValue)]
    public void A_seed_fixes_the_start_of_the_random_draws(string commandLine, int expected) =>
        Assert.Equal(expected, GameOptions.Parse(commandLine.Split(' ')).Seed);

    /// <summary>
    /// An explicit --frames wins, then a screenshot gives 120, and otherwise the result is null.
    /// Splitting an empty string yields one empty argument, so the empty entries are removed to get
    /// a truly empty command line.
    /// </summary>
    [Theory]
    [InlineData("", null)]
    [InlineData("--frames 5", 5)]
    [InlineData("--screenshot a.png", 120)]
    [InlineData("--screenshot a.png --frames 7", 7)]
    public void Frames_to_run_default_to_120_only_for_a_screenshot(string commandLine, int? expected) =>
        Assert.Equal(expected, GameOptions.Parse(commandLine.Split(' ', StringSplitOptions.RemoveEmptyEntries)).EffectiveFrames);

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--windowed --help")]
    public void Help_is_recognised(string commandLine) => Assert.True(GameOptions.Parse(commandLine.Split(' ')).ShowHelp);

    /// <summary>
    /// The arguments are arrays because splitting a string at spaces could not carry a value of "
    /// ". A following option is reported as a missing value, while -3 is taken as the value and
    /// fails as a number; 99999999999 fails because it does not fit an int.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--fullscreen" }, "unknown option '--fullscreen'")]
    [InlineData(new[] { "windowed" }, "unknown option 'windowed'")]
    [InlineData(new[] { "--frames" }, "--frames needs a value")]
    [InlineData(new[] { "--frames", "--windowed" }, "--frames needs a value")]
    [InlineData(new[] { "--frames", "0" }, "positive whole number, not '0'")]
    [InlineData(new[] { "--frames", "-3" }, "positive whole number, not '-3'")]
    [InlineData(new[] { "--frames", "2.5" }, "positive whole number, not '2.5'")]
    [InlineData(new[] { "--frames", "99999999999" }, "positive whole number")]
    [InlineData(new[] { "--data-dir" }, "--data-dir needs a value")]
    [InlineData(new[] { "--screenshot" }, "--screenshot needs a value")]
    [InlineData(new[] { "--scene", "--headless" }, "--scene needs a value")]
    [InlineData(new[] { "--data-dir", "" }, "--data-dir needs a value, not an empty one")]
    [InlineData(new[] { "--screenshot", "" }, "--screenshot needs a value, not an empty one")]
    [InlineData(new[] { "--dump-art", " " }, "--dump-art needs a value, not an empty one")]
    [InlineData(new[] { "--dump-sounds" }, "--dump-sounds needs a value")]
    [InlineData(new[] { "--seed" }, "--seed needs a value")]
    [InlineData(new[] { "--seed", "1.5" }, "--seed needs a whole number, not '1.5'")]
    [InlineData(new[] { "--seed", "2147483648" }, "--seed needs a whole number, not '2147483648'")]
    [InlineData(new[] { "--seed", "x" }, "--seed needs a whole number, not 'x'")]
    [InlineData(new[] { "--frame-log", "--windowed" }, "--frame-log needs a value")]
    public void Bad_command_lines_fail_with_a_one_line_reason(string[] args, string reason)
    {
        var e = Assert.Throws<GameOptionsException>(() => GameOptions.Parse(args));
        Assert.Contains(reason, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }
}
