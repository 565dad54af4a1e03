namespace Tolvy.Rendering;

public enum GradientMode
{
    /// <summary>Colours and alphas blend linearly between keys.</summary>
    Blend,
    /// <summary>Each key's value holds up to its time (steps).</summary>
    Fixed,
}
