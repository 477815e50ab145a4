/*
 * Drives block aiming and breaking through a simulated player world, then checks the tool tables
 * behind them. Rigged builds that world and waits for the chunk under the player; each world test
 * puts stone ahead with Solid and steps frames so that the aim ray and break logic run. Break
 * input and progress live in static members of DestroyBlocksUI: index 0 of blockUpOrDown is the
 * held break button and clickedTime the progress. The last two tests call ToolRules directly and
 * need no world.
 */
using Strata.Chunks;
using Strata.Platform;
using Strata.Players;
using Strata.Scenes;
using Strata.Tests.Chunks;
using static Strata.Tests.Players.PlayerWorld;

namespace Strata.Tests.Players;

public class AimAndBreakTests
{
    /// <summary>A stone block straight ahead of the eye, three cells in front of the body.</summary>
    static readonly Vec3 Wall = new(1200, Floor + 1, 1203);

    /// <summary>The player world with the markers, tools and progress wheel, its centre chunk loaded.</summary>
    static PlayerWorld Rigged()
    {
        var w = new PlayerWorld();
        BlockRig.Attach(w.Player);
        // The wait ends as soon as the chunk object exists, or after 60 frames. Aiming needs a
        // loaded chunk, so a test started earlier would find no markers.
        for (int i = 0; i < 60 && w.World.GetChunkFromVector3(Centre)?.chunkObject == null; i++) w.Frames(1);
        w.PlaceAt(Centre);
        return w;
    }

    static SceneObject Highlight(PlayerWorld w) => w.Player.highlightBlock!.SceneObject;
    static SceneObject Place(PlayerWorld w) => w.Player.placeBlock!.SceneObject;

    [Fact]
    public void The_aim_ray_marks_the_first_solid_cell_and_the_free_cell_sampled_before_it()
    {
        using var w = Rigged();
        w.Solid((int)Wall.x, (int)Wall.y, (int)Wall.z);
        w.Frames(1);
        Assert.True(Highlight(w).ActiveSelf && Place(w).ActiveSelf);
        Assert.Equal(Wall, w.Player.highlightBlock!.Position);
        // The ray runs along +z here, so the last free cell before the block at z 1203 is the one
        // at z 1202.
        Assert.Equal(Wall - new Vec3(0, 0, 1), w.Player.placeBlock!.Position);
    }

    [Theory]
    [InlineData("the open sky", 1200.5f, 0f, -90f)]
    [InlineData("beyond the world's edge, which the world answers as solid", 0.5f, -90f, 0f)]
    [InlineData("the floor of a chunk that was never made", 0.5f, -90f, 60f)]
    public void A_ray_that_finds_no_solid_cell_in_a_loaded_chunk_turns_both_markers_off(string what, float x, float yaw, float pitch)
    {
        using var w = Rigged();
        w.Solid((int)Wall.x, (int)Wall.y, (int)Wall.z);
        w.Frames(1);
        // The markers must be on first; otherwise the checks below would pass without anything
        // having been turned off.
        Assert.True(Highlight(w).ActiveSelf);

        // Moving and turning the body picks the case: a pitch of −90 looks straight up, while x
        // 0.5 with a yaw of −90 looks out over the low x edge of the world.
        w.PlaceAt(new Vec3(x, Floor, Centre.z));
        w.Body.LocalRotation = Transform.EulerToQuaternion(new Vec3(0, yaw, 0));
        w.Player.pitch = pitch;
        w.Frames(1);
        Assert.False(Highlight(w).ActiveSelf, $"a marker on {what}");
        Assert.False(Place(w).ActiveSelf, $"a placement marker on {what}");
    }

    [Fact]
    public void Breaking_bare_handed_takes_three_seconds_fills_the_wheel_and_removes_the_block()
    {
        using var w = Rigged();
        w.Solid((int)Wall.x, (int)Wall.y, (int)Wall.z);
        w.Frames(1);
        DestroyBlocksUI.blockUpOrDown[0] = true;
        w.Frames(75);
        // A frame is 0.02 s, so 75 frames are 1.5 s, half of the 3 s a bare hand needs. The 80
        // frames that follow bring the total to 3.1 s, just past the break.
        Assert.Equal(0.5f, w.Player.spinWheel!.FillAmount, 2);
        Assert.Equal(Fixtures.Stone, w.World.worldData.GetVoxel(Wall)!.Value.id);
        w.Frames(80);
        Assert.Equal(Fixtures.Air, w.World.worldData.GetVoxel(Wall)!.Value.id);
        Assert.Equal(Fixtures.Stone, Chunk.getBlockID);
        Assert.True(DestroyBlocksUI.clickedTime < 0.1f, $"progress {DestroyBlocksUI.clickedTime} was not reset by the break");
    }

