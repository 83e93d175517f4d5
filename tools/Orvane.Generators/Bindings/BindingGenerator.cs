using System.IO;
using System.Text;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Text;

namespace Orvane.Generators.Bindings;

/// <summary>
/// Writes script bindings from the <c>.bindings</c> tables of a project: each table names the enums, classes,
/// members, functions and list types that scripts see, part by part, and becomes one partial bindings class.
/// </summary>
[Generator]
public sealed class BindingGenerator : IIncrementalGenerator
{
    private static readonly DiagnosticDescriptor BadRow = new DiagnosticDescriptor(
        "ORV030",
        "A binding table line cannot be read",
        "{0}({1}): {2}",
        "Bindings",
        DiagnosticSeverity.Error,
        isEnabledByDefault: true
    );

    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        var tables = context.AdditionalTextsProvider.Where(static f => f.Path.EndsWith(".bindings"));
        context.RegisterSourceOutput(tables, static (spc, file) =>
        {
            var name = Path.GetFileNameWithoutExtension(file.Path);
            try
            {
                var table = BindingTable.Parse(file.GetText(spc.CancellationToken)?.ToString() ?? "");
                spc.AddSource(table.ClassName + ".g.cs", SourceText.From(BindingEmitter.Emit(table), Encoding.UTF8));
            }
            catch (BindingTableException e)
            {
                spc.ReportDiagnostic(Diagnostic.Create(BadRow, Location.None, name, e.Line, e.Message));
            }
        });
    }
}
