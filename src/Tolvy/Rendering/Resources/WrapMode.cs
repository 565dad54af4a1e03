/*
 * Selects the wrap mode; Texture starts at Repeat, RenderTexture sets Clamp.
 */
namespace Tolvy.Rendering;

public enum WrapMode
{
    Repeat,
    Clamp,
}
