using Strata.Persistence;
using Strata.Platform;

namespace Strata.Scenes;

/// <summary>
/// The controls card: F1 (or the "?" button) shows every key and button of the game over the
/// view; F1 again, a click on the card or its button hides it. A focused text field keeps F1.
/// </summary>
public sealed class ControlsHelp : Component
{
    public const string CanvasName = "Help Canvas", CardName = "Controls Help", ButtonName = "Help Button";
    // Above the item windows, under the pause menu and its dialogs.
    const int SortOrder = 40;

    /// <summary>The card's rows with the keys of <paramref name="keys"/>.</summary>
    public static (string keys, string action)[] Controls(KeyBindings keys)
    {
        string Name(ControlAction a) => KeyBindings.KeyName(keys.KeyOf(a));
        string walk = $"{Name(ControlAction.WalkForward)} {Name(ControlAction.WalkLeft)} {Name(ControlAction.WalkBack)} {Name(ControlAction.WalkRight)}";
        return
        [
            (keys.ActionOf(Key.Up) == null ? walk + " / arrows" : walk, "walk (the joystick on screen)"),
            ("mouse", "look around (click the view first)"),
            (Name(ControlAction.Jump), "jump; fly up while flying"),
            (Name(ControlAction.FlyDown), "fly down"),
            (Name(ControlAction.Sprint), "sprint"),
            ("left button, held", "break the block in the crosshair"),
            ("right button", "place a block; open a chest, furnace or table"),
            ("1 - 9, wheel", "choose a hot-bar slot"),
            (Name(ControlAction.Inventory), "inventory; closes any open window"),
            (Name(ControlAction.Fly), "fly (with the yellow amulet)"),
            ("Esc", "close a window, free the mouse, or pause"),
            ("/give SLOT ITEM AMOUNT", "typed in the inventory's field, then Enter"),
            ("F1 / F2 / F3", "this card / a screenshot / the debug overlay"),
            ("F11 / Alt+Enter", "full screen on or off"),
        ];
    }

    public SceneObject? card;
    Text[] keyTexts = [];

    public static ControlsHelp Create()
    {
        var canvas = UiFactory.CreateCanvas(CanvasName, SortOrder);
        var t = canvas.Transform;
        var help = canvas.SceneObject.AddComponent<ControlsHelp>();
        // Beside the pause button at the top left.
        UiFactory.CreateButton(t, ButtonName, new Vec2(-730, 490), new Vec2(72, 72), "?", help.Toggle);

        var card = UiFactory.CreateImage(t, CardName, Vec2.zero, new Vec2(1500, 860), UiStyle.Panel);
        card.SceneObject.AddComponent<Button>().OnClick.AddListener(help.Toggle);
        var c = card.Transform;
        UiFactory.CreateText(c, "Title", new Vec2(0, 370), new Vec2(1200, 70), "Controls", 52);
        var rows = Controls(new KeyBindings());
        help.keyTexts = new Text[rows.Length];
        for (int i = 0; i < rows.Length; i++)
        {
            float y = 290 - i * 48;
            help.keyTexts[i] = UiFactory.CreateText(c, $"Keys {i}", new Vec2(-350, y), new Vec2(560, 50), rows[i].keys, 30, TextAnchor.MiddleRight, UiStyle.Accent);
            UiFactory.CreateText(c, $"Action {i}", new Vec2(355, y), new Vec2(790, 50), rows[i].action, 30, TextAnchor.MiddleLeft);
        }
        UiFactory.CreateText(c, "Hint", new Vec2(0, -385), new Vec2(1200, 50), "F1 or a click closes this card", 26, TextAnchor.MiddleCenter, UiStyle.Placeholder);
        help.card = card.SceneObject;
        card.SceneObject.SetActive(false);
        return help;
    }

    public bool Showing => card is { ActiveSelf: true };

    /// <summary>Shows the card with the keys bound now, or hides it.</summary>
    public void Toggle()
    {
        if (!Showing) ShowKeys(KeyBindings.Current);
        card?.SetActive(!Showing);
    }

    void ShowKeys(KeyBindings keys)
    {
        var rows = Controls(keys);
        for (int i = 0; i < keyTexts.Length && i < rows.Length; i++) keyTexts[i].Value = rows[i].keys;
    }

    protected internal override void Update()
    {
        if (Input.State.GetKeyDown(Key.F1) && !EventSystem.For(Engine.Current).IsEditingText) Toggle();
    }
}
