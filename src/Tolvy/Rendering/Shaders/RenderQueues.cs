namespace Tolvy.Rendering;

/// <summary>Render queue values: lower draws earlier. Opaque is up to 2500, transparent 2501 to 5000.</summary>
public static class RenderQueues
{
    public const int Background = 1000;
    public const int Geometry = 2000;
    public const int AlphaTest = 2450;
    public const int OpaqueLast = 2500;
    public const int Transparent = 3000;
    public const int Overlay = 4000;
    public const int Last = 5000;
}
