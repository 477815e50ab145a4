using Strata.Platform;
using Strata.Scenes;
using Strata.Tests.Chunks;

namespace Strata.Tests.Scenes;

/// <summary>"wait until world settled": true only once the start square is built and nothing waits, never before the world starts.</summary>
public class WorldSettledCheckTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_world_is_settled_only_after_its_square_is_built_and_again_after_an_edit_is_rebuilt(bool threading)
    {
        PlayChecks.Register();
        using var s = new WorldScene(threading);
        // Before the first frame nothing is queued, and nothing is built either.
        Assert.False(PlayChecks.WorldSettled(s.World));
        Assert.False(ScriptChecks.Run(["world", "settled"]).Passed);

        s.Step();
        s.StepUntil(s.Settled, maxFrames: 20000);
        Assert.True(PlayChecks.WorldSettled(s.World));
        Assert.True(ScriptChecks.Run(["world", "settled"]).Passed);

        // An edit queues its chunk's rebuild: not settled until that is built and handed over.
        s.Chunk(100, 100).EditVoxel(new Vec3(1205.5f, 5.5f, 1205.5f), Fixtures.Air);
        Assert.False(PlayChecks.WorldSettled(s.World));
        s.StepUntil(s.Settled, maxFrames: 20000);
        Assert.True(PlayChecks.WorldSettled(s.World));
    }
}
