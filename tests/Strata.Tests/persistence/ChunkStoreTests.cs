/*
 * Drives WorldData.RequestChunk, WorldData.SetVoxel and SaveSystem against real files in a
 * temporary save folder. The constructor builds a World with its block table, passes the block
 * count to SaveSystem, loads the world data and joins it to the controller. Each test then puts a
 * chunk file in place, requests or loads that chunk, and checks its cells, the modified list and
 * the files on disk. xUnit makes a new instance per test, so this setup runs for each one.
 */
using Strata.Chunks;
using Strata.Persistence;
using Strata.Platform;
using Strata.Tests.Platform;
using Strata.WorldModel;

namespace Strata.Tests.Persistence;

/// <summary>The world data store reading chunks through the save system, with a world controller of a 44-entry block table.</summary>
public class ChunkStoreTests : IDisposable
{
    readonly TempSaveFolder folder = new();
    readonly EngineFixture engine = new();
    readonly World world;
    readonly WorldData data;

    public ChunkStoreTests()
    {
        world = new SceneObject("World").AddComponent<World>();
        // Ids 0 to 43 have an entry; 44 is the first without one, which the damaged-id test below
        // uses.
        world.blocktypes = Enumerable.Range(0, 44).Select(_ => new BlockType()).ToArray();
        world.biomes = [new BiomeAttributes { surfaceBlock = 3, subSurfaceBlock = 5, placeMajorFlora = false }];
        SaveSystem.UseBlockCount(world.blocktypes.Length);
        data = SaveSystem.LoadWorld("Prototype", 0);
        world.Adopt(data);
        world.worldData = data;
        // No background save may still be running when a test plants or lists files.
        SaveSystem.WaitForSaveThreads();
    }

    public void Dispose()
    {
        engine.Dispose();
        folder.Dispose();
    }

    [Fact]
    public void A_stored_chunk_enters_the_store_unchanged_and_unmodified()
    {
        ChunkData saved = SaveFileFormatTests.PatternChunk(new Vec2i(12, 0));
        SaveSystem.SaveChunk(saved, "Prototype");

        // With create set, a missing file would give a generated chunk, so the matching cells show
        // that the stored file was used.
        ChunkData chunk = data.RequestChunk(new Vec2i(12, 0), create: true)!;

        Assert.Equal(saved.map[4, 30, 7].id, chunk.map[4, 30, 7].id);
        Assert.Equal(saved.map[4, 30, 7].globalLightPercent, chunk.map[4, 30, 7].globalLightPercent);
        Assert.Empty(data.modifiedChunks);
        Assert.True(SaveSystem.exist);
    }

    [Fact]
    public void A_damaged_chunk_file_is_generated_anew_and_saved_over_while_the_damaged_copy_is_kept()
    {
        Directory.CreateDirectory(folder.ChunkFolder);
        string path = folder.ChunkFolder + "0-0.txt";
        File.WriteAllBytes(path, SaveFileFormatTests.DamagedChunk("truncated"));

        ChunkData chunk = data.RequestChunk(new Vec2i(0, 0), create: true)!;
        Assert.Equal(1, chunk.map[0, 0, 0].id);
        // Being on the modified list is what makes SaveChunks below write the generated chunk over
        // the damaged file.
        Assert.Equal([chunk], data.modifiedChunks);

        SaveSystem.SaveChunks(data);
        Assert.True(File.Exists(path + ".bad"));
        Assert.Equal(1, SaveSystem.LoadChunk("Prototype", new Vec2i(0, 0))!.map[0, 0, 0].id);
    }

    [Fact]
    public void A_cell_id_outside_the_running_block_table_makes_the_file_damaged()
    {
        ChunkData saved = SaveFileFormatTests.PatternChunk(new Vec2i(0, 12));
        saved.map[6, 6, 6].id = 44;
        SaveSystem.SaveChunk(saved, "Prototype");

        Assert.Null(SaveSystem.LoadChunk("Prototype", new Vec2i(0, 12)));
        Assert.True(File.Exists(folder.ChunkFolder + "0-12.txt.bad"));
        Assert.Contains(Log.Recent(), l => l.Contains("block id 44"));
    }

    [Fact]
    public void An_unreadable_chunk_file_is_neither_generated_over_nor_saved_over_by_edits_and_save_runs()
    {
        ChunkData saved = SaveFileFormatTests.PatternChunk(new Vec2i(24, 0));
        SaveSystem.SaveChunk(saved, "Prototype");
        string path = folder.ChunkFolder + "24-0.txt";
        byte[] before = File.ReadAllBytes(path);
        // Planted after a good save, so the bytes on disk are valid and only the reading goes
        // wrong.
        SaveFileHazards.Plant("read fails midway", path);

        ChunkData chunk = data.RequestChunk(new Vec2i(24, 0), create: true)!;
        // Chunks are 12 cells wide: x 30 falls in 24 to 35 and z 5 in 0 to 11, so the edit hits
        // the chunk that could not be loaded.
        data.SetVoxel(new Vec3(30, 40, 5), 21);
        SaveSystem.SaveChunks(data);

        Assert.True(chunk.NotLoadable);
        Assert.Empty(data.modifiedChunks);
        Assert.Equal(before, File.ReadAllBytes(path));
        // The exact listing also rules out a .bad copy: an unreadable file is not treated as a
        // damaged one.
        Assert.Equal(["24-0.txt"], Directory.GetFiles(folder.ChunkFolder).Select(Path.GetFileName));
    }
}
