using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Numerics;
using Strata.Platform;
using Strata.WorldModel;

namespace Strata.Chunks;

// Turning the voxel map into mesh lists, and handing a finished build to the engine.
public sealed partial class Chunk
{
    // The newest finished build not yet handed to the engine; swapped whole between threads.
    ChunkMesh? finishedMesh;

    /// <summary>
    /// Recomputes light and every mesh list from the map and queues the chunk for drawing. The
    /// caller holds the world's ChunkUpdateThreadLock.
    /// </summary>
    public void UpdateChunk()
    {
        var scratch = ChunkBuildScratch.ForThisThread;
        int changedSides = LoadAndLight(scratch);
        LoadSides(scratch);
        BuildFaces(scratch);
        HandOver(scratch.Layers);
        lit = true;
        RequeueNeighboursBuiltInTheDark(changedSides);
    }

    /// <summary>The first steps of a rebuild: the lists emptied, the cells loaded and lit, the levels stored. Returns the sides whose light changed.</summary>
    internal int LoadAndLight(ChunkBuildScratch scratch)
    {
        var data = RequireData();
        world.meshLists.HandTo(this);
        ClearMeshData();
        scratch.Load(world.blocktypes, data.map);
        return StoreLight(scratch, data);
    }

    /// <summary>A position just beyond a side of the chunk, in the neighbour there.</summary>
    Vec3 Beyond(int side)
    {
        var (dx, dz) = SideStep(side);
        return new Vec3(position.x + (dx > 0 ? W : dx), 0, position.z + (dz > 0 ? W : dz));
    }

    /// <summary>
    /// Queues the build just made for drawing, unless its faces are those of the last build
    /// queued: the engine has that one already, or is still to take it. Requires the update lock.
    /// </summary>
    void HandOver(FaceLayers built)
    {
        if (handedOver.Matches(built.Faces))
        {
            world.BuildsNotHandedOver++;
            return;
        }
        handedOver.Take(built.Faces);
        // A build still waiting was never given to the engine: its arrays go back for the next build.
        Interlocked.Exchange(ref finishedMesh, CopyFinishedBuild(built))?.Discard();
        world.chunksToDraw.Enqueue(this);
    }

    // The faces of the last build queued for drawing.
    readonly HandedOverFaces handedOver;

    /// <summary>
    /// Forgets the last build handed over, so the next build is copied and queued whatever it shows
    /// (benchmarks time the whole hand-off of rebuilds that bring something new). Requires the update lock.
    /// </summary>
    internal void ForgetHandedOver() => handedOver.Forget();

    /// <summary>Bytes held to tell a rebuild that shows nothing new (benchmarks). Requires the update lock.</summary>
    internal long HandedOverBytes => handedOver.StorageBytes;

    // Set by the first rebuild: the chunk has a mesh, and its cells hold light from its own pass.
    bool lit;

    /// <summary>True once the chunk has been rebuilt: its mesh exists and read its neighbours' light as it was then.</summary>
    internal bool IsBuilt => lit;

    /// <summary>
    /// After a light pass: the neighbours already built took their border faces' light from this
    /// chunk's cells as they were (none at all before its first pass), so each one across a side
    /// whose light changed is rebuilt once the first builds are done. Their own light does not
    /// depend on this chunk, so nothing ripples on. The caller holds the update lock.
    /// </summary>
    void RequeueNeighboursBuiltInTheDark(int changedSides)
    {
        for (int side = 0; side < 4; side++)
        {
            if ((changedSides & ChunkBuildScratch.SideBit(side)) == 0) continue;
            var (dx, dz) = SideStep(side);
            int x = coord.x + dx, z = coord.z + dz;
            if (x < 0 || z < 0 || x >= VoxelData.WorldSizeInChunks || z >= VoxelData.WorldSizeInChunks) continue;
            var neighbour = world.chunks[x, z];
            // One not built yet reads the new light when it is; one already waiting will too.
            if (neighbour is { lit: true }) world.QueueRefresh(neighbour);
        }
    }

    /// <summary>Recomputes the light level of every cell of this chunk's map.</summary>
    public void CalculateLight()
    {
        var data = RequireData();
        var scratch = ChunkBuildScratch.ForThisThread;
        scratch.Load(world.blocktypes, data.map);
        StoreLight(scratch, data);
    }

