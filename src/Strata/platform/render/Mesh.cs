namespace Strata.Platform;

/// <summary>
/// Vertex lists and per-sub-mesh triangle index lists. Set data from the main thread; the
/// backend uploads it again whenever <see cref="Version"/> changes. The data may live in arrays
/// longer than it (a pooled <see cref="MeshBuffers"/> set): every list is read through its count.
/// </summary>
public sealed class Mesh
{
    public string Name { get; set; } = "";

    Vec3[] vertices = [];
    Vec2[] uv = [];
    Rgba[] colors = [];
    Vec3[] normals = [];
    Vec2[] tiles = [];
    /// <summary>Vertices the lists hold now: <see cref="VertexCount"/>, or 0 once they were let go.</summary>
    int held;
    /// <summary>Each sub-mesh's indices, a range of an array: its own, or the shared one of a pooled set.</summary>
    SubMesh[] subMeshes = [default];
    /// <summary>The pooled set the lists live in, given back when the mesh lets them go.</summary>
    MeshBuffers? buffers;

    readonly record struct SubMesh(int[]? Array, int Start, int Count)
    {
        public ReadOnlySpan<int> Span => Array == null ? default : new ReadOnlySpan<int>(Array, Start, Count);
    }

    public ReadOnlySpan<Vec3> Vertices => Held(vertices);
    public ReadOnlySpan<Vec2> Uv => Held(uv);
    /// <summary>One per vertex, or none.</summary>
    public ReadOnlySpan<Rgba> Colors => Held(colors);
    /// <summary>One per vertex, or none.</summary>
    public ReadOnlySpan<Vec3> Normals => Held(normals);
    /// <summary>On a tiled mesh, each vertex's atlas tile (its first corner, as a face's first texture coordinate names it); empty otherwise.</summary>
    public ReadOnlySpan<Vec2> Tiles => Held(tiles);

    // A list is either empty or has room for every vertex held (checked when set).
    ReadOnlySpan<T> Held<T>(T[] list) => list.Length == 0 ? default : new ReadOnlySpan<T>(list, 0, held);

    /// <summary>
    /// Size of one atlas tile on a tiled mesh, zero otherwise. A tiled mesh's <see cref="Uv"/>
    /// counts tiles across each face, and the tile of <see cref="Tiles"/> repeats once per unit.
    /// </summary>
    public Vec2 TileSize { get; private set; }
    public bool IsTiled => TileSize.x > 0f;
    public int Version { get; private set; }

    /// <summary>The box round the last data set's vertices (zero when it had none), still known after a backend let the lists go.</summary>
    public (Vec3 min, Vec3 max) Bounds { get; private set; }

