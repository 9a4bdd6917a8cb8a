using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Heist.Platform.Core;

/// <summary>
/// A type that scene files make and fill by field name (a component, an asset kind or a nested record), with the
/// fields they may set: public instance fields not marked [Hidden], and [Authored] ones.
/// </summary>
public sealed class AuthoredType
{
    private readonly Func<object> _create;
    private Dictionary<string, FieldInfo>? _fields;

    internal AuthoredType([DynamicallyAccessedMembers(ComponentRegistry.Reflected)] Type type, Func<object> create)
    {
        Type = type;
        _create = create;
    }

    [DynamicallyAccessedMembers(ComponentRegistry.Reflected)]
    public Type Type { get; }

    /// <summary>The fields a scene file may set, by the name it uses; found on first use.</summary>
    public IReadOnlyDictionary<string, FieldInfo> Fields
    {
        get
        {
            // Scenes are also built on the loading thread; the map is made once, whoever asks first.
            if (Volatile.Read(ref _fields) is { } made) return made;
            Interlocked.CompareExchange(ref _fields, Find(), null);
            return _fields;
        }
    }

    internal object Create() => _create();

    // Private authored fields are found on the type itself; those of a base class would need to be protected.
    private Dictionary<string, FieldInfo> Find()
    {
        var map = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        foreach (var f in Type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (f.IsInitOnly || f.IsLiteral) continue;
            var owner = f.DeclaringType;
            if (owner == typeof(Component) || owner == typeof(Asset) || owner == typeof(object)) continue;
            var named = f.GetCustomAttribute<AuthoredAttribute>();
            bool authored = f.IsPublic ? f.GetCustomAttribute<HiddenAttribute>() == null : named != null;
            if (authored) map.TryAdd(named?.Name ?? f.Name, f);
        }
        return map;
    }
}
