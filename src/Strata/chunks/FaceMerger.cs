using Strata.Platform;
using Strata.WorldModel;

namespace Strata.Chunks;

/// <summary>
/// Joins a finished build's faces into fewer, larger quads for drawing: faces that look the same
/// way, lie side by side in one plane and share their atlas tile, light and sub-mesh become one
/// quad over which the tile repeats. Per face direction and plane, a greedy sweep grows each quad
/// from its first free face along a row, then row by row while the whole width still matches.
/// The builder's lists stay as they are; this only makes the copy the engine gets. One per
/// thread, its buffers reused build after build.
/// </summary>
internal sealed class FaceMerger
{
    const int W = VoxelData.ChunkWidth, H = VoxelData.ChunkHeight;
    /// <summary>Planes one face direction may lie in: 0 … 70 for tops and bottoms, 0 … 12 for the sides.</summary>
    const int Planes = H + 1;
    const int Slices = 6 * Planes;
    /// <summary>A plane's grid: rows (x for tops and bottoms, y for the sides) of 12 columns.</summary>
    const int Columns = W, GridCells = H * Columns;

    [ThreadStatic] static FaceMerger? perThread;

    public static FaceMerger ForThisThread => perThread ??= new FaceMerger();

    /// <summary>One face as the merge sees it: where it lies and how it looks.</summary>
    struct Face
    {
        public int sub, slice, cell;
        /// <summary>The face's lowest corner.</summary>
        public int x, y, z;
        public Vec2 tile;
        public Rgba color;
    }

    Face[] faces = new Face[256];
    int[] order = new int[256];
    bool[] used = new bool[256];
    readonly int[] sliceStart = new int[Slices + 1];
    readonly int[] sliceFill = new int[Slices];
    readonly int[] gridFace = new int[GridCells];
    readonly int[] gridStamp = new int[GridCells];
    int stamp;

    Vec3[] outVertices = new Vec3[1024], outNormals = new Vec3[1024];
    Vec2[] outRepeat = new Vec2[1024], outTiles = new Vec2[1024];
    Rgba[] outColors = new Rgba[1024];
    int[] outOpaque = new int[1536], outSeeThrough = new int[1536];
    int vertexCount, opaqueCount, seeThroughCount;

    /// <summary>
    /// The merged copy of a build's lists. Lists not in the builder's shape (unit faces of four
    /// corners and six indices each, inside the chunk) are copied as they are instead.
    /// </summary>
    public ChunkMesh Merge(ReadOnlySpan<Vec3> vertices, ReadOnlySpan<Vec2> uvs, ReadOnlySpan<Rgba> colors, ReadOnlySpan<Vec3> normals,
                           ReadOnlySpan<int> opaque, ReadOnlySpan<int> seeThrough)
    {
        int count = (opaque.Length + seeThrough.Length) / 6;
        Reserve(count);
        int decoded = 0;
        if (opaque.Length % 6 != 0 || seeThrough.Length % 6 != 0 ||
            uvs.Length != vertices.Length || colors.Length != vertices.Length || normals.Length != vertices.Length ||
            !Decode(vertices, uvs, colors, normals, opaque, 0, ref decoded) ||
            !Decode(vertices, uvs, colors, normals, seeThrough, 1, ref decoded))
            return Copy(vertices, uvs, colors, normals, opaque, seeThrough);

        SortBySlice(count);
        vertexCount = opaqueCount = seeThroughCount = 0;
        for (int s = 0; s < Slices; s++)
            if (sliceStart[s] < sliceStart[s + 1]) Sweep(s, sliceStart[s], sliceStart[s + 1]);
        return new ChunkMesh(outVertices[..vertexCount], outRepeat[..vertexCount], outTiles[..vertexCount],
                             new Vec2(VoxelData.NormalizedBlockTextureSize, VoxelData.NormalizedBlockTextureSize),
                             outColors[..vertexCount], outNormals[..vertexCount], outOpaque[..opaqueCount], outSeeThrough[..seeThroughCount]);
    }

    static ChunkMesh Copy(ReadOnlySpan<Vec3> vertices, ReadOnlySpan<Vec2> uvs, ReadOnlySpan<Rgba> colors, ReadOnlySpan<Vec3> normals,
                          ReadOnlySpan<int> opaque, ReadOnlySpan<int> seeThrough) =>
        new(vertices.ToArray(), uvs.ToArray(), colors.ToArray(), normals.ToArray(), opaque.ToArray(), seeThrough.ToArray());

