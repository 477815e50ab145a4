namespace Strata.Platform;

/// <summary>
/// Mesh data arrays handed round instead of made anew for every build: a set given back waits
/// here for the next build it fits. At most <see cref="MaxWaiting"/> sets wait, and at most
/// <see cref="MaxWaitingBytes"/> or half the bytes of the sets out in use, whichever is more, so
/// what waits stays small beside what the meshes hold. Rented and given back from any thread.
/// </summary>
public sealed class MeshBufferPool(int maxWaiting = MeshBufferPool.DefaultMaxWaiting, long maxWaitingBytes = MeshBufferPool.DefaultMaxWaitingBytes)
{
    public const int DefaultMaxWaiting = 16;
    /// <summary>
    /// What may wait however little is out: a window lets a mesh's arrays go once it has uploaded
    /// them, so few sets are out and a few waiting serve the next builds. Where meshes keep their
    /// arrays (headless), the share of what is out lets a row of dropped chunks' sets wait for
    /// the next row's builds.
    /// </summary>
    public const long DefaultMaxWaitingBytes = 3 << 19;

    /// <summary>Smallest set made: a few faces' worth, so tiny meshes share one size.</summary>
    const int MinVertices = 256;

    readonly List<MeshBuffers> waiting = new();

    public int MaxWaiting { get; } = maxWaiting;
    public long MaxWaitingBytes { get; } = maxWaitingBytes;

    /// <summary>Sets made because none waiting fitted, what they took, and sets handed out again, so far.</summary>
    public int Made { get; private set; }
    public long MadeBytes { get; private set; }
    public int Reused { get; private set; }
    /// <summary>Sets given back that the pool did not keep, so far.</summary>
    public int LetGo { get; private set; }

    /// <summary>
    /// A set with room for this many vertices and indices: the smallest waiting one that fits, else a
    /// new one a little larger than asked, so that a build slightly larger next time fits it too.
    /// What it holds is left over from its last use; the renter writes what it counts.
    /// </summary>
    public MeshBuffers Rent(int vertices, int indices)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(vertices);
        ArgumentOutOfRangeException.ThrowIfNegative(indices);
        lock (waiting)
        {
            int best = -1;
            // Even a set far larger than asked is better taken than left waiting while a new one is made.
            for (int i = 0; i < waiting.Count; i++)
            {
                var set = waiting[i];
                if (set.Vertices.Length < vertices || set.Indices.Length < indices) continue;
                if (best < 0 || set.Bytes < waiting[best].Bytes) best = i;
            }
            if (best >= 0)
            {
                var set = waiting[best];
                TakeOut(best);
                Reused++;
                outBytes += set.Bytes;
                return set;
            }
        }
        int room = RoundUp(Math.Max(vertices, MinVertices));
        // Quads take six indices per four vertices: room for as many as the vertices allow.
        var made = new MeshBuffers(this, room, Math.Max(RoundUp(indices), room / 2 * 3));
        lock (waiting)
        {
            Made++;
            MadeBytes += made.Bytes;
            outBytes += made.Bytes;
        }
        return made;
    }

    /// <summary>
    /// Takes a set back. When more sets or bytes than allowed would wait, the smallest set is let
    /// go while the count is over, and the largest while the bytes are.
    /// </summary>
    internal void Return(MeshBuffers set)
    {
        lock (waiting)
        {
            if (set.waiting) throw new InvalidOperationException("a mesh buffer set was given back twice");
            set.waiting = true;
            waiting.Add(set);
            waitingBytes += set.Bytes;
            outBytes -= set.Bytes;
            while (waiting.Count > MaxWaiting) LetGoOf(Extreme(largest: false));
            long allowed = Math.Max(MaxWaitingBytes, outBytes / OutShare);
            while (waitingBytes > allowed && waiting.Count > 0) LetGoOf(Extreme(largest: true));
        }
    }

    // What waits may be a half of what is out.
    const int OutShare = 2;

    long waitingBytes;
    // Bytes of the sets handed out and not given back: what the meshes and builds hold.
    long outBytes;

    int Extreme(bool largest)
    {
        int pick = 0;
        for (int i = 1; i < waiting.Count; i++)
            if (largest ? waiting[i].Bytes > waiting[pick].Bytes : waiting[i].Bytes < waiting[pick].Bytes) pick = i;
        return pick;
    }

    void LetGoOf(int index)
    {
        TakeOut(index);
        LetGo++;
    }

    void TakeOut(int index)
    {
        var set = waiting[index];
        set.waiting = false;
        waitingBytes -= set.Bytes;
        waiting[index] = waiting[^1];
        waiting.RemoveAt(waiting.Count - 1);
    }

    /// <summary>Sets waiting now.</summary>
    public int WaitingCount
    {
        get { lock (waiting) return waiting.Count; }
    }

    /// <summary>What the sets handed out and not given back take.</summary>
    public long OutBytes
    {
        get { lock (waiting) return outBytes; }
    }

    /// <summary>What the sets waiting now take.</summary>
    public long WaitingBytes
    {
        get { lock (waiting) return waitingBytes; }
    }

    /// <summary>Rounds up to one of a few sizes per power of two (at most a quarter more than asked).</summary>
    static int RoundUp(int n)
    {
        if (n <= 4) return n;
        int step = 1 << (28 - int.LeadingZeroCount(n - 1));
        return (n + step - 1) / step * step;
    }
}
