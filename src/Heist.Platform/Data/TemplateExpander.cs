/*
 * Turns the parsed JSON of one scene into a SceneDocument whose objects have their templates
 * worked in. Scene checks the top level, then sends each entry through Expand, which builds the
 * template's copy first, merges the entry's overrides into it, and then refines or adds children.
 * Clone copies the values, so the parsed trees stay unchanged and one template can be placed many
 * times. The counters, faults and assets are never reset, so an instance serves one call of Scene.
 */
using System.Text.Json.Nodes;
using Heist.Platform.Core;
using static Heist.Platform.Data.SceneFileReader;

namespace Heist.Platform.Data;

/// <summary>
/// Expands the objects of one scene file with their templates into plain objects, copying every value with where
/// it was written. A fault of one object is noted and the others are still expanded, so that one read lists every
/// fault; the limits on size and depth stop the read at once.
/// </summary>
internal sealed class TemplateExpander
{
    private readonly SourceFile _file;
    private readonly TemplateFiles? _files;
    /// <summary>
    /// Place of each node as parsed, from the scene and from template files alike. Keyed by
    /// reference, since two equal values written in different places need their own entries.
    /// </summary>
    private readonly Dictionary<JsonNode, (SourceFile File, int Offset)> _raw = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Files already asked for. A null entry means the file was missing or broken, and keeps it
    /// from being read and reported again.
    /// </summary>
    private readonly Dictionary<string, (JsonObject Root, SourceFile File)?> _fromFiles = new(StringComparer.Ordinal);
    private readonly SourceMap _map = new();
    private readonly List<string> _faults = new();
    private readonly CopyScope _sceneScope = new(null);
    private JsonObject _declared = new();
    private JsonObject _assets = new();
    private int _objects;
    private long _values;

    public TemplateExpander(SourceFile file, Dictionary<JsonNode, int> offsets, TemplateFiles? files)
    {
        _file = file;
        _files = files;
        foreach (var (node, offset) in offsets) _raw[node] = (file, offset);
    }

    /// <summary>Thrown when a limit is passed: the read stops there.</summary>
    private sealed class LimitPassed(string message) : Exception(message);

    public SceneDocument Scene(JsonNode root)
    {
        if (root is not JsonObject scene) throw new SceneLoadException($"{Where(root)}: the file must hold one JSON object");
        foreach (var (key, value) in scene)
            if (!SceneKeys.Contains(key)) Note($"{Where(value)}: unknown scene property '{key}'{NearestName.Hint(key, SceneKeys)}");
        var name = scene["name"] is JsonValue nv && nv.TryGetValue<string>(out var n) ? n : Path.GetFileNameWithoutExtension(_file.Name);
        // Assets are copied before any object is expanded, because LoadFile adds a file's asset
        // only under a key that is still free.
        if (scene["assets"] is not (null or JsonObject)) Note($"{Where(scene["assets"])}: \"assets\" must be an object");
        else if (scene["assets"] is JsonObject assets)
            foreach (var (key, asset) in assets) _assets[key] = Clone(asset, "", _sceneScope);
        if (scene["templates"] is not (null or JsonObject)) Note($"{Where(scene["templates"])}: \"templates\" must be an object");
        else _declared = scene["templates"] as JsonObject ?? new JsonObject();
        var objects = scene["objects"] as JsonArray;
        if (objects == null) Note($"{Where(scene["objects"] ?? scene)}: \"objects\" must be a list");

        var expanded = new List<JsonObject>();
        var templates = new JsonObject();
        try
        {
            foreach (var entry in objects ?? new JsonArray())
                if (Attempt(() => Expand(entry, "", 0, 0, _sceneScope)) is { } o) expanded.Add(o);
            // Each declared template is also expanded on its own, so its faults show even if
            // nothing places it, and TemplateSet can copy it later. These expansions count towards
            // the same limits.
            foreach (var (key, _) in _declared)
                if (Attempt(() => Expand(new JsonObject { ["template"] = key }, "", 0, 0, _sceneScope)) is { } t) templates[key] = t;
        }
        catch (LimitPassed limit) { Note(limit.Message); }
        if (_faults.Count > 0) throw new SceneLoadException(_faults);
        return new SceneDocument(_file.Name, name, _assets, templates, expanded, _map);
    }

