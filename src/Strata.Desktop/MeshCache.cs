using System.Numerics;
using Raylib_cs;
using Strata.Platform;
using GameMesh = Strata.Platform.Mesh;
using GpuMesh = Raylib_cs.Mesh;

namespace Strata.Desktop;

/// <summary>
/// GPU copies of the game's meshes, uploaded on first use and again when their version changes.
/// Each sub-mesh becomes one or more vertex arrays holding only the vertices it uses, split so
/// that none exceeds the 16-bit index range, laid out as <see cref="PackedVertices"/> says. Texture coordinates are flipped to raylib's
/// top-left origin on the way; a tiled mesh (merged chunk faces) also gets each vertex's tile,
/// and the shader repeats that tile across the face. Meshes not drawn for a while, and meshes their owner released
/// (a chunk left far behind), are unloaded. Once uploaded, a part keeps only its GPU buffers,
/// and a mesh that allows it gives up its own lists; such a mesh stays uploaded while it is held.
/// </summary>
public sealed class MeshCache : IDisposable
{
    /// <summary>
    /// One uploaded piece of a sub-mesh; <paramref name="TileSize"/>, what the shader repeats of a tile, is zero unless its mesh is
    /// tiled; <paramref name="Runs"/> cut its indices by the way their triangles face, <paramref name="RunBoxes"/> hold where each run lies,
    /// <paramref name="Pieces"/> cut the runs again (run r's from <paramref name="FirstPiece"/>[r] up to [r + 1]);
    /// <paramref name="Shape"/> tells whether what it casts into the sun's map changed (<see cref="ShapeHash"/>).
    /// </summary>
    public readonly record struct Part(int SubMesh, GpuMesh Mesh, Vector2 TileSize, FacingRun[] Runs, RunBox[] RunBoxes, RunPiece[] Pieces, int[] FirstPiece, long Shape);

    sealed class Entry
    {
        public List<Part> Parts = new();
        public int Version = -1;
        public long LastUsedFrame;
        /// <summary>The mesh's box in its own space, for culling.</summary>
        public Vec3 Min, Max;
    }

    /// <summary>Most vertices one part can index with 16 bits.</summary>
    public const int MaxVerticesPerPart = ushort.MaxValue;
    const int ReleaseAfterFrames = 120;

    readonly Dictionary<GameMesh, Entry> entries = new(ReferenceEqualityComparer.Instance);
    readonly MeshPartitioner partitioner = new();
    readonly List<MeshPart> split = new();
    long frame;

    /// <summary>The uploaded parts of a mesh, current with its data.</summary>
    public IReadOnlyList<Part> Get(GameMesh mesh) => GetParts(mesh, out _, out _);

    /// <summary>The uploaded parts of a mesh and its box in its own space; the list is the cache's own, to read only.</summary>
    public List<Part> GetParts(GameMesh mesh, out Vec3 min, out Vec3 max)
    {
        if (!entries.TryGetValue(mesh, out var e))
        {
            e = new Entry();
            entries[mesh] = e;
        }
        if (e.Version != mesh.Version)
        {
            Unload(e);
            split.Clear();
            for (int s = 0; s < mesh.SubMeshCount; s++) partitioner.Split(mesh, s, MaxVerticesPerPart, split);
            var tile = mesh.IsTiled ? new Vector2(mesh.TileSize.x, mesh.TileSize.y) - new Vector2(2 * UvInset.Default) : Vector2.Zero;
            foreach (var part in split)
            {
                var gpu = Upload(mesh, part, out long shape);
                e.Parts.Add(new Part(part.SubMesh, gpu, tile, part.Runs, part.RunBoxes, part.Pieces, part.FirstPiece, shape));
            }
            (e.Min, e.Max) = mesh.Bounds;
            e.Version = mesh.Version;
            mesh.DropUploadedData();
        }
        e.LastUsedFrame = frame;
        min = e.Min;
        max = e.Max;
        return e.Parts;
    }

