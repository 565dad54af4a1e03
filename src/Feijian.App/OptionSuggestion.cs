namespace Feijian.App;

/// <summary>The known option a mistyped one was most likely meant to be.</summary>
public static class OptionSuggestion
{
    /// <summary>
    /// The closest of <paramref name="known"/> by edits (a swap of two neighbours counts as one),
    /// within about one edit per three letters; else the only one that <paramref name="typed"/>
    /// begins; else null. Ties go to the first in the list.
    /// </summary>
    public static string? Closest(string typed, IEnumerable<string> known)
    {
        string? best = null, onlyPrefix = null;
        int bestDistance = int.MaxValue, prefixes = 0;
        string bare = typed.TrimStart('-');
        foreach (var name in known)
        {
            int d = Distance(typed, name);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = name;
            }
            if (bare.Length >= 3 && name.TrimStart('-').StartsWith(bare, StringComparison.Ordinal))
            {
                prefixes++;
                onlyPrefix = name;
            }
        }
        if (best is not null && bestDistance <= Math.Max(1, best.TrimStart('-').Length / 3)) return best;
        return prefixes == 1 ? onlyPrefix : null;
    }

    // Edit distance with adjacent transpositions (optimal string alignment).
    private static int Distance(string a, string b)
    {
        var d = new int[a.Length + 1, b.Length + 1];
        for (int i = 0; i <= a.Length; i++) d[i, 0] = i;
        for (int j = 0; j <= b.Length; j++) d[0, j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            for (int j = 1; j <= b.Length; j++)
            {
                int cost = a[i - 1] == b[j - 1] ? 0 : 1;
                d[i, j] = Math.Min(Math.Min(d[i - 1, j] + 1, d[i, j - 1] + 1), d[i - 1, j - 1] + cost);
                if (i > 1 && j > 1 && a[i - 1] == b[j - 2] && a[i - 2] == b[j - 1]) d[i, j] = Math.Min(d[i, j], d[i - 2, j - 2] + 1);
            }
        }
        return d[a.Length, b.Length];
    }
}
