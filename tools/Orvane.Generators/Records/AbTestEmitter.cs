/*
 * Adds A/B testing to a record model. Expand builds two companion models, one with copies of the
 * overridable fields and one for a test entry that carries such an override record, and changes
 * the given model by adding two fields and an interface. EmitTestableMembers writes members that
 * use those two fields, so it needs a model that Expand has been through.
 */
using System.Collections.Generic;
using System.Linq;
using Microsoft.CodeAnalysis;

namespace Orvane.Generators.Records;

/// <summary>Builds the A/B parts of a testable record: its two last fields, its hooks and the entry and override records.</summary>
internal static class AbTestEmitter
{
    private const string R = RecordEmitter.R;
    public const string EntryBase = "ConfTarnicValuesABTestBase";

    /// <summary>Adds the two trailing fields and returns the entry and override records.</summary>
    public static List<RecordModel> Expand(RecordModel m, Compilation compilation, Location location)
    {
        // Call this once for a model, since each call appends the fields and the interface again.
        // A record Foo gets Foo__ABOverrides and Foo__ABTests.
        var overridesName = m.Name + "__ABOverrides";
        var testsName = m.Name + "__ABTests";
        var overrides = Synthetic(m, overridesName);
        overrides.AddsBase = true;
        foreach (var f in m.Fields.Where(f => f.IsAbOverride))
        {
            // Marking a copy keeps the generated flag off the field of the owning record.
            var copy = f.Copy();
            copy.IsGenerated = true;
            overrides.Fields.Add(copy);
        }
        var tests = Synthetic(m, testsName);
        var entryBase = FindEntryBase(compilation);
        // Without the base type the problem is recorded and the work goes on, so both models are
        // still returned, the entry without a base.
        if (entryBase == null)
            m.Diagnostics.Add(Diagnostic.Create(Diagnostics.MissingEntryBase, location, m.Name));
        else
        {
            tests.BaseRecord = RecordReader.QualifiedName(entryBase);
            // The accessors are added only when the base type itself declares no GetAbTest; they
            // read ab_test, group and current, which are not among the fields given to the entry
            // here.
            if (entryBase.GetMembers("GetAbTest").IsEmpty)
                tests.ExtraMembers.Add(EntryAccessors);
        }
        tests.Interfaces.Add(R + "IConfigABTestSpec");
        tests.Fields.Add(
            new FieldModel
            {
                Name = "overrides",
                Key = "overrides",
                Kind = FieldKind.Record,
                Type = overrides.FullName,
                IsGenerated = true,
            }
        );
        // This reads the override fields, so it has to run after they are copied.
        tests.ExtraMembers.Add(ApplyOverride(m, overrides));
        m.Fields.Add(
            new FieldModel
            {
                Name = "__ab_test",
                Key = "__ab_test",
                Kind = FieldKind.RecordList,
                Type = "global::System.Collections.Generic.List<" + tests.FullName + ">",
                Element = tests.FullName,
                IsGenerated = true,
            }
        );
        m.Fields.Add(
            new FieldModel
            {
                Name = "__ab_test_flag",
                Key = "__ab_test_flag",
                Kind = FieldKind.Bool,
                Type = "bool",
                IsGenerated = true,
            }
        );
        m.Interfaces.Add(R + "IABTestableConfig");
        return new List<RecordModel> { overrides, tests };
    }

    public static void EmitTestableMembers(CodeWriter w, RecordModel m)
    {
        w.Line();
        w.Line("public bool GetAbTestFlag() => __ab_test_flag;").Line();
        w.Line("public void SetAbTestFlag(bool v) => __ab_test_flag = v;").Line();
        // Returning the list under the interface type relies on covariance, so the entry has to be
        // a reference type that implements IConfigABTestSpec.
        w.Line(
            "public global::System.Collections.Generic.IReadOnlyList<"
                + R
                + "IConfigABTestSpec> GetABTests() => __ab_test;"
        );
    }

    /// <summary>
    /// Writes one assignment for each override field, such as target.speed = values.speed, with no
    /// test of whether the entry gave a value, so all of them are overwritten.
    /// </summary>
    private static string ApplyOverride(RecordModel target, RecordModel overrides)
    {
        var lines = new List<string>
        {
            "public void ApplyOverrideTo(" + R + "IABTestableConfig targetConfig)",
            "{",
            "    var target = ("
                + target.FullName
                + ")targetConfig ?? throw new global::System.ArgumentNullException(nameof(targetConfig));",
            "    var values = overrides ?? throw new global::System.InvalidOperationException(\"The entry holds no override record\");",
        };
        foreach (var f in overrides.Fields)
            lines.Add("    target." + f.Name + " = values." + f.Name + ";");
        lines.Add("}");
        return string.Join("\n", lines);
    }

    private static RecordModel Synthetic(RecordModel owner, string name)
    {
        var model = new RecordModel
        {
            Namespace = owner.Namespace,
            Name = name,
            Containers = owner.Containers,
            Accessibility = owner.Accessibility,
            ClassId = ClassIdHash.ForName(name),
            IsSynthetic = true,
        };
        model.FullName = RowEmitter.QualifiedSibling(owner, name);
        return model;
    }

    /// <summary>
    /// Searches by simple name among the types declared in this compilation's source, not in
    /// referenced assemblies, and takes the first.
    /// </summary>
    private static INamedTypeSymbol? FindEntryBase(Compilation compilation) =>
        compilation.GetSymbolsWithName(EntryBase, SymbolFilter.Type).OfType<INamedTypeSymbol>().FirstOrDefault();

    private const string EntryAccessors =
        "public uint GetAbTest() => ab_test;\n\n"
        + "public int GetGroup() => group;\n\n"
        + "public bool GetCurrent() => current;\n\n"
        + "public void SetCurrent(bool v) => current = v;";
}
