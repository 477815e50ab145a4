using Strata.Menus;
using Strata.Persistence;
using Strata.Platform;
using Strata.Scenes;
using PlayerBody = Strata.Players.Player;

namespace Strata.Tests.Menus;

/// <summary>Keys bound on the controls page, pressed through the input state in the game scene, and kept in bindings.json.</summary>
public class ControlsPageTests : IDisposable
{
    readonly TitleGame t = new("strata-controls-page");

    public void Dispose() => t.Dispose();

    ControlsPage Page => t.Engine.FindObjectOfType<ControlsPage>(includeInactive: true)!;
    PlayerBody Player => t.Engine.FindObjectOfType<PlayerBody>()!;
    MenuInGame Menu => t.Engine.FindObjectOfType<MenuInGame>()!;

    void Tap(Key key)
    {
        t.Engine.Input.SetKey(key, true);
        t.Step();
        t.Engine.Input.SetKey(key, false);
        t.Step();
    }

    /// <summary>The game with the pause menu's controls page open.</summary>
    void OpenPageInGame()
    {
        t.Start(MainScene.Name, 3);
        Menu.OpenMenu();
        t.Step();
        t.Click(OptionsPanelLayout.ButtonName);
        t.Click(OptionsPanelLayout.ControlsButtonName);
        Assert.True(Page.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_key_pressed_for_an_action_is_bound_swapping_the_action_that_had_it_and_the_game_uses_it_at_once()
    {
        OpenPageInGame();
        t.Click(OptionsPanelLayout.KeyButtonName(ControlAction.Jump));
        Assert.Equal(ControlAction.Jump, Page.Waiting);

        // E would open the inventory; while the page waits it is only the new key.
        Tap(Key.E);
        Assert.False(Player.inventory!.ActiveSelf);
        Assert.Null(Page.Waiting);
        var keys = KeyBindings.Current;
        Assert.Equal((Key.E, Key.Space), (keys.KeyOf(ControlAction.Jump), keys.KeyOf(ControlAction.Inventory)));
        Assert.Contains("\"jump\":\"E\"", File.ReadAllText(BindingsFile.Path));
        Assert.Contains("\"inventory\":\"Space\"", File.ReadAllText(BindingsFile.Path));

        // Back in the game, Space opens the inventory and E no longer does.
        t.Click("Back");
        t.Click("Back");
        Menu.Return();
        t.Step();
        Tap(Key.E);
        Assert.False(Player.inventory!.ActiveSelf);
        Tap(Key.Space);
        Assert.True(Player.inventory!.ActiveSelf);
        // Over the open window the inventory key closes it, as E did.
        Tap(Key.Space);
        Assert.False(Player.inventory!.ActiveSelf);
    }

    [Fact]
    public void Esc_cancels_the_wait_then_goes_back_a_page_at_a_time_without_pausing_and_a_reserved_key_is_refused()
    {
        OpenPageInGame();
        t.Click(OptionsPanelLayout.KeyButtonName(ControlAction.Fly));
        Tap(Key.F5);
        Assert.Equal(ControlAction.Fly, Page.Waiting);
        Assert.Equal(ControlsPage.ReservedMessage, Page.status.Value);

        Tap(Key.Escape);
        Assert.Null(Page.Waiting);
        Assert.False(KeyBindings.Capturing);
        Assert.Equal(Key.F, KeyBindings.Current.KeyOf(ControlAction.Fly));
        Assert.False(Menu.menu.ActiveSelf);
        Assert.True(Page.SceneObject.ActiveSelf);
        Assert.False(File.Exists(BindingsFile.Path));

        // Not waiting, Esc goes back a page at a time, to the pause menu, which stays up.
        var options = t.Engine.FindObjectOfType<OptionsPanel>(includeInactive: true)!;
        Tap(Key.Escape);
        Assert.False(Page.SceneObject.ActiveSelf);
        Assert.True(options.SceneObject.ActiveSelf);
        Tap(Key.Escape);
        Assert.False(options.SceneObject.ActiveSelf);
        Assert.True(Menu.menu.ActiveSelf);
    }

    [Fact]
    public void Walking_follows_the_bound_keys_and_the_arrows_while_no_action_has_them()
    {
        File.WriteAllText(BindingsFile.Path, "{\"walkForward\":\"I\",\"jump\":\"Down\"}");
        t.Start(MainScene.Name, 3);
        var stick = Player.joystick!;
        float VerticalWith(Key key)
        {
            t.Engine.Input.SetKey(key, true);
            t.Step(2);
            float v = stick.Vertical;
            t.Engine.Input.SetKey(key, false);
            t.Step(2);
            return v;
        }
        Assert.Equal(1f, VerticalWith(Key.I));
        Assert.Equal(0f, VerticalWith(Key.W));
        Assert.Equal(1f, VerticalWith(Key.Up));
        // Down jumps now, so it no longer walks back.
        Assert.Equal(0f, VerticalWith(Key.Down));
        Assert.Equal(-1f, VerticalWith(Key.S));
    }

    [Fact]
    public void The_controls_card_shows_the_keys_in_use()
    {
        File.WriteAllText(BindingsFile.Path, "{\"inventory\":\"Tab\",\"sprint\":\"R\"}");
        t.Start(MainScene.Name, 3);
        Tap(Key.F1);
        var card = t.Engine.FindObjectOfType<ControlsHelp>()!.card!.Transform;
        var shown = Enumerable.Range(0, ControlsHelp.Controls(new KeyBindings()).Length)
            .Select(i => card.Find($"Keys {i}")!.SceneObject.GetComponent<Text>()!.Value).ToList();
        Assert.Contains("Tab", shown);
        Assert.Contains("R", shown);
        Assert.DoesNotContain("E", shown);
        Assert.Contains("W A S D / arrows", shown);
    }
}
