using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Strata.Platform;
using Strata.WorldModel;

namespace Strata.Chunks;

/// <summary>
/// Joins a finished build's faces into fewer, larger quads for drawing: faces that look the same
/// way, lie side by side in one plane and share their atlas tile, light and sub-mesh become one
/// quad over which the tile repeats. Per face direction and layer of cells, runs of matching
/// faces along a row are joined first, then a run is joined to the quad above it when it starts
/// at the same column with the same width. Every face ends in exactly one quad whatever order the
/// lists hold them in; in the builder's order (rows one after the other) the runs are the longest.
/// The builder's lists stay as they are; this only makes the copy the engine gets. One per
/// thread, its buffers reused build after build.
/// </summary>
internal sealed class FaceMerger
{
    const int W = VoxelData.ChunkWidth, H = VoxelData.ChunkHeight;
    /// <summary>A face direction's layers of cells: 70 for tops and bottoms, 12 for the sides; counted as 70 for all.</summary>
    const int Slices = 6 * H;
    /// <summary>A layer's rows (x for tops and bottoms, y for the sides) have 12 columns (z, or x for back and front).</summary>
    const int Columns = W;

    [ThreadStatic] static FaceMerger? perThread;

    public static FaceMerger ForThisThread => perThread ??= new FaceMerger();

    /// <summary>One face as the merge sees it: its first vertex in the lists, where it lies, its sub-mesh.</summary>
    struct Face
    {
        public int first, slice, row, col, sub;
    }

    /// <summary>A quad: its first face's vertex, where that face lies, and its size in faces.</summary>
    struct Quad
    {
        public int first, slice, row, col, sub, width, height;
    }

    Face[] faces = new Face[256], sorted = new Face[256];
    /// <summary>Per face slot of the lists, the sub-mesh that draws it, or −1.</summary>
    int[] subOf = new int[256];
    readonly int[] sliceStart = new int[Slices + 1];
    readonly int[] sliceFill = new int[Slices];
    Quad[] quads = new Quad[256];
    int quadCount;
    /// <summary>Per column of the layer being swept, the quad of that layer whose first column it is, or −1.</summary>
    readonly int[] openAt = new int[Columns];

    /// <summary>
    /// The merged copy of a build's lists. <paramref name="keys"/>, when it holds one key per face
    /// in vertex order (what the build just left), says what each face is; otherwise the lists are
    /// read, and lists not in the builder's shape (unit faces of four corners and six indices each,
    /// one tile each, inside the chunk) are copied as they are instead. Both ways give the same quads.
    /// </summary>
    public ChunkMesh Merge(ReadOnlySpan<Vec3> vertices, ReadOnlySpan<Vec2> uvs, ReadOnlySpan<Rgba> colors, ReadOnlySpan<Vec3> normals,
                           ReadOnlySpan<int> opaque, ReadOnlySpan<int> seeThrough, ReadOnlySpan<int> keys = default)
    {
        int count = (opaque.Length + seeThrough.Length) / 6;
        Reserve(count, vertices.Length / 4);
        bool read = opaque.Length % 6 == 0 && seeThrough.Length % 6 == 0 &&
                    uvs.Length == vertices.Length && colors.Length == vertices.Length && normals.Length == vertices.Length &&
                    (keys.Length == count && vertices.Length == count * 4 ? FromKeys(keys) : FromLists(vertices, uvs, normals, opaque, seeThrough));
        if (!read) return Copy(vertices, uvs, colors, normals, opaque, seeThrough);

        SortBySlice(count);
        quadCount = 0;
        for (int s = 0; s < Slices; s++)
            if (sliceStart[s] < sliceStart[s + 1]) Sweep(uvs, colors, sliceStart[s], sliceStart[s + 1]);
        return Emit(uvs, colors);
    }

    static ChunkMesh Copy(ReadOnlySpan<Vec3> vertices, ReadOnlySpan<Vec2> uvs, ReadOnlySpan<Rgba> colors, ReadOnlySpan<Vec3> normals,
                          ReadOnlySpan<int> opaque, ReadOnlySpan<int> seeThrough) =>
        new(vertices.ToArray(), uvs.ToArray(), colors.ToArray(), normals.ToArray(), opaque.ToArray(), seeThrough.ToArray());

