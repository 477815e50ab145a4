using System.Reflection;

namespace Strata.Platform;

/// <summary>
/// Delivers pointer events to handler components and runs widget listeners, so one failing
/// handler is logged (or rethrown in tests) instead of stopping the frame.
/// </summary>
public static class UiDispatch
{
    /// <summary>The object itself or its nearest ancestor with an active, enabled handler of type T.</summary>
    public static SceneObject? FindHandler<T>(SceneObject? start) where T : class
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
            if (HasHandler<T>(t.SceneObject)) return t.SceneObject;
        return null;
    }

    static bool HasHandler<T>(SceneObject o) where T : class
    {
        foreach (var c in o.Components)
            if (c is T && c.IsActiveAndEnabled) return true;
        return false;
    }

    /// <summary>Calls every active handler of type T on the object; false when it has none.</summary>
    public static bool Execute<T>(SceneObject? target, Action<T> call) where T : class
    {
        if (target == null || target.IsDestroyed) return false;
        bool any = false;
        // Handlers may add components or destroy the object; run over a snapshot.
        foreach (var c in target.Components.ToArray())
        {
            if (c is not T handler || !c.IsActiveAndEnabled) continue;
            any = true;
            Guard(c, () => call(handler));
        }
        return any;
    }

    /// <summary>
    /// Runs a UI callback for a component or a listener delegate; failures are logged, naming
    /// it, unless the engine is set to rethrow them.
    /// </summary>
    public static void Guard(object owner, Action call)
    {
        try { call(); }
        catch (Exception e) when (!Engine.IsRunning || !Engine.Current.RethrowComponentErrors)
        {
            var inner = e is TargetInvocationException { InnerException: { } ie } ? ie : e;
            string what = owner switch
            {
                Component c => $"{c.GetType().Name} on '{c.SceneObject.Name}'",
                Delegate d => $"listener {d.Method.DeclaringType?.Name}.{d.Method.Name}",
                _ => owner.ToString() ?? "?",
            };
            Log.Error($"UI {what}: {inner}");
        }
    }
}
