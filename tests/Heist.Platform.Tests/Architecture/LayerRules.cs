using System.Text.RegularExpressions;

namespace Heist.Platform.Tests.Architecture;

/// <summary>
/// The layer rules, checked on the source against the <see cref="LayerTable"/> of docs/ARCHITECTURE.md:
/// - each platform folder uses only the platform folders its row lists, and each of the game's folders (src/Heist
///   and its folders, the sandbox's project) only the game's folders its row lists (any of the platform's);
/// - neither table has a cycle, so neither has the code;
/// - Raylib is called only from the platform's files named Raylib*.cs, and never from the game;
/// - the platform never names the game: no literal holds the game's name or one of the game's own flags.
/// A platform file's namespace must be its folder's, so that a namespace says where a type lives; the game's
/// types all live in one namespace, so a use there is a type declared in another of its folders.
/// </summary>
public static class LayerRules
{
    /// <summary>What the platform must never write in a literal: the game's name and the game's own flags.</summary>
    public static readonly string[] GameWords = { "heist", "--level", "--autoplay", "--ads" };

    private const string Root = "Heist.Platform";

    private static readonly Regex Namespace = new(@"^\s*namespace\s+([\w.]+)", RegexOptions.Compiled);
    private static readonly Regex Using = new(@"^\s*(?:global\s+)?using\s+(?:static\s+)?(?:\w+\s*=\s*)?(?:global::)?([\w.]+)\s*;", RegexOptions.Compiled);
    private static readonly Regex TypeDeclaration = new(@"\b(?:class|struct|interface|enum|record)\s+([A-Z]\w*)|\bdelegate\s+[\w<>?,\s]+?\s([A-Z]\w*)\s*[<(]", RegexOptions.Compiled);
    // A type of a file-scoped namespace starts at the line's start; those indented are nested in another.
    private static readonly Regex TopLevelType = new(@"^(?:(?:public|internal|file|static|sealed|abstract|partial|readonly|ref|unsafe)\s+)*(?:class|struct|interface|enum|record(?:\s+class|\s+struct)?)\s+([A-Z]\w*)|^(?:(?:public|internal|file)\s+)?delegate\s+[\w<>?,\s]+?\s([A-Z]\w*)\s*[<(]", RegexOptions.Compiled);
    private static readonly Regex Name = new(@"(?<![\w.])[A-Z]\w*", RegexOptions.Compiled);
    private static readonly Regex RaylibUse = new(@"\bRaylib_cs\b|(?<![\w.])(?:Raylib|Rlgl)\s*\.", RegexOptions.Compiled);

    /// <summary>
    /// Checks the platform's files (paths relative to its project folder) and the game's (paths relative to src/)
    /// against the table; returns "path:line: fault" lines.
    /// </summary>
    public static List<string> Check(LayerTable table, IReadOnlyList<SourceText> platform, IReadOnlyList<SourceText> game) =>
        Read(table, platform, game).Faults;

    /// <summary>
    /// The uses a row lists that nothing in its folder makes, as faults: the table says what each folder uses, no
    /// more, so that it reads true (a row of a folder with no files here is left alone).
    /// </summary>
    public static List<string> Unused(LayerTable table, IReadOnlyList<SourceText> platform, IReadOnlyList<SourceText> game)
    {
        var used = Read(table, platform, game).Used;
        var present = platform.Select(f => FolderOf(table.Platform.Keys.ToArray(), f.Path)).Concat(game.Select(f => DirectoryOf(f.Path))).ToHashSet();
        var faults = new List<string>();
        foreach (var (folder, uses) in table.Platform.Concat(table.Game))
            if (present.Contains(folder))
                foreach (var u in uses)
                    if (!used.Contains((folder, u)))
                        faults.Add($"{DocumentPath}: the row of {folder} lists {u}, which nothing in {folder} uses");
        return faults;
    }

    private static (List<string> Faults, HashSet<(string, string)> Used) Read(LayerTable table, IReadOnlyList<SourceText> platform, IReadOnlyList<SourceText> game)
    {
        var faults = new List<string>();
        foreach (var cycle in LayerTable.Cycles(table.Platform).Concat(LayerTable.Cycles(table.Game)))
            faults.Add($"{DocumentPath}: the layer table has a cycle, {cycle}");
        var used = new HashSet<(string, string)>();
        CheckPlatform(table.Platform, platform, used, faults);
        CheckGame(table.Game, game, used, faults);
        return (faults, used);
    }

    /// <summary>Where the table is, relative to the repository.</summary>
    public const string DocumentPath = "docs/ARCHITECTURE.md";