    public void EndFrame()
    {
        frame++;
        if (frame % 30 != 0) return;
        // Removing while enumerating a dictionary is allowed and keeps the sweep free of allocations.
        foreach (var (mesh, e) in entries)
        {
            // A mesh whose lists went after the upload has no other copy: it stays until released or replaced.
            bool idle = frame - e.LastUsedFrame > ReleaseAfterFrames && !mesh.DataDropped;
            if (!idle && !mesh.Released) continue;
            Unload(e);
            entries.Remove(mesh);
        }
    }

    static void Unload(Entry e)
    {
        foreach (var p in e.Parts) Raylib.UnloadMesh(p.Mesh);
        e.Parts.Clear();
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) Unload(e);
        entries.Clear();
    }

    // Reused from one upload to the next: the part's positions, texture coordinates and tiles as
    // floats (what the shape hash and the inset read), its indices and its packed vertices.
    float[] positions = [], uvs = [], tiles = [], scratch = [], packed = [];
    ushort[] indices = [];

    /// <summary>Uploads one part's vertices and triangles (<see cref="PackedVertices"/>).</summary>
    GpuMesh Upload(GameMesh mesh, MeshPart part, out long shape)
    {
        int[] source = part.SourceVertices;
        int count = source.Length;
        Reserve(ref positions, count * 3);
        Reserve(ref uvs, count * 2);
        Reserve(ref tiles, count * 2);
        Reserve(ref packed, PackedVertices.FloatsFor(count));
        if (indices.Length < part.LocalIndices.Length) indices = new ushort[part.LocalIndices.Length];
        // Read through the mesh's counts: its arrays may be longer, holding a pooled set's older data past them.
        var vertices = mesh.Vertices;
        var texCoords = mesh.Uv;
        var vertexColors = mesh.Colors;
        var vertexNormals = mesh.Normals;
        var vertexTiles = mesh.Tiles;
        bool hasNormals = vertexNormals.Length == mesh.VertexCount;
        bool hasColors = vertexColors.Length == mesh.VertexCount;
        bool tiled = mesh.IsTiled;
        var uv = uvs.AsSpan(0, count * 2);
        for (int i = 0; i < count; i++)
        {
            int v = source[i];
            var p = vertices[v];
            positions[i * 3] = p.x; positions[i * 3 + 1] = p.y; positions[i * 3 + 2] = p.z;
            var t = texCoords[v];
            uv[i * 2] = t.x; uv[i * 2 + 1] = 1f - t.y;
            if (tiled)
            {
                // The tile's top-left corner in raylib's flipped space, where the flipped repeat count runs down
                // from it; moved in as the single faces' corners are, and the part's tile size shrunk to match.
                var tile = vertexTiles[v];
                tiles[i * 2] = tile.x + UvInset.Default; tiles[i * 2 + 1] = 1f - tile.y - mesh.TileSize.y + UvInset.Default;
            }
        }
        if (!tiled)
        {
            Reserve(ref scratch, count * 3);
            UvInset.Apply(uv, part.LocalIndices, UvInset.Default, scratch);
        }
        var idx = indices.AsSpan(0, part.LocalIndices.Length);
        for (int i = 0; i < idx.Length; i++) idx[i] = (ushort)part.LocalIndices[i];
        shape = ShapeHash.Of(part.SubMesh, positions.AsSpan(0, count * 3), uv, tiled ? tiles.AsSpan(0, count * 2) : default, idx);
        // Meshes without normals read (0, 0, 0), without colours white.
        for (int i = 0; i < count; i++)
        {
            int v = source[i];
            var c = hasColors ? vertexColors[v] : Rgba.white;
            var tile = tiled ? new Vector2(tiles[i * 2], tiles[i * 2 + 1]) : Vector2.Zero;
            PackedVertices.Put(packed, i, vertices[v], new Rgba32(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a)),
                new Vector2(uv[i * 2], uv[i * 2 + 1]), tile, hasNormals ? vertexNormals[v] : default);
        }
        return PackedVertices.Upload(packed.AsSpan(0, PackedVertices.FloatsFor(count)), count, idx);
    }

    static void Reserve(ref float[] array, int length)
    {
        if (array.Length < length) array = new float[Math.Max(length, array.Length * 2)];
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
