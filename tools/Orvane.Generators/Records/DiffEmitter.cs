/*
 * Generates the code that compares two player states and records what changed. RemovedIdsRecord
 * models the companion record that receives the keys of removed rows, and EmitDiffMembers writes
 * the cloning method, the typed helpers and both GetDiff overloads. In GetDiff each field takes
 * one of three paths: nested row, row list or plain value. Mask indexes are positions in a
 * record's Fields, so the companion must hold its row lists in the order in which GetDiff visits
 * them.
 */
using System.Collections.Generic;
using System.Linq;

namespace Orvane.Generators.Records;

/// <summary>Writes the state diff of the player state: per-type faces, <c>GetDiff</c>, <c>CloneTo</c> and the removed-keys record.</summary>
internal static class DiffEmitter
{
    private const string R = RecordEmitter.R;

    /// <summary>The record of removed row keys: one list of key records per row list, under the same names and keys.</summary>
    public static RecordModel RemovedIdsRecord(RecordModel root)
    {
        // The suffix must match the one in EmitDiffMembers, which puts this type into the
        // generated signatures.
        var name = root.Name + "RemovedIds";
        var removed = new RecordModel
        {
            Namespace = root.Namespace,
            Name = name,
            Containers = root.Containers,
            Accessibility = root.Accessibility,
            ClassId = ClassIdHash.ForName(name),
            IsSynthetic = true,
            IsDiffRoot = true,
            AddsBase = true,
        };
        removed.FullName = RowEmitter.QualifiedSibling(root, name);
        // Uses the same filter and order as EmitGetDiff, which counts row lists to find the mask
        // index in this record.
        foreach (var list in RowLists(root))
        {
            // Each row type needs a key record named after it, so a row type Item goes with
            // ItemId; the generated DiffCollection methods build the same name.
            var key = list.Element + "Id";
            removed.Fields.Add(
                new FieldModel
                {
                    Name = list.Name,
                    Key = list.Key,
                    Kind = FieldKind.RecordList,
                    Type = "global::System.Collections.Generic.List<" + key + ">",
                    Element = key,
                    IsValueRecord = true,
                    IsGenerated = true,
                }
            );
        }
        return removed;
    }

    public static void EmitDiffMembers(CodeWriter w, RecordModel m)
    {
        var removedName = RowEmitter.QualifiedSibling(m, m.Name + "RemovedIds");
        w.Line();
        w.Line(
            "public void CloneTo(ref "
                + m.FullName
                + " dst) => "
                + R
                + "MetaIO.Clone(this, ref dst, "
                + m.Registry
                + ".createById);"
        );
        // Without Distinct, two fields of one row type would produce the same method twice and the
        // generated code would not compile.
        foreach (var row in RowTypes(m))
        {
            w.Line();
            w.Line(
                "public static bool CompareAndMarkFields(ref "
                    + row
                    + " a, "
                    + row
                    + " b) => a.CompareAndMarkFields(b);"
            );
        }
        // CompareAndMarkFields returns true for equal rows, so its result is negated: DiffOne is
        // true when something changed.
        foreach (var row in m.Fields.Where(IsSubRecord).Select(f => f.Type).Distinct())
        {
            w.Line();
            w.Line(
                "public static bool DiffOne(ref " + row + " curr, " + row + " old) => !curr.CompareAndMarkFields(old);"
            );
        }
        // The wrapper fixes the row and key types, so GetDiff can call DiffCollection for any row
        // list without type arguments.
        foreach (var row in RowLists(m).Select(f => f.Element).Distinct())
        {
            var list = "global::System.Collections.Generic.List<" + row + ">";
            w.Line();
            w.Line(
                "public static bool DiffCollection("
                    + list
                    + " items, "
                    + list
                    + " old_items, "
                    + list
                    + " changed, global::System.Collections.Generic.List<"
                    + row
                    + "Id> removed) => "
                    + R
                    + "StateDiff.DiffCollection<"
                    + row
                    + ", "
                    + row
                    + "Id>(items, old_items, changed, removed);"
            );
        }
        EmitGetDiff(w, m, removedName);
    }

