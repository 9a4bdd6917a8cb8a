using System.Text.Json.Nodes;

namespace Heist.Platform.Data;

/// <summary>A scene file read and checked for shape, with its templates expanded; not yet built.</summary>
public sealed class SceneDocument
{
    public SceneDocument(string file, string name, JsonObject assets, JsonObject templates, IReadOnlyList<JsonObject> objects, SourceMap? sources = null)
    {
        File = file;
        Name = name;
        Assets = assets;
        Templates = templates;
        Objects = objects;
        Sources = sources ?? new SourceMap();
    }

    /// <summary>The file as named in messages, relative to the scenes folder.</summary>
    public string File { get; }
    public string Name { get; }
    public JsonObject Assets { get; }
    /// <summary>Templates by name, expanded, for copies made at run time.</summary>
    public JsonObject Templates { get; }
    public IReadOnlyList<JsonObject> Objects { get; }
    /// <summary>Where each value was written.</summary>
    public SourceMap Sources { get; }
}
