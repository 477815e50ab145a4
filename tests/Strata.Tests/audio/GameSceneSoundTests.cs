/*
 * Starts the main scene headless, steps three frames and checks that the player's footsteps are
 * already looping, held silent by a volume of zero rather than by being stopped.
 */
using Strata.Scenes.Sound;
using Strata.Tests.Scenes;

namespace Strata.Tests.Audio;

public class GameSceneSoundTests
{
    [Fact]
    public void The_player_loops_the_footsteps_silently_until_it_walks()
    {
        using var game = new HeadlessGame("strata-steps");
        game.Start("main", frames: 3);
        var player = game.Engine.FindObjectOfType<Strata.Players.Player>()!;
        var steps = player.footsteps!;
        Assert.Same(GameSounds.Footsteps, steps.Clip);
        Assert.True(steps.Loop && steps.IsPlaying);
        Assert.Equal(0f, steps.Volume);
    }
}