    /// <summary>The faces as the build's keys name them, face i on vertices 4i … 4i + 3.</summary>
    bool FromKeys(ReadOnlySpan<int> keys)
    {
        var faces = this.faces;
        for (int i = 0; i < keys.Length; i++)
        {
            var key = new FaceKey(keys[i]);
            Place(ref faces[i], i * 4, key.Face, key.X, key.Y, key.Z, key.SeeThrough ? 1 : 0);
        }
        return true;
    }

    /// <summary>The faces as the lists hold them, in vertex order; false when one is not a unit face of a cell of the chunk.</summary>
    bool FromLists(ReadOnlySpan<Vec3> vertices, ReadOnlySpan<Vec2> uvs, ReadOnlySpan<Vec3> normals, ReadOnlySpan<int> opaque, ReadOnlySpan<int> seeThrough)
    {
        var subOf = this.subOf.AsSpan(0, vertices.Length / 4);
        subOf.Fill(-1);
        if (!TakeSubMesh(opaque, 0, subOf) || !TakeSubMesh(seeThrough, 1, subOf)) return false;
        var checks = VoxelData.faceChecks;
        float n = VoxelData.NormalizedBlockTextureSize;
        int count = 0;
        for (int f = 0; f < subOf.Length; f++)
        {
            if (subOf[f] < 0) continue;
            int v = f * 4;
            Vec3 normal = normals[v];
            int d = normal.z < 0 ? 0 : normal.z > 0 ? 1 : normal.y > 0 ? 2 : normal.y < 0 ? 3 : normal.x < 0 ? 4 : 5;
            if (normal != checks[d]) return false;
            // The cell is corner 0 less its offset; the opposite corner 3 confirms the whole unit square.
            ref float corners = ref FaceTables.CornerLanes(d);
            Vec3 p = vertices[v] - new Vec3(corners, Unsafe.Add(ref corners, 1), Unsafe.Add(ref corners, 2));
            int x = (int)p.x, y = (int)p.y, z = (int)p.z;
            if (p.x != x || p.y != y || p.z != z || (uint)x >= W || (uint)y >= H || (uint)z >= W) return false;
            if (vertices[v + 3] != p + new Vec3(Unsafe.Add(ref corners, 9), Unsafe.Add(ref corners, 10), Unsafe.Add(ref corners, 11))) return false;
            Vec2 tile = uvs[v];
            if (uvs[v + 3] != new Vec2(tile.x + n, tile.y + n)) return false;
            Place(ref faces[count++], v, d, x, y, z, subOf[f]);
        }
        return true;
    }

    /// <summary>Marks each face a triangle list draws with its sub-mesh; false for indices not in the face pattern or a face drawn twice.</summary>
    static bool TakeSubMesh(ReadOnlySpan<int> triangles, int sub, Span<int> subOf)
    {
        for (int t = 0; t + 5 < triangles.Length; t += 6)
        {
            int v = triangles[t];
            if ((v & 3) != 0 || (uint)(v >> 2) >= (uint)subOf.Length || subOf[v >> 2] >= 0 ||
                triangles[t + 1] != v + 1 || triangles[t + 2] != v + 2 || triangles[t + 3] != v + 2 ||
                triangles[t + 4] != v + 1 || triangles[t + 5] != v + 3) return false;
            subOf[v >> 2] = sub;
        }
        return true;
    }

    /// <summary>Files a face of cell (x, y, z) under its direction's layer, row and column.</summary>
    static void Place(ref Face face, int first, int d, int x, int y, int z, int sub)
    {
        int layer, row, col;
        if (d < 2) (layer, row, col) = (z, y, x);
        else if (d < 4) (layer, row, col) = (y, x, z);
        else (layer, row, col) = (x, y, z);
        face.first = first;
        face.slice = d * H + layer;
        face.row = row;
        face.col = col;
        face.sub = sub;
    }

