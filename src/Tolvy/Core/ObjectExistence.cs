namespace Tolvy;

/// <summary>The one "set and not destroyed" test for scene references.</summary>
public static class ObjectExistence
{
    public static bool Exists(this SceneObject? obj) => obj is not null && !obj.IsDestroyed;

    public static bool Exists(this Component? component) => component is not null && !component.IsDestroyed;

    public static bool Exists(this Transform? transform) => transform is not null && !transform.SceneObject.IsDestroyed;
}