    private static void CheckPlatform(IReadOnlyDictionary<string, string[]> table, IReadOnlyList<SourceText> platform, HashSet<(string, string)> usesSeen, List<string> faults)
    {
        var folders = table.Keys.ToArray();
        // Longest first, so that Sdk.Ads is not read as the folder Sdk.
        var names = folders.Select(f => f.Replace('/', '.')).OrderByDescending(n => n.Length).Select(Regex.Escape);
        var qualified = new Regex(@$"(?<![\w.])(?:global::)?(?:Heist\.)?(?:Platform\.)?({string.Join("|", names)})\.([A-Z]\w*)");
        var types = folders.ToDictionary(f => f, _ => new HashSet<string>(StringComparer.Ordinal));
        foreach (var file in platform)
        {
            if (FolderOf(folders, file.Path) is not { } folder) continue;
            foreach (var line in file.Lines)
                foreach (Match m in TypeDeclaration.Matches(line))
                    types[folder].Add(m.Groups[1].Success ? m.Groups[1].Value : m.Groups[2].Value);
        }

        foreach (var file in platform)
        {
            var folder = FolderOf(folders, file.Path);
            if (folder == null)
            {
                faults.Add($"{file.Path}:1: the file is in no platform folder of the layer table ({string.Join(", ", folders)})");
                continue;
            }
            for (int n = 1; n <= file.Lines.Length; n++)
            {
                var line = file.Lines[n - 1];
                if (Namespace.Match(line) is { Success: true } ns && ns.Groups[1].Value != NamespaceOf(folder))
                    faults.Add($"{file.Path}:{n}: namespace {ns.Groups[1].Value} in the folder {folder}, whose namespace is {NamespaceOf(folder)}");
                if (Using.Match(line) is { Success: true } use)
                {
                    if (FolderOfNamespace(folders, use.Groups[1].Value) is { } used) Uses(table, folder, used, use.Groups[1].Value, file.Path, n, usesSeen, faults);
                }
                else if (!Namespace.IsMatch(line))
                {
                    foreach (Match q in qualified.Matches(line))
                    {
                        var used = q.Groups[1].Value.Replace('.', '/');
                        if (types[used].Contains(q.Groups[2].Value)) Uses(table, folder, used, q.Value, file.Path, n, usesSeen, faults);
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
    }

    private static void CheckGame(IReadOnlyDictionary<string, string[]> table, IReadOnlyList<SourceText> game, HashSet<(string, string)> usesSeen, List<string> faults)
    {
        // Which folder declares each of the game's types (a name two folders declare belongs to both).
        var owners = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        foreach (var file in game)
            foreach (var line in file.Lines)
                if (TopLevelType.Match(line) is { Success: true } m)
                {
                    var type = m.Groups[1].Success ? m.Groups[1].Value : m.Groups[2].Value;
                    if (!owners.TryGetValue(type, out var set)) owners[type] = set = new(StringComparer.Ordinal);
                    set.Add(DirectoryOf(file.Path));
                }

        foreach (var file in game)
        {
            var folder = DirectoryOf(file.Path);
            if (!table.TryGetValue(folder, out var allowed))
            {
                faults.Add($"{file.Path}:1: the folder {folder} has no row in the game's layer table");
                allowed = Array.Empty<string>();
            }
            var reported = new HashSet<string>(StringComparer.Ordinal);
            for (int n = 1; n <= file.Lines.Length; n++)
            {
                var line = file.Lines[n - 1];
                if (RaylibUse.IsMatch(line))
                    faults.Add($"{file.Path}:{n}: the game uses Raylib; it draws, reads input and plays sound through the platform");
                if (Namespace.IsMatch(line) || Using.IsMatch(line)) continue;
                foreach (Match name in Name.Matches(line))
                {
                    if (!owners.TryGetValue(name.Value, out var declaredIn) || declaredIn.Contains(folder)) continue;
                    foreach (var used in declaredIn)
                    {
                        usesSeen.Add((folder, used));
                        if (!allowed.Contains(used, StringComparer.Ordinal) && reported.Add(used))
                            faults.Add($"{file.Path}:{n}: {folder} uses {used} ({name.Value}), which its row of the layer table in {DocumentPath} does not list");
                    }
                }
            }
        }
    }

    private static void Uses(IReadOnlyDictionary<string, string[]> table, string folder, string used, string what, string path, int line, HashSet<(string, string)> usesSeen, List<string> faults)
    {
        usesSeen.Add((folder, used));
        if (used == folder || table[folder].Contains(used, StringComparer.Ordinal)) return;
        faults.Add($"{path}:{line}: {folder} uses {used} ({what}), which its row of the layer table in {DocumentPath} does not list");
    }

    private static string DirectoryOf(string path)
    {
        var p = path.Replace('\\', '/');
        int slash = p.LastIndexOf('/');
        return slash < 0 ? "" : p[..slash];
    }

    private static string NamespaceOf(string folder) => $"{Root}.{folder.Replace('/', '.')}";

    private static string? FolderOf(string[] folders, string path)
    {
        var p = path.Replace('\\', '/');
        return folders.Where(f => p.StartsWith(f + "/", StringComparison.Ordinal)).OrderByDescending(f => f.Length).FirstOrDefault();
    }

    private static string? FolderOfNamespace(string[] folders, string ns) =>
        folders.Where(f => ns == NamespaceOf(f) || ns.StartsWith(NamespaceOf(f) + ".", StringComparison.Ordinal))
            .OrderByDescending(f => f.Length).FirstOrDefault();
}