    /// <summary>Reads the faces of one triangle list; false when one is not a unit face of the chunk.</summary>
    bool Decode(ReadOnlySpan<Vec3> vertices, ReadOnlySpan<Vec2> uvs, ReadOnlySpan<Rgba> colors, ReadOnlySpan<Vec3> normals,
                ReadOnlySpan<int> triangles, int sub, ref int count)
    {
        float n = VoxelData.NormalizedBlockTextureSize;
        for (int t = 0; t < triangles.Length; t += 6)
        {
            int v = triangles[t];
            if (v < 0 || v % 4 != 0 || v + 3 >= vertices.Length || !IsFacePattern(triangles.Slice(t, 6), v)) return false;
            int d = DirectionOf(normals[v]);
            if (d < 0) return false;
            Vec3 a = vertices[v], b = vertices[v + 3];
            int x = (int)MathF.Min(a.x, b.x), y = (int)MathF.Min(a.y, b.y), z = (int)MathF.Min(a.z, b.z);
            if (!IsCorner(a, x, y, z, d, 0) || !IsCorner(b, x, y, z, d, 3)) return false;
            Vec2 tile = uvs[v];
            if (uvs[v + 3] != new Vec2(tile.x + n, tile.y + n)) return false;

            int plane = Component(x, y, z, normalAxis[d]), row = Component(x, y, z, rowAxis[d]), col = Component(x, y, z, colAxis[d]);
            int planes = normalAxis[d] == 1 ? H : W;
            if ((uint)plane > (uint)planes || (uint)row >= (uint)rowsOf[d] || (uint)col >= Columns) return false;
            faces[count++] = new Face
            {
                sub = sub, slice = d * Planes + plane, cell = row * Columns + col,
                x = x, y = y, z = z, tile = tile, color = colors[v],
            };
        }
        return true;
    }

    static bool IsFacePattern(ReadOnlySpan<int> t, int v) =>
        t[1] == v + 1 && t[2] == v + 2 && t[3] == v + 2 && t[4] == v + 1 && t[5] == v + 3;

    /// <summary>Whether a vertex sits on corner k of a unit face of direction d whose lowest corner is (x, y, z).</summary>
    static bool IsCorner(Vec3 p, int x, int y, int z, int d, int k)
    {
        int o = (d * 4 + k) * 3;
        return p.x == x + offsets[o] && p.y == y + offsets[o + 1] && p.z == z + offsets[o + 2];
    }

    /// <summary>Orders the faces by direction and plane, keeping their build order within each.</summary>
    void SortBySlice(int count)
    {
        Array.Clear(sliceStart);
        for (int f = 0; f < count; f++) sliceStart[faces[f].slice + 1]++;
        for (int s = 0; s < Slices; s++)
        {
            sliceStart[s + 1] += sliceStart[s];
            sliceFill[s] = sliceStart[s];
        }
        for (int f = 0; f < count; f++) order[sliceFill[faces[f].slice]++] = f;
    }

    /// <summary>Covers the faces of one direction and plane with quads.</summary>
    void Sweep(int slice, int from, int to)
    {
        if (++stamp == int.MaxValue)
        {
            Array.Clear(gridStamp);
            stamp = 1;
        }
        int d = slice / Planes;
        for (int i = from; i < to; i++)
        {
            int f = order[i];
            used[f] = false;
            int cell = faces[f].cell;
            if (gridStamp[cell] != stamp)
            {
                gridStamp[cell] = stamp;
                gridFace[cell] = f;
                continue;
            }
            // A second face on one spot (a cell emitted twice) is drawn as it is.
            used[f] = true;
            Emit(d, f, 1, 1);
        }
        int rows = rowsOf[d];
        for (int i = from; i < to; i++)
        {
            int f = order[i];
            if (used[f]) continue;
            int cell = faces[f].cell, row = cell / Columns, col = cell - row * Columns;
            int width = 1;
            while (col + width < Columns && Joins(cell + width, f)) width++;
            int height = 1;
            while (row + height < rows && RowJoins(cell + height * Columns, width, f)) height++;
            for (int r = 0; r < height; r++)
                for (int c = 0; c < width; c++) used[gridFace[cell + r * Columns + c]] = true;
            Emit(d, f, width, height);
        }
    }

    bool RowJoins(int cell, int width, int f)
    {
        for (int c = 0; c < width; c++)
            if (!Joins(cell + c, f)) return false;
        return true;
    }

    /// <summary>Whether the free face on a grid cell of this plane looks like face f.</summary>
    bool Joins(int cell, int f)
    {
        if (gridStamp[cell] != stamp) return false;
        int g = gridFace[cell];
        if (used[g]) return false;
        ref readonly var a = ref faces[f];
        ref readonly var b = ref faces[g];
        return a.sub == b.sub && a.tile == b.tile && a.color == b.color;
    }

