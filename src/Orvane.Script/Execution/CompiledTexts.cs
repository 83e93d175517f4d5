using System.Runtime.CompilerServices;

namespace Orvane.Script;

/// <summary>
/// A text read from a map of texts whose entry is not of the text type, as a missing key's is: carried with what it
/// holds, so that translated code joins, compares and fails on it as the machine's handlers do on such a value.
/// </summary>
sealed class UntypedText(IType? type, string? text)
{
    internal readonly IType? type = type;
    internal readonly string? text = text;

    internal static readonly UntypedText Missing = new(null, null);
}

/// <summary>
/// Texts of maps of texts in translated code: each is a <see cref="string"/> when its entry is a text, and an
/// <see cref="UntypedText"/> otherwise.
/// </summary>
static class CompiledTexts
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static object? Of(ValMap map, int i)
    {
        if (i < 0)
            return UntypedText.Missing;
        ref var e = ref map.EntryAt(i);
        return ReferenceEquals(e.vtype, Types.String) ? e.vobj as string : new UntypedText(e.vtype, e.vobj as string);
    }

    internal static object? TextAt(ValMap? map, double key, IType key_type, int depth, int ip) =>
        Of(CompiledMaps.Indexed(map, depth, ip), map!.IndexOf(new Val { type = key_type, num = key }));

    [MethodImpl(MethodImplOptions.NoInlining)]
    internal static object? TextAtText(ValMap? map, string? key, int hash, int depth, int ip) =>
        Of(CompiledMaps.Indexed(map, depth, ip), map!.IndexOfText(key, hash));

    internal static object? CurrentText(GenericMapTypeSymbol.Enumerator en)
    {
        var v = en.Current.Value;
        return ReferenceEquals(v.type, Types.String) ? v.obj as string : new UntypedText(v.type, v.obj as string);
    }

    /// <summary>A text argument the machine passes, as translated code holds a text read from a map of texts.</summary>
    internal static object? OfValue(ref Val v) =>
        ReferenceEquals(v.type, Types.String) ? v.obj as string : new UntypedText(v.type, v.obj as string);

    /// <summary>A text read from a map of texts as the machine holds it: a text, or its entry's value of no type.</summary>
    internal static Val ValOf(object? v) =>
        v is UntypedText u ? new Val { type = u.type, obj = u.text } : new Val { type = Types.String, obj = v };

    internal static void PutText(object? v, ValMap? map, double key, IType key_type, int depth, int ip) =>
        Put(CompiledMaps.Indexed(map, depth, ip), new Val { type = key_type, num = key }, ValOf(v));

    internal static void PutTextText(object? v, ValMap? map, string? key, int hash, int depth, int ip)
    {
        var m = CompiledMaps.Indexed(map, depth, ip);
        m.SetValue(m.FindOrAddText(key, hash, out _), ValOf(v));
    }

    // A text holds no count, nor does the one it replaces.
    static void Put(ValMap map, in Val key, in Val value) => map.SetValue(map.FindOrAdd(in key, out _), in value);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static string? TextOf(object? v) => v is UntypedText u ? u.text : (string?)v;

    /// <summary>
    /// A text read from a map of texts used as a key of a map of texts: the machine's map hashes and matches a key
    /// that is no number by its object, so an entry of no type finds what its text finds.
    /// </summary>
    internal static string? KeyText(object? v) => TextOf(v);

    /// <summary>Joined as the machine joins: the left's type is kept, the right counts only for its text.</summary>
    internal static object? Join(object? l, object? r) =>
        l is UntypedText u ? new UntypedText(u.type, u.text + TextOf(r)) : (string?)l + TextOf(r);

    internal static string? JoinRight(string? l, object? r) => l + TextOf(r);

    internal static double Same(object? l, object? r) =>
        string.Equals(TextOf(l), TextOf(r), StringComparison.Ordinal) ? 1 : 0;

    /// <summary>The text a member is read or called on, or the machine's error for a value that is not one.</summary>
    internal static string? Typed(object? v, int depth, int ip) =>
        v is UntypedText u
            ? throw new CompiledFault(
                u.type is NullSymbol
                    ? CompiledMaps.NullObject()
                    : new InvalidOperationException("Not an object of a class: " + u.type?.GetName()),
                depth,
                ip
            )
            : (string?)v;

    internal static double Count(object? v, int depth, int ip) => (Typed(v, depth, ip) ?? "").Length;

    /// <summary>A text read from a map of texts given back to the machine, as the entry held it.</summary>
    internal static void GiveBack(object? v, CompiledContext ctx)
    {
        if (v is UntypedText u)
            ctx.untyped = u;
        else
            ctx.text = (string?)v;
    }

    /// <summary>A text read from a map of texts added to a list of texts, as the entry held it.</summary>
    internal static void Append(ValList? list, object? v, CompiledContext ctx, int tag, int depth, int ip)
    {
        if (v is not UntypedText u)
        {
            CompiledRuntime.AppendText(list, (string?)v, ctx, tag, depth, ip);
            return;
        }
        if (list != null && !ReferenceEquals(list, ValList.Typeless))
            list.lst.Add(ValOf(v));
        else
            CompiledRuntime.AppendText(list, u.text, ctx, tag, depth, ip);
    }
}
