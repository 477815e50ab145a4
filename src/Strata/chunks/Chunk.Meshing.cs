using Strata.Platform;
using Strata.WorldModel;

namespace Strata.Chunks;

// Turning the voxel map into mesh lists, and handing a finished build to the engine.
public sealed partial class Chunk
{
    /// <summary>Corner offsets of each face's four vertices, at face × 4 + k.</summary>
    static readonly Vec3[] faceCorners = BuildFaceCorners();

    // Border neighbours of the current build, looked up once per side: back, front, left, right.
    readonly ChunkData?[] borderData = new ChunkData?[4];
    readonly bool[] borderResolved = new bool[4];

    // The newest finished build not yet handed to the engine; swapped whole between threads.
    ChunkMesh? finishedMesh;

    /// <summary>
    /// Recomputes light and every mesh list from the map and queues the chunk for drawing. The
    /// caller holds the world's ChunkUpdateThreadLock.
    /// </summary>
    public void UpdateChunk()
    {
        var data = RequireData();
        var scratch = ChunkBuildScratch.ForThisThread;
        ClearMeshData();
        scratch.Load(world.blocktypes, data.map);
        scratch.LightAndStore(data.map);
        BuildFaces(scratch);
        Volatile.Write(ref finishedMesh, CopyFinishedBuild());
        world.chunksToDraw.Enqueue(this);
    }

    /// <summary>Recomputes the light level of every cell of this chunk's map.</summary>
    public void CalculateLight()
    {
        var data = RequireData();
        var scratch = ChunkBuildScratch.ForThisThread;
        scratch.Load(world.blocktypes, data.map);
        scratch.LightAndStore(data.map);
    }

    public void ClearMeshData()
    {
        vertexIndex = 0;
        vertices.Clear();
        triangles.Clear();
        transparentTriangles.Clear();
        uvs.Clear();
        colors.Clear();
        normals.Clear();
    }

    /// <summary>Emits the visible faces of the voxel at this local position, lit as the map holds it now.</summary>
    public void UpdateMeshData(Vec3 pos)
    {
        var data = RequireData();
        var scratch = ChunkBuildScratch.ForThisThread;
        scratch.Load(world.blocktypes, data.map);
        var cells = ChunkBuildScratch.Cells(data.map);
        for (int i = 0; i < cells.Length; i++) scratch.light[i] = cells[i]?.globalLightPercent ?? 0f;
        ForgetBorders();
        int x = (int)pos.x, y = (int)pos.y, z = (int)pos.z;
        if (!IsVoxelInChunk(x, y, z)) throw new ArgumentOutOfRangeException(nameof(pos), pos, "not a cell of the chunk");
        EmitVoxel(scratch, x, y, z, (x * H + y) * W + z);
    }

    /// <summary>Appends the four atlas coordinates of one tile; tiles are numbered row by row from the top left.</summary>
    public void AddTexture(int textureID)
    {
        const int A = VoxelData.TextureAtlasSizeInBlocks;
        float n = VoxelData.NormalizedBlockTextureSize;
        int row = textureID / A;
        int col = textureID - row * A;
        float u = col * n;
        float v = 1f - row * n - n;
        uvs.Add(new Vec2(u, v));
        uvs.Add(new Vec2(u, v + n));
        uvs.Add(new Vec2(u + n, v));
        uvs.Add(new Vec2(u + n, v + n));
    }

    /// <summary>Gives the newest finished build to the engine as a two-sub-mesh mesh. Main thread.</summary>
    public void CreateMesh()
    {
        // An earlier queue entry of this chunk may already have taken the newest build.
        var build = Interlocked.Exchange(ref finishedMesh, null);
        if (build == null || meshRenderer == null) return;

        // The renderer keeps one mesh per chunk; new data replaces the old in place.
        var mesh = meshRenderer.Mesh ?? new Mesh { Name = ToString() };
        mesh.SubMeshCount = 2;
        mesh.SetData(build.vertices, build.uvs, build.colors, build.normals, build.triangles, build.transparentTriangles);
        meshRenderer.Mesh = mesh;
        RefreshDrawn();
    }

