/// <summary>
/// A state-variable filter (the trapezoidal form, stable at every cutoff below half the sample rate)
/// giving low-, band- and high-pass outputs of one input; the cutoff may change at every sample.
/// </summary>
public struct SynthFilter
{
    private float ic1, ic2;

    public float Low { get; private set; }

    public float Band { get; private set; }

    public float High { get; private set; }

    /// <summary>Filters one sample; <paramref name="resonance"/> is 1/Q (2 is flat and wide, small values ring).</summary>
    public void Process(float input, float cutoffHz, float resonance, int sampleRate)
    {
        float g = MathF.Tan(MathF.PI * Math.Clamp(cutoffHz, 10f, sampleRate * 0.45f) / sampleRate);
        float k = resonance;
        float a1 = 1f / (1f + g * (g + k));
        float a2 = g * a1;
        float a3 = g * a2;
        float v3 = input - ic2;
        float v1 = a1 * ic1 + a2 * v3;
        float v2 = ic2 + a2 * ic1 + a3 * v3;
        ic1 = 2f * v1 - ic1;
        ic2 = 2f * v2 - ic2;
        Low = v2;
        Band = v1;
        High = input - k * v1 - v2;
    }
}
