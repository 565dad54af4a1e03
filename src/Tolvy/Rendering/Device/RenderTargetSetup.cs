namespace Tolvy.Rendering;

/// <summary>
/// The targets draws go to: up to four colour textures and one depth target. No colour and no depth
/// means the window's back buffer. The depth target is a <see cref="TextureFormat.Depth"/> texture or
/// a colour texture with a depth buffer (its depth buffer is used). With <see cref="DepthReadOnly"/>
/// draws test against the depth but never write it.
/// </summary>
public readonly struct RenderTargetSetup
{
    public const int MaxColorAttachments = 4;

    private readonly RenderTexture? color0, color1, color2, color3;

    public RenderTargetSetup(RenderTexture? color, RenderTexture? depth = null, bool depthReadOnly = false)
    {
        color0 = color;
        ColorCount = color is null ? 0 : 1;
        Depth = depth;
        DepthReadOnly = depthReadOnly;
    }

    public RenderTargetSetup(ReadOnlySpan<RenderTexture?> colors, RenderTexture? depth, bool depthReadOnly = false)
    {
        if (colors.Length > MaxColorAttachments) throw new ArgumentException($"At most {MaxColorAttachments} colour attachments.", nameof(colors));
        ColorCount = colors.Length;
        color0 = colors.Length > 0 ? colors[0] : null;
        color1 = colors.Length > 1 ? colors[1] : null;
        color2 = colors.Length > 2 ? colors[2] : null;
        color3 = colors.Length > 3 ? colors[3] : null;
        Depth = depth;
        DepthReadOnly = depthReadOnly;
    }

    /// <summary>The window.</summary>
    public static RenderTargetSetup BackBuffer => default;

    public int ColorCount { get; }

    public RenderTexture? Depth { get; }

    public bool DepthReadOnly { get; }

    public bool IsBackBuffer => ColorCount == 0 && Depth is null;

    public RenderTexture? GetColor(int index) => index switch
    {
        0 => color0,
        1 => color1,
        2 => color2,
        3 => color3,
        _ => throw new ArgumentOutOfRangeException(nameof(index), index, $"At most {MaxColorAttachments} colour attachments."),
    };

    /// <summary>The first attachment, whose size the viewport normally takes.</summary>
    public RenderTexture? First => color0 ?? Depth;
}
