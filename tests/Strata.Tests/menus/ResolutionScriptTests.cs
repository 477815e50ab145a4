/*
 * Checks how ResolutionScript turns the size recorded in its file into a render size, and when it
 * keeps, replaces or ignores that record. The Display fixture points the data folder at a
 * temporary one and sets the display size the engine reports. A test writes a record, or none,
 * then runs the script with StartScript or calls Recorded directly, and looks at the render size,
 * the file, its .bad copy and the recent log lines.
 */
using Strata.Menus;
using Strata.Platform;
using Strata.Tests.Platform;

namespace Strata.Tests.Menus;

public class ResolutionScriptTests
{
    /// <summary>A headless engine over a temp data folder, with the display the backend would report.</summary>
    sealed class Display : IDisposable
    {
        public readonly TempFolder Folder = new("strata-resolution");
        public readonly EngineFixture Engine = new();

        public Display(int width, int height, bool measured = true)
        {
            // The data folder is set for the whole process, so it is redirected before a test uses
            // ResolutionScript.Path.
            DataFolder.Use(Folder.Path);
            Engine.Engine.Screen.DisplayWidth = width;
            Engine.Engine.Screen.DisplayHeight = height;
            Engine.Engine.Screen.DisplayMeasured = measured;
        }

        public ScreenSettings Screen => Engine.Engine.Screen;

        /// <summary>
        /// Adds a new script object per call, so a test can run the start twice in one engine, as
        /// two launches would. The frame lets the component start.
        /// </summary>
        public void StartScript()
        {
            new SceneObject("Resolution").AddComponent<ResolutionScript>();
            Engine.Frame();
        }

        public void Dispose()
        {
            Engine.Dispose();
            Folder.Dispose();
        }
    }

    /// <summary>
    /// 1081 / 1.5 is 720.67 and 2341 / 1.5 is 1560.67; cutting off the fraction gives the same 720
    /// by 1560 as the first case. The 3000 by 2000 display holds the upright sizes too once they
    /// are turned, so no record is rejected.
    /// </summary>
    [Theory]
    [InlineData("1080|2340", 720, 1560)]
    [InlineData("1081|2341", 720, 1560)]
    [InlineData("1920|1080", 1280, 720)]
    public void The_render_size_is_the_recorded_size_divided_by_one_and_a_half_truncated(string recorded, int width, int height)
    {
        using var d = new Display(3000, 2000);
        File.WriteAllText(ResolutionScript.Path, recorded);
        d.StartScript();
        Assert.Equal((width, height), (d.Screen.RenderWidth, d.Screen.RenderHeight));
        Assert.True(d.Screen.FullScreen);
        Assert.Equal(recorded, File.ReadAllText(ResolutionScript.Path));
    }

    [Fact]
    public void A_missing_file_records_the_display_once_without_a_line_end()
    {
        using var d = new Display(1080, 2340);
        d.StartScript();
        Assert.Equal("1080|2340", File.ReadAllText(ResolutionScript.Path));
        Assert.Equal((720, 1560), (d.Screen.RenderWidth, d.Screen.RenderHeight));

        // A later display change does not move the recorded base while the base still fits it.
        d.Screen.DisplayWidth = 2560;
        d.Screen.DisplayHeight = 1440;
        // 1080 by 2340 fits 2560 by 1440 when turned: 2340 is within 2560 and 1080 within 1440.
        // The old record therefore stays in force.
        d.StartScript();
        Assert.Equal("1080|2340", File.ReadAllText(ResolutionScript.Path));
        Assert.Equal((720, 1560), (d.Screen.RenderWidth, d.Screen.RenderHeight));
    }

    /// <summary>
    /// The cases cover no text, a wrong separator, words, too many parts, a missing part, sizes
    /// that are not positive, and a number beyond the int limit of 2147483647.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("1080x2340")]
    [InlineData("wide|tall")]
    [InlineData("1080|2340|9")]
    [InlineData("1080|")]
    [InlineData("-1080|2340")]
    [InlineData("0|0")]
    [InlineData("99999999999|2340")]
    public void A_damaged_file_is_recorded_again_from_the_display_with_a_log_line(string damaged)
    {
        using var d = new Display(1920, 1080);
        File.WriteAllText(ResolutionScript.Path, damaged);
        // The recent log is shared by the process, so it is emptied to leave only lines from this
        // start.
        Log.ClearRecent();
        d.StartScript();
        Assert.Equal("1920|1080", File.ReadAllText(ResolutionScript.Path));
        Assert.Equal((1280, 720), (d.Screen.RenderWidth, d.Screen.RenderHeight));
        Assert.Contains(Log.Recent(), l => l.Contains("resolution.txt"));
    }

