/*
 * Generates member-wise comparison of records. FieldsEqual stops at the first difference, while
 * CompareAndMarkFields goes through every field and notes each difference in the mask of the
 * record it is called on. Both take the test for a field from Equal, which DiffEmitter uses as
 * well.
 */
namespace Orvane.Generators.Records;

/// <summary>Writes field-by-field comparison: <c>FieldsEqual</c> on every record and <c>CompareAndMarkFields</c> on rows.</summary>
internal static class EqualityEmitter
{
    private const string R = RecordEmitter.R;
    private const string Eq = R + "RecordEquality.";

    public static void EmitFieldsEqual(CodeWriter w, RecordModel m)
    {
        w.Line();
        w.Open("public bool FieldsEqual(" + m.FullName + " other)");
        if (!m.IsStruct)
            w.Line("if (other is null) return false;");
        // The base comparison runs first, so a difference there ends the method before this
        // record's fields are looked at.
        if (m.BaseRecord != null)
            w.Line("if (!base.FieldsEqual(other)) return false;");
        foreach (var f in m.Fields)
            w.Line("if (!(" + Equal(f, "other." + f.Name) + ")) return false;");
        w.Line("return true;");
        w.Close();
    }

    public static void EmitCompareAndMark(CodeWriter w, RecordModel m)
    {
        w.Line();
        w.Open("public bool CompareAndMarkFields(in " + m.FullName + " other)");
        // Has to precede the walk, since it would otherwise drop the marks just made.
        w.Line("ResetFieldMask();");
        w.Line("var same = true;");
        // The mask index is the position in Fields: if only the second of three fields differs,
        // index 1 is marked and the result is false.
        for (var i = 0; i < m.Fields.Count; i++)
        {
            var f = m.Fields[i];
            w.Line(
                "if (!("
                    + Equal(f, "other." + f.Name)
                    + ")) { "
                    + R
                    + "MetaIO.SetFieldDirty(ref fields_mask, "
                    + i
                    + "); same = false; }"
            );
        }
        w.Line("if (!same) SetPrimaryFieldsChanged();");
        w.Line("return same;");
        w.Close();
    }

    /// <summary>
    /// Returns source text for a test that is true on equality; the left side is the bare field
    /// name and so refers to the current instance.
    /// </summary>
    public static string Equal(FieldModel f, string other)
    {
        var a = f.Name;
        switch (f.Kind)
        {
            case FieldKind.String:
                return Eq + "Strings(" + a + ", " + other + ")";
            case FieldKind.Raw:
                return Eq + "Views(" + a + ", " + other + ")";
            case FieldKind.I18N:
                return Eq + "Texts(" + a + ", " + other + ")";
            case FieldKind.ValueList:
            case FieldKind.EnumList:
                return Eq + "Values(" + a + ", " + other + ")";
            case FieldKind.RecordList:
            case FieldKind.AnyRecordList:
                return Eq + "Records(" + a + ", " + other + ")";
            case FieldKind.Record when f.IsValueRecord:
                return a + ".FieldsEqual(" + other + ")";
            case FieldKind.Record:
                return Eq + "Record(" + a + ", " + other + ")";
            case FieldKind.AnyRecord:
                return Eq + "AnyRecord(" + a + ", " + other + ")";
            default:
                // Scalars and enums use the operator, so a float or double holding NaN differs
                // even from itself.
                return a + " == " + other;
        }
    }
}
