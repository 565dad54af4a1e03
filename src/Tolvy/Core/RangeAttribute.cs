namespace Tolvy;

/// <summary>
/// The valid range of a number setting, both ends included. The engine keeps the field inside it
/// whenever settings are edited, before the component's own settings hook runs.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false)]
public sealed class RangeAttribute(double min, double max) : Attribute
{
    public double Min { get; } = min;

    public double Max { get; } = max;
}

/// <summary>The lowest valid value of a number setting; the engine raises the field to it when settings are edited.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false)]
public sealed class MinAttribute(double min) : Attribute
{
    public double Min { get; } = min;
}
