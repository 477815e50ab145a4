/*
 * Checks which part of the game receives a key or click: a focused text field, an open window, the
 * game view or the pause menu. Tests set the World.inUI flag and the cursor state, feed keys and
 * pointer events through PlayerWorld, and read back which windows are active. Windows swaps in
 * bare scene objects, so opening and closing is seen without real inventory contents.
 * ControlRouting.OpenPauseMenu is a static callback that tests replace with a counter, which must
 * be set before the key is pressed.
 */
using Strata.Platform;
using Strata.Players;
using Strata.Scenes;

namespace Strata.Tests.Players;

public class ControlRoutingTests
{
    /// <summary>The scene's windows as plain objects, all closed.</summary>
    static (SceneObject inventory, SceneObject chest, SceneObject furnace, SceneObject table) Windows(PlayerWorld w)
    {
        // The windows are made active by default and shut in the loop below, so each test opens
        // just those it names.
        var windows = (new SceneObject("Inventory Window"), new SceneObject("Chest Window"), new SceneObject("Furnace Window"), new SceneObject("Crafting Table Window"));
        w.Player.inventory = windows.Item1;
        w.Player.chests[0] = windows.Item2;
        w.Player.furnace = windows.Item3;
        w.Player.craftingTable = windows.Item4;
        foreach (var o in new[] { windows.Item1, windows.Item2, windows.Item3, windows.Item4 }) o.SetActive(false);
        return windows;
    }

    static void PressKey(PlayerWorld w, Key key)
    {
        // One frame with the key down and one with it up, so that a second call with the same key
        // counts as a new press.
        w.Input.SetKey(key, true);
        w.Frames(1);
        w.Input.SetKey(key, false);
        w.Frames(1);
    }

    public static TheoryData<string, bool, bool, bool> EscapeCases => new()
    {
        // what is open: the inventory, the chest, and whether the cursor is captured
        { "the inventory", true, false, false },
        { "a chest beside the inventory", true, true, false },
        { "a chest with the cursor captured", false, true, true },
    };

    [Theory, MemberData(nameof(EscapeCases))]
    public void Escape_closes_open_windows_first_and_leaves_the_cursor_as_it_was(string what, bool inventoryOpen, bool chestOpen, bool captured)
    {
        using var w = new PlayerWorld();
        var (inventory, chest, _, _) = Windows(w);
        inventory.SetActive(inventoryOpen);
        chest.SetActive(chestOpen);
        // The flag is raised by hand to match the open windows, and no frame runs before the
        // escape. The cursor therefore still has the state set here when the key arrives.
        w.World.inUI = true;
        w.Input.CursorLocked = captured;
        int pauses = 0;
        ControlRouting.OpenPauseMenu = () => pauses++;
        PressKey(w, Key.Escape);
        Assert.False(inventory.ActiveSelf, what);
        Assert.False(chest.ActiveSelf, what);
        Assert.False(w.World.inUI, what);
        Assert.Equal(captured, w.Input.CursorLocked);
        // The same key press must not go on to the pause menu after it has closed a window.
        Assert.Equal(0, pauses);
    }

    public static TheoryData<string, string, bool> CloseOverWindowCases => new()
    {
        // which window is open, how the inventory is asked for, whether the inventory is open beside it
        { "chest", "E", false },
        { "chest", "button", false },
        { "furnace", "E", true },
        { "furnace", "button", true },
        { "crafting table", "button", false },
    };

    [Theory, MemberData(nameof(CloseOverWindowCases))]
    public void The_inventory_button_or_E_over_another_window_closes_every_window_as_escape_does(string open, string how, bool inventoryBeside)
    {
        using var w = new PlayerWorld();
        var (inventory, chest, furnace, table) = Windows(w);
        var window = open switch { "chest" => chest, "furnace" => furnace, _ => table };
        window.SetActive(true);
        inventory.SetActive(inventoryBeside);
        w.World.inUI = true;
        int pauses = 0;
        ControlRouting.OpenPauseMenu = () => pauses++;

        if (how == "E") PressKey(w, Key.E);
        else
        {
            // The click goes through the event system at the button's place on screen, so the
            // button must really be reachable there while another window is open.
            var at = w.PointIn(FlyScriptUI.InventoryOpenName);
            w.Events.Press(PointerEventData.MousePointerId, at);
            w.Events.Release(PointerEventData.MousePointerId, at);
            w.Frames(1);
        }
        // The inventory is in the list too: asking for it over another window closes it where it
        // was open and does not open it where it was shut.
        Assert.All(new[] { inventory, chest, furnace, table }, o => Assert.False(o.ActiveSelf, o.Name));
        Assert.False(w.World.inUI);
        Assert.Equal(0, pauses);

        // Asked for again with nothing open, it opens the inventory alone.
        PressKey(w, Key.E);
        Assert.True(inventory.ActiveSelf);
        Assert.True(w.World.inUI);
        Assert.False(window.ActiveSelf);
    }

