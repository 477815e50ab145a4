using Strata.Persistence;
using Strata.Platform;
using Strata.WorldModel;

namespace Strata.Tests.Chunks;

/// <summary>
/// New chunks' terrain made and saved chunks' files read ahead on worker threads against both
/// done by Init on the main thread: the same walk through hills with trees gives the same cells
/// in every chunk, the same structures in the same queue order and the same chunk files, byte for
/// byte; over an earlier walk's files, damaged ones among them, the same log lines, the same
/// files moved aside and the loading signals moving on the same frames.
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

    /// <summary>What a second walk over an earlier walk's files shows besides the first walk's figures.</summary>
    sealed record SecondWalk(Walk walk, List<string> signalsByFrame, List<string> chunkFileLog, int readAhead);

    /// <summary>Ways an earlier run's chunk file can be found by the next one: each is met by the second walk.</summary>
    static readonly (int cx, string damage)[] Damage =
    [
        (101, "cut off half way"),
        (103, "another chunk's file"),
        (104, "a folder in its place"),
        (105, "empty"),
    ];

    [Fact]
    public void A_second_walk_over_an_earlier_walks_files_reads_them_ahead_with_the_same_results_as_in_place()
    {
        Dictionary<string, byte[]> earlier = Take(ahead: false, savedWorldFirst: false).files;
        Assert.All(Damage, d => Assert.Contains(FileName(d.cx), earlier.Keys));

        SecondWalk inPlace = TakeSecond(ahead: false, earlier);
        SecondWalk moved = TakeSecond(ahead: true, earlier);

        Assert.True(moved.readAhead > 0, "the walk never took a chunk file read ahead");
        Assert.Equal(0, inPlace.readAhead);
        Assert.Equal(inPlace.walk.cells.Keys.OrderBy(k => (k.x, k.y)), moved.walk.cells.Keys.OrderBy(k => (k.x, k.y)));
        foreach (var (origin, cells) in inPlace.walk.cells)
            Assert.True(cells.AsSpan().SequenceEqual(moved.walk.cells[origin]), $"chunk {origin} differs");
        Assert.Equal(inPlace.walk.structures, moved.walk.structures);
        // The damaged files moved aside and the folder kept are among the entries compared.
        Assert.Contains(FileName(101) + ".bad", inPlace.walk.files.Keys);
        Assert.Contains(FileName(104), inPlace.walk.files.Keys);
        Assert.Equal(inPlace.walk.files.Keys.Order(), moved.walk.files.Keys.Order());
        foreach (var (name, bytes) in inPlace.walk.files)
            Assert.True(bytes.AsSpan().SequenceEqual(moved.walk.files[name]), $"{name} differs");
        Assert.Equal(Damage.Length, inPlace.chunkFileLog.Count);
        Assert.Equal(inPlace.chunkFileLog, moved.chunkFileLog);
        Assert.Equal(inPlace.signalsByFrame, moved.signalsByFrame);
    }

    /// <summary>The walk again over the earlier walk's files with some damaged, recording the signals and log lines as it goes.</summary>
    static SecondWalk TakeSecond(bool ahead, Dictionary<string, byte[]> earlier)
    {
        using var scene = new WorldScene(threading: false, biomes: [SparseTrees()], beforeStart: _ => WriteEarlierFiles(earlier));
        Log.ClearRecent();
        var signals = new List<string>();
        Walk walk = Take(scene, ahead, frame =>
        {
            // A chunk read from its file changed by the player, so it is saved again.
            if (frame == 100) scene.Chunk(102, 100).EditVoxel(new Vec3(102 * 12 + 5, 40, 1205), Fixtures.Glass);
            signals.Add($"{frame}: {SaveSystem.countLoadedChunks} read, exist {SaveSystem.exist}, loaded {SaveSystem.loadChunks}");
        });
        string folder = SavePaths.ChunkFolder(SavePaths.DefaultWorldName);
        // Only this scene's lines, the time stamp left out.
        var log = Log.Recent().Where(l => l.Contains(folder)).Select(l => l[(l.IndexOf(' ') + 1)..].Replace(scene.DataPath, "DATA")).ToList();
        int readAhead;
        lock (scene.World.ChunkListThreadLock) readAhead = scene.World.worldData.ChunksReadAhead;
        return new SecondWalk(walk, signals, log, readAhead);
    }

    static void WriteEarlierFiles(Dictionary<string, byte[]> earlier)
    {
        string folder = SavePaths.ChunkFolder(SavePaths.DefaultWorldName);
        Directory.CreateDirectory(folder);
        foreach (var (name, bytes) in earlier) File.WriteAllBytes(Path.Combine(folder, name), bytes);
        foreach (var (cx, damage) in Damage)
        {
            string path = Path.Combine(folder, FileName(cx));
            byte[] good = earlier[FileName(cx)];
            switch (damage)
            {
                case "cut off half way": File.WriteAllBytes(path, good[..(good.Length / 2)]); break;
                case "another chunk's file": File.WriteAllBytes(path, earlier[FileName(cx - 1)]); break;
                case "a folder in its place": File.Delete(path); Directory.CreateDirectory(path); break;
                case "empty": File.WriteAllBytes(path, []); break;
            }
        }
    }

    static string FileName(int cx) => $"{cx * 12}-1200.txt";

    /// <summary>
    /// Walks 60 blocks along +x without the update thread (every frame's work in a fixed order),
    /// optionally over chunk files of an earlier run (read, never made ahead); then saves every
    /// modified chunk.
    /// </summary>
    static Walk Take(bool ahead, bool savedWorldFirst)
    {
        using var scene = new WorldScene(threading: false, biomes: [SparseTrees()]);
        if (savedWorldFirst) SaveStoneChunks();
        return Take(scene, ahead);
    }

    static Walk Take(WorldScene scene, bool ahead, Action<int>? afterFrame = null)
    {
        scene.World.PrepareAhead = ahead;
        var structures = new List<string>();
        scene.World.StructureQueued = s => structures.Add(Describe(s));
        for (int frame = 0; frame < 400; frame++)
        {
            if (frame > 0) scene.Player.Position += new Vec3(0.15f, 0, 0);
            // Every piece of work started ahead is finished before the frame, so the moved path is the one taken.
            if (ahead && frame > 0) scene.World.worldData.WaitForWorkAhead();
            scene.Step();
            afterFrame?.Invoke(frame);
        }
        var data = scene.World.worldData;
        SaveSystem.SaveChunks(data);
        SaveSystem.WaitForSaveThreads();

        var cells = new Dictionary<Vec2i, byte[]>();
        lock (scene.World.ChunkListThreadLock)
            foreach (var (origin, chunk) in data.chunks)
                cells[origin] = CellBytes(chunk);
        string folder = SavePaths.ChunkFolder(data.worldName);
        // A folder standing where a file belongs is kept as it is: listed, with no bytes of its own.
        var files = Directory.GetFileSystemEntries(folder).ToDictionary(p => Path.GetFileName(p), p => Directory.Exists(p) ? [] : File.ReadAllBytes(p));
        lock (scene.World.ChunkListThreadLock)
            return new Walk(cells, structures, files, data.ChunksTakenFromAhead);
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
