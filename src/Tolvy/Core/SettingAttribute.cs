namespace Tolvy;

/// <summary>
/// Marks a non-public field as a setting: it is copied when a template is instantiated,
/// like every public field.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false)]
public sealed class SettingAttribute : Attribute
{
}

/// <summary>Keeps a public field out of template copies (run-time state that happens to be public).</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false)]
public sealed class NotSettingAttribute : Attribute
{
}
