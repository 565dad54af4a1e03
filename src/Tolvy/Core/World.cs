
namespace Tolvy;

/// <summary>
/// One running game: its scene, clock, log, random source, application state and the engine systems
/// that other areas attach. Nothing is static, so tests make as many worlds as they like.
/// </summary>
public sealed partial class World
{
    private readonly List<WorldSystem> systems = new();
    private long nextCreationIndex;
    private int loadDepth;
    private readonly List<Component> loadedComponents = new();

    public World(WorldOptions? options = null)
    {
        Options = options ?? new WorldOptions();
        Scene = new Scene(Options.SceneName);
        Clock = Options.Clock ?? new SteppedClock();
        Time = new GameClock(Clock);
        Log = new Log { UtcClock = () => Clock.UtcNow };
        foreach (var sink in Options.LogSinks) Log.AddSink(sink);
        Random = Options.RandomSeed is int seed ? new RandomSource(seed) : new RandomSource();
        Application = new Application(this, Options);
        Routines = new RoutineRunner(this);
        schedule = new BehaviourSchedule(this);
    }

    public WorldOptions Options { get; }

    public Scene Scene { get; }

    public IRealtimeClock Clock { get; }

    public GameClock Time { get; }

    public Log Log { get; }

    public RandomSource Random { get; }

    public Application Application { get; }

    public RoutineRunner Routines { get; }

    /// <summary>True while <see cref="Step"/> runs: destruction is then deferred to the frame's end.</summary>
    public bool InFrame { get; private set; }

    public bool IsLoading => loadDepth > 0;

    // ---- systems ----

    /// <summary>Adds an engine system (input, XR, physics, rendering...) that hooks the frame.</summary>
    public T AddSystem<T>(T system) where T : WorldSystem
    {
        systems.Add(system);
        systems.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        return system;
    }

    public T? GetSystem<T>() where T : WorldSystem
    {
        for (int i = 0; i < systems.Count; i++)
            if (systems[i] is T t) return t;
        return null;
    }

    // ---- objects ----

    public SceneObject CreateObject(string name, Transform? parent = null) => new(this, name, parent);

    /// <summary>A template: an object kept outside the scene, to be copied with Instantiate.</summary>
    public SceneObject CreateTemplate(string name) => new(this, name, null, template: true);

    /// <summary>
    /// Builds a scene in one go: callbacks of the objects made inside are held back, then every
    /// component is created, then enabled, so components can rely on each other's creation.
    /// </summary>
    public LoadScope BeginLoad() { loadDepth++; return new LoadScope(this); }

    internal void EndLoad()
    {
        if (--loadDepth > 0) return;
        var batch = loadedComponents.ToArray();
        loadedComponents.Clear();
        for (int i = 0; i < batch.Length; i++)
        {
            var c = batch[i];
            if (!c.IsDestroyed && !c.CreatedCalled && c.SceneObject.ActiveInHierarchy) DeliverCreated(c);
        }
        for (int i = 0; i < batch.Length; i++)
            if (batch[i] is Behaviour b && !b.IsDestroyed) RefreshBehaviour(b);
    }

    public readonly struct LoadScope(World world) : IDisposable
    {
        public void Dispose() => world.EndLoad();
    }

    /// <summary>Copies a template (or any object) with its hierarchy under <paramref name="parent"/>, keeping its local pose.</summary>
    public SceneObject Instantiate(SceneObject source, Transform? parent = null) => Instantiator.Copy(this, source, parent);

    /// <summary>Copies <paramref name="source"/> and places the copy at a world pose.</summary>
    public SceneObject Instantiate(SceneObject source, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var copy = Instantiator.Copy(this, source, parent);
        copy.Transform.SetPositionAndRotation(position, rotation);
        return copy;
    }

    /// <summary>Copies the object of <paramref name="component"/> and returns the matching component of the copy.</summary>
    public T Instantiate<T>(T component, Transform? parent = null) where T : Component
    {
        var copy = Instantiator.Copy(this, component.SceneObject, parent);
        int index = component.SceneObject.components.IndexOf(component);
        return (T)copy.components[index];
    }

    internal void QueueLoaded(Component component) => loadedComponents.Add(component);

    internal Component AddComponentTo(SceneObject obj, Component component)
    {
        if (obj.IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{obj.Name}'.");
        component.Attach(obj);
        component.CreationIndex = ++nextCreationIndex;
        if (component is Behaviour behaviour) schedule.BehaviourMade(behaviour);
        if (component is Tolvy.Rendering.Renderer renderer) Rendering.RendererMade(renderer);
        obj.components.Add(component);
        if (obj.IsTemplate) return component;
        if (IsLoading)
        {
            loadedComponents.Add(component);
            return component;
        }
        if (obj.ActiveInHierarchy)
        {
            DeliverCreated(component);
            if (component is Behaviour b) RefreshBehaviour(b);
        }
        return component;
    }

    /// <summary>First component of type T that is active (and enabled, for behaviours) in the scene.</summary>
    public T? FindFirst<T>() where T : class
    {
        for (int i = 0; i < Scene.roots.Count; i++)
        {
            var found = FindIn<T>(Scene.roots[i]);
            if (found is not null) return found;
        }
        return null;
    }

    private static T? FindIn<T>(SceneObject obj) where T : class
    {
        if (!obj.ActiveInHierarchy) return null;
        for (int i = 0; i < obj.components.Count; i++)
        {
            var c = obj.components[i];
            if (c is T t && !c.IsDestroyed && (c is not Behaviour b || b.Enabled)) return t;
        }
        for (int i = 0; i < obj.Transform.ChildCount; i++)
        {
            var found = FindIn<T>(obj.Transform.GetChild(i).SceneObject);
            if (found is not null) return found;
        }
        return null;
    }
}
