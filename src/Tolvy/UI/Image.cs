using Tolvy.Rendering;

namespace Tolvy.UI;

/// <summary>
/// A coloured rectangle centred on its object, optionally textured, that can show only part of its
/// width: <see cref="FillAmount"/> 0..1 keeps that share from the left (a health bar), cutting the
/// texture rather than squeezing it.
/// </summary>
public sealed class Image : UIRenderer
{
    public Image() : base(new Vector2(100f, 100f)) { }

    [Setting] private Color color = Color.White;
    [Setting] private float fillAmount = 1f;
    [Setting] private Texture? texture;

    public Color Color
    {
        get => color;
        set => SetAndMarkDirty(ref color, value);
    }

    /// <summary>Share of the width shown from the left, clamped to 0..1.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set
        {
            if (float.IsNaN(value)) throw new ArgumentException("Fill amount must be a number.", nameof(value));
            value = Math.Clamp(value, 0f, 1f);
            if (fillAmount == value) return;
            fillAmount = value;
            MarkDirty();
        }
    }

    /// <summary>Drawn across the rectangle, tinted by the colour; white when unset.</summary>
    public Texture? Texture
    {
        get => texture;
        set => texture = value;
    }

    private protected override void BuildQuads(QuadBuffer quads)
    {
        quads.Clear();
        float fill = Math.Clamp(fillAmount, 0f, 1f); // a template copy or a direct field edit skips the setter
        if (fill <= 0f || RectSize.X <= 0f || RectSize.Y <= 0f) return;
        float left = -RectSize.X * 0.5f, bottom = -RectSize.Y * 0.5f;
        quads.Add(left, bottom, left + RectSize.X * fill, -bottom, 0f, 0f, fill, 1f, color);
    }

    private protected override Texture? CurrentTexture() => texture;
}
