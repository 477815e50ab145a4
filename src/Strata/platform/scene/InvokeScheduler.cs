/*
 * Keeps a list of timed calls that the engine runs once per frame, between the Update and
 * LateUpdate passes. Schedule finds the method by reflection and sets its due time on the game
 * clock, and RunDue invokes what has come due. Cancelling only marks an entry, and RunDue drops
 * marked ones after its loop, so a running call can cancel or schedule others.
 */
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Strata.Platform;

/// <summary>Delayed and repeated calls of a component's operation by name.</summary>
public sealed class InvokeScheduler
{
    sealed class Entry
    {
        public required Component Target;
        public required string Operation;
        public required MethodInfo Method;
        public float Due;
        public float Period; // negative: once
        public bool Cancelled;
    }

    readonly List<Entry> entries = new();
    static readonly ConcurrentDictionary<(Type, string), MethodInfo?> methods = new();

    internal void Schedule(Component target, string operation, float delay, float period)
    {
        Type type = target.GetType();
        var method = (methods.TryGetValue((type, operation), out var known) ? known : methods.GetOrAdd((type, operation), FindMethod(type, operation)))
            ?? throw new ArgumentException($"{target.GetType().Name} has no parameterless operation named '{operation}'", nameof(operation));
        entries.Add(new Entry { Target = target, Operation = operation, Method = method, Due = Time.TimeSinceStart + Math.Max(0f, delay), Period = period });
    }

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "the base classes below Component are component classes, which keep their operations")]
    static MethodInfo? FindMethod([DynamicallyAccessedMembers(Component.ReflectedMembers)] Type type, string name)
    {
        // DeclaredOnly hides inherited members, so each base class is searched in turn; this also
        // finds private base methods, and the most derived match wins.
        for (var t = type; t != null; t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m != null) return m;
        }
        return null;
    }

    internal void Cancel(Component target, string? operation)
    {
        foreach (var e in entries)
            if (e.Target == target && (operation == null || e.Operation == operation)) e.Cancelled = true;
    }

    internal bool IsPending(Component target, string operation) =>
        entries.Any(e => !e.Cancelled && e.Target == target && e.Operation == operation);

    /// <summary>Runs every call that is due; a repeating call that fell behind runs once per period passed.</summary>
    internal void RunDue(Action<Component, Action> guarded)
    {
        float now = Time.TimeSinceStart;
        // Calls scheduled during this pass land beyond count and wait for the next one.
        int count = entries.Count;
        for (int i = 0; i < count; i++)
        {
            var e = entries[i];
            // With Due 1.0, Period 0.5 and now 2.1, the call runs three times and Due ends at 2.5.
            while (!e.Cancelled && e.Due <= now + 1e-5f)
            {
                if (e.Target.IsDestroyed) { e.Cancelled = true; break; }
                // Due stays unchanged while the object is inactive, so the overdue call runs once
                // it is active again.
                if (!e.Target.SceneObject.ActiveInHierarchy) break;
                // Updated before the call, so a one-shot that schedules itself again adds a fresh
                // entry and IsPending no longer counts this one.
                if (e.Period < 0) e.Cancelled = true; else e.Due += e.Period;
                guarded(e.Target, () => e.Method.Invoke(e.Target, null));
            }
        }
        entries.RemoveAll(e => e.Cancelled);
    }

    internal void Clear() => entries.Clear();
}
