namespace Tolvy;

/// <summary>
/// A component that cannot work without another on the same object: adding it adds the other
/// first when the object has none, so the required one is there by the time this one is created.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = true)]
public sealed class RequireComponentAttribute : Attribute
{
    public RequireComponentAttribute(Type required)
    {
        ArgumentNullException.ThrowIfNull(required);
        if (!typeof(Component).IsAssignableFrom(required) || required.IsAbstract)
            throw new ArgumentException($"'{required.Name}' is not a concrete component type.", nameof(required));
        Required = required;
    }

    public Type Required { get; }
}

/// <summary>A component of which an object carries at most one: adding a second is refused.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class DisallowMultipleComponentAttribute : Attribute
{
}
