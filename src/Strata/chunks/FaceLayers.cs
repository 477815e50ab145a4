using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Strata.Platform;
using Strata.WorldModel;

namespace Strata.Chunks;

/// <summary>
/// A build's faces grouped by face direction and layer of cells, each with what it looks like:
/// what the merge sweeps, layer after layer, and what a chunk keeps of its last queued build.
/// Within a layer the faces keep the order they were put in. The layers' sizes are counted
/// first (<see cref="Count"/>, <see cref="Open"/>), so each face goes straight to its place.
/// </summary>
internal sealed class FaceLayers
{
    const int H = VoxelData.ChunkHeight;
    /// <summary>A face direction's layers: 70 for tops and bottoms, 12 for the sides; counted as 70 for all.</summary>
    public const int Layers = 6 * H;

    FaceLook[] faces = new FaceLook[1024];
    /// <summary>Where each layer's faces begin, then (after the last) how many there are.</summary>
    readonly int[] start = new int[Layers + 1];
    /// <summary>Where the next face of each layer goes.</summary>
    readonly int[] fill = new int[Layers];
    int total;

    /// <summary>The faces, layer after layer.</summary>
    public ReadOnlySpan<FaceLook> Faces => faces.AsSpan(0, total);

    /// <summary>Where each layer's faces begin among <see cref="Faces"/>, and after the last layer their count.</summary>
    public ReadOnlySpan<int> Starts => start;

    /// <summary>The faces of one layer, by its number (see <see cref="LayerOf"/>).</summary>
    public ReadOnlySpan<FaceLook> Layer(int layer) => faces.AsSpan(start[layer], start[layer + 1] - start[layer]);

    /// <summary>Starts counting a new set of faces.</summary>
    public void Clear()
    {
        Array.Clear(start);
        total = 0;
    }

    /// <summary>Counts <paramref name="faces"/> more faces for a layer.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Count(int layer, int faces) => start[layer + 1] += faces;

    /// <summary>Counts one face of direction back or front (whose layer is z) for each bit z of <paramref name="cells"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void CountAlongZ(int face, int cells)
    {
        ref int at = ref start[face * H + 1];
        for (; cells != 0; cells &= cells - 1) Unsafe.Add(ref at, BitOperations.TrailingZeroCount(cells))++;
    }

    /// <summary>Makes room for the faces counted, which <see cref="Put"/> then places.</summary>
    public void Open()
    {
        for (int l = 0; l < Layers; l++)
        {
            fill[l] = start[l];
            start[l + 1] += start[l];
        }
        total = start[Layers];
        if (faces.Length < total) faces = new FaceLook[Math.Max(total, faces.Length * 2)];
    }

    /// <summary>Places the next face of a layer, every layer counted for it; returns where it went among <see cref="Faces"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int Put(int layer, in FaceLook face)
    {
        ref int next = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(fill), layer);
        Debug.Assert(next < start[layer + 1]);
        int at = next++;
        Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(faces), at) = face;
        return at;
    }

    /// <summary>Per direction, the key's bit offset of the cell coordinate that is its layer.</summary>
    internal static ReadOnlySpan<byte> LayerShift => [0, 0, 8, 8, 4, 4];

    /// <summary>The direction and layer a face lies in, numbered direction by direction: z for back and front, y for top and bottom, x for the sides.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int LayerOf(int face, int x, int y, int z) => face * H + (face < 2 ? z : face < 4 ? y : x);

    /// <inheritdoc cref="LayerOf(int, int, int, int)"/>
    public static int LayerOf(int key)
    {
        var face = new FaceKey(key);
        return LayerOf(face.Face, face.X, face.Y, face.Z);
    }
}

/// <summary>
/// A face as the merge and the drawing see it: its key (cell, face, block, sub-mesh), its light
/// and the atlas corner of its tile. A build's colour is its light alone, in alpha.
/// </summary>
internal struct FaceLook(int key, float light, Vec2 tile)
{
    public int key = key;
    public float light = light;
    public Vec2 tile = tile;
}
