/*
 * Runs one player with a camera child through headless frames, setting input before each step and
 * reading the transforms after it. The steps share state and depend on their order: the flight is
 * measured before the view has turned, and the look is tried uncaptured, then captured, then
 * released with Escape.
 */
using Strata.Platform;
using Strata.Scenes;
using Strata.Tests.Platform;

namespace Strata.Tests.Chunks;

public class FlyCameraTests
{
    [Fact]
    public void KeysFlyAlongTheViewAndTheMouseLooksOnlyWhileCaptured()
    {
        using var f = new EngineFixture();
        var engine = f.Engine;
        var host = new HeadlessHost(engine);
        var player = new SceneObject("Player");
        var camera = new SceneObject("Main Camera", player.Transform);
        var fly = player.AddComponent<FlyCamera>();
        host.Step();

        engine.Input.SetKey(Key.W, true);
        host.Step();
        engine.Input.SetKey(Key.W, false);
        Assert.Equal(fly.speed * HeadlessHost.FrameDelta, player.Transform.Position.z, 4);

        engine.Input.SetKey(Key.Space, true);
        host.Step();
        engine.Input.SetKey(Key.Space, false);
        Assert.True(player.Transform.Position.y > 0);

        // Not captured: the mouse does not turn the view.
        engine.Input.MouseDelta = new Vec2(100, 0);
        host.Step();
        Assert.Equal(0f, player.Transform.EulerAngles.y, 3);

        // The click and the movement arrive in the same frame, so capture must take effect before
        // the look is applied. Yaw lands on the player and pitch on the camera child, with the
        // sign turned: a vertical delta of -40 gives a positive pitch.
        engine.Input.SetMouseButton(0, true);
        engine.Input.MouseDelta = new Vec2(100, -40);
        host.Step();
        Assert.True(engine.Input.CursorLocked);
        Assert.Equal(100 * fly.lookSensitivity, player.Transform.EulerAngles.y, 3);
        Assert.Equal(40 * fly.lookSensitivity, camera.Transform.LocalEulerAngles.x, 3);

        engine.Input.SetKey(Key.Escape, true);
        host.Step();
        Assert.False(engine.Input.CursorLocked);
    }
}
