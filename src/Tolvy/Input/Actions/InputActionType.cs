namespace Tolvy.Input;

/// <summary>How an action picks its active control among the bound ones.</summary>
public enum InputActionType
{
    /// <summary>The most recently moved control that is still actuated; none while all rest.</summary>
    Value,

    /// <summary>As <see cref="Value"/>, read mostly through pressed and pressed-this-frame.</summary>
    Button,

    /// <summary>Whichever control changed last, also when it went back to rest.</summary>
    PassThrough,
}
