using Strata.Chunks;
using Strata.Platform;
using Strata.WorldModel;

namespace Strata.Scenes;

/// <summary>
/// "World Preview": the generated world seen from a camera gliding above it, from the spawn
/// toward the desert to the south-west, with the shipped block table, biome list and atlas.
/// For looking at the terrain without playing.
/// </summary>
public static class WorldPreviewScene
{
    public const string Name = "World Preview";

    public static void Build()
    {
        VoxelData.seed = 1234;

        var player = new SceneObject("Player");
        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var view = camera.AddComponent<Camera>();
        view.BackgroundColor = new Rgba(0.56f, 0.74f, 0.94f);
        view.FarClip = 300f;
        // Seen from high above: a thin haze of the sky's colour, not the ground-level fog.
        var render = Engine.Current.Render;
        render.Fog = true;
        render.FogColor = view.BackgroundColor;
        render.FogDensity = 0.006f;

        var world = MainScene.CreateWorld(player.Transform);

        var glide = world.SceneObject.AddComponent<PreviewGlide>();
        glide.player = player.Transform;
        glide.camera = camera.Transform;
    }
}

/// <summary>Moves the streaming point and the camera behind and above it at a steady speed.</summary>
public sealed class PreviewGlide : Component
{
    public Transform? player, camera;
    public Vec3 direction = new Vec3(-0.7f, 0, 0.7f).normalized;
    public float blocksPerSecond = 12f;
    static readonly Vec3 CameraOffset = new(30, 45, -30);

    protected internal override void Update()
    {
        if (player == null || camera == null) return;
        // The world places the player at the spawn on its start; glide from wherever it is.
        var p = player.Position + direction * (blocksPerSecond * Time.DeltaTime);
        player.Position = new Vec3(p.x, 64, p.z);
        camera.Position = player.Position + CameraOffset;
        camera.EulerAngles = new Vec3(32f, -45f, 0);
    }
}
