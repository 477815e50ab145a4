/*
 * Builds two full-screen pages on one canvas: the options box and the key-binding page it leads
 * to. Create makes the canvas, hides the options shade, attaches the OptionsPanel component to it,
 * then fills the component's fields with widgets and points their events at its handlers.
 * ControlsPage does the same for the second page under the same canvas root. The two swap places
 * through callbacks: the Controls button hides the options shade and opens the page, and the
 * page's closed callback opens the options again. Positions are offsets from the parent's centre,
 * with y growing upwards.
 */
using Strata.Menus;
using Strata.Persistence;
using Strata.Platform;

namespace Strata.Scenes;

/// <summary>
/// The desktop options panel as the title scene and the game's pause menu both show it: a dimmed
/// screen with a box of sliders, toggles and the GUI scale's two buttons, on a canvas of its own
/// above the panel that opens it.
/// </summary>
public static class OptionsPanelLayout
{
    public const string CanvasName = "Options Canvas", PanelName = "Options Panel";
    public const string ButtonName = "Options", ControlsButtonName = "Controls", ControlsPageName = "Controls Page";
    // Over the pause menu's canvas and its dialogs.
    const int SortOrder = 60;
    static readonly Rgba Shade = new(0, 0, 0, 0.55f);
    static readonly Rgba Opaque = new(0.09f, 0.11f, 0.15f, 0.97f);
    static readonly Rgba Faint = new(0.75f, 0.79f, 0.86f);
    /// <summary>
    /// With a height of 860 the box runs from 430 down to -430, so each hand-placed y below has to
    /// stay within that range.
    /// </summary>
    const float Width = 1040, Height = 860, SliderWidth = 720, LabelFont = 36;

    /// <summary>Builds the panel, hidden; <paramref name="closed"/> runs when its Back button closes it.</summary>
    public static OptionsPanel Create(Action? closed)
    {
        var root = UiFactory.CreateCanvas(CanvasName, SortOrder).Transform;
        var shade = UiFactory.CreateImage(root, PanelName, Vec2.zero, new Vec2(4000, 4000), Shade);
        var shadeObject = shade.SceneObject;
        // Hidden before the component and widgets are added, so the panel is handed back hidden
        // along with all that hangs below the shade.
        shadeObject.SetActive(false);
        var panel = shadeObject.AddComponent<OptionsPanel>();
        panel.closed = closed;
        var box = UiFactory.CreateImage(shade.Transform, "Options Box", Vec2.zero, new Vec2(Width, Height), Opaque).Transform;
        UiFactory.CreateText(box, "Header", new Vec2(0, Height / 2 - 60), new Vec2(Width - 80, 80), "Options", 56);

        panel.fieldOfViewLabel = Label(box, "Field Of View Label", 300);
        // The slider starts at its minimum and the listener is attached only afterwards, so the
        // starting value given at creation does not reach the handler as if the player had chosen
        // it.
        panel.fieldOfView = Slider(box, "Field Of View", 252, Options.MinFieldOfView, Options.MaxFieldOfView, wholeNumbers: true);
        panel.fieldOfView.OnValueChanged.AddListener(panel.FieldOfViewChanged);
        panel.invertMouse = Toggle(box, "Invert Mouse", 190, "Invert mouse (up looks down)");
        panel.invertMouse.OnValueChanged.AddListener(panel.InvertMouseChanged);

        panel.musicVolumeLabel = Label(box, "Music Volume Label", 125);
        panel.musicVolume = Slider(box, "Music Volume", 77, 0f, 1f);
        panel.musicVolume.OnValueChanged.AddListener(panel.MusicVolumeChanged);
        panel.effectsVolumeLabel = Label(box, "Effects Volume Label", 25);
        panel.effectsVolume = Slider(box, "Effects Volume", -23, 0f, 1f);
        panel.effectsVolume.OnValueChanged.AddListener(panel.EffectsVolumeChanged);

        // The text spans x -370 to 190, which leaves room for the two buttons that start at 205
        // and 315.
        panel.guiScaleLabel = UiFactory.CreateText(box, "GUI Scale Label", new Vec2(-90, -90), new Vec2(560, 60), "", LabelFont, TextAnchor.MiddleLeft);
        UiFactory.CreateButton(box, "GUI Scale Down", new Vec2(250, -90), new Vec2(90, 64), "-", panel.GuiScaleDown, 44);
        UiFactory.CreateButton(box, "GUI Scale Up", new Vec2(360, -90), new Vec2(90, 64), "+", panel.GuiScaleUp, 44);
        panel.fullScreen = Toggle(box, "Full Screen", -165, "Full screen (F11 or Alt+Enter, at any time)");
        panel.fullScreen.OnValueChanged.AddListener(panel.FullScreenChanged);

        UiFactory.CreateText(box, "Hint", new Vec2(0, -230), new Vec2(940, 40), "Changes take effect at once.", 26, TextAnchor.MiddleCenter, Faint);
        UiFactory.CreateButton(box, "Back", new Vec2(-255, -340), new Vec2(480, 84), "Back", panel.Close, 40);
        // Parented to the canvas root rather than to the shade, because a child of the shade would
        // vanish with it when the options hide.
        var controls = ControlsPage(root, closed: () => panel.Open());
        UiFactory.CreateButton(box, ControlsButtonName, new Vec2(255, -340), new Vec2(480, 84), "Controls", () =>
        {
            // Hides the shade directly instead of going through panel.Close, since the visit to
            // the controls page is not the end of the options and the caller's closed action
            // belongs to the Back button.
            shadeObject.SetActive(false);
            controls.Open();
        }, 40);
        return panel;
    }

