/*
 * Translates engine enums into the GL enums that the graphics device passes to its calls. The type
 * holds no state and calls no GL, so each result depends on the argument alone. An unknown texture
 * format throws, while the depth-bit, compare and topology mappings fall back to a default.
 */
using Silk.NET.OpenGL;
using Tolvy.Rendering;

namespace Tolvy.Desktop.Graphics;

/// <summary>How each engine texture format is stored and transferred in GL.</summary>
internal static class GlFormats
{
    /// <summary>
    /// Internal is how the GPU stores a texel; Format and Type describe the pixels on the CPU side
    /// of a transfer. The two can differ: RGBA16F is stored as half floats but transferred as
    /// 32-bit floats, and GL converts.
    /// </summary>
    public readonly record struct Layout(InternalFormat Internal, PixelFormat Format, PixelType Type, bool IsDepth);

    public static Layout Of(TextureFormat format) => format switch
    {
        TextureFormat.RGBA8 => new(InternalFormat.Rgba8, PixelFormat.Rgba, PixelType.UnsignedByte, false),
        TextureFormat.RGB8 => new(InternalFormat.Rgb8, PixelFormat.Rgb, PixelType.UnsignedByte, false),
        TextureFormat.RGBA16F => new(InternalFormat.Rgba16f, PixelFormat.Rgba, PixelType.Float, false),
        TextureFormat.R32F => new(InternalFormat.R32f, PixelFormat.Red, PixelType.Float, false),
        TextureFormat.R16F => new(InternalFormat.R16f, PixelFormat.Red, PixelType.Float, false),
        TextureFormat.Depth => new(InternalFormat.DepthComponent32f, PixelFormat.DepthComponent, PixelType.Float, true),
        _ => throw new ArgumentOutOfRangeException(nameof(format), format, "Unknown texture format."),
    };

    /// <summary>The depth buffer beside a colour render texture.</summary>
    public static InternalFormat DepthBuffer(int bits) => bits switch
    {
        16 => InternalFormat.DepthComponent16,
        24 => InternalFormat.DepthComponent24,
        _ => InternalFormat.DepthComponent32f,
    };

    /// <summary>
    /// A value outside the listed ones becomes Never, so its depth test rejects every fragment
    /// instead of throwing.
    /// </summary>
    public static DepthFunction Depth(CompareFunction f) => f switch
    {
        CompareFunction.Less => DepthFunction.Less,
        CompareFunction.LessEqual => DepthFunction.Lequal,
        CompareFunction.Equal => DepthFunction.Equal,
        CompareFunction.GreaterEqual => DepthFunction.Gequal,
        CompareFunction.Greater => DepthFunction.Greater,
        CompareFunction.NotEqual => DepthFunction.Notequal,
        CompareFunction.Always => DepthFunction.Always,
        _ => DepthFunction.Never,
    };

    /// <summary>
    /// Lines is the one special case; every other topology is drawn as triangles.
    /// </summary>
    public static PrimitiveType Primitive(MeshTopology topology) =>
        topology == MeshTopology.Lines ? PrimitiveType.Lines : PrimitiveType.Triangles;
}
