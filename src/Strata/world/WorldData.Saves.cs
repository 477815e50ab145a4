using Strata.Platform;

namespace Strata.WorldModel;

// The modified chunks' copies waiting for their files: taken in one step with the list, written
// in the order taken, so saves of one chunk land in order and a chunk is never dropped before its file holds it.
public sealed partial class WorldData
{
    // Copies of modified chunks taken for their files and not yet written, oldest first. Guarded by modifiedChunksLock.
    [NonSerialized] readonly Queue<ChunkCopy> savesToWrite = new();

    /// <summary>
    /// Takes the modified chunks and queues a copy of each one's cells for its file, in one step
    /// against additions to the list and other saves: copies queued later are of later states,
    /// and files are written in queue order, so two saves of one chunk never land out of order.
    /// </summary>
    public void QueueModifiedChunkSaves()
    {
        lock (modifiedChunksLock)
        {
            foreach (var chunk in modifiedChunks) savesToWrite.Enqueue(ChunkCopy.Of(chunk, CellMaps));
            modifiedChunks.Clear();
        }
    }

    /// <summary>The oldest copy waiting for its file, left in the queue until <see cref="SaveWritten"/>: its chunk is not dropped meanwhile.</summary>
    public ChunkCopy? NextSaveToWrite()
    {
        lock (modifiedChunksLock) return savesToWrite.TryPeek(out var copy) ? copy : null;
    }

    /// <summary>Ends the write of the oldest copy (written, or its chunk back on the list) and gives its cells back.</summary>
    public void SaveWritten(ChunkCopy copy)
    {
        lock (modifiedChunksLock)
        {
            if (!savesToWrite.TryPeek(out var first) || !ReferenceEquals(first, copy))
                throw new InvalidOperationException("chunk saves are written in the order their copies were taken");
            savesToWrite.Dequeue();
        }
        copy.Release();
    }

    /// <summary>
    /// For the player's save: every copy still waiting for its file, then a copy of every modified
    /// chunk, taken in one step; until <see cref="ModifiedChunksSaved"/> no chunk is dropped.
    /// </summary>
    public List<ChunkCopy> TakeChunksToSave()
    {
        lock (modifiedChunksLock)
        {
            savesInFlight++;
            var taken = new List<ChunkCopy>(savesToWrite.Count + modifiedChunks.Count);
            taken.AddRange(savesToWrite);
            savesToWrite.Clear();
            foreach (var chunk in modifiedChunks) taken.Add(ChunkCopy.Of(chunk, CellMaps));
            modifiedChunks.Clear();
            return taken;
        }
    }

    /// <summary>Ends a save begun with <see cref="TakeChunksToSave"/>; chunks it could not write are back on the list.</summary>
    public void ModifiedChunksSaved()
    {
        lock (modifiedChunksLock) savesInFlight--;
    }

    /// <summary>Whether a save of the chunk at this origin is still to land: on the list, its copy waiting, or a player's save under way.</summary>
    bool SaveStillToLand(Vec2i origin)
    {
        lock (modifiedChunksLock)
        {
            if (savesInFlight > 0) return true;
            foreach (var modified in modifiedChunks)
                if (modified.position == origin) return true;
            foreach (var copy in savesToWrite)
                if (copy.Source.position == origin) return true;
            return false;
        }
    }
}
