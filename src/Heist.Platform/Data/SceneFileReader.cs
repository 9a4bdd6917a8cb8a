using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Heist.Platform.Core;

namespace Heist.Platform.Data;

/// <summary>
/// Reads a scene file: JSON with "name", "assets", "templates" and "objects". An object entry may name a
/// template (declared in the scene's "templates" or in a file Templates/NAME.json beside the scenes); the
/// copy takes the template's properties, then the entry's own: its components merge into the template's
/// components of the same type (in order), a child named like one of the template's changes that child in place,
/// and its other children are added after the template's.
/// </summary>
public static partial class SceneFileReader
{
    private static readonly HashSet<string> SceneKeys = new(StringComparer.Ordinal) { "name", "assets", "templates", "objects" };
    internal static readonly HashSet<string> ObjectKeys = new(StringComparer.Ordinal)
        { "name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "template" };

    [GeneratedRegex("^[A-Za-z0-9_\\-]+(/[A-Za-z0-9_\\-]+)*$")]
    private static partial Regex TemplateName();

    public static SceneDocument Read(string scenesRoot, string relativeFile, Action<float>? progress = null)
    {
        var full = Path.Combine(scenesRoot, relativeFile);
        string text;
        try { text = File.ReadAllText(full); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new SceneLoadException($"{relativeFile}: the file cannot be read: {ex.Message}");
        }
        progress?.Invoke(0.3f);
        var doc = Parse(text, relativeFile, name => LoadTemplateFile(scenesRoot, relativeFile, name));
        progress?.Invoke(1f);
        return doc;
    }

    /// <summary>Parses scene text; <paramref name="templateFiles"/> supplies templates not declared in the file.</summary>
    public static SceneDocument Parse(string text, string file, Func<string, JsonObject?>? templateFiles = null)
    {
        JsonNode? root;
        try { root = JsonText.Parse(text); }
        catch (JsonException ex)
        {
            throw new SceneLoadException($"{file}: not valid JSON: {ex.Message}");
        }
        if (root is not JsonObject scene) throw new SceneLoadException($"{file}: the file must hold one JSON object");
        foreach (var (key, _) in scene)
            if (!SceneKeys.Contains(key)) throw new SceneLoadException($"{file}: unknown scene property '{key}'");

        var name = scene["name"] is JsonValue nv && nv.TryGetValue<string>(out var n) ? n : Path.GetFileNameWithoutExtension(file);
        var assets = scene["assets"] as JsonObject ?? new JsonObject();
        if (scene["assets"] is not (null or JsonObject)) throw new SceneLoadException($"{file}: \"assets\" must be an object");
        var declared = scene["templates"] as JsonObject ?? new JsonObject();
        if (scene["templates"] is not (null or JsonObject)) throw new SceneLoadException($"{file}: \"templates\" must be an object");
        if (scene["objects"] is not JsonArray objects) throw new SceneLoadException($"{file}: \"objects\" must be a list");

        var expander = new TemplateExpander(file, declared, assets, templateFiles);
        var expanded = new JsonArray();
        foreach (var entry in objects)
            expanded.Add((JsonNode)expander.Expand(entry, "", 0, 0));
        var templates = new JsonObject();
        foreach (var (key, _) in declared) templates[key] = expander.Expand(new JsonObject { ["template"] = key }, "", 0, 0);
        return new SceneDocument(file, name, assets, templates, expanded);
    }

    private static JsonObject? LoadTemplateFile(string scenesRoot, string sceneFile, string name)
    {
        if (!TemplateName().IsMatch(name)) return null;
        var path = Path.Combine(scenesRoot, "Templates", name + ".json");
        if (!File.Exists(path)) return null;
        try
        {
            return JsonText.Parse(File.ReadAllText(path)) as JsonObject ?? throw new SceneLoadException($"{sceneFile}: template file Templates/{name}.json must hold one JSON object");
        }
        catch (JsonException ex)
        {
            throw new SceneLoadException($"{sceneFile}: template file Templates/{name}.json is not valid JSON: {ex.Message}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new SceneLoadException($"{sceneFile}: template file Templates/{name}.json cannot be read: {DebugLog.OneLine(ex.Message)}");
        }
    }

    /// <summary>Most objects one scene file may expand to, templates and their copies included.</summary>
    public const int MaxObjects = 50_000;
    /// <summary>Most JSON values the expanded objects of one file may hold: copies of a large template add up.</summary>
    public const int MaxValues = 2_000_000;
    /// <summary>Deepest nesting of objects under a root, counted through templates.</summary>
    public const int MaxNesting = 64;
    /// <summary>Deepest chain of templates built from templates.</summary>
    public const int MaxTemplateNesting = 16;

    private sealed class TemplateExpander
    {
        private readonly string _file;
        private readonly JsonObject _declared;
        private readonly JsonObject _assets;
        private readonly Func<string, JsonObject?>? _files;
        private readonly Dictionary<string, JsonObject> _fromFiles = new(StringComparer.Ordinal);
        private int _objects;
        private long _values;

        public TemplateExpander(string file, JsonObject declared, JsonObject assets, Func<string, JsonObject?>? files)
        {
            _file = file;
            _declared = declared;
            _assets = assets;
            _files = files;
        }

        /// <summary>One object entry with its templates and children expanded; <paramref name="level"/> counts from 0 at a root.</summary>
        public JsonObject Expand(JsonNode? node, string parentPath, int templateDepth, int level)
        {
            if (node is not JsonObject obj) throw new SceneLoadException($"{_file}: object under '{Show(parentPath)}': each object must be a JSON object");
            var name = obj["name"] is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;
            var here = Join(parentPath, name ?? "?");
            foreach (var (key, _) in obj)
                if (!ObjectKeys.Contains(key)) throw new SceneLoadException($"{_file}: object '{here}': unknown object property '{key}'");
            if (templateDepth > MaxTemplateNesting) throw new SceneLoadException($"{_file}: object '{here}': templates nest too deeply (a template that uses itself?)");
            if (level >= MaxNesting) throw new SceneLoadException($"{_file}: object '{Show(parentPath)}': objects nest more than {MaxNesting} deep");

            JsonObject result;
            if (obj["template"] is JsonNode templateNode)
            {
                if (templateNode is not JsonValue tv || !tv.TryGetValue<string>(out var templateName))
                    throw new SceneLoadException($"{_file}: object '{here}': template: must be a template name");
                var template = Find(templateName) ?? throw new SceneLoadException($"{_file}: object '{here}': template: no template named '{templateName}'");
                result = Expand(template, parentPath, templateDepth + 1, level);
                Merge(result, obj, here);
            }
            else
            {
                if (++_objects > MaxObjects)
                    throw new SceneLoadException($"{_file}: object '{here}': the scene expands to more than {MaxObjects} objects (templates copied inside templates?)");
                result = new JsonObject();
                foreach (var (key, value) in obj)
                    if (key != "children") result[key] = Clone(value, here);
            }

            if (result["name"] is not JsonValue rn || !rn.TryGetValue<string>(out var finalName) || finalName.Length == 0 || finalName.Contains('/'))
                throw new SceneLoadException($"{_file}: object '{here}': name: every object needs a name without '/'");
            here = Join(parentPath, finalName);
            // The template's children are expanded already; the entry's own refine them by name or come after them.
            if (obj["children"] is JsonNode childrenNode) AddChildren(result, childrenNode, here, templateDepth, level);
            return result;
        }

        // An entry's child named like one the copy already has (from its template) changes that child in place, as a
        // template override does, down through its own children; any other child is added after them.
        private void AddChildren(JsonObject result, JsonNode childrenNode, string here, int templateDepth, int level)
        {
            if (childrenNode is not JsonArray children) throw new SceneLoadException($"{_file}: object '{here}': children: must be a list");
            var all = result["children"] as JsonArray ?? new JsonArray();
            int inherited = all.Count;
            foreach (var child in children)
            {
                var same = child is JsonObject co && co["template"] == null ? Inherited(all, inherited, co["name"]) : null;
                if (same == null)
                {
                    all.Add((JsonNode)Expand(child, here, templateDepth, level + 1));
                    continue;
                }
                var entry = (JsonObject)child!;
                var childPath = Join(here, (string)entry["name"]!);
                foreach (var (key, _) in entry)
                    if (!ObjectKeys.Contains(key)) throw new SceneLoadException($"{_file}: object '{childPath}': unknown object property '{key}'");
                Merge(same, entry, childPath);
                if (entry["children"] is JsonNode grandchildren) AddChildren(same, grandchildren, childPath, templateDepth, level + 1);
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

        private JsonObject? Find(string name)
        {
            if (_declared[name] is JsonObject declared) return declared;
            if (_fromFiles.TryGetValue(name, out var cached)) return cached;
            var loaded = _files?.Invoke(name);
            if (loaded == null) return null;
            // A template file may bring assets of its own; the scene's own declarations win.
            if (loaded["assets"] is JsonObject extra)
            {
                foreach (var (k, a) in extra)
                    if (!_assets.ContainsKey(k)) _assets[k] = a?.DeepClone();
                loaded = (JsonObject)loaded.DeepClone();
                loaded.Remove("assets");
            }
            _fromFiles[name] = loaded;
            return loaded;
        }

        // Overrides of a template copy; its children are the caller's.
        private void Merge(JsonObject target, JsonObject overrides, string here)
        {
            foreach (var (key, value) in overrides)
            {
                switch (key)
                {
                    case "template":
                    case "children":
                        break;
                    case "components":
                        if (value is not JsonArray comps) throw new SceneLoadException($"{_file}: object '{here}': components: must be a list");
                        var existing = target["components"] as JsonArray ?? new JsonArray();
                        var used = new HashSet<JsonObject>();
                        foreach (var c in comps)
                        {
                            if (c is not JsonObject co) throw new SceneLoadException($"{_file}: object '{here}': components: each must be an object");
                            var type = TypeName(co);
                            var match = existing.OfType<JsonObject>().FirstOrDefault(e => TypeName(e) == type && !used.Contains(e));
                            if (match == null) existing.Add(Clone(co, here));
                            else
                            {
                                used.Add(match);
                                foreach (var (fk, fv) in co) match[fk] = Clone(fv, here);
                            }
                        }
                        target["components"] = existing;
                        break;
                    default:
                        target[key] = Clone(value, here);
                        break;
                }
            }
        }

        private static string? TypeName(JsonObject component) => component["type"] is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;

        // Every value copied into the expanded scene is counted, so that copies of copies cannot fill the memory.
        private JsonNode? Clone(JsonNode? value, string here)
        {
            _values += CountValues(value);
            if (_values > MaxValues)
                throw new SceneLoadException($"{_file}: object '{here}': the scene expands to more than {MaxValues} values (templates copied inside templates?)");
            return value?.DeepClone();
        }

        private static long CountValues(JsonNode? node) => node switch
        {
            JsonObject o => 1 + o.Sum(p => CountValues(p.Value)),
            JsonArray a => 1 + a.Sum(CountValues),
            _ => 1,
        };
    }

    internal static string Join(string parent, string name) => parent.Length == 0 ? name : parent + "/" + name;
    private static string Show(string path) => path.Length == 0 ? "(scene root)" : path;
}
