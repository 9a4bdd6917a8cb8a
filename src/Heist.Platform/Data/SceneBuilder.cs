using System.Numerics;
using System.Text.Json.Nodes;
using Heist.Platform.Core;

namespace Heist.Platform.Data;

/// <summary>
/// Turns a read scene into scene objects that are not yet live. First every object and component is made
/// (so references may point anywhere in the scene), then every authored field is set and checked. Any fault
/// throws a <see cref="SceneLoadException"/> naming the file, the object path and the field, and nothing of
/// the scene reaches the world.
/// </summary>
public sealed class SceneBuilder
{
    private readonly World _world;
    private readonly SceneDocument _doc;
    private readonly string? _assetsRoot;
    private readonly Dictionary<string, SceneObject> _byPath = new(StringComparer.Ordinal);
    private readonly List<SceneObject> _objects = new();
    private readonly List<(Component Component, JsonObject Fields, string Path)> _pending = new();
    private readonly Dictionary<string, Asset> _assets = new(StringComparer.Ordinal);
    private readonly HashSet<string> _assetsBuilding = new(StringComparer.Ordinal);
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

    public BuiltScene Build(int buildIndex)
    {
        var scene = new Scene(_doc.Name, buildIndex);
        foreach (var node in _doc.Objects) MakeObject((JsonObject)node!, null, "", scene);
        // Every declared asset is built and checked, used or not, so a bad one is found at load.
        foreach (var (name, _) in _doc.Assets) GetAsset(name, "assets", typeof(Asset));
        foreach (var (component, fields, path) in _pending) _fields.SetComponentFields(component, fields, path);
        return new BuiltScene(scene, _objects);
    }

    internal SceneLoadException Fail(string objectPath, string field, string message) =>
        new($"{_doc.File}: object '{objectPath}': {field}: {message}");

    private void MakeObject(JsonObject node, SceneObject? parent, string parentPath, Scene scene)
    {
        var name = (string)node["name"]!;
        var path = SceneFileReader.Join(parentPath, name);
        var obj = new SceneObject(_world, name) { Scene = scene };
        if (parent != null) obj.Transform.SetParent(parent.Transform, false);
        _objects.Add(obj);
        _byPath.TryAdd(path, obj);

        if (node["tag"] is JsonNode tag) obj.Tag = FieldReader.ReadString(tag) ?? throw Fail(path, "tag", "must be a string");
        if (node["layer"] is JsonNode layer) obj.Layer = ReadLayer(layer, path);
        if (node["active"] is JsonNode active)
            obj.SetActive(active is JsonValue av && av.TryGetValue<bool>(out var b) ? b : throw Fail(path, "active", "must be true or false"));
        if (node["position"] is JsonNode pos) obj.Transform.LocalPosition = (Vector3)_fields.Convert(typeof(Vector3), pos, path, "position", obj)!;
        if (node["rotation"] is JsonNode rot) obj.Transform.LocalRotation = (Quaternion)_fields.Convert(typeof(Quaternion), rot, path, "rotation", obj)!;
        if (node["scale"] is JsonNode scale) obj.Transform.LocalScale = (Vector3)_fields.Convert(typeof(Vector3), scale, path, "scale", obj)!;

        if (node["components"] is JsonNode compsNode)
        {
            if (compsNode is not JsonArray comps) throw Fail(path, "components", "must be a list");
            foreach (var c in comps)
            {
                if (c is not JsonObject co) throw Fail(path, "components", "each component must be an object");
                var typeName = co["type"] is JsonValue tv && tv.TryGetValue<string>(out var t) ? t : throw Fail(path, "components", "each component needs a \"type\"");
                var type = _world.Registry.Resolve(typeName) ?? throw Fail(path, typeName, $"unknown component type '{typeName}'");
                var component = _world.Registry.Create(type);
                obj.Attach(component);
                _pending.Add((component, co, path));
            }
        }
        if (node["children"] is JsonArray children)
            foreach (var child in children) MakeObject((JsonObject)child!, obj, path, scene);
    }

    private int ReadLayer(JsonNode node, string path)
    {
        if (node is JsonValue v)
        {
            if (v.TryGetValue<int>(out var n) && n is >= 0 and < 32) return n;
            if (v.TryGetValue<string>(out var s) && Layers.FromName(s) is var l and >= 0) return l;
        }
        throw Fail(path, "layer", $"not a layer number (0 to 31) or name: {node.ToJsonString()}");
    }

    /// <summary>Resolves an object path: absolute from the scene root, or relative ("./Child", "../Sibling") to <paramref name="from"/>.</summary>
    internal SceneObject? FindObject(string path, SceneObject? from)
    {
        if (path.StartsWith("./", StringComparison.Ordinal) || path.StartsWith("../", StringComparison.Ordinal) || path == ".")
        {
            var current = from?.Transform;
            foreach (var part in path.Split('/'))
            {
                if (current == null) return null;
                if (part == ".") continue;
                if (part == "..") { current = current.Parent; continue; }
                Transform? next = null;
                foreach (var child in current.Children)
                    if (child.SceneObject.Name == part) { next = child; break; }
                current = next;
            }
            return current?.SceneObject;
        }
        return _byPath.TryGetValue(path, out var obj) ? obj : null;
    }

    internal Asset GetAsset(string name, string usedAt, Type expected)
    {
        if (!_assets.TryGetValue(name, out var asset))
        {
            if (_doc.Assets[name] is not JsonObject node)
                throw new SceneLoadException($"{_doc.File}: {usedAt}: no asset named '{name}' in this scene");
            if (!_assetsBuilding.Add(name))
                throw new SceneLoadException($"{_doc.File}: asset '{name}': it refers to itself");
            var kind = node["kind"] is JsonValue kv && kv.TryGetValue<string>(out var k) ? k
                : throw new SceneLoadException($"{_doc.File}: asset '{name}': kind: every asset needs a \"kind\"");
            if (_world.Registry.ResolveAsset(kind) == null)
                throw new SceneLoadException($"{_doc.File}: asset '{name}': kind: unknown asset kind '{kind}'");
            asset = _world.Registry.CreateAsset(kind);
            asset.AssetName = name;
            _fields.SetAssetFields(asset, node, name);
            try { asset.RunLoaded(); }
            catch (Exception ex) when (ex is not SceneLoadException)
            {
                throw new SceneLoadException($"{_doc.File}: asset '{name}': {ex.GetType().Name}: {DebugLog.OneLine(ex.Message)}");
            }
            _assets[name] = asset;
            _assetsBuilding.Remove(name);
        }
        if (!expected.IsInstanceOfType(asset))
            throw new SceneLoadException($"{_doc.File}: {usedAt}: asset '{name}' is a {asset.GetType().Name}, not a {expected.Name}");
        return asset;
    }
}
