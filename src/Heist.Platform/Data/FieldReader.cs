/*
 * Turns JSON values into typed .NET values by recursing on the target field's type, and stores
 * them through reflection. SceneBuilder calls in by SetComponentFields, by SetAssetFields, and by
 * the type-only Convert for an object's position, rotation and scale. Named fields pass through
 * the FieldInfo overload of Convert, which adds attribute checks, and then the type overload,
 * whose Read methods call back for elements and members. Faults travel as SceneLoadException and
 * are collected by the scene builder. Object references need their targets made first, so
 * component fields are set after all objects exist. The context and asset name are mutable state
 * shared by nested calls.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;
using System.Text.Json.Nodes;
using Heist.Platform.Core;

namespace Heist.Platform.Data;

/// <summary>
/// Sets authored field values from scene JSON by field name, converting and checking each value against the
/// field's type: numbers, strings, booleans, enums (by name), vectors, rotations (Euler degrees), colours,
/// layer masks, arrays and lists, nested records, references to objects, components and assets of the
/// scene, and bound event lists.
/// </summary>
internal sealed class FieldReader
{
    private readonly SceneBuilder _scene;
    /// <summary>
    /// The JSON object whose entry is being read. A JSON null has no node and so no position of its
    /// own; Fail then reports this object's position instead. It is set again for each key, since
    /// converting one field may build an asset and move it.
    /// </summary>
    private JsonNode? _context;
    /// <summary>
    /// Null while component or object fields are read; otherwise the asset being filled, which
    /// makes Fail name the asset in place of an object path.
    /// </summary>
    private string? _assetName;

    public FieldReader(SceneBuilder scene) => _scene = scene;

    private ComponentRegistry Registry => _scene.World.Registry;

    /// <summary>Sets each field the component's entry names; a fault of one field is noted and the others are still set.</summary>
    public void SetComponentFields(Component component, JsonObject json, string objectPath)
    {
        var typeName = component.TypeInfo.Type.Name;
        var fields = component.TypeInfo.Authored.Fields;
        foreach (var (key, value) in json)
        {
            // MakeComponent has already used "type" to create the component, so it is not looked
            // up as a field here.
            if (key is "type" or "//") continue;
            _context = json;
            _scene.Noting(() => SetField(component, typeName, fields, key, value, objectPath));
        }
        // An index is checked once the list it picks from is set, whichever the entry gives first.
        foreach (var (key, value) in json)
            if (fields.TryGetValue(key, out var field) && field.GetCustomAttribute<IndexIntoAttribute>() is { } into)
                _scene.Noting(() => CheckIndex(component, fields, field, into, value, objectPath, $"{typeName}.{key}"));
    }

    /// <summary>
    /// Checks only indexes the entry names; one left at its default is not looked at. With a list
    /// of 3 entries, 0 to 2 pass, while 3 and -1 are refused.
    /// </summary>
    private void CheckIndex(object owner, IReadOnlyDictionary<string, FieldInfo> fields, FieldInfo field, IndexIntoAttribute into, JsonNode? value, string path, string fieldName)
    {
        // The value is read back from the component rather than from the JSON, so it is the
        // converted one. A field that is not an int, or a list name that is no authored field,
        // ends the check without a fault.
        if (field.GetValue(owner) is not int index || !fields.TryGetValue(into.List, out var listField)) return;
        // A null list counts as empty, and then no index can pass, not even 0.
        int count = listField.GetValue(owner) is ICollection list ? list.Count : 0;
        if (index >= 0 && index < count) return;
        throw Fail(value, path, fieldName, count == 0
            ? $"{Show(value)} is out of range: {into.List} is empty, so there is nothing for it to pick"
            : $"{Show(value)} is out of range: it picks one of the {count} entries of {into.List} (0 to {count - 1})");
    }

    private void SetField(Component component, string typeName, IReadOnlyDictionary<string, FieldInfo> fields, string key, JsonNode? value, string objectPath)
    {
        // This is set through the component's own property and not through the authored fields, so
        // it must be caught before the lookup below, which would refuse the key as unknown. For
        // the same reason it is appended to the names offered as a hint.
        if (key == "enabled")
        {
            component.Enabled = value is JsonValue v && v.TryGetValue<bool>(out var b) ? b
                : throw Fail(value, objectPath, $"{typeName}.enabled", "must be true or false");
            return;
        }
        if (!fields.TryGetValue(key, out var field))
            throw Fail(value, objectPath, $"{typeName}.{key}", $"{typeName} has no authored field '{key}'{NearestName.Hint(key, fields.Keys.Append("enabled"))}");
        // Conversion and its checks finish before anything is stored, so a refused value leaves
        // the field as it was.
        field.SetValue(component, Convert(field, value, objectPath, $"{typeName}.{key}", component.SceneObject));
    }

    /// <summary>A fault at a value; a value that is null points at the entry that holds it.</summary>
    private SceneLoadException Fail(JsonNode? at, string path, string field, string message) =>
        _assetName != null ? new SceneLoadException($"{_scene.Where(at ?? _context)}: asset '{_assetName}': {field}: {message}")
            : _scene.Fail(at ?? _context, path, field, message);

    /// <summary>
    /// Calls nest: a field of asset A may name asset B, which GetAsset then builds through this
    /// same reader. The name goes from null to A to B, back to A and back to null; the finally
    /// block restores it even when B fails, or later faults would be told under the wrong asset.
    /// </summary>
    public void SetAssetFields(Asset asset, JsonObject json, string assetName)
    {
        var outer = _assetName;
        _assetName = assetName;
        try { SetAssetFieldsOf(asset, json, assetName); }
        finally { _assetName = outer; }
    }

    /// <summary>
    /// Unlike a component, an asset stops at its first faulty field: the exception leaves this loop
    /// and GetAsset marks the asset as broken. Faults inside one list or record are still gathered
    /// by Each before that happens.
    /// </summary>
    private void SetAssetFieldsOf(Asset asset, JsonObject json, string assetName)
    {
        var fields = Registry.Authored(asset.GetType())?.Fields
                     ?? throw new SceneLoadException($"{_scene.Where(json)}: asset '{assetName}': {asset.GetType().Name} is not a registered asset kind");
        foreach (var (key, value) in json)
        {
            if (key is "kind" or "//") continue;
            _context = json;
            if (!fields.TryGetValue(key, out var field))
                throw new SceneLoadException($"{_scene.Where(value ?? json)}: asset '{assetName}': {key}: {asset.GetType().Name} has no field '{key}'{NearestName.Hint(key, fields.Keys)}");
            // The path is empty because faults here carry the asset's name. There is no owner
            // either, so an object path starting with "./" or "../" has nowhere to start from and
            // is refused.
            field.SetValue(asset, Convert(field, value, "", key, null));
        }
    }

    /// <summary>
    /// Adds the checks that hang on a field's attributes, which the type-only overload cannot see.
    /// Component, asset and record fields all come through here; list elements do not, so
    /// CheckRange walks into the list itself.
    /// </summary>
    private object? Convert(FieldInfo field, JsonNode? node, string path, string fieldName, SceneObject? owner)
    {
        var value = Convert(field.FieldType, node, path, fieldName, owner);
        if (value is string s && field.GetCustomAttribute<AssetPathAttribute>() != null) CheckAssetPath(s, node, path, fieldName);
        if (field.GetCustomAttribute<ValueRangeAttribute>() is { } range) CheckRange(range, value, node, path, fieldName);
        return value;
    }

    // A number, or each number of a list, within the field's declared range.
    private void CheckRange(ValueRangeAttribute range, object? value, JsonNode? node, string path, string fieldName)
    {
        // A string is enumerable too, and is kept out so that its characters are not walked as
        // items.
        if (value is IEnumerable items and not string)
        {
            int i = 0;
            foreach (var item in items)
            {
                // The converted items and the JSON array run in step, so a fault points at the
                // item itself; where they do not match up, it points at the whole value.
                CheckRange(range, item, node is JsonArray a && i < a.Count ? a[i] : node, path, $"{fieldName}[{i}]");
                i++;
            }
            return;
        }
        // Null, vectors, text and other non-numeric values pass without a check.
        if (value is not (int or long or short or byte or uint or float or double)) return;
        double number = System.Convert.ToDouble(value, System.Globalization.CultureInfo.InvariantCulture);
        // Check gives null when the number is allowed and otherwise the words that finish the
        // sentence "it …".
        if (range.Check(number) is string why) throw Fail(node, path, fieldName, $"{Show(node)} is out of range: it {why}");
    }

    private void CheckAssetPath(string relative, JsonNode? node, string path, string fieldName)
    {
        // Empty text is accepted as it is, with no file looked for.
        if (relative.Length == 0) return;
        // Splitting on both separators compares whole steps: "a/../b" is refused, while a name
        // such as "a..b" passes.
        if (Path.IsPathRooted(relative) || relative.Split('/', '\\').Contains(".."))
            throw Fail(node, path, fieldName, $"'{relative}' must be a path inside the Assets folder");
        var root = _scene.AssetsRoot;
        // With no assets root only the form of the path is checked, not whether the file exists.
        if (root != null && !File.Exists(Path.Combine(root, relative)))
            throw Fail(node, path, fieldName, $"no file Assets/{relative}");
    }

    /// <summary>
    /// Picks a reader by the target type; the first test that matches wins, so the order matters.
    /// The result is boxed and has the exact type that FieldInfo.SetValue or the enclosing list
    /// needs. SceneBuilder also calls this directly for transforms, with the object itself as
    /// owner, the start for relative object paths.
    /// </summary>
    public object? Convert(Type type, JsonNode? node, string path, string field, SceneObject? owner)
    {
        if (node == null)
        {
            // What null means depends on the type: an int is refused, an int? becomes null, an
            // array or list becomes an empty one, and a reference to an object, component or asset
            // stays null.
            if (type.IsValueType && Nullable.GetUnderlyingType(type) == null) throw Fail(node, path, field, $"expected {Describe(type)}, found null");
            if (type.IsArray) return NewArray(type, 0, node, path, field);
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return NewList(type, node, path, field);
            // A reference may be left empty; text and nested records are always there.
            if (type == typeof(string) || IsRecord(type)) throw Fail(node, path, field, $"expected {Describe(type)}, found null");
            return null;
        }
        // A value boxed as T can be stored in a T? field, so from here on the nullable wrapper can
        // be ignored.
        type = Nullable.GetUnderlyingType(type) ?? type;

        if (type == typeof(string)) return ReadString(node) ?? throw Fail(node, path, field, $"expected a string, found {Show(node)}");
        if (type == typeof(bool))
            return node is JsonValue bv && bv.TryGetValue<bool>(out var b) ? b : throw Fail(node, path, field, $"expected true or false, found {Show(node)}");
        if (type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(byte) || type == typeof(uint))
            return ReadInteger(type, node, path, field);
        if (type == typeof(float)) return ReadFloat(node, path, field);
        if (type == typeof(double)) return ReadNumber(node, path, field);
        if (type.IsEnum) return ReadEnum(type, node, path, field);
        if (type == typeof(Vector2)) { var v = ReadNumbers(node, 2, 2, path, field); return new Vector2(v[0], v[1]); }
        if (type == typeof(Vector3)) { var v = ReadNumbers(node, 3, 3, path, field); return new Vector3(v[0], v[1], v[2]); }
        if (type == typeof(Vector4)) { var v = ReadNumbers(node, 4, 4, path, field); return new Vector4(v[0], v[1], v[2], v[3]); }
        if (type == typeof(Quaternion))
        {
            // Three numbers are Euler degrees, four are x, y, z, w. Four need not have unit
            // length: [0, 0, 0, 2] becomes [0, 0, 0, 1].
            var v = ReadNumbers(node, 3, 4, path, field);
            if (v.Length == 3) return MathUtil.FromEulerDegrees(v[0], v[1], v[2]);
            var q = new Quaternion(v[0], v[1], v[2], v[3]);
            float length = q.Length();
            // A zero quaternion has no direction to normalise. The negated comparison also catches
            // NaN, and the finite test catches parts such as 1e20, whose square overflows a float.
            if (!(length > 1e-6f) || !float.IsFinite(length)) throw Fail(node, path, field, $"{Show(node)} is no rotation (its length is {length})");
            return Quaternion.Normalize(q);
        }
        if (type == typeof(Color)) return ReadColor(node, path, field);
        if (type == typeof(LayerMask)) return ReadLayerMask(node, path, field);
        if (type == typeof(SceneObject)) return ReadObject(node, path, field, owner);
        if (type == typeof(Transform)) return ReadObject(node, path, field, owner).Transform;
        // An interface field is taken as a reference to a component that implements it. Enumerable
        // interfaces are left out, so a field typed as one is not mistaken for an object path.
        if (typeof(Component).IsAssignableFrom(type) || type.IsInterface && !typeof(IEnumerable).IsAssignableFrom(type))
        {
            var target = ReadObject(node, path, field, owner);
            return target.GetComponent(type) ?? throw Fail(node, path, field, $"'{target.Path}' has no {type.Name}");
        }
        if (typeof(Asset).IsAssignableFrom(type))
        {
            var name = ReadString(node) ?? throw Fail(node, path, field, $"expected the name of an asset, found {Show(node)}");
            // GetAsset builds the asset now if it is not built yet, so assets may be declared in
            // any order; it also refuses one whose type does not fit the field.
            return _scene.GetAsset(name, node, _assetName != null ? $"asset '{_assetName}': {field}" : $"object '{path}': {field}", type);
        }
        // Must come before the record test: event lists are created from the registry's records as
        // well, and would otherwise be expected as a JSON object instead of a list.
        if (typeof(EventList).IsAssignableFrom(type)) return ReadEventList(type, node, path, field, owner);
        if (type.IsArray)
        {
            // ReadList throws if any item failed, so the array is made only once every item is
            // there, and its length is known.
            var items = ReadList(type.GetElementType()!, node, path, field, owner);
            var array = NewArray(type, items.Count, node, path, field);
            for (int i = 0; i < items.Count; i++) array.SetValue(items[i], i);
            return array;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var items = ReadList(type.GetGenericArguments()[0], node, path, field, owner);
            var list = NewList(type, node, path, field);
            foreach (var item in items) list.Add(item);
            return list;
        }
        if (IsRecord(type)) return ReadRecord(type, node, path, field, owner);
        throw Fail(node, path, field, $"fields of type {type.Name} cannot be set from a scene file");
    }

    // Records, event lists, lists and arrays are made through the registry, which the build-time catalogue fills
    // with every such type an authored field holds.
    private bool IsRecord(Type type) => Registry.Record(type) != null;

    /// <summary>
    /// A null from the registry means it cannot make this type, which is told as a fault at the
    /// value.
    /// </summary>
    private Array NewArray(Type type, int length, JsonNode? node, string path, string field) =>
        Registry.NewArray(type, length) ?? throw Fail(node, path, field, $"fields of type {type.Name} cannot be set from a scene file");

    private IList NewList(Type type, JsonNode? node, string path, string field) =>
        Registry.NewList(type) ?? throw Fail(node, path, field, $"fields of type {type.Name} cannot be set from a scene file");

    /// <summary>
    /// Starts from a freshly created record and sets just the keys given, so a field left out keeps
    /// the value it was created with. Members go through the FieldInfo overload, so range and path
    /// checks hold inside records too, with names such as "waves[1].count".
    /// </summary>
    private object ReadRecord(Type type, JsonNode node, string path, string field, SceneObject? owner)
    {
        if (node is not JsonObject obj) throw Fail(node, path, field, $"expected an object ({type.Name}), found {Show(node)}");
        var made = Registry.Record(type)!;
        var record = made.Create(); // boxed when a struct, so fields can be set on it
        var fields = made.Fields;
        // Copied to a list because Each works by position.
        var members = obj.ToList();
        Each(members.Count, i =>
        {
            var (key, value) = members[i];
            if (!fields.TryGetValue(key, out var f)) throw Fail(value ?? node, path, $"{field}.{key}", $"{type.Name} has no field '{key}'{NearestName.Hint(key, fields.Keys)}");
            f.SetValue(record, Convert(f, value, path, $"{field}.{key}", owner));
        });
        return record;
    }

    private List<object?> ReadList(Type element, JsonNode node, string path, string field, SceneObject? owner)
    {
        if (node is not JsonArray array) throw Fail(node, path, field, $"expected a list, found {Show(node)}");
        var items = new List<object?>(array.Count);
        // A failed item adds nothing, which would shift the later ones, but Each throws at the end
        // in that case and the shortened list is never returned.
        Each(array.Count, i => items.Add(Convert(element, array[i], path, $"{field}[{i}]", owner)));
        return items;
    }

    /// <summary>
    /// Never returns null: a value that is not text and a path that finds nothing both throw. The
    /// owner is where "./" and "../" start.
    /// </summary>
    private SceneObject ReadObject(JsonNode node, string path, string field, SceneObject? owner)
    {
        var target = ReadString(node) ?? throw Fail(node, path, field, $"expected an object path, found {Show(node)}");
        return _scene.ResolveObject(target, owner, node, path, field);
    }

    /// <summary>
    /// Each entry names a target object, a component type on it and a method, with an optional
    /// argument. All are resolved and bound at load, so a misspelt name is a load fault and not a
    /// failure when the event is raised.
    /// </summary>
    private EventList ReadEventList(Type type, JsonNode node, string path, string field, SceneObject? owner)
    {
        var list = Registry.Record(type)?.Create() as EventList
                   ?? throw Fail(node, path, field, $"fields of type {type.Name} cannot be set from a scene file");
        if (node is not JsonArray entries) throw Fail(node, path, field, $"expected a list of event entries, found {Show(node)}");
        Each(entries.Count, i =>
        {
            var at = $"{field}[{i}]";
            if (entries[i] is not JsonObject e) throw Fail(entries[i] ?? node, path, at, "each entry must be an object with target, component and method");
            // Unknown keys are looked for first, so a misspelt "metod" is reported with a hint
            // instead of as a missing method.
            foreach (var (key, _) in e)
                if (key is not ("target" or "component" or "method" or "arg")) throw Fail(e[key] ?? e, path, at, $"unknown entry property '{key}'{NearestName.Hint(key, EntryKeys)}");
            var target = ReadObject(e["target"] ?? throw Fail(e, path, at, "missing \"target\""), path, $"{at}.target", owner);
            var componentName = (e["component"] is JsonNode cn ? ReadString(cn) : null) ?? throw Fail(e["component"] ?? e, path, at, "missing \"component\"");
            var method = (e["method"] is JsonNode mn ? ReadString(mn) : null) ?? throw Fail(e["method"] ?? e, path, at, "missing \"method\"");
            var arg = e["arg"];
            var (call, component) = Bind(target, componentName, method, arg, e, path, at);
            // The last argument is a label built from the entry, for example
            // "Hall/Door:Lock.Open".
            list.AddBound(call, component, $"{target.Path}:{componentName}.{method}");
        });
        return list;
    }

    /// <summary>
    /// Finds the method an entry names and wraps it, with its argument, in a parameterless action.
    /// The component is returned beside it, or null when the target is the scene object itself.
    /// </summary>
    private (Action Call, Component? Component) Bind(SceneObject target, string componentName, string method, JsonNode? arg, JsonObject node, string path, string at)
    {
        // A scene object is no component and is not resolved through the registry, so it is
        // handled first, and SetActive with a boolean is all it accepts.
        if (componentName == nameof(SceneObject))
        {
            if (method != nameof(SceneObject.SetActive) || arg is not JsonValue av || !av.TryGetValue<bool>(out var active))
                throw Fail(node, path, at, "a SceneObject entry can only call SetActive with a true or false argument");
            return (() => target.SetActive(active), null);
        }
        var type = Registry.Resolve(componentName) ?? throw Fail(node["component"], path, at, $"unknown component type '{componentName}'{NearestName.Hint(componentName, Registry.Names.Append(nameof(SceneObject)))}");
        var component = target.GetComponent(type) ?? throw Fail(node, path, at, $"'{target.Path}' has no {componentName}");
        // Callable methods are public, non-generic instance methods that return void. Property
        // accessors are left out, as are methods declared on Component or object; an override in a
        // derived type is declared there and so still counts.
        var candidates = type.GetMethods(BindingFlags.Public | BindingFlags.Instance)
            .Where(m => m.Name == method && !m.IsSpecialName && !m.IsGenericMethodDefinition && m.ReturnType == typeof(void) &&
                        m.DeclaringType != typeof(Component) && m.DeclaringType != typeof(object))
            .ToList();
        if (candidates.Count == 0)
            throw Fail(node["method"], path, at, $"{componentName} has no public operation '{method}'{NearestName.Hint(method, Operations(type))}");
        // A missing "arg" and an explicit null look the same here, and both ask for the overload
        // without parameters.
        if (arg == null)
        {
            var m0 = candidates.FirstOrDefault(m => m.GetParameters().Length == 0)
                     ?? throw Fail(node, path, at, $"{componentName}.{method} needs an argument");
            return ((Action)Delegate.CreateDelegate(typeof(Action), component, m0), component);
        }
        foreach (var m in candidates)
        {
            var ps = m.GetParameters();
            if (ps.Length != 1) continue;
            var p = ps[0].ParameterType;
            // The first one-parameter overload that accepts the argument is taken. The number 2
            // fits an int or a float parameter, 2.5 only a float; null means this overload does
            // not fit and the next is tried.
            object? value = TryArg(p, arg);
            if (value == null) continue;
            var call = BindOne(component, m, p, value);
            if (call != null) return (call, component);
        }
        throw Fail(node, path, at, $"{componentName}.{method} takes no argument like {Show(arg)} (int, float, string or bool)");
    }

    // Each item of a list (or field of a record) is read even after one fails, so that every fault is told; the
    // list is then refused without a line of its own.
    private void Each(int count, Action<int> item)
    {
        bool failed = false;
        for (int i = 0; i < count; i++)
        {
            try { item(i); }
            catch (SceneLoadException ex)
            {
                _scene.Note(ex.Lines);
                failed = true;
            }
        }
        // With items 0 and 2 of three bad, their lines are noted above and this exception carries
        // none. It still stops the caller from using the half-read value, and an enclosing Each or
        // Noting adds no duplicate line for it.
        if (failed) throw new SceneLoadException(Array.Empty<string>());
    }

    /// <summary>
    /// Used for spelling hints; keep it in step with the names tested in ReadEventList.
    /// </summary>
    private static readonly string[] EntryKeys = { "target", "component", "method", "arg" };

    /// <summary>
    /// Names offered as hints when a method is not found; overloads share one entry. The attribute
    /// tells the trimmer to keep public methods of the type, which reflection alone would not show
    /// it.
    /// </summary>
    private static IEnumerable<string> Operations([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods)] Type type) =>
        type.GetMethods(BindingFlags.Public | BindingFlags.Instance)
            .Where(m => !m.IsSpecialName && m.ReturnType == typeof(void) && m.DeclaringType != typeof(Component) && m.DeclaringType != typeof(object))
            .Select(m => m.Name).Distinct();

    /// <summary>
    /// Matches the parameter type exactly, so a parameter of type double or an enum is never bound.
    /// A false boolean comes back boxed, not null, and so counts as a fit.
    /// </summary>
    private static object? TryArg(Type p, JsonNode arg)
    {
        if (arg is not JsonValue v) return null;
        if (p == typeof(int) && v.TryGetValue<int>(out var i)) return i;
        // Read as a double and then narrowed, so 1e39, which becomes infinity as a float, is
        // refused.
        if (p == typeof(float) && v.TryGetValue<double>(out var d) && float.IsFinite((float)d)) return (float)d;
        if (p == typeof(string) && v.TryGetValue<string>(out var s)) return s;
        if (p == typeof(bool) && v.TryGetValue<bool>(out var b)) return b;
        return null;
    }

    /// <summary>
    /// Makes a typed delegate once and captures the argument, so raising the event needs no
    /// reflection. The value comes from TryArg and has the parameter's own type, which
    /// CreateDelegate requires.
    /// </summary>
    private static Action? BindOne(Component component, MethodInfo m, Type p, object value)
    {
        switch (value)
        {
            case int i: { var d = (Action<int>)Delegate.CreateDelegate(typeof(Action<int>), component, m); return () => d(i); }
            case float f: { var d = (Action<float>)Delegate.CreateDelegate(typeof(Action<float>), component, m); return () => d(f); }
            case string s: { var d = (Action<string>)Delegate.CreateDelegate(typeof(Action<string>), component, m); return () => d(s); }
            case bool b: { var d = (Action<bool>)Delegate.CreateDelegate(typeof(Action<bool>), component, m); return () => d(b); }
            default: return null;
        }
    }

    internal static string? ReadString(JsonNode node) => node is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;

    private double ReadNumber(JsonNode node, string path, string field)
    {
        // The kind test keeps quoted numbers out: "5" in quotes is not taken as 5.
        if (node is JsonValue v && v.GetValueKind() == System.Text.Json.JsonValueKind.Number && v.TryGetValue<double>(out var d))
            return double.IsFinite(d) ? d : throw Fail(node, path, field, $"{Show(node)} is too large a number");
        throw Fail(node, path, field, $"expected a number, found {Show(node)}");
    }

    // Fields are single precision: a number that fits a double may still be too large for them.
    private float ReadFloat(JsonNode node, string path, string field)
    {
        float f = (float)ReadNumber(node, path, field);
        return float.IsFinite(f) ? f : throw Fail(node, path, field, $"{Show(node)} is too large a number (at most about 3.4e38)");
    }

    /// <summary>
    /// Goes through double, so 3.0 and 1e3 count as whole numbers and 2.5 does not.
    /// </summary>
    private object ReadInteger(Type type, JsonNode node, string path, string field)
    {
        double d = ReadNumber(node, path, field);
        if (d != Math.Floor(d)) throw Fail(node, path, field, $"expected a whole number, found {Show(node)}");
        // The largest long is about 9.22e18; stopping at 9e18 keeps the cast below from
        // overflowing. Narrower types are caught by ChangeType, which throws for 300 as a byte or
        // -1 as a uint.
        if (Math.Abs(d) > 9e18) throw Fail(node, path, field, $"{Show(node)} is out of range for {Describe(type)}");
        try { return System.Convert.ChangeType((long)d, type, System.Globalization.CultureInfo.InvariantCulture); }
        catch (OverflowException) { throw Fail(node, path, field, $"{Show(node)} is out of range for {Describe(type)}"); }
    }

    private object ReadEnum(Type type, JsonNode node, string path, string field)
    {
        if (ReadString(node) is string s)
        {
            // The name must match exactly, including case. It is compared with the names first
            // because Enum.Parse alone would also accept digits and comma-separated lists.
            if (Enum.GetNames(type).Contains(s)) return Enum.Parse(type, s);
            throw Fail(node, path, field, $"'{s}' is not one of {string.Join(", ", Enum.GetNames(type))}{NearestName.Hint(s, Enum.GetNames(type))}");
        }
        // A number is accepted only if it is the value of a named member.
        if (node is JsonValue v && v.TryGetValue<int>(out var n) && Enum.IsDefined(type, Enum.ToObject(type, n))) return Enum.ToObject(type, n);
        throw Fail(node, path, field, $"expected one of {string.Join(", ", Enum.GetNames(type))}, found {Show(node)}");
    }

    /// <summary>
    /// Reads a JSON array whose length lies between min and max, both included. The caller uses the
    /// length of the result to tell the forms apart, such as three or four numbers for a rotation.
    /// A null item fails the whole list.
    /// </summary>
    private float[] ReadNumbers(JsonNode node, int min, int max, string path, string field)
    {
        if (node is JsonArray a && a.Count >= min && a.Count <= max)
        {
            var result = new float[a.Count];
            for (int i = 0; i < a.Count; i++) result[i] = a[i] is JsonNode item ? ReadFloat(item, path, field) : throw Fail(node, path, field, $"expected a list of numbers, found {Show(node)}");
            return result;
        }
        var want = min == max ? $"{min}" : $"{min} or {max}";
        throw Fail(node, path, field, $"expected a list of {want} numbers, found {Show(node)}");
    }

    private Color ReadColor(JsonNode node, string path, string field)
    {
        if (ReadString(node) is string s)
            return Color.TryParseHex(s, out var c) ? c : throw Fail(node, path, field, $"'{s}' is not a colour (#RRGGBB or #RRGGBBAA)");
        var v = ReadNumbers(node, 3, 4, path, field);
        // Alpha is 1 when only three numbers are given.
        return new Color(v[0], v[1], v[2], v.Length == 4 ? v[3] : 1f);
    }

    /// <summary>
    /// A bare number is the mask itself, while numbers in a list are layer indexes: 5 sets bits 0
    /// and 2, [5] sets bit 5 alone, and [0, 2] gives 1 | 4 = 5. An empty list gives an empty mask,
    /// and a repeated layer changes nothing.
    /// </summary>
    private LayerMask ReadLayerMask(JsonNode node, string path, string field)
    {
        if (node is JsonValue v && v.TryGetValue<int>(out var bits)) return new LayerMask(bits);
        if (node is JsonArray a)
        {
            int mask = 0;
            foreach (var item in a)
            {
                int layer = item is JsonValue iv && iv.TryGetValue<int>(out var n) ? n
                    : item != null && ReadString(item) is string name ? Layers.FromName(name) : -1;
                // Must come before the shift: C# uses only the low five bits of the count, so
                // layer 32 would silently set bit 0. An item that is neither a number nor text
                // arrives here as -1.
                if (layer is < 0 or > 31) throw Fail(item ?? node, path, field, $"{Show(item)} is not a layer");
                mask |= 1 << layer;
            }
            return new LayerMask(mask);
        }
        throw Fail(node, path, field, $"expected a layer mask (a number or a list of layers), found {Show(node)}");
    }

    private static string Describe(Type t) => t == typeof(int) ? "a whole number" : t == typeof(float) ? "a number" : t == typeof(string) ? "text"
        : ("AEIOU".Contains(t.Name[0], StringComparison.Ordinal) ? "an " : "a ") + t.Name;

    /// <summary>
    /// Quotes the value as JSON for a message, cut after 40 characters so that a large list or
    /// object does not flood the line.
    /// </summary>
    private static string Show(JsonNode? node)
    {
        var text = node?.ToJsonString() ?? "null";
        return text.Length > 40 ? text[..40] + "…" : text;
    }
}
