/*
 * Checks input scripts from text to effect. InputScript.Parse reads one step per line and throws a
 * ScriptException for a bad one; a ScriptPlayer then writes the steps into the input state, one
 * Feed before each frame, until it is Finished. A check that fails while playing does not throw
 * but ends the script and leaves its reason in Failure. The game's own checks, such as voxel and
 * slot, are registered before a script using them is parsed.
 */
using Strata.Platform;
using Strata.Tests.UI;

namespace Strata.Tests.Platform;

public class InputScriptTests
{
    [Theory]
    [InlineData("jump 3", "line 1: unknown step 'jump'")]
    [InlineData("wait", "'wait' takes 1 words")]
    [InlineData("wait -2", "'-2' is not a whole number")]
    [InlineData("key tap Banana", "unknown key 'Banana'")]
    [InlineData("key press E", "'press' is not down, up or tap")]
    [InlineData("mouse click thumb", "unknown mouse button 'thumb'")]
    [InlineData("move 0.5 1.5", "'1.5' is not a fraction")]
    [InlineData("\n\n# note\nclick", "line 4: needs a widget name")]
    [InlineData("wait until scene main max", "'max' takes one number at the end")]
    [InlineData("wait 2147483647", "'2147483647' is not a whole number of frames")]
    [InlineData("wait until scene main max 2147483647", "'2147483647' is not a whole number of frames")]
    [InlineData("key tap E 5000", "'5000' is not a whole number of taps")]
    [InlineData("look 1e9 0", "'1e9' is more than")]
    [InlineData("wheel -500", "'-500' is more than")]
    [InlineData("wait 1\nexpect weather sunny", "line 2: there is no check 'weather'")]
    [InlineData("expect scene", "use: scene NAME")]
    [InlineData("wait until ad maybe", "use: ad none")]
    [InlineData("expect active", "use: active NAME")]
    public void Bad_steps_name_their_line_and_what_is_wrong(string text, string message)
    {
        var e = Assert.Throws<ScriptException>(() => InputScript.Parse(text));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Comments_are_dropped_but_typed_text_keeps_its_hash()
    {
        // A hash starts a comment after "wait 2", but in a type step it belongs to the text.
        var script = InputScript.Parse("wait 2 # settle\ntype /give #3\n");
        Assert.Equal([ScriptStepKind.Wait, ScriptStepKind.Type], script.Steps.Select(s => s.Kind));
        Assert.Equal("/give #3", script.Steps[1].Text);
    }

    [Fact]
    public void Keys_are_held_across_frames_and_a_tap_lasts_one_frame()
    {
        using var rig = new UiRig();
        var player = new ScriptPlayer(InputScript.Parse("key down W\nwait 2\nkey up W\nkey tap E\nwait 1"));
        var frames = new List<string>();
        // The keys are read between Feed and the frame, while the edges set by Feed still hold.
        // Each entry has W or - for the held key, then E for the frame E goes down and e for the
        // frame it comes up. W is thus held in frames one and two, and frame three releases it and
        // taps E.
        while (!player.Finished)
        {
            player.Feed(rig.Input, rig.Engine.Screen);
            frames.Add($"{(rig.Input.GetKey(Key.W) ? "W" : "-")}{(rig.Input.GetKeyDown(Key.E) ? "E" : "")}{(rig.Input.GetKeyUp(Key.E) ? "e" : "")}");
            rig.Frame();
        }
        // "wait 2" runs the next steps two frames after the key went down.
        Assert.Equal(["W", "W", "-E", "-e", "-"], frames);
    }

    [Fact]
    public void A_repeated_tap_presses_the_key_once_a_frame()
    {
        using var rig = new UiRig();
        var player = new ScriptPlayer(InputScript.Parse("key tap Backspace 3"));
        int presses = 0;
        // The limit of 10 frames keeps a script that never finishes from hanging the test.
        for (int frame = 0; frame < 10 && !player.Finished; frame++)
        {
            player.Feed(rig.Input, rig.Engine.Screen);
            if (rig.Input.GetKeyDown(Key.Backspace)) presses++;
            rig.Frame();
        }
        Assert.Equal(3, presses);
    }

    [Fact]
    public void A_click_on_a_named_widget_presses_it_through_the_event_system_and_checks_see_the_result()
    {
        using var rig = new UiRig();
        int clicks = 0;
        // The handler creates an object named Clicked, which the script then waits for, so the
        // wait succeeds only if the click reached the button. The five frames allowed give the
        // click time to pass through the event system.
        UiFactory.CreateButton(rig.Canvas.Transform, "Go", new Vec2(300, -200), new Vec2(200, 80), "Go", () =>
        {
            clicks++;
            new SceneObject("Clicked");
        });
        var player = Play(rig, "wait 1\nclick Go\nwait until active Clicked max 5\nexpect inactive Missing");
        Assert.Null(player.Failure);
        Assert.Equal(1, clicks);
    }

    [Theory]
    [InlineData("expect scene main", "line 1 (expect scene main): the scene is ")]
    [InlineData("wait 1\nwait until active Nothing max 3", "line 2 (wait until active Nothing max 3): waited 3 frames, but Nothing is not active")]
    [InlineData("click Nowhere", "there is no active widget named Nowhere")]
    public void A_failed_check_stops_the_script_with_what_was_found(string text, string failure)
    {
        using var rig = new UiRig();
        // The added step would hold W down; W staying up shows that nothing after the failed check
        // was run.
        var player = Play(rig, text + "\nkey down W");
        Assert.Contains(failure, player.Failure);
        Assert.False(rig.Input.GetKey(Key.W));
    }

    /// <summary>
    /// Plays a script for at most 100 frames. Finished is true after a failed check as well, so
    /// callers must look at Failure to tell success from a stop.
    /// </summary>
    static ScriptPlayer Play(UiRig rig, string text)
    {
        var player = new ScriptPlayer(InputScript.Parse(text));
        for (int frame = 0; frame < 100 && !player.Finished; frame++)
        {
            player.Feed(rig.Input, rig.Engine.Screen);
            rig.Frame();
        }
        Assert.True(player.Finished);
        return player;
    }

    [Theory]
    [InlineData("expect voxel 99999999 -5 3 is 1")]
    [InlineData("expect voxel 1200 70 1200 is 1")]
    [InlineData("expect voxel 1200 30 1200 is 256")]
    [InlineData("expect voxel within 9 of player is 3")]
    [InlineData("expect slot 0 holds 300")]
    [InlineData("expect slot 0 holds 5 999")]
    [InlineData("expect slot 67 empty")]
    [InlineData("expect slot 0 full")]
    [InlineData("expect wear 47 is 3")]
    [InlineData("expect inventory holds 26|x")]
    [InlineData("expect player above NaN")]
    [InlineData("wait until player within 5 of 1200")]
    [InlineData("wait until world still")]
    public void The_games_checks_are_read_when_the_script_is_and_a_bad_one_names_its_line(string check)
    {
        // Parse looks the checks up by name, so they must be registered first. This runs for each
        // case, so registering again has to be harmless.
        Strata.Scenes.PlayChecks.Register();
        var e = Assert.Throws<ScriptException>(() => InputScript.Parse("wait 1\n" + check));
        Assert.Contains("line 2: use: ", e.Message);
    }

    [Theory]
    [InlineData("expect voxel 2399 69 0 is 1")]
    [InlineData("expect voxel within 8 of player is 3")]
    [InlineData("expect slot 66 holds 5 255")]
    [InlineData("expect wear 46 is -1")]
    [InlineData("wait until inventory holds 26|28|30 max 216000")]
    [InlineData("wait until world settled max 216000")]
    public void Checks_at_their_bounds_are_read(string check)
    {
        // Only reading is tested here: the script yields one step and is never played.
        Strata.Scenes.PlayChecks.Register();
        Assert.Single(InputScript.Parse(check).Steps);
    }
}
