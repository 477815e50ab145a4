using Strata.Persistence;
using Strata.Platform;
using Strata.WorldModel;

namespace Strata.Tests.Chunks;

/// <summary>
/// New chunks' terrain made ahead on worker threads against made by Init on the main thread:
/// the same walk through hills with trees gives the same cells in every chunk, the same
/// structures in the same queue order and the same chunk files, byte for byte.
/// </summary>
public class GenerateAheadTests
{
    sealed record Walk(Dictionary<Vec2i, byte[]> cells, List<string> structures, Dictionary<string, byte[]> files, int takenFromAhead);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_walk_with_the_terrain_made_ahead_matches_the_walk_with_it_made_in_place(bool savedWorldFirst)
    {
        Walk inPlace = Take(ahead: false, savedWorldFirst);
        Walk moved = Take(ahead: true, savedWorldFirst);

        Assert.True(moved.takenFromAhead > 0, "the walk never took a chunk made ahead");
        Assert.Equal(0, inPlace.takenFromAhead);
        Assert.Equal(inPlace.cells.Keys.OrderBy(k => (k.x, k.y)), moved.cells.Keys.OrderBy(k => (k.x, k.y)));
        foreach (var (origin, cells) in inPlace.cells)
            Assert.True(cells.AsSpan().SequenceEqual(moved.cells[origin]), $"chunk {origin} differs");
        Assert.NotEmpty(inPlace.structures);
        Assert.Equal(inPlace.structures, moved.structures);
        Assert.Equal(inPlace.files.Keys.Order(), moved.files.Keys.Order());
        foreach (var (name, bytes) in inPlace.files)
            Assert.True(bytes.AsSpan().SequenceEqual(moved.files[name]), $"{name} differs");
    }

    /// <summary>
    /// Walks 60 blocks along +x without the update thread (every frame's work in a fixed order),
    /// optionally over chunk files of an earlier run (read, never made ahead); then saves every
    /// modified chunk.
    /// </summary>
    static Walk Take(bool ahead, bool savedWorldFirst)
    {
        using var scene = new WorldScene(threading: false, biomes: [SparseTrees()]);
        if (savedWorldFirst) SaveStoneChunks();
        scene.World.GenerateAhead = ahead;
        var structures = new List<string>();
        scene.World.StructureQueued = s => structures.Add(Describe(s));
        for (int frame = 0; frame < 400; frame++)
        {
            if (frame > 0) scene.Player.Position += new Vec3(0.15f, 0, 0);
            // Every generation started ahead is finished before the frame, so the moved path is the one taken.
            if (ahead && frame > 0) scene.World.worldData.WaitForGeneratedAhead();
            scene.Step();
        }
        var data = scene.World.worldData;
        SaveSystem.SaveChunks(data);
        SaveSystem.WaitForSaveThreads();

        var cells = new Dictionary<Vec2i, byte[]>();
        lock (scene.World.ChunkListThreadLock)
            foreach (var (origin, chunk) in data.chunks)
                cells[origin] = CellBytes(chunk);
        string folder = SavePaths.ChunkFolder(data.worldName);
        var files = Directory.GetFiles(folder).ToDictionary(Path.GetFileName, File.ReadAllBytes)!;
        lock (scene.World.ChunkListThreadLock)
            return new Walk(cells, structures, files!, data.ChunksTakenFromAhead);
    }

    /// <summary>Trees far enough apart that the ones reaching into ungenerated chunks do not chain on across the world.</summary>
    static BiomeAttributes SparseTrees()
    {
        var biome = Fixtures.Plain(trees: true);
        biome.majorFloraPlacementThreshold = 0.85f;
        return biome;
    }

    /// <summary>Chunk files from an earlier run on the walk's row, so the walk reads some of its chunks.</summary>
    static void SaveStoneChunks()
    {
        Directory.CreateDirectory(SavePaths.ChunkFolder(SavePaths.DefaultWorldName));
        for (int cx = 101; cx <= 103; cx++)
        {
            var chunk = new ChunkData(new Vec2i(cx * 12, 1200));
            foreach (ref var cell in ChunkData.Cells(chunk.map)) cell.id = Fixtures.Stone;
            SaveSystem.SaveChunk(chunk, SavePaths.DefaultWorldName);
        }
    }

    static string Describe(Queue<VoxelMod> structure) =>
        structure.Count == 0 ? "empty" : $"{structure.Count} from {structure.Peek().position} id {structure.Peek().id}";

    static byte[] CellBytes(ChunkData chunk)
    {
        var cells = ChunkData.Cells(chunk.map);
        var bytes = new byte[cells.Length * 5];
        for (int i = 0; i < cells.Length; i++)
        {
            bytes[i * 5] = cells[i].id;
            BitConverter.TryWriteBytes(bytes.AsSpan(i * 5 + 1), cells[i].globalLightPercent);
        }
        return bytes;
    }
}
