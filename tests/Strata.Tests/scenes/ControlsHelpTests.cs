/*
 * Checks in the running main scene that F1 toggles the controls card, and that it does nothing
 * while a text field has the focus.
 */
using Strata.Platform;
using Strata.Scenes;

namespace Strata.Tests.Scenes;

public class ControlsHelpTests
{
    [Fact]
    public void F1_shows_and_hides_the_controls_card_but_not_while_a_text_field_has_the_keys()
    {
        using var game = new HeadlessGame("help");
        game.Start("main");
        var help = game.Engine.FindObjectOfType<ControlsHelp>()!;
        Assert.False(help.Showing);

        Tap(game, Key.F1);
        Assert.True(help.Showing);
        Tap(game, Key.F1);
        Assert.False(help.Showing);

        var field = UiFactory.CreateInputField(help.Transform, "Field", Vec2.zero, new Vec2(200, 50), "");
        field.Focus();
        game.Step();
        Tap(game, Key.F1);
        Assert.False(help.Showing);
    }

    /// <summary>
    /// One frame with the key down and one with it up, so that the next tap is a new press and not
    /// a key still held from the last one.
    /// </summary>
    static void Tap(HeadlessGame game, Key key)
    {
        game.Engine.Input.SetKey(key, true);
        game.Step();
        game.Engine.Input.SetKey(key, false);
        game.Step();
    }
}
