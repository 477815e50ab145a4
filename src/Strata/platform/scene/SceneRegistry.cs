namespace Strata.Platform;

/// <summary>The scenes the game can load, each built in code by name.</summary>
public sealed class SceneRegistry
{
    readonly Dictionary<string, Action> builders = new(StringComparer.Ordinal);

    public void Register(string name, Action build) => builders[name] = build;
    public bool Contains(string name) => builders.ContainsKey(name);
    public IEnumerable<string> Names => builders.Keys;

    internal Action Get(string name) =>
        builders.TryGetValue(name, out var b) ? b : throw new ArgumentException($"unknown scene '{name}'", nameof(name));
}