    /// <summary>Orders the faces by direction and layer, keeping their build order within each.</summary>
    void SortBySlice(int count)
    {
        Array.Clear(sliceStart);
        var faces = this.faces;
        for (int f = 0; f < count; f++) sliceStart[faces[f].slice + 1]++;
        for (int s = 0; s < Slices; s++)
        {
            sliceStart[s + 1] += sliceStart[s];
            sliceFill[s] = sliceStart[s];
        }
        for (int f = 0; f < count; f++) sorted[sliceFill[faces[f].slice]++] = faces[f];
    }

    /// <summary>Covers the faces of one direction and layer with quads.</summary>
    void Sweep(ReadOnlySpan<Vec2> uvs, ReadOnlySpan<Rgba> colors, int from, int to)
    {
        Array.Fill(openAt, -1);
        var faces = sorted;
        int start = from, width = 1;
        for (int i = from + 1; i < to; i++)
        {
            ref readonly var run = ref faces[start];
            ref readonly var next = ref faces[i];
            if (next.row == run.row && next.col == run.col + width && SameLook(uvs, colors, run.first, run.sub, next))
            {
                width++;
                continue;
            }
            EndRun(uvs, colors, run, width);
            start = i;
            width = 1;
        }
        EndRun(uvs, colors, faces[start], width);
    }

    /// <summary>Joins a finished run to the quad ending just above it when they match, else starts a quad with it.</summary>
    void EndRun(ReadOnlySpan<Vec2> uvs, ReadOnlySpan<Rgba> colors, in Face face, int width)
    {
        int q = openAt[face.col];
        if (q >= 0)
        {
            ref var above = ref quads[q];
            if (above.width == width && above.row + above.height == face.row && SameLook(uvs, colors, above.first, above.sub, face))
            {
                above.height++;
                return;
            }
        }
        openAt[face.col] = quadCount;
        quads[quadCount++] = new Quad { first = face.first, slice = face.slice, row = face.row, col = face.col, sub = face.sub, width = width, height = 1 };
    }

    static bool SameLook(ReadOnlySpan<Vec2> uvs, ReadOnlySpan<Rgba> colors, int first, int sub, in Face b) =>
        sub == b.sub && uvs[first] == uvs[b.first] && colors[first] == colors[b.first];

