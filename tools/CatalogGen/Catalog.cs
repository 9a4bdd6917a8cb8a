using System;
using System.Collections.Generic;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;

namespace CatalogGen;

/// <summary>
/// Finds what one compilation's catalogue holds and writes it as C#. The rules follow the scene reader's: a
/// field is authored when it is a non-static, writable instance field that is public and not [Hidden], or carries
/// [Authored]; the reader itself reads text, numbers, enums, vectors, colours, layer masks, object, component and
/// asset references, so only records, event lists, lists and arrays need a way to be made.
/// </summary>
internal sealed class Catalog
{
    private const string Core = "Heist.Platform.Core.";

    private readonly Compilation _compilation;
    private readonly INamedTypeSymbol _component, _asset, _eventList;
    private readonly INamedTypeSymbol? _authored, _hidden, _list;
    private readonly HashSet<string> _readDirectly;
    private readonly SortedSet<string> _components = new(StringComparer.Ordinal);
    private readonly SortedSet<string> _assets = new(StringComparer.Ordinal);
    private readonly SortedSet<string> _records = new(StringComparer.Ordinal);
    private readonly SortedSet<string> _sequences = new(StringComparer.Ordinal);
    private readonly HashSet<ITypeSymbol> _seen = new(SymbolEqualityComparer.Default);

    private Catalog(Compilation compilation, INamedTypeSymbol component, INamedTypeSymbol asset, INamedTypeSymbol eventList)
    {
        _compilation = compilation;
        _component = component;
        _asset = asset;
        _eventList = eventList;
        _authored = compilation.GetTypeByMetadataName(Core + "AuthoredAttribute");
        _hidden = compilation.GetTypeByMetadataName(Core + "HiddenAttribute");
        _list = compilation.GetTypeByMetadataName("System.Collections.Generic.List`1");
        _readDirectly = new HashSet<string>(StringComparer.Ordinal)
        {
            Core + "Color", Core + "LayerMask", Core + "SceneObject", Core + "Transform",
        };
    }

    /// <summary>The catalogue's source, or null for an assembly that does not use the platform's components.</summary>
    public static string? Write(Compilation compilation)
    {
        var component = compilation.GetTypeByMetadataName(Core + "Component");
        var asset = compilation.GetTypeByMetadataName(Core + "Asset");
        var eventList = compilation.GetTypeByMetadataName(Core + "EventList");
        if (component == null || asset == null || eventList == null) return null;
        var catalog = new Catalog(compilation, component, asset, eventList);
        catalog.Visit(compilation.Assembly.GlobalNamespace);
        return catalog.Source();
    }

    private void Visit(INamespaceOrTypeSymbol scope)
    {
        foreach (var member in scope.GetMembers())
        {
            if (member is INamespaceSymbol ns) Visit(ns);
            else if (member is INamedTypeSymbol type)
            {
                Consider(type);
                Visit(type);
            }
        }
    }

    private void Consider(INamedTypeSymbol type)
    {
        bool component = DerivesFrom(type, _component), asset = DerivesFrom(type, _asset);
        if (!component && !asset) return;
        // Abstract bases are not made, but their authored fields are read into the types made from them.
        if (!type.IsAbstract && !type.IsGenericType && IsExported(type) && HasPublicParameterlessConstructor(type))
            (component ? _components : _assets).Add(Name(type));
        VisitFields(type);
    }

    private void VisitFields(INamedTypeSymbol type)
    {
        for (var t = type; t != null && t.SpecialType != SpecialType.System_Object; t = t.BaseType)
        {
            if (SymbolEqualityComparer.Default.Equals(t, _component) || SymbolEqualityComparer.Default.Equals(t, _asset)) break;
            foreach (var member in t.GetMembers())
                if (member is IFieldSymbol field && IsAuthored(field)) Classify(field.Type);
        }
    }

    private bool IsAuthored(IFieldSymbol field)
    {
        if (field.IsStatic || field.IsReadOnly || field.IsConst || field.IsImplicitlyDeclared) return false;
        return field.DeclaredAccessibility == Accessibility.Public ? !Has(field, _hidden) : Has(field, _authored);
    }

