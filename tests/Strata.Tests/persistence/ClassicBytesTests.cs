/*
 * Compares the world file and a chunk file written by SaveSystem with stored fixture bytes, then
 * puts those fixtures in the save folder and loads them to check the records they give. Fixture
 * supplies the expected bytes and unpacks names ending in .gz. Any change to the written layout,
 * or to the cells PatternChunk makes, breaks the byte comparison.
 */
using System.IO.Compression;
using Strata.Persistence;
using Strata.Platform;
using Strata.WorldModel;

namespace Strata.Tests.Persistence;

/// <summary>
/// The files stay byte for byte what the classic .NET binary serializer writes for the same
/// records: fixtures it wrote once, from classes declared as the game declares them in a library
/// named "Strata" of version 0.0.0.0, are checked in under fixtures/.
/// </summary>
public class ClassicBytesTests : IDisposable
{
    readonly TempSaveFolder folder = new();

    public void Dispose() => folder.Dispose();

    static byte[] Fixture(string name)
    {
        // Read from the test's output folder, so the build has to copy the fixtures there.
        string path = Path.Combine(AppContext.BaseDirectory, "persistence", "fixtures", name);
        if (!name.EndsWith(".gz")) return File.ReadAllBytes(path);
        using var gz = new GZipStream(File.OpenRead(path), CompressionMode.Decompress);
        using var bytes = new MemoryStream();
        gz.CopyTo(bytes);
        return bytes.ToArray();
    }

    [Fact]
    public void The_world_file_is_the_classic_serializers_bytes()
    {
        SaveSystem.SaveWorld(new WorldData("Prototype", 1234));
        // The file can be compared only once the save threads have finished it.
        SaveSystem.WaitForSaveThreads();

        Assert.Equal(Fixture("classic-world.world"), File.ReadAllBytes(folder.WorldFolder + "world.world"));
    }

    [Fact]
    public void A_chunk_file_is_the_classic_serializers_bytes_and_reads_back_cell_for_cell()
    {
        byte[] classic = Fixture("classic-chunk-1200-1188.txt.gz");
        ChunkData chunk = SaveFileFormatTests.PatternChunk(new Vec2i(1200, 1188));

        SaveSystem.SaveChunk(chunk, "Prototype");
        Assert.Equal(classic, File.ReadAllBytes(folder.ChunkFolder + "1200-1188.txt"));

        // Puts the fixture's own bytes in place, so the load is tested on them and not on what the
        // save wrote.
        File.WriteAllBytes(folder.ChunkFolder + "1200-1188.txt", classic);
        ChunkData read = SaveSystem.LoadChunk("Prototype", new Vec2i(1200, 1188))!;
        // Visits 12 × 70 × 12 = 10,080 cells.
        for (int x = 0; x < 12; x++)
            for (int y = 0; y < 70; y++)
                for (int z = 0; z < 12; z++)
                    Assert.Equal((chunk.map[x, y, z].id, chunk.map[x, y, z].globalLightPercent), (read.map[x, y, z].id, read.map[x, y, z].globalLightPercent));
    }

    [Fact]
    public void The_classic_world_file_reads_back_as_its_record()
    {
        Directory.CreateDirectory(folder.WorldFolder);
        File.WriteAllBytes(folder.WorldFolder + "world.world", Fixture("classic-world.world"));

        // The seed passed here is 0, so getting 1234 back shows that the file was read and no new
        // world was made.
        WorldData world = SaveSystem.LoadWorld("Prototype", 0);

        Assert.Equal(("Prototype", 1234), (world.worldName, world.seed));
    }
}
