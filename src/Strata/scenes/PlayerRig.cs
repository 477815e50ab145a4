using Strata.Platform;
using Strata.Players;
using Strata.Scenes.Sound;

namespace Strata.Scenes;

/// <summary>
/// The player of the game scene: the "Player" body at the feet, "Main Camera" at eye height, and
/// the touch HUD laid out for a landscape screen (joystick bottom left, look field over the right
/// half, buttons bottom right, fly buttons above them while flying is allowed, a crosshair).
/// </summary>
public static class PlayerRig
{
    public const string PlayerName = "Player", CameraName = "Main Camera", HudName = "HUD", TopHudName = "HUD Top";
    /// <summary>Above the item windows' canvas.</summary>
    public const int TopSortOrder = 20;
    public const string LookFieldName = "LookField", JoystickName = "Joystick", FlyControlsName = "FlyControls", CrosshairName = "Crosshair";
    public const float EyeHeight = 1.6f;
    /// <summary>The body keeps its centre a half-width from walls; the near plane sits well inside that.</summary>
    public const float NearClip = 0.05f;
    public const float FarClip = 250f;

    const float ButtonSize = 150f;
    static readonly Rgba ButtonColor = new(1f, 1f, 1f, 0.32f);
    static readonly Rgba CaptionColor = new(1f, 1f, 1f, 0.9f);
    static readonly Rgba CrosshairColor = new(1f, 1f, 1f, 0.85f);

    public static Player Create(Vec3 position, Rgba sky)
    {
        var body = new SceneObject(PlayerName);
        body.Transform.Position = position;
        var camera = new SceneObject(CameraName, body.Transform) { Tag = "MainCamera" };
        camera.Transform.LocalPosition = new Vec3(0, EyeHeight, 0);
        var view = camera.AddComponent<Camera>();
        view.BackgroundColor = sky;
        view.NearClip = NearClip;
        view.FarClip = FarClip;

        var player = body.AddComponent<Player>();
        // Footsteps loop from the start; the input stage turns their volume up while walking.
        player.footsteps = body.AddComponent<AudioSource>();
        player.footsteps.Clip = GameSounds.Footsteps;
        player.footsteps.Loop = true;
        player.footsteps.PlayOnAwake = true;
        player.footsteps.Volume = 0;
        BuildHud(player);
        return player;
    }

    static void BuildHud(Player player)
    {
        var canvas = UiFactory.CreateCanvas(HudName);
        var root = canvas.Transform;
        var routing = new ControlRouting();
        player.controls = routing;

        // The look field first, so the buttons drawn over it take their presses.
        var look = UiFactory.CreateImage(root, LookFieldName, new Vec2(480, 0), new Vec2(960, 1080), Rgba.clear);
        player.viewTouchField = look.SceneObject.AddComponent<FixedTouchField>();
        routing.lookField = player.viewTouchField;

        // Left of the hot-bar, which sits bottom centre on its own canvas.
        var stick = UiFactory.CreateJoystick(root, JoystickName, new Vec2(-700, -260), new Vec2(520, 560), 260);
        stick.KeyboardAxes = true;
        player.joystick = stick;

        // Bottom right, two by two, where the right thumb rests; the fly pair stands above them.
        routing.upClick = Control<DestroyBlocksUI>(root, DestroyBlocksUI.UpClickName, new Vec2(860, -290), "Break");
        routing.downClick = Control<DestroyBlocksUI>(root, DestroyBlocksUI.DownClickName, new Vec2(690, -290), "Use");
        routing.startFly = Control<FlyScriptUI>(root, FlyScriptUI.StartFlyName, new Vec2(690, -460), "Fly");
        // The inventory button closes the window it opened, so it sits above the item windows,
        // in the corner below their panels.
        var top = UiFactory.CreateCanvas(TopHudName, TopSortOrder).Transform;
        routing.inventoryOpen = Control<FlyScriptUI>(top, FlyScriptUI.InventoryOpenName, new Vec2(860, -460), "Bag");

        var fly = UiFactory.CreateRect(root, FlyControlsName, new Vec2(860, 50), new Vec2(ButtonSize, 2 * ButtonSize + 20));
        routing.upFly = Control<FlyScriptUI>(fly.Transform, FlyScriptUI.UpFlyName, new Vec2(0, ButtonSize * 0.5f + 10), "Up");
        routing.downFly = Control<FlyScriptUI>(fly.Transform, FlyScriptUI.DownFlyName, new Vec2(0, -ButtonSize * 0.5f - 10), "Down");
        player.showFlyMenuGameObject = fly.SceneObject;

        var cross = UiFactory.CreateRect(root, CrosshairName, Vec2.zero, new Vec2(28, 28));
        foreach (var size in new[] { new Vec2(28, 4), new Vec2(4, 28) })
            UiFactory.CreateImage(cross.Transform, "Bar", Vec2.zero, size, CrosshairColor).RaycastTarget = false;
    }

    /// <summary>A round on-screen button whose control class tells it apart by its name.</summary>
    static SceneObject Control<T>(Transform parent, string name, Vec2 position, string caption) where T : Component, new()
    {
        var image = UiFactory.CreateImage(parent, name, position, new Vec2(ButtonSize, ButtonSize), ButtonColor, UiSprites.Disc);
        image.SceneObject.AddComponent<T>();
        var label = UiFactory.CreateText(image.Transform, "Text", Vec2.zero, new Vec2(ButtonSize, ButtonSize), caption, 30, TextAnchor.MiddleCenter, CaptionColor);
        label.RaycastTarget = false;
        return image.SceneObject;
    }
}
