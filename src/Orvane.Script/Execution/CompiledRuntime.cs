using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Orvane.Script;

/// <summary>
/// What a translated function reads beside its arguments, one for each module of a machine: the cells of the
/// module's globals and, for the trace of a failure, the call each translated frame is making.
/// </summary>
sealed class CompiledContext
{
    internal ValRef?[] cells = [];
    internal Val[]? gvars;
    internal NumericFunctions? owner;
    internal VM? vm;

    /// <summary>
    /// The stack and the place of the first local of a call the machine moves on to its translation at a loop head,
    /// set for the one entry that goes on from there: the method takes the frame's locals from them and empties
    /// the stack's place before it runs any call of its own.
    /// </summary>
    internal Val[]? enter_vals;
    internal int enter_lo;

    /// <summary>The executor the call the machine entered runs on, whose stack the natives translated code calls take.</summary>
    internal ExecState? exec;

    /// <summary>The stack a native runs on when the executor's own would have to grow under a translated call.</summary>
    internal ValStack? native_stack;

    /// <summary>The list or map a translated function gives back, with its count, on its way to the machine's stack.</summary>
    internal IRefcounted? result;

    /// <summary>
    /// Values a map write replaced that would be freed, let go once the call the machine entered ends: translated code
    /// looks at lists and maps it holds no count of, which must outlive the write.
    /// </summary>
    internal List<IRefcounted> dropped = [];

    /// <summary>The type of a number read from a map that a translated function gives back.</summary>
    internal IType? loose_type;

    /// <summary>The value of any type a translated function gives back, with its count, on its way to the machine's stack.</summary>
    internal Val any;
    internal bool gives_any;

    /// <summary>The text a translated function gives back, on its way to the machine's stack.</summary>
    internal string? text;

    /// <summary>The most results a translated function gives back.</summary>
    internal const int MaxResults = 8;

    /// <summary>The results after the first of a translated function giving several, on their way to the caller.</summary>
    internal double[] more = new double[MaxResults - 1];

    /// <summary>
    /// The types of later results that are numbers read from maps, and the later results that are texts, lists or
    /// maps, a list's or a map's count with it, on their way to the caller.
    /// </summary>
    internal IType?[] more_types = new IType?[MaxResults - 1];
    internal object?[] more_objects = new object?[MaxResults - 1];

    /// <summary>The results after the first of a function value run on frames, as its return left them.</summary>
    internal Val[] frame_results = new Val[MaxResults - 1];

    /// <summary>What a translated function gives back of a map of texts' entry that is not a text, a missing key's.</summary>
    internal UntypedText? untyped;

    /// <summary>
    /// The instruction each translated frame is calling from, by depth; the complement of it for a call through a
    /// function value, whose target is then in <see cref="targets"/>.
    /// </summary>
    internal int[] sites = new int[16];

    internal int[] targets = new int[16];

    /// <summary>The arguments of a call through a function value, on their way to its target.</summary>
    internal Val[] passed = new Val[CompiledCalls.MaxArgs + 1];

    /// <summary>The type the machine gives a named function's value, by its module and its first byte.</summary>
    internal readonly Dictionary<(ModuleDeclared?, int), IType> value_types = [];

    /// <summary>The module these cells are of, which function values called from translated code must share.</summary>
    internal Module? module;

    /// <summary>How deep translated calls may go before they overflow as the machine's frames would.</summary>
    internal int frame_limit;

    /// <summary>Whether the call the machine entered writes nothing, so that it may be made again with frames.</summary>
    internal bool rerunnable;

    /// <summary>How many natives translated code is calling now, one inside another's call back into the machine.</summary>
    internal int in_native;

    /// <summary>What the translated calls below a native keep in the context, set aside while it calls back in.</summary>
    internal sealed class Nested
    {
        internal int[] sites = [];
        internal int[] targets = [];
        internal int limit;
        internal int in_native;
        internal List<IRefcounted> dropped = [];
        internal ExecState? exec;
    }

