namespace Quarterturn.Cli;

/// <summary>
/// The valid name closest to a mistyped one, by edit distance (ties: the first listed). A name more
/// than <see cref="MaxDistance"/> edits away is no suggestion: "--bogus" is not a typo of "--seed".
/// </summary>
internal static class Suggestion
{
    public const int MaxDistance = 2;

    /// <summary>The closest candidate within <see cref="MaxDistance"/> edits, or null.</summary>
    public static string? Closest(string typed, IEnumerable<string> candidates)
    {
        string? best = null;
        var bestDistance = MaxDistance + 1;
        foreach (var c in candidates)
        {
            var d = Distance(typed, c);
            if (d < bestDistance)
                (best, bestDistance) = (c, d);
        }
        return best;
    }

    /// <summary>"; did you mean 'X'?" for the closest candidate, else <paramref name="otherwise"/>.</summary>
    public static string Hint(string typed, IEnumerable<string> candidates, string otherwise = "") =>
        Closest(typed, candidates) is { } best ? $"; did you mean '{best}'?" : otherwise;

    /// <summary>Levenshtein distance, with a swap of two neighbours counting as one edit.</summary>
    public static int Distance(string a, string b)
    {
        var d = new int[a.Length + 1, b.Length + 1];
        for (var i = 0; i <= a.Length; i++)
            d[i, 0] = i;
        for (var j = 0; j <= b.Length; j++)
            d[0, j] = j;
        for (var i = 1; i <= a.Length; i++)
        for (var j = 1; j <= b.Length; j++)
        {
            var cost = a[i - 1] == b[j - 1] ? 0 : 1;
            d[i, j] = Math.Min(Math.Min(d[i - 1, j] + 1, d[i, j - 1] + 1), d[i - 1, j - 1] + cost);
            if (i > 1 && j > 1 && a[i - 1] == b[j - 2] && a[i - 2] == b[j - 1])
                d[i, j] = Math.Min(d[i, j], d[i - 2, j - 2] + 1);
        }
        return d[a.Length, b.Length];
    }
}
