using System.Runtime.CompilerServices;

namespace Orvane.Script;

/// <summary>
/// A number as translated code holds it where its type is only known when it runs: a value read from a map, whose
/// missing key reads as a zero of no type that arithmetic keeps and a write stores.
/// </summary>
struct LooseNumber
{
    internal double num;
    internal IType? type;
}

/// <summary>
/// The steps translated code calls for maps, their iteration and the text natives. Each does what the machine's own
/// instruction does on the language's own map; a map that is null or of no type fails with the instruction's own
/// error. A list or map read from a missing key is the shared stand-in of no type, which fails as such a value fails
/// wherever it is used and is stored back as a value of no type.
/// </summary>
static class CompiledMaps
{
    internal static bool IsTypeless(object? o) =>
        ReferenceEquals(o, ValList.Typeless) || ReferenceEquals(o, ValMap.Typeless);

    internal static LooseNumber Loose(double num, IType? type) => new() { num = num, type = type };

    internal static double Value(LooseNumber n) => n.num;

    internal static LooseNumber With(LooseNumber n, double num) => new() { num = num, type = n.type };

    static Val Key(double key, IType type) => new() { type = type, num = key };

    static Val Key(string? key) => new() { type = Types.String, obj = key };

    static CompiledFault Fault(Exception e, int depth, int ip) => new(e, depth, ip);

    // The faults of a map that is null or of no type, made out of line: a check inlined at every index would
    // otherwise bring the building of both errors along with it, code the runtime compiles and nearly never runs.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static CompiledFault IndexFault(ValMap? map, int depth, int ip) =>
        Fault(map == null ? NullMap() : NotAMap(), depth, ip);

    [MethodImpl(MethodImplOptions.NoInlining)]
    static CompiledFault MemberFault(ValMap? map, int depth, int ip) =>
        Fault(map == null ? NullObject() : NotAClass(), depth, ip);

    // The errors of the machine's handlers for a value of no type and for a null map.
    static InvalidOperationException NotAMap() => new("Not a map: ");

    internal static InvalidOperationException NotAClass() => new("Not an object of a class: ");

    internal static InvalidOperationException NotAnArray() => new("Not an array: ");

    // A null kept where a list or a map goes is the machine's null: an index names its type, a member finds no object.
    internal static InvalidOperationException NullMap() => new("Not a map: " + Types.Null.GetName());

    internal static InvalidOperationException NullArray() => new("Not an array: " + Types.Null.GetName());

    internal static NullReferenceException NullObject() => new("The object of a method call is null");

    /// <summary>The entry of the key in the map an index instruction reads or writes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static ValMap Indexed(ValMap? map, int depth, int ip)
    {
        if (map == null || ReferenceEquals(map, ValMap.Typeless))
            throw IndexFault(map, depth, ip);
        return map;
    }

