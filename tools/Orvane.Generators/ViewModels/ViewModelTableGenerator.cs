/*
 * Builds an incremental pipeline of five inputs (view models, parts, progress classes, live events
 * and assembly settings) and joins them into one Emit call. Each input is reduced to strings or to
 * objects with value equality, which lets Roslyn keep the earlier output when an edit changes none
 * of them. Emit removes duplicates, sorts the view models, reports colliding records and hands the
 * rest to ViewModelTableEmitter. ActivityTables only carries data inside Emit, so unlike
 * TableSettings it defines no equality.
 */
using System.Collections.Immutable;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp.Syntax;
using Microsoft.CodeAnalysis.Text;

namespace Orvane.Generators.ViewModels;

/// <summary>
/// Writes the assembly's reflection tables: for every concrete view-model class, the names of its observable
/// properties and its bindable methods, and for every activity part or progress class, the record class it serves,
/// and every live event's declaration, so that neither the registry nor the activity manager scans classes at start.
/// </summary>
[Generator]
public sealed class ViewModelTableGenerator : IIncrementalGenerator
{
    /// <summary>
    /// Only describes the pipeline; Roslyn runs the lambdas later, as sources change. They are
    /// static so that none can capture state from here.
    /// </summary>
    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        // The first lambda looks at syntax alone and drops most nodes before the semantic model is
        // asked. A class with no base list in any declaration cannot implement the interface, so
        // none is missed.
        var classes = context
            .SyntaxProvider.CreateSyntaxProvider(
                static (node, _) => node is ClassDeclarationSyntax { BaseList: not null },
                static (ctx, token) => ViewModelReader.Read(ctx.SemanticModel, (ClassDeclarationSyntax)ctx.Node, token)
            )
            .Where(static entry => entry is not null)
            .Select(static (entry, _) => entry!);
        var parts = Declared(context, ActivityTableReader.PartAttribute);
        var progress = Declared(context, ActivityTableReader.ProgressAttribute);
        var events = context
            .SyntaxProvider.ForAttributeWithMetadataName(
                ActivityTableReader.LiveEventAttribute,
                static (node, _) => node is ClassDeclarationSyntax,
                static (ctx, _) => ActivityTableReader.Made((INamedTypeSymbol)ctx.TargetSymbol)
            )
            .Where(static type => type is not null)
            .Select(static (type, _) => type!)
            .Collect();
        // The compilation is a new object after each edit. Cutting it down to TableSettings, which
        // compares by value, stops that change from reaching Emit when the settings are the same.
        var settings = context.CompilationProvider.Select(
            static (c, _) =>
                new TableSettings(
                    c.AssemblyName ?? "ViewModels",
                    ViewModelReader.ReferencedTables(c),
                    c.GetTypeByMetadataName(ActivityTableReader.PartAttribute) is not null
                )
        );
        // Each Combine wraps the previous result as Left: ((((classes, parts), progress), events),
        // settings). Adding an input at the end therefore puts one more Left into the path of each
        // earlier one.
        context.RegisterSourceOutput(
            classes.Collect().Combine(parts).Combine(progress).Combine(events).Combine(settings),
            static (spc, data) =>
                Emit(
                    spc,
                    data.Left.Left.Left.Left,
                    data.Left.Left.Left.Right,
                    data.Left.Left.Right,
                    data.Left.Right,
                    data.Right
                )
        );
    }

    /// <summary>
    /// Gives the "record|class" strings for one attribute. Pair returns null for abstract or
    /// generic classes, which the Where drops; Attributes[0] exists because the provider yields
    /// only targets that carry the attribute.
    /// </summary>
    private static IncrementalValueProvider<ImmutableArray<string>> Declared(
        IncrementalGeneratorInitializationContext context,
        string attribute
    ) =>
        context
            .SyntaxProvider.ForAttributeWithMetadataName(
                attribute,
                static (node, _) => node is ClassDeclarationSyntax,
                static (ctx, _) => ActivityTableReader.Pair((INamedTypeSymbol)ctx.TargetSymbol, ctx.Attributes[0])
            )
            .Where(static pair => pair is not null)
            .Select(static (pair, _) => pair!)
            .Collect();

    private static void Emit(
        SourceProductionContext context,
        ImmutableArray<ViewModelEntry> found,
        ImmutableArray<string> parts,
        ImmutableArray<string> progress,
        ImmutableArray<string> events,
        TableSettings settings
    )
    {
        // TypeKey keeps one entry per class, and sorting by Order makes the output independent of
        // the order in which entries arrive.
        var entries = found.GroupBy(e => e.TypeKey).Select(g => g.First()).OrderBy(e => e.Order).ToList();
        // An assembly that can see the part attribute gets a table even when it is otherwise
        // empty.
        if (entries.Count == 0 && settings.References.Length == 0 && !settings.HasActivities)
            return;
        ReportCollisions(context, parts);
        ReportCollisions(context, progress);
        // Null tells the emitter that the activity types are not there to refer to. Distinct folds
        // equal strings, as when a partial class is reached through two declarations.
        var activities = settings.HasActivities
            ? new ActivityTables(
                parts.Distinct().ToImmutableArray(),
                progress.Distinct().ToImmutableArray(),
                events.Distinct().ToImmutableArray()
            )
            : null;
        var source = ViewModelTableEmitter.Emit(settings.Assembly, entries, settings.References, activities);
        context.AddSource("ReflectionBakery.g.cs", SourceText.From(source, Encoding.UTF8));
    }

    private static readonly DiagnosticDescriptor Collision = new(
        "ORV020",
        "Activity record class {0} is served by both {1} and {2}",
        "Activity record class {0} is served by both {1} and {2}",
        "Activities",
        DiagnosticSeverity.Error,
        isEnabledByDefault: true
    );

    // Two classes for one record would make the table's initialiser throw when the game starts: fail the build instead.
    private static void ReportCollisions(SourceProductionContext context, ImmutableArray<string> pairs)
    {
        // The text before '|' is the record: "typeof(A)|typeof(P)" and "typeof(A)|typeof(Q)"
        // collide under typeof(A). Distinct comes first so that the same pair seen twice is no
        // collision. Parts and progress are checked in separate calls, so one record may have one
        // of each.
        foreach (var group in pairs.Distinct().GroupBy(p => p.Substring(0, p.IndexOf('|'))).Where(g => g.Count() > 1))
        {
            var classes = group.Select(p => p.Substring(p.IndexOf('|') + 1)).ToList();
            // Names the first two classes even when more collide. The pairs are plain strings with
            // no source position, hence Location.None.
            context.ReportDiagnostic(Diagnostic.Create(Collision, Location.None, group.Key, classes[0], classes[1]));
        }
    }
}

