/*
 * Holds the sampling modes common to all textures and leaves size and dimension to its subclasses.
 * The setters call MarkChanged only when the value differs, so assigning the same mode again marks
 * nothing.
 */
namespace Tolvy.Rendering;

/// <summary>Base of every texture: size, format and sampling.</summary>
public abstract class Texture : GraphicsResource
{
    private FilterMode filter = FilterMode.Bilinear;
    private WrapMode wrap = WrapMode.Repeat;

    protected Texture(string name) : base(name) { }

    public abstract int Width { get; }

    public abstract int Height { get; }

    public abstract TextureDimension Dimension { get; }

    public FilterMode Filter
    {
        get => filter;
        set { if (filter != value) { filter = value; MarkChanged(); } }
    }

    public WrapMode Wrap
    {
        get => wrap;
        set { if (wrap != value) { wrap = value; MarkChanged(); } }
    }

    /// <summary>
    /// Both bounds are inclusive: 1 and 16384 pass, 0 and 16385 throw.
    /// </summary>
    internal static void CheckSize(int value, string what)
    {
        if (value < 1 || value > 16384) throw new ArgumentOutOfRangeException(what, value, $"Texture {what} must be 1..16384 pixels.");
    }
}
