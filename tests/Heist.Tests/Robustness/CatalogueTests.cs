/*
 * Checks the registry built from the sandbox's definition against what reflection finds in the
 * platform, game and sandbox assemblies. One test matches the lists of types; the other starts
 * from each registered type and walks its authored fields. There CheckFields hands each field's
 * type to CheckType, which unwraps arrays and lists and goes back to CheckFields for nested types.
 * The walk shares one fault list and one set of visited types, so a run reports its faults
 * together and a type that refers to itself ends the recursion.
 */
using System.Numerics;
using System.Reflection;
using Heist.Platform.Core;
using Heist.Sandbox;

namespace Heist.Tests.Robustness;

/// <summary>
/// The registry is filled by catalogues written at build time, so that a trimmed or ahead-of-time compiled release
/// needs no reflection to find types. These tests look with reflection, as the build cannot, for anything the
/// catalogues missed: a type a scene could not name, or a field it could not fill.
/// </summary>
public sealed class CatalogueTests
{
    private static readonly Assembly[] Assemblies = { typeof(World).Assembly, typeof(Game).Assembly, typeof(SandboxGame).Assembly };
    private readonly ComponentRegistry _registry = SandboxGame.Definition.CreateRegistry();

    [Fact]
    public void Every_public_concrete_component_and_asset_type_can_be_named()
    {
        var made = Assemblies.SelectMany(a => a.GetExportedTypes())
            .Where(t => !t.IsAbstract && !t.IsGenericTypeDefinition && t.GetConstructor(Type.EmptyTypes) != null).ToList();
        // Both sides are sorted, so registration order does not matter, but a type registered
        // twice fails just as a missing one does.
        Assert.Equal(Names(made.Where(t => t.IsSubclassOf(typeof(Component)))), Names(_registry.Types));
        Assert.Equal(Names(made.Where(t => t.IsSubclassOf(typeof(Asset)))), Names(_registry.AssetTypes));
    }

    [Fact]
    public void Every_authored_field_is_found_and_its_type_can_be_read()
    {
        var faults = new List<string>();
        var seen = new HashSet<Type>();
        foreach (var type in _registry.Types.Concat(_registry.AssetTypes)) CheckFields(type, faults, seen);
        Assert.Empty(faults);
    }

    private void CheckFields(Type type, List<string> faults, HashSet<Type> seen)
    {
        // Marked before its fields are walked: a type reached again, even from inside itself,
        // stops here.
        if (!seen.Add(type)) return;
        var authored = _registry.Authored(type);
        if (authored == null)
        {
            faults.Add($"{type.Name}: not in the registry");
            return;
        }
        var expected = DeclaredAuthoredFields(type);
        // A mismatch does not end the check: the class tree's fields are still walked below, those
        // the registry missed included.
        if (!expected.Keys.Order().SequenceEqual(authored.Fields.Keys.Order()))
            faults.Add($"{type.Name}: the registry finds [{string.Join(", ", authored.Fields.Keys.Order())}], the class tree holds [{string.Join(", ", expected.Keys.Order())}]");
        foreach (var (name, field) in expected) CheckType(field.FieldType, $"{type.Name}.{name}", faults, seen);
    }

    private void CheckType(Type type, string where, List<string> faults, HashSet<Type> seen)
    {
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (ReadDirectly(type)) return;
        if (type.IsArray || type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            if (!_registry.CanMake(type)) faults.Add($"{where}: no way to make a {type.Name}");
            // The container and its element are checked apart. A List<int[]> in field X.a is
            // checked as X.a, its int[] as X.a[], and the int as X.a[][], where ReadDirectly ends
            // it.
            CheckType(type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0], where + "[]", faults, seen);
            return;
        }
        // An EventList only has to be makeable; its fields are not compared.
        if (!_registry.CanMake(type)) faults.Add($"{where}: no way to make a {type.Name}");
        else if (!typeof(EventList).IsAssignableFrom(type)) CheckFields(type, faults, seen);
    }

    // What the scene reader reads itself, without making anything.
    private static bool ReadDirectly(Type t) =>
        t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4) ||
        t == typeof(Quaternion) || t == typeof(Color) || t == typeof(LayerMask) || t == typeof(SceneObject) || t == typeof(Transform) ||
        typeof(Component).IsAssignableFrom(t) || typeof(Asset).IsAssignableFrom(t) || t.IsInterface && !t.IsGenericType;

    // The rule as written for scene authors, walked down the class tree one class at a time.
    private static Dictionary<string, FieldInfo> DeclaredAuthoredFields(Type type)
    {
        var map = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        // DeclaredOnly with a walk up the base types is needed because GetFields on a derived type
        // leaves out its bases' private fields. Component's and Asset's own fields are not
        // counted.
        for (var t = type; t != null && t != typeof(object) && t != typeof(Component) && t != typeof(Asset); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral) continue;
                var named = f.GetCustomAttribute<AuthoredAttribute>();
                // A public field counts unless hidden, a non-public one only with the attribute. A
                // private _speed goes in under the attribute's name if it gives one, else as
                // _speed. As the walk starts at the derived class, TryAdd keeps its field when a
                // base repeats the name.
                if (f.IsPublic ? f.GetCustomAttribute<HiddenAttribute>() == null : named != null) map.TryAdd(named?.Name ?? f.Name, f);
            }
        return map;
    }

    private static string[] Names(IEnumerable<Type> types) => types.Select(t => t.FullName!).Order(StringComparer.Ordinal).ToArray();
}
