using Strata.Platform;
using Strata.WorldModel;

namespace Strata.Chunks;

/// <summary>
/// Joins a finished build's faces into fewer, larger quads for drawing: faces that look the same
/// way, lie side by side in one plane and share their atlas tile, light and sub-mesh become one
/// quad over which the tile repeats. Per face direction and layer of cells, a greedy sweep grows
/// each quad from its first free face along a row, then row by row while the whole width still
/// matches. The builder's lists stay as they are; this only makes the copy the engine gets. One
/// per thread, its buffers reused build after build.
/// </summary>
internal sealed class FaceMerger
{
    const int W = VoxelData.ChunkWidth, H = VoxelData.ChunkHeight;
    /// <summary>A face direction's layers of cells: 70 for tops and bottoms, 12 for the sides; counted as 70 for all.</summary>
    const int Slices = 6 * H;
    /// <summary>A layer's grid: rows (x for tops and bottoms, y for the sides) of 12 columns (z, or x for back and front).</summary>
    const int Columns = W, GridCells = H * Columns;

    [ThreadStatic] static FaceMerger? perThread;

    public static FaceMerger ForThisThread => perThread ??= new FaceMerger();

    /// <summary>One face as the merge sees it: its first vertex in the lists, where it lies, its sub-mesh.</summary>
    struct Face
    {
        public int first, slice, cell, sub;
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
    /// corners and six indices each, one tile each, inside the chunk) are copied as they are instead.
    /// </summary>
    public ChunkMesh Merge(ReadOnlySpan<Vec3> vertices, ReadOnlySpan<Vec2> uvs, ReadOnlySpan<Rgba> colors, ReadOnlySpan<Vec3> normals,
                           ReadOnlySpan<int> opaque, ReadOnlySpan<int> seeThrough)
    {
        int count = (opaque.Length + seeThrough.Length) / 6;
        Reserve(count);
        int decoded = 0;
        if (opaque.Length % 6 != 0 || seeThrough.Length % 6 != 0 ||
            uvs.Length != vertices.Length || colors.Length != vertices.Length || normals.Length != vertices.Length ||
            !Decode(vertices, uvs, normals, opaque, 0, ref decoded) ||
            !Decode(vertices, uvs, normals, seeThrough, 1, ref decoded))
            return Copy(vertices, uvs, colors, normals, opaque, seeThrough);

        SortBySlice(count);
        vertexCount = opaqueCount = seeThroughCount = 0;
        for (int s = 0; s < Slices; s++)
            if (sliceStart[s] < sliceStart[s + 1]) Sweep(uvs, colors, s, sliceStart[s], sliceStart[s + 1]);
        float n = VoxelData.NormalizedBlockTextureSize;
        return new ChunkMesh(outVertices[..vertexCount], outRepeat[..vertexCount], outTiles[..vertexCount], new Vec2(n, n),
                             outColors[..vertexCount], outNormals[..vertexCount], outOpaque[..opaqueCount], outSeeThrough[..seeThroughCount]);
    }

    static ChunkMesh Copy(ReadOnlySpan<Vec3> vertices, ReadOnlySpan<Vec2> uvs, ReadOnlySpan<Rgba> colors, ReadOnlySpan<Vec3> normals,
                          ReadOnlySpan<int> opaque, ReadOnlySpan<int> seeThrough) =>
        new(vertices.ToArray(), uvs.ToArray(), colors.ToArray(), normals.ToArray(), opaque.ToArray(), seeThrough.ToArray());

    /// <summary>Reads the faces of one triangle list; false when one is not a unit face of a cell of the chunk.</summary>
    bool Decode(ReadOnlySpan<Vec3> vertices, ReadOnlySpan<Vec2> uvs, ReadOnlySpan<Vec3> normals, ReadOnlySpan<int> triangles, int sub, ref int count)
    {
        var corners = cellCorners;
        var checks = VoxelData.faceChecks;
        float n = VoxelData.NormalizedBlockTextureSize;
        for (int t = 0; t + 5 < triangles.Length; t += 6)
        {
            int v = triangles[t];
            if ((v & 3) != 0 || (uint)(v + 3) >= (uint)vertices.Length ||
                triangles[t + 1] != v + 1 || triangles[t + 2] != v + 2 || triangles[t + 3] != v + 2 ||
                triangles[t + 4] != v + 1 || triangles[t + 5] != v + 3) return false;
            Vec3 normal = normals[v];
            int d = normal.z < 0 ? 0 : normal.z > 0 ? 1 : normal.y > 0 ? 2 : normal.y < 0 ? 3 : normal.x < 0 ? 4 : 5;
            if (normal != checks[d]) return false;
            // The cell is corner 0 less its offset; the opposite corner 3 confirms the whole unit square.
            Vec3 cell = vertices[v] - corners[d * 4];
            int x = (int)cell.x, y = (int)cell.y, z = (int)cell.z;
            if (cell != new Vec3(x, y, z) || (uint)x >= W || (uint)y >= H || (uint)z >= W) return false;
            if (vertices[v + 3] != cell + corners[d * 4 + 3]) return false;
            Vec2 tile = uvs[v];
            if (uvs[v + 3] != new Vec2(tile.x + n, tile.y + n)) return false;

            int layer, row, col;
            if (d < 2) (layer, row, col) = (z, y, x);
            else if (d < 4) (layer, row, col) = (y, x, z);
            else (layer, row, col) = (x, y, z);
            faces[count++] = new Face { first = v, slice = d * H + layer, cell = row * Columns + col, sub = sub };
        }
        return true;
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
        for (int f = 0; f < count; f++) order[sliceFill[faces[f].slice]++] = f;
    }

