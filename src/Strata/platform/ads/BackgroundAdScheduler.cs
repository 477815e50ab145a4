using System.Diagnostics;

namespace Strata.Platform.Ads;

/// <summary>
/// Real-time scheduler: one background thread that sleeps until the next action is due (or a
/// new one arrives) and runs it. The game's default.
/// </summary>
public sealed class BackgroundAdScheduler : IAdScheduler, IDisposable
{
    readonly object gate = new();
    readonly AdTimeline timeline = new();
    readonly Stopwatch clock = Stopwatch.StartNew();
    Thread? worker;
    bool disposed;

    public void Schedule(TimeSpan delay, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            timeline.Add(clock.Elapsed + (delay > TimeSpan.Zero ? delay : TimeSpan.Zero), action);
            if (worker == null)
            {
                worker = new Thread(Run) { IsBackground = true, Name = "Ad network" };
                worker.Start();
            }
            Monitor.Pulse(gate);
        }
    }

    void Run()
    {
        while (TakeNext() is { } action)
        {
            try { action(); }
            catch (Exception e) { Log.Error($"ad network: {e}"); }
        }
    }

    /// <summary>Waits for the next due action; null once disposed.</summary>
    Action? TakeNext()
    {
        lock (gate)
        {
            while (!disposed)
            {
                if (timeline.TryTakeDue(clock.Elapsed, out var action)) return action;
                if (timeline.NextDue is { } due)
                {
                    var wait = due - clock.Elapsed;
                    // Round up so the wake-up never comes a hair early and spins.
                    Monitor.Wait(gate, wait > TimeSpan.Zero ? TimeSpan.FromMilliseconds(Math.Ceiling(wait.TotalMilliseconds)) : TimeSpan.Zero);
                }
                else Monitor.Wait(gate);
            }
            return null;
        }
    }

    /// <summary>Stops the thread; actions still pending are dropped.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            disposed = true;
            Monitor.PulseAll(gate);
        }
    }
}