    void BuildFaces(ChunkBuildScratch scratch)
    {
        ForgetBorders();
        var solid = scratch.blocks.isSolid;
        var ids = scratch.ids;
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                int i = (x * H + y) * W;
                for (int z = 0; z < W; z++, i++)
                    if (solid[ids[i]]) EmitVoxel(scratch, x, y, z, i);
            }
    }

    void EmitVoxel(ChunkBuildScratch scratch, int x, int y, int z, int i)
    {
        var blocks = scratch.blocks;
        byte id = scratch.ids[i];
        for (int p = 0; p < 6; p++)
        {
            if (!Neighbour(scratch, p, x, y, z, i, out byte neighbourId, out float neighbourLight)) continue;
            if (!blocks.renderNeighborFaces[neighbourId]) continue;

            var pos = new Vec3(x, y, z);
            int corner = p * 4;
            vertices.Add(pos + faceCorners[corner]);
            vertices.Add(pos + faceCorners[corner + 1]);
            vertices.Add(pos + faceCorners[corner + 2]);
            vertices.Add(pos + faceCorners[corner + 3]);

            Vec3 normal = VoxelData.faceChecks[p];
            normals.Add(normal);
            normals.Add(normal);
            normals.Add(normal);
            normals.Add(normal);

            AddTexture(blocks.textures[id * 6 + p]);

            var color = new Rgba(0f, 0f, 0f, neighbourLight);
            colors.Add(color);
            colors.Add(color);
            colors.Add(color);
            colors.Add(color);

            // See-through blocks (leaves, ice) go to the cut-out sub-mesh, everything else to the opaque one.
            var list = blocks.renderNeighborFaces[id] ? transparentTriangles : triangles;
            int v = vertexIndex;
            list.Add(v);
            list.Add(v + 1);
            list.Add(v + 2);
            list.Add(v + 2);
            list.Add(v + 1);
            list.Add(v + 3);
            vertexIndex += 4;
        }
    }

    /// <summary>The id and light across face p of a cell; false when that point is outside the world.</summary>
    bool Neighbour(ChunkBuildScratch scratch, int p, int x, int y, int z, int i, out byte id, out float light)
    {
        int n;
        switch (p)
        {
            case 0: if (z > 0) { n = i - ChunkLight.StepZ; break; } return Border(0, x, y, z - 1, out id, out light);
            case 1: if (z < W - 1) { n = i + ChunkLight.StepZ; break; } return Border(1, x, y, z + 1, out id, out light);
            case 2: if (y < H - 1) { n = i + ChunkLight.StepY; break; } id = 0; light = 0; return false;
            case 3: if (y > 0) { n = i - ChunkLight.StepY; break; } id = 0; light = 0; return false;
            case 4: if (x > 0) { n = i - ChunkLight.StepX; break; } return Border(2, x - 1, y, z, out id, out light);
            default: if (x < W - 1) { n = i + ChunkLight.StepX; break; } return Border(3, x + 1, y, z, out id, out light);
        }
        id = scratch.ids[n];
        light = scratch.light[n];
        return true;
    }

    /// <summary>
    /// A cell of the neighbouring chunk on one side, from the store (created or loaded when it has
    /// none yet). The side's chunk is looked up on first need only, so a build touches exactly the
    /// neighbours a face looks into.
    /// </summary>
    bool Border(int side, int x, int y, int z, out byte id, out float light)
    {
        var worldPos = new Vec3(x, y, z) + position;
        if (!borderResolved[side])
        {
            borderResolved[side] = true;
            borderData[side] = World.IsVoxelInWorld(worldPos) ? world.worldData.RequestChunk(OriginOf(worldPos), true) : null;
        }
        var data = borderData[side];
        if (data == null) { id = 0; light = 0; return false; }
        var origin = data.position;
        var cell = data.map[(int)worldPos.x - origin.x, y, (int)worldPos.z - origin.y];
        id = cell.id;
        light = cell.globalLightPercent;
        return true;
    }

    void ForgetBorders()
    {
        Array.Clear(borderData);
        Array.Clear(borderResolved);
    }

    static Vec2i OriginOf(Vec3 worldPos) => new(
        (int)MathF.Floor(worldPos.x / W) * W,
        (int)MathF.Floor(worldPos.z / W) * W);

    ChunkMesh CopyFinishedBuild() => new(
        vertices.ToArray(), uvs.ToArray(), colors.ToArray(), normals.ToArray(),
        triangles.ToArray(), transparentTriangles.ToArray());

    static Vec3[] BuildFaceCorners()
    {
        var corners = new Vec3[24];
        for (int p = 0; p < 6; p++)
            for (int k = 0; k < 4; k++)
                corners[p * 4 + k] = VoxelData.voxelVerts[VoxelData.voxelTris[p, k]];
        return corners;
    }
}
