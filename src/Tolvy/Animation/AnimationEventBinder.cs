using System.Collections.Concurrent;
using System.Reflection;

namespace Tolvy.Animation;

/// <summary>
/// Binds an event name to a public method of a component type once, as a typed delegate, so
/// delivering an event is a dictionary hit and a direct call (no reflection per event).
/// The method returns nothing and takes no parameter, or one float, int, string or
/// <see cref="AnimationEvent"/>; with several overloads the parameterless one wins.
/// </summary>
internal static class AnimationEventBinder
{
    private static readonly ConcurrentDictionary<(Type, string), Action<Component, AnimationEvent>?> Bindings = new();

    public static Action<Component, AnimationEvent>? Get(Type type, string functionName)
    {
        var key = (type, functionName);
        if (Bindings.TryGetValue(key, out var bound)) return bound;
        return Bindings.GetOrAdd(key, static k => Bind(k.Item1, k.Item2));
    }

    private static readonly Type[] Preference = { typeof(AnimationEvent), typeof(float), typeof(int), typeof(string) };

    private static Action<Component, AnimationEvent>? Bind(Type type, string name)
    {
        MethodInfo? best = null;
        int bestRank = int.MaxValue;
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != name || m.IsGenericMethodDefinition || m.ReturnType != typeof(void)) continue;
            // The engine's own base members are not event receivers.
            var declaring = m.DeclaringType;
            if (declaring == typeof(object) || declaring == typeof(Component) || declaring == typeof(Behaviour)) continue;
            var ps = m.GetParameters();
            int rank = ps.Length == 0 ? 0 : ps.Length == 1 ? Array.IndexOf(Preference, ps[0].ParameterType) + 1 : -1;
            if (rank <= 0 && ps.Length != 0) continue;
            if (rank < bestRank)
            {
                best = m;
                bestRank = rank;
            }
        }
        if (best is null) return null;
        var factory = typeof(Invokers<>).MakeGenericType(type).GetMethod(nameof(Invokers<Component>.Create), BindingFlags.Public | BindingFlags.Static)!;
        return (Action<Component, AnimationEvent>)factory.Invoke(null, new object[] { best })!;
    }

    private static class Invokers<T> where T : Component
    {
        public static Action<Component, AnimationEvent> Create(MethodInfo method)
        {
            var ps = method.GetParameters();
            if (ps.Length == 0)
            {
                var call = method.CreateDelegate<Action<T>>();
                return (c, _) => call((T)c);
            }
            var p = ps[0].ParameterType;
            if (p == typeof(float))
            {
                var call = method.CreateDelegate<Action<T, float>>();
                return (c, e) => call((T)c, e.FloatParameter);
            }
            if (p == typeof(int))
            {
                var call = method.CreateDelegate<Action<T, int>>();
                return (c, e) => call((T)c, e.IntParameter);
            }
            if (p == typeof(string))
            {
                var call = method.CreateDelegate<Action<T, string?>>();
                return (c, e) => call((T)c, e.StringParameter);
            }
            var full = method.CreateDelegate<Action<T, AnimationEvent>>();
            return (c, e) => full((T)c, e);
        }
    }
}
