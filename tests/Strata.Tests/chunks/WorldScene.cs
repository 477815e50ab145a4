using Strata.Chunks;
using Strata.Persistence;
using Strata.Platform;
using Strata.Scenes;
using Strata.WorldModel;

namespace Strata.Tests.Chunks;

/// <summary>
/// A headless game scene with a world controller over a temp data folder: a small fixture block
/// table, gentle terrain without plants unless asked, and the settings handed over in memory.
/// </summary>
public sealed class WorldScene : IDisposable
{
    readonly TempFolder folder = new("strata-chunks");

    public Engine Engine { get; }
    public HeadlessHost Host { get; }
    public World World { get; }
    public Transform Player { get; }
    public string DataPath => folder.Path;

    /// <summary><paramref name="beforeStart"/> runs on the fresh data folder before the world starts (files of an earlier run).</summary>
    public WorldScene(bool threading, int viewDistance = 3, BiomeAttributes[]? biomes = null, Settings? settings = null, Action<string>? beforeStart = null)
    {
        GameStatics.Reset(folder.Path, seed: 1234);
        beforeStart?.Invoke(folder.Path);

        settings ??= new Settings();
        settings.enableThreading = threading;
        settings.viewDistance = viewDistance;

        Engine = new Engine { RethrowComponentErrors = true };
        Host = new HeadlessHost(Engine);
        Player = new SceneObject("Player").Transform;
        World = new SceneObject("World").AddComponent<World>();
        World.blocktypes = Fixtures.Blocks();
        World.biomes = biomes ?? [Fixtures.Plain()];
        World.material = new Material("Blocks") { VertexLight = true };
        World.transparentMaterial = new Material("Leaves") { VertexLight = true, Mode = RenderMode.Cutout };
        World.player = Player;
        World.StartWith(settings);
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Host.Step();
    }

    /// <summary>Steps until the condition holds; fails after the frame limit. Threaded scenes leave the thread a millisecond per frame.</summary>
    public int StepUntil(Func<bool> done, int maxFrames = 2000, string what = "the world to settle")
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return i;
            Host.Step();
            if (World.settings.enableThreading) Thread.Sleep(1);
        }
        Assert.Fail($"gave up waiting for {what} after {maxFrames} frames");
        return maxFrames;
    }

    public Chunk Chunk(int x, int z) => World.chunks[x, z] ?? throw new InvalidOperationException($"no chunk at ({x}, {z})");

    public int PendingUpdates()
    {
        lock (World.ChunkUpdateThreadLock) return World.chunksToUpdate.Count;
    }

    public int PendingRefreshes()
    {
        lock (World.ChunkUpdateThreadLock) return World.chunksToRefresh.Count;
    }

    /// <summary>Nothing left to create, rebuild, refresh, apply or upload.</summary>
    public bool Settled() =>
        World.chunksToCreate.Count == 0 && PendingUpdates() == 0 && PendingRefreshes() == 0 && World.chunksToDraw.IsEmpty && World.PendingStructureCount == 0;

    public void Dispose()
    {
        Engine.Shutdown();
        SaveSystem.WaitForSaveThreads();
        folder.Dispose();
    }
}

/// <summary>Small block and biome tables the chunk tests build on.</summary>
public static class Fixtures
{
    public const byte Air = 0, Bedrock = 1, Stone = 2, Dirt = 3, Grass = 4, Glass = 5, Log = 6, Leaves = 9;

    /// <summary>Ids 0 … 21: air, the generator's fixed ids, a see-through glass (5) and leaves (9, 18, 19).</summary>
    public static BlockType[] Blocks()
    {
        var table = new BlockType[22];
        for (int i = 0; i < table.Length; i++)
            table[i] = Cube($"Block {i}", tile: i);
        table[Air] = Empty("Air");
        table[17] = Empty("Sky 1");
        table[20] = Empty("Sky 2");
        foreach (int see in new[] { Glass, Leaves, 18, 19 })
        {
            table[see].renderNeighborFaces = true;
            table[see].transparency = 0.5f;
        }
        return table;
    }

    static BlockType Empty(string name) => new() { blockName = name, isSolid = false, renderNeighborFaces = true, transparency = 1f };

    static BlockType Cube(string name, int tile) => new()
    {
        blockName = name, isSolid = true, renderNeighborFaces = false, transparency = 0f,
        backFaceTexture = tile, frontFaceTexture = tile + 1, topFaceTexture = tile + 2,
        bottomFaceTexture = tile + 3, leftFaceTexture = tile + 4, rightFaceTexture = tile + 5,
    };

    /// <summary>Rolling grass hills around height 48, no plants, no ore.</summary>
    public static BiomeAttributes Plain(bool trees = false) => new()
    {
        biomeName = "Plain", offset = 0, scale = 0.05f,
        terrainHeight = 12, terrainScale = 0.2f,
        surfaceBlock = Grass, subSurfaceBlock = Dirt,
        majorFloraIndex = 0, placeMajorFlora = trees,
        majorFloraZoneScale = 1.3f, majorFloraThreshold = 0.3f,
        majorFloraPlacementScale = 15f, majorFloraPlacementThreshold = 0.7f,
        lodes = [],
    };
}