    private static void EmitGetDiff(CodeWriter w, RecordModel m, string removedName)
    {
        w.Line();
        w.Line(
            "public bool GetDiff("
                + m.FullName
                + " old, "
                + m.FullName
                + " diff, "
                + removedName
                + " removed) => GetDiff(old, diff, removed, out _);"
        );
        w.Line();
        w.Line(
            "/// <summary>Compares with <paramref name=\"old\"/>; <paramref name=\"duplicateKeys\"/> tells that a list holds two rows of one key, so a delta cannot be trusted.</summary>"
        );
        w.Open(
            "public bool GetDiff("
                + m.FullName
                + " old, "
                + m.FullName
                + " diff, "
                + removedName
                + " removed, out bool duplicateKeys)"
        );
        // Either target may be null; with both null the method only reports differences and
        // duplicate keys. The resets must stay ahead of the field walk, as they would wipe values
        // already copied.
        w.Line("diff?.Reset();");
        w.Line("removed?.Reset();");
        w.Line("duplicateKeys = false;");
        w.Line("var any = false;");
        // Counts row lists only, as the companion record has no other fields. With fields value,
        // list, value, list, the lists have indexes 1 and 3 in diff but 0 and 1 in removed.
        var listIndex = 0;
        for (var i = 0; i < m.Fields.Count; i++)
        {
            var f = m.Fields[i];
            var mark = "if (diff != null) " + R + "MetaIO.SetFieldDirty(ref diff.fields_mask, " + i + ");";
            if (IsSubRecord(f))
            {
                // CompareAndMarkFields changes the mask of the row it is called on, so the
                // generated code compares through a local; for a struct row that is a copy, and
                // the live state stays unmarked. The marked copy goes into diff only if it
                // differs, otherwise diff keeps its reset value.
                w.Line(
                    "{ var scratch = "
                        + f.Name
                        + "; if (DiffOne(ref scratch, old."
                        + f.Name
                        + ")) { any = true; if (diff != null) { diff."
                        + f.Name
                        + " = scratch; "
                        + R
                        + "MetaIO.SetFieldDirty(ref diff.fields_mask, "
                        + i
                        + "); } } }"
                );
            }
            else if (IsRowList(f))
            {
                var j = listIndex++;
                w.Open(
                    "if (DiffCollection("
                        + f.Name
                        + ", old."
                        + f.Name
                        + ", diff?."
                        + f.Name
                        + ", removed?."
                        + f.Name
                        + "))"
                );
                w.Line("any = true;");
                w.Line(mark);
                // A list can differ through changed rows alone, so the companion's bit is set only
                // if there are removed keys.
                w.Line(
                    "if (removed != null && removed."
                        + f.Name
                        + ".Count > 0) "
                        + R
                        + "MetaIO.SetFieldDirty(ref removed.fields_mask, "
                        + j
                        + ");"
                );
                w.Close();
                // Stands after the if block so that lists without differences are checked too. The
                // flag accumulates over the row lists and looks at the current rows, not the old
                // ones.
                w.Line(
                    "duplicateKeys |= "
                        + R
                        + "StateDiff.HasDuplicateKeys<"
                        + f.Element
                        + ", "
                        + f.Element
                        + "Id>("
                        + f.Name
                        + ");"
                );
            }
            else
            {
                // The string.Equals test treats null and an empty string as different; the other
                // kinds use the test from EqualityEmitter.
                var equal =
                    f.Kind == FieldKind.String
                        ? "string.Equals(" + f.Name + ", old." + f.Name + ", global::System.StringComparison.Ordinal)"
                        : EqualityEmitter.Equal(f, "old." + f.Name);
                // The value is copied even when equal, so only the mask bit tells a changed field
                // from an unchanged one.
                w.Line("if (diff != null) diff." + f.Name + " = " + f.Name + ";");
                w.Line("if (!(" + equal + ")) { any = true; " + mark + " }");
            }
        }
        w.Line("return any;");
        w.Close();
    }

    private static bool IsSubRecord(FieldModel f) => f.Kind == FieldKind.Record && f.IsRowRecord;

    private static bool IsRowList(FieldModel f) => f.Kind == FieldKind.RecordList && f.IsRowRecord;

    private static IEnumerable<FieldModel> RowLists(RecordModel m) => m.Fields.Where(IsRowList);

    /// <summary>
    /// A nested row has its row type in Type, a list in Element; a type used both ways comes out
    /// once.
    /// </summary>
    private static IEnumerable<string> RowTypes(RecordModel m) =>
        m.Fields.Where(f => IsSubRecord(f) || IsRowList(f)).Select(f => IsSubRecord(f) ? f.Type : f.Element).Distinct();
}
