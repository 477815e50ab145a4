namespace Strata.Platform;

/// <summary>A named animation state whose playback speed the game sets.</summary>
public sealed class AnimationState(string name)
{
    public string Name { get; } = name;
    public float Speed { get; set; } = 1f;
    /// <summary>Normalised playback time, advanced by <see cref="Animation"/>.</summary>
    public float Time { get; set; }
    public float Length { get; set; } = 1f;
}

/// <summary>Plays named states; each frame the current state advances by its speed.</summary>
public sealed class Animation : Component
{
    readonly Dictionary<string, AnimationState> states = new();

    public AnimationState this[string name] => states.TryGetValue(name, out var s) ? s : throw new KeyNotFoundException($"no animation state '{name}'");

    public AnimationState AddState(string name, float length = 1f)
    {
        var s = new AnimationState(name) { Length = length };
        states[name] = s;
        return s;
    }

    public IEnumerable<AnimationState> States => states.Values;

    protected internal override void Update()
    {
        foreach (var s in states.Values)
            s.Time = s.Length <= 0 ? 0 : ((s.Time + Platform.Time.DeltaTime * s.Speed / s.Length) % 1f + 1f) % 1f;
    }
}
