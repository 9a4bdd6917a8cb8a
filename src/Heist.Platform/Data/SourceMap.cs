using System.Text.Json.Nodes;

namespace Heist.Platform.Data;

/// <summary>
/// Where each value of an expanded scene was written (file and offset), and which placed copy it belongs to: a
/// reference written in a template starting with "~" starts from the root of the copy that template made, wherever
/// it was placed.
/// </summary>
public sealed class SourceMap
{
    private readonly Dictionary<JsonNode, Origin> _origins = new(ReferenceEqualityComparer.Instance);

    internal void Add(JsonNode node, Origin origin) => _origins[node] = origin;

    internal bool TryGet(JsonNode? node, out Origin origin)
    {
        if (node != null && _origins.TryGetValue(node, out origin)) return true;
        origin = default;
        return false;
    }

    /// <summary>"File:line:column" where a value was written, or null when it was not read from a file.</summary>
    public string? At(JsonNode? node) => TryGet(node, out var o) ? o.File.At(o.Offset) : null;

    /// <summary>The file a value was written in, or null.</summary>
    public string? FileOf(JsonNode? node) => TryGet(node, out var o) ? o.File.Name : null;
}

/// <summary>A value's file and byte offset, and the placed copy whose text holds it.</summary>
internal readonly record struct Origin(SourceFile File, int Offset, CopyScope Scope);

/// <summary>
/// One placed copy of a template (or the scene itself, whose root is the scene's): "~" in a reference written in
/// the template's text is this copy's root object.
/// </summary>
internal sealed class CopyScope
{
    public CopyScope(string? template) => Template = template;

    /// <summary>The template placed, or null for the scene's own text.</summary>
    public string? Template { get; }

    /// <summary>The copy's root as expanded; null for the scene.</summary>
    public JsonObject? Root { get; set; }
}
