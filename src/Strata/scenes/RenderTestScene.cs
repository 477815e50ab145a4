/*
 * Builds a self-contained scene in one pass, from block array to light array to a single mesh.
 * Build sets the engine's shared fog and post-processing, places the camera, then feeds Terrain's
 * blocks to Light and both arrays to Mesh. The two arrays use the same x, y, z indices, and Mesh
 * looks up a face's brightness in the cell the face looks into. Light therefore has to run after
 * the last block is placed.
 */
using Strata.Platform;
using Strata.Scenes.Art;
using Strata.WorldModel;
using T = Strata.WorldModel.AtlasTile;

namespace Strata.Scenes;

/// <summary>
/// "RenderTest": a small hand-built patch of blocks for looking at the renderer on its own —
/// rolling grass, a tree with cut-out leaves, a dark overhang and fog — meshed the way chunk
/// meshes are (corner tables, atlas tiles, light level in the vertex alpha, every face in
/// sub-mesh 1).
/// </summary>
public static class RenderTestScene
{
    const int Size = 32, Height = 20;
    /// <summary>
    /// Ids private to this scene; TileOf gives them their tiles. Air must stay 0, because a new
    /// byte array counts as empty.
    /// </summary>
    const byte Air = 0, Grass = 1, Dirt = 2, Stone = 3, Log = 4, Leaves = 5;

    public static void Build()
    {
        var render = Engine.Current.Render;
        render.Fog = true;
        render.FogColor = new Rgba(0.3411765f, 0.5607843f, 0.8588236f);
        render.FogDensity = 0.03f;
        render.PostProcessing = true;

        var cameraObject = new SceneObject("Main Camera") { Tag = "MainCamera" };
        // Centred on the patch's width at x 16 and six units in front of its z = 0 edge, looking
        // along +z and tilted down.
        cameraObject.Transform.Position = new Vec3(Size / 2f, 16f, -6f);
        cameraObject.Transform.EulerAngles = new Vec3(22f, 0, 0);
        cameraObject.AddComponent<Camera>();

        var blocks = Terrain();
        var o = new SceneObject("Blocks");
        var renderer = o.AddComponent<MeshRenderer>();
        var material = new Material("Voxels") { MainTexture = GameArt.Atlas, VertexLight = true };
        var cutout = new Material("Voxels (cut-out)") { MainTexture = GameArt.Atlas, VertexLight = true, Mode = RenderMode.Cutout };
        // The order matches the mesh's sub-meshes. Mesh fills only the second one, so the cut-out
        // material draws all the blocks.
        renderer.Materials = [material, cutout];
        renderer.Mesh = Mesh(blocks, Light(blocks));
    }

    static byte[,,] Terrain()
    {
        var b = new byte[Size, Height, Size];
        for (int x = 0; x < Size; x++)
            for (int z = 0; z < Size; z++)
            {
                // A sample of 0.5 gives 2.5, which MathF.Round takes to the even 2, so h is 7:
                // grass at 7, dirt at 5 and 6, stone from 4 down.
                int h = 5 + (int)MathF.Round(5f * PerlinNoise.Sample(x * 0.09f + 3.1f, z * 0.09f + 7.7f));
                for (int y = 0; y <= h; y++) b[x, y, z] = y == h ? Grass : y > h - 3 ? Dirt : Stone;
            }
        // An overhang whose floor gets no sky.
        for (int x = 20; x < 28; x++)
            for (int z = 6; z < 12; z++)
                for (int y = 12; y < 14; y++) b[x, y, z] = Stone;
        // A tree.
        int tx = 12, tz = 12, ground = Top(b, tx, tz);
        for (int y = ground + 1; y <= ground + 5; y++) b[tx, y, tz] = Log;
        // Distance is counted as |dx| + |dz|, up to 3, so the lower three layers lose just their
        // four corners. The top layer, ground + 7, pays 2 extra and keeps a plus of five leaves.
        // The Air test preserves the trunk.
        for (int x = tx - 2; x <= tx + 2; x++)
            for (int z = tz - 2; z <= tz + 2; z++)
                for (int y = ground + 4; y <= ground + 7; y++)
                    if (b[x, y, z] == Air && Math.Abs(x - tx) + Math.Abs(z - tz) + Math.Max(0, y - ground - 6) * 2 <= 3) b[x, y, z] = Leaves;
        return b;
    }

    /// <summary>
    /// Gives the highest filled cell, so it must be asked for the ground before the trunk goes into
    /// that column.
    /// </summary>
    static int Top(byte[,,] b, int x, int z)
    {
        for (int y = Height - 1; y >= 0; y--) if (b[x, y, z] != Air) return y;
        return 0;
    }