    /// <summary>
    /// A translated call entered from inside a native that translated code called: what the calls below keep here
    /// (their sites, their depth's limit, the values they let go at their end, their executor) is set aside until
    /// this call ends, since this one uses the context from its start. Null, with nothing set aside, otherwise.
    /// </summary>
    internal static Nested? Nest(Module module)
    {
        if (module.compiled is not { in_native: > 0 } ctx)
            return null;
        var n = new Nested
        {
            sites = (int[])ctx.sites.Clone(),
            targets = (int[])ctx.targets.Clone(),
            limit = ctx.frame_limit,
            in_native = ctx.in_native,
            dropped = ctx.dropped,
            exec = ctx.exec,
        };
        ctx.dropped = [];
        ctx.in_native = 0;
        return n;
    }

    internal void Unnest(Nested? n)
    {
        if (n == null)
            return;
        LetGoDropped();
        dropped = n.dropped;
        sites = n.sites;
        targets = n.targets;
        frame_limit = n.limit;
        in_native = n.in_native;
        exec = n.exec;
    }

    /// <summary>
    /// The module's context, made ready for a call from <paramref name="exec"/>: the call enters at depth 0 in the
    /// frame above those the executor holds, or, <paramref name="own_frame"/>, in the executor's top frame, which a
    /// call taken on from its loop keeps.
    /// </summary>
    internal static CompiledContext Of(
        Module module,
        NumericFunctions owner,
        ExecState? exec = null,
        bool own_frame = false
    )
    {
        var ctx = module.compiled ??= new CompiledContext { module = module };
        // Written only when they change: a host calling a small function in a loop pays for every store.
        if (!ReferenceEquals(ctx.owner, owner))
            ctx.owner = owner;
        if (exec != null)
        {
            // A call at depth d takes the frame d above the entered one: the last the machine holds may be taken.
            ctx.frame_limit = ExecState.MaxFrames - exec.frames_count + (own_frame ? 1 : 0);
            if (!ReferenceEquals(ctx.vm, exec.vm))
                ctx.vm = exec.vm;
            if (!ReferenceEquals(ctx.exec, exec))
                ctx.exec = exec;
        }
        var vals = module.gvars.vals;
        if (!ReferenceEquals(ctx.gvars, vals))
        {
            ctx.gvars = vals;
            ctx.cells = new ValRef?[vals.Length];
        }
        return ctx;
    }

    internal void LetGoDropped()
    {
        if (dropped.Count == 0)
            return;
        var all = dropped.ToArray();
        dropped.Clear();
        foreach (var d in all)
            d.Release();
    }

    /// <summary>The cell of a global, looked up again when the module has made a new one.</summary>
    internal ValRef? Cell(int slot)
    {
        var vals = gvars!;
        if ((uint)slot >= (uint)vals.Length)
            return null;
        var cell = vals[slot]._refc as ValRef;
        // Written only when it changed: a call through a function value whose target reads globals looks at them on
        // every call, and each reference written passes the collector's barrier.
        ref var kept = ref cells[slot];
        if (!ReferenceEquals(kept, cell))
            kept = cell;
        return cell;
    }
}

/// <summary>
/// A failure inside translated code: the error the machine's own instruction raised, with the depth of the
/// translated frame it came from and the instruction it stopped at.
/// </summary>
sealed class CompiledFault(Exception inner, int depth, int ip, List<VM.TraceItem>? trace = null)
    : Exception(inner.Message, inner)
{
    internal readonly int depth = depth;
    internal readonly int ip = ip;

    /// <summary>The frames of a function value that ran on the machine's frames and failed there, innermost first.</summary>
    internal readonly List<VM.TraceItem>? trace = trace;
}

