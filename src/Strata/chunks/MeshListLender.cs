namespace Strata.Chunks;

/// <summary>
/// One set of grown mesh lists for all of a world's chunk builds. A finished build is copied out
/// for the draw queue, so afterwards the lists are only the builder's: the chunk built last keeps
/// them filled until another chunk's build takes them over. They grow once to the largest chunk
/// instead of from empty in every new chunk, and held chunks keep no list storage of their own.
/// Guarded by the world's ChunkUpdateThreadLock, which every build holds.
/// </summary>
internal sealed class MeshListLender
{
    Chunk? holder;
    // Storage of a holder that was let go (out of view, dropped), kept for the next build.
    MeshLists? spare;

    /// <summary>The storage let go by a holder and not yet taken again, if any.</summary>
    public MeshLists? Spare => spare;

    /// <summary>Gives a chunk about to write its lists the grown storage; it keeps its own when it built last.</summary>
    public void HandTo(Chunk builder)
    {
        if (holder == builder) return;
        if (holder != null) builder.TakeListsOf(holder);
        else if (spare != null)
        {
            builder.UseLists(spare);
            spare = null;
        }
        holder = builder;
    }

    /// <summary>A chunk lets go of its lists: the holder's storage waits for the next build, any other's is freed.</summary>
    public void Release(Chunk chunk)
    {
        if (chunk != holder)
        {
            chunk.Lists.Release();
            return;
        }
        var lists = chunk.Lists;
        chunk.UseLists(new MeshLists());
        lists.Clear();
        spare = lists;
        holder = null;
    }
}
