namespace Strata.Platform.Ads;

/// <summary>
/// The load state one ad object shares between the caller's thread and the network's: a load
/// in flight, a loaded creative waiting to be shown, or neither. Answers that arrive after a
/// release are dropped.
/// </summary>
internal sealed class AdLoader(AdNetwork network)
{
    readonly object gate = new();
    AdCreative? loaded;
    bool loading, released;

    public bool IsLoaded { get { lock (gate) return loaded != null; } }

    /// <summary>
    /// Starts a load whose answer calls <paramref name="onLoaded"/> or <paramref name="onFailed"/>
    /// on the network's thread. A load while one is in flight is folded into it. An ad already
    /// waiting is kept until a filled answer replaces it, so a failed reload loses nothing.
    /// </summary>
    public void Load(string? adUnitId, Action onLoaded, Action<string> onFailed)
    {
        lock (gate)
        {
            if (released || loading) return;
            loading = true;
            if (string.IsNullOrWhiteSpace(adUnitId))
            {
                network.Scheduler.Schedule(TimeSpan.Zero, () => Answer(null, onLoaded, onFailed, AdMessages.EmptyAdUnitId));
                return;
            }
            // Drawn at request time so a seeded fill depends only on the order of requests.
            var creative = network.DrawFill() ? network.NextCreative() : null;
            network.Scheduler.Schedule(network.Options.LoadDelay, () => Answer(creative, onLoaded, onFailed, AdMessages.NoFill));
        }
    }

    void Answer(AdCreative? creative, Action onLoaded, Action<string> onFailed, string failure)
    {
        lock (gate)
        {
            if (released) return;
            loading = false;
            if (creative != null) loaded = creative;
        }
        if (creative != null) onLoaded();
        else onFailed(failure);
    }

    /// <summary>Hands out the loaded creative once; null when none is loaded.</summary>
    public AdCreative? Take()
    {
        lock (gate)
        {
            var creative = loaded;
            loaded = null;
            return creative;
        }
    }

    /// <summary>Forgets any loaded ad and silences any load in flight, for good.</summary>
    public void Release()
    {
        lock (gate)
        {
            released = true;
            loaded = null;
            loading = false;
        }
    }
}
