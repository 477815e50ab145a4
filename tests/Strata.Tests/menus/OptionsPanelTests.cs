/*
 * Works the options panel with real mouse positions and button presses, opened once from the
 * title's settings and once from the pause menu. ClickAt finds a widget under the options box and
 * clicks at a share of its width, which for a slider picks the value. The effect is checked at
 * once on labels, engine and DesktopOptions.Current, while the options file is checked after Back,
 * which closes the panel and writes it.
 */
using Strata.Menus;
using Strata.Persistence;
using Strata.Platform;
using Strata.Scenes;

namespace Strata.Tests.Menus;

/// <summary>The options panel worked with the mouse, as a player works it, from the title's settings and from the pause menu.</summary>
public class OptionsPanelTests : IDisposable
{
    readonly TitleGame t = new("strata-options-panel");

    public void Dispose() => t.Dispose();

    /// <summary>
    /// The search includes inactive objects, as the panel is inactive while closed and a plain
    /// search would miss it.
    /// </summary>
    OptionsPanel Panel => t.Engine.FindObjectOfType<OptionsPanel>(includeInactive: true)!;

    /// <summary>Presses and lets go of the mouse over the named widget, at a share of its width from the left.</summary>
    void ClickAt(string name, float across = 0.5f)
    {
        var widget = Panel.Transform.Find("Options Box/" + name);
        Assert.True(widget != null, $"no widget '{name}' on the options panel");
        var rect = widget!.SceneObject.GetComponent<RectTransform>()!.ScreenRect;
        var input = t.Engine.Input;
        // The pointer is moved a frame before the press, and press and release get a frame each,
        // so the engine sees them as separate events.
        input.MousePosition = new Vec2(rect.X + rect.Width * across, rect.Y + rect.Height * 0.5f);
        t.Step();
        input.SetMouseButton(0, true);
        t.Step();
        input.SetMouseButton(0, false);
        t.Step();
    }

    [Fact]
    public void The_title_settings_open_the_options_each_change_works_at_once_and_the_file_is_written_on_the_way_back()
    {
        string settingsBefore = null!;
        t.Start();
        // Read after the start and compared again at the end: the desktop options have a file of
        // their own and must leave this one alone.
        settingsBefore = File.ReadAllText(SettingsFile.Path);
        t.Click("Settings");
        t.Click(OptionsPanelLayout.ButtonName);
        Assert.True(Panel.SceneObject.ActiveSelf);
        Assert.False(SceneObject.FindIncludingInactive("Settings Panel")!.ActiveSelf);
        Assert.Equal("Field of view: 60°", Panel.fieldOfViewLabel.Value);
        var canvas = Canvas.RootOf(Panel.SceneObject)!;
        float fullScale = canvas.ScaleFactor;

        // Just short of 1, so the click still lands inside the slider while the value comes out at
        // its upper end, 110.
        ClickAt("Field Of View", 0.9999f);
        ClickAt("Music Volume", 0.25f);
        ClickAt("Invert Mouse");
        // Two presses of a tenth each take the scale from 100 % to 80 %.
        ClickAt("GUI Scale Down");
        ClickAt("GUI Scale Down");
        ClickAt("Full Screen");

        Assert.Equal(110f, DesktopOptions.Current.fieldOfView);
        Assert.Equal("Field of view: 110°", Panel.fieldOfViewLabel.Value);
        // Compared to one decimal, since the value comes from a position on the screen and need
        // not be exactly 0.25.
        Assert.Equal(0.25f, t.Engine.Audio.MusicGain, 1);
        Assert.Equal("GUI scale: 80 %", Panel.guiScaleLabel.Value);
        Assert.Equal(fullScale * 0.8f, canvas.ScaleFactor, 3);
        Assert.False(t.Engine.Screen.FullScreen);
        // Nothing is written while the panel is open.
        Assert.False(File.Exists(OptionsFile.Path));

        ClickAt("Back");
        Assert.False(Panel.SceneObject.ActiveSelf);
        Assert.True(SceneObject.FindIncludingInactive("Settings Panel")!.ActiveSelf);
        var stored = OptionsFile.Read();
        Assert.Equal((110f, true, 1f, 0.8f, false), (stored.fieldOfView, stored.invertMouse, stored.effectsVolume, stored.guiScale, stored.fullScreen));
        Assert.Equal(0.25f, stored.musicVolume, 1);
        Assert.Equal(settingsBefore, File.ReadAllText(SettingsFile.Path));
    }

    /// <summary>
    /// Both cases start from 1. Five presses down reach 0.5 and the sixth changes nothing; going
    /// up, both presses find the scale already at its end.
    /// </summary>
    [Theory]
    [InlineData("GUI Scale Down", 6, 0.5f)]
    [InlineData("GUI Scale Up", 2, 1f)]
    public void The_GUI_scale_steps_by_tenths_and_stops_at_its_ends(string button, int presses, float expected)
    {
        t.Start();
        t.Click("Settings");
        t.Click(OptionsPanelLayout.ButtonName);
        for (int i = 0; i < presses; i++) ClickAt(button);
        // Steps of a tenth are not exact in floating point, hence the tolerance.
        Assert.Equal(expected, DesktopOptions.Current.guiScale, 4);
        Assert.Equal(expected, t.Engine.Screen.GuiScale, 4);
    }

    [Fact]
    public void The_pause_menu_opens_the_options_and_they_come_back_to_it()
    {
        t.Start(MainScene.Name, 3);
        var menu = t.Engine.FindObjectOfType<MenuInGame>()!;
        menu.OpenMenu();
        t.Step();
        t.Click(OptionsPanelLayout.ButtonName);
        Assert.True(Panel.SceneObject.ActiveSelf);
        Assert.False(menu.menu.ActiveSelf);

        // The left edge of the slider stands for silence.
        ClickAt("Effects Volume", 0f);
        Assert.Equal(0f, t.Engine.Audio.EffectsGain);
        ClickAt("Back");
        // Back returns to whichever menu opened the panel, here the pause menu and not the title's
        // settings.
        Assert.True(menu.menu.ActiveSelf);
        Assert.Equal(0f, OptionsFile.Read().effectsVolume);
    }
}
