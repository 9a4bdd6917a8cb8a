using System.Text.RegularExpressions;
using Heist.Platform.Core;

namespace Heist.Platform.Data;

/// <summary>
/// The template files beside the scenes: <c>Templates/NAME.json</c>, NAME possibly with folders
/// (<c>Levels/Level1</c>). A name is looked up only inside that folder.
/// </summary>
public sealed partial class TemplateFiles
{
    private readonly string _folder;
    private string[]? _names;

    public TemplateFiles(string scenesRoot) => _folder = Path.Combine(scenesRoot, "Templates");

    [GeneratedRegex("^[A-Za-z0-9_\\-]+(/[A-Za-z0-9_\\-]+)*$")]
    private static partial Regex TemplateName();

    /// <summary>The file as named in messages, relative to the scenes folder.</summary>
    public static string FileOf(string name) => $"Templates/{name}.json";

    /// <summary>The template's file, or null when there is none of that name. Throws <see cref="SceneLoadException"/> when it cannot be read.</summary>
    public SourceFile? Load(string name)
    {
        if (!TemplateName().IsMatch(name)) return null;
        var path = Path.Combine(_folder, name + ".json");
        if (!File.Exists(path)) return null;
        try { return new SourceFile(FileOf(name), StripMark(File.ReadAllBytes(path))); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new SceneLoadException($"{FileOf(name)}: the file cannot be read: {DebugLog.OneLine(ex.Message)}");
        }
    }

    /// <summary>Every template name there is, for "did you mean".</summary>
    public IReadOnlyList<string> Names => _names ??= Directory.Exists(_folder)
        ? Directory.GetFiles(_folder, "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(_folder, f).Replace('\\', '/')[..^".json".Length]).Order(StringComparer.Ordinal).ToArray()
        : Array.Empty<string>();

    /// <summary>The text without a byte-order mark, which JSON does not have.</summary>
    internal static byte[] StripMark(byte[] utf8) =>
        utf8.Length >= 3 && utf8[0] == 0xEF && utf8[1] == 0xBB && utf8[2] == 0xBF ? utf8[3..] : utf8;
}
