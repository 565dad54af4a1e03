/*
 * Gives each channel its own bit, so All is 15.
 */
namespace Tolvy.Rendering;

[Flags]
public enum ColorWriteMask
{
    None = 0,
    Red = 1,
    Green = 2,
    Blue = 4,
    Alpha = 8,
    All = Red | Green | Blue | Alpha,
}
