using System.Numerics;
using System.Text.Json.Nodes;
using Heist.Platform.Core;

namespace Heist.Platform.Data;

/// <summary>
/// Turns a read scene into scene objects that are not yet live. First every object and component is made
/// (so references may point anywhere in the scene), then every authored field is set and checked. Each fault is
/// noted with the file and line it was written at, the object path and the field, and the build goes on so that
/// one load lists them all; then a <see cref="SceneLoadException"/> carries them, and nothing of the scene
/// reaches the world.
/// </summary>
public sealed class SceneBuilder
{
    private readonly World _world;
    private readonly SceneDocument _doc;
    private readonly string? _assetsRoot;
    private readonly Dictionary<string, SceneObject> _byPath = new(StringComparer.Ordinal);
    private readonly Dictionary<JsonObject, SceneObject> _byNode = new(ReferenceEqualityComparer.Instance);
    private readonly List<SceneObject> _objects = new();
    private readonly List<(Component Component, JsonObject Fields, string Path)> _pending = new();
    private readonly Dictionary<string, Asset> _assets = new(StringComparer.Ordinal);
    private readonly HashSet<string> _assetsBuilding = new(StringComparer.Ordinal);
    private readonly HashSet<string> _brokenAssets = new(StringComparer.Ordinal);
    private readonly List<string> _faults = new();
    private readonly FieldReader _fields;

    public SceneBuilder(World world, SceneDocument doc, string? assetsRoot)
    {
        _world = world;
        _doc = doc;
        _assetsRoot = assetsRoot;
        _fields = new FieldReader(this);
    }

    internal string File => _doc.File;
    internal World World => _world;
    internal string? AssetsRoot => _assetsRoot;
    internal SourceMap Sources => _doc.Sources;

    public BuiltScene Build(int buildIndex)
    {
        var scene = new Scene(_doc.Name, buildIndex);
        foreach (var node in _doc.Objects) MakeObject(node, null, "", scene);
        // Every declared asset is built and checked, used or not, so a bad one is found at load.
        foreach (var (name, node) in _doc.Assets) Noting(() => GetAsset(name, node, "assets", typeof(Asset)));
        foreach (var (component, fields, path) in _pending) _fields.SetComponentFields(component, fields, path);
        if (_faults.Count > 0) throw new SceneLoadException(_faults.Distinct(StringComparer.Ordinal).ToList());
        return new BuiltScene(scene, _objects);
    }

    /// <summary>Runs one step of the build; its fault is noted and the build goes on.</summary>
    internal void Noting(Action step)
    {
        try { step(); }
        catch (SceneLoadException ex) { _faults.AddRange(ex.Lines); }
    }

    internal void Note(IEnumerable<string> lines) => _faults.AddRange(lines);

    /// <summary>A fault at the value <paramref name="at"/> (its file, line and column), of an object's field.</summary>
    internal SceneLoadException Fail(JsonNode? at, string objectPath, string field, string message) =>
        new($"{Where(at)}: object '{objectPath}': {field}: {message}");

    /// <summary>"File:line:column" where a value was written, or the scene's file.</summary>
    internal string Where(JsonNode? at) => _doc.Sources.At(at) ?? _doc.File;