    /// <summary>
    /// Runs the light pass into the map. New light levels are a change like any other: the chunk
    /// is saved again, so its file always matches memory and dropping the chunk loses nothing
    /// (the neighbours' faces take their light from it). Returns the sides whose light changed.
    /// </summary>
    int StoreLight(ChunkBuildScratch scratch, ChunkData data)
    {
        if (scratch.LightAndStore(data.map, out int changedSides)) world.worldData.AddToModifiedChunkList(data);
        return changedSides;
    }

    /// <summary>Whether a finished build is waiting for <see cref="CreateMesh"/>.</summary>
    internal bool HasFinishedBuild => Volatile.Read(ref finishedMesh) != null;

    /// <summary>
    /// Lets go of everything the chunk holds: the engine mesh (backends free their copies), the
    /// lists, the scene object and the voxel data reference; a build still waiting for its upload
    /// gives its arrays back. Main thread, update lock held.
    /// </summary>
    internal void Drop()
    {
        Interlocked.Exchange(ref finishedMesh, null)?.Discard();
        if (meshRenderer?.Mesh is { } mesh)
        {
            meshRenderer.Mesh = null;
            mesh.Release();
        }
        RefreshDrawn();
        if (chunkObject != null) SceneObject.Destroy(chunkObject);
        chunkObject = null;
        meshRenderer = null;
        ReleaseMeshLists();
        handedOver.Forget();
        chunkData = null;
    }

    /// <summary>
    /// Empties the mesh lists and lets their storage go to the next build; the engine mesh keeps
    /// the last build. For chunks out of view. Requires the update lock.
    /// </summary>
    internal void ReleaseMeshLists()
    {
        vertexIndex = 0;
        world.meshLists.Release(this);
    }

    /// <summary>The lists themselves, for the lender and for measuring.</summary>
    internal MeshLists Lists => lists;

    /// <summary>Takes over another chunk's grown lists, emptied; that chunk is left this one's, without storage.</summary>
    internal void TakeListsOf(Chunk other)
    {
        (lists, other.lists) = (other.lists, lists);
        other.vertexIndex = 0;
        other.lists.Release();
        ClearMeshData();
    }

    /// <summary>Writes into these lists from now on, emptied.</summary>
    internal void UseLists(MeshLists storage)
    {
        lists = storage;
        ClearMeshData();
    }

    public void ClearMeshData()
    {
        vertexIndex = 0;
        lists.Clear();
    }

    /// <summary>Emits the visible faces of the voxel at this local position, lit as the map holds it now.</summary>
    public void UpdateMeshData(Vec3 pos)
    {
        var data = RequireData();
        int x = (int)pos.x, y = (int)pos.y, z = (int)pos.z;
        if (!IsVoxelInChunk(x, y, z)) throw new ArgumentOutOfRangeException(nameof(pos), pos, "not a cell of the chunk");
        var scratch = ChunkBuildScratch.ForThisThread;
        world.meshLists.HandTo(this);
        scratch.Load(world.blocktypes, data.map);
        scratch.UseStoredLight(data.map);
        // Only the sides this one cell faces are looked up, as its own face checks would.
        if (z == 0) LoadSide(scratch, 0);
        if (z == W - 1) LoadSide(scratch, 1);
        if (x == 0) LoadSide(scratch, 2);
        if (x == W - 1) LoadSide(scratch, 3);
        var writer = new MeshWriter(vertices, uvs, colors, normals, triangles, transparentTriangles);
        EmitVoxel(scratch, ref writer, x, y, z);
        writer.Finish();
        vertexIndex = writer.VertexCount;
    }

    /// <summary>Appends the four atlas coordinates of one tile; tiles are numbered row by row from the top left.</summary>
    public void AddTexture(int textureID)
    {
        Span<Vec2> corners = stackalloc Vec2[4];
        BlockFaceTable.TileCorners(textureID, corners);
        foreach (var uv in corners) uvs.Add(uv);
    }

    /// <summary>Gives the newest finished build to the engine as a two-sub-mesh mesh, its faces merged. Main thread.</summary>
    public void CreateMesh()
    {
        if (meshRenderer == null) return;
        // An earlier queue entry of this chunk may already have taken the newest build.
        var build = Interlocked.Exchange(ref finishedMesh, null);
        if (build == null) return;

        // The renderer keeps one mesh per chunk; new data replaces the old in place.
        // Nothing reads the lists after the window's upload, so it may let them go.
        var mesh = meshRenderer.Mesh ?? new Mesh { Name = ToString(), DropDataAfterUpload = true };
        build.ApplyTo(mesh);
        meshRenderer.Mesh = mesh;
        RefreshDrawn();
    }

