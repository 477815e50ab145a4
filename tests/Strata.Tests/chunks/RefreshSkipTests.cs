using Strata.Chunks;
using Strata.Platform;
using Strata.WorldModel;

namespace Strata.Tests.Chunks;

/// <summary>
/// A rebuild whose faces (what each is, its light, its tile) are those of the chunk's last build
/// queued for drawing is neither copied nor queued again; any other is. Whichever way, the engine
/// ends up drawing exactly the chunk's newest build.
/// </summary>
public class RefreshSkipTests
{
    // A stone on the chunk's +x border: its right face looks into cell (0, 30, 5) of the neighbour at (101, 100).
    const int BorderY = 30, BorderZ = 5;

    static (ChunkFixture f, Chunk chunk, ChunkData neighbour) BorderStone()
    {
        var f = new ChunkFixture();
        var chunk = f.Isolated(100, 100);
        chunk.chunkData!.map[11, BorderY, BorderZ].id = Fixtures.Stone;
        chunk.chunkData.map[4, 10, 4].id = Fixtures.Stone;
        return (f, chunk, f.World.worldData.chunks[new Vec2i(101 * 12, 100 * 12)]);
    }

    /// <summary>Rebuilds under the update lock, as the update thread does.</summary>
    static void Rebuild(World world, Chunk chunk)
    {
        lock (world.ChunkUpdateThreadLock) chunk.UpdateChunk();
    }

    /// <summary>Hands every queued build to the engine, as the frame step does one a frame.</summary>
    static int Upload(World world)
    {
        int queued = 0;
        while (world.chunksToDraw.TryDequeue(out var drawn))
        {
            queued++;
            drawn.CreateMesh();
        }
        return queued;
    }

    /// <summary>The engine's mesh is the merged copy of the chunk's lists as they are now.</summary>
    static void AssertDrawsNewestBuild(Chunk chunk)
    {
        ChunkMesh expected = DrawnMesh.Of(chunk);
        Mesh drawn = chunk.meshRenderer!.Mesh!;
        Assert.Equal(expected.vertices, drawn.Vertices.ToArray());
        Assert.Equal(expected.colors, drawn.Colors.ToArray());
        Assert.Equal(expected.tiles, drawn.Tiles.ToArray());
        Assert.Equal(expected.triangles, drawn.GetTriangles(0).ToArray());
        Assert.Equal(expected.transparentTriangles, drawn.GetTriangles(1).ToArray());
    }

    public static TheoryData<string, bool> Changes => new()
    {
        { "nothing", false },
        { "the neighbour's light where no face looks", false },
        { "one cell's faces written into the lists", false },
        { "the neighbour's light where a face looks", true },
        { "the tile of a face shown", true },
        { "a cell of the chunk", true },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_rebuild_is_queued_for_drawing_only_when_a_face_differs_from_the_last_one_queued(string change, bool queued)
    {
        var (f, chunk, neighbour) = BorderStone();
        using var _ = f;
        Rebuild(f.World, chunk);
        Assert.Equal(1, Upload(f.World));

        switch (change)
        {
            case "the neighbour's light where no face looks": neighbour.map[0, BorderY + 20, BorderZ].globalLightPercent = 0.25f; break;
            case "one cell's faces written into the lists": chunk.UpdateMeshData(new Vec3(4, 10, 4)); break;
            case "the neighbour's light where a face looks": neighbour.map[0, BorderY, BorderZ].globalLightPercent = 0.25f; break;
            case "the tile of a face shown": f.World.blocktypes[Fixtures.Stone].rightFaceTexture = 40; break;
            case "a cell of the chunk": chunk.chunkData!.map[4, 11, 4].id = Fixtures.Stone; break;
        }
        int skippedBefore = f.World.BuildsNotHandedOver;
        Rebuild(f.World, chunk);

        Assert.Equal(queued, chunk.HasFinishedBuild);
        Assert.Equal(queued ? 1 : 0, Upload(f.World));
        Assert.Equal(queued ? 0 : 1, f.World.BuildsNotHandedOver - skippedBefore);
        AssertDrawsNewestBuild(chunk);
    }

    [Fact]
    public void A_build_still_waiting_for_its_upload_stays_when_an_equal_one_follows()
    {
        var (f, chunk, _) = BorderStone();
        using var __ = f;
        Rebuild(f.World, chunk);
        Rebuild(f.World, chunk);

        Assert.True(chunk.HasFinishedBuild);
        Assert.Equal(1, Upload(f.World));
        AssertDrawsNewestBuild(chunk);
    }

    [Fact]
    public void A_build_like_the_one_drawn_is_queued_when_another_was_queued_since()
    {
        var (f, chunk, neighbour) = BorderStone();
        using var _ = f;
        Rebuild(f.World, chunk);
        Upload(f.World);
        float drawnLight = neighbour.map[0, BorderY, BorderZ].globalLightPercent;

        // Lit differently and queued, not yet uploaded; then back to the light that is drawn.
        neighbour.map[0, BorderY, BorderZ].globalLightPercent = 0.25f;
        Rebuild(f.World, chunk);
        neighbour.map[0, BorderY, BorderZ].globalLightPercent = drawnLight;
        Rebuild(f.World, chunk);

        Upload(f.World);
        AssertDrawsNewestBuild(chunk);
    }
}
