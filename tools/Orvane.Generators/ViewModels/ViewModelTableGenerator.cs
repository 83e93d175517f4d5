using System.Collections.Immutable;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp.Syntax;
using Microsoft.CodeAnalysis.Text;

namespace Orvane.Generators.ViewModels;

/// <summary>
/// Writes the assembly's view-model table: for every concrete view-model class, the names of its observable
/// properties and its bindable methods, so that the registry needs no scan of classes at start.
/// </summary>
[Generator]
public sealed class ViewModelTableGenerator : IIncrementalGenerator
{
    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        var classes = context
            .SyntaxProvider.CreateSyntaxProvider(
                static (node, _) => node is ClassDeclarationSyntax { BaseList: not null },
                static (ctx, token) => ViewModelReader.Read(ctx.SemanticModel, (ClassDeclarationSyntax)ctx.Node, token)
            )
            .Where(static entry => entry is not null)
            .Select(static (entry, _) => entry!);
        var references = context.CompilationProvider.Select(static (c, _) => ViewModelReader.ReferencedTables(c));
        var assembly = context.CompilationProvider.Select(static (c, _) => c.AssemblyName ?? "ViewModels");
        context.RegisterSourceOutput(classes.Collect().Combine(references).Combine(assembly), Emit);
    }

    private static void Emit(
        SourceProductionContext context,
        ((ImmutableArray<ViewModelEntry> Entries, ImmutableArray<string> References) Input, string Assembly) data
    )
    {
        var entries = data.Input.Entries.GroupBy(e => e.TypeKey).Select(g => g.First()).OrderBy(e => e.Order).ToList();
        if (entries.Count == 0 && data.Input.References.Length == 0)
            return;
        var source = ViewModelTableEmitter.Emit(data.Assembly, entries, data.Input.References);
        context.AddSource("ReflectionBakery.g.cs", SourceText.From(source, Encoding.UTF8));
    }
}