    /// <summary>
    /// Gives null after a SceneLoadException, so the caller goes on with the next object.
    /// LimitPassed is not one, so it passes through nested calls up to Scene.
    /// </summary>
    private JsonObject? Attempt(Func<JsonObject> expand)
    {
        try { return expand(); }
        catch (SceneLoadException ex)
        {
            _faults.AddRange(ex.Lines);
            return null;
        }
    }

    private void Note(string line) => _faults.Add(line);

    /// <summary>One object entry with its templates and children expanded; <paramref name="level"/> counts from 0 at a root.</summary>
    private JsonObject Expand(JsonNode? node, string parentPath, int templateDepth, int level, CopyScope scope, bool fileRoot = false)
    {
        if (node is not JsonObject obj) throw Fail(node, parentPath, "each object must be a JSON object", under: true);
        var name = obj["name"] is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;
        // The name may come from the template, so the path ends in "?" until the copy is made.
        var here = Join(parentPath, name ?? "?");
        foreach (var (key, value) in obj)
            if (!ObjectKeys.Contains(key) && !(fileRoot && TemplateFileKeys.Contains(key)))
                throw Fail(value ?? obj, here, $"unknown object property '{key}'{NearestName.Hint(key, ObjectKeys)}");
        // Each template followed adds one to templateDepth, and children inherit it, so a template
        // that places itself cannot recurse for ever. Unlike the nesting limit below, this faults
        // only the one object.
        if (templateDepth > MaxTemplateNesting) throw Fail(obj, here, "templates nest too deeply (a template that uses itself?)");
        if (level >= MaxNesting) throw new LimitPassed($"{Where(obj)}: object '{Show(parentPath)}': objects nest more than {MaxNesting} deep");

        JsonObject result;
        if (obj["template"] is JsonNode templateNode)
        {
            if (templateNode is not JsonValue tv || !tv.TryGetValue<string>(out var templateName))
                throw Fail(templateNode, here, "template: must be a template name");
            var (template, fromFile) = Find(templateName, templateNode, here);
            var copy = new CopyScope(templateName);
            // The copy stands in for the entry, so it takes the same parent path and level. The
            // template's values are tracked under the new scope, but the overrides merged below
            // under the entry's, so "~" in an override means the copy whose text holds the entry.
            result = Expand(template, parentPath, templateDepth + 1, level, copy, fromFile);
            // Origins recorded during the expansion hold this same scope object, so setting Root
            // now reaches them all.
            copy.Root = result;
            Merge(result, obj, here, scope);
        }
        else
        {
            // Counted only here, where a chain of templates ends, so an entry that places a
            // template still counts as one object. Children are counted by their own calls.
            if (++_objects > MaxObjects)
                throw new LimitPassed($"{Where(obj)}: object '{here}': the scene expands to more than {MaxObjects} objects (templates copied inside templates?)");
            result = new JsonObject();
            foreach (var (key, value) in obj)
                if (key is not ("children" or "//") && !(fileRoot && TemplateFileKeys.Contains(key))) result[key] = Clone(value, here, scope);
        }
        // For a template copy this replaces the template's place with that of the entry, so the
        // object is located where it was placed.
        Track(result, obj, scope);

        // Checked after the merge, so either the template or the entry may give the name.
        if (result["name"] is not JsonValue rn || !rn.TryGetValue<string>(out var finalName) || finalName.Length == 0 || finalName.Contains('/'))
            throw Fail(obj["name"] ?? obj, here, "name: every object needs a name without '/'");
        here = Join(parentPath, finalName);
        // The template's children are expanded already; the entry's own refine them by name or come after them.
        if (obj["children"] is JsonNode childrenNode) AddChildren(result, childrenNode, here, templateDepth, level, scope);
        return result;
    }

