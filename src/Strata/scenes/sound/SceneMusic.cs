/*
 * Assembles an object from an audio source and a music component, then gives that component the
 * sound catalog's tune.
 */
using Strata.Menus;
using Strata.Platform;

namespace Strata.Scenes.Sound;

/// <summary>The scene object that plays the background tune.</summary>
public static class SceneMusic
{
    public const string ObjectName = "Background Music";

    /// <summary>
    /// Each call makes a separate object.
    /// </summary>
    public static BackgroundMusic Create()
    {
        var o = new SceneObject(ObjectName);
        o.AddComponent<AudioSource>();
        var music = o.AddComponent<BackgroundMusic>();
        music.melody = GameSounds.Music;
        return music;
    }
}
