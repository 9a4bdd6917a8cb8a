using System.Text.RegularExpressions;

namespace Heist.Platform.Tests.Architecture;

/// <summary>
/// The platform's layer rules, checked on its source:
/// - each folder uses only the folders before it in <see cref="Order"/> (so there are no cycles);
/// - Raylib is called only from files named Raylib*.cs, and never from the game;
/// - the platform never names the game: no literal holds the game's name or one of the game's own flags.
/// A file's namespace must be its folder's, so that a namespace says where a type lives.
/// </summary>
public static class LayerRules
{
    /// <summary>The platform's folders, lowest first: a folder may use those before it, never those after.</summary>
    public static readonly string[] Order =
    {
        "Core", "Data", "Physics", "Graphics", "Input", "Audio", "Ui", "Packages", "Sdk/Analytics", "Sdk/Ads", "Hosting",
    };

    /// <summary>What the platform must never write in a literal: the game's name and the game's own flags.</summary>
    public static readonly string[] GameWords = { "heist", "--level", "--autoplay", "--ads" };

    private const string Root = "Heist.Platform";

    private static readonly Regex Namespace = new(@"^\s*namespace\s+([\w.]+)", RegexOptions.Compiled);
    private static readonly Regex Using = new(@"^\s*(?:global\s+)?using\s+(?:static\s+)?(?:\w+\s*=\s*)?(?:global::)?([\w.]+)\s*;", RegexOptions.Compiled);
    private static readonly Regex TypeDeclaration = new(@"\b(?:class|struct|interface|enum|record)\s+([A-Z]\w*)|\bdelegate\s+[\w<>?,\s]+?\s([A-Z]\w*)\s*[<(]", RegexOptions.Compiled);
    private static readonly Regex RaylibUse = new(@"\bRaylib_cs\b|(?<![\w.])(?:Raylib|Rlgl)\s*\.", RegexOptions.Compiled);
    private static readonly Regex Qualified;

    static LayerRules()
    {
        // Longest first, so that Sdk.Ads is not read as the folder Sdk.
        var names = Order.Select(f => f.Replace('/', '.')).OrderByDescending(n => n.Length).Select(Regex.Escape);
        Qualified = new Regex(@$"(?<![\w.])(?:global::)?(?:Heist\.)?(?:Platform\.)?({string.Join("|", names)})\.([A-Z]\w*)", RegexOptions.Compiled);
    }

    /// <summary>Checks the platform's files (paths relative to its project folder) and the game's; returns "path:line: fault" lines.</summary>
    public static List<string> Check(IReadOnlyList<SourceText> platform, IReadOnlyList<SourceText> game)
    {
        var faults = new List<string>();
        var types = Order.ToDictionary(f => f, _ => new HashSet<string>(StringComparer.Ordinal));
        foreach (var file in platform)
        {
            if (FolderOf(file.Path) is not { } folder) continue;
            foreach (var line in file.Lines)
                foreach (Match m in TypeDeclaration.Matches(line))
                    types[folder].Add(m.Groups[1].Success ? m.Groups[1].Value : m.Groups[2].Value);
        }

        foreach (var file in platform)
        {
            var folder = FolderOf(file.Path);
            if (folder == null)
            {
                faults.Add($"{file.Path}:1: the file is in no platform folder ({string.Join(", ", Order)})");
                continue;
            }
            int rank = Array.IndexOf(Order, folder);
            for (int n = 1; n <= file.Lines.Length; n++)
            {
                var line = file.Lines[n - 1];
                if (Namespace.Match(line) is { Success: true } ns && ns.Groups[1].Value != NamespaceOf(folder))
                    faults.Add($"{file.Path}:{n}: namespace {ns.Groups[1].Value} in the folder {folder}, whose namespace is {NamespaceOf(folder)}");
                if (Using.Match(line) is { Success: true } use)
                {
                    if (FolderOfNamespace(use.Groups[1].Value) is { } used) Uses(folder, rank, used, use.Groups[1].Value, file.Path, n, faults);
                }
                else if (!Namespace.IsMatch(line))
                {
                    foreach (Match q in Qualified.Matches(line))
                    {
                        var used = q.Groups[1].Value.Replace('.', '/');
                        if (types[used].Contains(q.Groups[2].Value)) Uses(folder, rank, used, q.Value, file.Path, n, faults);
                    }
                }
                if (RaylibUse.IsMatch(line) && !System.IO.Path.GetFileName(file.Path).StartsWith("Raylib", StringComparison.Ordinal))
                    faults.Add($"{file.Path}:{n}: Raylib is used outside a Raylib backend file (Raylib*.cs)");
            }
            foreach (var (line, text) in file.Strings)
                foreach (var word in GameWords)
                    if (text.Contains(word, StringComparison.OrdinalIgnoreCase))
                        faults.Add($"{file.Path}:{line}: the platform names the game (\"{word}\"): take it from the game's GameDefinition");
        }

        foreach (var file in game)
            for (int n = 1; n <= file.Lines.Length; n++)
                if (RaylibUse.IsMatch(file.Lines[n - 1]))
                    faults.Add($"{file.Path}:{n}: the game uses Raylib; it draws, reads input and plays sound through the platform");
        return faults;
    }

    private static void Uses(string folder, int rank, string used, string what, string path, int line, List<string> faults)
    {
        if (used == folder) return;
        if (Array.IndexOf(Order, used) > rank)
            faults.Add($"{path}:{line}: {folder} uses {used} ({what}), but {used} comes after {folder} in the layer order {string.Join(" < ", Order)}");
    }

    private static string NamespaceOf(string folder) => $"{Root}.{folder.Replace('/', '.')}";

    private static string? FolderOf(string path)
    {
        var p = path.Replace('\\', '/');
        return Order.Where(f => p.StartsWith(f + "/", StringComparison.Ordinal)).OrderByDescending(f => f.Length).FirstOrDefault();
    }

    private static string? FolderOfNamespace(string ns) =>
        Order.Where(f => ns == NamespaceOf(f) || ns.StartsWith(NamespaceOf(f) + ".", StringComparison.Ordinal))
            .OrderByDescending(f => f.Length).FirstOrDefault();
}
