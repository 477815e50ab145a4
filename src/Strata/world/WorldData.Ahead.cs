using System.Diagnostics;
using Strata.Platform;

namespace Strata.WorldModel;

// Chunks read from their files or generated on worker threads before they are asked for, and
// taken up where they are asked for with the same results as doing the work there.
public sealed partial class WorldData
{
    // Chunks made or read ahead on worker threads, by origin, until taken up or passed over.
    [NonSerialized] readonly Dictionary<Vec2i, AheadWork> preparedAhead = new();
    [NonSerialized] readonly object preparedAheadLock = new();

    /// <summary>Work done ahead for one chunk, not yet taken up.</summary>
    abstract record Ahead;

    /// <summary>
    /// One chunk's work ahead: queued for a worker; done by whichever comes first, the worker or
    /// the thread that needs the chunk; or dropped before anyone began it.
    /// </summary>
    sealed class AheadWork
    {
        const int Queued = 0, Begun = 1, Finished = 2, Dropped = 3;
        int state;
        Ahead? result;

        /// <summary>The worker's run; ends at once when the work was begun elsewhere or dropped.</summary>
        public Task Task = null!;

        /// <summary>Does the work unless someone began or dropped it already; false then.</summary>
        public bool TryRun(Func<Ahead?> work)
        {
            if (Interlocked.CompareExchange(ref state, Begun, Queued) != Queued) return false;
            try { result = work(); }
            finally { Volatile.Write(ref state, Finished); }
            return true;
        }

        /// <summary>Drops the work if nobody has begun it.</summary>
        public void Drop() => Interlocked.CompareExchange(ref state, Dropped, Queued);

        /// <summary>What the work gave, once finished; null before, or when it gave nothing.</summary>
        public Ahead? Result => Volatile.Read(ref state) == Finished ? result : null;
    }

    /// <summary>One chunk generated ahead: its cells and its plants in generator order, not yet queued.</summary>
    sealed record GeneratedChunk(ChunkData Data, List<Queue<VoxelMod>> Plants) : Ahead;

    /// <summary>One stored chunk read ahead: its file read and decoded, nobody told yet.</summary>
    sealed record ReadChunk(IStoredChunkRead Read) : Ahead;

    ChunkData? TakeUpRead(ReadChunk read, bool dropped)
    {
        ChunksReadAhead++;
        // The signals, log lines and files moved aside come now, where reading in place would have given them.
        return read.Read.TakeUp(reload: dropped);
    }

    /// <summary>
    /// Starts the work for the chunk at this origin on a worker thread, for a later
    /// <see cref="RequestChunk"/> to take up: its file read when one may be stored (or it was
    /// dropped this run), else its terrain generated. A chunk already here, or one with a save
    /// still to land, is left alone: its file may not hold what it will. Any thread.
    /// </summary>
    public void PrepareAhead(Vec2i origin)
    {
        lock (preparedAheadLock)
        {
            if (preparedAhead.ContainsKey(origin)) return;
            var work = new AheadWork();
            work.Task = Task.Run(() => work.TryRun(() => PrepareAheadNow(origin)));
            preparedAhead[origin] = work;
        }
    }

    Ahead? PrepareAheadNow(Vec2i origin)
    {
        bool dropped;
        lock (ChunkListLock)
        {
            // A chunk only leaves with its saves landed, so this is a second guard: a file with a save still to come is not read.
            if (chunks.ContainsKey(origin) || SaveStillToLand(origin)) return null;
            dropped = droppedChunks.Contains(origin);
        }
        // Nothing else writes a chunk's file while it is not here: only chunks in memory are
        // saved, and none is dropped with a save of it still to land.
        if (dropped || ChunkStore.MayHold(worldName, origin))
            return ChunkStore.ReadAhead(worldName, origin) is { } read ? new ReadChunk(read) : null;
        var data = new ChunkData(origin, this);
        var plants = new List<Queue<VoxelMod>>();
        Generator.Populate(data, plants.Add);
        return new GeneratedChunk(data, plants);
    }

    /// <summary>
    /// The work done ahead for this origin when it is finished; null when there is none or it is
    /// still going (it is then passed over: waiting here, under the chunk-list lock, could wait
    /// for a worker that waits for the lock). The entry is gone either way.
    /// </summary>
    Ahead? TakeAhead(Vec2i origin)
    {
        AheadWork? work;
        lock (preparedAheadLock)
            if (preparedAhead.Remove(origin, out work) == false) return null;
        work.Drop();
        return work.Result;
    }

    /// <summary>
    /// Finishes the work ahead for this origin, if any: waits for the worker that began it, or does
    /// it here when none has. Called before asking for the chunk, holding no lock, so the chunk
    /// list is never held through a file read or a generation for it. With
    /// <paramref name="patience"/> a worker that has not finished by then is left to it, and the
    /// request does the work in place, as for work still going when it is taken up: a worker the
    /// system has put aside on a busy machine must not hold up the frame.
    /// </summary>
    public void AwaitAhead(Vec2i origin, TimeSpan? patience = null)
    {
        AheadWork? work;
        lock (preparedAheadLock)
            if (!preparedAhead.TryGetValue(origin, out work)) return;
        try
        {
            if (work.TryRun(() => PrepareAheadNow(origin))) return;
            if (patience is { } most) WaitAtMost(work.Task, most);
            else work.Task.Wait();
        }
        // A read or generation ahead that failed is done again in place, where its error surfaces as it always did.
        catch (Exception e) when (e is not OutOfMemoryException) { }
    }

    /// <summary>Spins until the task ends or the time is up: a worker that is running ends within a fraction of a millisecond.</summary>
    static void WaitAtMost(Task task, TimeSpan most)
    {
        long start = Stopwatch.GetTimestamp();
        var spin = new SpinWait();
        while (!task.IsCompleted && Stopwatch.GetElapsedTime(start) < most) spin.SpinOnce(sleep1Threshold: -1);
    }

    /// <summary>Chunks whose terrain was taken from a generation ahead. Guarded by the chunk-list lock.</summary>
    internal int ChunksTakenFromAhead { get; private set; }

    /// <summary>Chunks taken from a file read ahead. Guarded by the chunk-list lock.</summary>
    internal int ChunksReadAhead { get; private set; }

    /// <summary>Waits for all work started ahead to finish (tests and benchmarks, to take the moved path for sure).</summary>
    internal void WaitForWorkAhead()
    {
        Task[] pending;
        lock (preparedAheadLock) pending = [.. preparedAhead.Values.Select(w => w.Task)];
        try { Task.WaitAll(pending); }
        catch (AggregateException) { }
    }

    /// <summary>Forgets work ahead that was not taken up: the chunk came another way, or is not wanted now.</summary>
    public void PassOverAhead(Vec2i origin)
    {
        AheadWork? work;
        lock (preparedAheadLock)
            if (!preparedAhead.Remove(origin, out work)) return;
        work.Drop();
    }
}
