using Strata.Chunks;
using Strata.Platform;
using Strata.WorldModel;

namespace Strata.Tests.Chunks;

/// <summary>A rebuild makes missing neighbour data in the order its cell-by-cell face checks first reach each side.</summary>
public class NeighbourOrderTests
{
    const int W = 12;

    /// <summary>Records which chunks the store was asked for, in order; holds none, so each is generated.</summary>
    sealed class RecordingStore : IChunkStore
    {
        public readonly List<Vec2i> Asked = new();
        public ChunkData? LoadChunk(string worldName, Vec2i origin)
        {
            Asked.Add(origin);
            return null;
        }
    }

    /// <summary>Named maps of chunk (100, 100) by where their stone lies.</summary>
    static readonly Dictionary<string, (int x, int y, int z)[]> Maps = new()
    {
        ["bedrock floor"] = [.. Layer(0)],
        ["column in the front-right corner"] = [.. Enumerable.Range(10, 11).Select(y => (11, y, 11))],
        ["left edge low, back-right corner higher"] = [(11, 3, 0), (0, 2, 5)],
        ["front row low, back row high"] = [.. Enumerable.Range(3, 6).SelectMany(x => new[] { (x, 1, 11), (x, 7, 0) })],
        ["one stone in the middle"] = [(5, 30, 5)],
    };

    public static TheoryData<string, bool> MapsOnBothPaths()
    {
        var data = new TheoryData<string, bool>();
        foreach (var name in Maps.Keys) { data.Add(name, false); data.Add(name, true); }
        return data;
    }

    static IEnumerable<(int, int, int)> Layer(int y)
    {
        for (int x = 0; x < W; x++)
            for (int z = 0; z < W; z++)
                yield return (x, y, z);
    }

    /// <summary>Rebuilds the chunk as the frame does, or as the chunk-update thread does (neighbours loaded before the lock).</summary>
    static void Rebuild(ChunkFixture f, Chunk chunk, bool threaded)
    {
        if (threaded) chunk.LoadBorderNeighbours();
        lock (f.World.ChunkUpdateThreadLock) chunk.UpdateChunk();
    }

    /// <summary>The neighbours a voxel-by-voxel build meets first: cells y, x, z rising, faces in face order.</summary>
    static List<Vec2i> MeetingOrder(VoxelState[,,] map, Vec2i origin)
    {
        var met = new List<Vec2i>();
        for (int y = 0; y < 70; y++)
            for (int x = 0; x < W; x++)
                for (int z = 0; z < W; z++)
                {
                    if (map[x, y, z].id != Fixtures.Stone) continue;
                    foreach (var check in VoxelData.faceChecks)
                    {
                        int nx = x + (int)check.x, nz = z + (int)check.z;
                        if (nx is >= 0 and < W && nz is >= 0 and < W) continue;
                        var neighbour = new Vec2i(origin.x + (nx < 0 ? -W : nx >= W ? W : 0), origin.y + (nz < 0 ? -W : nz >= W ? W : 0));
                        if (!met.Contains(neighbour)) met.Add(neighbour);
                    }
                }
        return met;
    }

    [Theory]
    [MemberData(nameof(MapsOnBothPaths))]
    public void A_rebuild_makes_missing_neighbour_data_in_the_order_its_face_checks_meet_them(string map, bool threaded)
    {
        using var f = new ChunkFixture();
        var store = new RecordingStore();
        f.World.worldData.ChunkStore = store;
        var data = f.Fill(100, 100);
        foreach (var (x, y, z) in Maps[map]) data.map[x, y, z].id = Fixtures.Stone;
        var chunk = f.Chunk(100, 100);
        store.Asked.Clear();

        Rebuild(f, chunk, threaded);

        Assert.Equal(MeetingOrder(data.map, data.position), store.Asked);
    }

    /// <summary>Flat land at 42 with a tree on every surface voxel, so the neighbours' trees overlap everywhere.</summary>
    static BiomeAttributes Forest() => new()
    {
        biomeName = "Forest", offset = 0, scale = 0.05f, terrainHeight = 0, terrainScale = 0.2f,
        surfaceBlock = Fixtures.Grass, subSurfaceBlock = Fixtures.Dirt,
        majorFloraIndex = 0, placeMajorFlora = true,
        majorFloraZoneScale = 1.3f, majorFloraThreshold = -1f,
        majorFloraPlacementScale = 15f, majorFloraPlacementThreshold = -1f,
        lodes = [],
    };

    static readonly Vec2i Own = new(1200, 1200), Back = new(1200, 1188), Front = new(1200, 1212), Left = new(1188, 1200), Right = new(1212, 1200);

    /// <summary>
    /// Chunk (100, 100) with a stone floor and air above, after the trees its neighbours queued
    /// were written into it in queue order (later trees overwrite earlier ones).
    /// </summary>
    static byte[] OwnCellsAfterTrees(Action<ChunkFixture, Chunk> makeNeighbours)
    {
        using var f = new ChunkFixture([Forest()]);
        var data = f.Fill(100, 100);
        foreach (var (x, y, z) in Layer(0)) data.map[x, y, z].id = Fixtures.Stone;
        var chunk = f.Chunk(100, 100);
        makeNeighbours(f, chunk);

        // Only this chunk's cells are written: elsewhere the trees would grow the forest without end.
        while (f.World.TryDequeueModification(out var tree))
            foreach (var mod in tree)
            {
                int x = (int)mod.position.x - Own.x, y = (int)mod.position.y, z = (int)mod.position.z - Own.y;
                if (x is >= 0 and < W && z is >= 0 and < W && y is >= 0 and < 70) data.map[x, y, z].id = mod.id;
            }
        return ChunkFixture.Cells().Select(c => data.map[c.x, c.y, c.z].id).ToArray();
    }

    static Action<ChunkFixture, Chunk> Requested(params Vec2i[] order) =>
        (f, _) => { foreach (var o in order) f.World.worldData.RequestChunk(o, true); };

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Trees_of_the_back_and_left_neighbours_overlapping_at_the_corner_end_as_back_left_front_right_order_leaves_them(bool threaded)
    {
        var rebuilt = OwnCellsAfterTrees((f, chunk) => Rebuild(f, chunk, threaded));
        var expected = OwnCellsAfterTrees(Requested(Back, Left, Front, Right));
        var swapped = OwnCellsAfterTrees(Requested(Back, Front, Left, Right));

        // The fixture shows the difference: in the corner the two orders end with different blocks.
        Assert.NotEqual(expected, swapped);
        Assert.Equal(expected, rebuilt);
    }
}
