using System.Runtime.InteropServices;

namespace Orvane.Script;

/// <summary>
/// The steps translated code calls for values of any type: such a value is carried whole, as the machine holds it,
/// read from a list or a map of them and looked at there without a count of its own, told apart with <c>is</c>,
/// taken back with <c>as</c> or a conversion, compared as the machine compares values, and stored into a map of
/// them with the type of what it holds.
/// </summary>
static class CompiledAny
{
    static CompiledFault Fault(Exception e, int depth, int ip) => new(e, depth, ip);

    static IType? TypeAt(CompiledContext ctx, int index) => ctx.owner!.module.type_refs_resolved![index];

    internal static Val ItemOf(ValList? list, double index, CompiledContext ctx, int tag, int depth, int ip)
    {
        if (list != null)
        {
            var items = CollectionsMarshal.AsSpan(list.lst);
            int k = Num.Slot(index);
            if ((uint)k < (uint)items.Length)
                return items[k];
        }
        return CompiledRuntime.ItemSlow(list, index, CompiledRuntime.SlowType(ctx, tag), depth, ip);
    }

    // A missing key reads as a value of no type, as the machine's read gives it.
    internal static Val At(ValMap? map, double key, IType key_type, int depth, int ip)
    {
        var m = CompiledMaps.Indexed(map, depth, ip);
        int i = m.IndexOf(new Val { type = key_type, num = key });
        return i < 0 ? default : Entry(m, i);
    }

    internal static Val AtText(ValMap? map, string? key, int hash, int depth, int ip)
    {
        var m = CompiledMaps.Indexed(map, depth, ip);
        int i = m.IndexOfText(key, hash);
        return i < 0 ? default : Entry(m, i);
    }

    static Val Entry(ValMap map, int i)
    {
        ref var e = ref map.EntryAt(i);
        return new Val
        {
            type = e.vtype,
            num = e.vnum,
            obj = e.vobj,
            _refc = e.vrefc,
        };
    }

    // The value of an iteration's entry, looked at where the map holds it.
    internal static Val Current(GenericMapTypeSymbol.Enumerator en) => en.Current.Value;

    internal static double Is(Val v, CompiledContext ctx, int type) => Types.Is(v, TypeAt(ctx, type)) ? 1 : 0;

    // A value of the very type asked for, the commonest case (a node read back from a map of nodes), is answered
    // before the type test that walks related types.
    internal static ValList? AsList(Val v, CompiledContext ctx, int type) =>
        IsOf(v, TypeAt(ctx, type)) ? v.obj as ValList : null;

    internal static ValMap? AsMap(Val v, CompiledContext ctx, int type) =>
        IsOf(v, TypeAt(ctx, type)) ? v.obj as ValMap : null;

    // A function value comes back when its signature is the one asked for, as a named function's does.
    internal static VM.FuncPtr? AsFunc(Val v, CompiledContext ctx, int type) =>
        Types.Is(v, TypeAt(ctx, type)) ? v.obj as VM.FuncPtr : null;

    static bool IsOf(Val v, IType? type) => ReferenceEquals(v.type, type) && type != null || Types.Is(v, type);

    // A failed `as` leaves null, as the machine's does: a text of the null type, a number of it.
    internal static object? AsText(Val v, CompiledContext ctx, int type) =>
        Types.Is(v, TypeAt(ctx, type))
            ? ReferenceEquals(v.type, Types.String)
                ? v.obj as string
                : new UntypedText(v.type, v.obj as string)
            : new UntypedText(Types.Null, null);

    internal static LooseNumber AsNumber(Val v, CompiledContext ctx, int type, int retyped)
    {
        var target = TypeAt(ctx, type);
        if (!Types.Is(v, target))
            return new LooseNumber { type = Types.Null };
        return new LooseNumber { num = v.num, type = retyped == 1 ? target : v.type };
    }

    internal static double ToInt(Val v) => Math.Truncate(v.num);

    internal static string? ToText(Val v) =>
        ReferenceEquals(v.type, Types.String) ? (string?)v.obj : ExecState.NumberText(v.num);

    // A conversion to a number of another type keeps the number; an object of a class it is not fails.
    internal static double ToNumber(Val v, CompiledContext ctx, int type, int depth, int ip)
    {
        var target = TypeAt(ctx, type);
        if (v.obj != null && target is IInstantiable && !Types.Is(v, target))
            throw Fault(
                new InvalidCastException(
                    "Invalid type cast: type '" + v.type?.GetName() + "' can't be cast to '" + target.GetName() + "'"
                ),
                depth,
                ip
            );
        return v.num;
    }

    internal static Val Number(double num, IType type) => new() { type = type, num = num };

    internal static Val Loose(LooseNumber n) => new() { type = n.type, num = n.num };

    internal static Val Text(string? s) => Val.NewStr(s);

    internal static Val None(object? _) => VM.Null;

    /// <summary>A list, a map or a function value, counted, as a value of any type holds it.</summary>
    internal static Val Counted(object? v, CompiledContext ctx, int tag) => CompiledCalls.Held(ctx, v, tag);

    /// <summary>
    /// A value of any type a translated call gave back with its count, which is let go once the machine's call ends:
    /// until then it is looked at where it is taken, as a value read from a map is.
    /// </summary>
    internal static Val Parked(Val v, CompiledContext ctx)
    {
        if (v._refc != null)
            ctx.dropped.Add(v._refc);
        return v;
    }

    /// <summary>A value of any type given back to the machine, with its count.</summary>
    internal static void GiveBack(CompiledContext ctx, Val v)
    {
        ctx.any = v;
        ctx.gives_any = true;
    }

    /// <summary>A value of any type a local held, let go with it.</summary>
    internal static void Release(Val v) => v._refc?.Release();

