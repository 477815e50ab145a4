using Strata.Chunks;
using Strata.Persistence;
using Strata.Platform;
using Strata.WorldModel;

namespace Strata.Players;

/// <summary>
/// The first-person body: its transform is at the feet, "Main Camera" is a child at eye height
/// carrying the pitch. Split by concern: movement (fixed step), input (frame step), blocks and
/// ambience.
/// </summary>
public sealed partial class Player : Component
{
    /// <summary>Furnace record index for the drag-and-drop handler; never changes.</summary>
    public static long current_id;

    // ---- movement tuning (units per second, units)
    public float walkSpeed = 3f;
    public float sprintSpeed = 6f;
    public float jumpForce = 5f;
    public float gravity = -9.8f;
    public float playerWidth = 0.15f;

    // ---- movement state
    public bool isGrounded;
    public bool isSprinting;
    public float horizontal;
    public float vertical;
    /// <summary>Displacement of the current fixed step in world units (not per second).</summary>
    public Vec3 velocity;
    /// <summary>Vertical speed in units per second, positive upward.</summary>
    public float verticalMomentum;
    public bool jumpRequest;

    // ---- amulet effects read by the movement
    /// <summary>Walking multiplier, 1 or 3.</summary>
    public int blue_amulet = 1;
    /// <summary>Flying is allowed.</summary>
    public bool yellow_amulet;

    // ---- look deltas of the last input stage, degrees before the 1.3 factor
    public float mouseHorizontal;
    public float mouseVertical;

    // ---- handed in by the scene, else found at scene start
    public World world = null!;
    /// <summary>Whether a window is open, shared with the world and the item windows; the world's when none was handed in.</summary>
    public WindowMode windowMode = null!;

    // ---- found at scene start
    public Transform cam = null!;
    public ColorGradingSettings? colorGrading;
    public GrainSettings? grain;
    public DepthOfFieldSettings? depth;
    public Rgba startColor;
    public Rgba slotItemResetColor;
    public WorldData? worldData;

    // ---- scene-provided
    public Joystick? joystick;
    public FixedTouchField? viewTouchField;
    public AudioSource? footsteps;
    /// <summary>The held-tool models' animations, each with a "pickaxe_animation" state.</summary>
    public List<Animation> anim = new();
    public SceneObject? inventory;
    /// <summary>[0] is the chest window.</summary>
    public SceneObject?[] chests = new SceneObject?[1];
    public SceneObject? furnace;
    /// <summary>The crafting-table window (held by the drag-and-drop handler once it exists).</summary>
    public SceneObject? craftingTable;
    /// <summary>The fly controls, shown only while flying is allowed.</summary>
    public SceneObject? showFlyMenuGameObject;
    /// <summary>The placement marker; an invisible position holder.</summary>
    public Transform? placeBlock;
    /// <summary>The six held-tool models.</summary>
    public List<SceneObject> tools = new();
    /// <summary>The post-processing profile the ambience eases; the engine's own when unset.</summary>
    public PostProcessProfile? postProcessProfile;

    /// <summary>The surface fog colour the ambience returns to.</summary>
    public static readonly Rgba SurfaceFogColor = new(0.3411765f, 0.5607843f, 0.8588236f, 1f);

    /// <summary>The player's option: looking up and down turns the other way (mouse, look field and stick alike).</summary>
    public static bool invertLook;

    /// <summary>The controls' shared flags as a fresh program run has them (they outlive scene loads by design).</summary>
    public static void ResetControls()
    {
        invertLook = false;
        FlyScriptUI.clicked = FlyScriptUI.hold = FlyScriptUI.hold2 = FlyScriptUI.inventoryOpen = false;
        FixedTouchField.spacePressed = false;
        Array.Clear(DestroyBlocksUI.blockUpOrDown);
        DestroyBlocksUI.clickedTime = 0;
        ControlRouting.OpenPauseMenu = null;
        current_id = 0;
    }

    protected internal override void Start()
    {
        // Whichever of the player and the world starts first makes a new world; a worker writes its file.
        worldData = SaveSystem.LoadWorld(World.WorldName, 0, newFileLater: true);
        if (toolbar?.SelectedSlot?.slotIcon is { } icon)
            slotItemResetColor = icon.Color;
        startColor = SurfaceFogColor;

        var profile = postProcessProfile ?? Engine.Current.Render.Profile;
        colorGrading = profile.ColorGrading;
        grain = profile.Grain;
        depth = profile.DepthOfField;

        if (placeBlock != null)
            foreach (var marker in placeBlock.Children)
                if (marker.SceneObject.GetComponent<MeshRenderer>() is { } renderer) { renderer.Enabled = false; break; }

        cam = SceneObject.Find("Main Camera")?.Transform ?? Transform;
        world ??= World.InScene()!;
        if (world == null) Log.Error("Player: no \"World\" object with a world controller in the scene");
        else windowMode ??= world.windowMode;

        inventory?.SetActive(false);
        if (chests.Length > 0) chests[0]?.SetActive(false);
        furnace?.SetActive(false);
        showFlyMenuGameObject?.SetActive(false);
        foreach (var tool in tools) tool.SetActive(false);
    }
}
