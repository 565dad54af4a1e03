namespace Tolvy.Audio;

/// <summary>How a 3D source's gain falls with distance between its minimum and maximum distance.</summary>
public enum AudioRolloff
{
    /// <summary>Inverse distance, clamped: gain = min / clamp(d, min, max); it stays at min / max beyond the maximum.</summary>
    Logarithmic = 0,

    /// <summary>Straight from 1 at the minimum distance to 0 at the maximum.</summary>
    Linear = 1,
}
