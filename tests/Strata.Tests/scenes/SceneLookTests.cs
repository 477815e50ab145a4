using Strata.Menus;
using Strata.Persistence;
using Strata.Platform;
using Strata.Scenes;

namespace Strata.Tests.Scenes;

/// <summary>Render settings outlive scenes; each scene sets the look it is seen with.</summary>
public class SceneLookTests
{
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_game_scene_after_the_title_has_the_effects_its_settings_ask_for(bool postProcessing, bool shadows)
    {
        using var folder = new TempFolder("strata-look");
        DataFolder.Use(folder.Path);
        MenuInGame.menuYesPressed = false;
        SettingsFile.Write(new Settings { enableThreading = false, enablePostProcessing = postProcessing, enableShadows = shadows });
        var engine = new Engine { RethrowComponentErrors = true };
        try
        {
            GameScenes.RegisterAll(engine.Scenes);
            // A run where an earlier game had both turned off.
            engine.Quality.Shadows = false;
            engine.LoadSceneNow("MainMenu");
            var host = new HeadlessHost(engine);
            host.Step();
            Assert.False(engine.Render.Fog);
            Assert.False(engine.Render.PostProcessing);

            engine.LoadSceneNow("main");
            host.Step();
            Assert.True(engine.Render.Fog);
            Assert.Equal(postProcessing, engine.Render.PostProcessing);
            Assert.Equal(shadows, engine.Quality.Shadows);
        }
        finally
        {
            engine.Shutdown();
            SaveSystem.WaitForSaveThreads();
        }
    }
}
