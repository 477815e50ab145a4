using Strata.Platform;
using Strata.WorldModel;

namespace Strata.Chunks;

/// <summary>
/// The drawn form of one 12 × 70 × 12 column of the world: its scene object, mesh renderer and
/// mesh lists, built from the voxel map that the world data store holds for it. Also the entry
/// point for editing one voxel. Meshing lives in Chunk.Meshing.cs.
/// </summary>
public sealed partial class Chunk
{
    const int W = VoxelData.ChunkWidth;
    const int H = VoxelData.ChunkHeight;

    public ChunkCoord coord;

    public SceneObject? chunkObject;
    public MeshRenderer? meshRenderer;
    /// <summary>The component that holds the chunk's mesh; in this engine the renderer itself.</summary>
    public MeshRenderer? meshFilter => meshRenderer;

    public int vertexIndex;
    // The lists of the last build; their storage moves on to the next chunk built (MeshListLender).
    MeshLists lists = new();
    public List<Vec3> vertices => lists.vertices;
    public List<int> triangles => lists.triangles;
    public List<int> transparentTriangles => lists.transparentTriangles;
    public readonly Material?[] materials = new Material?[2];
    public List<Vec2> uvs => lists.uvs;
    public List<Rgba> colors => lists.colors;
    public List<Vec3> normals => lists.normals;

    /// <summary>World-space origin: (coord.x × 12, 0, coord.z × 12), copied from the placed scene object.</summary>
    public Vec3 position;

    public readonly World world;

    bool _isActive;
    bool drawn;

    public ChunkData? chunkData;

    /// <summary>The id the most recent <see cref="EditVoxel"/> of any chunk overwrote, for readers of the shared signal; the game itself uses the value EditVoxel returns. Main thread only.</summary>
    public static byte getBlockID;

    public Chunk(ChunkCoord coord, World world)
    {
        this.coord = coord;
        this.world = world;
        handedOver = new HandedOverFaces(world.handedOverStorage);
    }

    /// <summary>Whether the chunk should be shown; writing it shows or hides the scene object once it exists.</summary>
    public bool isActive
    {
        get => _isActive;
        set
        {
            _isActive = value;
            chunkObject?.SetActive(value);
            RefreshDrawn();
        }
    }

    /// <summary>True while the chunk's object is shown with a mesh that has faces.</summary>
    public bool IsDrawn => drawn;

    /// <summary>How long Init waits for a worker that began its chunk before doing the work itself (a generation is ~0.05 ms, a file read ~0.2).</summary>
    static readonly TimeSpan InitPatience = TimeSpan.FromMilliseconds(0.5);

    /// <summary>Builds the scene object, attaches the voxel data and queues the first rebuild. Main thread.</summary>
    public void Init()
    {
        chunkObject = new SceneObject($"Chunk {coord.x}, {coord.z}", world.Transform);
        meshRenderer = chunkObject.AddComponent<MeshRenderer>();

        materials[0] = world.material;
        materials[1] = world.transparentMaterial;
        meshRenderer.Materials = materials!;

        chunkObject.Transform.Position = new Vec3(coord.x * W, 0f, coord.z * W);
        position = chunkObject.Transform.Position;

        // Keyed by the origin in voxels, the key the store loads and saves the chunk under.
        var origin = new Vec2i((int)position.x, (int)position.z);
        // The worker reading or making it may be almost done; finishing it is cheaper than starting over, unless it is held up.
        world.worldData.AwaitAhead(origin, InitPatience);
        chunkData = world.worldData.RequestChunk(origin, true);
        // Made another way meanwhile (a neighbour's rebuild, a plant): the work ahead is not needed.
        world.worldData.PassOverAhead(origin);

        lock (world.ChunkUpdateThreadLock) world.chunksToUpdate.Add(this);
        world.SignalChunkWork();
    }

