using System.Collections.Generic;
using System.Linq;

namespace Orvane.Generators.Records;

/// <summary>Writes the members of a player-state row: mask marks, ordering, key record and content test.</summary>
internal static class RowEmitter
{
    private const string R = RecordEmitter.R;

    public static void EmitRowMembers(CodeWriter w, RecordModel m)
    {
        var n = m.Fields.Count;
        var keyName = m.Name + "Id";
        var mask = R + m.MaskType;
        w.Line();
        w.Line("public void ResetFieldMask() => fields_mask = " + mask + ".MakeClean(" + n + ");").Line();
        w.Line("public void SetPrimaryFieldsChanged() => SetPrimaryFieldsChanged(ref fields_mask);").Line();
        w.Open("public static void SetPrimaryFieldsChanged(ref " + mask + " mask)");
        for (var i = 0; i < n; i++)
            if (m.Fields[i].IsKey)
                w.Line(R + "MetaIO.SetFieldDirty(ref mask, " + i + ");");
        w.Close().Line();
        EmitCompareTo(w, m);
        w.Open("public bool IsContentDirty()");
        w.Line("var primary = " + mask + ".MakeClean(" + n + ");");
        w.Line("SetPrimaryFieldsChanged(ref primary);");
        w.Line("return " + mask + ".CheckContentsChanged(" + n + ", primary, fields_mask);");
        w.Close().Line();
        w.Line("public void SetDirtyMask() => fields_mask = " + mask + ".MakeDirty(" + n + ");").Line();
        w.Line("public void SetDirtyMaskDeep() => SetDirtyMask();").Line();
        var assignments = string.Join(", ", m.Fields.Where(f => f.IsKey).Select(f => f.Name + " = " + f.Name));
        w.Line("public " + keyName + " MakeId() => new " + keyName + " { " + assignments + " };").Line();
        w.Line(
            "public void CloneTo(ref "
                + m.Name
                + " dst) => "
                + R
                + "MetaIO.Clone(this, ref dst, "
                + m.Registry
                + ".createById);"
        );
    }

    private static void EmitCompareTo(CodeWriter w, RecordModel m)
    {
        var compared = m.Fields.Where(f => f.IsRowKey && !f.IsPlayerId).ToList();
        if (compared.Count == 0)
            compared = m.Fields.Where(f => f.IsKey).ToList();
        w.Open("public int CompareTo(" + m.Name + " other)");
        w.Line("int c;");
        foreach (var f in compared)
        {
            var left = f.Kind == FieldKind.Enum ? "((int)" + f.Name + ")" : f.Name;
            var right = f.Kind == FieldKind.Enum ? "(int)other." + f.Name : "other." + f.Name;
            w.Line("c = " + left + ".CompareTo(" + right + ");");
            w.Line("if (c != 0) return c < 0 ? -1 : 1;");
        }
        w.Line("return 0;");
        w.Close().Line();
    }

    /// <summary>The key record of a row: its key fields under the row's keys, no mask.</summary>
    public static RecordModel KeyRecord(RecordModel row)
    {
        var key = new RecordModel
        {
            Namespace = row.Namespace,
            Name = row.Name + "Id",
            Containers = row.Containers,
            IsStruct = true,
            Accessibility = row.Accessibility,
            ClassId = row.KeyClassId,
            Registered = row.Registered,
            IsSynthetic = true,
            HasDefaultConstructor = true,
        };
        key.FullName = QualifiedSibling(row, key.Name);
        foreach (var f in row.Fields.Where(f => f.IsKey))
        {
            var copy = f.Copy();
            copy.IsRowKey = false;
            copy.IsPlayerId = false;
            copy.IsGenerated = true;
            copy.DefaultValue = null;
            copy.DefaultSetup = new List<string>();
            key.Fields.Add(copy);
        }
        return key;
    }

    public static string QualifiedSibling(RecordModel m, string name) =>
        m.FullName.Substring(0, m.FullName.Length - m.Name.Length) + name;
}
