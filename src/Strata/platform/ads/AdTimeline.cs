namespace Strata.Platform.Ads;

/// <summary>Pending scheduler actions ordered by due time, then by scheduling order. Not thread-safe.</summary>
internal sealed class AdTimeline
{
    readonly PriorityQueue<Action, (TimeSpan due, long order)> pending = new();
    long nextOrder;

    public int Count => pending.Count;

    public void Add(TimeSpan due, Action action) => pending.Enqueue(action, (due, nextOrder++));

    /// <summary>The earliest due time, or null when nothing is pending.</summary>
    public TimeSpan? NextDue => pending.TryPeek(out _, out var key) ? key.due : null;

    public bool TryTakeDue(TimeSpan now, out Action action)
    {
        if (pending.TryPeek(out action!, out var key) && key.due <= now)
        {
            pending.Dequeue();
            return true;
        }
        action = null!;
        return false;
    }
}
