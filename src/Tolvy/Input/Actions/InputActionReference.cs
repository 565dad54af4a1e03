namespace Tolvy.Input;

/// <summary>
/// A settable reference to an action. Components keep these in their settings, so a scene can
/// point several components at one shared action and swap it without touching them.
/// </summary>
public sealed class InputActionReference
{
    public InputActionReference() { }

    public InputActionReference(InputAction? action) => Action = action;

    public InputAction? Action { get; set; }

    public override string ToString() => Action?.Name ?? "(no action)";
}
