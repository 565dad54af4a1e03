using System.Text;
using Tolvy.Rendering;

namespace Tolvy.UI;

/// <summary>
/// A font for UI text: metrics for layout and glyphs drawn on first use into its <see cref="Atlas"/>.
/// Glyphs are rasterised once at <see cref="PixelsPerEm"/>; text of any size scales those quads.
/// A font belongs to one world (its atlas is not shared between threads).
/// </summary>
public sealed class Font
{
    public const int DefaultPixelsPerEm = 64;

    private readonly IGlyphSource source;
    private readonly Dictionary<int, Glyph> glyphs = new();       // by code point
    private readonly Dictionary<int, Glyph> glyphsById = new();   // by glyph id: characters sharing a shape share its pixels
    private readonly Log? log;
    private byte[] scratch = new byte[DefaultPixelsPerEm * DefaultPixelsPerEm * 2];
    private bool reportedFull;
    private Texture2D? texture;
    private int textureVersion;

    private Font(IGlyphSource source, int pixelsPerEm, Log? log)
    {
        this.source = source;
        this.log = log;
        PixelsPerEm = pixelsPerEm;
        Atlas = new FontAtlas();
    }

    /// <summary>The font's family name, or "built-in".</summary>
    public string Name => source.Name;

    public bool IsBuiltIn => source is BuiltInGlyphSource;

    /// <summary>Pixels per em at which glyphs are drawn into the atlas.</summary>
    public int PixelsPerEm { get; }

    /// <summary>Height above the baseline, in em units.</summary>
    public float Ascent => source.Ascent;

    /// <summary>Depth below the baseline, in em units (positive).</summary>
    public float Descent => source.Descent;

    public float LineGap => source.LineGap;

    /// <summary>Baseline-to-baseline distance, in em units.</summary>
    public float LineHeight => source.Ascent + source.Descent + source.LineGap;

    public FontAtlas Atlas { get; }

    /// <summary>A font drawing its glyphs from <paramref name="source"/>, such as a system font opened by the host.</summary>
    public static Font FromSource(IGlyphSource source, int pixelsPerEm = DefaultPixelsPerEm, Log? log = null)
    {
        ArgumentNullException.ThrowIfNull(source);
        CheckPixelsPerEm(pixelsPerEm);
        return new Font(source, pixelsPerEm, log);
    }

    /// <summary>The dot font that needs no file: printable ASCII only.</summary>
    public static Font CreateBuiltIn(int pixelsPerEm = DefaultPixelsPerEm)
    {
        CheckPixelsPerEm(pixelsPerEm);
        // Whole pixels per dot keep the dots crisp.
        int dots = BuiltInGlyphSource.DotsPerEm;
        return new Font(new BuiltInGlyphSource(), Math.Max(dots, pixelsPerEm / dots * dots), null);
    }

    /// <summary>True when the font has its own glyph for the character (not the missing-character one).</summary>
    public bool HasCharacter(int codepoint) => source.MapCharacter(codepoint) != 0;

    /// <summary>The glyph of a code point, drawn into the atlas the first time it is asked for.</summary>
    public Glyph GetGlyph(int codepoint)
    {
        if (glyphs.TryGetValue(codepoint, out var glyph)) return glyph;
        int id = source.MapCharacter(codepoint);
        if (!glyphsById.TryGetValue(id, out glyph))
        {
            glyph = Build(id);
            glyphsById.Add(id, glyph);
        }
        glyphs.Add(codepoint, glyph);
        return glyph;
    }

    /// <summary>Loads every character of <paramref name="text"/> now, so later frames find them cached.</summary>
    public void Prepare(ReadOnlySpan<char> text)
    {
        foreach (var rune in text.EnumerateRunes()) GetGlyph(rune.Value);
    }

    /// <summary>Width of the widest line and height of all lines, in em units (multiply by the font size).</summary>
    public Vector2 Measure(ReadOnlySpan<char> text)
    {
        float widest = 0, line = 0;
        int lines = 1;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n')
            {
                widest = MathF.Max(widest, line);
                line = 0;
                lines++;
                continue;
            }
            if (Rune.IsControl(rune)) continue;
            line += GetGlyph(rune.Value).Advance;
        }
        widest = MathF.Max(widest, line);
        return new Vector2(widest, Ascent + Descent + (lines - 1) * LineHeight);
    }

    /// <summary>
    /// The atlas as an RGBA texture (white, coverage in alpha), refreshed when glyphs were added and
    /// replaced when the atlas grew. Cheap when nothing changed.
    /// </summary>
    public Texture2D AtlasTexture
    {
        get
        {
            if (texture is not null && textureVersion == Atlas.Version) return texture;
            if (texture is null || texture.Width != Atlas.Width || texture.Height != Atlas.Height)
            {
                texture?.Dispose();
                texture = new Texture2D(Atlas.Width, Atlas.Height, TextureFormat.RGBA8, $"Font atlas {Name}")
                {
                    Wrap = WrapMode.Clamp,
                    Filter = FilterMode.Bilinear,
                };
            }
            var bytes = texture.RawBytes;
            var coverage = Atlas.Pixels;
            int width = Atlas.Width, height = Atlas.Height;
            for (int row = 0; row < height; row++)
            {
                // The texture stores its bottom row first.
                var source = coverage.Slice((height - 1 - row) * width, width);
                var target = bytes.Slice(row * width * 4, width * 4);
                for (int x = 0; x < width; x++)
                {
                    target[x * 4] = target[x * 4 + 1] = target[x * 4 + 2] = 255;
                    target[x * 4 + 3] = source[x];
                }
            }
            texture.Apply();
            textureVersion = Atlas.Version;
            return texture;
        }
    }

    private Glyph Build(int id)
    {
        float advance = source.GetAdvance(id);
        var bitmap = source.Render(id, PixelsPerEm, ref scratch);
        if (bitmap.Width == 0) return new Glyph(advance, 0, 0, 0, 0, 0, 0, 0, 0);
        if (!Atlas.TryAdd(scratch, bitmap.Width, bitmap.Height, out int x, out int y))
        {
            if (!reportedFull)
            {
                reportedFull = true;
                log?.Warning($"UI font '{Name}': the glyph atlas is full at {FontAtlas.MaxSize}x{FontAtlas.MaxSize}; further new characters are left blank.", this);
            }
            return new Glyph(advance, 0, 0, 0, 0, 0, 0, 0, 0);
        }
        float em = 1f / PixelsPerEm;
        return new Glyph(advance, bitmap.Left * em, bitmap.Top * em, bitmap.Width * em, bitmap.Height * em, x, y, bitmap.Width, bitmap.Height);
    }

    private static void CheckPixelsPerEm(int pixelsPerEm)
    {
        if (pixelsPerEm < 8 || pixelsPerEm > 512)
            throw new ArgumentOutOfRangeException(nameof(pixelsPerEm), pixelsPerEm, "Glyph resolution must be 8..512 pixels per em.");
    }
}
