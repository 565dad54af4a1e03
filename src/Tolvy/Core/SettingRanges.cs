using System.Collections.Concurrent;
using System.Reflection;

namespace Tolvy;

/// <summary>
/// The declared ranges of a component type's number settings, found once per type, and the clamp
/// that applies them. Not-a-number becomes the range's lower end, so a bad edit cannot poison the
/// arithmetic that reads the setting.
/// </summary>
public static class SettingRanges
{
    /// <summary>One ranged field: its lower and upper end (infinity when only a minimum is declared).</summary>
    public readonly record struct Entry(FieldInfo Field, double Min, double Max);

    private static readonly ConcurrentDictionary<Type, Entry[]> cache = new();

    /// <summary>Every ranged float, double or int field of <paramref name="type"/> and its base types.</summary>
    public static IReadOnlyList<Entry> For(Type type) => cache.GetOrAdd(type, Discover);

    /// <summary>Clamps every ranged field of <paramref name="target"/> into its range.</summary>
    public static void Apply(object target)
    {
        var entries = cache.GetOrAdd(target.GetType(), Discover);
        for (int i = 0; i < entries.Length; i++) Clamp(target, entries[i]);
    }

    private static void Clamp(object target, in Entry e)
    {
        var field = e.Field;
        if (field.FieldType == typeof(float))
        {
            float v = (float)field.GetValue(target)!;
            float c = float.IsNaN(v) ? (float)e.Min : (float)Math.Clamp(v, e.Min, e.Max);
            if (c != v) field.SetValue(target, c);
        }
        else if (field.FieldType == typeof(double))
        {
            double v = (double)field.GetValue(target)!;
            double c = double.IsNaN(v) ? e.Min : Math.Clamp(v, e.Min, e.Max);
            if (c != v) field.SetValue(target, c);
        }
        else
        {
            int v = (int)field.GetValue(target)!;
            int c = (int)Math.Clamp(v, Math.Ceiling(e.Min), Math.Floor(Math.Min(e.Max, int.MaxValue)));
            if (c != v) field.SetValue(target, c);
        }
    }

    private static Entry[] Discover(Type type)
    {
        var found = new List<Entry>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var range = field.GetCustomAttribute<RangeAttribute>();
                var min = field.GetCustomAttribute<MinAttribute>();
                if (range is null && min is null) continue;
                if (field.FieldType != typeof(float) && field.FieldType != typeof(double) && field.FieldType != typeof(int))
                    throw new InvalidOperationException($"{t.Name}.{field.Name}: a range can only be declared on a float, double or int setting.");
                if (range is not null && min is not null)
                    throw new InvalidOperationException($"{t.Name}.{field.Name}: declare either a range or a minimum, not both.");
                double lo = range?.Min ?? min!.Min;
                double hi = range?.Max ?? double.PositiveInfinity;
                if (!(lo <= hi)) throw new InvalidOperationException($"{t.Name}.{field.Name}: the range's lower end {lo} is above its upper end {hi}.");
                found.Add(new Entry(field, lo, hi));
            }
        }
        return found.ToArray();
    }
}