    public static TheoryData<string, string, bool> RecaptureCases => new()
    {
        // what opened the window, the key that closes it, whether the mouse was looking around as it opened
        { "E", "E", true },
        { "E", "Escape", true },
        { "E", "E", false },
        { "E", "Escape", false },
        { "a chest used", "Escape", true },
        { "a chest used", "E", true },
    };

    [Theory, MemberData(nameof(RecaptureCases))]
    public void Closing_with_E_or_escape_gives_the_mouse_back_to_looking_when_it_looked_as_the_window_opened(string opener, string closer, bool captured)
    {
        using var w = new PlayerWorld();
        var (inventory, chest, _, _) = Windows(w);
        w.Input.CursorLocked = captured;
        if (opener == "E") PressKey(w, Key.E);
        else
        {
            chest.SetActive(true);
            w.World.inUI = true;
            // The frame lets the routing notice a window that was opened without a key, remember
            // that the mouse was looking, and release the cursor.
            w.Frames(1);
        }
        Assert.True(w.World.inUI);
        // Free in every row, including those that began captured, so the comparison at the end
        // tests the handing back and not a cursor that was never released.
        Assert.False(w.Input.CursorLocked);

        PressKey(w, closer == "E" ? Key.E : Key.Escape);
        Assert.False(w.World.inUI);
        Assert.False(inventory.ActiveSelf || chest.ActiveSelf);
        // Where the mouse was not captured before, closing the window must not capture it either.
        Assert.Equal(captured, w.Input.CursorLocked);
    }

    [Fact]
    public void Escape_with_no_window_releases_the_cursor_and_then_asks_for_the_pause_menu()
    {
        using var w = new PlayerWorld();
        Windows(w);
        int pauses = 0;
        ControlRouting.OpenPauseMenu = () => pauses++;
        w.Input.CursorLocked = true;
        PressKey(w, Key.Escape);
        // The first escape is used up by releasing the cursor; it takes a second press, with
        // nothing left to release, to ask for the pause menu.
        Assert.False(w.Input.CursorLocked);
        Assert.Equal(0, pauses);
        PressKey(w, Key.Escape);
        Assert.Equal(1, pauses);
    }

    [Fact]
    public void A_focused_text_field_takes_every_key_and_its_escape_only_ends_editing()
    {
        using var w = new PlayerWorld();
        var (inventory, _, _, _) = Windows(w);
        var canvas = UiFactory.CreateCanvas("Give Canvas", sortOrder: 5);
        var field = UiFactory.CreateInputField(canvas.Transform, "Give", new Vec2(0, 300), new Vec2(600, 60), "/give");
        inventory.SetActive(true);
        w.World.inUI = true;
        var at = field.GetComponent<RectTransform>()!.ScreenRect.Center;
        // A press and release at the centre of the field gives it the focus, as a real click
        // would. The keys below depend on that focus.
        w.Events.Press(PointerEventData.MousePointerId, at);
        w.Events.Release(PointerEventData.MousePointerId, at);
        Assert.True(w.Events.IsEditingText);

        PressKey(w, Key.E);
        PressKey(w, Key.F);
        // Held down instead of tapped, because sprinting lasts as long as the key does and
        // PressKey would have let go before the check.
        w.Input.SetKey(Key.LeftControl, true);
        w.Frames(1);
        Assert.True(inventory.ActiveSelf);
        Assert.False(FlyScriptUI.clicked);
        Assert.False(w.Player.isSprinting);
        w.Input.SetKey(Key.LeftControl, false);

        PressKey(w, Key.Escape);
        Assert.False(w.Events.IsEditingText);
        // Editing and the window are closed by separate presses, so one escape must not reach
        // both.
        Assert.True(inventory.ActiveSelf, "the escape that ended editing also closed the window");
        PressKey(w, Key.Escape);
        Assert.False(inventory.ActiveSelf);
    }

