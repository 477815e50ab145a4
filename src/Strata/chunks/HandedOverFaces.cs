using System.Buffers;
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
internal sealed class HandedOverFaces
{
    /// <summary>One face as the merge and the drawing see it.</summary>
    [StructLayout(LayoutKind.Sequential)]
    readonly record struct Look(int Key, int LightBits, Vec2 Tile);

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
            faces = ArrayPool<Look>.Shared.Rent(built.Length);
        }
        count = built.Length;
        for (int i = 0; i < count; i++) faces[i] = LookOf(built[i]);
    }

    /// <summary>Lets the faces go: the chunk's mesh went with it, and its storage goes back to the pool.</summary>
    public void Forget()
    {
        if (faces != null) ArrayPool<Look>.Shared.Return(faces);
        faces = null;
        count = 0;
    }

    /// <summary>The face's look as the merge takes it; the builder's colour carries the light alone.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Look LookOf(in FaceLook face) => new(face.key, BitConverter.SingleToInt32Bits(face.light), face.tile);
}
