using Strata.Persistence;
using Strata.Platform;
using Strata.WorldModel;

namespace Strata.Tests.Chunks;

/// <summary>
/// The player edits while the update thread rebuilds, copies and writes chunk files and the
/// main thread drops far chunks and reads them back: every edit is in memory and on disk.
/// </summary>
public class StreamingSaveTests
{
    [Fact]
    public void Edits_made_while_chunks_stream_save_and_drop_are_all_kept()
    {
        using var scene = new WorldScene(threading: true);
        var world = scene.World;
        var edits = new Dictionary<Vec3, byte>();
        // Out past the keep distance, so the first chunks edited are dropped, and back.
        for (int frame = 0; frame < 700; frame++)
        {
            float step = frame < 350 ? 0.5f : -0.5f;
            scene.Player.Position += new Vec3(step, 0, 0);
            scene.Step();
            if (frame % 3 == 0) Edit(scene, edits, frame);
            Thread.Sleep(1);
        }
        scene.StepUntil(scene.Settled);

        var data = world.worldData;
        Assert.True(edits.Keys.Any(p => data.WasDropped(Origin(p))), "no edited chunk was dropped and read back");
        foreach (var (pos, id) in edits)
            Assert.True(world.GetVoxelState(pos)!.Value.id == id, $"the edit at {pos} is lost");

        SaveSystem.SaveChunks(data);
        foreach (var origin in edits.Keys.Select(Origin).Distinct())
        {
            var held = data.RequestChunk(origin, false)!;
            var stored = SaveSystem.ReloadChunk(data.worldName, origin)!;
            Assert.True(Ids(held).SequenceEqual(Ids(stored)), $"the file of chunk {origin} is not what it holds");
        }
    }

    /// <summary>Puts glass high in the player's chunk, a different cell each time.</summary>
    static void Edit(WorldScene scene, Dictionary<Vec3, byte> edits, int frame)
    {
        var p = scene.Player.Position;
        var chunk = scene.World.GetChunkFromVector3(p);
        if (chunk?.chunkObject == null || chunk.chunkData == null) return;
        var pos = new Vec3(MathF.Floor(chunk.position.x) + frame % 12, 60 + frame % 7, MathF.Floor(chunk.position.z) + frame / 12 % 12);
        byte id = (byte)(frame % 2 == 0 ? Fixtures.Glass : Fixtures.Stone);
        chunk.EditVoxel(pos, id);
        edits[pos] = id;
    }

    static Vec2i Origin(Vec3 p) => new((int)p.x / 12 * 12, (int)p.z / 12 * 12);

    static byte[] Ids(ChunkData chunk)
    {
        var cells = ChunkData.Cells(chunk.map);
        var ids = new byte[cells.Length];
        for (int i = 0; i < ids.Length; i++) ids[i] = cells[i].id;
        return ids;
    }
}
