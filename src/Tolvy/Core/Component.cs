namespace Tolvy;

/// <summary>
/// Base of everything attached to a scene object. Plain components get the creation and destruction
/// callbacks; <see cref="Behaviour"/> adds the enable switch and the frame callbacks.
/// </summary>
public abstract class Component
{
    private SceneObject? owner;

    public SceneObject SceneObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    public Transform Transform => SceneObject.Transform;

    public World World => SceneObject.World;

    /// <summary>The name of the component's scene object.</summary>
    public string Name => SceneObject.Name;

    public bool IsDestroyed { get; internal set; }

    internal bool IsAttached => owner is not null;

    /// <summary>Creation stamp within the world: ties in execution order keep this order.</summary>
    internal long CreationIndex { get; set; }

    /// <summary>
    /// The component's identity for its whole life: its place in its world's creation order, from 1.
    /// A world built the same way gives the same numbers, so anything seeded from it replays.
    /// </summary>
    public int InstanceId => unchecked((int)CreationIndex);

    internal bool CreatedCalled { get; set; }

    internal void Attach(SceneObject obj) => owner = obj;

    /// <summary>Called once, the first time the component's object is active in the scene.</summary>
    protected internal virtual void OnCreated() { }

    /// <summary>Called when the component or its object is destroyed, if it was ever created.</summary>
    protected internal virtual void OnDestroyed() { }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public override string ToString() => owner is null ? GetType().Name : $"{owner.Name} ({GetType().Name})";
}
