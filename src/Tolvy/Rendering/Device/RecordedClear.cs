/*
 * Holds one recorded clear; Target is only the first colour attachment.
 */
namespace Tolvy.Rendering;

public readonly record struct RecordedClear(string PassName, Camera? Camera, ClearTargets What, Color Color, float Depth, RenderTexture? Target, RenderTexture? DepthTarget, bool IsBackBuffer);
