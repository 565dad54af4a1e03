/*
 * Holds one recorded blit; Destination is null without a colour attachment.
 */
namespace Tolvy.Rendering;

public readonly record struct RecordedBlit(string PassName, RenderTexture Source, RenderTexture? Destination, RectInt DestinationRect);
