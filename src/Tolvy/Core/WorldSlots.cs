namespace Tolvy;

/// <summary>
/// One value per type, kept by a world: what a component would otherwise hold in a static field
/// ("the registered volume"), so two worlds in one process never see each other's.
/// </summary>
public sealed class WorldSlots
{
    private readonly Dictionary<Type, object> values = new();

    /// <summary>The value in <typeparamref name="T"/>'s slot, or none.</summary>
    public T? Get<T>() where T : class => values.TryGetValue(typeof(T), out var value) ? (T)value : null;

    /// <summary>Puts <paramref name="value"/> in <typeparamref name="T"/>'s slot in place of what it held.</summary>
    public void Set<T>(T value) where T : class => values[typeof(T)] = value ?? throw new ArgumentNullException(nameof(value));

    /// <summary>Empties <typeparamref name="T"/>'s slot when it holds <paramref name="value"/>; another value stays.</summary>
    public void Release<T>(T value) where T : class
    {
        if (values.TryGetValue(typeof(T), out var held) && ReferenceEquals(held, value)) values.Remove(typeof(T));
    }
}