    [Fact]
    public void A_click_into_the_game_view_captures_the_cursor_without_a_jump_and_a_click_on_a_button_does_not()
    {
        using var w = new PlayerWorld();
        // The body must have come to rest first, since its height is later compared exactly to
        // detect a jump.
        w.Settle();
        float rest = w.Body.Position.y;
        void Click(Vec2 at)
        {
            // The pointer travelled to the click in the same frame.
            w.Input.MouseDelta = at - w.Input.MousePosition;
            // Set after the delta has been taken from the old position; in the other order the
            // delta would be zero and the check for a jerk of the view would test nothing.
            w.Input.MousePosition = at;
            w.Input.SetMouseButton(0, true);
            w.Frames(1);
            w.Input.SetMouseButton(0, false);
            w.Frames(1);
        }

        Click(w.PointIn(FlyScriptUI.StartFlyName));
        // The button takes the click for itself: flying is switched on and the cursor stays free.
        Assert.False(w.Input.CursorLocked);
        Assert.True(FlyScriptUI.clicked);

        Click(w.PointIn(PlayerRig.LookFieldName));
        Assert.True(w.Input.CursorLocked);
        // Twenty frames give a jump time to lift the body, which a check right after the click
        // could miss.
        w.Frames(20);
        Assert.False(FixedTouchField.spacePressed);
        Assert.Equal(rest, w.Body.Position.y);
        Assert.False(DestroyBlocksUI.blockUpOrDown[0], "the capturing click also started breaking");
        // The pointer travelled to the view in the same frame as the capture, so a yaw and pitch
        // of 0 show that this travel was not read as looking around.
        Assert.Equal(0f, w.Body.EulerAngles.y, 4);
        Assert.Equal(0f, w.Player.pitch);
    }

    [Fact]
    public void Opening_a_window_releases_the_cursor_and_lets_go_of_the_break_button()
    {
        using var w = new PlayerWorld();
        Windows(w);
        w.Input.CursorLocked = true;
        w.Input.SetMouseButton(0, true);
        w.Frames(2);
        // Breaking must really be running before the window opens, or its stop could not be seen.
        // The mouse button itself stays down until the end of the test.
        Assert.True(DestroyBlocksUI.blockUpOrDown[0]);
        PressKey(w, Key.E);
        Assert.True(w.World.inUI);
        Assert.False(w.Input.CursorLocked);
        Assert.False(DestroyBlocksUI.blockUpOrDown[0]);
        // With the window open the held button works the window, never the view.
        w.Frames(3);
        Assert.False(w.Input.CursorLocked);
    }
}

/// <summary>
/// Checks that with a window open the jump and fly keys do nothing, while E still closes the
/// window. The player is given working fly controls first, so that an idle key points to the window
/// and not to a missing amulet, and each key gets a frame down and a frame up.
/// </summary>
public class KeysOverWindowsTests
{
    [Fact]
    public void With_a_window_open_only_the_inventory_key_and_escape_act()
    {
        using var w = new PlayerWorld();
        var window = new SceneObject("Inventory Window");
        w.Player.inventory = window;
        w.World.inUI = true;
        w.Player.yellow_amulet = true;
        w.Player.showFlyMenuGameObject!.SetActive(true);
        foreach (var key in new[] { Key.Space, Key.F, Key.LeftShift })
        {
            w.Input.SetKey(key, true);
            w.Frames(1);
            w.Input.SetKey(key, false);
            w.Frames(1);
        }
        Assert.False(FixedTouchField.spacePressed);
        Assert.False(FlyScriptUI.clicked);
        Assert.False(FlyScriptUI.hold2);

        w.Input.SetKey(Key.E, true);
        // E comes last because it closes the window, after which the other keys would no longer be
        // tested against an open one.
        w.Frames(1);
        Assert.False(w.World.inUI);
        Assert.False(window.ActiveSelf);
    }
}
