using Strata.Chunks;
using Strata.Platform;
using Strata.Players;
using Strata.Scenes.Sound;
using Strata.Scenes.Art;

namespace Strata.Scenes;

/// <summary>
/// "main", the game scene: the world controller on "World" with the block table, biomes and the
/// two block materials, the player at the spawn point with "Main Camera" at eye height, and the
/// sky and fog.
/// </summary>
public static class MainScene
{
    public const string Name = "main";

    public static readonly Vec3 SpawnPoint = World.SpawnPoint;
    /// <summary>The sky and fog start as the player's surface look, which its ambience then keeps.</summary>
    public static readonly Rgba SkyColor = Player.SurfaceFogColor;
    /// <summary>Exponential-squared fog: near blocks stay clear, about half the colour is fog 28 blocks out.</summary>
    public const float FogDensity = Player.SurfaceFogDensity;

    public static void Build()
    {
        var render = Engine.Current.Render;
        render.Fog = true;
        render.FogColor = SkyColor;
        render.FogDensity = FogDensity;
        // Render settings outlive scenes (the title scene turns post-processing off); the world
        // turns these off again when the settings file says so.
        render.PostProcessing = true;
        Engine.Current.Quality.Shadows = true;

        var player = PlayerRig.Create(SpawnPoint, SkyColor);
        BlockRig.Attach(player);

        var postProcessing = new SceneObject("Post Processing");

        // One window mode for the world, the player and the item windows.
        var windowMode = new WindowMode();
        var world = CreateWorld(player.Transform);
        world.postProcessing = postProcessing;
        world.windowMode = windowMode;
        player.world = world;
        player.windowMode = windowMode;
        var items = InventoryWindows.Create(player, world, windowMode);
        BlockRig.Connect(player, items);
        InGameMenuLayout.Create(items.Toolbar, world, items.Handler);
        SceneMusic.Create();
        ControlsHelp.Create();
        KeepOverlayBelowTopButtons();
    }

    /// <summary>F3's text starts under the Menu and "?" buttons.</summary>
    static void KeepOverlayBelowTopButtons()
    {
        var menuCanvas = SceneObject.Find(InGameMenuLayout.CanvasName)!;
        var clearance = menuCanvas.AddComponent<OverlayClearance>();
        clearance.canvas = menuCanvas.GetComponent<RectTransform>();
        clearance.widgets = new[] { InGameMenuLayout.PauseButtonName, ControlsHelp.ButtonName }
            .Select(n => SceneObject.Find(n)?.GetComponent<RectTransform>()).OfType<RectTransform>().ToArray();
    }

    /// <summary>The "World" object with the shipped block table, biomes and block materials, streaming around the player.</summary>
    public static World CreateWorld(Transform player)
    {
        var (solid, seeThrough) = GameArt.CreateBlockMaterials();
        var world = new SceneObject(World.ObjectName).AddComponent<World>();
        world.blocktypes = BlockTable.Create();
        world.biomes = BiomeTable.Create();
        world.material = solid;
        world.transparentMaterial = seeThrough;
        world.player = player;
        return world;
    }
}
