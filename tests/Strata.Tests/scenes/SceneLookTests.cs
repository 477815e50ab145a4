using Strata.Persistence;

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
        using var game = new HeadlessGame("strata-look", new Settings { enablePostProcessing = postProcessing, enableShadows = shadows });
        var engine = game.Engine;
        // A run where an earlier game had both turned off.
        engine.Quality.Shadows = false;
        game.Start("MainMenu");
        Assert.False(engine.Render.Fog);
        Assert.False(engine.Render.PostProcessing);

        game.Start("main");
        Assert.True(engine.Render.Fog);
        Assert.Equal(postProcessing, engine.Render.PostProcessing);
        Assert.Equal(shadows, engine.Quality.Shadows);
    }
}
