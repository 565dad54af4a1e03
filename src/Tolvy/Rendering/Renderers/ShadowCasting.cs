namespace Tolvy.Rendering;

/// <summary>Whether a renderer casts shadows; kept as a setting (the forward pipeline draws no shadow maps).</summary>
public enum ShadowCasting
{
    Off,
    On,
}