    // An entry's child named like one the copy already has (from its template) changes that child in place, as a
    // template override does, down through its own children; any other child is added after them.
    private void AddChildren(JsonObject result, JsonNode childrenNode, string here, int templateDepth, int level, CopyScope scope)
    {
        if (childrenNode is not JsonArray children) throw Fail(childrenNode, here, "children: must be a list");
        var all = result["children"] as JsonArray ?? new JsonArray();
        // Only the template's children can be refined, not ones added by this list. With Door and
        // Lamp inherited, the entries Door, Box and Box change Door and add two Boxes, four
        // children in all.
        int inherited = all.Count;
        foreach (var child in children)
        {
            // A child that names a template of its own is added even if an inherited child has the
            // same name.
            var same = child is JsonObject co && co["template"] == null ? Inherited(all, inherited, co["name"]) : null;
            if (same == null)
            {
                if (Attempt(() => Expand(child, here, templateDepth, level + 1, scope)) is { } made) all.Add((JsonNode)made);
                continue;
            }
            var entry = (JsonObject)child!;
            var childPath = Join(here, (string)entry["name"]!);
            Attempt(() =>
            {
                foreach (var (key, value) in entry)
                    if (!ObjectKeys.Contains(key)) throw Fail(value ?? entry, childPath, $"unknown object property '{key}'{NearestName.Hint(key, ObjectKeys)}");
                // The child keeps its place and scope from the template; only the values cloned
                // from the entry carry the entry's.
                Merge(same, entry, childPath, scope);
                if (entry["children"] is JsonNode grandchildren) AddChildren(same, grandchildren, childPath, templateDepth, level + 1, scope);
                return same;
            });
        }
        result["children"] = all;
    }

    private static JsonObject? Inherited(JsonArray all, int count, JsonNode? name)
    {
        if (name is not JsonValue v || !v.TryGetValue<string>(out var wanted)) return null;
        for (int i = 0; i < count; i++)
            if (all[i] is JsonObject c && c["name"] is JsonValue n && n.TryGetValue<string>(out var have) && have == wanted) return c;
        return null;
    }

    /// <summary>A template by name: declared in the scene, else its file; the second value tells a file's root.</summary>
    private (JsonObject Template, bool FromFile) Find(string name, JsonNode usedAt, string here)
    {
        // The scene's own template hides a file of the same name. The parsed node itself is
        // returned, shared by all its copies, so callers must only read it.
        if (_declared[name] is JsonObject declared) return (declared, false);
        if (!_fromFiles.TryGetValue(name, out var loaded)) _fromFiles[name] = loaded = LoadFile(name, here);
        if (loaded is { } l) return (l.Root, true);
        var known = _declared.Select(p => p.Key).Concat(_files?.Names ?? Array.Empty<string>());
        // A template whose file is broken has had its own lines already; the object placing it is left out quietly.
        if (_files?.Names.Contains(name) == true) throw new SceneLoadException(Array.Empty<string>());
        throw Fail(usedAt, here, $"template: no template named '{name}'{NearestName.Hint(name, known)}");
    }

    private (JsonObject Root, SourceFile File)? LoadFile(string name, string here)
    {
        if (_files == null) return null;
        SourceFile? file;
        JsonNode root;
        Dictionary<JsonNode, int> offsets;
        try
        {
            file = _files.Load(name);
            if (file == null) return null;
            (root, offsets) = SceneJson.Parse(file);
        }
        catch (SceneLoadException ex)
        {
            _faults.AddRange(ex.Lines);
            return null;
        }
        // Must come before the nodes are used, as Track and Where find a template file's values
        // through _raw.
        foreach (var (node, offset) in offsets) _raw[node] = (file, offset);
        if (root is not JsonObject template)
        {
            Note($"{file.At(0)}: a template file must hold one JSON object, placed at '{here}'");
            return null;
        }
        // A template file may bring assets of its own; the scene's own declarations win.
        if (template["assets"] is JsonObject extra)
        {
            // These assets are taken once per file and belong to no placed copy, so Root stays
            // null here. Between two files with the same key, the one loaded first wins.
            var scope = new CopyScope(name);
            foreach (var (k, a) in extra)
                if (!_assets.ContainsKey(k)) _assets[k] = Clone(a, here, scope);
        }
        else if (template["assets"] != null) Note($"{Where(template["assets"])}: \"assets\" must be an object");
        return (template, file);
    }

