/*
 * Drives the title menu on a headless engine with a simulated mouse, checking that releasing the
 * button over Play, not pressing it, loads the game scene.
 */
using Strata.Chunks;
using Strata.Platform;
using Strata.Scenes;
using Strata.WorldModel;

namespace Strata.Tests.Scenes;

public class MainMenuPlayTests
{
    [Fact]
    public void Clicking_play_starts_the_game_scene_with_the_game_seed()
    {
        using var game = new HeadlessGame("strata-menu-play");
        // The seed is static and outlives the engine. Zeroing it first stops a leftover value
        // satisfying the final check; the finally keeps a failed run from leaking its seed.
        VoxelData.seed = 0;
        try { PlayFromTheMenu(game); }
        finally { VoxelData.seed = 0; }
    }

    static void PlayFromTheMenu(HeadlessGame game)
    {
        game.Start("MainMenu");
        var play = SceneObject.Find("Play")!;
        var input = game.Engine.Input;

        input.MousePosition = new Vec2(play.Transform.Position.x, play.Transform.Position.y);
        game.Step();
        input.SetMouseButton(0, true);
        game.Step();
        Assert.Equal("MainMenu", game.Engine.ActiveScene);
        input.SetMouseButton(0, false);
        game.Step(2);

        Assert.Equal(MainScene.Name, game.Engine.ActiveScene);
        Assert.Equal(MainMenuScene.GameSeed, VoxelData.seed);
        Assert.NotNull(World.Instance);
        Assert.Null(SceneObject.Find("Play"));
    }
}
