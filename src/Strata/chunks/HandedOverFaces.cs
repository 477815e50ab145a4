using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Strata.Platform;

namespace Strata.Chunks;

/// <summary>
/// What each face of the last build a chunk handed to the draw queue was: its key (cell, face,
/// block, sub-mesh), its light and its tile. A rebuild whose faces are all the same, in the same
/// order, would be drawn exactly as that build is: a neighbour's light changed where none of this
/// chunk's faces reads it, which is what most border refreshes find. Used under the update lock.
/// </summary>
internal sealed class HandedOverFaces(HandedOverFaces.Storage storage)
{
    /// <summary>One face as the merge and the drawing see it.</summary>
    [StructLayout(LayoutKind.Sequential)]
    internal readonly record struct Look(int Key, int LightBits, Vec2 Tile);

    Look[]? faces;
    int count;

    /// <summary>Bytes of storage held (benchmarks).</summary>
    public long StorageBytes => faces == null ? 0 : faces.Length * (long)Unsafe.SizeOf<Look>();

    /// <summary>
    /// Whether a build with these faces (each face of a cell once, in the order a build lays them
    /// out) shows exactly the faces handed over last.
    /// </summary>
    public bool Matches(ReadOnlySpan<FaceLook> built)
    {
        if (faces == null || built.Length != count) return false;
        for (int i = 0; i < count; i++)
            if (LookOf(built[i]) != faces[i]) return false;
        return true;
    }

    /// <summary>Keeps this build's faces as the ones handed over.</summary>
    public void Take(ReadOnlySpan<FaceLook> built)
    {
        if (faces == null || faces.Length < built.Length)
        {
            Forget();
            faces = storage.Rent(built.Length);
        }
        count = built.Length;
        for (int i = 0; i < count; i++) faces[i] = LookOf(built[i]);
    }

    /// <summary>Lets the faces go: the chunk's mesh went with it, and its storage goes back for the next chunk.</summary>
    public void Forget()
    {
        if (faces != null) storage.GiveBack(faces);
        faces = null;
        count = 0;
    }

    /// <summary>The face's look as the merge takes it; the builder's colour carries the light alone.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Look LookOf(in FaceLook face) => new(face.key, BitConverter.SingleToInt32Bits(face.light), face.tile);

    /// <summary>
    /// Storage of the faces handed over, passed from chunk to chunk: walking lets a row of chunks
    /// go about as often as it builds one, and the new ones take what the old ones held instead of
    /// making their own. One per world; any thread.
    /// </summary>
    internal sealed class Storage
    {
        // A few chunks' worth: what waits is held all the same. More are let go, the smallest first.
        internal const int Limit = 8;
        // Room comes in steps of this many faces, so one chunk's storage fits another's much like it.
        const int Step = 256;

        readonly List<Look[]> waiting = new();
        long waitingBytes;

        /// <summary>
        /// Room for at least this many faces: the smallest waiting that fits, else new. A chunk keeps
        /// its storage as long as it is held, so one more than twice as large is left for a larger chunk.
        /// </summary>
        public Look[] Rent(int faces)
        {
            int largest = 2 * Math.Max(faces, Step);
            lock (waiting)
            {
                int best = -1;
                for (int i = 0; i < waiting.Count; i++)
                    if (waiting[i].Length >= faces && waiting[i].Length <= largest && (best < 0 || waiting[i].Length < waiting[best].Length)) best = i;
                if (best >= 0) return TakeOut(best);
            }
            return new Look[Math.Max(Step, (faces + Step - 1) / Step * Step)];
        }

        /// <summary>Takes storage back that no chunk holds any more.</summary>
        public void GiveBack(Look[] faces)
        {
            lock (waiting)
            {
                // Two chunks holding one array would each see the other's faces as their own.
                if (waiting.Contains(faces)) throw new InvalidOperationException("handed-over face storage was given back twice");
                waiting.Add(faces);
                waitingBytes += Bytes(faces);
                if (waiting.Count <= Limit) return;
                int smallest = 0;
                for (int i = 1; i < waiting.Count; i++)
                    if (waiting[i].Length < waiting[smallest].Length) smallest = i;
                TakeOut(smallest);
            }
        }

        Look[] TakeOut(int index)
        {
            var faces = waiting[index];
            waiting[index] = waiting[^1];
            waiting.RemoveAt(waiting.Count - 1);
            waitingBytes -= Bytes(faces);
            return faces;
        }

        static long Bytes(Look[] faces) => faces.Length * (long)Unsafe.SizeOf<Look>();

        /// <summary>Bytes of the storage waiting for a chunk (benchmarks).</summary>
        public long WaitingBytes
        {
            get { lock (waiting) return waitingBytes; }
        }
    }
}
