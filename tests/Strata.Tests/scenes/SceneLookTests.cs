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

public class DebugOverlayPlaceTests
{
    [Fact]
    public void The_debug_overlay_starts_below_the_menu_and_help_buttons_of_the_game_and_at_the_top_elsewhere()
    {
        using var game = new HeadlessGame("strata-overlay-place");
        var engine = game.Engine;
        game.Start("main", frames: 2);
        float reserved = engine.DebugLines.ReservedTop;
        Assert.True(reserved > 0, "nothing kept clear at the top");
        foreach (string name in new[] { Strata.Scenes.InGameMenuLayout.PauseButtonName, Strata.Scenes.ControlsHelp.ButtonName })
        {
            var button = Strata.Platform.SceneObject.Find(name)!.GetComponent<Strata.Platform.RectTransform>()!;
            float screenTop = engine.Screen.RenderHeight > 0 ? engine.Screen.RenderHeight : engine.Screen.Height;
            // The overlay's top edge sits at or below the button's bottom edge, and not far below it.
            Assert.InRange(reserved, screenTop - button.ScreenRect.Y, screenTop - button.ScreenRect.Y + 1);
        }

        game.Start("MainMenu");
        Assert.Equal(0, engine.DebugLines.ReservedTop);
    }
}
