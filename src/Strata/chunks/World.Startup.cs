using Strata.Persistence;
using Strata.Platform;
using Strata.WorldModel;

namespace Strata.Chunks;

// Scene-supplied fields, the start-up sequence and the shared flags of the world controller.
public sealed partial class World
{
    /// <summary>The world every game start loads or creates.</summary>
    public const string WorldName = SavePaths.DefaultWorldName;

    /// <summary>Where the player starts: the middle of the world, six voxels below the top.</summary>
    public static readonly Vec3 SpawnPoint = new(
        VoxelData.WorldSizeInChunks * VoxelData.ChunkWidth * 0.5f,
        VoxelData.ChunkHeight - 6,
        VoxelData.WorldSizeInChunks * VoxelData.ChunkWidth * 0.5f);

    /// <summary>Read from "/settings.json" at scene start, unless settings were given with <see cref="StartWith"/>.</summary>
    public Settings settings = new();

    Settings? givenSettings;

    /// <summary>Makes the coming start use these settings as they are instead of reading the settings file (tools and tests).</summary>
    public void StartWith(Settings settings) => givenSettings = settings;

    /// <summary>The player's transform (scene); its position drives streaming.</summary>
    public Transform? player;

    public Vec3 spawnPosition;

    /// <summary>Chunk sub-mesh 0 (scene).</summary>
    public Material? material;
    /// <summary>Chunk sub-mesh 1, the see-through blocks (scene).</summary>
    public Material? transparentMaterial;

    /// <summary>Whether a window is open; the game scene hands in the one the player and the windows share.</summary>
    public WindowMode windowMode = new();

    /// <summary>The slot that follows the cursor in inventory windows (scene).</summary>
    public SceneObject? cursorSlot { get => windowMode.cursorSlot; set => windowMode.cursorSlot = value; }
    /// <summary>The post-processing stack's object (scene); hidden when post-processing is off.</summary>
    public SceneObject? postProcessing;

    /// <summary>Whether an inventory window is open. Opening one frees the cursor; closing leaves the cursor as it is.</summary>
    public bool inUI { get => windowMode.inUI; set => windowMode.inUI = value; }

    protected internal override void Start()
    {
        // A second controller destroys itself in Awake, but only at the end of the frame; it must not start a world meanwhile.
        if (_instance != this) return;
        SeedGenerator(VoxelData.seed);
        SaveSystem.UseBlockCount(blocktypes.Length);
        // A new world's file is written by a worker: its flush would cost this frame milliseconds.
        worldData = SaveSystem.LoadWorld(WorldName, 0, newFileLater: true);
        Adopt(worldData);
        settings = givenSettings != null ? SettingsFile.ClampForGame(givenSettings) : SettingsFile.ReadForGame();

        // The ice-tree leaves are drawn before the game's random generator is seeded.
        FillIceLeaves();
        GameRandom.Shared.InitState(VoxelData.seed);

        ApplyEngineSettings(Engine.Current);
        if (settings.enableThreading) StartChunkUpdateThread();

        spawnPosition = SpawnPoint;
        GenerateWorld();
        playerLastChunkCoord = GetChunkCoordFromVector3(PlayerPosition);
        running = true;
        debugEngine = Engine.Current;
        debugEngine.DebugLines.Add(debugInfo);
    }

    // True once this controller has started its world; a controller on its way out never has.
    bool running;
    // Where this world's lines went into the debug overlay.
    Engine? debugEngine;

    /// <summary>Post-processing, shadows and vertical sync as the settings ask.</summary>
    void ApplyEngineSettings(Engine engine)
    {
        if (!settings.enablePostProcessing)
        {
            postProcessing?.SetActive(false);
            engine.Render.PostProcessing = false;
        }
        if (!settings.enableShadows) engine.Quality.Shadows = false;
        // 2: present every second vertical blank; 0: do not wait for it.
        engine.Quality.VSyncCount = settings.enableVsync ? 2 : 0;
    }

    /// <summary>The player's save: the given files and the world record, and, on a thread of its own, the modified chunks.</summary>
    public PlayerSave SaveWorldMenu(SaveContent content) => PlayerSave.Start(worldData, content);

    Vec3 PlayerPosition => player?.Position ?? spawnPosition;
}
