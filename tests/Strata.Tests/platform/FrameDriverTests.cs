/*
 * Runs an engine through whole frames and checks what the driver does with F2, F3, F11 and
 * Alt+Enter, and how a world feeds the debug overlay. Keys are written to the engine's input
 * before a frame and read by that frame, so a test that needs a second press must let a frame pass
 * with the key up. Most tests step through a HeadlessHost; the screenshot test calls RunFrame and
 * EndFrame itself to look between the two.
 */
using Strata.Platform;
using Strata.Tests.Ads;
using Strata.Tests.Chunks;

namespace Strata.Tests.Platform;

public class FrameDriverTests
{
    /// <summary>
    /// The second step gives the engine a frame with the key up, so the next call starts from a
    /// released key and counts as a new press.
    /// </summary>
    static void Press(HeadlessHost host, Key key)
    {
        host.Engine.Input.SetKey(key, true);
        host.Step();
        host.Engine.Input.SetKey(key, false);
        host.Step();
    }

    [Fact]
    public void F3_flips_the_debug_overlay_once_per_press_but_not_while_an_ad_has_the_input()
    {
        var f = new AdFixture();
        using var scope = f.Share();
        var (engine, host) = (scope.Engine, scope.Host);
        Assert.False(engine.DebugLines.Visible);

        Press(host, Key.F3);
        Assert.True(engine.DebugLines.Visible);
        // Held over several frames it is still one press.
        engine.Input.SetKey(Key.F3, true);
        for (int i = 0; i < 5; i++) host.Step();
        engine.Input.SetKey(Key.F3, false);
        host.Step();
        Assert.False(engine.DebugLines.Visible);

        // The overlay is hidden by now, so a press that got past the ad would show it.
        f.LoadedVideo().Show();
        Press(host, Key.F3);
        Assert.False(engine.DebugLines.Visible);
    }

    [Fact]
    public void F2_asks_the_host_for_a_screenshot_in_the_frame_it_is_pressed_only()
    {
        var engine = new Engine();
        var driver = new FrameDriver(engine, new SilentAudio(engine.Audio));
        engine.Input.SetKey(Key.F2, true);
        driver.RunFrame(0.02f, 100, 100);
        Assert.True(driver.ScreenshotRequested);
        driver.EndFrame();
        // Still held: no second picture.
        driver.RunFrame(0.02f, 100, 100);
        Assert.False(driver.ScreenshotRequested);
        engine.Shutdown();
    }

    [Theory]
    [InlineData(new[] { Key.F11 }, true)]
    [InlineData(new[] { Key.LeftAlt, Key.Enter }, true)]
    [InlineData(new[] { Key.RightAlt, Key.Enter }, true)]
    [InlineData(new[] { Key.Enter }, false)]
    [InlineData(new[] { Key.LeftAlt }, false)]
    [InlineData(new[] { Key.F10 }, false)]
    public void F11_and_Alt_Enter_flip_full_screen_and_tell_the_game_the_choice(Key[] keys, bool flips)
    {
        var engine = new Engine();
        var host = new HeadlessHost(engine);
        var chosen = new List<bool>();
        // Starting from full screen, a flip gives false: F11 leaves FullScreen false and chosen
        // [false], while Enter alone leaves it true and chosen empty.
        engine.Screen.FullScreen = true;
        engine.Screen.FullScreenChosen = chosen.Add;

        foreach (var key in keys) engine.Input.SetKey(key, true);
        host.Step();
        Assert.Equal(!flips, engine.Screen.FullScreen);
        Assert.Equal(flips ? [false] : [], chosen);

        // Held, it flips once; pressed again, it flips back.
        host.Step();
        foreach (var key in keys) engine.Input.SetKey(key, false);
        host.Step();
        foreach (var key in keys) engine.Input.SetKey(key, true);
        host.Step();
        // Two flips and no flip both end in full screen; the recorded choices tell the two apart.
        Assert.True(engine.Screen.FullScreen);
        Assert.Equal(flips ? [false, true] : [], chosen);
        engine.Shutdown();
    }

    [Fact]
    public void A_running_world_supplies_its_lines_to_the_overlay_and_takes_them_away_when_destroyed()
    {
        using var scene = new WorldScene(threading: false);
        var debug = scene.Engine.DebugLines;
        Assert.False(debug.HasSources);
        scene.Step(3);

        var lines = new List<string>();
        debug.Collect(lines);
        Assert.Contains(lines, l => l.Contains("chunk 100, 100") && l.Contains("biome Plain"));
        Assert.Contains(lines, l => l.StartsWith("queues: create "));

        SceneObject.Destroy(scene.World.SceneObject);
        // The overlay's sources are checked only after a further frame, once the destruction has
        // been carried out.
        scene.Step();
        Assert.False(debug.HasSources);
    }
}
