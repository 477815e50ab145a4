namespace Strata.Persistence;

/// <summary>
/// The desktop options, kept in "/options.json" beside the settings: how the game looks, sounds
/// and sits on the screen. Field order is the file's key order.
/// </summary>
public sealed class Options
{
    /// <summary>Vertical field of view of the game camera in degrees.</summary>
    public float fieldOfView = DefaultFieldOfView;
    /// <summary>Moving the mouse or the look stick up looks down.</summary>
    public bool invertMouse;
    /// <summary>Master gain of the music, 0 … 1, over the tune's own volume.</summary>
    public float musicVolume = 1f;
    /// <summary>Master gain of every other sound, 0 … 1, over each source's own volume.</summary>
    public float effectsVolume = 1f;
    /// <summary>Scales the UI canvases; the layout itself is not moved, so only smaller sizes fit the screen.</summary>
    public float guiScale = 1f;
    public bool fullScreen = true;

    public const float DefaultFieldOfView = 60f, MinFieldOfView = 40f, MaxFieldOfView = 110f;
    public const float MinGuiScale = 0.5f, MaxGuiScale = 1f;

    public override bool Equals(object? obj) => obj is Options o &&
        fieldOfView == o.fieldOfView && invertMouse == o.invertMouse && musicVolume == o.musicVolume &&
        effectsVolume == o.effectsVolume && guiScale == o.guiScale && fullScreen == o.fullScreen;

    public override int GetHashCode() => HashCode.Combine(fieldOfView, invertMouse, musicVolume, effectsVolume, guiScale, fullScreen);
}
