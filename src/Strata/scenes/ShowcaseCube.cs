/*
 * Sets up a plain scene around one textured cube. CreateCamera and Create are independent: the
 * first switches off the shared fog and post-processing and aims a camera near the origin, the
 * second assembles the cube there from BuildMesh and two textures painted pixel by pixel, then
 * sets it spinning. The material order in Create has to match the sub-mesh order in BuildMesh.
 */
using Strata.Platform;

namespace Strata.Scenes;

/// <summary>
/// The camera and the spinning cube the placeholder scenes show: a unit cube whose sides and
/// caps are two sub-meshes with their own painted textures.
/// </summary>
public static class ShowcaseCube
{
    public static Camera CreateCamera(Rgba background)
    {
        // The showcase is seen in clear air against its own background, without the world's look.
        Engine.Current.Render.Fog = false;
        Engine.Current.Render.PostProcessing = false;
        var o = new SceneObject("Main Camera") { Tag = "MainCamera" };
        // Over 3.6 units a 12 degree pitch drops the line of sight by about 0.77, from 0.9 to
        // 0.13, so it passes close to the cube's centre.
        o.Transform.Position = new Vec3(0, 0.9f, -3.6f);
        o.Transform.EulerAngles = new Vec3(12f, 0, 0);
        var camera = o.AddComponent<Camera>();
        camera.BackgroundColor = background;
        return camera;
    }

    public static SceneObject Create()
    {
        var o = new SceneObject("Cube");
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Mesh = BuildMesh();
        renderer.Materials =
        [
            new Material("CubeSides") { MainTexture = PaintStone(16) },
            new Material("CubeCaps") { MainTexture = PaintGrass(16) },
        ];
        o.AddComponent<Spinner>().DegreesPerSecond = new Vec3(0, 40f, 0);
        o.Transform.LocalRotation = Transform.EulerToQuaternion(new Vec3(-20f, 30f, 0));
        return o;
    }

    /// <summary>A unit cube around the origin: sub-mesh 0 the four sides, sub-mesh 1 top and bottom.</summary>
    public static Mesh BuildMesh()
    {
        var builder = new QuadListBuilder();
        var sides = new List<int>();
        var caps = new List<int>();
        // The shade is baked into the vertex colours, so sides, top and bottom differ in
        // brightness without any lamp.
        builder.AddFace(new Vec3(0, 0, -1), Vec3.up, 0.8f, sides);
        builder.AddFace(new Vec3(0, 0, 1), Vec3.up, 0.8f, sides);
        builder.AddFace(new Vec3(-1, 0, 0), Vec3.up, 0.65f, sides);
        builder.AddFace(new Vec3(1, 0, 0), Vec3.up, 0.65f, sides);
        // The caps need forward as their up direction; Vec3.up is parallel to their normals, and
        // the cross product in AddFace would collapse to zero.
        builder.AddFace(Vec3.up, Vec3.forward, 1f, caps);
        builder.AddFace(Vec3.down, Vec3.forward, 0.5f, caps);
        var mesh = new Mesh { Name = "Cube" };
        mesh.SetData(builder.Vertices.ToArray(), builder.Uv.ToArray(), builder.Colors.ToArray(), builder.Normals.ToArray(),
            sides.ToArray(), caps.ToArray());
        return mesh;
    }

    static Texture2D PaintStone(int size)
    {
        var t = new Texture2D("ShowcaseStone", size, size);
        var random = new GameRandom(7);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float n = PerlinNoise.Sample(x * 0.31f + 3.7f, y * 0.31f + 1.3f);
                float shade = 0.42f + 0.3f * n + random.Range(-0.05f, 0.05f);
                // Dark joints at rows 0 and 8, and one upright joint per course, at x 0 in the
                // lower and x 8 in the upper, which staggers the bricks.
                bool mortar = y % 8 == 0 || (x + (y / 8 % 2) * 8) % 16 == 0;
                if (mortar) shade *= 0.6f;
                t.SetPixel(x, y, new Rgba(shade, shade * 0.96f, shade * 0.92f));
            }
        t.Apply();
        return t;
    }

    static Texture2D PaintGrass(int size)
    {
        var t = new Texture2D("ShowcaseGrass", size, size);
        var random = new GameRandom(11);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float n = PerlinNoise.Sample(x * 0.45f + 9.1f, y * 0.45f + 4.2f);
                // A sample of 0.5 gives g about 0.63, give or take 0.08; scaling red and blue from
                // the same g varies brightness but keeps the hue.
                float g = 0.45f + 0.35f * n + random.Range(-0.08f, 0.08f);
                t.SetPixel(x, y, new Rgba(g * 0.45f, g, g * 0.3f));
            }
        t.Apply();
        return t;
    }
}
