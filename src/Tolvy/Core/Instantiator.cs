/*
 * Copies in two passes, because a setting may refer to something further down the tree. The first
 * walks the source, makes the objects and components, and records each original with its copy in a
 * map and each component pair in a list. The second copies setting fields pair by pair, looking
 * references up in the finished map. The new objects stay flagged as templates until they are
 * wired; then the flag is cleared, the root gets its parent and activation is refreshed.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Tolvy.Rendering;

namespace Tolvy;

/// <summary>
/// Deep copy of a hierarchy: new objects, new components from their constructors, settings copied,
/// references into the copied hierarchy remapped to the copies, references outside kept.
/// </summary>
internal static class Instantiator
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> SettingFields = new();

    public static SceneObject Copy(World world, SceneObject source, Transform? parent)
    {
        if (source.IsDestroyed) throw new InvalidOperationException($"Cannot instantiate destroyed object '{source.Name}'.");
        // Keys compare by reference, so a component type with its own Equals cannot merge two
        // originals into one entry.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component From, Component To)>();

        // Build the copy detached and inactive-free of callbacks: it is a template until wired.
        var root = CopyTree(world, source, map, pairs);
        // Waits for the whole tree: a root component referring to a child's component would find
        // no entry earlier and keep pointing into the source.
        for (int i = 0; i < pairs.Count; i++) CopySettings(pairs[i].From, pairs[i].To, map);

        // Hand the copy to the scene: parent it, then let activation deliver the callbacks.
        MarkLive(root);
        root.Transform.Detach();
        root.Transform.AttachAsRootOrChild(parent);
        using (world.BeginLoad())
        {
            for (int i = 0; i < pairs.Count; i++) world.QueueLoaded(pairs[i].To);
            root.RefreshActivation();
        }
        return root;
    }

    private static SceneObject CopyTree(World world, SceneObject from, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var to = new SceneObject(world, from.Name, null, template: true) { Layer = from.Layer };
        if (!from.ActiveSelf) to.SetActive(false);
        to.Transform.CopyLocalPose(from.Transform);
        map[from] = to;
        map[from.Transform] = to.Transform;
        for (int i = 0; i < from.components.Count; i++)
        {
            var c = from.components[i];
            // A skipped component gets no map entry, so a setting that refers to it keeps the
            // original reference.
            if (c.IsDestroyed) continue;
            // The type needs a parameterless constructor, which may be private; without one this
            // throws.
            var copy = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            world.AddComponentTo(to, copy);
            // The Enabled property would call World.OnBehaviourSwitch on an attached component;
            // the silent setter carries the switch over without that.
            if (c is Behaviour b) ((Behaviour)copy).SetEnabledSilently(b.Enabled);
            map[c] = copy;
            pairs.Add((c, copy));
        }
        for (int i = 0; i < from.Transform.ChildCount; i++)
        {
            var child = CopyTree(world, from.Transform.GetChild(i).SceneObject, map, pairs);
            child.Transform.Detach();
            child.Transform.AttachAsRootOrChild(to.Transform);
        }
        return to;
    }

    private static void MarkLive(SceneObject obj)
    {
        obj.IsTemplate = false;
        for (int i = 0; i < obj.Transform.ChildCount; i++) MarkLive(obj.Transform.GetChild(i).SceneObject);
    }

    private static void CopySettings(Component from, Component to, Dictionary<object, object> map)
    {
        var fields = SettingFields.GetOrAdd(from.GetType(), FindSettingFields);
        for (int i = 0; i < fields.Length; i++)
        {
            var f = fields[i];
            f.SetValue(to, Remap(f.GetValue(from), map));
        }
    }

    /// <summary>Maps references into the copied hierarchy; copies arrays, lists and gradients so copies do not share them.</summary>
    private static object? Remap(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case SceneObject or Transform or Component:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            // A renderer rewrites its gradient in place.
            case Gradient gradient:
                return gradient.Clone();
            case Array array:
            {
                var copy = (Array)array.Clone();
                // Clone is shallow: value elements are complete after it, while reference elements
                // still point at the source's items and are remapped one by one, nested arrays and
                // lists included.
                if (!array.GetType().GetElementType()!.IsValueType)
                    for (int i = 0; i < copy.Length; i++) copy.SetValue(Remap(copy.GetValue(i), map), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list) copy.Add(Remap(item, map));
                return copy;
            }
            default:
                return value;
        }
    }

    private static FieldInfo[] FindSettingFields(Type type)
    {
        var result = new List<FieldInfo>();
        // Walks up level by level because reflection does not return a base class's private fields
        // from the derived type. Stopping at Behaviour and Component keeps engine state such as
        // the owner or the started flag out of the copy.
        for (var t = type; t is not null && t != typeof(Behaviour) && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Exclusion wins: a public field marked NotSetting is left as the constructor set
                // it, while a private one needs Setting to be copied.
                if (f.IsInitOnly || f.IsDefined(typeof(NotSettingAttribute))) continue;
                if (f.IsPublic || f.IsDefined(typeof(SettingAttribute))) result.Add(f);
            }
        }
        return result.ToArray();
    }
}