    private void Classify(ITypeSymbol type)
    {
        if (!_seen.Add(type)) return;
        if (type is IArrayTypeSymbol array)
        {
            if (array.Rank != 1) return;
            AddSequence(array.ElementType);
            return;
        }
        if (type is not INamedTypeSymbol named || type.SpecialType != SpecialType.None) return;
        if (named.OriginalDefinition.SpecialType == SpecialType.System_Nullable_T)
        {
            Classify(named.TypeArguments[0]);
            return;
        }
        if (_list != null && SymbolEqualityComparer.Default.Equals(named.OriginalDefinition, _list))
        {
            AddSequence(named.TypeArguments[0]);
            return;
        }
        if (named.TypeKind is not (TypeKind.Class or TypeKind.Struct) || named.IsAbstract || named.IsStatic) return;
        if (DerivesFrom(named, _component) || DerivesFrom(named, _asset)) return;
        if (_readDirectly.Contains(MetadataName(named))) return;
        var ns = named.ContainingNamespace?.ToDisplayString() ?? "";
        if (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal)) return;
        if (!_compilation.IsSymbolAccessibleWithin(named, _compilation.Assembly)) return;
        if (named.TypeKind == TypeKind.Class && !HasPublicParameterlessConstructor(named)) return;
        _records.Add(Name(named));
        if (!SymbolEqualityComparer.Default.Equals(named, _eventList) && !DerivesFrom(named, _eventList)) VisitFields(named);
    }

    private void AddSequence(ITypeSymbol element)
    {
        if (!_compilation.IsSymbolAccessibleWithin(element, _compilation.Assembly)) return;
        _sequences.Add(element.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat));
        Classify(element);
    }

    private string Source()
    {
        var ns = _compilation.AssemblyName ?? "Generated";
        var sb = new StringBuilder();
        sb.AppendLine("// <auto-generated/> by tools/CatalogGen: the types of this assembly that scene files may name or make.");
        sb.AppendLine("#nullable enable");
        sb.AppendLine($"namespace {ns};");
        sb.AppendLine();
        sb.AppendLine("internal static class ComponentCatalog");
        sb.AppendLine("{");
        sb.AppendLine("    public static void Register(global::Heist.Platform.Core.ComponentRegistry registry)");
        sb.AppendLine("    {");
        foreach (var t in _components) sb.AppendLine($"        registry.Component<{t}>(static () => new {t}());");
        foreach (var t in _assets) sb.AppendLine($"        registry.Asset<{t}>(static () => new {t}());");
        foreach (var t in _records) sb.AppendLine($"        registry.Record<{t}>(static () => new {t}());");
        foreach (var t in _sequences) sb.AppendLine($"        registry.Sequence<{t}>();");
        sb.AppendLine("    }");
        sb.AppendLine("}");
        return sb.ToString();
    }

    private static string Name(INamedTypeSymbol type) => type.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);

    private static string MetadataName(INamedTypeSymbol type) =>
        (type.ContainingNamespace is { IsGlobalNamespace: false } ns ? ns.ToDisplayString() + "." : "") + type.MetadataName;

    private static bool DerivesFrom(INamedTypeSymbol type, INamedTypeSymbol baseType)
    {
        for (var t = type.BaseType; t != null; t = t.BaseType)
            if (SymbolEqualityComparer.Default.Equals(t, baseType)) return true;
        return false;
    }

    private static bool IsExported(INamedTypeSymbol type)
    {
        for (INamedTypeSymbol? t = type; t != null; t = t.ContainingType)
            if (t.DeclaredAccessibility != Accessibility.Public) return false;
        return true;
    }

    private static bool HasPublicParameterlessConstructor(INamedTypeSymbol type) =>
        type.TypeKind == TypeKind.Struct ||
        type.InstanceConstructors.Any(c => c.Parameters.Length == 0 && c.DeclaredAccessibility == Accessibility.Public);

    private static bool Has(ISymbol symbol, INamedTypeSymbol? attribute) =>
        attribute != null && symbol.GetAttributes().Any(a => SymbolEqualityComparer.Default.Equals(a.AttributeClass, attribute));
}