    /// <summary>Sky straight down each column, leaves letting some through, then a few steps of spread.</summary>
    static float[,,] Light(byte[,,] b)
    {
        var light = new float[Size, Height, Size];
        for (int x = 0; x < Size; x++)
            for (int z = 0; z < Size; z++)
            {
                float ray = 1f;
                for (int y = Height - 1; y >= 0; y--)
                {
                    // Leaves cap the ray at 0.7 however many are stacked, while a solid block
                    // drops it to 0 for the rest of the column, since Min can't raise it again.
                    if (b[x, y, z] == Leaves) ray = MathF.Min(ray, 0.7f);
                    else if (b[x, y, z] != Air) ray = 0f;
                    light[x, y, z] = ray;
                }
            }
        // Light spreads sideways only, losing 0.25 per cell: beside full sky a dark cell gets
        // 0.75, then 0.5, 0.25 and 0. The outermost cells are skipped so that the neighbour
        // lookups stay inside the array.
        for (int step = 0; step < 4; step++)
            for (int x = 1; x < Size - 1; x++)
                for (int y = 1; y < Height - 1; y++)
                    for (int z = 1; z < Size - 1; z++)
                    {
                        float best = MathF.Max(MathF.Max(light[x - 1, y, z], light[x + 1, y, z]), MathF.Max(light[x, y, z - 1], light[x, y, z + 1]));
                        light[x, y, z] = MathF.Max(light[x, y, z], best - 0.25f);
                    }
        return light;
    }

    /// <summary>
    /// Face numbers follow the order of VoxelData.faceChecks, with 2 as the top and 3 as the
    /// bottom; reordering that table would put tiles on the wrong sides.
    /// </summary>
    static int TileOf(byte block, int face) => block switch
    {
        Grass => face == 2 ? T.GrassTop : face == 3 ? T.Dirt : T.GrassSide,
        Dirt => T.Dirt,
        Log => face is 2 or 3 ? T.LogRings : T.LogBark,
        Leaves => T.Leaves,
        _ => T.Stone,
    };

    static Mesh Mesh(byte[,,] b, float[,,] light)
    {
        var vertices = new List<Vec3>();
        var uv = new List<Vec2>();
        var colors = new List<Rgba>();
        var normals = new List<Vec3>();
        var triangles = new List<int>();
        float n = VoxelData.NormalizedBlockTextureSize;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Size; x++)
                for (int z = 0; z < Size; z++)
                {
                    byte block = b[x, y, z];
                    if (block == Air) continue;
                    for (int face = 0; face < 6; face++)
                    {
                        var d = VoxelData.faceChecks[face];
                        int nx = x + (int)d.x, ny = y + (int)d.y, nz = z + (int)d.z;
                        bool inside = nx >= 0 && nx < Size && ny >= 0 && ny < Height && nz >= 0 && nz < Size;
                        byte neighbour = inside ? b[nx, ny, nz] : Air;
                        // Leaves have holes, so faces behind them are still needed. Beyond the
                        // patch counts as air, which draws its outer sides, but the underside is
                        // dropped.
                        if (ny < 0 || (neighbour != Air && neighbour != Leaves)) continue;
                        // Uses the cell in front of the face, because the sky ray leaves a solid
                        // block's own cell at 0.
                        float level = inside ? light[nx, ny, nz] : 1f;
                        int first = vertices.Count;
                        int tile = TileOf(block, face), row = tile / VoxelData.TextureAtlasSizeInBlocks, col = tile % VoxelData.TextureAtlasSizeInBlocks;
                        for (int k = 0; k < 4; k++)
                        {
                            vertices.Add(new Vec3(x, y, z) + VoxelData.voxelVerts[VoxelData.voxelTris[face, k]]);
                            var corner = VoxelData.voxelUvs[k];
                            // Atlas rows count from the top but v from the bottom: in row 0,
                            // corner.y 1 gives v = 1 and corner.y 0 gives 1 - n.
                            uv.Add(new Vec2((col + corner.x) * n, 1f - (row + 1 - corner.y) * n));
                            colors.Add(new Rgba(0, 0, 0, level));
                            normals.Add(d);
                        }
                        // The triangles share the edge between corners 1 and 2, so voxelTris must
                        // list those two as opposite corners of the face.
                        triangles.AddRange([first, first + 1, first + 2, first + 2, first + 1, first + 3]);
                    }
                }
        var mesh = new Mesh { Name = "RenderTest blocks" };
        mesh.SetData(vertices.ToArray(), uv.ToArray(), colors.ToArray(), normals.ToArray(), [], triangles.ToArray());
        return mesh;
    }
}
