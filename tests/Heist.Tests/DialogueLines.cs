namespace Heist.Tests;

/// <summary>The levels' opening lines as the dialogue file holds them: sound name, seconds shown, speaker, text.</summary>
public static class DialogueLines
{
    public sealed record Line(string Sound, float Seconds, string Speaker, string Text);

    public static readonly string FilePath = Path.Combine(Game.ScenesRoot, "Dialogue.tsv");

    public static IReadOnlyList<Line> All { get; } = File.ReadLines(FilePath)
        .Where(l => l.Length > 0 && !l.StartsWith('#'))
        .Select(l => l.Split('\t'))
        .Select(f => new Line(f[0], float.Parse(f[1], System.Globalization.CultureInfo.InvariantCulture), f[2], f[3]))
        .ToList();

    /// <summary>The texts of one level (1 to 5), in the order its opening shows them.</summary>
    public static string[] Of(int level) =>
        All.Where(l => l.Sound.StartsWith($"Level{level}Dialouge", StringComparison.Ordinal)).Select(l => l.Text).ToArray();
}