    /// <summary>A value of any type a local held, let go once the machine's call ends where that is its last count.</summary>
    internal static void LetGo(Val v, CompiledContext ctx) => CompiledRuntime.LetGo(v._refc, ctx);

    /// <summary>A value of any type looked at where it lies, counted for where it goes.</summary>
    internal static Val Retained(Val v)
    {
        v._refc?.Retain();
        return v;
    }

    /// <summary>An item of a list of values of any type written out in the code, which holds its count.</summary>
    internal static ValList Literal(ValList list, Val v)
    {
        list.lst.Add(v);
        return list;
    }

    /// <summary>An entry of a map of values of any type written out in the code, which holds its count.</summary>
    internal static ValMap MapLiteral(ValMap map, Val key, Val v)
    {
        int i = map.FindOrAdd(in key, out bool exists);
        var old = exists ? map.EntryAt(i).vrefc : null;
        map.SetValue(i, in v);
        old?.Release();
        return map;
    }

    /// <summary>A value of any type, counted, added to a list of them; let go again when the list is none.</summary>
    internal static void Append(ValList? list, Val v, CompiledContext ctx, int tag, int depth, int ip)
    {
        if (list != null && !ReferenceEquals(list, ValList.Typeless))
        {
            list.lst.Add(v);
            return;
        }
        v._refc?.Release();
        CompiledRuntime.AppendSlowValue(v, list, CompiledRuntime.SlowType(ctx, tag), depth, ip);
    }

    /// <summary>The machine's equality, the one frames use: an `any` holding a zero or false is not null.</summary>
    internal static double Equal(Val l, Val r) => l.IsDataEqual(r) ? 1 : 0;

    internal static void PutExact(
        double v,
        ValMap? map,
        double key,
        IType key_type,
        IType type,
        CompiledContext ctx,
        int depth,
        int ip
    ) => Replace(CompiledMaps.Indexed(map, depth, ip), Key(key, key_type), new Val { type = type, num = v }, ctx);

    internal static void PutExactText(
        double v,
        ValMap? map,
        string? key,
        int hash,
        IType type,
        CompiledContext ctx,
        int depth,
        int ip
    ) => Replace(CompiledMaps.Indexed(map, depth, ip), Key(key), new Val { type = type, num = v }, ctx);

    internal static void PutLoose(
        LooseNumber v,
        ValMap? map,
        double key,
        IType key_type,
        CompiledContext ctx,
        int depth,
        int ip
    ) => Replace(CompiledMaps.Indexed(map, depth, ip), Key(key, key_type), Loose(v), ctx);

    internal static void PutLooseText(
        LooseNumber v,
        ValMap? map,
        string? key,
        int hash,
        CompiledContext ctx,
        int depth,
        int ip
    ) => Replace(CompiledMaps.Indexed(map, depth, ip), Key(key), Loose(v), ctx);

    internal static void PutText(
        string? v,
        ValMap? map,
        double key,
        IType key_type,
        CompiledContext ctx,
        int depth,
        int ip
    ) => Replace(CompiledMaps.Indexed(map, depth, ip), Key(key, key_type), Val.NewStr(v), ctx);

    internal static void PutTextText(
        string? v,
        ValMap? map,
        string? key,
        int hash,
        CompiledContext ctx,
        int depth,
        int ip
    ) => Replace(CompiledMaps.Indexed(map, depth, ip), Key(key), Val.NewStr(v), ctx);

    // A text read from a map of texts goes in as its entry held it, a missing key's of no type.
    internal static void PutTextOfMap(
        object? v,
        ValMap? map,
        double key,
        IType key_type,
        CompiledContext ctx,
        int depth,
        int ip
    ) => Replace(CompiledMaps.Indexed(map, depth, ip), Key(key, key_type), CompiledTexts.ValOf(v), ctx);

    internal static void PutTextOfMapText(
        object? v,
        ValMap? map,
        string? key,
        int hash,
        CompiledContext ctx,
        int depth,
        int ip
    ) => Replace(CompiledMaps.Indexed(map, depth, ip), Key(key), CompiledTexts.ValOf(v), ctx);

    // A value of any type copied into another entry is counted for it.
    internal static void PutValue(
        Val v,
        ValMap? map,
        double key,
        IType key_type,
        CompiledContext ctx,
        int depth,
        int ip
    )
    {
        var m = CompiledMaps.Indexed(map, depth, ip);
        v._refc?.Retain();
        Replace(m, Key(key, key_type), v, ctx);
    }

    internal static void PutValueText(Val v, ValMap? map, string? key, int hash, CompiledContext ctx, int depth, int ip)
    {
        var m = CompiledMaps.Indexed(map, depth, ip);
        v._refc?.Retain();
        Replace(m, Key(key), v, ctx);
    }

    /// <summary>
    /// A list, a map or a function value stored under a key with its own type: one that comes counted is let go
    /// when the write fails, one only looked at is counted for the map.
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
    ) => CompiledMaps.PutCountedOfType(v, counted, map, Key(key, key_type), ctx, tag, depth, ip);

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
    ) => CompiledMaps.PutCountedOfType(v, counted, map, Key(key), ctx, tag, depth, ip);

    static Val Key(double key, IType type) => new() { type = type, num = key };

    static Val Key(string? key) => new() { type = Types.String, obj = key };

    // The value replaced, were it freed now, could still be looked at: it goes once the machine's call ends.
    static void Replace(ValMap map, in Val key, in Val value, CompiledContext ctx)
    {
        int i = map.FindOrAdd(in key, out bool exists);
        var old = exists ? map.EntryAt(i).vrefc : null;
        map.SetValue(i, in value);
        if (old == null)
            return;
        if (old.refs == 1)
            ctx.dropped.Add(old);
        else
            old.Release();
    }
}
