/*
 * Checks how chunks and the world controller answer edits, cell lookups, solidity queries and
 * queued structure writes, with no streaming or files involved. Most tests build a fixture, take
 * the chunk at grid (100, 100) from `Centre`, act on it, then read the maps, the update queue or
 * the modified list directly. A chunk is 12 cells wide, so that chunk covers world x and z from
 * 1200 up to, but not including, 1212. Changes stay visible across calls because chunk, store and
 * world share the same maps.
 */
using Strata.Chunks;
using Strata.Platform;
using Strata.WorldModel;

namespace Strata.Tests.Chunks;

public class EditTests
{
    /// <summary>A fixture with a 3 × 3 block of chunks around (100, 100), all in the grid.</summary>
    static Chunk Centre(ChunkFixture f)
    {
        for (int dx = -1; dx <= 1; dx++)
            for (int dz = -1; dz <= 1; dz++)
            {
                // The map has to be stored before the chunk is made, since the fixture builds a
                // chunk over what the store holds. All nine maps are solid stone, so a test must
                // write another id itself where it needs a difference.
                f.Fill(100 + dx, 100 + dz, Fixtures.Stone);
                if (dx != 0 || dz != 0) f.Chunk(100 + dx, 100 + dz);
            }
        // Made last, when all eight neighbours are in the grid. The fixture clears the update
        // queue after each chunk it makes, so tests start with an empty one.
        return f.Chunk(100, 100);
    }

    static List<ChunkCoord> Queue(World world) => world.chunksToUpdate.Select(c => c.coord).ToList();

    [Theory]
    [InlineData(0, 10, 5, new[] { 99, 100 })]
    [InlineData(11, 10, 5, new[] { 101, 100 })]
    [InlineData(5, 10, 0, new[] { 100, 99 })]
    [InlineData(5, 10, 11, new[] { 100, 101 })]
    [InlineData(0, 10, 0, new[] { 100, 99, 99, 100 })] // a corner queues both outer faces, never the diagonal
    [InlineData(5, 10, 5, new int[0])]
    public void AnEditQueuesTheNeighboursAcrossTouchedFacesAheadOfItsChunk(int x, int y, int z, int[] neighbours)
    {
        using var f = new ChunkFixture();
        var chunk = Centre(f);
        chunk.chunkData!.map[x, y, z].id = Fixtures.Dirt;
        // Empties the modified list first, so the chunk found in it below was put there by the
        // edit.
        f.World.worldData.TakeModifiedChunks();

        // The fractions must be floored away: with x = 11 the position is 1211.4, which is still
        // cell 11 of this chunk and not cell 0 of the next.
        byte replaced = chunk.EditVoxel(new Vec3(1200 + x + 0.4f, y + 0.7f, 1200 + z + 0.2f), Fixtures.Air);

        Assert.Equal(Fixtures.Dirt, replaced);
        Assert.Equal(Fixtures.Dirt, Chunk.getBlockID);
        Assert.Equal(Fixtures.Air, chunk.chunkData.map[x, y, z].id);
        Assert.Equal([chunk.chunkData], f.World.worldData.modifiedChunks);
        // Each neighbour goes to the front in face order, so the last one found comes first.
        var expected = new List<ChunkCoord>();
        // For the corner case, (100, 99) goes in first and (99, 100) is then put before it, so
        // with the edited chunk added the queue reads (99, 100), (100, 99), (100, 100).
        for (int i = 0; i < neighbours.Length; i += 2) expected.Insert(0, new ChunkCoord(neighbours[i], neighbours[i + 1]));
        expected.Add(new ChunkCoord(100, 100));
        Assert.Equal(expected, Queue(f.World));
    }