    /// <summary>Each action with its key as a button; the page hides and <paramref name="closed"/> runs on Back.</summary>
    static ControlsPage ControlsPage(Transform root, Action closed)
    {
        var shade = UiFactory.CreateImage(root, ControlsPageName, Vec2.zero, new Vec2(4000, 4000), Shade);
        var shadeObject = shade.SceneObject;
        shadeObject.SetActive(false);
        var page = shadeObject.AddComponent<ControlsPage>();
        page.closed = closed;
        var box = UiFactory.CreateImage(shade.Transform, "Controls Box", Vec2.zero, new Vec2(Width, 920), Opaque).Transform;
        UiFactory.CreateText(box, "Header", new Vec2(0, 400), new Vec2(Width - 80, 80), "Controls", 56);
        var table = KeyBindings.Table;
        // Runs parallel to the key table: button i belongs to table entry i, so both must keep the
        // same order and length.
        page.keyButtons = new Button[table.Length];
        for (int i = 0; i < table.Length; i++)
        {
            // A fresh local for each pass, so each button's lambda keeps its own action; capturing
            // i would leave all of them reading its value after the loop.
            var action = table[i].action;
            // Rows are 54 high and 62 apart. Row 0 sits at 315 and row 8 at -181 with its lower
            // edge at -208, just above the status line's top at -225; a tenth row would run into
            // it.
            float y = 315 - i * 62;
            UiFactory.CreateText(box, table[i].label, new Vec2(-210, y), new Vec2(500, 54), table[i].label, LabelFont, TextAnchor.MiddleRight);
            page.keyButtons[i] = UiFactory.CreateButton(box, KeyButtonName(action), new Vec2(250, y), new Vec2(340, 54), "", () => page.Choose(action), 32);
        }
        page.status = UiFactory.CreateText(box, "Status", new Vec2(0, -250), new Vec2(960, 50), "", 28, TextAnchor.MiddleCenter, Faint);
        UiFactory.CreateButton(box, "Default Keys", new Vec2(-255, -360), new Vec2(480, 84), "Default keys", page.Defaults, 40);
        UiFactory.CreateButton(box, "Back", new Vec2(255, -360), new Vec2(480, 84), "Back", page.Close, 40);
        return page;
    }

    /// <summary>"Key Jump": the name of an action's key button on the controls page.</summary>
    public static string KeyButtonName(ControlAction action) => "Key " + action;

    static Text Label(Transform box, string name, float y) =>
        UiFactory.CreateText(box, name, new Vec2(0, y), new Vec2(900, 50), "", LabelFont);

    /// <summary>
    /// Passes min twice, as the lower limit and as the starting value.
    /// </summary>
    static Slider Slider(Transform box, string name, float y, float min, float max, bool wholeNumbers = false) =>
        UiFactory.CreateSlider(box, name, new Vec2(0, y), new Vec2(SliderWidth, 24), min, max, min, wholeNumbers);

    static Toggle Toggle(Transform box, string name, float y, string caption) =>
        UiFactory.CreateToggle(box, name, new Vec2(0, y), new Vec2(760, 52), caption, false);
}
