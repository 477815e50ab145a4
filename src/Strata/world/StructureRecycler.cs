namespace Strata.WorldModel;

/// <summary>
/// Structures whose writes have all been applied, kept with their write objects: the next plant
/// with as many writes fills one of them again instead of making some three hundred new objects.
/// Plants are made on the generator's threads and applied on another, so both sides lock.
/// </summary>
public sealed class StructureRecycler
{
    /// <summary>About a row of chunks' plants; more than that are let go.</summary>
    const int MaxKept = 32;

    readonly List<Queue<VoxelMod>> kept = new();

    /// <summary>A kept structure of exactly this many writes, or null; its writes are the old ones, to be overwritten.</summary>
    public Queue<VoxelMod>? Take(int writes)
    {
        lock (kept)
            for (int i = kept.Count - 1; i >= 0; i--)
            {
                if (kept[i].Count != writes) continue;
                var queue = kept[i];
                kept.RemoveAt(i);
                return queue;
            }
        return null;
    }

    /// <summary>Keeps a structure once every write of it is in the world; nothing may read it afterwards.</summary>
    public void GiveBack(Queue<VoxelMod> applied)
    {
        if (applied.Count == 0) return;
        lock (kept)
            if (kept.Count < MaxKept) kept.Add(applied);
    }

    /// <summary>Structures kept now.</summary>
    public int KeptCount
    {
        get { lock (kept) return kept.Count; }
    }
}