    /// <summary>Appends one quad of width × height faces, starting at face f, corner for corner as its faces are.</summary>
    void Emit(int d, int f, int width, int height)
    {
        ref readonly var face = ref faces[f];
        Span<int> extent = stackalloc int[3];
        extent[normalAxis[d]] = 1;
        extent[colAxis[d]] = width;
        extent[rowAxis[d]] = height;
        int v = vertexCount;
        var normal = VoxelData.faceChecks[d];
        for (int k = 0; k < 4; k++)
        {
            int o = (d * 4 + k) * 3;
            outVertices[v + k] = new Vec3(face.x + offsets[o] * extent[0], face.y + offsets[o + 1] * extent[1], face.z + offsets[o + 2] * extent[2]);
            // The first texture corner pairs with corner 0, the second steps along v, the third along u.
            outRepeat[v + k] = new Vec2((k >> 1) * extent[uAxis[d]], (k & 1) * extent[vAxis[d]]);
            outTiles[v + k] = face.tile;
            outColors[v + k] = face.color;
            outNormals[v + k] = normal;
        }
        vertexCount = v + 4;
        ref int[] triangles = ref face.sub == 0 ? ref outOpaque : ref outSeeThrough;
        ref int t = ref face.sub == 0 ? ref opaqueCount : ref seeThroughCount;
        triangles[t] = v; triangles[t + 1] = v + 1; triangles[t + 2] = v + 2;
        triangles[t + 3] = v + 2; triangles[t + 4] = v + 1; triangles[t + 5] = v + 3;
        t += 6;
    }

    /// <summary>Room for this many faces, and as many quads, in every buffer.</summary>
    void Reserve(int count)
    {
        if (faces.Length < count)
        {
            int size = Math.Max(count, faces.Length * 2);
            faces = new Face[size];
            order = new int[size];
            used = new bool[size];
        }
        if (outVertices.Length < count * 4)
        {
            int size = Math.Max(count * 4, outVertices.Length * 2);
            outVertices = new Vec3[size]; outNormals = new Vec3[size];
            outRepeat = new Vec2[size]; outTiles = new Vec2[size];
            outColors = new Rgba[size];
        }
        if (outOpaque.Length < count * 6) outOpaque = new int[Math.Max(count * 6, outOpaque.Length * 2)];
        if (outSeeThrough.Length < count * 6) outSeeThrough = new int[Math.Max(count * 6, outSeeThrough.Length * 2)];
    }

    static int DirectionOf(Vec3 normal)
    {
        for (int d = 0; d < 6; d++)
            if (normal == VoxelData.faceChecks[d]) return d;
        return -1;
    }

    static int Component(int x, int y, int z, int axis) => axis == 0 ? x : axis == 1 ? y : z;

    // Per face direction, from the cube's corner tables: the axis it faces along, the grid's row
    // and column axes in its plane, the axes the tile's u and v run along, and each corner's
    // offset from the face's lowest corner.
    static readonly int[] normalAxis = new int[6], rowAxis = new int[6], colAxis = new int[6];
    static readonly int[] uAxis = new int[6], vAxis = new int[6], rowsOf = new int[6];
    static readonly int[] offsets = new int[6 * 4 * 3];

    static FaceMerger()
    {
        Span<int> corners = stackalloc int[12];
        for (int d = 0; d < 6; d++)
        {
            for (int k = 0; k < 4; k++)
            {
                var c = VoxelData.voxelVerts[VoxelData.voxelTris[d, k]];
                corners[k * 3] = (int)c.x; corners[k * 3 + 1] = (int)c.y; corners[k * 3 + 2] = (int)c.z;
            }
            for (int axis = 0; axis < 3; axis++)
            {
                int low = Math.Min(Math.Min(corners[axis], corners[3 + axis]), Math.Min(corners[6 + axis], corners[9 + axis]));
                for (int k = 0; k < 4; k++) offsets[(d * 4 + k) * 3 + axis] = corners[k * 3 + axis] - low;
                if (corners[6 + axis] != corners[axis]) uAxis[d] = axis;
                if (corners[3 + axis] != corners[axis]) vAxis[d] = axis;
            }
            var n = VoxelData.faceChecks[d];
            normalAxis[d] = n.x != 0 ? 0 : n.y != 0 ? 1 : 2;
            // Rows and columns in the order the builder meets the faces (y, then x, then z), so the sweep starts each quad at its first face.
            (rowAxis[d], colAxis[d]) = normalAxis[d] switch { 1 => (0, 2), 0 => (1, 2), _ => (1, 0) };
            rowsOf[d] = rowAxis[d] == 1 ? H : W;
        }
    }
}
