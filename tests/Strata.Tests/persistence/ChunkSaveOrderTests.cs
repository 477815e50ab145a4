using Strata.Menus;
using Strata.Persistence;
using Strata.Platform;
using Strata.WorldModel;

namespace Strata.Tests.Persistence;

/// <summary>
/// Chunk files written from copies of the cells after the rebuild lock is released: saves of one
/// chunk land in the order their copies were taken, whichever save writes them, and a failed
/// write keeps the chunk for the next save.
/// </summary>
public class ChunkSaveOrderTests : IDisposable
{
    readonly TempSaveFolder folder = new();

    public void Dispose() => folder.Dispose();

    static readonly Vec2i Origin = new(600, 600);

    /// <summary>
    /// Steps, in order: a digit sets the chunk's cell to that id, "q" queues copies of the modified
    /// chunks (a rebuild, under its lock), "w" writes the queued copies (the same rebuild, after
    /// it), "p" runs the player's save. The file must end with the cell's last id.
    /// </summary>
    [Theory]
    [InlineData("1q2qw", "two rebuilds' copies written by one run")]
    [InlineData("1q2qww", "a second run finds nothing left to write")]
    [InlineData("1q2p", "the player's save while a rebuild's copy waits")]
    [InlineData("1q2pw", "the waiting copy is not written after the player's save")]
    [InlineData("1qp", "the player's save writes a waiting copy of a chunk not changed since")]
    [InlineData("1q2q3pw", "two copies waiting and a newer change at the player's save")]
    [InlineData("1qw2p3qw", "rebuild saves on both sides of the player's save")]
    public void The_file_ends_with_the_last_change_whichever_save_writes_it(string steps, string what)
    {
        var world = new WorldData("Prototype", 0);
        var chunk = new ChunkData(Origin);
        world.chunks.Add(Origin, chunk);
        byte last = 0;
        MenuInGame.menuYesPressed = true;
        try
        {
            foreach (char step in steps)
            {
                switch (step)
                {
                    case 'q': world.QueueModifiedChunkSaves(); break;
                    case 'w': SaveSystem.WriteQueuedChunkSaves(world, forMenuSave: false); break;
                    case 'p': Assert.True(PlayerSave.Start(world, new SaveContent(null, null)).Wait().Saved, what); break;
                    default:
                        last = (byte)(step - '0');
                        chunk.map[4, 30, 4].id = last;
                        world.AddToModifiedChunkList(chunk);
                        break;
                }
            }
        }
        finally
        {
            MenuInGame.menuYesPressed = false;
            SaveSystem.saveChunks = false;
        }

        Assert.Null(world.NextSaveToWrite());
        Assert.Equal(last, SaveSystem.ReloadChunk("Prototype", Origin)!.map[4, 30, 4].id);
    }

    [Fact]
    public void A_copy_keeps_the_cells_it_was_taken_with_while_the_chunk_changes()
    {
        var world = new WorldData("Prototype", 0);
        var chunk = new ChunkData(Origin);
        chunk.map[1, 2, 3].id = 5;
        world.AddToModifiedChunkList(chunk);
        world.QueueModifiedChunkSaves();
        chunk.map[1, 2, 3].id = 7;

        SaveSystem.WriteQueuedChunkSaves(world, forMenuSave: false);

        Assert.Equal(5, SaveSystem.ReloadChunk("Prototype", Origin)!.map[1, 2, 3].id);
        // The change after the copy is its own, later save.
        Assert.Empty(world.modifiedChunks);
    }

    [Fact]
    public void A_copy_whose_file_cannot_be_written_puts_its_chunk_back_on_the_list_and_the_next_save_writes_the_newest_cells()
    {
        var world = new WorldData("Prototype", 0);
        var chunk = new ChunkData(Origin);
        chunk.map[0, 10, 0].id = 3;
        world.AddToModifiedChunkList(chunk);
        // A folder where the file belongs: the write fails.
        string path = SavePaths.ChunkFile("Prototype", Origin);
        Directory.CreateDirectory(path);
        world.QueueModifiedChunkSaves();
        chunk.map[0, 10, 0].id = 4;

        SaveSystem.WriteQueuedChunkSaves(world, forMenuSave: false);

        Assert.Same(chunk, Assert.Single(world.modifiedChunks));
        Assert.Null(world.NextSaveToWrite());
        Directory.Delete(path);
        SaveSystem.SaveChunks(world);
        Assert.Equal(4, SaveSystem.ReloadChunk("Prototype", Origin)!.map[0, 10, 0].id);
    }

    [Fact]
    public void A_written_copy_gives_its_cells_to_the_next_chunk_made_emptied_and_the_file_keeps_what_was_copied()
    {
        var world = new WorldData("Prototype", 0);
        var chunk = new ChunkData(Origin);
        ChunkData.Cells(chunk.map).Fill(new VoxelState(7) { globalLightPercent = 0.5f });
        world.AddToModifiedChunkList(chunk);
        world.QueueModifiedChunkSaves();
        // Where the copy's cells lie; not read once the copy is written.
        ReadOnlySpan<VoxelState> copyCells = world.NextSaveToWrite()!.Cells;
        SaveSystem.WriteQueuedChunkSaves(world, forMenuSave: false);

        var next = new ChunkData(new Vec2i(612, 600), world);

        Assert.True(copyCells.Overlaps(ChunkData.Cells(next.map)), "the next chunk did not take the written copy's cells");
        Assert.All(ChunkData.Cells(next.map).ToArray(), c => Assert.True(c.id == 0 && c.globalLightPercent == 0, "the next chunk starts with the copy's cells"));
        Assert.All(ChunkData.Cells(SaveSystem.ReloadChunk("Prototype", Origin)!.map).ToArray(), c => Assert.Equal((7, 0.5f), (c.id, c.globalLightPercent)));
    }
}
