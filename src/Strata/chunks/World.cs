using Strata.Platform;
using Strata.WorldModel;

namespace Strata.Chunks;

/// <summary>
/// The world controller of the game scene, the chunk streamer: owns the world data store and the
/// queue of pending structure writes, and answers the world's shared queries. The block table and
/// biome list it draws from are its <see cref="content"/>; whether a window is open is its
/// <see cref="windowMode"/>. Split over several files by concern (terrain here and in World.Terrain.cs).
/// </summary>
public sealed partial class World : Component
{
    static World? _instance;

    /// <summary>The scene object that carries the world controller.</summary>
    public const string ObjectName = "World";

    /// <summary>The running world controller.</summary>
    public static World? Instance => _instance;

    /// <summary>The world controller on the scene's "World" object, for components nobody handed one.</summary>
    public static World? InScene() => SceneObject.Find(ObjectName)?.GetComponent<World>();

    /// <summary>A controller left by a game that never ended properly is not the next game's.</summary>
    internal static void ForgetInstance() => _instance = null;

    /// <summary>The ice tree's leaf ids, filled at each game-scene start.</summary>
    public static byte[] iceLeaves => Structure.IceLeaves;

    /// <summary>The block table and biome list (scene).</summary>
    public WorldContent content = new();

    /// <summary>Biome table for the terrain generator; the index is the biome index.</summary>
    public BiomeAttributes[] biomes { get => content.biomes; set => content.biomes = value; }

    /// <summary>The block table, indexed by voxel id.</summary>
    public BlockType[] blocktypes { get => content.blocktypes; set => content.blocktypes = value; }

    /// <summary>Pending structures, one inner queue per structure, applied in order. Guarded by <see cref="modificationsLock"/>.</summary>
    public readonly Queue<Queue<VoxelMod>> modifications = new();

    /// <summary>Guards <see cref="modifications"/> between the generator's appends and the drain.</summary>
    public readonly object modificationsLock = new();

    /// <summary>Guards the rebuild list and every rebuild. Taken before <see cref="ChunkListThreadLock"/>.</summary>
    public readonly object ChunkUpdateThreadLock = new();

    /// <summary>Guards the chunk-data dictionary through loading and generation.</summary>
    public readonly object ChunkListThreadLock = new();

    /// <summary>The world record and chunk data store.</summary>
    public WorldData worldData = null!;

    /// <summary>The persistent data folder; save paths are built on it.</summary>
    public string appPath = "";

    protected internal override void Awake()
    {
        // A controller left over from an earlier scene run is gone once destroyed; only a live one wins.
        if (_instance != null && _instance != this && !_instance.IsDestroyed)
            SceneObject.Destroy(SceneObject);
        else
            _instance = this;
        appPath = Application.PersistentDataPath;
    }

    /// <summary>
    /// A controller outside any scene with its own store, for generating terrain in tools and tests;
    /// the seed is the world's (<see cref="VoxelData.seed"/>) unless one is given.
    /// </summary>
    internal static World Detached(BiomeAttributes[] biomes, BlockType[] blocktypes, string worldName = WorldName, int? seed = null)
    {
        var world = new World { biomes = biomes, blocktypes = blocktypes };
        world.SeedGenerator(seed ?? VoxelData.seed);
        world.worldData = new WorldData(worldName, 0);
        world.Adopt(world.worldData);
        return world;
    }

    /// <summary>Fills the ice-tree leaf table with 18 or 19 per entry from the game's random generator.</summary>
    public static void FillIceLeaves() => Structure.FillIceLeaves();

    /// <summary>Appends one structure's writes to <see cref="modifications"/>.</summary>
    public void EnqueueModification(Queue<VoxelMod> structure)
    {
        lock (modificationsLock)
        {
            modifications.Enqueue(structure);
            StructureQueued?.Invoke(structure);
        }
        SignalChunkWork();
    }

    /// <summary>Told of every structure as it joins the queue, in queue order (tests).</summary>
    internal Action<Queue<VoxelMod>>? StructureQueued;

    /// <summary>Structures queued and not yet applied.</summary>
    public int PendingStructureCount
    {
        get { lock (modificationsLock) return modifications.Count; }
    }

    /// <summary>Takes the next pending structure, if any.</summary>
    public bool TryDequeueModification(out Queue<VoxelMod> structure)
    {
        lock (modificationsLock) return modifications.TryDequeue(out structure!);
    }

    /// <summary>The stored voxel at a world position (generating its chunk when needed); null outside the world.</summary>
    public VoxelRef? GetVoxelState(Vec3 pos) => worldData.GetVoxel(pos);
}