    [Fact]
    public void Edits_and_lookups_refuse_positions_outside_the_chunk()
    {
        using var f = new ChunkFixture();
        var chunk = Centre(f);
        // Each position is just outside: x 1212 is the next chunk's first column, y 70 is one
        // above the top layer 69, and x 1199.5 floors into the chunk before.
        Assert.Throws<ArgumentOutOfRangeException>(() => chunk.EditVoxel(new Vec3(1212, 10, 1200), 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => chunk.EditVoxel(new Vec3(1200, 70, 1200), 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => chunk.GetVoxelFromGlobalVector3(new Vec3(1199.5f, 10, 1200)));
        Assert.Empty(f.World.chunksToUpdate);

        // Unlike the calls above, `GetVoxelID` answers 0 instead of throwing. The last case asks
        // for a position inside chunk (3, 3), as 3 * 12 = 36, but that chunk was never
        // initialised.
        Assert.Equal(Fixtures.Stone, chunk.GetVoxelID(new Vec3(1211.9f, 3, 1200)));
        Assert.Equal(0, chunk.GetVoxelID(new Vec3(1212, 3, 1200)));
        Assert.Equal(0, new Chunk(new ChunkCoord(3, 3), f.World).GetVoxelID(new Vec3(36, 3, 36)));
        // Compares which cell is referred to, not its contents; every cell here is stone, so equal
        // ids would prove nothing.
        Assert.True(new VoxelRef(chunk.chunkData!.map, 1, 2, 3).IsSameCell(chunk.GetVoxelFromGlobalVector3(new Vec3(1201, 2, 1203))));
    }

    [Fact]
    public void A_write_through_a_looked_up_cell_lands_in_the_chunk_and_only_the_part_written()
    {
        using var f = new ChunkFixture();
        var chunk = Centre(f);
        var map = chunk.chunkData!.map;
        // Gives the cell a light value first, so that a write replacing the whole voxel instead of
        // just its id would show.
        map[1, 2, 3].globalLightPercent = 0.5f;

        var cell = chunk.GetVoxelFromGlobalVector3(new Vec3(1201, 2, 1203));
        cell.id = Fixtures.Glass;
        Assert.Equal((Fixtures.Glass, 0.5f), (map[1, 2, 3].id, map[1, 2, 3].globalLightPercent));
        var again = f.World.worldData.GetVoxel(new Vec3(1201.5f, 2.5f, 1203.5f))!.Value;
        again.globalLightPercent = 0.25f;
        Assert.Equal((Fixtures.Glass, 0.25f), (map[1, 2, 3].id, map[1, 2, 3].globalLightPercent));
        Assert.Null(f.World.worldData.GetVoxel(new Vec3(1201, 70, 1203)));
    }

    [Fact]
    public void Check_voxel_looks_into_the_world_outside_the_chunk()
    {
        using var f = new ChunkFixture();
        var chunk = Centre(f);
        var right = f.World.worldData.chunks[new Vec2i(1212, 1200)];
        // `CheckVoxel` takes positions relative to the chunk: x 12 is one past its last column and
        // lands in column 0 of chunk (101, 100), whose origin is 1212.
        Assert.True(new VoxelRef(right.map, 0, 5, 5).IsSameCell(chunk.CheckVoxel(new Vec3(12, 5, 5))!.Value));
        Assert.True(new VoxelRef(chunk.chunkData!.map, 11, 5, 5).IsSameCell(chunk.CheckVoxel(new Vec3(11.9f, 5.5f, 5))!.Value));
        Assert.Null(chunk.CheckVoxel(new Vec3(5, 70, 5)));
        Assert.Null(chunk.CheckVoxel(new Vec3(5, -1, 5)));
    }

    /// <summary>
    /// An expected -1 means no chunk. Height plays no part: y 300 still finds chunk (100, 99).
    /// </summary>
    [Theory]
    [InlineData(-5, 10, 600, -1, -1)]
    [InlineData(1205, 300, 1199, 100, 99)]
    [InlineData(2400, 10, 5, -1, -1)]
    [InlineData(1200, 10, 1200, 100, 100)]
    [InlineData(12 * 50, 10, 12 * 50, -1, -1)] // inside the grid, never constructed
    public void GetChunkFromVector3FindsConstructedChunksOnly(float x, float y, float z, int cx, int cz)
    {
        using var f = new ChunkFixture();
        Centre(f);
        var found = f.World.GetChunkFromVector3(new Vec3(x, y, z));
        if (cx < 0) Assert.Null(found);
        else Assert.Equal(new ChunkCoord(cx, cz), found!.coord);
    }

    [Theory]
    [InlineData(1200.5f, 10, 1200.5f, true)]   // stone
    [InlineData(1200.5f, 69.5f, 1200.5f, true)]
    [InlineData(1200.5f, -0.5f, 1200.5f, true)] // below the world
    [InlineData(-0.1f, 30, 1200, true)]         // beyond an edge
    [InlineData(2400, 30, 1200, true)]
    [InlineData(1200, 30, 2400.5f, true)]
    [InlineData(1200.5f, 70, 1200.5f, false)]   // above the top layer
    [InlineData(1200.5f, 500, 1200.5f, false)]
    [InlineData(-3, 500, 1200.5f, true)]        // above, but beyond an edge
    public void CheckForVoxelKeepsThePlayerInsideTheWorld(float x, float y, float z, bool solid)
    {
        using var f = new ChunkFixture();
        Centre(f);
        Assert.Equal(solid, f.World.CheckForVoxel(new Vec3(x, y, z)));
    }

    [Fact]
    public void Check_for_voxel_reads_the_block_table()
    {
        using var f = new ChunkFixture();
        var chunk = Centre(f);
        chunk.chunkData!.map[2, 40, 2].id = Fixtures.Air;
        // Not air, yet expected to be passable: the answer must come from the block's table entry.
        // The untouched stone one cell higher is the solid contrast.
        chunk.chunkData.map[2, 41, 2].id = 17;
        Assert.False(f.World.CheckForVoxel(new Vec3(1202, 40, 1202)));
        Assert.False(f.World.CheckForVoxel(new Vec3(1202, 41, 1202)));
        Assert.True(f.World.CheckForVoxel(new Vec3(1202, 42, 1202)));
    }

    [Fact]
    public void Opening_a_window_frees_the_cursor_and_closing_leaves_it()
    {
        using var f = new ChunkFixture();
        var slot = new SceneObject("Cursor Slot");
        slot.SetActive(false);
        f.World.cursorSlot = slot;
        Input.State.CursorLocked = true;

        f.World.inUI = true;
        Assert.True(f.World.inUI);
        Assert.False(Input.State.CursorLocked);
        Assert.True(slot.ActiveSelf);

        // Locked again by hand, so that closing the window would be caught if it changed the
        // cursor too.
        Input.State.CursorLocked = true;
        f.World.inUI = false;
        Assert.False(slot.ActiveSelf);
        Assert.True(Input.State.CursorLocked);
    }

    [Fact]
    public void Structures_reach_into_a_meshed_neighbour_and_show_at_its_next_rebuild()
    {
        using var f = new ChunkFixture();
        var chunk = Centre(f);
        var right = f.World.worldData.chunks[new Vec2i(1212, 1200)];
        chunk.UpdateChunk();
        f.World.EnqueueModification(new Queue<VoxelMod>([new VoxelMod(new Vec3(1212, 69, 1200), Fixtures.Leaves)]));
        // This counts vertices, four to a face. Staying equal shows that applying the write
        // changed the neighbour's map without rebuilding its lists.
        int facesBefore = f.World.chunks[101, 100]!.vertexIndex;

        f.World.ApplyModifications();
        Assert.Equal(Fixtures.Leaves, right.map[0, 69, 0].id);
        Assert.Contains(right, f.World.worldData.modifiedChunks);
        Assert.Empty(f.World.chunksToUpdate);
        Assert.Equal(facesBefore, f.World.chunks[101, 100]!.vertexIndex);
    }

    [Fact]
    public void An_applied_plant_is_kept_for_the_next_one_and_the_next_plant_still_writes_its_own_cells()
    {
        using var f = new ChunkFixture();
        Centre(f);
        var recycler = f.World.Generator.Recycler;
        var first = Structure.MakeTree(new Vec3(1203, 20, 1203), 5, 12, recycler);
        f.World.EnqueueModification(first);
        f.World.ApplyModifications();
        Assert.Equal(1, recycler.KeptCount);

        // The recycler hands back the queue it kept, so `first` and `second` are one object. The
        // final check therefore makes its expected trees without a recycler, relying on equal
        // arguments giving equal trees.
        var second = Structure.MakeTree(new Vec3(1205, 40, 1206), 5, 12, recycler);
        Assert.Same(first, second);
        f.World.EnqueueModification(second);
        f.World.ApplyModifications();

        // Both trees stand: the first one's writes were in the world before their objects were filled again.
        foreach (var root in new[] { new Vec3(1203, 20, 1203), new Vec3(1205, 40, 1206) })
            Assert.All(Structure.MakeTree(root, 5, 12), m => Assert.Equal(m.id, f.World.worldData.GetVoxel(m.position)!.Value.id));
    }
}