    /// <summary>Covers the faces of one direction and layer with quads.</summary>
    void Sweep(ReadOnlySpan<Vec2> uvs, ReadOnlySpan<Rgba> colors, int slice, int from, int to)
    {
        if (++stamp == int.MaxValue)
        {
            Array.Clear(gridStamp);
            stamp = 1;
        }
        int d = slice / H, layer = slice - d * H;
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
            Emit(uvs, colors, d, layer, f, 1, 1);
        }
        int rows = d is 2 or 3 ? W : H;
        for (int i = from; i < to; i++)
        {
            int f = order[i];
            if (used[f]) continue;
            int cell = faces[f].cell, row = cell / Columns, col = cell - row * Columns;
            int width = 1;
            while (col + width < Columns && Joins(uvs, colors, cell + width, f)) width++;
            int height = 1;
            while (row + height < rows && RowJoins(uvs, colors, cell + height * Columns, width, f)) height++;
            for (int r = 0; r < height; r++)
                for (int c = 0; c < width; c++) used[gridFace[cell + r * Columns + c]] = true;
            Emit(uvs, colors, d, layer, f, width, height);
        }
    }

    bool RowJoins(ReadOnlySpan<Vec2> uvs, ReadOnlySpan<Rgba> colors, int cell, int width, int f)
    {
        for (int c = 0; c < width; c++)
            if (!Joins(uvs, colors, cell + c, f)) return false;
        return true;
    }

    /// <summary>Whether the free face on a grid cell of this layer looks like face f.</summary>
    bool Joins(ReadOnlySpan<Vec2> uvs, ReadOnlySpan<Rgba> colors, int cell, int f)
    {
        if (gridStamp[cell] != stamp) return false;
        int g = gridFace[cell];
        if (used[g]) return false;
        ref readonly var a = ref faces[f];
        ref readonly var b = ref faces[g];
        return a.sub == b.sub && uvs[a.first] == uvs[b.first] && colors[a.first] == colors[b.first];
    }

    /// <summary>Appends one quad of width × height faces whose first face is f, corner for corner as its faces are.</summary>
    void Emit(ReadOnlySpan<Vec2> uvs, ReadOnlySpan<Rgba> colors, int d, int layer, int f, int width, int height)
    {
        ref readonly var face = ref faces[f];
        int row = face.cell / Columns, col = face.cell - row * Columns;
        // The first face's cell, and the quad's size along x, y and z.
        int x, y, z, sx = 1, sy = 1, sz = 1;
        if (d < 2) { (x, y, z) = (col, row, layer); sx = width; sy = height; }
        else if (d < 4) { (x, y, z) = (row, layer, col); sx = height; sz = width; }
        else { (x, y, z) = (layer, row, col); sy = height; sz = width; }
        float across = uAxis[d] == 0 ? sx : uAxis[d] == 1 ? sy : sz, up = vAxis[d] == 0 ? sx : vAxis[d] == 1 ? sy : sz;

        int v = vertexCount;
        Vec2 tile = uvs[face.first];
        Rgba color = colors[face.first];
        Vec3 normal = VoxelData.faceChecks[d];
        var corners = cellCorners;
        for (int k = 0; k < 4; k++)
        {
            var c = corners[d * 4 + k];
            outVertices[v + k] = new Vec3(x + c.x * sx, y + c.y * sy, z + c.z * sz);
            // Texture corners pair with the face's corners as (0, 0), (0, 1), (1, 0), (1, 1).
            outRepeat[v + k] = new Vec2((k >> 1) * across, (k & 1) * up);
            outTiles[v + k] = tile;
            outColors[v + k] = color;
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

    /// <summary>Each face's four corners as offsets from its cell, at face × 4 + k, from the cube's corner tables.</summary>
    static readonly Vec3[] cellCorners = BuildCellCorners();

    /// <summary>Per face direction, the axis (0 x, 1 y, 2 z) the tile's u runs along (corner 0 to 2) and its v (corner 0 to 1).</summary>
    static readonly int[] uAxis = AxisBetween(0, 2), vAxis = AxisBetween(0, 1);

    static Vec3[] BuildCellCorners()
    {
        var corners = new Vec3[24];
        for (int d = 0; d < 6; d++)
            for (int k = 0; k < 4; k++)
                corners[d * 4 + k] = VoxelData.voxelVerts[VoxelData.voxelTris[d, k]];
        return corners;
    }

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
