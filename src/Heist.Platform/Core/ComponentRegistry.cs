using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Heist.Platform.Core;

/// <summary>
/// The types that scene files may name or make: components and asset kinds by their short names, the records
/// their fields hold, and the lists and arrays of those fields. Each assembly's are handed over by the catalogue
/// written at build time (its <c>ComponentCatalog.Register</c>), so nothing is ever made from an arbitrary type
/// name, nothing is looked for by reflection, and a trimmed or ahead-of-time compiled build keeps what it needs.
/// </summary>
public sealed class ComponentRegistry
{
    /// <summary>What scene building reads of a registered type by reflection: its fields and its operations.</summary>
    public const DynamicallyAccessedMemberTypes Reflected =
        DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields |
        DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    private readonly Dictionary<string, ComponentTypeInfo> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, ComponentTypeInfo> _info = new();
    private readonly Dictionary<string, AuthoredType> _assets = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, AuthoredType> _records = new();
    private readonly Dictionary<Type, Func<IList>> _lists = new();
    private readonly Dictionary<Type, Func<int, Array>> _arrays = new();

    public void Component<[DynamicallyAccessedMembers(Reflected)] T>(Func<T> create) where T : Component
    {
        var type = typeof(T);
        if (_byName.TryGetValue(type.Name, out var existing) && existing.Type != type)
            throw new InvalidOperationException($"Two component types share the name {type.Name}: {existing.Type.FullName} and {type.FullName}");
        _byName[type.Name] = Info<T>(create);
    }

    public void Asset<[DynamicallyAccessedMembers(Reflected)] T>(Func<T> create) where T : Asset
    {
        var type = typeof(T);
        if (_assets.TryGetValue(type.Name, out var existing) && existing.Type != type)
            throw new InvalidOperationException($"Two asset kinds share the name {type.Name}: {existing.Type.FullName} and {type.FullName}");
        _assets[type.Name] = new AuthoredType(type, create);
    }

    /// <summary>A nested record (a class or struct that a field holds, set field by field) or an event list type.</summary>
    public void Record<[DynamicallyAccessedMembers(Reflected)] T>(Func<T> create) =>
        _records.TryAdd(typeof(T), new AuthoredType(typeof(T), () => create()!));

    /// <summary>Lets fields of type <c>List&lt;T&gt;</c> and <c>T[]</c> be read.</summary>
    public void Sequence<T>()
    {
        _lists.TryAdd(typeof(List<T>), static () => new List<T>());
        _arrays.TryAdd(typeof(T[]), static n => new T[n]);
    }

    [return: DynamicallyAccessedMembers(Reflected)]
    public Type? Resolve(string name) => _byName.TryGetValue(name, out var info) ? info.Type : null;

    [return: DynamicallyAccessedMembers(Reflected)]
    public Type? ResolveAsset(string kind) => _assets.TryGetValue(kind, out var a) ? a.Type : null;

    /// <summary>The component types scene files may name.</summary>
    public IEnumerable<Type> Types => _byName.Values.Select(i => i.Type);

    /// <summary>The names scene files may give as a component "type".</summary>
    public IEnumerable<string> Names => _byName.Keys;

    /// <summary>The names scene files may give as an asset "kind".</summary>
    public IEnumerable<string> AssetKinds => _assets.Keys;

    /// <summary>The asset kinds scene files may declare.</summary>
    public IEnumerable<Type> AssetTypes => _assets.Values.Select(a => a.Type);

    /// <summary>A registered component, asset or record type with the fields scene files may set; null for any other type.</summary>
    public AuthoredType? Authored(Type type) =>
        _info.TryGetValue(type, out var info) ? info.Authored
        : _records.TryGetValue(type, out var record) ? record
        : _assets.TryGetValue(type.Name, out var asset) && asset.Type == type ? asset : null;

    /// <summary>Whether a field of this type can be filled from a scene file by a record, list or array the catalogue registered.</summary>
    public bool CanMake(Type type) => _records.ContainsKey(type) || _lists.ContainsKey(type) || _arrays.ContainsKey(type);

    internal AuthoredType? Record(Type type) => _records.GetValueOrDefault(type);

    internal Asset CreateAsset(string kind) => (Asset)_assets[kind].Create();

    internal IList? NewList(Type listType) => _lists.TryGetValue(listType, out var make) ? make() : null;

    internal Array? NewArray(Type arrayType, int length) => _arrays.TryGetValue(arrayType, out var make) ? make(length) : null;

    internal Component Create(Type type) =>
        _info.TryGetValue(type, out var info) ? Create(info)
            : throw new ArgumentException($"{type.FullName} is not a registered component type");

    /// <summary>A component made by code: its type is registered on first use, as the catalogue would.</summary>
    internal T Create<[DynamicallyAccessedMembers(Reflected)] T>() where T : Component, new() =>
        (T)Create(_info.TryGetValue(typeof(T), out var info) ? info : Info<T>(static () => new T()));

    private ComponentTypeInfo Info<[DynamicallyAccessedMembers(Reflected)] T>(Func<T> create) where T : Component
    {
        if (!_info.TryGetValue(typeof(T), out var info)) _info[typeof(T)] = info = new ComponentTypeInfo(new AuthoredType(typeof(T), create));
        return info;
    }

    private static Component Create(ComponentTypeInfo info)
    {
        var c = (Component)info.Authored.Create();
        c.TypeInfo = info;
        return c;
    }
}
