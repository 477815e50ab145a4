using Strata.Desktop;

namespace Strata.Tests.Desktop;

public class TargetTurnsTests
{
    // Targets are named by their size and the order they were made in.
    sealed class Maker
    {
        int count;
        public readonly List<string> Freed = new();
        public TargetTurns<string> Turns(bool takesTurns = true) => new((w, h) => $"{w}x{h}#{++count}", Freed.Add) { TakesTurns = takesTurns };
    }

    [Fact]
    public void Frames_draw_into_the_two_targets_in_turn_and_the_window_gets_the_one_drawn_before()
    {
        var turns = new Maker().Turns();
        turns.EnsureSize(4, 2);
        var seen = new List<(string drawing, string shown)>();
        for (int frame = 0; frame < 4; frame++)
        {
            turns.Turn();
            seen.Add((turns.Drawing, turns.TryShow(frameDone: true, out var t) ? t : "-"));
        }
        Assert.Equal([("4x2#1", "4x2#1"), ("4x2#2", "4x2#1"), ("4x2#1", "4x2#2"), ("4x2#2", "4x2#1")], seen);
    }

    [Fact]
    public void A_new_size_frees_both_targets_and_shows_no_frame_of_the_old_size()
    {
        var maker = new Maker();
        var turns = maker.Turns();
        turns.EnsureSize(4, 2);
        turns.Turn();
        turns.Turn();
        turns.EnsureSize(4, 2);
        Assert.Empty(maker.Freed);

        turns.EnsureSize(8, 4);
        Assert.Equal(["4x2#1", "4x2#2"], maker.Freed.Order());
        turns.Turn();
        Assert.False(turns.TryShow(frameDone: false, out _));
        Assert.StartsWith("8x4", turns.Drawing);
        string drawn = turns.Drawing;
        turns.Turn();
        Assert.True(turns.TryShow(frameDone: false, out var shown));
        Assert.Equal(drawn, shown);
    }

    [Theory]
    // Steps: a size for the frame, "turn" (a frame starts), "scene" (its scene is issued), "done" (its passes are drawn);
    // then what the window shows at each "scene" and "done" ("-": nothing now).
    [InlineData("4x2 turn scene done", "- 4x2#1")]                                  // the first frame shows itself once done
    [InlineData("4x2 turn done 4x2 turn scene done", "4x2#1 4x2#1 -")]              // then each frame shows the one before, once
    [InlineData("4x2 turn done 4x2 turn done", "4x2#1 4x2#1")]                      // a frame with no scene shows it once done
    [InlineData("4x2 turn done 4x2 turn scene scene", "4x2#1 4x2#1 -")]             // asked twice, drawn once
    [InlineData("4x2 turn done 4x2 turn scene 8x4 turn scene done", "4x2#1 4x2#1 - 8x4#3")] // a new size shows its own first frame
    public void The_window_is_drawn_once_a_frame_with_the_frame_before_or_else_the_frame_done(string steps, string shows) =>
        Assert.Equal(shows, Play(new Maker().Turns(), steps));

    [Theory]
    // As above, for a GL that never makes the game wait: one target, each frame shown once it is done.
    [InlineData("4x2 turn scene done 4x2 turn scene done", "- 4x2#1 - 4x2#1")]
    [InlineData("4x2 turn scene done 8x4 turn scene done", "- 4x2#1 - 8x4#2")]
    public void Without_turns_the_window_shows_each_frame_once_it_is_done(string steps, string shows) =>
        Assert.Equal(shows, Play(new Maker().Turns(takesTurns: false), steps));

    /// <summary>Plays the steps and says what the window showed at each "scene" and "done".</summary>
    static string Play(TargetTurns<string> turns, string steps)
    {
        var shown = new List<string>();
        foreach (string step in steps.Split(' '))
            switch (step)
            {
                case "turn": turns.Turn(); break;
                case "scene" or "done": shown.Add(turns.TryShow(step == "done", out var t) ? t : "-"); break;
                default:
                    var size = step.Split('x');
                    turns.EnsureSize(int.Parse(size[0]), int.Parse(size[1]));
                    break;
            }
        return string.Join(' ', shown);
    }

    [Theory]
    // With turns both targets are made, without them one.
    [InlineData(true, new[] { "4x2#1", "4x2#2" })]
    [InlineData(false, new[] { "4x2#1" })]
    public void Disposing_frees_each_target_once(bool takesTurns, string[] freed)
    {
        var maker = new Maker();
        var turns = maker.Turns(takesTurns);
        turns.EnsureSize(4, 2);
        turns.Turn();
        turns.Dispose();
        turns.Dispose();
        Assert.Equal(freed, maker.Freed.Order());
    }
}