    private void MakeObject(JsonObject node, SceneObject? parent, string parentPath, Scene scene)
    {
        var name = (string)node["name"]!;
        var path = SceneFileReader.Join(parentPath, name);
        var obj = new SceneObject(_world, name) { Scene = scene };
        if (parent != null) obj.Transform.SetParent(parent.Transform, false);
        _objects.Add(obj);
        _byPath.TryAdd(path, obj);
        _byNode[node] = obj;

        if (node["tag"] is JsonNode tag) Noting(() => obj.Tag = FieldReader.ReadString(tag) ?? throw Fail(tag, path, "tag", "must be a string"));
        if (node["layer"] is JsonNode layer) Noting(() => obj.Layer = ReadLayer(layer, path));
        if (node["active"] is JsonNode active)
            Noting(() => obj.SetActive(active is JsonValue av && av.TryGetValue<bool>(out var b) ? b : throw Fail(active, path, "active", "must be true or false")));
        if (node["position"] is JsonNode pos) Noting(() => obj.Transform.LocalPosition = (Vector3)_fields.Convert(typeof(Vector3), pos, path, "position", obj)!);
        if (node["rotation"] is JsonNode rot) Noting(() => obj.Transform.LocalRotation = (Quaternion)_fields.Convert(typeof(Quaternion), rot, path, "rotation", obj)!);
        if (node["scale"] is JsonNode scale) Noting(() => obj.Transform.LocalScale = (Vector3)_fields.Convert(typeof(Vector3), scale, path, "scale", obj)!);

        if (node["components"] is JsonNode compsNode)
        {
            if (compsNode is not JsonArray comps) _faults.AddRange(Fail(compsNode, path, "components", "must be a list").Lines);
            else
                foreach (var c in comps) Noting(() => MakeComponent(c, compsNode, obj, path));
        }
        if (node["children"] is JsonArray children)
            foreach (var child in children) MakeObject((JsonObject)child!, obj, path, scene);
    }

    private void MakeComponent(JsonNode? c, JsonNode list, SceneObject obj, string path)
    {
        if (c is not JsonObject co) throw Fail(c ?? list, path, "components", "each component must be an object");
        var typeNode = co["type"];
        var typeName = typeNode is JsonValue tv && tv.TryGetValue<string>(out var t) ? t : throw Fail(co, path, "components", "each component needs a \"type\"");
        var type = _world.Registry.Resolve(typeName)
                   ?? throw Fail(typeNode, path, typeName, $"unknown component type '{typeName}'{NearestName.Hint(typeName, _world.Registry.Names)}");
        var component = _world.Registry.Create(type);
        obj.Attach(component);
        _pending.Add((component, co, path));
    }

    private int ReadLayer(JsonNode node, string path)
    {
        if (node is JsonValue v)
        {
            if (v.TryGetValue<int>(out var n) && n is >= 0 and < 32) return n;
            if (v.TryGetValue<string>(out var s) && Layers.FromName(s) is var l and >= 0) return l;
        }
        throw Fail(node, path, "layer", $"not a layer number (0 to 31) or name: {node.ToJsonString()}");
    }

    /// <summary>
    /// Resolves an object path written at <paramref name="at"/>: "~/A/B" from the root of the template copy (or
    /// scene) whose file holds it, "./A" or "../A" from <paramref name="from"/>, anything else from the scene root.
    /// A template naming a place inside its own copy from the scene root is refused: it would break where the file
    /// is placed elsewhere.
    /// </summary>
    internal SceneObject ResolveObject(string target, SceneObject? from, JsonNode at, string path, string field)
    {
        _doc.Sources.TryGet(at, out var origin);
        var copyRoot = origin.Scope?.Root is JsonObject r && _byNode.TryGetValue(r, out var rootObject) ? rootObject : null;
        if (target == "~" || target.StartsWith("~/", StringComparison.Ordinal))
        {
            var rest = target.Length > 2 ? target[2..] : "";
            if (copyRoot == null)
                return rest.Length > 0 && _byPath.TryGetValue(rest, out var fromScene) ? fromScene : throw Missing(target, at, path, field);
            return Walk(copyRoot, rest.Length == 0 ? "." : "./" + rest) ?? throw Missing(target, at, path, field, copyRoot, rest);
        }
        if (target == "." || target.StartsWith("./", StringComparison.Ordinal) || target.StartsWith("../", StringComparison.Ordinal))
            return Walk(from, target) ?? throw Missing(target, at, path, field, from, target);
        if (copyRoot != null && Under(target, PathOf(copyRoot)) is string inside)
            throw Fail(at, path, field, $"'{target}' names where this copy of {origin.Scope!.Template} is placed; " +
                                        $"write '~{inside}' (from the template's root), so the file works wherever it is placed");
        return _byPath.TryGetValue(target, out var obj) ? obj : throw Missing(target, at, path, field);
    }

