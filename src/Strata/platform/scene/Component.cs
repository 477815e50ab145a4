using System.Diagnostics.CodeAnalysis;

namespace Strata.Platform;

/// <summary>
/// Behaviour attached to a scene object. The engine owns the lifecycle: Awake when the object
/// is first active, OnEnable/OnDisable as it becomes (in)active, Start before its first Update,
/// Update each frame, FixedUpdate each fixed step, LateUpdate after all updates, OnDestroy last.
/// The engine reaches a component's fields (copying a template) and its operations (delayed calls
/// by name) by reflection, so every class below this one keeps them in a build compiled to native code.
/// </summary>
[DynamicallyAccessedMembers(ReflectedMembers)]
public abstract class Component
{
    /// <summary>What the engine reads of every component class by reflection.</summary>
    internal const DynamicallyAccessedMemberTypes ReflectedMembers =
        DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields |
        DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    bool enabled = true;
    internal bool awoken, enabledCalled, started, destroyed;
    // Set while in the engine's start or destroy queue, so queueing stays cheap with many components.
    internal bool queuedStart, queuedDestroy;

    public SceneObject SceneObject { get; internal set; } = null!;
    public Transform Transform => SceneObject.Transform;
    public string Name => SceneObject.Name;

    /// <summary>Whether the component wants updates; it gets them only while its object is active too.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (SceneObject != null) Engine.Current.RefreshActivation(this);
        }
    }

    public bool IsActiveAndEnabled => enabled && !destroyed && SceneObject.ActiveInHierarchy;
    public bool IsDestroyed => destroyed;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    /// <summary>On a copy made by Instantiate, before it wakes: replace state the copy must not share with its template.</summary>
    protected internal virtual void OnCloned() { }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    /// <summary>Calls the named parameterless operation of this component after a delay in seconds.</summary>
    public void Invoke(string operation, float delay) => Engine.Current.Invokes.Schedule(this, operation, delay, -1f);

    /// <summary>Calls the named operation after a delay, then every period seconds until cancelled.</summary>
    public void InvokeRepeating(string operation, float delay, float period)
    {
        if (period <= 0f) throw new ArgumentOutOfRangeException(nameof(period), "the repeat period must be positive");
        Engine.Current.Invokes.Schedule(this, operation, delay, period);
    }

    public void CancelInvoke() => Engine.Current.Invokes.Cancel(this, null);
    public void CancelInvoke(string operation) => Engine.Current.Invokes.Cancel(this, operation);
    public bool IsInvoking(string operation) => Engine.Current.Invokes.IsPending(this, operation);

    /// <summary>Copy for instantiating a template; references into the template are remapped by the engine.</summary>
    internal Component CloneShallow()
    {
        var c = (Component)MemberwiseClone();
        c.awoken = c.enabledCalled = c.started = c.destroyed = c.queuedStart = c.queuedDestroy = false;
        return c;
    }
}
