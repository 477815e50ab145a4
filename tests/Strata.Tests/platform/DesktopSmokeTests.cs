/*
 * Judges the built desktop program from outside, by its exit code, output streams, log and
 * screenshot. DesktopProgram.Run starts it as a separate process, waits for its end and returns
 * the code with both streams, so files can be read as soon as it returns. In these tests 0 means
 * the run went through, 2 a refused command line or script, and 1 a start that failed or a script
 * check that did not hold. Files and data folders go into a temporary folder made by the test,
 * which keeps runs apart.
 */
using Strata.Platform;

namespace Strata.Tests.Platform;

/// <summary>Runs the real executable: its command line, its failures and a real window.</summary>
public class DesktopSmokeTests
{
    [DisplayTheory]
    // The window one frame late (what software GL gets) and each frame shown when drawn (what a graphics card gets).
    [InlineData("late", "once the next one's scene is drawn")]
    [InlineData("direct", "when it is drawn")]
    public void Window_run_writes_a_screenshot_of_the_test_scene(string order, string logged)
    {
        using var temp = new TempFolder();
        string shot = temp.File("shot.png");
        // The variable picks the frame order for this run, and the last check looks for the log
        // line that goes with it, so a setting that was ignored would fail the test.
        var run = DesktopProgram.Run(["--windowed", "--scene", "Test", "--frames", "60", "--screenshot", shot, "--data-dir", temp.File("data")],
            new Dictionary<string, string?> { [Strata.Desktop.FrameOrder.Variable] = order });

        // The report is passed as the message so that a failure shows both streams, not just a
        // wrong number.
        Assert.True(run.ExitCode == 0, run.Report);
        Assert.True(File.Exists(shot), "no screenshot was written");
        var png = PngImage.Load(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        // The corner shows the test scene's background; the middle shows the cube, in several colours.
        var corner = png[2, 2];
        Assert.Equal((46, 56, 82), ((int)corner.r, (int)corner.g, (int)corner.b));
        var centre = new HashSet<(byte, byte, byte)>();
        int cubePixels = 0;
        // Only the middle third each way is looked at: x from 426 to 852 and y from 240 to 479 in
        // a 1280 by 720 picture, which makes 102,480 pixels.
        for (int y = png.Height / 3; y < png.Height * 2 / 3; y++)
            for (int x = png.Width / 3; x < png.Width * 2 / 3; x++)
            {
                var p = png[x, y];
                centre.Add((p.r, p.g, p.b));
                if ((p.r, p.g, p.b) != (corner.r, corner.g, corner.b)) cubePixels++;
            }
        Assert.True(centre.Count > 20, $"the middle holds only {centre.Count} colours");
        // One fiftieth of the whole picture is 18,432 pixels, so about 18 in 100 of the pixels
        // looked at must differ from the corner.
        Assert.True(cubePixels > png.Width * png.Height / 50, $"only {cubePixels} pixels differ from the background");
        var log = File.ReadAllLines(Path.Combine(temp.File("data"), "strata.log"));
        Assert.Contains(log, l => l.Contains("scene 'Test' loading"));
        Assert.Contains(log, l => l.Contains("the window shows each frame " + logged));
    }

    [Fact]
    public void Headless_run_loads_the_scene_and_writes_the_log_in_the_data_folder()
    {
        using var temp = new TempFolder();
        // The null removes DISPLAY from the child's environment, which shows that a headless run
        // does without one.
        var run = DesktopProgram.Run(["--headless", "--frames", "30", "--data-dir", temp.Path], new Dictionary<string, string?> { ["DISPLAY"] = null });
        Assert.True(run.ExitCode == 0, run.Report);
        string log = File.ReadAllText(temp.File("strata.log"));
        Assert.Contains("scene 'MainMenu' loading", log);
        Assert.Contains("after 30 frames", log);
    }

    [Theory]
    [InlineData(new[] { "--bogus" }, 2, "unknown option '--bogus'")]
    [InlineData(new[] { "--frames", "0" }, 2, "--frames needs a positive whole number")]
    [InlineData(new[] { "--scene" }, 2, "--scene needs a value")]
    [InlineData(new[] { "--headless", "--scene", "Nowhere" }, 2, "unknown scene 'Nowhere'")]
    [InlineData(new[] { "--headless", "--data-dir", "" }, 2, "--data-dir needs a value, not an empty one")]
    public void Bad_command_lines_exit_2_with_the_reason_and_the_usage(string[] args, int exitCode, string reason)
    {
        using var temp = new TempFolder();
        // The folder comes after the arguments under test. A bare --scene is thus followed by
        // --data-dir, which must not be taken for the scene's name, and the empty --data-dir must
        // be refused although a good one follows.
        var run = DesktopProgram.Run([.. args, "--data-dir", temp.Path]);
        Assert.Equal(exitCode, run.ExitCode);
        Assert.Contains(reason, run.Stderr);
        // Lines of a .NET stack trace begin this way, so their absence shows that the error was
        // reported and not left unhandled.
        Assert.DoesNotContain("   at ", run.Stderr);
        if (!reason.StartsWith("unknown scene", StringComparison.Ordinal)) Assert.Contains("usage: Strata.Desktop", run.Stderr);
    }

    [Fact]
    public void Help_prints_the_usage_and_exits_0()
    {
        var run = DesktopProgram.Run(["--help"]);
        Assert.Equal(0, run.ExitCode);
        // Line endings are made alike first, because the console may write them differently from
        // the usage text.
        Assert.Contains(GameOptions.Usage, run.Stdout.ReplaceLineEndings("\n"));
    }

    [Theory]
    // where the folder is asked for, what the one line says
    [InlineData("file/data", "cannot create the data folder", "is a file, not a folder")]
    [InlineData("file", "cannot use", "it is a file, not a folder")]
    [InlineData("/proc/strata-data", "cannot create the data folder /proc/strata-data", "does not take new folders")]
    public void Unusable_data_folder_gives_one_line_saying_what_is_wrong_and_a_failure_exit(string where, string start, string why)
    {
        using var temp = new TempFolder();
        File.WriteAllText(temp.File("file"), "not a folder");
        // A path from the root is used as it stands and the others go under the temporary folder,
        // where "file" is a plain file: "file/data" asks for a folder beneath it, "file" for the
        // file itself.
        string folder = where.StartsWith('/') ? where : temp.File(where);
        var run = DesktopProgram.Run(["--headless", "--frames", "1", "--data-dir", folder]);
        Assert.Equal(1, run.ExitCode);
        // Dropping empty entries removes the piece after the last line break, so the count below
        // is of lines with text.
        string[] lines = run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.StartsWith("Strata: " + start, lines[0]);
        Assert.Contains(why, lines[0]);
    }

    [Fact]
    public void A_data_folder_name_too_long_for_the_file_system_says_so()
    {
        using var temp = new TempFolder();
        // Common file systems allow 255 bytes in one name, so 300 letters fail on the name itself,
        // whatever the folder above it is.
        var run = DesktopProgram.Run(["--headless", "--frames", "1", "--data-dir", temp.File(new string('d', 300))]);
        Assert.Equal(1, run.ExitCode);
        string[] lines = run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.StartsWith("Strata: cannot create the data folder ", lines[0]);
        // Splitting at the line feed leaves a carriage return where lines end in both, and TrimEnd
        // takes it off before the ending is compared.
        Assert.EndsWith("the name is too long for the file system", lines[0].TrimEnd());
    }

    [Fact]
    public void A_binary_script_is_refused_with_its_bytes_escaped()
    {
        using var temp = new TempFolder();
        // The control bytes must come out as escapes and the printable ones as they are. The
        // closing line break ends the step and is not part of the message.
        File.WriteAllBytes(temp.File("play.script"), [0x7F, 0x45, 0x4C, 0x46, 0x02, 0x01, 0x1B, 0x5B, 0x32, 0x4A, 0x00, 0x0D, 0x0A]);
        var run = DesktopProgram.Run(["--headless", "--script", temp.File("play.script"), "--data-dir", temp.File("data")]);
        Assert.Equal(2, run.ExitCode);
        string[] lines = run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.StartsWith("Strata: play.script line 1: unknown step '\\u007FELF\\u0002\\u0001\\u001B[2J\\u0000'", lines[0]);
        // Raw control characters would act on the terminal that shows the message. The carriage
        // return is let through because the split may leave one at the end.
        Assert.DoesNotContain(lines[0], c => char.IsControl(c) && c != '\r');
    }

    [Fact]
    public void A_missing_home_folder_is_reported_instead_of_saving_in_the_working_directory()
    {
        using var temp = new TempFolder();
        // No --data-dir is given, so the program has to find its own folder: the home folder named
        // here is never created, and the other path is relative.
        var run = DesktopProgram.Run(["--headless", "--frames", "1"], new Dictionary<string, string?>
        {
            ["HOME"] = temp.File("gone"), ["XDG_DATA_HOME"] = "relative/ignored",
        });
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("there is no home folder", run.Stderr);
        Assert.Contains("--data-dir", run.Stderr);
        // The child inherits the test's working directory, so a folder made from the relative path
        // would turn up here.
        Assert.False(Directory.Exists("relative"));
    }

    [Fact]
    public void Each_launch_keeps_the_previous_log()
    {
        using var temp = new TempFolder();
        // The run's number is also its frame count, which tells the two logs apart: the first
        // launch's "after 1 frames" must have moved to the previous log by the time the second
        // ends.
        for (int run = 1; run <= 2; run++)
            Assert.Equal(0, DesktopProgram.Run(["--headless", "--frames", $"{run}", "--data-dir", temp.Path]).ExitCode);
        Assert.Contains("after 1 frames", File.ReadAllText(temp.File("strata.previous.log")));
        Assert.Contains("after 2 frames", File.ReadAllText(temp.File("strata.log")));
    }

    [Fact]
    public void The_game_scene_started_directly_makes_the_world_from_the_seed_play_uses()
    {
        // A block near the start that the title's seed and a seed of 0 generate differently.
        var played = new Strata.WorldModel.TerrainGenerator(Strata.Scenes.BiomeTable.Create(), Strata.Menus.TitleMenu.GameSeed, _ => { });
        var unseeded = new Strata.WorldModel.TerrainGenerator(Strata.Scenes.BiomeTable.Create(), 0, _ => { });
        // Searches x and z from 1195 to 1204 and y from 30 to 59, 3,000 places at most. First
        // throws if the two worlds agree in all of them, so the test cannot go on with a block
        // that proves nothing.
        var spot = (from x in Enumerable.Range(1195, 10) from z in Enumerable.Range(1195, 10) from y in Enumerable.Range(30, 30)
                    let p = new Vec3(x, y, z) where played.GetVoxel(p) != unseeded.GetVoxel(p) select p).First();
        using var temp = new TempFolder();
        // The script waits for the player to land before it asks for the block. As the worlds
        // differ at this spot, one made from seed 0 would fail the check and the run would exit
        // with 1.
        File.WriteAllText(temp.File("play.script"), $"wait until player grounded max 900\nexpect voxel {spot.x} {spot.y} {spot.z} is {played.GetVoxel(spot)}\n");
        var run = DesktopProgram.Run(["--headless", "--scene", "main", "--script", temp.File("play.script"), "--data-dir", temp.File("data")]);
        Assert.True(run.ExitCode == 0, run.Report);
    }

    [Fact]
    public void Each_launch_draws_from_a_seed_of_its_own_and_seed_repeats_one()
    {
        using var temp = new TempFolder();
        // Runs the game once and reads its seed from the log. Single demands exactly one such
        // line, which holds over several runs because each launch starts a new log.
        string SeedOf(params string[] extra)
        {
            var run = DesktopProgram.Run(["--headless", "--frames", "1", "--data-dir", temp.Path, .. extra]);
            Assert.True(run.ExitCode == 0, run.Report);
            var line = File.ReadAllLines(temp.File("strata.log")).Single(l => l.Contains("random draws start from seed "));
            // Skips the five characters of "seed " and takes the text up to the next space, so
            // "seed -41 ..." gives "-41" with its sign.
            return line[(line.IndexOf("seed ", StringComparison.Ordinal) + 5)..].Split(' ')[0];
        }
        Assert.NotEqual(SeedOf(), SeedOf());
        Assert.Equal("-41", SeedOf("--seed", "-41"));
    }

    [Theory]
    [InlineData(null, "Strata: no display found (is DISPLAY set?)")]
    [InlineData(":987", "Strata: cannot open display :987")]
    public void Missing_or_unreachable_display_gives_one_clear_line_and_a_failure_exit(string? display, string message)
    {
        // Elsewhere the test passes without checking anything, as a window there does not depend
        // on these variables.
        if (!OperatingSystem.IsLinux()) return;
        using var temp = new TempFolder();
        // Both variables are set or removed here, so the display of the machine running the tests
        // cannot reach the program. WAYLAND_DISPLAY goes too, or it could offer another way to a
        // window.
        var run = DesktopProgram.Run(["--windowed", "--frames", "1", "--data-dir", temp.Path],
            new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(1, run.ExitCode);
        Assert.Contains(message, run.Stderr);
        Assert.DoesNotContain("   at ", run.Stderr);
    }

    [Theory]
    // script, exit code, what stderr says
    [InlineData("wait 2\nexpect scene MainMenu", 0, "")]
    [InlineData("wait 2\nexpect scene main", 1, "script line 2 (expect scene main): the scene is MainMenu")]
    [InlineData("wait 2\nhop", 2, "line 2: unknown step 'hop'")]
    [InlineData("wait 2\nexpect voxel 99999999 -5 3 is 1", 2, "line 2: use: voxel X Y Z is ID")]
    [InlineData("wait 2\nwait until voxel within 9 of player is 3", 2, "line 2: use: voxel")]
    [InlineData("wait 2147483647", 2, "line 1: '2147483647' is not a whole number of frames")]
    public void A_play_script_drives_a_headless_run_and_its_failed_check_is_the_exit_code(string text, int exitCode, string message)
    {
        using var temp = new TempFolder();
        File.WriteAllText(temp.File("play.script"), text);
        var run = DesktopProgram.Run(["--headless", "--script", temp.File("play.script"), "--data-dir", temp.File("data")]);
        // Three outcomes are told apart: 0 when the checks hold, 1 when a well-formed check fails,
        // and 2 when a line cannot be read as a step.
        Assert.True(run.ExitCode == exitCode, run.Report);
        Assert.Contains(message, run.Stderr);
        Assert.DoesNotContain("   at ", run.Stderr);
    }

    [Theory]
    [InlineData("named pipe", "is a named pipe, not a file")]
    [InlineData("folder", "is a folder, not a file")]
    [InlineData("three gigabytes", "a script may hold at most")]
    public void A_script_that_is_not_a_small_regular_file_is_refused_at_once_with_one_line(string kind, string message)
    {
        using var temp = new TempFolder();
        string script = temp.File("play.script");
        switch (kind)
        {
            case "named pipe": Assert.True(Strata.Tests.Persistence.SaveFileHazards.MakeFifo(script)); break;
            case "folder": Directory.CreateDirectory(script); break;
            // SetLength gives the file its size without writing the contents: 3 shifted by 30 is
            // 3,221,225,472 bytes. The L is needed because that does not fit in an int.
            default: using (var stream = new FileStream(script, FileMode.Create)) stream.SetLength(3L << 30); break;
        }

        // Opening a pipe that has no writer can block for good. Run kills such a program after
        // these 60 seconds and throws, so a hang shows up as a failure.
        var run = DesktopProgram.Run(["--headless", "--script", script, "--data-dir", temp.File("data")], timeoutSeconds: 60);

        Assert.True(run.ExitCode == 2, run.Report);
        Assert.Contains(message, run.Stderr);
        // Only lines with the program's own prefix are counted, so other output on stderr does not
        // fail the test.
        Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("Strata: ", StringComparison.Ordinal));
    }
}
