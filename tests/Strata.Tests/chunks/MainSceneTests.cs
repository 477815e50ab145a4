using Strata.Chunks;
using Strata.Persistence;
using Strata.Platform;
using Strata.Scenes;
using Strata.Tests.Scenes;
using Strata.WorldModel;

namespace Strata.Tests.Chunks;

public class MainSceneTests
{
    [Fact]
    public void The_game_scene_starts_the_world_around_the_spawn_point()
    {
        using var game = new HeadlessGame("strata-main");
        game.Start("main");

        var world = SceneObject.Find("World")!.GetComponent<World>()!;
        Assert.Same(World.Instance, world);
        Assert.Equal(BlockTable.Count, world.blocktypes.Length);
        Assert.Equal(3, world.biomes.Length);
        Assert.Equal(RenderMode.Opaque, world.material!.Mode);
        Assert.Equal(RenderMode.Cutout, world.transparentMaterial!.Mode);
        Assert.NotNull(world.material.MainTexture);

        var camera = SceneObject.Find("Main Camera")!;
        Assert.NotNull(camera.GetComponent<Camera>());
        Assert.Same(world.player, camera.Transform.Parent);
        Assert.Equal(new Vec3(1200, 64, 1200), world.player!.Position);
        Assert.True(File.Exists(SavePaths.WorldFile(World.WorldName)));

        game.Step(40);
        Assert.Equal(36, world.ChunksDrawn);
        Assert.Equal(new ChunkCoord(100, 100), world.debugInfo.playerChunk);
        Assert.Contains(world.debugInfo.biome, world.biomes.Select(b => b.biomeName));
        Assert.Equal(36, world.debugInfo.chunksDrawn);
}
}
