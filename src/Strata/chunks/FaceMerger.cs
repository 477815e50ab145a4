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
    const int Slices = FaceLayers.Layers;
    /// <summary>A layer's rows (x for tops and bottoms, y for the sides) have 12 columns (z, or x for back and front).</summary>
    const int Columns = W;

    [ThreadStatic] static FaceMerger? perThread;

    public static FaceMerger ForThisThread => perThread ??= new FaceMerger();

    /// <summary>A quad: its first face (its place among the faces merged), where that face lies, and its size in faces.</summary>
    struct Quad
    {
        public int slot, slice, row, col, sub, width, height;
    }

    /// <summary>For lists read without a build's faces: a key per face found, and its slot.</summary>
    int[] listKeys = new int[256], listSlots = new int[256];
    /// <summary>Per face slot of the lists, the sub-mesh that draws it, or −1.</summary>
    int[] subOf = new int[256];
    /// <summary>The faces of lists read without a build's, by direction and layer, and the colour of each.</summary>
    readonly FaceLayers listFaces = new();
    Rgba[] listColors = new Rgba[256];
    Quad[] quads = new Quad[256];
    int quadCount, seeThroughQuads;
    /// <summary>Per column of the layer being swept, the latest quad whose first column it is; older than the layer's first quad means none.</summary>
    readonly int[] openAt = new int[Columns];

    /// <summary>
    /// The merged copy of a build's lists. <paramref name="built"/>, when it holds every face of the
    /// lists (what the build just left), says what each face is and looks like; otherwise the lists
    /// are read, and lists not in the builder's shape (unit faces of four corners and six indices
    /// each, one tile each, inside the chunk) are copied as they are instead. Both ways give the
    /// same quads. The copy's arrays come from <paramref name="pool"/>; without one they are made for it alone.
    /// </summary>
    public ChunkMesh Merge(ReadOnlySpan<Vec3> vertices, ReadOnlySpan<Vec2> uvs, ReadOnlySpan<Rgba> colors, ReadOnlySpan<Vec3> normals,
                           ReadOnlySpan<int> opaque, ReadOnlySpan<int> seeThrough, FaceLayers? built = null, MeshBufferPool? pool = null)
    {
        int count = (opaque.Length + seeThrough.Length) / 6;
        Reserve(count, vertices.Length / 4);
        bool shaped = opaque.Length % 6 == 0 && seeThrough.Length % 6 == 0 &&
                      uvs.Length == vertices.Length && colors.Length == vertices.Length && normals.Length == vertices.Length;
        if (shaped && built != null && built.Faces.Length == count && vertices.Length == count * 4) return Merge(built, default(BuiltColors), pool);
        if (shaped && FromLists(vertices, uvs, normals, opaque, seeThrough, out int found)) return Merge(LaidOut(uvs, colors, found), new ListColors(listColors), pool);
        return Copy(vertices, uvs, colors, normals, opaque, seeThrough, pool);
    }

    /// <summary>Covers the faces laid out with quads, layer after layer, and writes them.</summary>
    ChunkMesh Merge<TColors>(FaceLayers layers, TColors colors, MeshBufferPool? pool) where TColors : struct, IFaceColors
    {
        quadCount = 0;
        seeThroughQuads = 0;
        Array.Fill(openAt, -1);
        var faces = layers.Faces;
        var starts = layers.Starts;
        for (int s = 0; s < Slices; s++)
            if (starts[s] < starts[s + 1]) Sweep(faces, colors, s, starts[s], starts[s + 1]);
        return Emit(faces, colors, pool);
    }

    /// <summary>What colour each face's corners carry, and whether two faces look the same (tile and colour, compared as numbers, as the lists' values are).</summary>
    interface IFaceColors
    {
        bool SameLook(ReadOnlySpan<FaceLook> faces, int a, int b);
        Vector128<float> Color(ReadOnlySpan<FaceLook> faces, int face);
    }

    /// <summary>A build's faces: the colour is the light alone.</summary>
    readonly struct BuiltColors : IFaceColors
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public bool SameLook(ReadOnlySpan<FaceLook> faces, int a, int b) => faces[a].light == faces[b].light & faces[a].tile == faces[b].tile;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public Vector128<float> Color(ReadOnlySpan<FaceLook> faces, int face) => Vector128.Create(0f, 0f, 0f, faces[face].light);
    }

    /// <summary>Faces read back from lists: each has the colour its first corner carries there.</summary>
    readonly struct ListColors(Rgba[] colors) : IFaceColors
    {
        public bool SameLook(ReadOnlySpan<FaceLook> faces, int a, int b) => Vector128.EqualsAll(Color(faces, a), Color(faces, b)) & faces[a].tile == faces[b].tile;

        public Vector128<float> Color(ReadOnlySpan<FaceLook> faces, int face) => Unsafe.As<Rgba, Vector128<float>>(ref colors[face]);
    }

    /// <summary>The faces found in the lists, by direction and layer, each layer in list order.</summary>
    FaceLayers LaidOut(ReadOnlySpan<Vec2> uvs, ReadOnlySpan<Rgba> colors, int found)
    {
        var layers = listFaces;
        layers.Clear();
        foreach (int key in listKeys.AsSpan(0, found)) layers.Count(FaceLayers.LayerOf(key), 1);
        layers.Open();
        if (listColors.Length < found) listColors = new Rgba[Math.Max(found, listColors.Length * 2)];
        for (int i = 0; i < found; i++)
        {
            int key = listKeys[i], first = listSlots[i] * 4;
            listColors[layers.Put(FaceLayers.LayerOf(key), new FaceLook(key, colors[first].a, uvs[first]))] = colors[first];
        }
        return layers;
    }

    /// <summary>Arrays with room for this many vertices and indices: the pool's, or new ones of exactly that size.</summary>
    static MeshBuffers Rent(MeshBufferPool? pool, int vertices, int indices) =>
        pool?.Rent(vertices, indices) ?? MeshBuffers.Of(new Vec3[vertices], new Vec2[vertices], new Vec2[vertices], new Rgba[vertices], new Vec3[vertices], new int[indices]);

    static ChunkMesh Copy(ReadOnlySpan<Vec3> vertices, ReadOnlySpan<Vec2> uvs, ReadOnlySpan<Rgba> colors, ReadOnlySpan<Vec3> normals,
                          ReadOnlySpan<int> opaque, ReadOnlySpan<int> seeThrough, MeshBufferPool? pool)
    {
        var set = Rent(pool, vertices.Length, opaque.Length + seeThrough.Length);
        vertices.CopyTo(set.Vertices);
        uvs.CopyTo(set.Uv);
        colors.CopyTo(set.Colors);
        normals.CopyTo(set.Normals);
        opaque.CopyTo(set.Indices);
        seeThrough.CopyTo(set.Indices.AsSpan(opaque.Length));
        return new ChunkMesh(set, vertices.Length, opaque.Length, seeThrough.Length, default);
    }

    /// <summary>
    /// The faces as the lists hold them, in vertex order, as keys (their id left 0) and slots;
    /// false when one is not a unit face of a cell of the chunk.
    /// </summary>
    bool FromLists(ReadOnlySpan<Vec3> vertices, ReadOnlySpan<Vec2> uvs, ReadOnlySpan<Vec3> normals, ReadOnlySpan<int> opaque, ReadOnlySpan<int> seeThrough,
                   out int found)
    {
        found = 0;
        var subOf = this.subOf.AsSpan(0, vertices.Length / 4);
        subOf.Fill(-1);
        if (!TakeSubMesh(opaque, 0, subOf) || !TakeSubMesh(seeThrough, 1, subOf)) return false;
        var checks = VoxelData.faceChecks;
        float n = VoxelData.NormalizedBlockTextureSize;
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
            listKeys[found] = FaceKey.Of(x, y, z, d, 0, subOf[f] == 1).Packed;
            listSlots[found++] = f;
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

    // Where a face lies in its layer: per direction, the key's bit offsets of the cell coordinates that are its row and its column.
    // Back and front (layer z): row y, column x; top and bottom (layer y): row x, column z; left and right (layer x): row y, column z.
    static ReadOnlySpan<byte> RowShift => [8, 8, 4, 4, 8, 8];
    static ReadOnlySpan<byte> ColumnShift => [4, 4, 0, 0, 0, 0];

    /// <summary>A key's coordinate at a bit offset: y (at 8) has seven bits, z and x four.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static int At(int key, int shift) => key >> shift & (shift == 8 ? 0x7F : 0xF);

    /// <summary>
    /// A face's place in its layer as one number: sub-mesh (bit 11), row (bits 4 … 10), column
    /// (bits 0 … 3). The next face along a row of the same sub-mesh is one more.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static int Place(int key, int rowShift, int columnShift) => (new FaceKey(key).SeeThrough ? 1 << 11 : 0) | At(key, rowShift) << 4 | At(key, columnShift);

    /// <summary>Covers the faces of one direction and layer with quads.</summary>
    void Sweep<TColors>(ReadOnlySpan<FaceLook> faces, TColors colors, int slice, int from, int to) where TColors : struct, IFaceColors
    {
        int first = quadCount;
        int d = slice / H, rowShift = RowShift[d], columnShift = ColumnShift[d];
        int place = Place(faces[from].key, rowShift, columnShift);
        for (int i = from; i < to;)
        {
            // A run goes on while the next face is the next column of the same row and sub-mesh, and looks the same.
            int width = 1, next = 0;
            while (i + width < to && (next = Place(faces[i + width].key, rowShift, columnShift)) == place + width && colors.SameLook(faces, i, i + width)) width++;
            EndRun(faces, colors, slice, place, i, width, first);
            i += width;
            place = next;
        }
    }

    /// <summary>Joins a finished run to the quad ending just above it when they match, else starts a quad with it.</summary>
    void EndRun<TColors>(ReadOnlySpan<FaceLook> faces, TColors colors, int slice, int place, int slot, int width, int firstOfSlice) where TColors : struct, IFaceColors
    {
        int col = place & 0xF, row = place >> 4 & 0x7F, sub = place >> 11;
        int q = openAt[col];
        if (q >= firstOfSlice)
        {
            ref var above = ref quads[q];
            if (above.width == width && above.row + above.height == row && above.sub == sub && colors.SameLook(faces, above.slot, slot))
            {
                above.height++;
                return;
            }
        }
        openAt[col] = quadCount;
        seeThroughQuads += sub;
        quads[quadCount++] = new Quad { slot = slot, slice = slice, row = row, col = col, sub = sub, width = width, height = 1 };
    }

    /// <summary>Writes the quads into a set of arrays, each corner for corner as its faces are; opaque indices first, then see-through.</summary>
    ChunkMesh Emit<TColors>(ReadOnlySpan<FaceLook> faces, TColors colors, MeshBufferPool? pool) where TColors : struct, IFaceColors
    {
        int vertexCount = quadCount * 4;
        int opaqueIndices = (quadCount - seeThroughQuads) * 6;
        var set = Rent(pool, vertexCount, quadCount * 6);
        var vertices = set.Vertices;
        var repeat = set.Uv;
        var tiles = set.Tiles;
        var lights = set.Colors;
        var normals = set.Normals;
        var indices = set.Indices;
        int opaqueCount = 0, seeThroughCount = opaqueIndices;
        var one = Vector128.Create(1f, 1f, 1f, 0f);
        for (int q = 0; q < quadCount; q++)
        {
            ref readonly var quad = ref quads[q];
            int d = quad.slice / H, layer = quad.slice - d * H;
            ref readonly var axes = ref Axes[d];
            // The first face's cell, and the quad's size along x, y and z.
            var cell = axes.layer * layer + axes.row * quad.row + axes.col * quad.col;
            var size = one + axes.col * (quad.width - 1) + axes.row * (quad.height - 1);
            float across = axes.acrossColumns ? quad.width : quad.height, up = axes.acrossColumns ? quad.height : quad.width;

            int v = q * 4;
            // Four corners of three floats are three lanes of four: each corner is the cell plus its offset stretched by the size.
            ref float corner = ref FaceTables.CornerLanes(d);
            ref float to = ref Unsafe.As<Vec3, float>(ref vertices[v]);
            _ = vertices[v + 3];
            (Vector128.Shuffle(cell, Vector128.Create(0, 1, 2, 0)) + Vector128.LoadUnsafe(ref corner) * Vector128.Shuffle(size, Vector128.Create(0, 1, 2, 0))).StoreUnsafe(ref to);
            (Vector128.Shuffle(cell, Vector128.Create(1, 2, 0, 1)) + Vector128.LoadUnsafe(ref corner, 4) * Vector128.Shuffle(size, Vector128.Create(1, 2, 0, 1))).StoreUnsafe(ref to, 4);
            (Vector128.Shuffle(cell, Vector128.Create(2, 0, 1, 2)) + Vector128.LoadUnsafe(ref corner, 8) * Vector128.Shuffle(size, Vector128.Create(2, 0, 1, 2))).StoreUnsafe(ref to, 8);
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
            ref readonly var look = ref faces[quad.slot];
            Vec2 tile = look.tile;
            ref float tileTo = ref Unsafe.As<Vec2, float>(ref tiles[v]);
            _ = tiles[v + 3];
            var tileLanes = Vector128.Create(tile.x, tile.y, tile.x, tile.y);
            tileLanes.StoreUnsafe(ref tileTo); tileLanes.StoreUnsafe(ref tileTo, 4);
            _ = lights[v + 3];
            var light = colors.Color(faces, quad.slot);
            ref float lightTo = ref Unsafe.As<Rgba, float>(ref lights[v]);
            light.StoreUnsafe(ref lightTo); light.StoreUnsafe(ref lightTo, 4); light.StoreUnsafe(ref lightTo, 8); light.StoreUnsafe(ref lightTo, 12);

            int t = quad.sub == 0 ? opaqueCount : seeThroughCount;
            _ = indices[t + 5];
            (Vector128.Create(v) + Vector128.Create(0, 1, 2, 2)).StoreUnsafe(ref indices[t]);
            indices[t + 4] = v + 1; indices[t + 5] = v + 3;
            if (quad.sub == 0) opaqueCount = t + 6;
            else seeThroughCount = t + 6;
        }
        float n = VoxelData.NormalizedBlockTextureSize;
        return new ChunkMesh(set, vertexCount, opaqueIndices, seeThroughQuads * 6, new Vec2(n, n));
    }

    /// <summary>Room for this many faces, and as many quads, on this many faces' vertices.</summary>
    void Reserve(int count, int faceSlots)
    {
        if (subOf.Length < faceSlots)
        {
            int slots = Math.Max(faceSlots, subOf.Length * 2);
            subOf = new int[slots];
            listKeys = new int[slots];
            listSlots = new int[slots];
        }
        int size = Math.Max(count, faceSlots);
        if (quads.Length < size) quads = new Quad[Math.Max(size, quads.Length * 2)];
    }

    /// <summary>
    /// Per face direction: the unit steps (x, y, z) along its layers, rows and columns, and whether
    /// the tile's u (corner 0 to 2) runs along the columns, else along the rows.
    /// </summary>
    readonly record struct Axis(Vector128<float> layer, Vector128<float> row, Vector128<float> col, bool acrossColumns);

    static readonly Axis[] Axes = MakeAxes();

    static Axis[] MakeAxes()
    {
        var axes = new Axis[6];
        for (int d = 0; d < 6; d++)
        {
            int Of(int shift) => shift == 4 ? 0 : shift == 8 ? 1 : 2;
            Vector128<float> Unit(int axis) => Vector128.Create(axis == 0 ? 1f : 0f, axis == 1 ? 1f : 0f, axis == 2 ? 1f : 0f, 0f);
            var step = VoxelData.voxelVerts[VoxelData.voxelTris[d, 2]] - VoxelData.voxelVerts[VoxelData.voxelTris[d, 0]];
            int u = step.x != 0 ? 0 : step.y != 0 ? 1 : 2;
            axes[d] = new Axis(Unit(Of(FaceLayers.LayerShift[d])), Unit(Of(RowShift[d])), Unit(Of(ColumnShift[d])), u == Of(ColumnShift[d]));
        }
        return axes;
    }
}
