namespace Tolvy.Rendering;

/// <summary>Colour over a parameter 0..1 from separate colour and alpha keys; values clamp outside the first and last key.</summary>
public sealed class Gradient
{
    private GradientColorKey[] colorKeys = { new(Color.White, 0f), new(Color.White, 1f) };
    private GradientAlphaKey[] alphaKeys = { new(1f, 0f), new(1f, 1f) };

    public GradientMode Mode { get; set; } = GradientMode.Blend;

    public ReadOnlySpan<GradientColorKey> ColorKeys => colorKeys;

    public ReadOnlySpan<GradientAlphaKey> AlphaKeys => alphaKeys;

    /// <summary>
    /// Sets both key lists (copied and sorted by time); each needs at least one key. The gradient
    /// keeps its storage while the number of keys stays the same, so rewriting it allocates nothing.
    /// </summary>
    public void SetKeys(ReadOnlySpan<GradientColorKey> colors, ReadOnlySpan<GradientAlphaKey> alphas)
    {
        if (colors.Length == 0 || alphas.Length == 0) throw new ArgumentException("A gradient needs at least one colour key and one alpha key.");
        if (colorKeys.Length != colors.Length) colorKeys = new GradientColorKey[colors.Length];
        if (alphaKeys.Length != alphas.Length) alphaKeys = new GradientAlphaKey[alphas.Length];
        for (int i = 0; i < colors.Length; i++) colorKeys[i] = colors[i] with { Time = Maths.Clamp01(colors[i].Time) };
        for (int i = 0; i < alphas.Length; i++) alphaKeys[i] = alphas[i] with { Time = Maths.Clamp01(alphas[i].Time) };
        SortByTime(colorKeys);
        SortByTime(alphaKeys);
    }

    /// <summary>Takes over the keys and mode of <paramref name="other"/> (into this gradient's own storage).</summary>
    public void CopyFrom(Gradient other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (ReferenceEquals(other, this)) return;
        Mode = other.Mode;
        SetKeys(other.colorKeys, other.alphaKeys);
    }

    /// <summary>A gradient of its own with the same keys and mode.</summary>
    public Gradient Clone()
    {
        var copy = new Gradient();
        copy.CopyFrom(this);
        return copy;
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

    // Insertion sort: a handful of keys, in place, and keys of equal time keep their order.
    private static void SortByTime<T>(T[] keys) where T : IGradientKey
    {
        for (int i = 1; i < keys.Length; i++)
        {
            var key = keys[i];
            int j = i - 1;
            while (j >= 0 && keys[j].Time > key.Time)
            {
                keys[j + 1] = keys[j];
                j--;
            }
            keys[j + 1] = key;
        }
    }
}
