namespace Heist.Platform.Core;

/// <summary>
/// The known name a mistyped one was most likely meant to be, for "did you mean ...?" in error lines: the
/// nearest by edit distance (case ignored), if it is near enough to be a slip rather than another word.
/// </summary>
public static class NearestName
{
    public static string? Find(string name, IEnumerable<string> known)
    {
        string? best = null;
        int bestDistance = int.MaxValue;
        foreach (var candidate in known)
        {
            if (string.Equals(name, candidate, StringComparison.Ordinal)) return null; // known as it is
            int d = Distance(name, candidate);
            if (d < bestDistance) { bestDistance = d; best = candidate; }
        }
        // A slip changes a few letters; past a third of the name it is a different word.
        int allowed = Math.Max(2, name.Length / 3);
        return best != null && bestDistance <= allowed ? best : null;
    }

    /// <summary>"did you mean 'x'?" for an error line, or "" when nothing is near.</summary>
    public static string Hint(string name, IEnumerable<string> known) =>
        Find(name, known) is string near ? $" (did you mean '{near}'?)" : "";

    /// <summary>Edit distance (insertions, deletions, substitutions and swaps of neighbours), case ignored.</summary>
    public static int Distance(string a, string b)
    {
        var d = new int[a.Length + 1, b.Length + 1];
        for (int i = 0; i <= a.Length; i++) d[i, 0] = i;
        for (int j = 0; j <= b.Length; j++) d[0, j] = j;
        for (int i = 1; i <= a.Length; i++)
            for (int j = 1; j <= b.Length; j++)
            {
                int cost = char.ToUpperInvariant(a[i - 1]) == char.ToUpperInvariant(b[j - 1]) ? 0 : 1;
                d[i, j] = Math.Min(Math.Min(d[i - 1, j] + 1, d[i, j - 1] + 1), d[i - 1, j - 1] + cost);
                if (i > 1 && j > 1 && char.ToUpperInvariant(a[i - 1]) == char.ToUpperInvariant(b[j - 2])
                    && char.ToUpperInvariant(a[i - 2]) == char.ToUpperInvariant(b[j - 1]))
                    d[i, j] = Math.Min(d[i, j], d[i - 2, j - 2] + 1);
            }
        return d[a.Length, b.Length];
    }
}
