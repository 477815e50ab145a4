namespace Strata.Platform;

/// <summary>A widget event that scene code subscribes to; listeners run in the order they were added.</summary>
public sealed class UiEvent
{
    readonly List<Action> listeners = new();

    public int ListenerCount => listeners.Count;
    public void AddListener(Action listener) => listeners.Add(listener);
    public void RemoveListener(Action listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>An independent event with the same listeners (for a copied widget).</summary>
    public UiEvent Copy()
    {
        var e = new UiEvent();
        e.listeners.AddRange(listeners);
        return e;
    }

    /// <summary>Calls every listener; one failing listener is logged and does not stop the others.</summary>
    public void Invoke()
    {
        // A listener may add or remove listeners; run over the set as it was.
        foreach (var l in listeners.ToArray()) UiDispatch.Guard(l, l);
    }
}

/// <summary>A widget event with a value (a slider's new value, a field's text).</summary>
public sealed class UiEvent<T>
{
    readonly List<Action<T>> listeners = new();

    public int ListenerCount => listeners.Count;
    public void AddListener(Action<T> listener) => listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();

    public UiEvent<T> Copy()
    {
        var e = new UiEvent<T>();
        e.listeners.AddRange(listeners);
        return e;
    }

    public void Invoke(T value)
    {
        foreach (var l in listeners.ToArray()) UiDispatch.Guard(l, () => l(value));
    }
}
