using System.Globalization;
using System.Text;

namespace Tolvy.UI;

/// <summary>
/// A composite format such as "生命 {0:0} / {1:0}" applied to numbers, with the usual .NET format
/// rules in the invariant culture ("0" rounds 199.6 to "200"). The text is built only when an
/// argument changes; asking again with the same values returns the same string, allocating nothing,
/// so a HUD can refresh it every frame.
/// </summary>
public sealed class CachedNumberFormat
{
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    private readonly CompositeFormat composite;
    private string? last;
    private int lastKind;   // 1: one float, 2: two floats, 3: one double, 4: two doubles
    private long lastA;
    private long lastB;

    public CachedNumberFormat(string pattern)
    {
        ArgumentNullException.ThrowIfNull(pattern);
        try
        {
            composite = CompositeFormat.Parse(pattern);
        }
        catch (FormatException e)
        {
            throw new ArgumentException($"'{pattern}' is not a valid composite format: {e.Message}", nameof(pattern));
        }
        Pattern = pattern;
    }

    public string Pattern { get; }

    /// <summary>Arguments the pattern refers to (highest placeholder index plus one).</summary>
    public int ArgumentCount => composite.MinimumArgumentCount;

    public string Format(float arg0)
    {
        CheckArguments(1);
        if (IsCached(1, BitConverter.DoubleToInt64Bits(arg0), 0)) return last!;
        return Store(string.Format(Invariant, composite, arg0));
    }

    public string Format(float arg0, float arg1)
    {
        CheckArguments(2);
        if (IsCached(2, BitConverter.DoubleToInt64Bits(arg0), BitConverter.DoubleToInt64Bits(arg1))) return last!;
        return Store(string.Format(Invariant, composite, arg0, arg1));
    }

    public string Format(double arg0)
    {
        CheckArguments(1);
        if (IsCached(3, BitConverter.DoubleToInt64Bits(arg0), 0)) return last!;
        return Store(string.Format(Invariant, composite, arg0));
    }

    public string Format(double arg0, double arg1)
    {
        CheckArguments(2);
        if (IsCached(4, BitConverter.DoubleToInt64Bits(arg0), BitConverter.DoubleToInt64Bits(arg1))) return last!;
        return Store(string.Format(Invariant, composite, arg0, arg1));
    }

    private bool IsCached(int kind, long a, long b)
    {
        if (last is not null && kind == lastKind && a == lastA && b == lastB) return true;
        lastKind = kind;
        lastA = a;
        lastB = b;
        return false;
    }

    private string Store(string text) => last = text;

    private void CheckArguments(int given)
    {
        if (composite.MinimumArgumentCount > given)
            throw new ArgumentException($"'{Pattern}' needs {composite.MinimumArgumentCount} arguments; {given} given.");
    }
}
