namespace Tolvy.Rendering;

/// <summary>Which faces are dropped; front faces wind clockwise as seen by the viewer.</summary>
public enum CullMode
{
    Back,
    Front,
    Off,
}
