namespace Strata.Platform;

/// <summary>Mono PCM samples in −1 … 1 made by the game's own synthesis.</summary>
public sealed class AudioClip(string name, float[] samples, int sampleRate)
{
    public string Name { get; } = name;
    public float[] Samples { get; } = samples;
    public int SampleRate { get; } = sampleRate;
    public float Length => (float)Samples.Length / SampleRate;
}
