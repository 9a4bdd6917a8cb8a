using Heist.Platform.Core;

namespace Heist.Platform.Data;

/// <summary>
/// Reads a scene file: JSON with "name", "assets", "templates" and "objects". An object entry may name a
/// template (declared in the scene's "templates" or in a file Templates/NAME.json beside the scenes); the
/// copy takes the template's properties, then the entry's own: its components merge into the template's
/// components of the same type (in order), a child named like one of the template's changes that child in place,
/// and its other children are added after the template's. Every value keeps where it was written (see
/// <see cref="SourceMap"/>), so a fault is told against its own file and line.
/// </summary>
public static class SceneFileReader
{
    internal static readonly HashSet<string> SceneKeys = new(StringComparer.Ordinal) { "$schema", "//", "name", "assets", "templates", "objects" };
    internal static readonly HashSet<string> ObjectKeys = new(StringComparer.Ordinal)
        { "//", "name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "template" };
    /// <summary>What a template file's root may hold besides an object's properties.</summary>
    internal static readonly HashSet<string> TemplateFileKeys = new(StringComparer.Ordinal) { "$schema", "assets" };

    public static SceneDocument Read(string scenesRoot, string relativeFile, Action<float>? progress = null)
    {
        var full = Path.Combine(scenesRoot, relativeFile);
        byte[] bytes;
        try { bytes = File.ReadAllBytes(full); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new SceneLoadException($"{relativeFile}: the file cannot be read: {ex.Message}");
        }
        progress?.Invoke(0.3f);
        var doc = Parse(new SourceFile(relativeFile, TemplateFiles.StripMark(bytes)), new TemplateFiles(scenesRoot));
        progress?.Invoke(1f);
        return doc;
    }

    /// <summary>Parses scene text; <paramref name="templateFiles"/> supplies templates not declared in the file.</summary>
    public static SceneDocument Parse(string text, string file, TemplateFiles? templateFiles = null) =>
        Parse(new SourceFile(file, text), templateFiles);

    public static SceneDocument Parse(SourceFile file, TemplateFiles? templateFiles)
    {
        var (root, offsets) = SceneJson.Parse(file);
        return new TemplateExpander(file, offsets, templateFiles).Scene(root);
    }

    /// <summary>Most objects one scene file may expand to, templates and their copies included.</summary>
    public const int MaxObjects = 50_000;
    /// <summary>Most JSON values the expanded objects of one file may hold: copies of a large template add up.</summary>
    public const int MaxValues = 2_000_000;
    /// <summary>Deepest nesting of objects under a root, counted through templates.</summary>
    public const int MaxNesting = 64;
    /// <summary>Deepest chain of templates built from templates.</summary>
    public const int MaxTemplateNesting = 16;

    internal static string Join(string parent, string name) => parent.Length == 0 ? name : parent + "/" + name;
    internal static string Show(string path) => path.Length == 0 ? "(scene root)" : path;
}
