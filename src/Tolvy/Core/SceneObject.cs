namespace Tolvy;

/// <summary>
/// A named object in the scene with one transform, a layer, an activation switch and components.
/// Templates are scene objects kept outside the scene: their components receive no callbacks and
/// they are copied with <see cref="World.Instantiate(SceneObject, Transform?)"/>.
/// </summary>
public sealed class SceneObject
{
    internal readonly List<Component> components = new();
    private int layer;
    private bool activeSelf = true;
    private bool activeInHierarchy;

    /// <summary>Creates an object at the scene root (or under <paramref name="parent"/>).</summary>
    public SceneObject(World world, string name, Transform? parent = null)
        : this(world, name, parent, parent?.SceneObject.IsTemplate ?? false)
    {
    }

    internal SceneObject(World world, string name, Transform? parent, bool template)
    {
        World = world ?? throw new ArgumentNullException(nameof(world));
        Name = name;
        IsTemplate = template;
        Transform = new Transform(this);
        Transform.AttachAsRootOrChild(parent);
        activeInHierarchy = ComputeActiveInHierarchy();
    }

    public World World { get; }

    public string Name { get; set; }

    public Transform Transform { get; }

    /// <summary>True for a template and for every object below one.</summary>
    public bool IsTemplate { get; internal set; }

    public bool IsDestroyed { get; internal set; }

    internal bool PendingDestroy { get; set; }

    public int Layer
    {
        get => layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "Layer must be 0..31.");
            if (layer == value) return;
            layer = value;
            if (Transform.ColliderWatchers != 0) World.OnColliderPoseChanged();
        }
    }

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and every parent active. Templates are never active in the scene.</summary>
    public bool ActiveInHierarchy => activeInHierarchy && !IsTemplate;

    public int ComponentCount => components.Count;

    public Component GetComponentAt(int index) => components[index];

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        RefreshActivation();
    }

    // ---- components ----

    /// <summary>Adds a new T, after the components it requires; refused when T allows one per object and there is one.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        ComponentRules.Prepare(this, typeof(T));
        return (T)World.AddComponentTo(this, new T());
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"'{type.Name}' is not a concrete component type.", nameof(type));
        ComponentRules.Prepare(this, type);
        return World.AddComponentTo(this, (Component)Activator.CreateInstance(type)!);
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>Appends every component of type T on this object to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) results.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>First T on this object or a parent; inactive objects only when asked.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var obj = t.SceneObject;
            if (!includeInactive && !obj.activeInHierarchy) continue;
            var c = obj.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>First T on this object or below it, depth first; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var c = GetComponent<T>();
        if (c is not null) return c;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        GetComponents(results);
        for (int i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    public override string ToString() => Name;

    // ---- activation ----

    internal void OnParentChanged()
    {
        RefreshActivation();
    }

    private bool ComputeActiveInHierarchy()
    {
        var p = Transform.Parent;
        return activeSelf && (p is null || p.SceneObject.activeInHierarchy);
    }

    /// <summary>Recomputes activation here and below, raising enable/disable on the way.</summary>
    internal void RefreshActivation()
    {
        bool now = ComputeActiveInHierarchy();
        if (now == activeInHierarchy)
        {
            // Children may still differ when this object was re-parented without changing itself.
            for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).SceneObject.RefreshActivation();
            return;
        }
        activeInHierarchy = now;
        if (!IsTemplate) World.OnActivationChanged(this, now);
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).SceneObject.RefreshActivation();
    }
}
