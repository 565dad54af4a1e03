/*
 * Evaluates a keyed curve. The constructor sorts its keys by time, and Evaluate relies on that
 * order to find the segment around a time and blend its two keys.
 */
namespace Tolvy.Rendering;

/// <summary>A value over time through keys, cubic Hermite between them, held flat outside the first and last key.</summary>
public sealed class Curve
{
    private CurveKey[] keys;

    public Curve(params CurveKey[] keys)
    {
        if (keys is null || keys.Length == 0) throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        // Sorting works on a copy, so the caller's array keeps its order and later changes to it
        // do not reach the curve.
        this.keys = (CurveKey[])keys.Clone();
        Array.Sort(this.keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    public ReadOnlySpan<CurveKey> Keys => keys;

    public static Curve Constant(float value) => new(new CurveKey(0f, value), new CurveKey(1f, value));

    public static Curve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        // Equal times would divide by zero, so the slope is then 0.
        float slope = timeEnd == timeStart ? 0f : (valueEnd - valueStart) / (timeEnd - timeStart);
        return new Curve(new CurveKey(timeStart, valueStart, slope, slope), new CurveKey(timeEnd, valueEnd, slope, slope));
    }

    /// <summary>Flat at both ends: starts and ends slowly (smooth-step shape).</summary>
    public static Curve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new CurveKey(timeStart, valueStart), new CurveKey(timeEnd, valueEnd));

    public float Evaluate(float time)
    {
        var k = keys;
        if (time <= k[0].Time) return k[0].Value;
        if (time >= k[^1].Time) return k[^1].Value;
        // The two returns above leave a time strictly between the first and last key, so this scan
        // stops within the array.
        int i = 1;
        while (time > k[i].Time) i++;
        var a = k[i - 1];
        var b = k[i];
        float dt = b.Time - a.Time;
        if (dt <= 0f) return b.Value;
        float s = (time - a.Time) / dt;
        float s2 = s * s, s3 = s2 * s;
        // Hermite weights; tangents are slopes per unit of time, hence the factor dt below.
        // Linear(0, 0, 2, 4) at time 1 has s = 0.5 and slope 2, giving 0 + 0.125 * 2 * 2 + 0.5 * 4
        // - 0.125 * 2 * 2 = 2.
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }
}
