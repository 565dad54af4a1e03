namespace Tolvy;

/// <summary>The loaded scene: its name and its root objects in creation order.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> roots = new();

    internal Scene(string name) => Name = name;

    public string Name { get; set; }

    public int RootCount => roots.Count;

    public SceneObject GetRoot(int index) => roots[index];

    /// <summary>First root object with that name, or null.</summary>
    public SceneObject? FindRoot(string name)
    {
        for (int i = 0; i < roots.Count; i++)
            if (roots[i].Name == name) return roots[i];
        return null;
    }
}
