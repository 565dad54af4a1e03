/*
 * Chooses nearest-texel or blended texture sampling; a default value means Point.
 */
namespace Tolvy.Rendering;

public enum FilterMode
{
    Point,
    Bilinear,
}
