using System.Globalization;
using Strata.Persistence;
using Strata.Platform;

namespace Strata.Menus;

/// <summary>
/// The desktop options panel, opened from the title's settings and from the pause menu: field of
/// view, invert mouse, music and effects volume, GUI scale and full screen. Every change is put
/// into effect at once; the file is written when the panel closes (or its scene ends), so a
/// dragged slider does not write it each frame. The scene sets the widgets.
/// </summary>
public sealed class OptionsPanel : Component
{
    public Slider fieldOfView = null!;
    public Text fieldOfViewLabel = null!;
    public Toggle invertMouse = null!;
    public Slider musicVolume = null!;
    public Text musicVolumeLabel = null!;
    public Slider effectsVolume = null!;
    public Text effectsVolumeLabel = null!;
    public Text guiScaleLabel = null!;
    public Toggle fullScreen = null!;
    /// <summary>Called after the panel closes: the panel it was opened from shows again.</summary>
    public Action? closed;

    /// <summary>The GUI scale moves in these steps (buttons, not a slider: a slider under the pointer would rescale as it is dragged).</summary>
    public const float GuiScaleStep = 0.1f;

    bool changed;

    /// <summary>Shows the panel with the options in use.</summary>
    public void Open()
    {
        var o = DesktopOptions.Current;
        fieldOfView.SetValueWithoutNotify(o.fieldOfView);
        invertMouse.SetIsOnWithoutNotify(o.invertMouse);
        musicVolume.SetValueWithoutNotify(o.musicVolume);
        effectsVolume.SetValueWithoutNotify(o.effectsVolume);
        fullScreen.SetIsOnWithoutNotify(Engine.Current.Screen.FullScreen);
        UpdateLabels();
        SceneObject.SetActive(true);
    }

    /// <summary>Esc goes back as the Back button does.</summary>
    protected internal override void Update()
    {
        if (!Input.State.GetKeyDown(Key.Escape) || KeyBindings.EscapeTaken) return;
        KeyBindings.TakeEscape();
        Close();
    }

    /// <summary>The Back button: writes what changed and goes back.</summary>
    public void Close()
    {
        SceneObject.SetActive(false);
        closed?.Invoke();
    }

    protected internal override void OnDisable()
    {
        if (!changed) return;
        changed = false;
        DesktopOptions.Save();
    }

    public void FieldOfViewChanged(float value) => Edit(o => o.fieldOfView = Math.Clamp(value, Options.MinFieldOfView, Options.MaxFieldOfView));
    public void InvertMouseChanged(bool on) => Edit(o => o.invertMouse = on);
    public void MusicVolumeChanged(float value) => Edit(o => o.musicVolume = Math.Clamp(value, 0f, 1f));
    public void EffectsVolumeChanged(float value) => Edit(o => o.effectsVolume = Math.Clamp(value, 0f, 1f));
    public void GuiScaleDown() => StepGuiScale(-1);
    public void GuiScaleUp() => StepGuiScale(+1);

    /// <summary>Full screen follows the box at once, as F11 does.</summary>
    public void FullScreenChanged(bool on)
    {
        Engine.Current.Screen.FullScreen = on;
        Edit(o => o.fullScreen = on);
    }

    void StepGuiScale(int steps)
    {
        // Whole tenths, so repeated steps land on 50 %, 60 % … exactly.
        float tenths = MathF.Round(DesktopOptions.Current.guiScale / GuiScaleStep) + steps;
        Edit(o => o.guiScale = Math.Clamp(tenths * GuiScaleStep, Options.MinGuiScale, Options.MaxGuiScale));
    }

    void Edit(Action<Options> edit)
    {
        DesktopOptions.Edit(Engine.Current, edit);
        changed = true;
        UpdateLabels();
    }

    void UpdateLabels()
    {
        var o = DesktopOptions.Current;
        fieldOfViewLabel.Value = FormattableString.Invariant($"Field of view: {o.fieldOfView:0}°");
        musicVolumeLabel.Value = "Music volume: " + Percent(o.musicVolume);
        effectsVolumeLabel.Value = "Effects volume: " + Percent(o.effectsVolume);
        guiScaleLabel.Value = "GUI scale: " + Percent(o.guiScale);
    }

    static string Percent(float value) => MathF.Round(value * 100f).ToString("0", CultureInfo.InvariantCulture) + " %";
}
