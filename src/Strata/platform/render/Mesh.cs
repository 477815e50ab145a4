namespace Strata.Platform;

/// <summary>
/// Vertex lists and per-sub-mesh triangle index lists. Set data from the main thread; the
/// backend uploads it again whenever <see cref="Version"/> changes.
/// </summary>
public sealed class Mesh
{
    public string Name { get; set; } = "";
    public Vec3[] Vertices { get; private set; } = [];
    public Vec2[] Uv { get; private set; } = [];
    public Rgba[] Colors { get; private set; } = [];
    public Vec3[] Normals { get; private set; } = [];
    /// <summary>On a tiled mesh, each vertex's atlas tile (its first corner, as a face's first texture coordinate names it); empty otherwise.</summary>
    public Vec2[] Tiles { get; private set; } = [];
    /// <summary>
    /// Size of one atlas tile on a tiled mesh, zero otherwise. A tiled mesh's <see cref="Uv"/>
    /// counts tiles across each face, and the tile of <see cref="Tiles"/> repeats once per unit.
    /// </summary>
    public Vec2 TileSize { get; private set; }
    public bool IsTiled => TileSize.x > 0f;
    int[][] subMeshes = [[]];
    public int Version { get; private set; }

    public int SubMeshCount
    {
        get => subMeshes.Length;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value));
            Array.Resize(ref subMeshes, value);
            for (int i = 0; i < value; i++) subMeshes[i] ??= [];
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

    /// <summary>Empties the lists of an uploaded mesh, keeping its version and vertex count. A no-op unless allowed.</summary>
    public void DropUploadedData()
    {
        if (!DropDataAfterUpload || Released || DataDropped) return;
        Vertices = []; Uv = []; Colors = []; Normals = []; Tiles = [];
        for (int i = 0; i < subMeshes.Length; i++) subMeshes[i] = [];
        DataDropped = true;
    }

    /// <summary>Replaces all data at once; colour and normal lists may be empty, otherwise one per vertex.</summary>
    public void SetData(Vec3[] vertices, Vec2[] uv, Rgba[] colors, Vec3[] normals, params int[][] triangles)
    {
        if (uv.Length != vertices.Length) throw new ArgumentException("one texture coordinate per vertex is required", nameof(uv));
        if (colors.Length != 0 && colors.Length != vertices.Length) throw new ArgumentException("one colour per vertex is required", nameof(colors));
        if (normals.Length != 0 && normals.Length != vertices.Length) throw new ArgumentException("one normal per vertex is required", nameof(normals));
        foreach (var tris in triangles)
        {
            if (tris.Length % 3 != 0) throw new ArgumentException("triangle lists hold whole triangles", nameof(triangles));
            foreach (int i in tris)
                if ((uint)i >= (uint)vertices.Length) throw new ArgumentException($"triangle index {i} is outside the {vertices.Length} vertices", nameof(triangles));
        }
        Vertices = vertices; Uv = uv; Colors = colors; Normals = normals;
        Tiles = []; TileSize = default;
        VertexCount = vertices.Length;
        DataDropped = false;
        subMeshes = triangles.Length == 0 ? [[]] : triangles;
        Version++;
    }

    /// <summary>
    /// Replaces all data with a tiled mesh's: <paramref name="repeat"/> counts tiles across each
    /// face, <paramref name="tiles"/> names each vertex's tile, one tile being <paramref name="tileSize"/>.
    /// </summary>
    public void SetTiledData(Vec3[] vertices, Vec2[] repeat, Vec2[] tiles, Vec2 tileSize, Rgba[] colors, Vec3[] normals, params int[][] triangles)
    {
        if (tiles.Length != vertices.Length) throw new ArgumentException("one tile per vertex is required", nameof(tiles));
        if (!(tileSize.x > 0f && tileSize.y > 0f)) throw new ArgumentOutOfRangeException(nameof(tileSize), tileSize, "a tile has a size");
        SetData(vertices, repeat, colors, normals, triangles);
        Tiles = tiles;
        TileSize = tileSize;
    }

    public int[] GetTriangles(int subMesh) => subMeshes[subMesh];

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
        Vertices = []; Uv = []; Colors = []; Normals = []; Tiles = []; TileSize = default;
        VertexCount = 0;
        DataDropped = false;
        subMeshes = new int[subMeshes.Length][];
        for (int i = 0; i < subMeshes.Length; i++) subMeshes[i] = [];
        Version++;
    }
}
