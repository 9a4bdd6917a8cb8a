using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using Heist.Platform.Core;

namespace Heist.Platform.Data;

/// <summary>
/// The JSON Schema of scene and template files, made from the component registry: every component type with its
/// authored fields (their JSON types, enum names and declared ranges), every asset kind with its fields, and the
/// object layout. An editor pointed at it (a file's "$schema") completes and checks component and field names.
/// </summary>
public static class SceneSchema
{
    /// <summary>The schema's file name, beside the scenes (<c>"$schema": "scene.schema.json"</c>).</summary>
    public const string FileName = "scene.schema.json";

    /// <summary>The schema as its file holds it (indented, with a final newline), the same for the same registry.</summary>
    public static string Write(ComponentRegistry registry)
    {
        var schema = Build(registry);
        return schema.ToJsonString(new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }) + "\n";
    }

    public static JsonObject Build(ComponentRegistry registry)
    {
        var defs = new JsonObject
        {
            ["note"] = new JsonObject
            {
                ["description"] = "A note for the people who edit the file; the game ignores it.",
                ["anyOf"] = new JsonArray(Type("string"), new JsonObject { ["type"] = "array", ["items"] = Type("string") }),
            },
            ["path"] = new JsonObject
            {
                ["description"] = "An object: \"~/A/B\" from the root of the placed copy of this file, \"./A\" or \"../A\" from the component's own object, else the full path from the scene root.",
                ["type"] = new JsonArray("string", "null"),
            },
            ["vector3"] = Numbers(3, 3),
            ["rotation"] = Describe(Numbers(3, 4), "Euler angles in degrees [x, y, z], or a quaternion [x, y, z, w]."),
            ["layer"] = new JsonObject { ["anyOf"] = new JsonArray(new JsonObject { ["type"] = "integer", ["minimum"] = 0, ["maximum"] = 31 }, Type("string")) },
        };
        var objectProps = ObjectProperties();
        defs["object"] = new JsonObject
        {
            ["type"] = "object",
            ["properties"] = objectProps,
            ["additionalProperties"] = false,
        };

        defs["component"] = ByName(defs, "component", "type", registry.Names, name => ComponentDef(registry, name, registry.Resolve(name)!));
        defs["asset"] = ByName(defs, "asset", "kind", registry.AssetKinds, kind => AssetDef(registry, kind, registry.ResolveAsset(kind)!));

        // A file's root is a scene (its objects) or a template (one object, with the assets it brings).
        var root = ObjectProperties();
        root["$schema"] = Type("string");
        root["assets"] = new JsonObject { ["type"] = "object", ["additionalProperties"] = Ref("asset") };
        root["templates"] = new JsonObject { ["type"] = "object", ["additionalProperties"] = Ref("object") };
        root["objects"] = new JsonObject { ["type"] = "array", ["items"] = Ref("object") };
        return new JsonObject
        {
            ["$schema"] = "https://json-schema.org/draft/2020-12/schema",
            ["$id"] = FileName,
            ["title"] = "A scene or template file",
            ["description"] = "Written by --write-schema from the component registry; do not edit by hand.",
            ["type"] = "object",
            ["properties"] = root,
            ["additionalProperties"] = false,
            ["$defs"] = defs,
        };
    }

    private static JsonObject ObjectProperties() => new()
    {
        ["//"] = Ref("note"),
        ["name"] = Describe(Type("string"), "The object's name, without '/'."),
        ["template"] = Describe(Type("string"), "A template declared in the scene or a file Templates/NAME.json; this entry's properties change the copy."),
        ["tag"] = Type("string"),
        ["layer"] = Ref("layer"),
        ["active"] = Type("boolean"),
        ["position"] = Ref("vector3"),
        ["rotation"] = Ref("rotation"),
        ["scale"] = Ref("vector3"),
        ["components"] = new JsonObject { ["type"] = "array", ["items"] = Ref("component") },
        ["children"] = new JsonObject { ["type"] = "array", ["items"] = Ref("object") },
    };

    // One definition a name ("component.Door"), and the entry that picks it by the value of its key ("type", "kind").
    private static JsonObject ByName(JsonObject defs, string prefix, string key, IEnumerable<string> names, Func<string, JsonObject> define)
    {
        var sorted = names.Order(StringComparer.Ordinal).ToList();
        var rules = new JsonArray();
        foreach (var name in sorted)
        {
            defs[$"{prefix}.{name}"] = define(name);
            rules.Add((JsonNode)new JsonObject
            {
                ["if"] = new JsonObject { ["properties"] = new JsonObject { [key] = new JsonObject { ["const"] = name } }, ["required"] = new JsonArray(key) },
                ["then"] = Ref($"{prefix}.{name}"),
            });
        }
        return new JsonObject
        {
            ["type"] = "object",
            ["required"] = new JsonArray(key),
            ["properties"] = new JsonObject { [key] = new JsonObject { ["enum"] = new JsonArray(sorted.Select(n => (JsonNode)n).ToArray()) } },
            ["allOf"] = rules,
        };
    }

    private static JsonObject AssetDef(ComponentRegistry registry, string kind, Type type)
    {
        var props = new JsonObject { ["kind"] = new JsonObject { ["const"] = kind }, ["//"] = Ref("note") };
        AddFields(registry, props, type);
        return new JsonObject { ["properties"] = props, ["additionalProperties"] = false };
    }

    private static JsonObject ComponentDef(ComponentRegistry registry, string name, Type type)
    {
        var props = new JsonObject
        {
            ["type"] = new JsonObject { ["const"] = name },
            ["enabled"] = Type("boolean"),
            ["//"] = Ref("note"),
        };
        AddFields(registry, props, type);
        return new JsonObject { ["properties"] = props, ["additionalProperties"] = false };
    }

    private static void AddFields(ComponentRegistry registry, JsonObject props, Type type)
    {
        if (registry.Authored(type) is not { } authored) return;
        foreach (var (name, field) in authored.Fields.OrderBy(f => f.Key, StringComparer.Ordinal))
        {
            var schema = Of(registry, field.FieldType, 0);
            if (field.GetCustomAttribute<ValueRangeAttribute>() is { } range) ApplyRange(schema, range);
            if (field.GetCustomAttribute<AssetPathAttribute>() != null) schema["description"] = "A file under the Assets folder.";
            if (field.GetCustomAttribute<IndexIntoAttribute>() is { } into)
            {
                schema["minimum"] = 0;
                schema["description"] = $"Picks an entry of {into.List}, counted from 0.";
            }
            props[name] = schema;
        }
    }

    // The bounds go on the number itself, or on each number of a list.
    private static void ApplyRange(JsonObject schema, ValueRangeAttribute range)
    {
        var target = schema["items"] as JsonObject ?? schema;
        if (!double.IsNaN(range.Above)) target["exclusiveMinimum"] = range.Above;
        if (!double.IsNaN(range.Min)) target["minimum"] = range.Min;
        if (!double.IsNaN(range.Max)) target["maximum"] = range.Max;
    }

    private const int MaxRecordDepth = 8;

    private static JsonObject Of(ComponentRegistry registry, Type type, int depth)
    {
        if (Nullable.GetUnderlyingType(type) is { } inner)
        {
            var schema = Of(registry, inner, depth);
            return new JsonObject { ["anyOf"] = new JsonArray(schema, Type("null")) };
        }
        if (type == typeof(string)) return Type("string");
        if (type == typeof(bool)) return Type("boolean");
        if (type == typeof(int) || type == typeof(long) || type == typeof(short)) return Type("integer");
        if (type == typeof(byte) || type == typeof(uint)) return new JsonObject { ["type"] = "integer", ["minimum"] = 0 };
        if (type == typeof(float) || type == typeof(double)) return Type("number");
        if (type.IsEnum) return new JsonObject { ["enum"] = new JsonArray(Enum.GetNames(type).Select(n => (JsonNode)n).ToArray()) };
        if (type == typeof(Vector2)) return Numbers(2, 2);
        if (type == typeof(Vector3)) return Ref("vector3");
        if (type == typeof(Vector4)) return Numbers(4, 4);
        if (type == typeof(Quaternion)) return Ref("rotation");
        if (type == typeof(Color))
            return new JsonObject { ["anyOf"] = new JsonArray(new JsonObject { ["type"] = "string", ["pattern"] = "^#([0-9A-Fa-f]{6}|[0-9A-Fa-f]{8})$" }, Numbers(3, 4)) };
        if (type == typeof(LayerMask))
            return new JsonObject { ["anyOf"] = new JsonArray(Type("integer"), new JsonObject { ["type"] = "array", ["items"] = Ref("layer") }) };
        if (type == typeof(SceneObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type) || type.IsInterface && !typeof(IEnumerable).IsAssignableFrom(type))
            return Ref("path");
        if (typeof(Asset).IsAssignableFrom(type)) return Describe(Type("string"), $"The name of a {type.Name} asset of the file.");
        if (typeof(EventList).IsAssignableFrom(type)) return EventListSchema();
        if (type.IsArray) return new JsonObject { ["type"] = "array", ["items"] = Of(registry, type.GetElementType()!, depth) };
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return new JsonObject { ["type"] = "array", ["items"] = Of(registry, type.GetGenericArguments()[0], depth) };
        if (registry.Record(type) is { } record && depth < MaxRecordDepth)
        {
            var props = new JsonObject();
            foreach (var (name, field) in record.Fields.OrderBy(f => f.Key, StringComparer.Ordinal))
            {
                var schema = Of(registry, field.FieldType, depth + 1);
                if (field.GetCustomAttribute<ValueRangeAttribute>() is { } range) ApplyRange(schema, range);
                props[name] = schema;
            }
            return new JsonObject { ["type"] = "object", ["properties"] = props, ["additionalProperties"] = false };
        }
        return new JsonObject();
    }

    private static JsonObject EventListSchema() => new()
    {
        ["type"] = "array",
        ["items"] = new JsonObject
        {
            ["type"] = "object",
            ["required"] = new JsonArray("target", "component", "method"),
            ["properties"] = new JsonObject
            {
                ["target"] = Ref("path"),
                ["component"] = Type("string"),
                ["method"] = Type("string"),
                ["arg"] = new JsonObject(),
            },
            ["additionalProperties"] = false,
        },
    };

    private static JsonObject Numbers(int min, int max) => new()
    {
        ["type"] = "array",
        ["items"] = Type("number"),
        ["minItems"] = min,
        ["maxItems"] = max,
    };

    private static JsonObject Type(string name) => new() { ["type"] = name };

    private static JsonObject Ref(string def) => new() { ["$ref"] = "#/$defs/" + def };

    private static JsonObject Describe(JsonObject schema, string text)
    {
        schema["description"] = text;
        return schema;
    }
}
