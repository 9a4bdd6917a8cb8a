using System.Reflection;

namespace Heist.Platform.Core;

/// <summary>What the world knows about one component type: which moments it overrides.</summary>
internal sealed class ComponentTypeInfo
{
    public ComponentTypeInfo(Type type)
    {
        Type = type;
        HasUpdate = Overrides(type, "OnUpdate");
        HasLateUpdate = Overrides(type, "OnLateUpdate");
        HasPhysicsStep = Overrides(type, "OnPhysicsStep");
    }

    public Type Type { get; }
    public bool HasUpdate { get; }
    public bool HasLateUpdate { get; }
    public bool HasPhysicsStep { get; }

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Component);
    }
}

/// <summary>
/// The component types that scene files may name. Only types registered here can be created from data;
/// nothing is ever loaded by an arbitrary type name.
/// </summary>
public sealed class ComponentRegistry
{
    private readonly Dictionary<string, Type> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, ComponentTypeInfo> _info = new();
    private readonly Dictionary<string, Type> _assets = new(StringComparer.Ordinal);

    /// <summary>Registers every concrete public component and asset type of an assembly, by its short name.</summary>
    public void RegisterAssembly(Assembly assembly)
    {
        foreach (var type in assembly.GetExportedTypes())
        {
            if (type.IsAbstract || type.IsGenericTypeDefinition) continue;
            if (typeof(Component).IsAssignableFrom(type)) Register(type);
            else if (typeof(Asset).IsAssignableFrom(type)) RegisterAsset(type);
        }
    }

    public void RegisterAsset(Type type)
    {
        if (_assets.TryGetValue(type.Name, out var existing) && existing != type)
            throw new InvalidOperationException($"Two asset kinds share the name {type.Name}: {existing.FullName} and {type.FullName}");
        _assets[type.Name] = type;
    }

    public Type? ResolveAsset(string kind) => _assets.TryGetValue(kind, out var t) ? t : null;

    public void Register(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete component type");
        if (_byName.TryGetValue(type.Name, out var existing) && existing != type)
            throw new InvalidOperationException($"Two component types share the name {type.Name}: {existing.FullName} and {type.FullName}");
        _byName[type.Name] = type;
        Info(type);
    }

    public Type? Resolve(string name) => _byName.TryGetValue(name, out var t) ? t : null;

    public IEnumerable<Type> Types => _byName.Values;

    /// <summary>The names scene files may give as a component "type".</summary>
    public IEnumerable<string> Names => _byName.Keys;

    /// <summary>The names scene files may give as an asset "kind".</summary>
    public IEnumerable<string> AssetKinds => _assets.Keys;

    internal ComponentTypeInfo Info(Type type)
    {
        if (!_info.TryGetValue(type, out var info)) _info[type] = info = new ComponentTypeInfo(type);
        return info;
    }

    internal Component Create(Type type)
    {
        if (Activator.CreateInstance(type) is not Component c)
            throw new ArgumentException($"{type.FullName} is not a component type");
        c.TypeInfo = Info(type);
        return c;
    }
}
