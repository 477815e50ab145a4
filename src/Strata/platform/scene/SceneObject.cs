namespace Strata.Platform;

/// <summary>
/// A named object in the scene with a transform, children and components. Creating one adds it
/// to the running engine's scene.
/// </summary>
public sealed class SceneObject
{
    readonly List<Component> components = new();
    bool activeSelf = true;

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    public bool SurvivesSceneLoad { get; internal set; }
    public bool IsDestroyed { get; internal set; }
    internal bool QueuedForDestroy { get; set; }
    internal long CreationOrder { get; }

    public SceneObject(string name, Transform? parent = null)
    {
        Name = name;
        Transform = new Transform(this);
        CreationOrder = Engine.Current.Register(this);
        if (parent != null) Transform.SetParent(parent, false);
    }

    public IReadOnlyList<Component> Components => components;

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.SceneObject.activeSelf) return false;
            return !IsDestroyed;
        }
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        Engine.Current.RefreshActivationTree(this);
    }

    internal void OnParentChanged() => Engine.Current.RefreshActivationTree(this);

    public T AddComponent<T>() where T : Component, new() => (T)AttachComponent(new T());

    internal Component AttachComponent(Component c)
    {
        c.SceneObject = this;
        components.Add(c);
        Engine.Current.RegisterComponent(c);
        return c;
    }

    internal void AttachUnregistered(Component c) => components.Add(c);

    internal void RemoveComponent(Component c) => components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    public List<T> GetComponents<T>() where T : class =>
        components.Where(c => !c.destroyed).OfType<T>().ToList();

    /// <summary>First component of the type on this object or a descendant, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        CollectInChildren(result, includeInactive);
        return result;
    }

    void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        into.AddRange(GetComponents<T>());
        foreach (var child in Transform.Children) child.SceneObject.CollectInChildren(into, includeInactive);
    }

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>The first active object with this name, or null.</summary>
    public static SceneObject? Find(string name) => Engine.Current.Find(name, includeInactive: false);

    /// <summary>The first object with this name, active or not, or null.</summary>
    public static SceneObject? FindIncludingInactive(string name) => Engine.Current.Find(name, includeInactive: true);

    public static List<SceneObject> FindWithTag(string tag) => Engine.Current.FindWithTag(tag);

    /// <summary>Copies a template object with its children and components under a parent.</summary>
    public static SceneObject Instantiate(SceneObject template, Transform? parent = null, bool worldPositionStays = false) =>
        Engine.Current.Instantiate(template, parent, worldPositionStays);

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public static void Destroy(SceneObject obj) => Engine.Current.QueueDestroy(obj);

    /// <summary>Removes one component at the end of the frame.</summary>
    public static void Destroy(Component component) => Engine.Current.QueueDestroy(component);

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(SceneObject obj)
    {
        var root = obj.Transform;
        while (root.Parent != null) root = root.Parent;
        root.SceneObject.SurvivesSceneLoad = true;
    }

    public override string ToString() => $"SceneObject({Name})";
}
