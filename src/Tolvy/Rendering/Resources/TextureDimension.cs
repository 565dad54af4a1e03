/*
 * Separates flat textures from volumes; Texture2D is the zero value.
 */
namespace Tolvy.Rendering;

public enum TextureDimension
{
    Texture2D,
    Texture3D,
}
