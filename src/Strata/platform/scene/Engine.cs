using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Strata.Platform;

/// <summary>A per-frame hook for engine services (the UI event system) that run around the updates.</summary>
public interface IFrameSystem
{
    /// <summary>After fixed steps, before component updates.</summary>
    void BeforeUpdate();
    /// <summary>After late updates, before end-of-frame destruction and scene loads.</summary>
    void AfterLateUpdate();
}

/// <summary>
/// The small engine the game runs in: owns the scene objects, the component lifecycle, the
/// frame loop with its fixed-step accumulator, delayed calls and scene loading. One engine
/// runs at a time and is reached through <see cref="Current"/>; everything here belongs to the
/// main thread.
/// </summary>
public sealed class Engine
{
    static Engine? current;

    readonly List<SceneObject> objects = new();
    readonly List<Component> components = new();
    readonly List<Component> pendingStart = new();
    readonly List<SceneObject> destroyObjects = new();
    readonly List<Component> destroyComponents = new();
    readonly List<IFrameSystem> systems = new();
    long nextOrder;
    string? pendingScene;

    public static Engine Current => current ?? throw new InvalidOperationException("no engine is running");
    public static bool IsRunning => current != null;

    // This engine's frame timing, which Time reads while it is current.
    readonly Time.Clock clock = new();
    internal static Time.Clock? CurrentClock => current?.clock;

    public SceneRegistry Scenes { get; } = new();
    public InputState Input { get; } = new();
    public RenderSettings Render { get; } = new();
    public QualitySettings Quality { get; } = new();
    public ScreenSettings Screen { get; } = new();
    public AudioListenerState Audio { get; } = new();
    /// <summary>The debug overlay's lines, filled by the game's systems.</summary>
    public DebugLines DebugLines { get; } = new();
    internal InvokeScheduler Invokes { get; } = new();

    /// <summary>The name of the scene last loaded.</summary>
    public string ActiveScene { get; private set; } = "";
    public bool QuitRequested { get; private set; }

    /// <summary>True in tests: an exception in a component stops the frame instead of being logged.</summary>
    public bool RethrowComponentErrors { get; set; }

    public Engine()
    {
        current = this;
    }

    /// <summary>Makes this the running engine again (tests that keep two).</summary>
    public void MakeCurrent() => current = this;

    /// <summary>Ends this engine: destroys every object and stops being current.</summary>
    public void Shutdown()
    {
        foreach (var o in objects.Where(o => o.Transform.Parent == null && !o.IsDestroyed).ToList()) DestroyNow(o);
        PruneDestroyed();
        Invokes.Clear();
        if (current == this) current = null;
    }

    public void AddSystem(IFrameSystem system) => systems.Add(system);
    /// <summary>The first added system of a type; a plain loop, since widgets ask for the event system every frame.</summary>
    public T? GetSystem<T>() where T : class, IFrameSystem
    {
        foreach (var s in systems)
            if (s is T t) return t;
        return null;
    }

    public void Quit() => QuitRequested = true;

    // ---- scenes

    /// <summary>Replaces the current scene with the named one at the end of this frame.</summary>
    public void LoadScene(string name)
    {
        if (!Scenes.Contains(name)) throw new ArgumentException($"unknown scene '{name}'", nameof(name));
        pendingScene = name;
    }

    /// <summary>Loads a scene at once; for start-up, outside the frame loop.</summary>
    public void LoadSceneNow(string name)
    {
        var build = Scenes.Get(name);
        foreach (var o in objects.Where(o => o.Transform.Parent == null && !o.IsDestroyed && !o.SurvivesSceneLoad).ToList())
            DestroyNow(o);
        PruneDestroyed();
        ActiveScene = name;
        Log.Info($"scene '{name}' loading");
        build();
    }

    // ---- frame loop

    /// <summary>Runs one frame of the given length in seconds.</summary>
    public void Frame(float deltaSeconds)
    {
        Time.UnclampedDeltaTime = deltaSeconds;
        float dt = Math.Clamp(deltaSeconds, 0f, Time.MaximumDeltaTime);
        Time.FrameCount++;
        Time.TimeSinceStart += dt;

        RunStarts();
        RunFixedSteps(dt);
        Time.DeltaTime = dt;
        foreach (var s in systems) s.BeforeUpdate();
        RunPass(c => c.Update());
        Invokes.RunDue(Guard);
        RunPass(c => c.LateUpdate());
        foreach (var s in systems) s.AfterLateUpdate();
        EndOfFrame();
    }

