using System.Collections.Concurrent;
using System.Reflection;

namespace Tolvy;

/// <summary>
/// What a component type's attributes ask of the object it is added to: the components it requires
/// and whether it may be there twice. Read once per type; applied on every AddComponent, not to
/// template copies, which bring their own copies of the required components.
/// </summary>
internal static class ComponentRules
{
    /// <summary>What the type requires, and the type (itself or a base) of which an object holds at most one, if any.</summary>
    private sealed record Rules(Type[] Required, Type? Single);

    private static readonly ConcurrentDictionary<Type, Rules> cache = new();

    /// <summary>Refuses a second single component and adds the missing required ones to <paramref name="obj"/>.</summary>
    public static void Prepare(SceneObject obj, Type type)
    {
        var rules = cache.GetOrAdd(type, Discover);
        if (rules.Single is { } single && Has(obj, single))
            throw new InvalidOperationException($"'{obj.Name}' already has a {single.Name}, and an object takes at most one.");
        foreach (var required in rules.Required)
            if (!Has(obj, required)) obj.AddComponent(required);
    }

    private static bool Has(SceneObject obj, Type type)
    {
        for (int i = 0; i < obj.ComponentCount; i++)
        {
            var c = obj.GetComponentAt(i);
            if (!c.IsDestroyed && type.IsInstanceOfType(c)) return true;
        }
        return false;
    }

    private static Rules Discover(Type type)
    {
        var required = new List<Type>();
        foreach (var a in type.GetCustomAttributes<RequireComponentAttribute>(inherit: true))
            if (a.Required != type && !required.Contains(a.Required)) required.Add(a.Required);
        // The rule holds for the class that declares it and everything derived from it.
        Type? single = null;
        for (var t = type; t is not null; t = t.BaseType)
            if (t.IsDefined(typeof(DisallowMultipleComponentAttribute), inherit: false)) single = t;
        return new Rules(required.ToArray(), single);
    }
}
