using Strata.Chunks;
using Strata.Platform;
using Strata.Scenes;
using Strata.WorldModel;

namespace Strata.Tests.Chunks;

/// <summary>
/// A world controller that never starts, with hand-made chunk maps in its store: chunks are
/// built and meshed directly, without streaming or files.
/// </summary>
public sealed class ChunkFixture : IDisposable
{
    public Engine Engine { get; }
    public World World { get; }

    public ChunkFixture(BiomeAttributes[]? biomes = null)
    {
        GameStatics.Reset();
        Engine = new Engine { RethrowComponentErrors = true };
        World = new SceneObject("World").AddComponent<World>();
        World.blocktypes = Fixtures.Blocks();
        World.biomes = biomes ?? [Fixtures.Plain()];
        World.worldData = new WorldData(World.WorldName, 0) { ChunkStore = NoStoredChunks.Instance };
        World.Adopt(World.worldData);
    }

    /// <summary>Puts a map filled with one id into the store at grid (cx, cz).</summary>
    public ChunkData Fill(int cx, int cz, byte id = Fixtures.Air)
    {
        var data = new ChunkData(new Vec2i(cx * 12, cz * 12));
        foreach (var (x, y, z) in Cells()) data.map[x, y, z] = new VoxelState(id);
        World.worldData.chunks[data.position] = data;
        return data;
    }

    /// <summary>A chunk of the grid over the stored map, initialised without a scene frame.</summary>
    public Chunk Chunk(int cx, int cz)
    {
        var chunk = new Chunk(new ChunkCoord(cx, cz), World);
        World.chunks[cx, cz] = chunk;
        chunk.Init();
        lock (World.ChunkUpdateThreadLock) World.chunksToUpdate.Clear();
        return chunk;
    }

    /// <summary>A chunk whose four neighbours are stored and all air, so only its own map decides.</summary>
    public Chunk Isolated(int cx = 100, int cz = 100, byte fill = Fixtures.Air)
    {
        Fill(cx, cz, fill);
        Fill(cx - 1, cz); Fill(cx + 1, cz); Fill(cx, cz - 1); Fill(cx, cz + 1);
        return Chunk(cx, cz);
    }

    public static IEnumerable<(int x, int y, int z)> Cells()
    {
        for (int x = 0; x < 12; x++)
            for (int y = 0; y < 70; y++)
                for (int z = 0; z < 12; z++)
                    yield return (x, y, z);
    }

    /// <summary>Random ids (air, stone, glass, leaves) with a fixed seed, air more likely higher up.</summary>
    public static void Scatter(ChunkData data, int seed)
    {
        var rng = new Random(seed);
        byte[] kinds = [Fixtures.Stone, Fixtures.Glass, Fixtures.Leaves, Fixtures.Dirt];
        foreach (var (x, y, z) in Cells())
            data.map[x, y, z].id = rng.NextDouble() < 0.25 + y / 100.0 ? Fixtures.Air : kinds[rng.Next(kinds.Length)];
    }

    public void Dispose() => Engine.Shutdown();
}
