using Strata.Platform;
using Strata.Players;
using Strata.Scenes.Sound;

namespace Strata.Scenes;

/// <summary>
/// What the player's block work shows and plays: the dark outline on the aimed block, the
/// invisible placement marker, the six held tools at the lower right of the view with their
/// swing, the break-progress wheel around the crosshair and the block sounds.
/// </summary>
public static class BlockRig
{
    public const string HighlightName = "Highlight Block", PlaceName = "Place Block", ToolsName = "Tools", SpinWheelName = "SpinWheel";

    /// <summary>Where the tools are held, in the camera's space (right, down, ahead), metres.</summary>
    public static readonly Vec3 ToolGrip = new(0.25f, -0.26f, 0.55f);
    /// <summary>The models are built life-size; held this close they are drawn smaller so the view stays open.</summary>
    const float ToolScale = 0.55f;
    static readonly Rgba OutlineColor = new(0.06f, 0.06f, 0.07f);
    static readonly Rgba PlaceColor = new(1f, 1f, 1f, 0.25f);
    static readonly Rgba WheelColor = new(1f, 1f, 1f, 0.8f);
    const float WheelSize = 88f;

    /// <summary>The six models, at their index in the player's tool list: (kind, metal).</summary>
    public static readonly (ToolModels.Kind kind, Rgba metal, string name)[] Tools =
    [
        (ToolModels.Kind.Pickaxe, ToolModels.Iron, "Iron Pickaxe"),
        (ToolModels.Kind.Pickaxe, ToolModels.Gold, "Gold Pickaxe"),
        (ToolModels.Kind.Axe, ToolModels.Iron, "Iron Axe"),
        (ToolModels.Kind.Axe, ToolModels.Gold, "Gold Axe"),
        (ToolModels.Kind.Axe, ToolModels.Platinum, "Platinum Axe"),
        (ToolModels.Kind.Pickaxe, ToolModels.Platinum, "Platinum Pickaxe"),
    ];

    /// <summary>Adds the block work's objects to the player that <see cref="PlayerRig"/> built.</summary>
    public static void Attach(Player player)
    {
        var camera = player.Transform.Find(PlayerRig.CameraName) ?? player.Transform;
        var hud = SceneObject.Find(PlayerRig.HudName)?.Transform ?? UiFactory.CreateCanvas(PlayerRig.HudName).Transform;
        var plain = new Material("Marker");

        var highlight = new SceneObject(HighlightName);
        Renderer(highlight, ToolModels.Outline(0.022f, OutlineColor), plain);
        highlight.SetActive(false);
        player.highlightBlock = highlight.Transform;

        // The placement marker only holds a position; the player hides its mesh at start.
        var place = new SceneObject(PlaceName);
        var cell = new SceneObject("Cell", place.Transform);
        Renderer(cell, ToolModels.Cell(PlaceColor), new Material("PlaceMarker") { Mode = RenderMode.Transparent });
        place.SetActive(false);
        player.placeBlock = place.Transform;

        var holder = new SceneObject(ToolsName, camera);
        holder.Transform.LocalPosition = ToolGrip;
        holder.Transform.LocalScale = Vec3.one * ToolScale;
        var toolMaterial = new Material("Tool");
        foreach (var (kind, metal, name) in Tools)
        {
            var tool = new SceneObject(name, holder.Transform);
            Renderer(tool, ToolModels.Build(kind, metal), toolMaterial).Overlay = true;
            var animation = tool.AddComponent<Animation>();
            animation.AddState(ToolSwing.StateName);
            animation[ToolSwing.StateName].Speed = 0;
            var swing = tool.AddComponent<ToolSwing>();
            swing.animation = animation;
            // Handle leaning up and away, the head toward the middle of the view.
            swing.restEuler = new Vec3(-28f, -20f, 18f);
            player.tools.Add(tool);
            player.anim.Add(animation);
        }

        var wheel = UiFactory.CreateImage(hud, SpinWheelName, Vec2.zero, new Vec2(WheelSize, WheelSize), WheelColor, RingSprite.Value);
        wheel.Type = ImageType.Filled;
        wheel.FillMethod = FillMethod.Radial360;
        wheel.FillOrigin = FillOrigin.Top;
        wheel.FillAmount = 0;
        wheel.RaycastTarget = false;
        player.spinWheel = wheel;

        player.audioSource = player.SceneObject.AddComponent<AudioSource>();
        // The three the block work names, then the furnace's and crafting table's own sounds.
        player.audioClips = [GameSounds.Break, GameSounds.Place, GameSounds.Chest];
    }

    /// <summary>Hands the player the toolbar and the window handler, and lets the place-or-use button ask about the held item.</summary>
    public static void Connect(Player player, InventoryWindows.Rig items)
    {
        player.toolbar = items.Toolbar;
        player.drag = items.Handler;
        if (SceneObject.Find(DestroyBlocksUI.DownClickName)?.GetComponent<DestroyBlocksUI>() is { } use)
            use.toolbar = items.Toolbar;
    }

    static MeshRenderer Renderer(SceneObject o, Mesh mesh, Material material)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Materials = [material];
        r.CastShadows = false;
        return r;
    }

    static readonly Lazy<Sprite> RingSprite = new(() => Sprite.Whole(PaintRing(64, 0.34f, 0.5f)));

    /// <summary>A white ring between two radii (fractions of the size), soft by a pixel.</summary>
    static Texture2D PaintRing(int size, float inner, float outer)
    {
        var t = new Texture2D("spin-wheel", size, size) { PointFilter = false };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size - 0.5f, v = (y + 0.5f) / size - 0.5f;
                float d = MathF.Sqrt(u * u + v * v);
                float a = Math.Clamp(MathF.Min(outer - d, d - inner) * size + 0.5f, 0f, 1f);
                t.SetPixel(x, y, 255, 255, 255, (byte)(a * 255));
            }
        t.Apply();
        return t;
    }
}