    // Overrides of a template copy; its children are the caller's.
    private void Merge(JsonObject target, JsonObject overrides, string here, CopyScope scope)
    {
        foreach (var (key, value) in overrides)
        {
            switch (key)
            {
                case "template":
                case "children":
                case "//":
                    break;
                case "components":
                    if (value is not JsonArray comps) throw Fail(value, here, "components: must be a list");
                    var existing = target["components"] as JsonArray ?? new JsonArray();
                    // Keeps two overrides of one type from landing on the same component: if the
                    // template has two components of a type and the entry lists two, the first
                    // changes the first and the second the second.
                    var used = new HashSet<JsonObject>(ReferenceEqualityComparer.Instance);
                    foreach (var c in comps)
                    {
                        if (c is not JsonObject co) throw Fail(c ?? value, here, "components: each must be an object");
                        var type = TypeName(co);
                        JsonObject? match = null;
                        foreach (var e in existing)
                            if (e is JsonObject eo && TypeName(eo) == type && !used.Contains(eo)) { match = eo; break; }
                        if (match == null) existing.Add(Clone(co, here, scope));
                        else
                        {
                            used.Add(match);
                            foreach (var (fk, fv) in co)
                                if (fk != "//") match[fk] = Clone(fv, here, scope);
                        }
                    }
                    target["components"] = existing;
                    break;
                default:
                    // Other properties are replaced whole: an object or list given here is not
                    // merged with the template's, and a JSON null overwrites too.
                    target[key] = Clone(value, here, scope);
                    break;
            }
        }
    }

    private static string? TypeName(JsonObject component) => component["type"] is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;

    // Every value copied into the expanded scene is counted, so that copies of copies cannot fill the memory; each
    // copy keeps where its original was written and which placed copy it belongs to.
    private JsonNode? Clone(JsonNode? value, string here, CopyScope scope)
    {
        // Containers and nulls count as well as plain values: {"a": [1, null]} adds four, for the
        // object, the list, the number and the null.
        if (++_values > MaxValues)
            throw new LimitPassed($"{Where(value)}: object '{here}': the scene expands to more than {MaxValues} values (templates copied inside templates?)");
        JsonNode? copy;
        switch (value)
        {
            case null:
                return null;
            // Containers are rebuilt value by value instead of with DeepClone, because the map
            // finds nodes by reference and each nested copy needs its own origin.
            case JsonObject o:
                var co = new JsonObject();
                foreach (var (k, v) in o) co[k] = Clone(v, here, scope);
                copy = co;
                break;
            case JsonArray a:
                var ca = new JsonArray();
                foreach (var v in a) ca.Add(Clone(v, here, scope));
                copy = ca;
                break;
            default:
                copy = value.DeepClone();
                break;
        }
        Track(copy, value, scope);
        return copy;
    }

    private void Track(JsonNode copy, JsonNode original, CopyScope scope)
    {
        // A later call for the same copy replaces the earlier origin. An original that was not
        // parsed, such as the entry Scene makes for a declared template, leaves the map as it is.
        if (_raw.TryGetValue(original, out var at)) _map.Add(copy, new Origin(at.File, at.Offset, scope));
    }

    /// <summary>"File:line:column" of a value as written, or the scene file's name.</summary>
    private string Where(JsonNode? node)
    {
        if (node != null && _raw.TryGetValue(node, out var at)) return at.File.At(at.Offset);
        return _map.At(node) ?? _file.Name;
    }

    private SceneLoadException Fail(JsonNode? at, string here, string message, bool under = false) =>
        new($"{Where(at)}: object {(under ? "under " : "")}'{Show(here)}': {message}");
}
