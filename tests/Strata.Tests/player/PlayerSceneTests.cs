/*
 * Starts the real main scene without a display and checks how its parts are joined, rather than
 * how they behave alone. Each test starts a game of its own, finds objects by their scene names
 * and compares references by identity, because two equal but separate objects would drift apart in
 * play. Objects that may be hidden are looked up with FindIncludingInactive. The later tests also
 * step the game to follow footstep volume and measure where the touch controls lie.
 */
using Strata.Chunks;
using Strata.Inventory;
using Strata.Platform;
using Strata.Players;
using Strata.Scenes;
using Strata.Scenes.Sound;
using Strata.Tests.Scenes;

namespace Strata.Tests.Players;

public class PlayerSceneTests
{
    [Fact]
    public void The_game_scene_start_wires_the_player_to_its_camera_world_windows_and_toolbar()
    {
        using var game = new HeadlessGame("strata-player-start");
        game.Start("main", 2);
        var body = SceneObject.Find(PlayerRig.PlayerName)!;
        var player = body.GetComponent<Player>()!;

        Assert.Same(SceneObject.Find(PlayerRig.CameraName)!.Transform, player.cam);
        // As a child of the body the camera follows its moves and turns, and the local offset
        // alone sets the eye height.
        Assert.Same(body.Transform, player.cam.Parent);
        Assert.Equal(new Vec3(0, PlayerRig.EyeHeight, 0), player.cam.LocalPosition);
        Assert.Same(World.Instance, player.world);
        Assert.Same(player.Transform, player.world.player);
        Assert.NotNull(player.worldData);
        Assert.Equal(Player.SurfaceFogColor, player.startColor);
        var profile = game.Engine.Render.Profile;
        Assert.Same(profile.ColorGrading, player.colorGrading);
        Assert.Same(profile.Grain, player.grain);
        Assert.Same(profile.DepthOfField, player.depth);

        foreach (var window in new[] { player.inventory, player.chests[0], player.furnace, player.craftingTable, player.showFlyMenuGameObject })
            Assert.False(window!.ActiveSelf, $"{window.Name} is open at the start");
        Assert.All(player.tools, tool => Assert.False(tool.ActiveSelf));

        var hotbar = SceneObject.Find(InventoryWindows.HotbarName)!.GetComponent<Toolbar>();
        // The use button must hold the very toolbar of the hot bar, or it would not see the slot
        // selected there.
        Assert.Same(hotbar, SceneObject.Find(DestroyBlocksUI.DownClickName)!.GetComponent<DestroyBlocksUI>()!.toolbar);
    }

    [Fact]
    public void The_world_the_player_and_the_item_windows_share_one_window_mode_and_one_world()
    {
        using var game = new HeadlessGame("strata-window-mode");
        game.Start("main", 2);
        var world = World.Instance!;
        var player = SceneObject.Find(PlayerRig.PlayerName)!.GetComponent<Player>()!;
        var handler = SceneObject.Find("DragAndDropHandler")!.GetComponent<DragAndDropHandler>()!;
        var closer = SceneObject.FindIncludingInactive(InventoryWindows.CloseName)!.GetComponent<CloseChest>()!;

        // Identity matters here: a separate window mode with the same values would pass an
        // equality check and then miss the next change.
        foreach (var (who, mode) in new[] { ("player", player.windowMode), ("handler", handler.windowMode!), ("close button", closer.windowMode!) })
            Assert.True(ReferenceEquals(world.windowMode, mode), $"the {who} has a window mode of its own");
        Assert.Same(world, handler.world);
        Assert.Same(world, closer.world);
        Assert.Same(world, SceneObject.Find(InventoryWindows.HotbarName)!.GetComponent<Toolbar>()!.world);

        // The close button leaves the mode every other part reads.
        player.windowMode.inUI = true;
        // The mode is set through the player, cleared through the close button and read through
        // the world, so this works only if all three hold the same object.
        closer.Close();
        Assert.False(world.inUI);
        Assert.False(SceneObject.FindIncludingInactive(InventoryWindows.CursorName)!.ActiveSelf);
    }

    [Fact]
    public void Footsteps_loop_from_the_start_and_sound_only_while_walking_forward_or_right()
    {
        using var game = new HeadlessGame("strata-player-steps");
        game.Start("main", 2);
        var player = SceneObject.Find(PlayerRig.PlayerName)!.GetComponent<Player>()!;
        var steps = player.footsteps!;
        Assert.Same(GameSounds.Footsteps, steps.Clip);
        Assert.True(steps.IsPlaying && steps.Loop);
        Assert.Equal(0f, steps.Volume);
        var input = game.Engine.Input;
        // The loop never stops playing; only its volume follows the keys. Backward and left stay
        // silent, which the S and A rows pin down.
        foreach (var (key, volume) in new[] { (Key.W, 1f), (Key.S, 0f), (Key.D, 1f), (Key.A, 0f) })
        {
            input.SetKey(key, true);
            game.Step(2);
            Assert.True(volume == steps.Volume, $"{key}: volume {steps.Volume}");
            input.SetKey(key, false);
            game.Step(2);
            // Silence between keys keeps the volume of W from being mistaken for that of S in the
            // next round.
            Assert.Equal(0f, steps.Volume);
        }
    }

    [Fact]
    public void The_touch_controls_sit_where_thumbs_rest_on_a_landscape_screen()
    {
        using var game = new HeadlessGame("strata-player-hud");
        game.Start("main", 2);
        var (w, h) = Canvas.RenderSize(game.Engine);
        ScreenRect Rect(string name) => SceneObject.FindIncludingInactive(name)!.GetComponent<RectTransform>()!.ScreenRect;

        var stick = Rect(PlayerRig.JoystickName);
        // Screen y grows upward here, so an x and y near 0 mean the bottom left corner, and the
        // stick has to end before the middle, where the look field begins.
        Assert.True(stick.X <= 1 && stick.Y <= 1 && stick.X + stick.Width <= w / 2f, $"joystick {stick}");
        var look = Rect(PlayerRig.LookFieldName);
        // Zero decimals compare after rounding to whole pixels, which leaves room for halves when
        // the screen width is odd.
        Assert.Equal(w / 2f, look.X, 0);
        Assert.Equal(w / 2f, look.Width, 0);
        Assert.Equal(h, look.Height, 0);
        foreach (var name in new[] { DestroyBlocksUI.UpClickName, DestroyBlocksUI.DownClickName, FlyScriptUI.StartFlyName, FlyScriptUI.InventoryOpenName })
        {
            var r = Rect(name);
            Assert.True(r.X > w * 0.75f && r.Y + r.Height < h / 2f, $"{name} at {r} is not bottom right");
        }
        foreach (var name in new[] { FlyScriptUI.UpFlyName, FlyScriptUI.DownFlyName })
        {
            // The lower edge of a fly button has to lie over the upper edge of the break button,
            // its Y plus its height, so that a thumb on one does not cover the other.
            Assert.True(Rect(name).Y > Rect(DestroyBlocksUI.UpClickName).Y + Rect(DestroyBlocksUI.UpClickName).Height, $"{name} is not above the buttons");
            Assert.False(SceneObject.FindIncludingInactive(name)!.ActiveInHierarchy, $"{name} shows without the fly controls");
        }
        var cross = Rect(PlayerRig.CrosshairName);
        Assert.Equal(w / 2f, cross.X + cross.Width / 2, 0);
        Assert.Equal(h / 2f, cross.Y + cross.Height / 2, 0);
    }
}
