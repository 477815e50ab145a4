namespace Strata.Platform;

/// <summary>A game system that has something to say in the debug overlay.</summary>
public interface IDebugLineSource
{
    /// <summary>Appends this system's lines; called on the main thread, a few times a second while the overlay shows.</summary>
    void AddDebugLines(List<string> lines);
}

/// <summary>
/// The debug overlay's text as the game supplies it: systems register a source while they run,
/// and the overlay (F3) collects their lines. No drawing here; the backend draws the lines.
/// </summary>
public sealed class DebugLines
{
    readonly List<IDebugLineSource> sources = new();

    /// <summary>Whether the overlay shows; F3 flips it.</summary>
    public bool Visible { get; set; }

    /// <summary>Render-target pixels at the top of the screen that the overlay keeps clear (the scene's buttons there); 0 for none.</summary>
    public float ReservedTop { get; set; }

    /// <summary>True while at least one source is registered.</summary>
    public bool HasSources => sources.Count > 0;

    public void Add(IDebugLineSource source)
    {
        if (!sources.Contains(source)) sources.Add(source);
    }

    public void Remove(IDebugLineSource source) => sources.Remove(source);

    /// <summary>Every source's lines, in the order the sources were added.</summary>
    public void Collect(List<string> lines)
    {
        foreach (var source in sources) source.AddDebugLines(lines);
    }
}
