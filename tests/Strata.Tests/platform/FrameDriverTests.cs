using Strata.Platform;
using Strata.Tests.Ads;
using Strata.Tests.Chunks;

namespace Strata.Tests.Platform;

public class FrameDriverTests
{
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

        f.LoadedVideo().Show();
        Press(host, Key.F3);
        Assert.False(engine.DebugLines.Visible);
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
        scene.Step();
        Assert.False(debug.HasSources);
    }
}
