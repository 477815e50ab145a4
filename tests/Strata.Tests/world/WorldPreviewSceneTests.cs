/*
 * Runs the preview scene headlessly for 60 frames, then checks through the live scene objects that
 * chunks were drawn and that player and camera moved together.
 */
using Strata.Chunks;
using Strata.Platform;
using Strata.Scenes;
using Strata.Tests.Scenes;

namespace Strata.Tests.WorldModel;

public class WorldPreviewSceneTests
{
    [Fact]
    public void The_preview_streams_the_world_while_it_glides_away_from_the_spawn()
    {
        using var game = new HeadlessGame("strata-preview");
        game.Start(WorldPreviewScene.Name, frames: 60);

        var world = SceneObject.Find("World")!.GetComponent<World>()!;
        Assert.True(world.ChunksDrawn > 0);
        var player = SceneObject.Find("Player")!.Transform.Position;
        // Both comparisons are strict, so a player still at x = z = 1200 fails; it must drift
        // towards lower x and higher z.
        Assert.True(player.x < 1200 && player.z > 1200, $"the preview did not move: {player}");
        // The camera must keep this offset from the player's final position; one placed before the
        // last move would lag behind.
        Assert.Equal(player + new Vec3(30, 45, -30), SceneObject.Find("Main Camera")!.Transform.Position);
    }
}
