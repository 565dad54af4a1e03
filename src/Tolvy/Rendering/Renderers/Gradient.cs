namespace Tolvy.Rendering;

/// <summary>Colour over a parameter 0..1 from separate colour and alpha keys; values clamp outside the first and last key.</summary>
public sealed class Gradient
{
    private GradientColorKey[] colorKeys = { new(Color.White, 0f), new(Color.White, 1f) };
    private GradientAlphaKey[] alphaKeys = { new(1f, 0f), new(1f, 1f) };

    public GradientMode Mode { get; set; } = GradientMode.Blend;

    public ReadOnlySpan<GradientColorKey> ColorKeys => colorKeys;

    public ReadOnlySpan<GradientAlphaKey> AlphaKeys => alphaKeys;

    /// <summary>Sets both key lists (copied and sorted by time); each needs at least one key.</summary>
    public void SetKeys(ReadOnlySpan<GradientColorKey> colors, ReadOnlySpan<GradientAlphaKey> alphas)
    {
        if (colors.Length == 0 || alphas.Length == 0) throw new ArgumentException("A gradient needs at least one colour key and one alpha key.");
        var c = colors.ToArray();
        var a = alphas.ToArray();
        for (int i = 0; i < c.Length; i++) c[i] = c[i] with { Time = Maths.Clamp01(c[i].Time) };
        for (int i = 0; i < a.Length; i++) a[i] = a[i] with { Time = Maths.Clamp01(a[i].Time) };
        Array.Sort(c, static (x, y) => x.Time.CompareTo(y.Time));
        Array.Sort(a, static (x, y) => x.Time.CompareTo(y.Time));
        colorKeys = c;
        alphaKeys = a;
    }

    public Color Evaluate(float time)
    {
        float t = Maths.Clamp01(time);
        var rgb = EvaluateColor(t);
        return new Color(rgb.R, rgb.G, rgb.B, EvaluateAlpha(t));
    }

    private Color EvaluateColor(float t)
    {
        var keys = colorKeys;
        if (t <= keys[0].Time) return keys[0].Color;
        for (int i = 1; i < keys.Length; i++)
        {
            if (t > keys[i].Time) continue;
            if (Mode == GradientMode.Fixed) return keys[i].Color;
            float span = keys[i].Time - keys[i - 1].Time;
            float f = span <= 0f ? 1f : (t - keys[i - 1].Time) / span;
            return Color.Lerp(keys[i - 1].Color, keys[i].Color, f);
        }
        return keys[^1].Color;
    }

    private float EvaluateAlpha(float t)
    {
        var keys = alphaKeys;
        if (t <= keys[0].Time) return keys[0].Alpha;
        for (int i = 1; i < keys.Length; i++)
        {
            if (t > keys[i].Time) continue;
            if (Mode == GradientMode.Fixed) return keys[i].Alpha;
            float span = keys[i].Time - keys[i - 1].Time;
            float f = span <= 0f ? 1f : (t - keys[i - 1].Time) / span;
            return keys[i - 1].Alpha + (keys[i].Alpha - keys[i - 1].Alpha) * f;
        }
        return keys[^1].Alpha;
    }
}