    public int SubMeshCount
    {
        get => subMeshes.Length;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value));
            Array.Resize(ref subMeshes, value);
        }
    }

    /// <summary>Vertices of the last data set, still counted after a backend let the lists go.</summary>
    public int VertexCount { get; private set; }

    /// <summary>
    /// Whether a backend that keeps its own copy may empty the lists once it has uploaded them.
    /// Only for meshes nothing else reads afterwards; new data brings the lists back.
    /// </summary>
    public bool DropDataAfterUpload { get; set; }

    /// <summary>True while the lists were let go after an upload; the backend's copy is then the only one.</summary>
    public bool DataDropped { get; private set; }

    /// <summary>What the arrays the mesh holds take (a pooled set counts whole).</summary>
    public long DataBytes => buffers?.Bytes ??
        vertices.Length * 12L + uv.Length * 8L + colors.Length * 16L + normals.Length * 12L + tiles.Length * 8L + IndexArrayBytes();

    long IndexArrayBytes()
    {
        long bytes = 0;
        foreach (var s in subMeshes) bytes += (s.Array?.Length ?? 0) * 4L;
        return bytes;
    }

    /// <summary>Empties the lists of an uploaded mesh, keeping its version, vertex count and bounds. A no-op unless allowed.</summary>
    public void DropUploadedData()
    {
        if (!DropDataAfterUpload || Released || DataDropped) return;
        LetListsGo();
        DataDropped = true;
    }

    /// <summary>Replaces all data at once; colour and normal lists may be empty, otherwise one per vertex.</summary>
    public void SetData(Vec3[] vertices, Vec2[] uv, Rgba[] colors, Vec3[] normals, params int[][] triangles)
    {
        if (uv.Length != vertices.Length) throw new ArgumentException("one texture coordinate per vertex is required", nameof(uv));
        if (colors.Length != 0 && colors.Length != vertices.Length) throw new ArgumentException("one colour per vertex is required", nameof(colors));
        if (normals.Length != 0 && normals.Length != vertices.Length) throw new ArgumentException("one normal per vertex is required", nameof(normals));
        foreach (var tris in triangles) CheckTriangles(tris, vertices.Length, nameof(triangles));
        var sub = triangles.Length == 0 ? [default] : new SubMesh[triangles.Length];
        for (int i = 0; i < triangles.Length; i++) sub[i] = new SubMesh(triangles[i], 0, triangles[i].Length);
        Take(null, vertices, uv, colors, normals, [], vertices.Length, sub, default);
    }

    /// <summary>
    /// Replaces all data with a pooled set's: its first <paramref name="vertexCount"/> vertices, and
    /// per sub-mesh the next <paramref name="indexCounts"/> indices of <see cref="MeshBuffers.Indices"/>.
    /// With a <paramref name="tileSize"/> the mesh is tiled: its Uv counts tiles across each face and
    /// its Tiles name them. The mesh holds the set from now on and gives it back when it lets the data go.
    /// </summary>
    public void SetData(MeshBuffers set, int vertexCount, ReadOnlySpan<int> indexCounts, Vec2 tileSize = default)
    {
        bool tiled = tileSize.x > 0f || tileSize.y > 0f;
        if (tiled && !(tileSize.x > 0f && tileSize.y > 0f)) throw new ArgumentOutOfRangeException(nameof(tileSize), tileSize, "a tile has a size");
        if ((uint)vertexCount > (uint)set.Vertices.Length || set.Uv.Length < vertexCount || set.Colors.Length < vertexCount ||
            set.Normals.Length < vertexCount || (tiled && set.Tiles.Length < vertexCount))
            throw new ArgumentOutOfRangeException(nameof(vertexCount), vertexCount, "more vertices than the set has room for");
        if (indexCounts.Length == 0) throw new ArgumentException("a mesh has a sub-mesh", nameof(indexCounts));
        var sub = new SubMesh[indexCounts.Length];
        int start = 0;
        for (int i = 0; i < indexCounts.Length; i++)
        {
            if (indexCounts[i] < 0 || start + indexCounts[i] > set.Indices.Length)
                throw new ArgumentOutOfRangeException(nameof(indexCounts), "more indices than the set has room for");
            sub[i] = new SubMesh(set.Indices, start, indexCounts[i]);
            CheckTriangles(sub[i].Span, vertexCount, nameof(indexCounts));
            start += indexCounts[i];
        }
        Take(set, set.Vertices, set.Uv, set.Colors, set.Normals, tiled ? set.Tiles : [], vertexCount, sub, tiled ? tileSize : default);
    }

    static void CheckTriangles(ReadOnlySpan<int> tris, int vertexCount, string name)
    {
        if (tris.Length % 3 != 0) throw new ArgumentException("triangle lists hold whole triangles", name);
        foreach (int i in tris)
            if ((uint)i >= (uint)vertexCount) throw new ArgumentException($"triangle index {i} is outside the {vertexCount} vertices", name);
    }

    void Take(MeshBuffers? set, Vec3[] vertices, Vec2[] uv, Rgba[] colors, Vec3[] normals, Vec2[] tiles, int count, SubMesh[] sub, Vec2 tileSize)
    {
        // The set in use before goes back first, unless the same set comes again.
        if (!ReferenceEquals(set, buffers)) buffers?.GiveBack();
        buffers = set;
        this.vertices = vertices; this.uv = uv; this.colors = colors; this.normals = normals; this.tiles = tiles;
        held = count;
        VertexCount = count;
        subMeshes = sub;
        TileSize = tileSize;
        Bounds = BoundsOf(Vertices);
        DataDropped = false;
        Version++;
    }

    /// <summary>Empties the lists and gives a pooled set back: nothing of it can be read through the mesh afterwards.</summary>
    void LetListsGo()
    {
        var set = buffers;
        buffers = null;
        vertices = []; uv = []; colors = []; normals = []; tiles = [];
        held = 0;
        for (int i = 0; i < subMeshes.Length; i++) subMeshes[i] = default;
        set?.GiveBack();
    }

    static (Vec3 min, Vec3 max) BoundsOf(ReadOnlySpan<Vec3> vertices)
    {
        if (vertices.Length == 0) return (Vec3.zero, Vec3.zero);
        Vec3 min = vertices[0], max = vertices[0];
        foreach (var v in vertices)
        {
            min = new Vec3(MathF.Min(min.x, v.x), MathF.Min(min.y, v.y), MathF.Min(min.z, v.z));
            max = new Vec3(MathF.Max(max.x, v.x), MathF.Max(max.y, v.y), MathF.Max(max.z, v.z));
        }
        return (min, max);
    }

    public ReadOnlySpan<int> GetTriangles(int subMesh) => subMeshes[subMesh].Span;

    /// <summary>True once the owner has given the mesh up; backends drop their copies of it.</summary>
    public bool Released { get; private set; }

    /// <summary>Empties the mesh for good and tells backends to free what they uploaded of it.</summary>
    public void Release()
    {
        Clear();
        Released = true;
    }

    public void Clear()
    {
        LetListsGo();
        subMeshes = new SubMesh[subMeshes.Length];
        TileSize = default;
        VertexCount = 0;
        Bounds = default;
        DataDropped = false;
        Version++;
    }
}
