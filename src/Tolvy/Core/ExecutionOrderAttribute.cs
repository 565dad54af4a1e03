namespace Tolvy;

/// <summary>Fixed position of a behaviour within each phase: lower runs first; ties keep creation order.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
