namespace Dashfire.Engine.Content;

/// <summary>Finds the known name a mistyped one was most likely meant to be.</summary>
internal static class NameSuggestion
{
    /// <summary>The closest candidate within a few edits (ignoring case and a leading underscore), or null.</summary>
    public static string? Closest(string name, IEnumerable<string> candidates)
    {
        var wanted = Simplify(name);
        string? best = null;
        var bestDistance = int.MaxValue;
        foreach (var candidate in candidates)
        {
            var distance = Distance(wanted, Simplify(candidate));
            if (distance < bestDistance)
            {
                best = candidate;
                bestDistance = distance;
            }
        }

        var allowed = Math.Max(2, wanted.Length / 3);
        return bestDistance <= allowed ? best : null;
    }

    private static string Simplify(string name) => name.TrimStart('_').ToLowerInvariant();

    // Levenshtein distance over two rows.
    private static int Distance(string a, string b)
    {
        var previous = new int[b.Length + 1];
        var current = new int[b.Length + 1];
        for (var j = 0; j <= b.Length; j++)
        {
            previous[j] = j;
        }

        for (var i = 1; i <= a.Length; i++)
        {
            current[0] = i;
            for (var j = 1; j <= b.Length; j++)
            {
                var substitution = previous[j - 1] + (a[i - 1] == b[j - 1] ? 0 : 1);
                current[j] = Math.Min(substitution, Math.Min(previous[j], current[j - 1]) + 1);
            }

            (previous, current) = (current, previous);
        }

        return previous[b.Length];
    }
}