    /// <summary>Fills the scratch ring from the neighbours a whole build looks into, in the order it meets them.</summary>
    internal void LoadSides(ChunkBuildScratch scratch)
    {
        // A side is looked up exactly when a solid cell lies on it: each such cell's face check looks across.
        Span<int> first = stackalloc int[4];
        for (int side = 0; side < 4; side++) first[side] = scratch.FirstSolidOnSide(side);
        Span<int> order = stackalloc int[4];
        foreach (int side in order[..SidesInMeetingOrder(first, order)]) LoadSide(scratch, side);
    }

    /// <summary>Writes every showing face of the loaded cells into the lists, recording what each is.</summary>
    internal void BuildFaces(ChunkBuildScratch scratch)
    {
        // Counted first, so room is made once and the loop writes without checks.
        int count = scratch.FindFaces();
        var writer = MeshWriter.WithRoomFor(count, vertices, uvs, colors, normals, triangles, transparentTriangles);
        for (int y = 0; y < H; y++)
            for (int xs = scratch.RowsShowing(y); xs != 0; xs &= xs - 1)
            {
                int x = BitOperations.TrailingZeroCount(xs);
                var faces = scratch.FoundFaces(x, y);
                var row = new CellRow(x, y);
                // Cells in z order, the faces of each in face order.
                for (int showing = faces.Any; showing != 0; showing &= showing - 1)
                {
                    int z = BitOperations.TrailingZeroCount(showing);
                    EmitFaces(scratch, ref writer, row, z, faces.OfCell(z), wholeBuild: true);
                }
            }
        writer.Finish();
        vertexIndex = writer.VertexCount;
    }

    /// <summary>Emits the faces of one cell, in face order, toward neighbours that show them.</summary>
    void EmitVoxel(ChunkBuildScratch scratch, ref MeshWriter writer, int x, int y, int z) =>
        EmitFaces(scratch, ref writer, new CellRow(x, y), z, scratch.FacesOfRow(x, y, 1 << z).OfCell(z), wholeBuild: false);

    /// <summary>What the cells of row x, y share: their place in the ids, their position's x and y, and the sides across x they lie on.</summary>
    readonly struct CellRow(int x, int y)
    {
        public readonly int x = x, y = y, first = (x * H + y) * W;
        public readonly Vector128<float> position = MeshWriter.Position(x, y, 0);
        public readonly int acrossX = ChunkBuildScratch.AcrossX(x);
    }

    /// <summary>
    /// Emits the faces of cell x, y, z whose bits (bit 0 back … bit 5 right) are set. A whole build
    /// made room for all its faces beforehand, and records what each face is.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void EmitFaces(ChunkBuildScratch scratch, ref MeshWriter writer, in CellRow row, int z, int faces, bool wholeBuild)
    {
        var blocks = scratch.blocks;
        byte id = scratch.ids[row.first + z];
        // See-through blocks (leaves, ice) go to the cut-out sub-mesh, everything else to the opaque one.
        bool seeThrough = blocks.SeeThrough(id);
        if (!wholeBuild) writer.Reserve(6, seeThrough);
        var pos = row.position + Vector128.Create(0f, 0f, z, 0f);
        ref Vec2 uvs = ref blocks.FaceUvs(id);
        var light = new ChunkBuildScratch.CellLight(scratch, row.x, row.y, z, row.acrossX | ChunkBuildScratch.AcrossZ(z));
        int key = FaceKey.Of(row.x, row.y, z, 0, id, seeThrough).Packed;
        for (; faces != 0; faces &= faces - 1)
        {
            int face = BitOperations.TrailingZeroCount(faces);
            ref Vec2 tile = ref Unsafe.Add(ref uvs, face * 4);
            float level = light.Of(face);
            writer.Face(pos, face, ref tile, level, seeThrough);
            if (wholeBuild) scratch.RecordFace(FaceLayers.LayerOf(face, row.x, row.y, z), new FaceKey(key).WithFace(face), level, tile);
        }
    }

    /// <summary>
    /// Fills one side of the scratch ring from the neighbouring chunk's data, created or loaded
    /// when the store has none yet; beyond the world's edge nothing shows.
    /// </summary>
    void LoadSide(ChunkBuildScratch scratch, int side)
    {
        var beyond = Beyond(side);
        var data = World.IsVoxelInWorld(beyond) ? world.worldData.RequestChunk(OriginOf(beyond), true) : null;
        scratch.LoadSide(side, data?.map);
    }

