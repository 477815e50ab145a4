namespace Strata.Tests.Platform;

/// <summary>Runs the real executable on the block scenes and checks the picture looks like a world in fog.</summary>
public class RenderSmokeTests
{
    /// <summary>Fractions of the picture that are grass-like, earth-like, and the distinct colours seen.</summary>
    static (double green, double brown, int colours) Census(PngImage png)
    {
        int green = 0, brown = 0;
        var colours = new HashSet<int>();
        for (int y = 0; y < png.Height; y += 2)
            for (int x = 0; x < png.Width; x += 2)
            {
                var (r, g, b, _) = png[x, y];
                colours.Add(r << 16 | g << 8 | b);
                if (g > r + 15 && g > b + 10) green++;
                else if (r > g + 10 && g > b + 5) brown++;
            }
        double total = (png.Width / 2) * (png.Height / 2);
        return (green / total, brown / total, colours.Count);
    }

    [DisplayFact]
    public void Render_test_scene_shows_grass_earth_and_a_sky_of_the_fog_colour()
    {
        using var temp = new TempFolder();
        string shot = temp.File("blocks.png");
        var run = DesktopProgram.Run(["--windowed", "--scene", "RenderTest", "--frames", "30", "--screenshot", shot, "--data-dir", temp.File("data")]);
        Assert.True(run.ExitCode == 0, run.Report);
        var png = PngImage.Load(shot);

        // The sky is cleared to the scene's fog colour (0.341, 0.561, 0.859) and passes the identity grading unchanged.
        for (int x = 10; x < png.Width; x += 200)
        {
            var (r, g, b, _) = png[x, 5];
            Assert.True(Math.Abs(r - 87) <= 3 && Math.Abs(g - 143) <= 3 && Math.Abs(b - 219) <= 3, $"sky at x {x} is ({r}, {g}, {b})");
        }
        var (green, brown, colours) = Census(png);
        Assert.True(green > 0.2, $"only {green:P1} of the picture is grass-coloured");
        Assert.True(brown > 0.005, $"only {brown:P2} of the picture is earth-coloured");
        Assert.True(colours > 500, $"only {colours} colours: textures or shading are missing");
    }

    [DisplayFact]
    public void Game_scene_from_the_spawn_shows_terrain_under_an_even_sky()
    {
        using var temp = new TempFolder();
        string shot = temp.File("spawn.png");
        // Played as a script: fixed frames, so a loaded machine cannot leave the player still in
        // the air or the square unbuilt when the picture is taken.
        File.WriteAllText(temp.File("spawn.script"), $"wait until player grounded max 1200\nwait 60\nscreenshot {shot}\n");
        var run = DesktopProgram.Run(["--windowed", "--scene", "main", "--script", temp.File("spawn.script"), "--data-dir", temp.File("data")]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}");
        var png = PngImage.Load(shot);

        // Wherever the spawn's plants leave the sky open (the land and its plants follow the
        // biome table), a long stretch of the upper row is one even colour, whatever grading the
        // scene applies to it: the longest run of pixels within a small step of their neighbour
        // must also stay close to where it started.
        int skyRow = png.Height / 6;
        var (runStart, runLength) = LongestEvenRun(png, skyRow);
        var sky = png[runStart, skyRow];
        Assert.True(runLength >= png.Width / 5, $"no even stretch of sky in row {skyRow}: the longest is {runLength} pixels from x {runStart}");
        for (int x = runStart; x < runStart + runLength; x++)
            Assert.True(Distance(png[x, skyRow], sky) <= 12, $"the sky is uneven at x {x}: {png[x, skyRow]} against {sky}");
        // The lower half is land: textured, shaded, and mostly unlike the sky.
        int land = 0, samples = 0;
        var colours = new HashSet<int>();
        for (int y = png.Height / 2; y < png.Height; y += 2)
            for (int x = 0; x < png.Width; x += 2)
            {
                var p = png[x, y];
                samples++;
                colours.Add(p.r << 16 | p.g << 8 | p.b);
                if (Distance(p, sky) > 40) land++;
            }
        Assert.True(land > samples / 10, $"only {land} of {samples} pixels of the lower half differ from the sky");
        Assert.True(colours.Count > 300, $"only {colours.Count} colours in the lower half");
    }

    /// <summary>The longest run of a row in which each pixel is within 10 of the one before it (film grain stays within that).</summary>
    static (int start, int length) LongestEvenRun(PngImage png, int y)
    {
        int bestStart = 0, best = 0, start = 0;
        for (int x = 1; x <= png.Width; x++)
        {
            if (x < png.Width && Distance(png[x, y], png[x - 1, y]) <= 10) continue;
            if (x - start > best) (bestStart, best) = (start, x - start);
            start = x;
        }
        return (bestStart, best);
    }

    static int Distance((byte r, byte g, byte b, byte a) p, (byte r, byte g, byte b, byte a) q) =>
        Math.Abs(p.r - q.r) + Math.Abs(p.g - q.g) + Math.Abs(p.b - q.b);
}
