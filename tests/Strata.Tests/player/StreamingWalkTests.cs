/*
 * Plays the main scene headless through key presses, flying the player 200 blocks from the start,
 * and checks that the chunks drawn are the ones around the new position and no longer the ones
 * around the old.
 */
using Strata.Chunks;
using Strata.Inventory;
using Strata.Platform;
using Strata.Players;
using Strata.Scenes;
using Strata.Tests.Scenes;
using Strata.WorldModel;

namespace Strata.Tests.Players;

public class StreamingWalkTests
{
    const byte YellowAmulet = 42;

    [Fact]
    public void Flying_200_blocks_from_the_spawn_streams_the_world_in_around_the_player()
    {
        using var game = new HeadlessGame("strata-walk");
        game.Start("main", 5);
        var world = World.Instance!;
        var player = SceneObject.Find(PlayerRig.PlayerName)!.GetComponent<Player>()!;
        var input = game.Engine.Input;
        // Carrying the yellow amulet is what allows flying.
        SceneObject.Find(InventoryWindows.HotbarName)!.GetComponent<Toolbar>()!.slots[0].itemSlot!.InsertStack(new ItemStack(YellowAmulet, 1, 0));
        player.yellow_amulet = true;
        player.showFlyMenuGameObject!.SetActive(true);
        game.Step(120);
        Assert.True(player.isGrounded, $"the player never landed: {player.Transform.Position}");

        input.SetKey(Key.F, true);
        game.Step(1);
        input.SetKey(Key.F, false);
        input.SetKey(Key.Space, true);
        game.Step(200);
        input.SetKey(Key.Space, false);
        var start = player.Transform.Position;
        var startChunk = world.playerChunkCoord;
        Assert.True(start.y > 62, $"did not climb above the hills: {start}");

        input.SetKey(Key.W, true);
        input.SetKey(Key.LeftControl, true);
        // Ends once 200 blocks are covered along +z, or after 3000 frames, so a player who gets
        // stuck fails the distance check below instead of looping for ever.
        for (int i = 0; i < 3000 && player.Transform.Position.z < start.z + 200; i++) game.Step(1);
        input.SetKey(Key.W, false);
        // Gives the chunks around the stopping point time to be built and drawn before they are
        // counted.
        game.Step(120);

        var end = player.Transform.Position;
        Assert.True(end.z >= start.z + 200, $"flew only from {start} to {end}");
        Assert.Equal(start.y, end.y, 1);
        var here = world.playerChunkCoord;
        Assert.Equal(World.GetChunkCoordFromVector3(end), here);
        // Integer division drops the remainder, so the bound is the number of full chunk widths in
        // 200 blocks.
        Assert.True(here.z - startChunk.z >= 200 / VoxelData.ChunkWidth, $"chunk {startChunk} → {here}");
        // The square around the player is built and drawn, the start left behind is hidden.
        int d = world.settings.viewDistance;
        // Both ranges stop one short of here + d, giving 2d chunks a side: with d = 2, 4 by 4 =
        // 16. The count at the end then shows that no chunk outside this square is drawn.
        for (int x = here.x - d; x < here.x + d; x++)
            for (int z = here.z - d; z < here.z + d; z++)
                Assert.True(world.chunks[x, z] is { IsDrawn: true }, $"chunk ({x}, {z}) around {here} is not drawn");
        // Left 16 chunks behind, the start chunk is hidden or already given up.
        Assert.False(world.chunks[startChunk.x, startChunk.z] is { IsDrawn: true });
        Assert.Equal((2 * d) * (2 * d), world.ChunksDrawn);
    }
}