    [Fact]
    public void Progress_holds_while_aiming_at_nothing_and_carries_over_to_the_next_block()
    {
        using var w = Rigged();
        w.Solid((int)Wall.x, (int)Wall.y, (int)Wall.z);
        w.Solid((int)Wall.x, (int)Wall.y + 2, (int)Wall.z);
        w.Frames(1);
        DestroyBlocksUI.blockUpOrDown[0] = true;
        w.Frames(50);

        // The first frame looking up still acts on the marker the last ray placed.
        w.Player.pitch = -90f;
        w.Frames(1);
        // Sampled after the first upward frame, because that frame still adds progress through the
        // old marker. From here the value must not move at all, hence the exact comparison below.
        float held = DestroyBlocksUI.clickedTime;
        w.Frames(20);
        Assert.Equal(held, DestroyBlocksUI.clickedTime);
        Assert.False(Highlight(w).ActiveSelf);

        // The other block, up and ahead: the progress goes on from where it was.
        w.Player.pitch = -MathF.Atan2(2f - 0.6f + 0.5f, 3f) * 180f / MathF.PI;
        // The pitch is atan(1.9 / 3), about 32 degrees upward. Two frames are needed: the first
        // moves the marker to the upper block, the second adds progress on it.
        w.Frames(2);
        Assert.Equal(Wall + new Vec3(0, 2, 0), w.Player.highlightBlock!.Position);
        Assert.True(DestroyBlocksUI.clickedTime > held, "progress restarted on the new target");

        // Letting go while aiming at a block resets it.
        DestroyBlocksUI.blockUpOrDown[0] = false;
        w.Frames(1);
        Assert.Equal((0f, 0f), (DestroyBlocksUI.clickedTime, w.Player.spinWheel!.FillAmount));
    }

    [Theory]
    [InlineData(-1, 5, 3f)]
    [InlineData(2, 5, 3f)]
    [InlineData(35, 3, 3f)]
    [InlineData(35, 6, 3f)]
    [InlineData(35, 2, 0.5f)]
    [InlineData(36, 5, 4f)]
    [InlineData(36, 6, 4f)]
    [InlineData(36, 9, 0.5f)]
    [InlineData(37, 5, 8f)]
    [InlineData(37, 6, 8f)]
    [InlineData(37, 2, 0.5f)]
    [InlineData(32, 3, 3f)]
    [InlineData(32, 6, 0.5f)]
    [InlineData(32, 2, 0.5f)]
    [InlineData(33, 5, 4f)]
    [InlineData(33, 6, 1f)]
    [InlineData(34, 3, 8f)]
    [InlineData(34, 6, 1.5f)]
    [InlineData(34, 24, 0.5f)]
    public void Break_times_follow_the_held_tool_and_the_target(int held, int target, float seconds)
    {
        // A held value of −1 is the empty hand, which takes the same 3 s on block 5 as the
        // non-tool item 2. A tool can also be slower than the hand: 37 needs 8 s on block 5 but
        // 0.5 s on block 2.
        Assert.Equal(seconds, ToolRules.BreakTime(held, target));
    }

    [Theory]
    [InlineData(14, 2, 39, 6)]
    [InlineData(22, 4, 23, 5)]
    [InlineData(31, 3, 38, 4)]
    [InlineData(14, 3, 0, 0)]
    [InlineData(22, 2, 0, 0)]
    [InlineData(31, 4, 0, 0)]
    [InlineData(2, 2, 0, 0)]
    public void Only_one_roll_in_five_drops_an_extra_item_from_blocks_14_22_and_31(int target, int roll, int drop, int maxAmount)
    {
        // Each of the three blocks has its own winning roll: 2 for block 14, 4 for 22 and 3 for
        // 31. Another roll, or another block such as 2, gives (0, 0).
        Assert.Equal(((byte)drop, maxAmount), ToolRules.ExtraDrop(target, roll));
    }
}
