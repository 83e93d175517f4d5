namespace Orvane.Generators.Records;

/// <summary>Writes the reset and sync statements of one field, by its kind.</summary>
internal static class FieldEmitter
{
    private const string R = RecordEmitter.R;

    public static void EmitReset(CodeWriter w, FieldModel f)
    {
        var n = f.Name;
        switch (f.Kind)
        {
            case FieldKind.String:
                w.Line(n + " = " + (f.DefaultValue ?? "\"\"") + ";");
                break;
            case FieldKind.ValueList:
            case FieldKind.EnumList:
            case FieldKind.RecordList:
            case FieldKind.AnyRecordList:
                w.Line(n + " = " + R + "MetaIO.ClearList(" + n + ");");
                break;
            case FieldKind.Record when f.IsValueRecord:
                w.Line(n + ".Reset();");
                break;
            case FieldKind.Record:
            case FieldKind.AnyRecord:
                w.Line("if (" + n + " == null) " + n + " = new " + f.Type + "(); else " + n + ".Reset();");
                break;
            case FieldKind.I18N:
                w.Line("if (" + n + " == null) " + n + " = new " + R + "MetaI18NString(\"\"); else " + n + ".Reset();");
                break;
            default:
                w.Line(n + " = " + (f.DefaultValue ?? "default") + ";");
                break;
        }
        foreach (var setup in f.DefaultSetup)
            w.Line(setup.Replace("{0}", n));
    }

    public static void EmitSync(CodeWriter w, FieldModel f, string opts)
    {
        var n = f.Name;
        var key = RecordEmitter.Str(f.Key);
        switch (f.Kind)
        {
            case FieldKind.Enum:
                w.Line(
                    "{ var v = (int)"
                        + n
                        + "; var o = "
                        + opts
                        + "; "
                        + R
                        + "MetaIO.Sync(ctx, ref v, "
                        + key
                        + ", o); if (ctx.CanReadField(o)) "
                        + n
                        + " = ("
                        + f.Type
                        + ")v; }"
                );
                break;
            case FieldKind.EnumList:
                w.Line("{ var o = " + opts + "; " + R + "MetaIO.SyncEnums(ctx, ref " + n + ", " + key + ", o); }");
                break;
            case FieldKind.Record:
            case FieldKind.RecordList:
                w.Line(
                    R
                        + "MetaIO.Sync<"
                        + (f.Kind == FieldKind.Record ? f.Type : f.Element)
                        + ">(ctx, ref "
                        + n
                        + ", "
                        + key
                        + ", "
                        + opts
                        + ");"
                );
                break;
            case FieldKind.AnyRecord:
                w.Line(
                    n + " = " + R + "MetaIO.SyncGeneric<" + f.Type + ">(ctx, " + n + ", " + key + ", " + opts + ");"
                );
                break;
            case FieldKind.AnyRecordList:
                w.Line(R + "MetaIO.SyncGeneric<" + f.Element + ">(ctx, ref " + n + ", " + key + ", " + opts + ");");
                break;
            case FieldKind.I18N:
                w.Line(
                    "(" + n + " ??= new " + R + "MetaI18NString(\"\")).SyncSingular(ctx, " + key + ", " + opts + ");"
                );
                break;
            default:
                w.Line(R + "MetaIO.Sync(ctx, ref " + n + ", " + key + ", " + opts + ");");
                break;
        }
    }
}
