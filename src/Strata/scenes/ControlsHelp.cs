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

    public static readonly (string keys, string action)[] Controls =
    [
        ("W A S D / arrows", "walk (the joystick on screen)"),
        ("mouse", "look around (click the view first)"),
        ("Space", "jump; fly up while flying"),
        ("Left Shift", "fly down"),
        ("Left Ctrl", "sprint"),
        ("left button, held", "break the block in the crosshair"),
        ("right button", "place a block; open a chest, furnace or table"),
        ("1 - 9, wheel", "choose a hot-bar slot"),
        ("E", "inventory; closes any open window"),
        ("F", "fly (with the yellow amulet)"),
        ("Esc", "close a window, free the mouse, or pause"),
        ("/give SLOT ITEM AMOUNT", "typed in the inventory's field, then Enter"),
        ("F1 / F2 / F3", "this card / a screenshot / the debug overlay"),
        ("F11 / Alt+Enter", "full screen on or off"),
    ];

    public SceneObject? card;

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
        for (int i = 0; i < Controls.Length; i++)
        {
            float y = 290 - i * 48;
            UiFactory.CreateText(c, $"Keys {i}", new Vec2(-350, y), new Vec2(560, 50), Controls[i].keys, 30, TextAnchor.MiddleRight, UiStyle.Accent);
            UiFactory.CreateText(c, $"Action {i}", new Vec2(355, y), new Vec2(790, 50), Controls[i].action, 30, TextAnchor.MiddleLeft);
        }
        UiFactory.CreateText(c, "Hint", new Vec2(0, -385), new Vec2(1200, 50), "F1 or a click closes this card", 26, TextAnchor.MiddleCenter, UiStyle.Placeholder);
        help.card = card.SceneObject;
        card.SceneObject.SetActive(false);
        return help;
    }

    public bool Showing => card is { ActiveSelf: true };

    public void Toggle() => card?.SetActive(!Showing);

    protected internal override void Update()
    {
        if (Input.State.GetKeyDown(Key.F1) && !EventSystem.For(Engine.Current).IsEditingText) Toggle();
    }
}
