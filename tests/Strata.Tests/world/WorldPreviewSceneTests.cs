using Strata.Chunks;
using Strata.Menus;
using Strata.Persistence;
using Strata.Platform;
using Strata.Scenes;

namespace Strata.Tests.WorldGen;

public class WorldPreviewSceneTests
{
    [Fact]
    public void The_preview_streams_the_world_while_it_glides_away_from_the_spawn()
    {
        using var folder = new TempFolder("strata-preview");
        DataFolder.Use(folder.Path);
        MenuInGame.menuYesPressed = false;
        SettingsFile.Write(new Settings { enableThreading = false });
        var engine = new Engine { RethrowComponentErrors = true };
        try
        {
            GameScenes.RegisterAll(engine.Scenes);
            engine.LoadSceneNow(WorldPreviewScene.Name);
            var host = new HeadlessHost(engine);
            for (int i = 0; i < 60; i++) host.Step();

            var world = SceneObject.Find("World")!.GetComponent<World>()!;
            Assert.True(world.ChunksDrawn > 0);
            var player = SceneObject.Find("Player")!.Transform.Position;
            Assert.True(player.x < 1200 && player.z > 1200, $"the preview did not move: {player}");
            Assert.Equal(player + new Vec3(30, 45, -30), SceneObject.Find("Main Camera")!.Transform.Position);
        }
        finally
        {
            engine.Shutdown();
            SaveSystem.WaitForSaveThreads();
        }
    }
}
