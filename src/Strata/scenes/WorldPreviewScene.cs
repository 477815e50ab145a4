using Strata.Chunks;
using Strata.Platform;
using Strata.Scenes.Art;
using Strata.WorldModel;

namespace Strata.Scenes;

/// <summary>
/// "World Preview": the generated world around the spawn seen from a camera above it, with the
/// shipped block table, biome list and atlas. For looking at the terrain without playing.
/// </summary>
public static class WorldPreviewScene
{
    public const string Name = "World Preview";

    public static void Build()
    {
        VoxelData.seed = 1234;

        var player = new SceneObject("Player");
        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camera.Transform.Position = new Vec3(1150, 95, 1130);
        camera.Transform.EulerAngles = new Vec3(28f, 40f, 0);
        var view = camera.AddComponent<Camera>();
        view.BackgroundColor = new Rgba(0.56f, 0.74f, 0.94f);
        view.FarClip = 300f;

        var (solid, seeThrough) = GameArt.CreateBlockMaterials();
        var worldObject = new SceneObject("World");
        var world = worldObject.AddComponent<World>();
        world.blocktypes = BlockTable.Create();
        world.biomes = BiomeTable.Create();
        world.material = solid;
        world.transparentMaterial = seeThrough;
        world.player = player.Transform;
    }
}