    void RunStarts()
    {
        // Components enabled by another's Start start in the same pass.
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var c = pendingStart[i];
            if (c.started || !c.IsActiveAndEnabled) continue;
            c.started = true;
            Guard(c, c.Start);
        }
        pendingStart.RemoveAll(c => c.started || c.destroyed);
    }

    void RunFixedSteps(float dt)
    {
        float step = Time.FixedDeltaTime;
        Time.FixedAccumulator += dt;
        int steps = 0;
        while (Time.FixedAccumulator >= step - 1e-6f)
        {
            if (steps == Time.MaxFixedStepsPerFrame) { Time.FixedAccumulator = 0; break; }
            Time.FixedAccumulator -= step;
            Time.DeltaTime = step;
            RunPass(c => c.FixedUpdate());
            steps++;
        }
        if (Time.FixedAccumulator < 0) Time.FixedAccumulator = 0;
    }

    void RunPass(Action<Component> call)
    {
        int count = components.Count;
        for (int i = 0; i < count; i++)
        {
            var c = components[i];
            if (c.started && c.IsActiveAndEnabled) Guard(c, call);
        }
    }

    void EndOfFrame()
    {
        if (destroyComponents.Count > 0)
        {
            foreach (var c in destroyComponents.ToList()) DestroyComponentNow(c);
            destroyComponents.Clear();
        }
        if (destroyObjects.Count > 0)
        {
            foreach (var o in destroyObjects.ToList()) if (!o.IsDestroyed) DestroyNow(o);
            destroyObjects.Clear();
        }
        if (pendingScene != null)
        {
            string name = pendingScene;
            pendingScene = null;
            LoadSceneNow(name);
        }
        PruneDestroyed();
    }

    void Guard(Component c, Action call)
    {
        try { call(); }
        catch (Exception e) when (!RethrowComponentErrors) { LogComponentError(c, e); }
    }

    // The per-frame passes call through this overload so that no closure is made per component.
    void Guard(Component c, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) when (!RethrowComponentErrors) { LogComponentError(c, e); }
    }

    static void LogComponentError(Component c, Exception e)
    {
        var inner = e is TargetInvocationException { InnerException: { } ie } ? ie : e;
        Log.Error($"{c.GetType().Name} on '{c.SceneObject.Name}': {inner}");
    }

    // ---- registration and activation

    internal long Register(SceneObject o)
    {
        objects.Add(o);
        return nextOrder++;
    }

    internal void RegisterComponent(Component c)
    {
        components.Add(c);
        RefreshActivation(c);
    }

    internal void RefreshActivationTree(SceneObject o)
    {
        foreach (var c in o.Components.ToList()) RefreshActivation(c);
        foreach (var child in o.Transform.Children.ToList()) RefreshActivationTree(child.SceneObject);
    }

    internal void RefreshActivation(Component c)
    {
        if (c.destroyed) return;
        bool objectActive = c.SceneObject.ActiveInHierarchy;
        if (objectActive && !c.awoken)
        {
            c.awoken = true;
            Guard(c, c.Awake);
        }
        bool effective = c.IsActiveAndEnabled;
        if (effective && !c.enabledCalled)
        {
            c.enabledCalled = true;
            Guard(c, c.OnEnable);
            if (!c.started && !c.queuedStart) { c.queuedStart = true; pendingStart.Add(c); }
        }
        else if (!effective && c.enabledCalled)
        {
            c.enabledCalled = false;
            Guard(c, c.OnDisable);
        }
    }

    // ---- lookup

    internal SceneObject? Find(string name, bool includeInactive)
    {
        foreach (var o in objects)
            if (!o.IsDestroyed && o.Name == name && (includeInactive || o.ActiveInHierarchy)) return o;
        return null;
    }

    internal List<SceneObject> FindWithTag(string tag) =>
        objects.Where(o => !o.IsDestroyed && o.Tag == tag && o.ActiveInHierarchy).ToList();

    /// <summary>The first live component of a type, active objects first.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed && (includeInactive || c.IsActiveAndEnabled)) return t;
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class =>
        components.Where(c => !c.destroyed && (includeInactive || c.IsActiveAndEnabled)).OfType<T>().ToList();

    /// <summary>Fills <paramref name="into"/> (cleared first) with the live, active components of a type; allocates nothing once the list has grown.</summary>
    public void FindObjectsOfType<T>(List<T> into, bool includeInactive = false) where T : class
    {
        into.Clear();
        foreach (var c in components)
            if (c is T t && !c.destroyed && (includeInactive || c.IsActiveAndEnabled)) into.Add(t);
    }

    // ---- destruction

    internal void QueueDestroy(SceneObject o)
    {
        if (o.IsDestroyed || o.QueuedForDestroy) return;
        o.QueuedForDestroy = true;
        destroyObjects.Add(o);
    }

    internal void QueueDestroy(Component c)
    {
        if (c.destroyed || c.queuedDestroy) return;
        c.queuedDestroy = true;
        destroyComponents.Add(c);
    }

    void DestroyNow(SceneObject o)
    {
        foreach (var child in o.Transform.Children.ToList()) DestroyNow(child.SceneObject);
        foreach (var c in o.Components.ToList()) DestroyComponentNow(c);
        o.IsDestroyed = true;
        o.Transform.DetachForDestroy();
    }

    void DestroyComponentNow(Component c)
    {
        if (c.destroyed) return;
        if (c.enabledCalled) { c.enabledCalled = false; Guard(c, c.OnDisable); }
        if (c.awoken) Guard(c, c.OnDestroy);
        c.destroyed = true;
        c.SceneObject.RemoveComponent(c);
    }

    void PruneDestroyed()
    {
        components.RemoveAll(c => c.destroyed);
        objects.RemoveAll(o => o.IsDestroyed);
        pendingStart.RemoveAll(c => c.destroyed);
    }

    // ---- instantiation

    internal SceneObject Instantiate(SceneObject template, Transform? parent, bool worldPositionStays)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        // The copy is placed under its parent before it has components, and its references are
        // remapped before any of them wakes, so Awake already sees the copy's own objects.
        var clone = CloneTree(template, parent, map, root: true);
        if (parent != null && worldPositionStays)
        {
            clone.Transform.Position = template.Transform.Position;
            clone.Transform.Rotation = template.Transform.Rotation;
        }
        var clones = map.Values.OfType<Component>().ToList();
        foreach (var c in clones) RemapReferences(c, map);
        foreach (var c in clones) Guard(c, c.OnCloned);
        foreach (var c in clones) components.Add(c);
        RefreshActivationTree(clone);
        return clone;
    }

    SceneObject CloneTree(SceneObject src, Transform? parent, Dictionary<object, object> map, bool root)
    {
        var dst = new SceneObject(root ? src.Name + "(Clone)" : src.Name, parent) { Tag = src.Tag };
        if (!src.ActiveSelf) dst.SetActive(false);
        dst.Transform.LocalPosition = src.Transform.LocalPosition;
        dst.Transform.LocalRotation = src.Transform.LocalRotation;
        dst.Transform.LocalScale = src.Transform.LocalScale;
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        foreach (var c in src.Components)
        {
            if (c.destroyed) continue;
            var copy = c.CloneShallow();
            copy.SceneObject = dst;
            dst.AttachUnregistered(copy);
            map[c] = copy;
        }
        foreach (var child in src.Transform.Children) CloneTree(child.SceneObject, dst.Transform, map, root: false);
        return dst;
    }

    /// <summary>
    /// Points a copied component's references into the copy, and gives it its own arrays and
    /// lists so that changing the copy's never changes the template's.
    /// </summary>
    static void RemapReferences(Component c, Dictionary<object, object> map)
    {
        foreach (var f in ReferenceFields(c.GetType()))
        {
            var value = f.GetValue(c);
            if (value == null) continue;
            if (map.TryGetValue(value, out var mapped)) { f.SetValue(c, mapped); continue; }
            if (value is Array arr)
            {
                var copy = (Array)arr.Clone();
                if (IsReferenceElement(arr.GetType().GetElementType()))
                    for (int i = 0; i < copy.Length; i++)
                        if (copy.GetValue(i) is { } e && map.TryGetValue(e, out var m)) copy.SetValue(m, i);
                f.SetValue(c, copy);
            }
            else if (value is IList list && value.GetType() is { IsGenericType: true } listType &&
                     listType.GetGenericTypeDefinition() == typeof(List<>))
            {
                var copy = OwnCopy(list);
                for (int i = 0; i < copy.Count; i++)
                    if (copy[i] is { } e && map.TryGetValue(e, out var m)) copy[i] = m;
                f.SetValue(c, copy);
            }
        }
    }

    static readonly MethodInfo shallowCopy = typeof(object).GetMethod(nameof(MemberwiseClone), BindingFlags.Instance | BindingFlags.NonPublic)!;

    /// <summary>
    /// A list of the same element type and items with an array of its own. Made without naming
    /// the element type, which a build compiled to native code could not construct by reflection:
    /// a shallow copy first, then a new capacity, which always moves the items into a new array.
    /// </summary>
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicProperties, typeof(List<>))]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "List's properties are kept by the dependency above")]
    static IList OwnCopy(IList list)
    {
        var copy = (IList)shallowCopy.Invoke(list, null)!;
        PropertyInfo capacity = copy.GetType().GetProperty(nameof(List<object>.Capacity))!;
        int count = copy.Count;
        capacity.SetValue(copy, (int)capacity.GetValue(copy)! == count ? count + 1 : count);
        return copy;
    }

    static readonly ConcurrentDictionary<Type, FieldInfo[]> referenceFields = new();

    /// <summary>The reference-typed instance fields a component type declares below Component, found once per type.</summary>
    static FieldInfo[] ReferenceFields([DynamicallyAccessedMembers(Component.ReflectedMembers)] Type type) =>
        referenceFields.TryGetValue(type, out var known) ? known : referenceFields.GetOrAdd(type, FindReferenceFields(type));

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "the base classes below Component are component classes, which keep their fields")]
    static FieldInfo[] FindReferenceFields([DynamicallyAccessedMembers(Component.ReflectedMembers)] Type type)
    {
        var fields = new List<FieldInfo>();
        for (var k = type; k != null && k != typeof(Component); k = k.BaseType)
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.FieldType.IsValueType) fields.Add(f);
        return fields.ToArray();
    }

    static bool IsReferenceElement(Type? t) =>
        t != null && (typeof(Component).IsAssignableFrom(t) || t == typeof(SceneObject) || t == typeof(Transform));
}