    /// <summary>Grid step to the neighbour across a side: back, front, left, right.</summary>
    static (int dx, int dz) SideStep(int side) => side switch { 0 => (0, -1), 1 => (0, 1), 2 => (-1, 0), _ => (1, 0) };

    /// <summary>The face whose check crosses a side: back 0, front 1, left 4, right 5.</summary>
    static int FaceOfSide(int side) => side < 2 ? side : side + 2;

    /// <summary>
    /// Orders the sides as a cell-by-cell build meets them: by the first solid cell on each side
    /// (<paramref name="firstSolid"/>, visiting index or −1 for none), a corner cell meeting its two
    /// sides in face order. Neighbour data made on the way queues its plants in this order, and
    /// where plants overlap the later one wins. Returns how many sides it wrote.
    /// </summary>
    static int SidesInMeetingOrder(ReadOnlySpan<int> firstSolid, Span<int> order)
    {
        Span<long> keys = stackalloc long[4];
        int n = 0;
        for (int side = 0; side < 4; side++)
        {
            if (firstSolid[side] < 0) continue;
            long key = (long)firstSolid[side] * 6 + FaceOfSide(side);
            int i = n++;
            for (; i > 0 && keys[i - 1] > key; i--) (keys[i], order[i]) = (keys[i - 1], order[i - 1]);
            (keys[i], order[i]) = (key, side);
        }
        return n;
    }

    /// <summary>
    /// Loads or generates the data of every neighbour that a rebuild of this chunk will look
    /// into (a side with a solid cell on it), so the rebuild finds it ready. The chunk-update
    /// thread calls it before taking the update lock, which the main thread may be waiting for.
    /// </summary>
    internal void LoadBorderNeighbours()
    {
        var blocks = world.blocktypes;
        Span<int> first = stackalloc int[4];
        // Under the chunk-list lock: the main thread may drop this chunk meanwhile, and a dropped chunk's cells go to another.
        lock (world.ChunkListThreadLock)
        {
            var data = chunkData;
            if (data == null) return;
            for (int side = 0; side < 4; side++)
            {
                var (dx, dz) = SideStep(side);
                first[side] = FirstSolidCellOnSide(data.map, blocks, dx, dz);
            }
        }
        // The same order the rebuild itself would meet them in.
        Span<int> order = stackalloc int[4];
        Span<Vec2i> missing = stackalloc Vec2i[4];
        int count = 0;
        var store = world.worldData;
        foreach (int side in order[..SidesInMeetingOrder(first, order)])
        {
            var beyond = Beyond(side);
            if (!World.IsVoxelInWorld(beyond)) continue;
            var origin = OriginOf(beyond);
            if (store.RequestChunk(origin, false) != null) continue;
            // Read or made by workers while no lock is held, so the main thread never waits on the chunk list for them.
            if (world.PrepareAhead) store.PrepareAhead(origin);
            missing[count++] = origin;
        }
        foreach (var origin in missing[..count])
        {
            store.AwaitAhead(origin);
            store.RequestChunk(origin, true);
            store.PassOverAhead(origin);
        }
    }

    /// <summary>The first solid cell on a side of the map in visiting order, as (y · 12 + x) · 12 + z; −1 for none.</summary>
    static int FirstSolidCellOnSide(VoxelState[,,] map, BlockType[] blocks, int dx, int dz)
    {
        for (int y = 0; y < H; y++)
            for (int k = 0; k < W; k++)
            {
                int x = dx < 0 ? 0 : dx > 0 ? W - 1 : k;
                int z = dz < 0 ? 0 : dz > 0 ? W - 1 : k;
                int id = map[x, y, z].id;
                if (id < blocks.Length && blocks[id].isSolid) return (y * W + x) * W + z;
            }
        return -1;
    }

    static Vec2i OriginOf(Vec3 worldPos) => new(
        (int)MathF.Floor(worldPos.x / W) * W,
        (int)MathF.Floor(worldPos.z / W) * W);

    /// <summary>
    /// The copy the draw queue gets: the lists' faces joined into larger quads where they match.
    /// <paramref name="built"/> are the faces the build just left on this thread; without them the lists are read.
    /// </summary>
    internal ChunkMesh CopyFinishedBuild(FaceLayers? built = null) => FaceMerger.ForThisThread.Merge(
        CollectionsMarshal.AsSpan(vertices), CollectionsMarshal.AsSpan(uvs), CollectionsMarshal.AsSpan(colors),
        CollectionsMarshal.AsSpan(normals), CollectionsMarshal.AsSpan(triangles), CollectionsMarshal.AsSpan(transparentTriangles), built,
        world.meshBuffers);
}
