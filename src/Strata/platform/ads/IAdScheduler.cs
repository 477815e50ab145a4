namespace Strata.Platform.Ads;

/// <summary>
/// Where the simulated network's delays and events run. Actions run off the thread that
/// scheduled them, one at a time, in order of due time and then of scheduling, as the events
/// of a real ad service arrive on its own thread.
/// </summary>
public interface IAdScheduler
{
    /// <summary>Runs <paramref name="action"/> once, <paramref name="delay"/> from now (zero: as soon as possible).</summary>
    void Schedule(TimeSpan delay, Action action);
}
