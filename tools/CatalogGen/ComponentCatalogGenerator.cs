using Microsoft.CodeAnalysis;

namespace CatalogGen;

/// <summary>
/// Writes, into each assembly that references it, a class <c>ComponentCatalog</c> whose <c>Register</c> hands the
/// component registry every type of that assembly that scene files may name or that their values create: the
/// public concrete components and assets, the nested records their authored fields hold, and the lists and arrays
/// of those fields. Known at build time, nothing is looked for by reflection at run time, and the trimmer and the
/// ahead-of-time compiler see each type and its constructor.
/// </summary>
[Generator(LanguageNames.CSharp)]
public sealed class ComponentCatalogGenerator : IIncrementalGenerator
{
    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        var text = context.CompilationProvider.Select((compilation, _) => Catalog.Write(compilation));
        context.RegisterSourceOutput(text, (output, source) =>
        {
            if (source != null) output.AddSource("ComponentCatalog.g.cs", source);
        });
    }
}
