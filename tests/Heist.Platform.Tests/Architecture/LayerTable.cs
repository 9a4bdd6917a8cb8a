namespace Heist.Platform.Tests.Architecture;

/// <summary>
/// Which folder may use which, as docs/ARCHITECTURE.md's "Layers" section shows it: the first table there is the
/// platform's folders (relative to src/Heist.Platform), the second the game's (relative to src/). Each table's
/// rows are "| `folder` | what it holds | uses |", where "uses" lists folders of the same table, comma-separated,
/// or says "nothing". The layer rules take what they allow from here and from nowhere else.
/// </summary>
public sealed class LayerTable
{
    public const string Section = "## Layers";

    private LayerTable(Dictionary<string, string[]> platform, Dictionary<string, string[]> game)
    {
        Platform = platform;
        Game = game;
    }

    /// <summary>The platform's folders, in the table's order, and the folders each may use.</summary>
    public IReadOnlyDictionary<string, string[]> Platform { get; }
    /// <summary>The game's folders (src/Heist and its folders, the sandbox's project), in the table's order, and the folders each may use.</summary>
    public IReadOnlyDictionary<string, string[]> Game { get; }

    /// <summary>Reads the two tables of the architecture document. Throws <see cref="FormatException"/> naming what is wrong.</summary>
    public static LayerTable Parse(string markdown)
    {
        var lines = markdown.Replace("\r", "", StringComparison.Ordinal).Split('\n');
        int start = Array.FindIndex(lines, l => l.TrimEnd() == Section);
        if (start < 0) throw new FormatException($"the document has no \"{Section}\" section");
        var tables = new List<List<(int Line, string[] Cells)>>();
        List<(int, string[])>? table = null;
        for (int n = start + 1; n < lines.Length && !lines[n].StartsWith("## ", StringComparison.Ordinal); n++)
        {
            var line = lines[n].Trim();
            if (!line.StartsWith('|')) { table = null; continue; }
            var cells = line.Trim('|').Split('|').Select(c => c.Trim()).ToArray();
            if (table == null) tables.Add(table = new());
            table.Add((n + 1, cells));
        }
        if (tables.Count != 2) throw new FormatException($"the \"{Section}\" section has {tables.Count} tables, not two (the platform's folders, then the game's)");
        return new LayerTable(Rows(tables[0]), Rows(tables[1]));
    }

    private static Dictionary<string, string[]> Rows(List<(int Line, string[] Cells)> table)
    {
        if (table.Count < 3 || !table[0].Cells.SequenceEqual(new[] { "folder", "holds", "uses" }))
            throw new FormatException($"line {table[0].Line}: a layer table's header is | folder | holds | uses |, with a row for each folder");
        var rows = new Dictionary<string, string[]>(StringComparer.Ordinal);
        foreach (var (line, cells) in table.Skip(2))
        {
            if (cells.Length != 3 || cells[0].Length < 3 || cells[0][0] != '`' || cells[0][^1] != '`')
                throw new FormatException($"line {line}: a row is | `folder` | what it holds | the folders it uses, or nothing |");
            var uses = cells[2] == "nothing"
                ? Array.Empty<string>()
                : cells[2].Split(',').Select(u => u.Trim().Trim('`')).ToArray();
            if (!rows.TryAdd(cells[0].Trim('`'), uses)) throw new FormatException($"line {line}: {cells[0]} has a row already");
        }
        foreach (var (folder, uses) in rows)
            foreach (var used in uses)
                if (!rows.ContainsKey(used)) throw new FormatException($"{folder} uses \"{used}\", which is no folder of its table");
        return rows;
    }

    /// <summary>Each cycle of a table, as "A -> B -> A"; a table the rules can keep has none.</summary>
    public static List<string> Cycles(IReadOnlyDictionary<string, string[]> table)
    {
        var cycles = new List<string>();
        var done = new HashSet<string>(StringComparer.Ordinal);
        var path = new List<string>();
        void Visit(string folder)
        {
            int at = path.IndexOf(folder);
            if (at >= 0)
            {
                cycles.Add(string.Join(" -> ", path.Skip(at).Append(folder)));
                return;
            }
            if (!done.Add(folder)) return;
            path.Add(folder);
            foreach (var used in table[folder]) Visit(used);
            path.RemoveAt(path.Count - 1);
        }
        foreach (var folder in table.Keys) Visit(folder);
        return cycles;
    }
}
