/*
 * Starts a world and checks what it takes in on its first frame: settings from memory or from the
 * file, and the block count that chunk loading checks ids against. The first test builds the
 * engine by hand because WorldScene always passes settings in memory; the second uses WorldScene
 * and plants a chunk file before the first step.
 */
using Strata.Chunks;
using Strata.Persistence;
using Strata.Platform;
using Strata.Scenes;
using Strata.Tests.Persistence;
using Strata.WorldModel;

namespace Strata.Tests.Chunks;

/// <summary>What the world controller takes in at scene start: its settings and the block count the saves check.</summary>
public class WorldStartTests
{
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 2)]
    public void A_world_given_settings_in_memory_starts_from_them_and_otherwise_from_the_file(bool inMemory, int viewDistance)
    {
        using var folder = new TempFolder("strata-start");
        GameStatics.Reset(folder.Path, seed: 1234);
        // The file says 2 and the object in memory says 1, so the resulting view distance tells
        // which source was used.
        SettingsFile.Write(new Settings { viewDistance = 2, enableThreading = false });
        string file = File.ReadAllText(SettingsFile.Path);
        var engine = new Engine { RethrowComponentErrors = true };
        try
        {
            var host = new HeadlessHost(engine);
            var world = new SceneObject("World").AddComponent<World>();
            world.blocktypes = Fixtures.Blocks();
            world.biomes = [Fixtures.Plain()];
            world.player = new SceneObject("Player").Transform;
            var given = new Settings { viewDistance = 1, enableThreading = false };
            if (inMemory) world.StartWith(given);
            host.Step();

            Assert.Equal(viewDistance, world.settings.viewDistance);
            // Checks identity, not equal values: the world must keep the very object it was given.
            Assert.Equal(inMemory, ReferenceEquals(given, world.settings));
            // The start square is 2 × view distance chunks on a side.
            Assert.Equal(4 * viewDistance * viewDistance, world.chunks.Cast<Chunk?>().Count(c => c != null));
            Assert.Equal(file, File.ReadAllText(SettingsFile.Path));
        }
        finally
        {
            // Saves must finish before the folder goes; it is disposed after this block, being
            // declared outside the try.
            engine.Shutdown();
            SaveSystem.WaitForSaveThreads();
        }
    }

    [Fact]
    public void A_starting_world_hands_its_block_count_to_the_saves_so_a_chunk_file_with_a_larger_id_is_set_aside()
    {
        var origin = new Vec2i(1200, 1200);
        using var scene = new WorldScene(threading: false);
        ChunkData saved = SaveFileFormatTests.PatternChunk(origin);
        // Ids run from 0 to 21 in a table of 22, so 22 is the smallest id out of range.
        saved.map[6, 6, 6].id = (byte)scene.World.blocktypes.Length;
        SaveSystem.SaveChunk(saved, World.WorldName);

        scene.Step();
        var chunk = scene.World.worldData.RequestChunk(origin, create: true)!;

        Assert.Contains(Log.Recent(), l => l.Contains($"block id {scene.World.blocktypes.Length}"));
        Assert.True(File.Exists($"{scene.DataPath}/saves/{World.WorldName}/chunks/1200-1200.txt.bad"));
        // Generated afresh instead: bedrock at the bottom.
        Assert.Equal(1, chunk.map[6, 0, 6].id);
    }
}
