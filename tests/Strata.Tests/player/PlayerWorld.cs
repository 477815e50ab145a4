using Strata.Chunks;
using Strata.Persistence;
using Strata.Platform;
using Strata.Players;
using Strata.Scenes;
using Strata.Tests.Chunks;
using Strata.WorldModel;
using PlayerComponent = Strata.Players.Player;

namespace Strata.Tests.Players;

/// <summary>
/// The real player rig (body, camera, HUD controls) over a world of flat grass whose top is at
/// <see cref="Floor"/>, on a headless engine whose every frame is one 0.02 s physics step.
/// The control classes' statics are cleared first, as a fresh program run would have them.
/// </summary>
public sealed class PlayerWorld : IDisposable
{
    /// <summary>Height of the grass top: the feet of a body standing on the flat floor.</summary>
    public const float Floor = 43f;
    public const float Step = 0.02f;
    /// <summary>The middle of the world's central voxel column, where each test starts.</summary>
    public static readonly Vec3 Centre = new(1200.5f, Floor, 1200.5f);

    readonly TempFolder folder = new("strata-player");

    public Engine Engine { get; }
    public World World { get; }
    public PlayerComponent Player { get; }
    /// <summary>The toolbar and item windows, when asked for.</summary>
    public InventoryWindows.Rig? Windows { get; }
    public Transform Body => Player.Transform;
    public InputState Input => Engine.Input;
    public EventSystem Events => EventSystem.For(Engine);

    public PlayerWorld(float mouseSensivity = 1f, bool postProcessing = true, bool windows = false)
    {
        GameStatics.Reset(folder.Path, seed: 1234);
        SettingsFile.Write(new Settings { enableThreading = false, viewDistance = 2, mouseSensivity = mouseSensivity, enablePostProcessing = postProcessing });

        Engine = new Engine { RethrowComponentErrors = true };
        Engine.MakeCurrent();
        Time.FixedDeltaTime = Step;
        Player = PlayerRig.Create(Centre, Rgba.white);
        World = new SceneObject("World").AddComponent<World>();
        World.blocktypes = Fixtures.Blocks();
        var flat = Fixtures.Plain();
        flat.terrainHeight = 0;
        World.biomes = [flat];
        World.material = new Material("Blocks");
        World.transparentMaterial = new Material("Leaves");
        World.player = Body;
        if (windows) Windows = InventoryWindows.Create(Player, World);
        Frames(1);
        PlaceAt(Centre);
    }

    /// <summary>Puts the body at a point, at rest, facing +z with the camera level.</summary>
    public void PlaceAt(Vec3 feet)
    {
        Body.Position = feet;
        Body.LocalRotation = System.Numerics.Quaternion.Identity;
        Player.pitch = 0;
        Player.verticalMomentum = 0;
        Player.mouseHorizontal = Player.mouseVertical = 0;
    }

    /// <summary>
    /// Runs frames of one physics step each; edges of input set before a frame are seen by it
    /// only. Fingers put down with <see cref="TouchDown"/> stay still until moved or lifted.
    /// </summary>
    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Engine.MakeCurrent();
            Engine.Frame(Step);
            Engine.Input.BeginFrame();
            var touches = Engine.Input.Touches;
            touches.RemoveAll(t => t.phase is TouchPhase.Ended or TouchPhase.Canceled);
            for (int t = 0; t < touches.Count; t++)
                touches[t] = touches[t] with { phase = TouchPhase.Stationary, deltaPosition = Vec2.zero, deltaTime = Step };
        }
    }

    public void TouchDown(int finger, Vec2 at) =>
        Engine.Input.Touches.Add(new Touch { fingerId = finger, phase = TouchPhase.Began, position = at, deltaTime = Step });

    public void TouchMove(int finger, Vec2 to) => Update(finger, t => t with { phase = TouchPhase.Moved, deltaPosition = to - t.position, position = to });

    public void TouchUp(int finger) => Update(finger, t => t with { phase = TouchPhase.Ended });

    void Update(int finger, Func<Touch, Touch> change)
    {
        var touches = Engine.Input.Touches;
        int i = touches.FindIndex(t => t.fingerId == finger);
        touches[i] = change(touches[i]);
    }

    /// <summary>Steps until the body rests on something; fails after two seconds of fall.</summary>
    public void Settle()
    {
        for (int i = 0; i < 100 && !(Player.isGrounded && Player.velocity.y == 0); i++) Frames(1);
        Assert.True(Player.isGrounded, $"the body never landed (at {Body.Position})");
    }

    public void Solid(int x, int y, int z, byte id = Fixtures.Stone) => World.worldData.SetVoxel(new Vec3(x, y, z), id);

    /// <summary>The on-screen control of that name.</summary>
    public SceneObject Control(string name) => SceneObject.Find(name) ?? throw new InvalidOperationException($"no control \"{name}\"");

    /// <summary>Screen point inside a control, render-target pixels.</summary>
    public Vec2 PointIn(string name) => Control(name).GetComponent<RectTransform>()!.ScreenRect.Center;

    public void Dispose()
    {
        Engine.Shutdown();
        SaveSystem.WaitForSaveThreads();
        folder.Dispose();
    }
}