    /// <summary>Writes the quads into arrays of their exact size, each corner for corner as its faces are.</summary>
    ChunkMesh Emit(ReadOnlySpan<Vec2> uvs, ReadOnlySpan<Rgba> colors)
    {
        int seeThroughQuads = 0;
        for (int q = 0; q < quadCount; q++) seeThroughQuads += quads[q].sub;
        int vertexCount = quadCount * 4;
        var vertices = new Vec3[vertexCount];
        var repeat = new Vec2[vertexCount];
        var tiles = new Vec2[vertexCount];
        var lights = new Rgba[vertexCount];
        var normals = new Vec3[vertexCount];
        var opaque = new int[(quadCount - seeThroughQuads) * 6];
        var seeThrough = new int[seeThroughQuads * 6];
        int opaqueCount = 0, seeThroughCount = 0;
        for (int q = 0; q < quadCount; q++)
        {
            ref readonly var quad = ref quads[q];
            int d = quad.slice / H, layer = quad.slice - d * H;
            // The first face's cell, and the quad's size along x, y and z.
            float x, y, z, sx = 1, sy = 1, sz = 1;
            if (d < 2) { (x, y, z) = (quad.col, quad.row, layer); sx = quad.width; sy = quad.height; }
            else if (d < 4) { (x, y, z) = (quad.row, layer, quad.col); sx = quad.height; sz = quad.width; }
            else { (x, y, z) = (layer, quad.row, quad.col); sy = quad.height; sz = quad.width; }
            float across = uAxis[d] == 0 ? sx : uAxis[d] == 1 ? sy : sz, up = vAxis[d] == 0 ? sx : vAxis[d] == 1 ? sy : sz;

            int v = q * 4;
            // Four corners of three floats are three lanes of four: each corner is the cell plus its offset stretched by the size.
            ref float corner = ref FaceTables.CornerLanes(d);
            ref float to = ref Unsafe.As<Vec3, float>(ref vertices[v]);
            _ = vertices[v + 3];
            (Vector128.Create(x, y, z, x) + Vector128.LoadUnsafe(ref corner) * Vector128.Create(sx, sy, sz, sx)).StoreUnsafe(ref to);
            (Vector128.Create(y, z, x, y) + Vector128.LoadUnsafe(ref corner, 4) * Vector128.Create(sy, sz, sx, sy)).StoreUnsafe(ref to, 4);
            (Vector128.Create(z, x, y, z) + Vector128.LoadUnsafe(ref corner, 8) * Vector128.Create(sz, sx, sy, sz)).StoreUnsafe(ref to, 8);
            ref float normal = ref FaceTables.NormalLanes(d);
            ref float normalTo = ref Unsafe.As<Vec3, float>(ref normals[v]);
            _ = normals[v + 3];
            Vector128.LoadUnsafe(ref normal).StoreUnsafe(ref normalTo);
            Vector128.LoadUnsafe(ref normal, 4).StoreUnsafe(ref normalTo, 4);
            Vector128.LoadUnsafe(ref normal, 8).StoreUnsafe(ref normalTo, 8);
            // Texture corners pair with the face's corners as (0, 0), (0, 1), (1, 0), (1, 1), stretched by the tiles across.
            ref float repeatTo = ref Unsafe.As<Vec2, float>(ref repeat[v]);
            _ = repeat[v + 3];
            Vector128.Create(0f, 0f, 0f, up).StoreUnsafe(ref repeatTo);
            Vector128.Create(across, 0f, across, up).StoreUnsafe(ref repeatTo, 4);
            Vec2 tile = uvs[quad.first];
            ref float tileTo = ref Unsafe.As<Vec2, float>(ref tiles[v]);
            _ = tiles[v + 3];
            var tileLanes = Vector128.Create(tile.x, tile.y, tile.x, tile.y);
            tileLanes.StoreUnsafe(ref tileTo); tileLanes.StoreUnsafe(ref tileTo, 4);
            _ = lights[v + 3];
            var light = Unsafe.As<Rgba, Vector128<float>>(ref Unsafe.AsRef(in colors[quad.first]));
            ref float lightTo = ref Unsafe.As<Rgba, float>(ref lights[v]);
            light.StoreUnsafe(ref lightTo); light.StoreUnsafe(ref lightTo, 4); light.StoreUnsafe(ref lightTo, 8); light.StoreUnsafe(ref lightTo, 12);

            var triangles = quad.sub == 0 ? opaque : seeThrough;
            ref int t = ref quad.sub == 0 ? ref opaqueCount : ref seeThroughCount;
            _ = triangles[t + 5];
            (Vector128.Create(v) + Vector128.Create(0, 1, 2, 2)).StoreUnsafe(ref triangles[t]);
            triangles[t + 4] = v + 1; triangles[t + 5] = v + 3;
            t += 6;
        }
        float n = VoxelData.NormalizedBlockTextureSize;
        return new ChunkMesh(vertices, repeat, tiles, new Vec2(n, n), lights, normals, opaque, seeThrough);
    }

    /// <summary>Room for this many faces, and as many quads, on this many faces' vertices.</summary>
    void Reserve(int count, int faceSlots)
    {
        if (subOf.Length < faceSlots) subOf = new int[Math.Max(faceSlots, subOf.Length * 2)];
        if (faces.Length >= count) return;
        int size = Math.Max(count, faces.Length * 2);
        faces = new Face[size];
        sorted = new Face[size];
        quads = new Quad[size];
    }

    /// <summary>Per face direction, the axis (0 x, 1 y, 2 z) the tile's u runs along (corner 0 to 2) and its v (corner 0 to 1).</summary>
    static readonly int[] uAxis = AxisBetween(0, 2), vAxis = AxisBetween(0, 1);

    static int[] AxisBetween(int from, int to)
    {
        var axes = new int[6];
        for (int d = 0; d < 6; d++)
        {
            var step = VoxelData.voxelVerts[VoxelData.voxelTris[d, to]] - VoxelData.voxelVerts[VoxelData.voxelTris[d, from]];
            axes[d] = step.x != 0 ? 0 : step.y != 0 ? 1 : 2;
        }
        return axes;
    }
}
