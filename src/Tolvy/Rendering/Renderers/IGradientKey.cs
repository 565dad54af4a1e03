namespace Tolvy.Rendering;

/// <summary>What the gradient's key lists have in common: a time 0..1 to sort by.</summary>
internal interface IGradientKey
{
    float Time { get; }
}
