using System.Collections.Generic;
using System.Collections.Immutable;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp.Syntax;
using Microsoft.CodeAnalysis.Text;

namespace Orvane.Generators.Records;

/// <summary>Writes the members of every <c>[Record]</c> type, its companion types and the assembly's class registry.</summary>
[Generator]
public sealed class RecordGenerator : IIncrementalGenerator
{
    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        var units = context.SyntaxProvider.ForAttributeWithMetadataName(
            RecordReader.RecordAttribute,
            static (node, _) => node is TypeDeclarationSyntax,
            static (ctx, _) =>
                RecordUnit.Build((INamedTypeSymbol)ctx.TargetSymbol, ctx.Attributes[0], ctx.SemanticModel)
        );
        context.RegisterSourceOutput(units, EmitUnit);
        var assembly = context.CompilationProvider.Select(static (c, _) => c.AssemblyName ?? "Records");
        context.RegisterSourceOutput(units.Collect().Combine(assembly), EmitRegistry);
    }

    private static void EmitUnit(SourceProductionContext context, RecordUnit unit)
    {
        foreach (var diagnostic in unit.Record.Diagnostics)
            context.ReportDiagnostic(diagnostic);
        if (!unit.Record.IsPartial)
            return;
        var source = RecordEmitter.Emit(unit.Record, unit.Companions);
        context.AddSource(HintName(unit.Record.FullName), SourceText.From(source, Encoding.UTF8));
    }

    private static void EmitRegistry(
        SourceProductionContext context,
        (ImmutableArray<RecordUnit> Units, string Assembly) input
    )
    {
        // An assembly that declares no records needs no registry of them.
        if (input.Units.IsEmpty)
            return;
        var entries = input
            .Units.SelectMany(u => new[] { u.Record }.Concat(u.Companions))
            .Where(r => r.Registered && r.IsPartial)
            .OrderBy(r => r.ClassId)
            .ToList();
        for (var i = 1; i < entries.Count; i++)
            if (entries[i].ClassId == entries[i - 1].ClassId)
                context.ReportDiagnostic(
                    Diagnostic.Create(
                        Diagnostics.DuplicateClassId,
                        Location.None,
                        entries[i - 1].FullName,
                        entries[i].FullName,
                        entries[i].ClassId
                    )
                );
        context.AddSource(
            "AutogenBundle.g.cs",
            SourceText.From(RegistryEmitter.Emit(input.Assembly, entries, ClassIds(input.Units)), Encoding.UTF8)
        );
    }

    // The class id of every record of this assembly by its name, registered or not, so that a registered record's
    // base can be named by id.
    private static Dictionary<string, uint> ClassIds(ImmutableArray<RecordUnit> units)
    {
        var ids = new Dictionary<string, uint>();
        foreach (var record in units.SelectMany(u => new[] { u.Record }.Concat(u.Companions)))
            ids[record.FullName] = record.ClassId;
        return ids;
    }

    private static string HintName(string fullName) =>
        new string(fullName.Replace("global::", "").Select(c => char.IsLetterOrDigit(c) ? c : '_').ToArray()) + ".g.cs";
}

/// <summary>One record with the companion types generated beside it.</summary>
internal sealed class RecordUnit
{
    public RecordModel Record = new RecordModel();
    public List<RecordModel> Companions = new List<RecordModel>();

    public static RecordUnit Build(INamedTypeSymbol type, AttributeData attribute, SemanticModel semantic)
    {
        var unit = new RecordUnit { Record = RecordReader.Read(type, attribute, semantic) };
        var record = unit.Record;
        record.Registry = "global::" + (semantic.Compilation.AssemblyName ?? "Records") + ".AutogenBundle";
        if (record.IsRow)
        {
            record.Interfaces.Add("global::System.IComparable<" + record.FullName + ">");
            record.Interfaces.Add(
                RecordEmitter.R
                    + "IStateRow<"
                    + record.FullName
                    + ", "
                    + RowEmitter.QualifiedSibling(record, record.Name + "Id")
                    + ">"
            );
            unit.Companions.Add(RowEmitter.KeyRecord(record));
        }
        if (record.IsDiffRoot)
            unit.Companions.Add(DiffEmitter.RemovedIdsRecord(record));
        if (record.IsAbTestable)
            unit.Companions.AddRange(AbTestEmitter.Expand(record, semantic.Compilation, RecordReader.Location(type)));
        return unit;
    }
}
