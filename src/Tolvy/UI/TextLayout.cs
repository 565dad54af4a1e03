using System.Text;

namespace Tolvy.UI;

/// <summary>
/// Lays a string out as glyph quads inside a rectangle centred on the origin: lines split at '\n',
/// each aligned across the rectangle, the block of lines aligned up and down it. Sizes are in the
/// object's units, the font size being the em height.
/// </summary>
internal static class TextLayout
{
    public static void Build(QuadBuffer quads, Font font, ReadOnlySpan<char> text, float fontSize, Color color,
        HorizontalAlignment horizontal, VerticalAlignment vertical, Vector2 rectSize)
    {
        quads.Clear();
        if (text.IsEmpty || fontSize <= 0) return;

        int lines = 1;
        foreach (char c in text) if (c == '\n') lines++;
        float ascent = font.Ascent * fontSize, descent = font.Descent * fontSize, lineHeight = font.LineHeight * fontSize;
        float blockHeight = ascent + descent + (lines - 1) * lineHeight;
        float halfW = rectSize.X * 0.5f, halfH = rectSize.Y * 0.5f;
        float baseline = vertical switch
        {
            VerticalAlignment.Top => halfH - ascent,
            VerticalAlignment.Bottom => -halfH + blockHeight - ascent,
            _ => blockHeight * 0.5f - ascent,
        };

        // Load every glyph first: a new one may grow the atlas, which changes every texture coordinate.
        font.Prepare(text);
        float atlasWidth = font.Atlas.Width, atlasHeight = font.Atlas.Height;
        int lineStart = 0;
        while (lineStart <= text.Length)
        {
            int newline = text[lineStart..].IndexOf('\n');
            int lineEnd = newline < 0 ? text.Length : lineStart + newline;
            var line = text[lineStart..lineEnd];

            float width = LineWidth(font, line) * fontSize;
            float pen = horizontal switch
            {
                HorizontalAlignment.Left => -halfW,
                HorizontalAlignment.Right => halfW - width,
                _ => -width * 0.5f,
            };

            foreach (var rune in line.EnumerateRunes())
            {
                if (Rune.IsControl(rune)) continue;
                var g = font.GetGlyph(rune.Value);
                if (g.HasInk)
                {
                    float x0 = pen + g.Left * fontSize, y1 = baseline + g.Top * fontSize;
                    // Atlas rows run top-down; the texture stores them bottom-up (v = 0 at the bottom).
                    quads.Add(x0, y1 - g.Height * fontSize, x0 + g.Width * fontSize, y1,
                        g.AtlasX / atlasWidth, 1f - (g.AtlasY + g.AtlasHeight) / atlasHeight,
                        (g.AtlasX + g.AtlasWidth) / atlasWidth, 1f - g.AtlasY / atlasHeight, color);
                }
                pen += g.Advance * fontSize;
            }

            baseline -= lineHeight;
            lineStart = lineEnd + 1;
        }
    }

    private static float LineWidth(Font font, ReadOnlySpan<char> line)
    {
        float width = 0;
        foreach (var rune in line.EnumerateRunes())
            if (!Rune.IsControl(rune)) width += font.GetGlyph(rune.Value).Advance;
        return width;
    }
}