    // A map a member is called or read on.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static ValMap Member(ValMap? map, int depth, int ip)
    {
        if (map == null || ReferenceEquals(map, ValMap.Typeless))
            throw MemberFault(map, depth, ip);
        return map;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static LooseNumber NumberOf(ValMap map, int i)
    {
        if (i < 0)
            return default;
        ref var e = ref map.EntryAt(i);
        return new LooseNumber { num = e.vnum, type = e.vtype };
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static T Reference<T>(ValMap map, int i, T typeless)
        where T : class
    {
        if (i < 0)
            return typeless;
        ref var e = ref map.EntryAt(i);
        return e.vobj == null && e.vtype == null ? typeless : (T)e.vobj!;
    }

    internal static LooseNumber NumberAt(ValMap? map, double key, IType key_type, int depth, int ip) =>
        NumberOf(Indexed(map, depth, ip), map!.IndexOf(Key(key, key_type)));

    // The reads and writes under a text key are kept out of line. Each one written inline brings the map's whole
    // probe, its loop and its checks into the translated method, and a function that touches a map in a dozen
    // places then takes the runtime tens of milliseconds to compile when it is first entered, a hitch of several
    // frames; one call each costs a few nanoseconds against a probe that costs many more.
    [MethodImpl(MethodImplOptions.NoInlining)]
    internal static LooseNumber NumberAtText(ValMap? map, string? key, int hash, int depth, int ip) =>
        NumberOf(Indexed(map, depth, ip), map!.IndexOfText(key, hash));

    internal static ValList? ListAt(ValMap? map, double key, IType key_type, int depth, int ip) =>
        Reference(Indexed(map, depth, ip), map!.IndexOf(Key(key, key_type)), ValList.Typeless);

    [MethodImpl(MethodImplOptions.NoInlining)]
    internal static ValList? ListAtText(ValMap? map, string? key, int hash, int depth, int ip) =>
        Reference(Indexed(map, depth, ip), map!.IndexOfText(key, hash), ValList.Typeless);

    // A function value under a missing key reads as none, which a call fails on as the machine's call does.
    internal static VM.FuncPtr? FuncAt(ValMap? map, double key, IType key_type, int depth, int ip) =>
        Reference<VM.FuncPtr>(Indexed(map, depth, ip), map!.IndexOf(Key(key, key_type)), null!);

    [MethodImpl(MethodImplOptions.NoInlining)]
    internal static VM.FuncPtr? FuncAtText(ValMap? map, string? key, int hash, int depth, int ip) =>
        Reference<VM.FuncPtr>(Indexed(map, depth, ip), map!.IndexOfText(key, hash), null!);

    internal static ValMap? MapAt(ValMap? map, double key, IType key_type, int depth, int ip) =>
        Reference(Indexed(map, depth, ip), map!.IndexOf(Key(key, key_type)), ValMap.Typeless);

    [MethodImpl(MethodImplOptions.NoInlining)]
    internal static ValMap? MapAtText(ValMap? map, string? key, int hash, int depth, int ip) =>
        Reference(Indexed(map, depth, ip), map!.IndexOfText(key, hash), ValMap.Typeless);

    internal static void PutNumber(LooseNumber v, ValMap? map, double key, IType key_type, int depth, int ip) =>
        Put(Indexed(map, depth, ip), Key(key, key_type), new Val { type = v.type, num = v.num });

    [MethodImpl(MethodImplOptions.NoInlining)]
    internal static void PutNumberText(LooseNumber v, ValMap? map, string? key, int hash, int depth, int ip) =>
        PutText(Indexed(map, depth, ip), key, hash, v.type, v.num);

    internal static void PutExact(double v, ValMap? map, double key, IType key_type, IType type, int depth, int ip) =>
        Put(Indexed(map, depth, ip), Key(key, key_type), new Val { type = type, num = v });

    [MethodImpl(MethodImplOptions.NoInlining)]
    internal static void PutExactText(double v, ValMap? map, string? key, int hash, IType type, int depth, int ip) =>
        PutText(Indexed(map, depth, ip), key, hash, type, v);

    // A number under a text key: the entry's value fields written in place, as the machine's store leaves them.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void PutText(ValMap map, string? key, int hash, IType? type, double num)
    {
        int i = map.FindOrAddText(key, hash, out bool exists);
        var old = exists ? map.EntryAt(i).vrefc : null;
        map.SetNumber(i, type, num);
        old?.Release();
    }

    /// <summary>
    /// A list or map stored under a key: one that comes counted is let go when the write fails, one only looked at
    /// is counted for the map.
    /// </summary>
    internal static void PutReference(
        IRefcounted? v,
        ValMap? map,
        double key,
        IType key_type,
        bool counted,
        CompiledContext ctx,
        int tag,
        int depth,
        int ip
    ) => PutCounted(v, counted, map, Key(key, key_type), ctx, tag, depth, ip);

    internal static void PutReferenceText(
        IRefcounted? v,
        ValMap? map,
        string? key,
        int hash,
        bool counted,
        CompiledContext ctx,
        int tag,
        int depth,
        int ip
    ) => PutCounted(v, counted, map, Key(key), ctx, tag, depth, ip);

    static void PutCounted(
        IRefcounted? v,
        bool counted,
        ValMap? map,
        in Val key,
        CompiledContext ctx,
        int tag,
        int depth,
        int ip
    ) => PutCountedOfType(v, counted, map, key, ctx, ctx.owner!.ItemTag(tag), depth, ip);

    /// <summary>
    /// A list, a map or a function value stored under a key, of the type <paramref name="typeTag"/> names (a function
    /// value of its own): one that comes counted is let go when the write fails, one only looked at is counted for
    /// the map.
    /// </summary>
    internal static void PutCountedOfType(
        IRefcounted? v,
        bool counted,
        ValMap? map,
        in Val key,
        CompiledContext ctx,
        int typeTag,
        int depth,
        int ip
    )
    {
        if (map == null || ReferenceEquals(map, ValMap.Typeless))
        {
            if (counted && !IsTypeless(v))
                v?.Release();
            throw IndexFault(map, depth, ip);
        }
        if (!counted)
            v?.Retain();
        var value = IsTypeless(v)
            ? default
            : new Val
            {
                type = v is VM.FuncPtr fp ? CompiledCalls.TypeOf(ctx, fp) : ctx.owner!.TypeOf(typeTag),
                obj = v,
                _refc = v,
            };
        Replace(map, key, value, ctx);
    }

    /// <summary>A null written under a key of a map of lists, maps or function values, as the machine stores it.</summary>
    internal static void PutNone(
        IRefcounted? _,
        ValMap? map,
        double key,
        IType key_type,
        bool counted,
        CompiledContext ctx,
        int tag,
        int depth,
        int ip
    ) => Replace(Indexed(map, depth, ip), Key(key, key_type), VM.Null, ctx);

    internal static void PutNoneText(
        IRefcounted? _,
        ValMap? map,
        string? key,
        int hash,
        bool counted,
        CompiledContext ctx,
        int tag,
        int depth,
        int ip
    ) => Replace(Indexed(map, depth, ip), Key(key), VM.Null, ctx);

    static void Replace(ValMap map, in Val key, in Val value, CompiledContext ctx)
    {
        var old = Put(map, key, value);
        // Freed now, it could still be looked at by a caller: it goes once the machine's call ends.
        if (old != null)
        {
            if (old.refs == 1)
                ctx.dropped.Add(old);
            else
                old.Release();
        }
    }

    static IRefcounted? Put(ValMap map, in Val key, in Val value)
    {
        int i = map.FindOrAdd(in key, out bool exists);
        var old = exists ? map.EntryAt(i).vrefc : null;
        map.SetValue(i, in value);
        return old;
    }

    /// <summary>
    /// A list or map written into a global that holds its type, counted for it; the one it replaces, were it freed
    /// now, goes once the machine's call ends, as a caller may still look at it. The stand-in of a missing key is
    /// stored as the value of no type the machine's read gave.
    /// </summary>
    internal static void PutGlobal(IRefcounted? v, ref Val cell, CompiledContext ctx, int tag)
    {
        var old = cell._refc;
        if (v == null)
            cell = VM.Null;
        else if (IsTypeless(v))
            cell = default;
        else
            cell = new Val
            {
                type = ctx.owner!.TypeOf(tag),
                obj = v,
                _refc = v,
            };
        if (old == null)
            return;
        if (old.refs == 1)
            ctx.dropped.Add(old);
        else
            old.Release();
    }

    // A global of lists or maps a write may have left of no type reads as the stand-in of a missing key.
    internal static ValMap? GlobalMap(ref Val cell) =>
        cell.type == null ? ValMap.Typeless : Unsafe.As<ValMap>(cell.obj);

    internal static ValList? GlobalList(ref Val cell) =>
        cell.type == null ? ValList.Typeless : Unsafe.As<ValList>(cell.obj);

    internal static double Has(ValMap? map, double key, IType key_type, int depth, int ip) =>
        Member(map, depth, ip).IndexOf(Key(key, key_type)) >= 0 ? 1 : 0;

    [MethodImpl(MethodImplOptions.NoInlining)]
    internal static double HasText(ValMap? map, string? key, int hash, int depth, int ip) =>
        Member(map, depth, ip).IndexOfText(key, hash) >= 0 ? 1 : 0;

    /// <summary>
    /// Whether a write under <paramref name="key"/>, a text read from a map of texts, adds an entry whose key must
    /// then keep the entry's own type: the key is of no type and the map lacks its text.
    /// </summary>
    internal static bool AddsUntypedKey(ValMap? map, object? key) =>
        key is UntypedText u
        && map != null
        && !ReferenceEquals(map, ValMap.Typeless)
        && map.IndexOfText(u.text, ValMap.TextHashOf(u.text)) < 0;

    /// <summary>The entry just added under the text of a key of no type given that key's own type.</summary>
    internal static void TypeUntypedKey(ValMap map, object? key)
    {
        var u = (UntypedText)key!;
        int i = map.IndexOfText(u.text, ValMap.TextHashOf(u.text));
        if (i >= 0)
            map.EntryAt(i).ktype = u.type;
    }

    internal static Val NumberKey(double key, IType type) => Key(key, type);

    internal static Val TextKey(string? key) => Key(key);

    /// <summary>An entry of a map written out in the code, added to the new map, which stays on the stack.</summary>
    internal static ValMap LiteralNumber(ValMap map, Val key, double v, IType type)
    {
        map.SetValue(map.FindOrAdd(in key, out _), new Val { type = type, num = v });
        return map;
    }

    internal static ValMap LiteralLoose(ValMap map, Val key, LooseNumber v)
    {
        map.SetValue(map.FindOrAdd(in key, out _), new Val { type = v.type, num = v.num });
        return map;
    }

    internal static ValMap LiteralText(ValMap map, Val key, string? v)
    {
        map.SetValue(map.FindOrAdd(in key, out _), new Val { type = Types.String, obj = v });
        return map;
    }

    /// <summary>A list, a map or a function value as an entry of a map written out in the code, counted by it.</summary>
    internal static ValMap LiteralHeld(ValMap map, Val key, IRefcounted? v, CompiledContext ctx, int tag)
    {
        var owner = ctx.owner!;
        var value = IsTypeless(v)
            ? default
            : new Val
            {
                type = v is VM.FuncPtr fp ? CompiledCalls.TypeOf(ctx, fp) : owner.TypeOf(owner.ItemTag(tag)),
                obj = v,
                _refc = v,
            };
        int i = map.FindOrAdd(in key, out bool exists);
        var old = exists ? map.EntryAt(i).vrefc : null;
        map.SetValue(i, in value);
        old?.Release();
        return map;
    }

    /// <summary>A key taken out of a map; its value, were it freed now, goes once the machine's call ends.</summary>
    internal static void Remove(ValMap? map, double key, IType key_type, CompiledContext ctx, int depth, int ip) =>
        Take(Member(map, depth, ip), Key(key, key_type), ctx);

    internal static void RemoveText(ValMap? map, string? key, int hash, CompiledContext ctx, int depth, int ip) =>
        Take(Member(map, depth, ip), Key(key), ctx);

    static void Take(ValMap map, in Val key, CompiledContext ctx)
    {
        int i = map.IndexOf(in key);
        if (i < 0)
            return;
        var held = map.EntryAt(i).vrefc;
        held?.Retain();
        map.Remove(key);
        LetGo(held, ctx);
    }

    /// <summary>A map emptied; the values it held, were they freed now, go once the machine's call ends.</summary>
    internal static void Clear(ValMap? map, CompiledContext ctx, int depth, int ip)
    {
        var m = Member(map, depth, ip);
        List<IRefcounted>? held = null;
        foreach (var entry in m)
        {
            if (entry.Value._refc is { } v)
            {
                v.Retain();
                (held ??= []).Add(v);
            }
        }
        m.Clear();
        if (held != null)
        {
            foreach (var v in held)
                LetGo(v, ctx);
        }
    }

    static void LetGo(IRefcounted? v, CompiledContext ctx)
    {
        if (v == null)
            return;
        if (v.refs == 1)
            ctx.dropped.Add(v);
        else
            v.Release();
    }

    internal static double Count(ValMap? map, int depth, int ip) => Member(map, depth, ip).Count;

    internal static ValMap NewMap(CompiledContext ctx) => ValMap.New(ctx.vm!);

    internal static ValMap? KeptMap(ValMap? map)
    {
        map?.Retain();
        return map;
    }

    // Out of line, as the lists' own: a translated method lets go of its maps at every exit and every overwrite.
    [MethodImpl(MethodImplOptions.NoInlining)]
    internal static void ReleaseMap(ValMap? map) => map?.Release();

    internal static GenericMapTypeSymbol.Enumerator Iterate(ValMap? map, int depth, int ip) =>
        new(Member(map, depth, ip));

    internal static double Next(GenericMapTypeSymbol.Enumerator en, int depth, int ip)
    {
        try
        {
            return en.MoveNext() ? 1 : 0;
        }
        catch (InvalidOperationException e)
        {
            throw Fault(e, depth, ip);
        }
    }

    internal static LooseNumber CurrentNumber(GenericMapTypeSymbol.Enumerator en)
    {
        var v = en.Current.Value;
        return new LooseNumber { num = v.num, type = v.type };
    }

    internal static LooseNumber CurrentNumberKey(GenericMapTypeSymbol.Enumerator en)
    {
        var k = en.Current.Key;
        return new LooseNumber { num = k.num, type = k.type };
    }

    // A text key as the map holds it: a text, or a key of no type carried with what it holds.
    internal static object? CurrentKeyText(GenericMapTypeSymbol.Enumerator en)
    {
        var k = en.Current.Key;
        return ReferenceEquals(k.type, Types.String) ? k.obj as string : new UntypedText(k.type, k.obj as string);
    }

    // The value the iteration gives is counted, as the native's result is.
    internal static ValList? CurrentList(GenericMapTypeSymbol.Enumerator en) => Counted(en, ValList.Typeless);

    internal static ValMap? CurrentMap(GenericMapTypeSymbol.Enumerator en) => Counted(en, ValMap.Typeless);

    internal static VM.FuncPtr? CurrentFunc(GenericMapTypeSymbol.Enumerator en)
    {
        var fp = en.Current.Value.obj as VM.FuncPtr;
        fp?.Retain();
        return fp;
    }

    static T? Counted<T>(GenericMapTypeSymbol.Enumerator en, T typeless)
        where T : class, IRefcounted
    {
        var v = en.Current.Value;
        if (v.obj == null && v.type == null)
            return typeless;
        var r = (T?)v.obj;
        r?.Retain();
        return r;
    }

    /// <summary>The character at an index, as a text; the plain ones are made once.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static string At(string? s, double index, int depth, int ip)
    {
        int i = (int)index;
        if (s != null && (uint)i < (uint)s.Length)
        {
            char c = s[i];
            var one = StringMembers.OneChar;
            // A character past the plain ones is made by the slow way, so that the making of a text is not written
            // into every translated index.
            return c < one.Length ? one[c] : AtSlow(s, i, depth, ip);
        }
        return AtSlow(s, i, depth, ip);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static string AtSlow(string? s, int i, int depth, int ip)
    {
        try
        {
            return s![i].ToString();
        }
        catch (Exception e)
        {
            throw Fault(e, depth, ip);
        }
    }

    internal static double IndexOf(string? s, string? needle, int depth, int ip)
    {
        if (s == null)
            throw Fault(new NullReferenceException(), depth, ip);
        return s.IndexOf(needle ?? "", StringComparison.Ordinal);
    }
}
