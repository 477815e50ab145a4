using Strata.Platform;

namespace Strata.Menus;

/// <summary>Plays the music clip on a loop and keeps its source at this component's volume.</summary>
public sealed class BackgroundMusic : Component
{
    public const float DefaultVolume = 0.6f;

    public AudioClip? melody;
    public float volume = DefaultVolume;
    public AudioSource? audioSource;

    protected internal override void Start()
    {
        audioSource = GetComponent<AudioSource>();
        if (audioSource == null)
        {
            // Without a source on this object there is nothing to play through; say so once.
            Log.Warn($"BackgroundMusic on '{Name}': no audio source on the object, so no music");
            return;
        }
        audioSource.Clip = melody;
        audioSource.Loop = true;
        audioSource.PlayOnAwake = true;
        audioSource.Volume = volume;
        // The player's music volume is a master gain in the audio backend, over this volume.
        audioSource.IsMusic = true;
        audioSource.Play();
    }

    protected internal override void Update()
    {
        if (audioSource != null) audioSource.Volume = volume;
    }
}