/// <summary>
/// The steps translated code calls for lists, globals and calls. Each fast path does what the machine's own
/// instruction does on the language's own list of numbers; anything else (a list that is null, an index out of
/// range, an element holding a count) is handed to the list type's own operation, so that it raises the very error
/// the instruction raises, or does what it does.
/// </summary>
static class CompiledRuntime
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static double Item(ValList? list, double index, CompiledContext ctx, int tag, int depth, int ip)
    {
        if (list != null)
        {
            var items = CollectionsMarshal.AsSpan(list.lst);
            int k = Num.Slot(index);
            if ((uint)k < (uint)items.Length)
                return items[k].num;
        }
        return ItemSlow(list, index, SlowType(ctx, tag), depth, ip).num;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static ValList? Row(ValList? list, double index, CompiledContext ctx, int tag, int depth, int ip) =>
        Reference(list, index, ctx, tag, depth, ip) as ValList;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static ValMap? MapRow(ValList? list, double index, CompiledContext ctx, int tag, int depth, int ip) =>
        Reference(list, index, ctx, tag, depth, ip) as ValMap;

    // An element held by reference, a row of lists or a text; one out of range takes the slow way.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static object? Reference(ValList? list, double index, CompiledContext ctx, int tag, int depth, int ip)
    {
        if (list != null)
        {
            var items = CollectionsMarshal.AsSpan(list.lst);
            int k = Num.Slot(index);
            if ((uint)k < (uint)items.Length)
                return items[k].obj;
        }
        return ItemSlow(list, index, SlowType(ctx, tag), depth, ip).obj;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static void SetItem(
        double v,
        ValList? list,
        double index,
        IType? item,
        CompiledContext ctx,
        int tag,
        int depth,
        int ip
    )
    {
        if (list != null)
        {
            var items = CollectionsMarshal.AsSpan(list.lst);
            int k = Num.Slot(index);
            if ((uint)k < (uint)items.Length)
            {
                ref var el = ref items[k];
                if (el._refc == null && el.obj == null)
                {
                    if (!ReferenceEquals(el.type, item))
                        el.type = item;
                    el.num = v;
                    return;
                }
            }
        }
        SetItemSlow(v, list, index, SlowType(ctx, tag), item, depth, ip);
    }

    /// <summary>
    /// A number read from a map written into a list of numbers: it goes in with the type it came with, as the
    /// machine's store keeps the value it is given.
    /// </summary>
    internal static void SetItemLoose(
        LooseNumber v,
        ValList? list,
        double index,
        CompiledContext ctx,
        int tag,
        int depth,
        int ip
    ) => SetItem(v.num, list, index, v.type, ctx, tag, depth, ip);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static double Count(ValList? list, CompiledContext ctx, int tag, int depth, int ip) =>
        list != null && !ReferenceEquals(list, ValList.Typeless)
            ? list.lst.Count
            : CountSlow(list, SlowType(ctx, tag), depth, ip);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static void Append(ValList? list, double v, IType item, CompiledContext ctx, int tag, int depth, int ip)
    {
        if (list != null && !ReferenceEquals(list, ValList.Typeless))
            list.lst.Add(new Val { type = item, num = v });
        else
            AppendSlow(v, list, SlowType(ctx, tag), item, depth, ip);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static void RemoveAt(ValList? list, double index, CompiledContext ctx, int tag, int depth, int ip)
    {
        // The native takes the index as it is cast, not as the indexing instructions round it.
        int k = (int)index;
        if (list != null && (uint)k < (uint)list.lst.Count)
        {
            var held = list.lst[k]._refc;
            list.lst.RemoveAt(k);
            // Freed now, it could still be looked at by a caller: it goes once the machine's call ends.
            if (held != null)
            {
                if (held.refs == 1)
                    ctx.dropped.Add(held);
                else
                    held.Release();
            }
            return;
        }
        RemoveAtSlow(list, k, SlowType(ctx, tag), depth, ip);
    }

    /// <summary>A list emptied; the values it held, were they freed now, go once the machine's call ends.</summary>
    internal static void ClearList(ValList? list, CompiledContext ctx, int tag, int depth, int ip)
    {
        if (list == null || ReferenceEquals(list, ValList.Typeless))
            MemberFailed(list, depth, ip);
        foreach (ref var v in CollectionsMarshal.AsSpan(list!.lst))
            LetGo(v._refc, ctx);
        list.lst.Clear();
    }

    /// <summary>A null added to a list of lists, maps or function values, as the machine stores the constant.</summary>
    internal static void AppendNull(ValList? list, CompiledContext ctx, int tag, int depth, int ip)
    {
        if (list != null && !ReferenceEquals(list, ValList.Typeless))
        {
            list.lst.Add(VM.Null);
            return;
        }
        AppendSlowValue(VM.Null, list, SlowType(ctx, tag), depth, ip);
    }

    internal static void InsertNumber(
        ValList? list,
        double index,
        double v,
        IType item,
        CompiledContext ctx,
        int tag,
        int depth,
        int ip
    ) => InsertValue(list, index, new Val { type = item, num = v }, ctx, tag, depth, ip);

    internal static void InsertText(
        ValList? list,
        double index,
        string? v,
        CompiledContext ctx,
        int tag,
        int depth,
        int ip
    ) => InsertValue(list, index, Val.NewStr(v), ctx, tag, depth, ip);

    /// <summary>
    /// A list, a map or a function value (or null) put into a list at an index; the list keeps a count of its own,
    /// and one the value came with is given back, as the machine's native gives back its argument's.
    /// </summary>
    internal static void InsertReference(
        ValList? list,
        double index,
        IRefcounted? v,
        bool counted,
        CompiledContext ctx,
        int tag,
        int depth,
        int ip
    )
    {
        try
        {
            InsertValue(list, index, ReferenceVal(v, ctx, tag), ctx, tag, depth, ip);
        }
        finally
        {
            if (counted && !CompiledMaps.IsTypeless(v))
                v?.Release();
        }
    }

    /// <summary>A value of any type put into a list of them, which counts it as the native does.</summary>
    internal static void InsertAny(
        ValList? list,
        double index,
        Val v,
        CompiledContext ctx,
        int tag,
        int depth,
        int ip
    ) => InsertValue(list, index, v, ctx, tag, depth, ip);

    // The native takes the index as it is cast, and fails as it does past the end.
    static void InsertValue(ValList? list, double index, Val value, CompiledContext ctx, int tag, int depth, int ip)
    {
        var type = (ArrayTypeSymbol)ctx.owner!.TypeOf(tag);
        try
        {
            Member(list);
            type.ArrInsert(Of(list, type), (int)index, value);
        }
        catch (Exception e)
        {
            throw Fault(e, depth, ip);
        }
    }

    internal static double IndexOfNumber(ValList? list, double v, CompiledContext ctx, int tag, int depth, int ip) =>
        IndexOfValue(list, new Val { num = v }, ctx, tag, depth, ip);

    internal static double IndexOfText(ValList? list, string? v, CompiledContext ctx, int tag, int depth, int ip) =>
        IndexOfValue(list, Val.NewStr(v), ctx, tag, depth, ip);

    internal static double IndexOfReference(
        ValList? list,
        IRefcounted? v,
        CompiledContext ctx,
        int tag,
        int depth,
        int ip
    ) => IndexOfValue(list, ReferenceVal(v, ctx, tag), ctx, tag, depth, ip);

    // Found as the native finds it: the first element of the same number or the same object.
    internal static double IndexOfAny(ValList? list, Val v, CompiledContext ctx, int tag, int depth, int ip) =>
        IndexOfValue(list, v, ctx, tag, depth, ip);

    static double IndexOfValue(ValList? list, Val value, CompiledContext ctx, int tag, int depth, int ip)
    {
        if (list != null && !ReferenceEquals(list, ValList.Typeless))
        {
            var items = CollectionsMarshal.AsSpan(list.lst);
            for (int i = 0; i < items.Length; i++)
            {
                if (items[i].IsDataEqual(value))
                    return i;
            }
            return -1;
        }
        var type = (ArrayTypeSymbol)ctx.owner!.TypeOf(tag);
        try
        {
            Member(list);
            return type.ArrIndexOf(Of(list, type), value);
        }
        catch (Exception e)
        {
            throw Fault(e, depth, ip);
        }
    }

    // A value as the list's element holds it: null as the constant, a missing entry's stand-in as no value.
    static Val ReferenceVal(IRefcounted? v, CompiledContext ctx, int tag)
    {
        var owner = ctx.owner!;
        return v == null ? VM.Null
            : CompiledMaps.IsTypeless(v) ? default
            : new Val
            {
                type = v is VM.FuncPtr fp ? CompiledCalls.TypeOf(ctx, fp) : owner.TypeOf(owner.ItemTag(tag)),
                obj = v,
                _refc = v,
            };
    }

    /// <summary>
    /// A count let go that may be the last of a value translated code still looks at without one of its own (a
    /// value of any type kept in a local): freed now, it goes once the machine's call ends.
    /// </summary>
    internal static void LetGo(IRefcounted? held, CompiledContext ctx)
    {
        if (held == null)
            return;
        if (held.refs == 1)
            ctx.dropped.Add(held);
        else
            held.Release();
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static void MemberFailed(ValList? list, int depth, int ip)
    {
        try
        {
            Member(list);
        }
        catch (Exception e)
        {
            throw Fault(e, depth, ip);
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    internal static void AppendSlowValue(Val v, ValList? list, IType type, int depth, int ip)
    {
        try
        {
            Member(list);
            ((ArrayTypeSymbol)type).ArrAdd(Of(null, type), v);
        }
        catch (Exception e)
        {
            throw Fault(e, depth, ip);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static string? Text(ValList? list, double index, CompiledContext ctx, int tag, int depth, int ip) =>
        Reference(list, index, ctx, tag, depth, ip) as string;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    /// <summary>
    /// A list, a map or a function value (or null) written into an element, counted by the list; the one it replaces,
    /// were it freed now, goes once the machine's call ends, as a caller may still look at it.
    /// </summary>
    internal static void SetReference(
        IRefcounted? v,
        ValList? list,
        double index,
        bool counted,
        CompiledContext ctx,
        int tag,
        int depth,
        int ip
    )
    {
        var owner = ctx.owner!;
        int k = Num.ToInt32(index);
        var value =
            v == null ? VM.Null
            : CompiledMaps.IsTypeless(v) ? default
            : new Val
            {
                type = v is VM.FuncPtr fp ? CompiledCalls.TypeOf(ctx, fp) : owner.TypeOf(owner.ItemTag(tag)),
                obj = v,
                _refc = v,
            };
        if (list != null && !ReferenceEquals(list, ValList.Typeless) && (uint)k < (uint)list.lst.Count)
        {
            if (!counted)
                value._refc?.Retain();
            ref var el = ref CollectionsMarshal.AsSpan(list.lst)[k];
            var old = el._refc;
            el = value;
            if (old != null)
            {
                if (old.refs == 1)
                    ctx.dropped.Add(old);
                else
                    old.Release();
            }
            return;
        }
        try
        {
            var type = owner.TypeOf(tag);
            Indexed(list);
            ((ArrayTypeSymbol)type).ArrSetAt(Of(list, type), k, value);
        }
        catch (Exception e)
        {
            if (counted)
                value._refc?.Release();
            throw Fault(e, depth, ip);
        }
    }

    /// <summary>
    /// A value of any type, counted, written over an item of a list of them: the item it replaces is let go, once the
    /// machine's call ends where this was its last count, as a map's replaced entry is.
    /// </summary>
    internal static void SetAnyItem(Val v, ValList? list, double index, CompiledContext ctx, int tag, int depth, int ip)
    {
        int k = Num.ToInt32(index);
        if (list != null && !ReferenceEquals(list, ValList.Typeless) && (uint)k < (uint)list.lst.Count)
        {
            ref var el = ref CollectionsMarshal.AsSpan(list.lst)[k];
            var old = el._refc;
            el = v;
            if (old == null)
                return;
            if (old.refs == 1)
                ctx.dropped.Add(old);
            else
                old.Release();
            return;
        }
        try
        {
            var type = ctx.owner!.TypeOf(tag);
            Indexed(list);
            ((ArrayTypeSymbol)type).ArrSetAt(Of(list, type), k, v);
        }
        catch (Exception e)
        {
            v._refc?.Release();
            throw Fault(e, depth, ip);
        }
    }

    internal static void SetText(
        string? v,
        ValList? list,
        double index,
        CompiledContext ctx,
        int tag,
        int depth,
        int ip
    )
    {
        if (list != null)
        {
            var items = CollectionsMarshal.AsSpan(list.lst);
            int k = Num.Slot(index);
            if ((uint)k < (uint)items.Length && items[k]._refc == null)
            {
                items[k] = new Val { type = Types.String, obj = v };
                return;
            }
        }
        try
        {
            var type = ctx.owner!.TypeOf(tag);
            Indexed(list);
            ((ArrayTypeSymbol)type).ArrSetAt(Of(list, type), Num.ToInt32(index), Val.NewStr(v));
        }
        catch (Exception e)
        {
            throw Fault(e, depth, ip);
        }
    }

    internal static void AppendText(ValList? list, string? v, CompiledContext ctx, int tag, int depth, int ip)
    {
        if (list != null && !ReferenceEquals(list, ValList.Typeless))
        {
            list.lst.Add(new Val { type = Types.String, obj = v });
            return;
        }
        try
        {
            var type = ctx.owner!.TypeOf(tag);
            Member(list);
            ((ArrayTypeSymbol)type).ArrAdd(Of(null, type), Val.NewStr(v));
        }
        catch (Exception e)
        {
            throw Fault(e, depth, ip);
        }
    }

    internal static ValList LiteralText(ValList list, string? v)
    {
        list.lst.Add(new Val { type = Types.String, obj = v });
        return list;
    }

    internal static double TextCount(string? s) => (s ?? "").Length;

    /// <summary>Whether two lists, maps or function values are one, a missing entry's stand-in being null.</summary>
    internal static double Same(object? l, object? r) =>
        ReferenceEquals(CompiledMaps.IsTypeless(l) ? null : l, CompiledMaps.IsTypeless(r) ? null : r) ? 1 : 0;

    internal static double TextEquals(string? l, string? r) => string.Equals(l, r, StringComparison.Ordinal) ? 1 : 0;

    internal static string? Join(string? l, string? r) => l + r;

    internal static string NumberText(double n) => ExecState.NumberText(n);

    /// <summary>A list of lists grown by one: the element holds the list's count.</summary>
    internal static void AppendList(ValList? list, IRefcounted? v, CompiledContext ctx, int tag, int depth, int ip)
    {
        var owner = ctx.owner!;
        var item = owner.TypeOf(owner.ItemTag(tag));
        if (list != null && !ReferenceEquals(list, ValList.Typeless))
        {
            list.lst.Add(
                CompiledMaps.IsTypeless(v)
                    ? default
                    : new Val
                    {
                        type = item,
                        obj = v,
                        _refc = v,
                    }
            );
            return;
        }
        if (!CompiledMaps.IsTypeless(v))
            v?.Release();
        try
        {
            Member(list);
            ((ArrayTypeSymbol)owner.TypeOf(tag)).ArrAdd(Of(null, owner.TypeOf(tag)), default);
        }
        catch (Exception e)
        {
            throw Fault(e, depth, ip);
        }
    }

    /// <summary>
    /// An item of a list of numbers written out in the code whose value was read from a map, added with the type it
    /// had there.
    /// </summary>
    internal static ValList LiteralLoose(ValList list, LooseNumber v)
    {
        list.lst.Add(new Val { type = v.type, num = v.num });
        return list;
    }

    /// <summary>An item of a list written out in the code, added to the new list, which stays on the stack.</summary>
    internal static ValList Literal(ValList list, double v, IType item)
    {
        list.lst.Add(new Val { type = item, num = v });
        return list;
    }

    internal static ValList New(CompiledContext ctx) => ValList.New(ctx.vm!);

    /// <summary>A list kept by a local or given back: counted once more.</summary>
    internal static ValList? Kept(ValList? list)
    {
        list?.Retain();
        return list;
    }

    // Kept out of line: a translated method lets go of its lists at every exit and every overwrite, and each copy
    // written inline adds to what the runtime compiles when the method is first entered.
    [MethodImpl(MethodImplOptions.NoInlining)]
    internal static void Release(ValList? list) => list?.Release();

    /// <summary>A later result that is a text, a list or a map, taken from its place in the context.</summary>
    internal static object? MoreObject(CompiledContext ctx, int i)
    {
        var o = ctx.more_objects[i];
        ctx.more_objects[i] = null;
        return o;
    }

    /// <summary>The type of a later result that is a number read from a map, taken from its place in the context.</summary>
    internal static IType? MoreType(CompiledContext ctx, int i)
    {
        var type = ctx.more_types[i];
        ctx.more_types[i] = null;
        return type;
    }

    /// <summary>Notes the instruction a frame calls from, for the trace should the callee fail.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static void Site(CompiledContext ctx, int depth, int ip)
    {
        var sites = ctx.sites;
        if ((uint)depth < (uint)sites.Length)
            sites[depth] = ip;
        else
            GrowSites(ctx, depth, ip);
    }

    /// <summary>
    /// A call that writes lists or globals cannot be made again with frames, so it goes as deep as the machine's
    /// frames would, failing as they fail; the thread's own stack is looked at every few calls. Called from the head of
    /// every such translation only on those few calls, it is kept out of line.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    internal static void Deep(CompiledContext ctx, int depth, int ip)
    {
        if (depth >= ctx.frame_limit || !RuntimeHelpers.TryEnsureSufficientExecutionStack())
            throw new CompiledFault(
                new InvalidOperationException("Stack overflow: more than " + ExecState.MaxFrames + " frames"),
                depth,
                ip
            );
    }

    /// <summary>
    /// A function that writes nothing, called deep: it goes on while the thread's stack has room and the machine's
    /// frames would have room too (a search or a recursion some hundreds of calls deep stays translated); past that
    /// the call the machine entered is made again with frames when it writes nothing either, and otherwise goes on as
    /// a writing one does.
    /// </summary>
    internal static void TooDeep(CompiledContext ctx, int depth, int ip)
    {
        if (depth < ctx.frame_limit && RuntimeHelpers.TryEnsureSufficientExecutionStack())
            return;
        if (ctx.rerunnable)
            NumericBail.Throw();
        Deep(ctx, depth, ip);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static void GrowSites(CompiledContext ctx, int depth, int ip)
    {
        Array.Resize(ref ctx.sites, Math.Max(depth + 1, ctx.sites.Length * 2));
        ctx.sites[depth] = ip;
    }

    static Val Of(ValList? list, IType type) =>
        new()
        {
            type = type,
            obj = list,
            _refc = list,
        };

    static CompiledFault Fault(Exception e, int depth, int ip) => new(e, depth, ip);

    // A list read from a missing key fails as the handler fails on a value of no type, a null as on the null.
    static void Indexed(ValList? list)
    {
        if (ReferenceEquals(list, ValList.Typeless))
            throw CompiledMaps.NotAnArray();
        if (list == null)
            throw CompiledMaps.NullArray();
    }

    static void Member(ValList? list)
    {
        if (ReferenceEquals(list, ValList.Typeless))
            throw CompiledMaps.NotAClass();
        if (list == null)
            throw CompiledMaps.NullObject();
    }

    // The type of the list a slow way is handed, found out of line: found in place, it would be compiled into every
    // access of every translated method and nearly never run.
    [MethodImpl(MethodImplOptions.NoInlining)]
    internal static IType SlowType(CompiledContext ctx, int tag) => ctx.owner!.TypeOf(tag);

    [MethodImpl(MethodImplOptions.NoInlining)]
    internal static Val ItemSlow(ValList? list, double index, IType type, int depth, int ip)
    {
        Val v;
        try
        {
            Indexed(list);
            v = ((ArrayTypeSymbol)type).ArrGetAt(Of(list, type), Num.ToInt32(index));
        }
        catch (Exception e)
        {
            throw Fault(e, depth, ip);
        }
        // Found after all: the element is read in place, so its count is not kept.
        v._refc?.Release();
        return v;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static void SetItemSlow(double v, ValList? list, double index, IType type, IType? item, int depth, int ip)
    {
        try
        {
            Indexed(list);
            ((ArrayTypeSymbol)type).ArrSetAt(Of(list, type), Num.ToInt32(index), new Val { type = item, num = v });
        }
        catch (Exception e)
        {
            throw Fault(e, depth, ip);
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static double CountSlow(ValList? list, IType type, int depth, int ip)
    {
        try
        {
            Member(list);
            return ((ArrayTypeSymbol)type).ArrCount(Of(null, type));
        }
        catch (Exception e)
        {
            throw Fault(e, depth, ip);
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static void AppendSlow(double v, ValList? list, IType type, IType item, int depth, int ip)
    {
        try
        {
            Member(list);
            ((ArrayTypeSymbol)type).ArrAdd(Of(null, type), new Val { type = item, num = v });
        }
        catch (Exception e)
        {
            throw Fault(e, depth, ip);
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static void RemoveAtSlow(ValList? list, int index, IType type, int depth, int ip)
    {
        try
        {
            Member(list);
            ((ArrayTypeSymbol)type).ArrRemoveAt(Of(list, type), index);
        }
        catch (Exception e)
        {
            throw Fault(e, depth, ip);
        }
    }
}
