namespace Tolvy.Rendering;

public enum PrimitiveShape
{
    /// <summary>UV sphere of radius 0.5.</summary>
    Sphere,
    /// <summary>Cube of edge 1.</summary>
    Cube,
    /// <summary>1 × 1 square in the XY plane, facing -z.</summary>
    Quad,
}
