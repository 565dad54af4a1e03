namespace Tolvy.Input;

/// <summary>Usage names devices carry and binding paths select with "{...}".</summary>
public static class InputUsages
{
    public const string LeftHand = "LeftHand";

    public const string RightHand = "RightHand";
}
