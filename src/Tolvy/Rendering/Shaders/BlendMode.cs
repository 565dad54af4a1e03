namespace Tolvy.Rendering;

/// <summary>How a pass's colour meets the target's.</summary>
public enum BlendMode
{
    /// <summary>Replaces the target.</summary>
    Opaque,
    /// <summary>src × a + dst × (1 − a).</summary>
    Alpha,
    /// <summary>src × a + dst.</summary>
    Additive,
    /// <summary>src + dst × (1 − a): colour already multiplied by alpha.</summary>
    Premultiplied,
}
