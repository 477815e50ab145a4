using System.Numerics;
using Raylib_cs;
using Strata.Platform;
using GameMesh = Strata.Platform.Mesh;
using GpuMesh = Raylib_cs.Mesh;

namespace Strata.Desktop;

/// <summary>
/// GPU copies of the game's meshes, uploaded on first use and again when their version changes.
/// Each sub-mesh becomes one or more raylib meshes holding only the vertices it uses, split so
/// that none exceeds raylib's 16-bit index range. Texture coordinates are flipped to raylib's
/// top-left origin on the way; a tiled mesh (merged chunk faces) also gets each vertex's tile as a
/// second texture coordinate, and the shader repeats that tile across the face. Meshes not drawn for a while, and meshes their owner released
/// (a chunk left far behind), are unloaded. Once uploaded, a part keeps only its GPU buffers and indices,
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

    /// <summary>Most vertices one raylib mesh can index.</summary>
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

    /// <summary>Uploads one part's vertices and triangles as a raylib mesh.</summary>
    float[] scratch = [];

    unsafe GpuMesh Upload(GameMesh mesh, MeshPart part, out long shape)
    {
        int[] source = part.SourceVertices;
        var gpu = new GpuMesh(source.Length, part.LocalIndices.Length / 3);
        gpu.AllocVertices();
        gpu.AllocTexCoords();
        gpu.AllocColors();
        gpu.AllocIndices();
        // Read through the mesh's counts: its arrays may be longer, holding a pooled set's older data past them.
        var vertices = mesh.Vertices;
        var texCoords = mesh.Uv;
        var vertexColors = mesh.Colors;
        var vertexNormals = mesh.Normals;
        var vertexTiles = mesh.Tiles;
        bool hasNormals = vertexNormals.Length == mesh.VertexCount;
        bool hasColors = vertexColors.Length == mesh.VertexCount;
        bool tiled = mesh.IsTiled;
        if (hasNormals) gpu.AllocNormals();
        if (tiled) gpu.AllocTexCoords2();
        var positions = gpu.VerticesAs<float>();
        var uv = gpu.TexCoordsAs<float>();
        var colors = gpu.ColorsAs<byte>();
        var normals = hasNormals ? gpu.NormalsAs<float>() : default;
        var tiles = tiled ? gpu.TexCoords2As<float>() : default;
        for (int i = 0; i < source.Length; i++)
        {
            int v = source[i];
            var p = vertices[v];
            positions[i * 3] = p.x; positions[i * 3 + 1] = p.y; positions[i * 3 + 2] = p.z;
            var t = texCoords[v];
            uv[i * 2] = t.x; uv[i * 2 + 1] = 1f - t.y;
            var c = hasColors ? vertexColors[v] : Rgba.white;
            colors[i * 4] = ToByte(c.r); colors[i * 4 + 1] = ToByte(c.g); colors[i * 4 + 2] = ToByte(c.b); colors[i * 4 + 3] = ToByte(c.a);
            if (hasNormals)
            {
                var n = vertexNormals[v];
                normals[i * 3] = n.x; normals[i * 3 + 1] = n.y; normals[i * 3 + 2] = n.z;
            }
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
            if (scratch.Length < source.Length * 3) scratch = new float[source.Length * 3];
            UvInset.Apply(uv, part.LocalIndices, UvInset.Default, scratch);
        }
        var idx = gpu.IndicesAs<ushort>();
        for (int i = 0; i < part.LocalIndices.Length; i++) idx[i] = (ushort)part.LocalIndices[i];
        shape = ShapeHash.Of(part.SubMesh, positions, uv, tiles, idx);
        Raylib.UploadMesh(ref gpu, false);
        FreeCpuCopies(ref gpu);
        return gpu;
    }

    /// <summary>
    /// Frees raylib's CPU copy of an uploaded mesh's vertex data: drawing reads the GPU buffers,
    /// and the game's own mesh keeps the data for any later upload (unless it let it go, see DropUploadedData). The indices stay, small as
    /// they are: drawing tests for them to draw indexed. Unloading skips the cleared pointers.
    /// </summary>
    static unsafe void FreeCpuCopies(ref GpuMesh gpu)
    {
        Raylib.MemFree(gpu.Vertices); gpu.Vertices = null;
        Raylib.MemFree(gpu.TexCoords); gpu.TexCoords = null;
        Raylib.MemFree(gpu.Colors); gpu.Colors = null;
        Raylib.MemFree(gpu.Normals); gpu.Normals = null;
        Raylib.MemFree(gpu.TexCoords2); gpu.TexCoords2 = null;
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
