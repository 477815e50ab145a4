/*
 * Builds a canvas of sample widgets in which each control reports to a text label through a
 * listener. Create wires the click, toggle, slider, scrollbar, field and touch labels with
 * lambdas, so those change only on events. The joystick text and the three fill images are instead
 * handed to a UiDemoReadout on the canvas object, which refreshes them each frame.
 */
using System.Globalization;
using Strata.Platform;

namespace Strata.Scenes;

/// <summary>
/// The test scene's UI: a panel on the right with one of each widget and a label that shows
/// what it last did, a floating joystick at the bottom left and the scene's caption. It keeps
/// clear of the middle of the screen, where the test cube turns.
/// </summary>
public static class UiDemo
{
    public const string CanvasName = "UI Demo";

    public static Canvas Create()
    {
        var canvas = UiFactory.CreateCanvas(CanvasName);
        var root = canvas.Transform;
        UiFactory.CreateText(root, "Caption", new Vec2(0, -480), new Vec2(900, 60), "Strata test scene", 40);

        var panel = UiFactory.CreateImage(root, "Panel", new Vec2(640, 0), new Vec2(560, 1000), UiStyle.Panel).Transform;
        UiFactory.CreateText(panel, "Title", new Vec2(0, 450), new Vec2(500, 50), "UI widgets", 40);
        var readout = canvas.SceneObject.AddComponent<UiDemoReadout>();

        var clicks = Label(panel, "ClicksLabel", 290, "Clicks: 0");
        // The click lambda captures this local, so the count lives as long as the listener and
        // starts at zero for each canvas built.
        int count = 0;
        UiFactory.CreateButton(panel, "PressMe", new Vec2(0, 365), new Vec2(300, 70), "Press me",
            () => clicks.Value = "Clicks: " + (++count).ToString(CultureInfo.InvariantCulture));

        // Listeners write these labels only on a change, so the starting text has to agree with
        // the widget's starting value: here isOn is true, and below the slider starts at 7.
        var toggleLabel = Label(panel, "ToggleLabel", 175, "Toggle: on");
        var toggle = UiFactory.CreateToggle(panel, "Toggle", new Vec2(0, 225), new Vec2(400, 48), "Shadows", isOn: true);
        toggle.OnValueChanged.AddListener(on => toggleLabel.Value = on ? "Toggle: on" : "Toggle: off");

        var sliderLabel = Label(panel, "SliderLabel", 75, "Slider: 7.00");
        var slider = UiFactory.CreateSlider(panel, "Slider", new Vec2(0, 120), new Vec2(420, 20), 1, 20, 7);
        slider.OnValueChanged.AddListener(v => sliderLabel.Value = "Slider: " + v.ToString("F2", CultureInfo.InvariantCulture));

        var scrollLabel = Label(panel, "ScrollbarLabel", -25, "Slot: 1 of 9");
        var bar = UiFactory.CreateScrollbar(panel, "Scrollbar", new Vec2(0, 20), new Vec2(450, 40), 9, 1f / 9f);
        // Maps a bar value of 0 to 1 onto slots 1 to 9: 0.5 * 8 = 4, plus 1, shows slot 5. The 8
        // is the slot count less one, so it must change together with the 9s.
        bar.OnValueChanged.AddListener(v => scrollLabel.Value = $"Slot: {MathF.Round(v * 8) + 1:0} of 9");

        var fieldLabel = Label(panel, "FieldLabel", -155, "Submitted: -");
        var field = UiFactory.CreateInputField(panel, "Field", new Vec2(0, -100), new Vec2(460, 60), "type and press Enter");
        field.OnSubmit.AddListener(t => fieldLabel.Value = "Submitted: " + t);

        var pie = UiFactory.CreateImage(panel, "Progress", new Vec2(-150, -260), new Vec2(120, 120), UiStyle.Accent);
        pie.Type = ImageType.Filled;
        var disc = UiFactory.CreateImage(panel, "ProgressSprite", new Vec2(0, -260), new Vec2(120, 120), UiStyle.Button, UiSprites.Disc);
        disc.Type = ImageType.Filled;
        disc.FillClockwise = false;
        var strip = UiFactory.CreateImage(panel, "ProgressBar", new Vec2(150, -260), new Vec2(120, 30), UiStyle.Accent);
        strip.Type = ImageType.Filled;
        strip.FillMethod = FillMethod.Horizontal;
        // The readout gives these three the same fill amount, so the two round images and the
        // horizontal strip can be compared side by side.
        readout.Fills = [pie, disc, strip];

        var touch = UiFactory.CreateTouchField(panel, "TouchField", new Vec2(0, -410), new Vec2(460, 120));
        touch.GetComponent<Image>()!.Color = new Rgba(1, 1, 1, 0.12f);
        var touchLabel = UiFactory.CreateText(touch.Transform, "Label", Vec2.zero, new Vec2(440, 100), "Touch field: up");
        touch.OnPointerDownEvent.AddListener(e => touchLabel.Value = $"Touch field: down ({e.PointerId})");
        touch.OnPointerUpEvent.AddListener(e => touchLabel.Value = $"Touch field: up ({e.PointerId})");

        var stick = UiFactory.CreateJoystick(root, "Joystick", new Vec2(-640, -240), new Vec2(560, 520), 220);
        // Nearly transparent, so the wide touch area is visible without hiding what lies behind
        // it.
        stick.GetComponent<Image>()!.Color = new Rgba(1, 1, 1, 0.06f);
        stick.KeyboardAxes = true;
        readout.Joystick = stick;
        readout.JoystickLabel = UiFactory.CreateText(root, "JoystickLabel", new Vec2(-640, 50), new Vec2(560, 50), "Joystick: 0.00, 0.00");
        return canvas;
    }

    static Text Label(Transform panel, string name, float y, string text) =>
        UiFactory.CreateText(panel, name, new Vec2(0, y), new Vec2(500, 40), text, 28);
}

/// <summary>Shows the demo joystick's axes and keeps the demo fills moving.</summary>
public sealed class UiDemoReadout : Component
{
    /// <summary>
    /// Filled in by UiDemo.Create after the component is added; until then the null checks and the
    /// empty array leave Update with nothing to draw.
    /// </summary>
    public Joystick? Joystick;
    public Text? JoystickLabel;
    public Image[] Fills = [];
    protected internal override void Update()
    {
        // Swings between a quarter and most of the way round, so any still frame shows a pie.
        float fill = 0.55f + 0.3f * MathF.Sin(Time.TimeSinceStart * 1.5f);
        foreach (var f in Fills) f.FillAmount = fill;
        if (Joystick != null && JoystickLabel != null)
            JoystickLabel.Value = string.Create(CultureInfo.InvariantCulture, $"Joystick: {Joystick.Horizontal:0.00}, {Joystick.Vertical:0.00}");
    }
}