    /// <summary>
    /// Sets the voxel at a world position in this chunk to a new id and queues this chunk and the
    /// neighbours across a touched face for rebuilding, neighbours first. Returns the id it
    /// replaced, also left in <see cref="getBlockID"/>. Main thread.
    /// </summary>
    public byte EditVoxel(Vec3 pos, byte newID)
    {
        var (x, y, z) = LocalCellOf(pos, ObjectOrigin(), nameof(pos));
        var data = RequireData();
        // The cell in the map itself; only its id is written, never the whole cell.
        ref var cell = ref data.map[x, y, z];
        byte replaced = cell.id;
        getBlockID = replaced;

        lock (world.ChunkUpdateThreadLock)
        {
            cell.id = newID;
            // Marked after the write: a save that takes the list in between then still sees the new id.
            world.worldData.AddToModifiedChunkList(data);
            world.chunksToUpdate.Insert(0, this);
            UpdateSurroundingVoxels(x, y, z);
        }
        world.SignalChunkWork();
        return replaced;
    }

    /// <summary>Queues, at the front, the chunk across every face of this local cell that leaves the chunk.</summary>
    public void UpdateSurroundingVoxels(int x, int y, int z)
    {
        var here = new Vec3(x, y, z);
        for (int p = 0; p < 6; p++)
        {
            Vec3 check = here + VoxelData.faceChecks[p];
            if (IsVoxelInChunk((int)check.x, (int)check.y, (int)check.z)) continue;
            var neighbour = world.GetChunkFromVector3(check + position);
            if (neighbour != null) world.chunksToUpdate.Insert(0, neighbour);
        }
    }

    /// <summary>The voxel at a local position: the map's inside the chunk, the world's outside (null beyond the world).</summary>
    public VoxelRef? CheckVoxel(Vec3 pos)
    {
        int x = (int)MathF.Floor(pos.x), y = (int)MathF.Floor(pos.y), z = (int)MathF.Floor(pos.z);
        if (IsVoxelInChunk(x, y, z)) return new VoxelRef(RequireData().map, x, y, z);
        return world.GetVoxelState(pos + position);
    }

    /// <summary>The voxel at a world position inside this chunk; a position elsewhere is refused.</summary>
    public VoxelRef GetVoxelFromGlobalVector3(Vec3 pos)
    {
        var (x, y, z) = LocalCellOf(pos, position, nameof(pos));
        return new VoxelRef(RequireData().map, x, y, z);
    }

    /// <summary>The id at a world position; 0 when it is not in this chunk or the chunk is not initialised.</summary>
    public int GetVoxelID(Vec3 pos)
    {
        if (chunkObject == null || chunkData == null) return 0;
        if (!TryLocalCell(pos, chunkObject.Transform.Position, out int x, out int y, out int z)) return 0;
        return chunkData.map[x, y, z].id;
    }

    public static bool IsVoxelInChunk(int x, int y, int z) =>
        x >= 0 && x <= W - 1 && y >= 0 && y <= H - 1 && z >= 0 && z <= W - 1;

    Vec3 ObjectOrigin() =>
        chunkObject?.Transform.Position ?? throw new InvalidOperationException($"chunk {coord} is not initialised");

    ChunkData RequireData() =>
        chunkData ?? throw new InvalidOperationException($"chunk {coord} has no voxel data yet");

    static (int x, int y, int z) LocalCellOf(Vec3 pos, Vec3 origin, string argument)
    {
        if (!TryLocalCell(pos, origin, out int x, out int y, out int z))
            throw new ArgumentOutOfRangeException(argument, pos, $"the position is not inside chunk {origin}");
        return (x, y, z);
    }

    /// <summary>Local cell of a world position: each component floored, the floored origin subtracted from x and z.</summary>
    static bool TryLocalCell(Vec3 pos, Vec3 origin, out int x, out int y, out int z)
    {
        x = (int)MathF.Floor(pos.x) - (int)MathF.Floor(origin.x);
        y = (int)MathF.Floor(pos.y);
        z = (int)MathF.Floor(pos.z) - (int)MathF.Floor(origin.z);
        return IsVoxelInChunk(x, y, z);
    }

    void RefreshDrawn()
    {
        bool now = chunkObject is { ActiveSelf: true } && meshRenderer?.Mesh is { VertexCount: > 0 };
        if (now == drawn) return;
        drawn = now;
        world.OnChunkDrawnChanged(now);
    }

    public override string ToString() => $"Chunk {coord.x}, {coord.z}";
}