    private string PathOf(SceneObject obj)
    {
        var names = new List<string>();
        for (var t = obj.Transform; t != null; t = t.Parent) names.Add(t.SceneObject.Name);
        names.Reverse();
        return string.Join('/', names);
    }

    /// <summary>The part of <paramref name="target"/> under <paramref name="root"/> ("" or "/Child"), or null.</summary>
    private static string? Under(string target, string root) =>
        target == root ? "" : target.StartsWith(root + "/", StringComparison.Ordinal) ? target[root.Length..] : null;

    private static SceneObject? Walk(SceneObject? from, string relative)
    {
        var current = from?.Transform;
        foreach (var part in relative.Split('/'))
        {
            if (current == null) return null;
            if (part == ".") continue;
            if (part == "..") { current = current.Parent; continue; }
            current = Child(current, part);
        }
        return current?.SceneObject;
    }

    private static Transform? Child(Transform parent, string name)
    {
        foreach (var child in parent.Children)
            if (child.SceneObject.Name == name) return child;
        return null;
    }

    // The nearest name to the first step that finds nothing, as a hint.
    private SceneLoadException Missing(string target, JsonNode at, string path, string field, SceneObject? from = null, string? relative = null)
    {
        string hint = "";
        if (from != null && relative != null)
        {
            var current = from.Transform;
            foreach (var part in relative.Split('/'))
            {
                if (part == ".") continue;
                if (part == "..") { current = current.Parent; if (current == null) break; continue; }
                var next = Child(current, part);
                if (next == null)
                {
                    var near = NearestName.Find(part, current.Children.Select(c => c.SceneObject.Name));
                    hint = near != null ? $" (did you mean '{near}' for '{part}'?)" : $" ('{current.SceneObject.Name}' has no child '{part}')";
                    break;
                }
                current = next;
            }
        }
        else hint = NearestName.Hint(target, _byPath.Keys);
        return Fail(at, path, field, $"no object '{target}' in this scene{hint}");
    }

    internal Asset GetAsset(string name, JsonNode? usedAt, string usedFor, Type expected)
    {
        if (!_assets.TryGetValue(name, out var asset))
        {
            if (_brokenAssets.Contains(name)) throw new SceneLoadException(Array.Empty<string>()); // told once, where it is declared
            if (_doc.Assets[name] is not JsonObject node)
                throw new SceneLoadException($"{Where(usedAt)}: {usedFor}: no asset named '{name}' in this scene{NearestName.Hint(name, _doc.Assets.Select(a => a.Key))}");
            if (!_assetsBuilding.Add(name))
                throw new SceneLoadException($"{Where(node)}: asset '{name}': it refers to itself");
            try
            {
                var kind = node["kind"] is JsonValue kv && kv.TryGetValue<string>(out var k) ? k
                    : throw new SceneLoadException($"{Where(node)}: asset '{name}': kind: every asset needs a \"kind\"");
                if (_world.Registry.ResolveAsset(kind) == null)
                    throw new SceneLoadException($"{Where(node["kind"])}: asset '{name}': kind: unknown asset kind '{kind}'{NearestName.Hint(kind, _world.Registry.AssetKinds)}");
                asset = _world.Registry.CreateAsset(kind);
                asset.AssetName = name;
                _fields.SetAssetFields(asset, node, name);
                try { asset.RunLoaded(); }
                catch (Exception ex) when (ex is not SceneLoadException)
                {
                    throw new SceneLoadException($"{Where(node)}: asset '{name}': {ex.GetType().Name}: {DebugLog.OneLine(ex.Message)}");
                }
            }
            catch (SceneLoadException)
            {
                _brokenAssets.Add(name);
                _assetsBuilding.Remove(name);
                throw;
            }
            _assets[name] = asset;
            _assetsBuilding.Remove(name);
        }
        if (!expected.IsInstanceOfType(asset))
            throw new SceneLoadException($"{Where(usedAt)}: {usedFor}: asset '{name}' is a {asset.GetType().Name}, not a {expected.Name}");
        return asset;
    }
}
