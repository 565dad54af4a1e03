namespace Tolvy.Rendering;

/// <summary>A camera's post-process anti-aliasing choice, kept as a setting for reports (the forward pipeline runs no post effects).</summary>
public enum PostAntialiasing
{
    None,
    FastApproximate,
    SubpixelMorphological,
    Temporal,
}
