using Strata.Persistence;
using Strata.Platform;
using Strata.Players;

namespace Strata.Menus;

/// <summary>
/// The desktop options of this run ("/options.json"), and where each one takes effect: the
/// camera's field of view, the look's inversion, the audio backend's music and effects gains,
/// the canvases' scale and full screen. A change is applied at once and written to the file.
/// </summary>
public static class DesktopOptions
{
    static Options? current;

    /// <summary>The options in use; read from the file the first time they are asked for.</summary>
    public static Options Current => current ??= OptionsFile.Read();

    /// <summary>Forgets the options read, so the next use reads the file again (a fresh start of the game).</summary>
    public static void Reset() => current = null;

    /// <summary>Reads the file, applies it to the engine and keeps F11's choice in it; the program start and each scene start call it.</summary>
    public static void Load(Engine engine)
    {
        current = OptionsFile.Read();
        Install(engine);
        Apply(engine);
    }

    /// <summary>A full screen flipped by F11 or Alt+Enter is stored as the choice.</summary>
    public static void Install(Engine engine) =>
        engine.Screen.FullScreenChosen = fullScreen => Change(engine, o => o.fullScreen = fullScreen);

    /// <summary>Changes the options, applies them at once and writes the file (a failed write is logged).</summary>
    public static void Change(Engine engine, Action<Options> edit)
    {
        Edit(engine, edit);
        Save();
    }

    /// <summary>Changes the options and applies them at once, without writing the file (a slider being dragged).</summary>
    public static void Edit(Engine engine, Action<Options> edit)
    {
        edit(Current);
        Apply(engine);
    }

    /// <summary>Writes the options in use to the file; a failed write is logged and the options stay in use.</summary>
    public static void Save()
    {
        try { OptionsFile.Write(Current); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"could not write the options file {OptionsFile.Path}: {e.Message}");
        }
    }

    /// <summary>Puts every option but full screen into effect; full screen is the resolution script's at scene start, or F11's.</summary>
    public static void Apply(Engine engine)
    {
        var o = Current;
        engine.Audio.MusicGain = o.musicVolume;
        engine.Audio.EffectsGain = o.effectsVolume;
        engine.Screen.GuiScale = o.guiScale;
        Player.invertLook = o.invertMouse;
        if (Camera.Main is { } camera) camera.FieldOfView = o.fieldOfView;
    }
}
