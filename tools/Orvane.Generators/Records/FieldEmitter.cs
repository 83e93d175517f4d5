/*
 * Generates the statements that reset, read, write and sync a single field, plus a combined write
 * for records of fixed-size fields. The field's kind decides the form: scalars use direct reader
 * or writer calls, and kinds without a direct form fall back to EmitSync. The write methods and
 * NextKeyIs share one key encoding, so the bytes written and the bytes tested for agree. The names
 * reader__, writer__ and ctx must be in scope wherever the generated lines that use them are
 * placed.
 */
using System.Collections.Generic;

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
                // An existing instance is reset in place instead of being replaced, so other
                // references to it see the reset too.
                w.Line("if (" + n + " == null) " + n + " = new " + f.Type + "(); else " + n + ".Reset();");
                break;
            case FieldKind.I18N:
                w.Line("if (" + n + " == null) " + n + " = new " + R + "MetaI18NString(\"\"); else " + n + ".Reset();");
                break;
            default:
                // Without a recorded literal the field falls back to its type's default, such as 0
                // or false.
                w.Line(n + " = " + (f.DefaultValue ?? "default") + ";");
                break;
        }
        // Must follow the reset above: list items would otherwise join the old ones, and member
        // values would be wiped again. For a field Ids, "{0}.Add(5);" becomes "Ids.Add(5);".
        foreach (var setup in f.DefaultSetup)
            w.Line(setup.Replace("{0}", n));
    }

    // Scalars are taken straight from the keyed reader, integers without a getter; every other kind goes through its
    // sync with an empty key.
    public static void EmitReadHere(CodeWriter w, FieldModel f)
    {
        var getter = ScalarGetter(f.Kind);
        // Integer kinds have a getter too, so the integer test below has to come before the getter
        // test, or its branch would never be reached.
        var integer = IntegerType(f.Kind);
        if (f.Kind == FieldKind.Enum)
            w.Line(f.Name + " = (" + f.Type + ")(int)reader__.NextInteger();");
        else if (integer != null)
            w.Line(f.Name + " = (" + integer + ")reader__.NextInteger();");
        else if (getter != null)
            w.Line("reader__.NextValue(); reader__." + getter + "(ref " + f.Name + ");");
        else
            EmitSync(w, f, R + "MetaSyncFieldOpts.NONE", "default");
    }

    // Keys go out already encoded; scalars, nested records and record lists are written without the sync dispatch.
    public static void EmitWriteDirect(CodeWriter w, FieldModel f)
    {
        // Setter names mirror the getter names, GetI32 giving SetI32, so the reader's and writer's
        // methods must stay parallel.
        var setter = ScalarGetter(f.Kind)?.Replace("Get", "Set");
        var key = EncodedKey(f.Key);
        // A field with an empty key writes its value alone. Records and record lists don't use
        // this prefix; they pass the encoded key as an argument.
        var writeKey = f.Key.Length > 0 ? "writer__.WriteKey(" + key + "); " : "";
        if (f.Kind == FieldKind.Enum)
            w.Line(writeKey + "writer__.SetI32((int)" + f.Name + ");");
        else if (setter != null)
            w.Line(writeKey + "writer__." + setter + "(" + f.Name + ");");
        else if (f.Kind == FieldKind.Record)
            w.Line(R + "MetaIO.WriteRecordField(ctx, writer__, " + key + ", ref " + f.Name + ");");
        else if (f.Kind == FieldKind.RecordList)
            w.Line(R + "MetaIO.WriteRecordListField(ctx, writer__, " + key + ", " + f.Name + ");");
        else
            EmitSync(w, f, R + "MetaSyncFieldOpts.NONE");
    }

    /// <summary>
    /// Enum is left out because its cast needs the field's own type; null means that no plain
    /// integer cast applies.
    /// </summary>
    private static string? IntegerType(FieldKind kind) =>
        kind switch
        {
            FieldKind.I8 => "sbyte",
            FieldKind.U8 => "byte",
            FieldKind.I32 => "int",
            FieldKind.U32 => "uint",
            FieldKind.I64 => "long",
            FieldKind.U64 => "ulong",
            _ => null,
        };

    // The reader's test for a key where it is expected: a key of up to eight encoded bytes as one word, least
    // significant byte first, a longer one as its bytes.
    public static string NextKeyIs(string key)
    {
        // The length includes the header: "id" encodes to A2 69 64 and gives NextKeyIs(0x6469A2UL,
        // 3). With a one-byte header, a key of up to seven UTF-8 bytes fits the word.
        var bytes = EncodedKeyBytes(key);
        if (bytes.Length > 8)
            return "reader__.NextKeyIs(" + EncodedKey(key) + ")";
        ulong word = 0;
        for (var i = bytes.Length - 1; i >= 0; i--)
            word = (word << 8) | bytes[i];
        return "reader__.NextKeyIs(0x" + word.ToString("X") + "UL, " + bytes.Length + ")";
    }

    // The most bytes a fixed-size value takes in its shortest form; null for values of any size.
    private static int? MaxValueBytes(FieldKind kind) =>
        kind switch
        {
            FieldKind.Bool => 1,
            FieldKind.I8 or FieldKind.U8 => 2,
            FieldKind.I32 or FieldKind.U32 or FieldKind.Float or FieldKind.Enum => 5,
            FieldKind.I64 or FieldKind.U64 or FieldKind.Double => 9,
            _ => null,
        };

    /// <summary>
    /// A string is a scalar but has no size limit, so it fails this test. EmitWriteFixed may be
    /// given only fields that pass it; for others, reading the missing size throws.
    /// </summary>
    public static bool IsFixedSize(FieldModel f) => MaxValueBytes(f.Kind) != null;

    // Records of fixed-size fields only make room for all their keys and values at once.
    public static void EmitWriteFixed(CodeWriter w, IReadOnlyList<FieldModel> fields)
    {
        // Adds up an upper bound, not the exact size. An I32 field "hp" needs at most 3 + 5 bytes
        // and a Bool field "on" 3 + 1, so BeginFixed gets 12 and EndFixed gets the count 2.
        var most = 0;
        foreach (var f in fields)
            most += EncodedKeyBytes(f.Key).Length + MaxValueBytes(f.Kind)!.Value;
        w.Line("var fields__ = writer__.BeginFixed(" + most + ");");
        foreach (var f in fields)
        {
            var writeKey = f.Key.Length > 0 ? "fields__.Key(" + EncodedKey(f.Key) + "); " : "";
            // Enums have no entry in ScalarGetter and go out as an int, which is why their size
            // limit equals that of I32.
            var value =
                f.Kind == FieldKind.Enum
                    ? "fields__.SetI32((int)" + f.Name + ");"
                    : "fields__." + ScalarGetter(f.Kind)!.Replace("Get", "Set") + "(" + f.Name + ");";
            w.Line(writeKey + value);
        }
        w.Line("writer__.EndFixed(in fields__, " + fields.Count + ");");
    }

    // A key as the writer puts it in a key map: its str header, then its UTF-8 bytes; nothing for an empty key.
    private static string EncodedKey(string key) =>
        "["
        + string.Join(", ", System.Linq.Enumerable.Select(EncodedKeyBytes(key), b => "0x" + b.ToString("X2")))
        + "]";

    private static byte[] EncodedKeyBytes(string key)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(key);
        var n = bytes.Length;
        // These are MessagePack string headers, and n counts UTF-8 bytes, not characters. Lengths
        // below 32 sit in the header byte itself; longer ones follow it, high byte first: 2 gives
        // A2 and 40 gives DA 00 28. The one-byte length form D9 is not produced, so a key written
        // with it would not match the bytes that NextKeyIs tests for.
        var header =
            n == 0 ? new byte[0]
            : n < 32 ? new[] { (byte)(0xA0 | n) }
            : n <= 0xFFFF ? new byte[] { 0xDA, (byte)(n >> 8), (byte)n }
            : new byte[] { 0xDB, (byte)(n >> 24), (byte)(n >> 16), (byte)(n >> 8), (byte)n };
        var all = new byte[header.Length + n];
        header.CopyTo(all, 0);
        bytes.CopyTo(all, header.Length);
        return all;
    }

    /// <summary>
    /// Null tells callers that the kind has no direct accessor. The names must keep their Get
    /// prefix, because the setter is formed by replacing it.
    /// </summary>
    private static string? ScalarGetter(FieldKind kind) =>
        kind switch
        {
            FieldKind.Bool => "GetBool",
            FieldKind.I8 => "GetI8",
            FieldKind.U8 => "GetU8",
            FieldKind.I32 => "GetI32",
            FieldKind.U32 => "GetU32",
            FieldKind.I64 => "GetI64",
            FieldKind.U64 => "GetU64",
            FieldKind.Float => "GetFloat",
            FieldKind.Double => "GetDouble",
            FieldKind.String => "GetString",
            _ => null,
        };

    /// <summary>
    /// Both opts and keyExpression are source text pasted into the output, not values. EmitReadHere
    /// passes "default" as the key because the key has been handled before its statement runs;
    /// without an expression the field's own key is used.
    /// </summary>
    public static void EmitSync(CodeWriter w, FieldModel f, string opts, string? keyExpression = null)
    {
        var n = f.Name;
        var key = keyExpression ?? RecordEmitter.Str(f.Key);
        switch (f.Kind)
        {
            case FieldKind.Enum:
                // Sync works on an int by reference, so the enum passes through a local and is
                // assigned back only if the context can read the field. The braces keep v and o
                // local, so several such fields can be emitted into one method.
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
                // This form returns the record instead of taking it by reference, so the
                // assignment is needed to keep the result.
                w.Line(
                    n + " = " + R + "MetaIO.SyncGeneric<" + f.Type + ">(ctx, " + n + ", " + key + ", " + opts + ");"
                );
                break;
            case FieldKind.AnyRecordList:
                w.Line(R + "MetaIO.SyncGeneric<" + f.Element + ">(ctx, ref " + n + ", " + key + ", " + opts + ");");
                break;
            case FieldKind.I18N:
                // Created when null, because SyncSingular is called on the instance itself.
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
