using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Strata.Platform;
using Strata.WorldModel;

namespace Strata.Chunks;

/// <summary>
/// Appends faces to a chunk's six mesh lists through spans over their storage, growing them by
/// doubling; <see cref="Finish"/> trims each list to what was written. The lists keep their
/// storage from build to build.
/// </summary>
internal ref struct MeshWriter
{
    readonly List<Vec3> vertexList, normalList;
    readonly List<Vec2> uvList;
    readonly List<Rgba> colorList;
    readonly List<int> opaqueList, seeThroughList;
    Span<Vec3> vertices, normals;
    Span<Vec2> uvs;
    Span<Rgba> colors;
    Span<int> opaque, seeThrough;
    int vertexCount, opaqueCount, seeThroughCount;
    /// <summary>Vertices all four vertex lists have room for.</summary>
    int vertexRoom;

    public MeshWriter(List<Vec3> vertices, List<Vec2> uvs, List<Rgba> colors, List<Vec3> normals, List<int> opaque, List<int> seeThrough)
    {
        vertexList = vertices; uvList = uvs; colorList = colors; normalList = normals;
        opaqueList = opaque; seeThroughList = seeThrough;
        vertexCount = vertices.Count;
        opaqueCount = opaque.Count;
        seeThroughCount = seeThrough.Count;
        this.vertices = Open(vertices); this.uvs = Open(uvs); this.colors = Open(colors); this.normals = Open(normals);
        this.opaque = Open(opaque); this.seeThrough = Open(seeThrough);
        vertexRoom = Math.Min(Math.Min(this.vertices.Length, this.uvs.Length), Math.Min(this.colors.Length, this.normals.Length));
    }

    /// <summary>
    /// A writer with room made for <paramref name="faces"/> more faces in either sub-mesh, so a
    /// whole build writes them without a check. Out of the build's loop, so what it inlines stays small.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static MeshWriter WithRoomFor(int faces, List<Vec3> vertices, List<Vec2> uvs, List<Rgba> colors, List<Vec3> normals, List<int> opaque, List<int> seeThrough)
    {
        var writer = new MeshWriter(vertices, uvs, colors, normals, opaque, seeThrough);
        writer.Reserve(faces, seeThroughFaces: false);
        writer.Reserve(faces, seeThroughFaces: true);
        return writer;
    }

    public readonly int VertexCount => vertexCount;

    /// <summary>Makes room for <paramref name="faces"/> more faces of one sub-mesh, so <see cref="Face"/> need not check.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Reserve(int faces, bool seeThroughFaces)
    {
        if (vertexCount + 4 * faces > vertexRoom) GrowVertices(vertexCount + 4 * faces);
        if (seeThroughFaces ? seeThroughCount + 6 * faces > seeThrough.Length : opaqueCount + 6 * faces > opaque.Length)
            GrowTriangles(seeThroughFaces, 6 * faces);
    }

    /// <summary>
    /// One face of the cube at <paramref name="pos"/>: its four corners, normal, the four atlas
    /// coordinates from <paramref name="uvs"/>, its light and two triangles, into the cut-out or the
    /// opaque list. Room for it was made by <see cref="Reserve"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Face(Vector128<float> pos, int face, ref Vec2 uvs, float light, bool seeThroughFace)
    {
        int v = vertexCount;
        Debug.Assert(v + 4 <= vertexRoom);
        // Four corners of three floats are three lanes of four: add the position spread the same way.
        ref float corner = ref FaceTables.CornerLanes(face);
        ref float normal = ref FaceTables.NormalLanes(face);
        ref float to = ref Unsafe.As<Vec3, float>(ref Unsafe.Add(ref MemoryMarshal.GetReference(vertices), v));
        ref float normalTo = ref Unsafe.As<Vec3, float>(ref Unsafe.Add(ref MemoryMarshal.GetReference(normals), v));
        (Vector128.LoadUnsafe(ref corner) + pos).StoreUnsafe(ref to);
        (Vector128.LoadUnsafe(ref corner, 4) + Vector128.Shuffle(pos, Vector128.Create(1, 2, 0, 1))).StoreUnsafe(ref to, 4);
        (Vector128.LoadUnsafe(ref corner, 8) + Vector128.Shuffle(pos, Vector128.Create(2, 0, 1, 2))).StoreUnsafe(ref to, 8);
        Vector128.LoadUnsafe(ref normal).StoreUnsafe(ref normalTo);
        Vector128.LoadUnsafe(ref normal, 4).StoreUnsafe(ref normalTo, 4);
        Vector128.LoadUnsafe(ref normal, 8).StoreUnsafe(ref normalTo, 8);
        ref float uvFrom = ref Unsafe.As<Vec2, float>(ref uvs);
        ref float uvTo = ref Unsafe.As<Vec2, float>(ref Unsafe.Add(ref MemoryMarshal.GetReference(this.uvs), v));
        Vector128.LoadUnsafe(ref uvFrom).StoreUnsafe(ref uvTo);
        Vector128.LoadUnsafe(ref uvFrom, 4).StoreUnsafe(ref uvTo, 4);
        var color = Vector128.Create(0f, 0f, 0f, light);
        ref float colorTo = ref Unsafe.As<Rgba, float>(ref Unsafe.Add(ref MemoryMarshal.GetReference(colors), v));
        color.StoreUnsafe(ref colorTo); color.StoreUnsafe(ref colorTo, 4); color.StoreUnsafe(ref colorTo, 8); color.StoreUnsafe(ref colorTo, 12);

        // The counts stay plain values: a reference to one would keep the whole writer in memory.
        int t = seeThroughFace ? seeThroughCount : opaqueCount;
        Debug.Assert(t + 6 <= (seeThroughFace ? seeThrough.Length : opaque.Length));
        ref int tri = ref Unsafe.Add(ref MemoryMarshal.GetReference(seeThroughFace ? seeThrough : opaque), t);
        (Vector128.Create(v) + Vector128.Create(0, 1, 2, 2)).StoreUnsafe(ref tri);
        Unsafe.Add(ref tri, 4) = v + 1; Unsafe.Add(ref tri, 5) = v + 3;
        if (seeThroughFace) seeThroughCount = t + 6;
        else opaqueCount = t + 6;
        vertexCount = v + 4;
    }

    /// <summary>A cell's position as the lanes <see cref="Face"/> takes: x, y, z, x.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector128<float> Position(int x, int y, int z) => Vector128.Create((float)x, y, z, x);

    /// <summary>Sets each list's count to what was written.</summary>
    public readonly void Finish()
    {
        CollectionsMarshal.SetCount(vertexList, vertexCount);
        CollectionsMarshal.SetCount(uvList, vertexCount);
        CollectionsMarshal.SetCount(colorList, vertexCount);
        CollectionsMarshal.SetCount(normalList, vertexCount);
        CollectionsMarshal.SetCount(opaqueList, opaqueCount);
        CollectionsMarshal.SetCount(seeThroughList, seeThroughCount);
    }

    // Exposes the list's whole storage; unwritten entries are trimmed away by Finish.
    static Span<T> Open<T>(List<T> list, int atLeast = 64)
    {
        if (list.Capacity < atLeast) list.Capacity = atLeast;
        CollectionsMarshal.SetCount(list, list.Capacity);
        return CollectionsMarshal.AsSpan(list);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    void GrowVertices(int atLeast)
    {
        int size = Math.Max(atLeast, vertexRoom * 2);
        vertices = Grow(vertexList, size); uvs = Grow(uvList, size); colors = Grow(colorList, size); normals = Grow(normalList, size);
        vertexRoom = size;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    void GrowTriangles(bool seeThroughFace, int more)
    {
        if (seeThroughFace) seeThrough = Grow(seeThroughList, Math.Max(seeThroughCount + more, seeThrough.Length * 2));
        else opaque = Grow(opaqueList, Math.Max(opaqueCount + more, opaque.Length * 2));
    }

    static Span<T> Grow<T>(List<T> list, int size)
    {
        if (list.Capacity < size) list.Capacity = size;
        return Open(list, size);
    }
}

/// <summary>The cube's faces as the mesh lists take them: per face, its four corner offsets and its normal four times, each as twelve floats in a row.</summary>
internal static class FaceTables
{
    static readonly float[] cornerLanes = BuildLanes(static (face, k) => VoxelData.voxelVerts[VoxelData.voxelTris[face, k]]);
    static readonly float[] normalLanes = BuildLanes(static (face, _) => VoxelData.faceChecks[face]);

    /// <summary>The twelve floats of a face's corners, in emission order.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static ref float CornerLanes(int face) => ref cornerLanes[face * 12];

    /// <summary>The twelve floats of a face's normal four times.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static ref float NormalLanes(int face) => ref normalLanes[face * 12];

    static float[] BuildLanes(Func<int, int, Vec3> corner)
    {
        var lanes = new float[6 * 12];
        for (int face = 0; face < 6; face++)
            for (int k = 0; k < 4; k++)
            {
                var c = corner(face, k);
                lanes[face * 12 + k * 3] = c.x;
                lanes[face * 12 + k * 3 + 1] = c.y;
                lanes[face * 12 + k * 3 + 2] = c.z;
            }
        return lanes;
    }
}