/// <summary>What the tables of one assembly depend on besides its classes.</summary>
internal sealed class TableSettings : System.IEquatable<TableSettings>
{
    public TableSettings(string assembly, ImmutableArray<string> references, bool hasActivities)
    {
        Assembly = assembly;
        References = references;
        HasActivities = hasActivities;
    }

    public string Assembly { get; }

    public ImmutableArray<string> References { get; }

    public bool HasActivities { get; }

    /// <summary>
    /// ImmutableArray's own equality compares the underlying array by reference, and each run
    /// builds a new one, so the elements are compared instead.
    /// </summary>
    public bool Equals(TableSettings? other) =>
        other is not null
        && Assembly == other.Assembly
        && References.SequenceEqual(other.References)
        && HasActivities == other.HasActivities;

    public override bool Equals(object? obj) => Equals(obj as TableSettings);

    /// <summary>
    /// The assembly name alone is enough for the contract, as equal settings have equal names.
    /// </summary>
    public override int GetHashCode() => Assembly.GetHashCode();
}

/// <summary>The activity pairs, each "record type expression|class type expression", and the live events.</summary>
internal sealed class ActivityTables
{
    public ActivityTables(ImmutableArray<string> parts, ImmutableArray<string> progress, ImmutableArray<string> events)
    {
        Parts = parts;
        Progress = progress;
        Events = events;
    }

    public ImmutableArray<string> Parts { get; }

    public ImmutableArray<string> Progress { get; }

    /// <summary>The live events' declarations, each "class type expression".</summary>
    public ImmutableArray<string> Events { get; }
}
