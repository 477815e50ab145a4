namespace Strata.Platform.Ads;

/// <summary>
/// A scheduler on a clock that only moves when told: <see cref="Advance"/> runs every action
/// that has come due on a separate delivery thread and returns when they are done, so tests
/// and play scripts are exact and fast and still see events arrive off their own thread.
/// </summary>
public sealed class ManualAdScheduler : IAdScheduler
{
    readonly object gate = new();
    readonly AdTimeline timeline = new();
    TimeSpan now;

    /// <summary>The frame driver moves this clock on by each frame's length (a play script's run).</summary>
    public bool FollowsFrames { get; init; }

    /// <summary>Time on this scheduler's clock since it was made.</summary>
    public TimeSpan Now { get { lock (gate) return now; } }

    /// <summary>Actions not yet run.</summary>
    public int PendingCount { get { lock (gate) return timeline.Count; } }

    public void Schedule(TimeSpan delay, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (gate) timeline.Add(now + (delay > TimeSpan.Zero ? delay : TimeSpan.Zero), action);
    }

    /// <summary>Moves the clock forward and runs what came due, including actions those schedule for no later than the new time.</summary>
    public void Advance(TimeSpan by)
    {
        if (by < TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(by), by, "the clock cannot go back");
        lock (gate)
        {
            now += by;
            // Most frames of a scripted run have nothing due: no delivery thread for them.
            if (timeline.NextDue is not { } due || due > now) return;
        }
        Exception? failure = null;
        var delivery = new Thread(() =>
        {
            try { while (TakeDue() is { } action) action(); }
            catch (Exception e) { failure = e; }
        }) { IsBackground = true, Name = "Ad network (manual)" };
        delivery.Start();
        delivery.Join();
        if (failure != null) throw new InvalidOperationException("an ad network action failed", failure);
    }

    /// <summary>Runs what is due now without moving the clock.</summary>
    public void RunDue() => Advance(TimeSpan.Zero);

    Action? TakeDue()
    {
        lock (gate) return timeline.TryTakeDue(now, out var action) ? action : null;
    }
}