    /// <summary>
    /// 1921 is a single pixel too wide. 65536 times 65536 is 2 to the 32nd, which wraps to 0 in
    /// 32-bit arithmetic, so comparing int areas would let it through; each side has to be held
    /// against the display.
    /// </summary>
    [Theory]
    [InlineData("65536|65536")]
    [InlineData("2000000000|2000000000")]
    [InlineData("20000|20000")]
    [InlineData("1921|1080")]
    [InlineData("0|1080")]
    [InlineData("1920|-1")]
    [InlineData("1920|1080|")]
    public void A_size_that_is_not_positive_or_does_not_fit_the_display_is_kept_as_bad_and_recorded_afresh(string recorded)
    {
        using var d = new Display(1920, 1080);
        byte[] original = System.Text.Encoding.ASCII.GetBytes(recorded);
        File.WriteAllBytes(ResolutionScript.Path, original);
        Log.ClearRecent();

        // Called directly, to show that the display's own size is returned in place of the
        // rejected one.
        Assert.Equal((1920, 1080), ResolutionScript.Recorded(1920, 1080));

        Assert.Equal(original, File.ReadAllBytes(ResolutionScript.Path + ".bad"));
        Assert.Equal("1920|1080", File.ReadAllText(ResolutionScript.Path));
        Assert.Single(Log.Recent(), l => l.Contains("resolution.txt"));
        d.StartScript();
        Assert.Equal((1280, 720), (d.Screen.RenderWidth, d.Screen.RenderHeight));
        // The first call already wrote a good record, so the start finds nothing to reject and
        // makes no second copy.
        Assert.False(File.Exists(ResolutionScript.Path + ".bad.1"));
    }

    /// <summary>A headless run has no display to measure: the player's record is neither judged by a made-up one nor written.</summary>
    [Theory]
    [InlineData("2560|1440")]
    [InlineData("3840|2160")]
    [InlineData(null)]
    public void Without_a_measured_display_the_record_is_left_as_it_is(string? recorded)
    {
        using var d = new Display(1920, 1080, measured: false);
        if (recorded != null) File.WriteAllText(ResolutionScript.Path, recorded);
        Log.ClearRecent();

        d.StartScript();

        // The render size comes from the assumed 1920 by 1080, even where the file says otherwise.
        // In the null case the file must still be absent afterwards.
        Assert.Equal((1280, 720), (d.Screen.RenderWidth, d.Screen.RenderHeight));
        Assert.Equal(recorded, File.Exists(ResolutionScript.Path) ? File.ReadAllText(ResolutionScript.Path) : null);
        Assert.False(File.Exists(ResolutionScript.Path + ".bad"));
        Assert.DoesNotContain(Log.Recent(), l => l.Contains("resolution.txt"));
    }

    /// <summary>
    /// 1080 by 1920 is higher than the display but fits when turned; 800 by 600 is smaller and is
    /// kept, not raised to the display's size.
    /// </summary>
    [Theory]
    [InlineData("1920|1080", 1920, 1080)]
    [InlineData("1080|1920", 1920, 1080)]
    [InlineData("800|600", 1920, 1080)]
    public void A_size_that_fits_the_display_either_way_round_is_kept(string recorded, int width, int height)
    {
        using var d = new Display(1920, 1080);
        File.WriteAllText(ResolutionScript.Path, recorded);

        Assert.True(ResolutionScript.TryParse(recorded, out int w, out int h));
        Assert.Equal((w, h), ResolutionScript.Recorded(width, height));
        Assert.Equal(recorded, File.ReadAllText(ResolutionScript.Path));
        Assert.False(File.Exists(ResolutionScript.Path + ".bad"));
    }
}
