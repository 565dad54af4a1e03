using Tolvy.Rendering;

namespace Tolvy.UI;

/// <summary>
/// A line or lines of text laid out in a rectangle centred on its object, in the object's units
/// (a canvas sets what those are). Glyphs come from <see cref="Font"/>, the world's default font
/// unless another is set. The quads are rebuilt only when the text or a setting changes, so a
/// steady text costs nothing per frame.
/// </summary>
public sealed class Text : UIRenderer
{
    public Text() : base(new Vector2(400f, 60f)) { }

    [Setting] private string text = "";
    [Setting] private Font? font;
    [Setting] private float fontSize = 32f;
    [Setting] private Color color = Color.White;
    [Setting] private HorizontalAlignment horizontalAlignment = HorizontalAlignment.Center;
    [Setting] private VerticalAlignment verticalAlignment = VerticalAlignment.Middle;
    private Font? builtFont;
    private int builtAtlasWidth;
    private int builtAtlasHeight;

    /// <summary>The string shown; null shows nothing. Setting equal text changes nothing.</summary>
    public string Value
    {
        get => text;
        set
        {
            value ??= "";
            if (string.Equals(text, value, StringComparison.Ordinal)) return;
            text = value;
            MarkDirty();
        }
    }

    /// <summary>The font; the world's default font until one is set.</summary>
    public Font Font
    {
        get => font ?? World.Fonts.Default;
        set
        {
            if (ReferenceEquals(font, value)) return;
            font = value;
            MarkDirty();
        }
    }

    /// <summary>Em height in the object's units.</summary>
    public float FontSize
    {
        get => fontSize;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Font size must be zero or a positive number.");
            if (fontSize == value) return;
            fontSize = value;
            MarkDirty();
        }
    }

    public Color Color
    {
        get => color;
        set => SetAndMarkDirty(ref color, value);
    }

    public HorizontalAlignment HorizontalAlignment
    {
        get => horizontalAlignment;
        set => SetAndMarkDirty(ref horizontalAlignment, value);
    }

    public VerticalAlignment VerticalAlignment
    {
        get => verticalAlignment;
        set => SetAndMarkDirty(ref verticalAlignment, value);
    }

    /// <summary>Width of the widest line and height of the lines, in the object's units.</summary>
    public Vector2 PreferredSize => Font.Measure(text) * fontSize;

    private protected override void BuildQuads(QuadBuffer quads)
    {
        var f = Font;
        TextLayout.Build(quads, f, text, fontSize, color, horizontalAlignment, verticalAlignment, RectSize);
        builtFont = f;
        builtAtlasWidth = f.Atlas.Width;
        builtAtlasHeight = f.Atlas.Height;
    }

    // Another text may have grown the shared atlas since this one was laid out: its uvs moved.
    private protected override bool IsStale()
        => builtFont is null || builtFont.Atlas.Width != builtAtlasWidth || builtFont.Atlas.Height != builtAtlasHeight;

    private protected override Texture? CurrentTexture() => Font.AtlasTexture;
}
