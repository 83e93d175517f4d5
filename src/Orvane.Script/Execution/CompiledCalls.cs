using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Orvane.Script;

/// <summary>
/// The steps translated code calls for function values. A call through one runs its target's translation
/// directly when the target is a function of the same module translated for these arguments and the cells the value
/// captured, and otherwise runs the target on the machine's own frames, as a host's call would; either way the
/// answer and the failure are those the machine's call through the value gives.
/// </summary>
static class CompiledCalls
{
    /// <summary>The most arguments a call through a function value passes from translated code.</summary>
    internal const int MaxArgs = 8;

    internal static VM.FuncPtr? Kept(VM.FuncPtr? fp)
    {
        fp?.Retain();
        return fp;
    }

    internal static void Release(VM.FuncPtr? fp) => fp?.Release();

    /// <summary>A function value kept in a list, read in place; out of range goes to the list type's own error.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static VM.FuncPtr? Item(ValList? list, double index, CompiledContext ctx, int tag, int depth, int ip)
    {
        if (list != null)
        {
            var items = CollectionsMarshal.AsSpan(list.lst);
            int k = Num.Slot(index);
            if ((uint)k < (uint)items.Length)
                return items[k].obj as VM.FuncPtr;
        }
        return ItemSlow(list, index, CompiledRuntime.SlowType(ctx, tag), depth, ip);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static VM.FuncPtr? ItemSlow(ValList? list, double index, IType type, int depth, int ip)
    {
        Val v;
        try
        {
            if (ReferenceEquals(list, ValList.Typeless))
                throw CompiledMaps.NotAnArray();
            if (list == null)
                throw CompiledMaps.NullArray();
            v = ((ArrayTypeSymbol)type).ArrGetAt(
                new Val
                {
                    type = type,
                    obj = list,
                    _refc = list,
                },
                Num.ToInt32(index)
            );
        }
        catch (Exception e)
        {
            throw new CompiledFault(e, depth, ip);
        }
        v._refc?.Release();
        return v.obj as VM.FuncPtr;
    }

    /// <summary>A function value of a function written in place, as the machine makes it.</summary>
    internal static VM.FuncPtr Lambda(CompiledContext ctx, int ip)
    {
        var fp = VM.FuncPtr.New(ctx.vm!);
        fp.Init(ctx.module, ip);
        return fp;
    }

    /// <summary>A function value of a function of the module, by its index.</summary>
    internal static VM.FuncPtr Named(CompiledContext ctx, int index)
    {
        var module = ctx.module!;
        var fp = VM.FuncPtr.New(ctx.vm!);
        fp.Init(module, module.decl.func_index[index]._ip_addr);
        return fp;
    }

    /// <summary>A cell captured by the value, counted once more, for the local of its function it goes to.</summary>
    internal static void Capture(VM.FuncPtr fp, ValRef cell, int local)
    {
        cell.Retain();
        fp.AddUpval(new Val { type = Types.ValRef, _refc = cell }, local);
    }

    internal static ValRef NumberCell(CompiledContext ctx, double v, IType type)
    {
        var cell = ValRef.New(ctx.vm!);
        cell.val = new Val { type = type, num = v };
        return cell;
    }

    internal static ValRef LooseCell(CompiledContext ctx, LooseNumber v)
    {
        var cell = ValRef.New(ctx.vm!);
        cell.val = new Val { type = v.type, num = v.num };
        return cell;
    }

    /// <summary>A captured number of any type, or of none, as the cell holds it.</summary>
    internal static LooseNumber CellNumber(ValRef cell) => new() { num = cell.val.num, type = cell.val.type };

    internal static void SetCellNumber(LooseNumber v, ValRef cell) => cell.val = new Val { type = v.type, num = v.num };

    internal static ValRef TextCell(CompiledContext ctx, string? v)
    {
        var cell = ValRef.New(ctx.vm!);
        cell.val = new Val { type = Types.String, obj = v };
        return cell;
    }

    /// <summary>A cell made of a local holding a list or a function value, whose count moves into it.</summary>
    internal static ValRef CountedCell(CompiledContext ctx, object? v, int tag)
    {
        var cell = ValRef.New(ctx.vm!);
        cell.val = Held(ctx, v, tag);
        return cell;
    }

    /// <summary>A list or a function value, counted, written into a cell; what the cell held is let go.</summary>
    internal static void SetCell(object? v, ValRef cell, int tag, CompiledContext ctx)
    {
        var old = cell.val._refc;
        cell.val = Held(ctx, v, tag);
        old?.Release();
    }

    /// <summary>The constant null written into a cell kept for a list, a map or a function value, as the machine writes it.</summary>
    internal static void SetCellNull(ValRef cell)
    {
        var old = cell.val._refc;
        cell.val = VM.Null;
        old?.Release();
    }

    internal static void ReleaseCell(ValRef? cell) => cell?.Release();

    internal static ValRef KeptCell(ValRef cell)
    {
        cell.Retain();
        return cell;
    }

    // A counted value as the machine holds it: a function value with the type the machine gives it.
    internal static Val Held(CompiledContext ctx, object? v, int tag)
    {
        if (v == null || CompiledMaps.IsTypeless(v))
            return default;
        return new Val
        {
            type = v is VM.FuncPtr fp ? TypeOf(ctx, fp) : ctx.owner!.TypeOf(tag),
            obj = v,
            _refc = v as IRefcounted,
        };
    }

    /// <summary>
    /// A list, a map or a function value written out as an item of a new list, which holds its count and stays on
    /// the stack.
    /// </summary>
    internal static ValList LiteralHeld(ValList list, object? v, CompiledContext ctx, int tag)
    {
        list.lst.Add(Held(ctx, v, tag));
        return list;
    }

    /// <summary>A function value, counted, added to a list of them.</summary>
    internal static void AppendFunc(ValList? list, VM.FuncPtr? v, CompiledContext ctx, int tag, int depth, int ip)
    {
        if (list != null && !ReferenceEquals(list, ValList.Typeless))
        {
            list.lst.Add(Held(ctx, v, tag));
            return;
        }
        v?.Release();
        try
        {
            var type = ctx.owner!.TypeOf(tag);
            if (ReferenceEquals(list, ValList.Typeless))
                throw CompiledMaps.NotAClass();
            if (list == null)
                throw CompiledMaps.NullObject();
            ((ArrayTypeSymbol)type).ArrAdd(new Val { type = type }, default);
        }
        catch (Exception e)
        {
            throw new CompiledFault(e, depth, ip);
        }
    }

    /// <summary>A number a function value gave back, added to a list of numbers with the type it came with.</summary>
    internal static void AppendLoose(ValList? list, LooseNumber v, CompiledContext ctx, int tag, int depth, int ip)
    {
        if (list != null && !ReferenceEquals(list, ValList.Typeless))
        {
            list.lst.Add(new Val { type = v.type, num = v.num });
            return;
        }
        try
        {
            var type = ctx.owner!.TypeOf(tag);
            if (ReferenceEquals(list, ValList.Typeless))
                throw CompiledMaps.NotAClass();
            if (list == null)
                throw CompiledMaps.NullObject();
            ((ArrayTypeSymbol)type).ArrAdd(new Val { type = type }, new Val { type = v.type, num = v.num });
        }
        catch (Exception e)
        {
            throw new CompiledFault(e, depth, ip);
        }
    }

    /// <summary>The cell of a function value's captured variable, as its translation reads it.</summary>
    internal static ValRef CellOf(VM.FuncPtr fp, int i) => (ValRef)fp.upvals.Values[i].val._refc!;

    internal static void PassNumber(double v, IType type, CompiledContext ctx, int i) =>
        PutNumber(ref ctx.passed[i], type, v);

    internal static void PassLoose(LooseNumber v, CompiledContext ctx, int i) =>
        PutNumber(ref ctx.passed[i], v.type, v.num);

    // A number written field by field into its slot, the references written only where they change: a whole value
    // stored there passes each one through the collector's barrier.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void PutNumber(ref Val slot, IType? type, double v)
    {
        if (!ReferenceEquals(slot.type, type))
            slot.type = type;
        slot.num = v;
        if (slot.obj != null || slot._refc != null)
        {
            slot.obj = null;
            slot._refc = null;
        }
    }

    /// <summary>A value of any type passed whole, looked at where it lies, as the machine passes it.</summary>
    internal static void PassAny(Val v, CompiledContext ctx, int i) => ctx.passed[i] = v;

    /// <summary>A text read from a map of texts passed as its entry held it, a missing key's of no type.</summary>
    internal static void PassLooseText(object? v, CompiledContext ctx, int i) => ctx.passed[i] = CompiledTexts.ValOf(v);

    internal static void PassText(string? v, CompiledContext ctx, int i) =>
        ctx.passed[i] = new Val { type = Types.String, obj = v };

    // Written field by field as a number is: a method called on objects of one class is passed the same type, and
    // often the same object, call after call.
    internal static void PassCounted(object? v, int tag, CompiledContext ctx, int i)
    {
        ref var slot = ref ctx.passed[i];
        if (CompiledMaps.IsTypeless(v))
        {
            slot = default;
            return;
        }
        var type = ctx.owner!.TypeOf(tag);
        if (!ReferenceEquals(slot.type, type))
            slot.type = type;
        slot.num = 0;
        if (!ReferenceEquals(slot.obj, v))
            slot.obj = v;
        var counted = v as IRefcounted;
        if (!ReferenceEquals(slot._refc, counted))
            slot._refc = counted;
    }

    internal static void PassFunc(VM.FuncPtr? v, CompiledContext ctx, int i) =>
        ctx.passed[i] =
            v == null
                ? default
                : new Val
                {
                    type = TypeOf(ctx, v),
                    obj = v,
                    _refc = v,
                };

    // The type the machine gives a function value: its function's signature, or that of a function written in place.
    // A named function's is looked for among the module's symbols once, under its module and address (a value may
    // come from another module than the one running, at an address this one's functions also use).
    internal static IType TypeOf(CompiledContext ctx, VM.FuncPtr fp)
    {
        if (fp.native != null)
            return fp.native.signature;
        var decl = fp.module?.decl;
        if (decl?.compiled.LambdaType(fp.func_ip) is { } lambda)
            return lambda;
        var types = ctx.value_types;
        lock (types)
        {
            if (!types.TryGetValue((decl, fp.func_ip), out var type))
            {
                type = (IType?)decl?.TryMapIp2Func(fp.func_ip)?.signature ?? Types.FuncPtr;
                types[(decl, fp.func_ip)] = type;
            }
            return type;
        }
    }

    internal static LooseNumber CallNumber(VM.FuncPtr? fp, CompiledContext ctx, int n, int depth, int ip)
    {
        // The common case first: a target translated for these arguments, reading no globals, giving a number.
        if (fp != null && Direct(fp, ctx, n) is { returns: 1 } f && NumericTranslator.IsScalar(f.result))
        {
            Mark(ctx, depth, ip + 4, fp.func_ip);
            if (f.effects)
                ctx.rerunnable = false;
            double num = f.entry!(ref ctx.passed[0], ctx, depth + 1, fp);
            var type = f.result_type;
            if (f.result == NumericTranslator.Loose)
            {
                type = ctx.loose_type;
                ctx.loose_type = null;
            }
            return new LooseNumber { num = num, type = type };
        }
        var r = Call(fp, ctx, n, depth, ip, NumericTranslator.FuncNumber);
        return new LooseNumber { num = r.num, type = r.type };
    }

    // The translation a call through the value runs at once, its arguments, cells and globals of the types it was made
    // for, or null for the full look: one still counted, another module's, or a native.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static NumericFunction? Direct(VM.FuncPtr fp, CompiledContext ctx, int n)
    {
        if (fp.native != null || !ReferenceEquals(fp.module, ctx.module) || ctx.owner is not { } table)
            return null;
        // A value called before from translated code of its module is looked at only for what it is passed and what
        // its cells hold now.
        var f = table.Peek(fp.func_ip);
        if (f != null && ReferenceEquals(fp.known, f) && table.TakesAgain(f, n, ctx.passed, fp))
            return f.globals.Length == 0 || table.GlobalsHold(f, ctx) ? f : null;
        return
            f is { state: NumericFunction.State.Ready }
            && table.Takes(f, n, ctx.passed, fp)
            && (f.globals.Length == 0 || table.GlobalsHold(f, ctx))
            ? f
            : null;
    }

    /// <summary>
    /// A call through a value giving back <paramref name="count"/> numbers: the first given back, each after it left
    /// in the context with its type, where the caller takes it as it takes a direct call's.
    /// </summary>
    internal static LooseNumber CallNumbers(VM.FuncPtr? fp, CompiledContext ctx, int n, int depth, int ip, int count)
    {
        if (fp == null)
            throw new CompiledFault(new InvalidOperationException("Not a function pointer"), depth, ip + 4);
        if (
            fp.native == null
            && ctx.module is { } module
            && ReferenceEquals(fp.module, module)
            && ctx.owner is { } table
            && table.Ready(fp.func_ip, (uint)n, module, ctx.passed.AsSpan(0, n), fp) is { } f
            && f.returns == count
            && NumericTranslator.IsScalar(f.result)
            && Array.TrueForAll(f.more, m => NumericTranslator.IsScalar(m))
        )
        {
            Mark(ctx, depth, ip + 4, fp.func_ip);
            if (f.effects)
                ctx.rerunnable = false;
            double r = f.entry!(ref ctx.passed[0], ctx, depth + 1, fp);
            var first = Result(ctx, f, r);
            // A number of one type leaves only itself; one read from a map left its type beside it.
            for (int i = 0; i < f.more.Length; i++)
            {
                if (f.more[i] != NumericTranslator.Loose)
                    ctx.more_types[i] = NumericTranslator.ScalarType(f.more[i]);
            }
            return new LooseNumber { num = first.num, type = first.type };
        }
        var results = ctx.frame_results;
        var r0 = OnFrames(fp, ctx, n, depth, ip, NumericTranslator.FuncNumber, count, results);
        for (int i = 0; i < count - 1; i++)
        {
            ctx.more[i] = results[i].num;
            ctx.more_types[i] = results[i].type;
            results[i] = default;
        }
        return new LooseNumber { num = r0.num, type = r0.type };
    }

    /// <summary>
    /// A call through a value declared to give back a value of any type: whatever its target gives, a number with
    /// its type, a text, or a list, a map or a function value with its count, which the caller parks.
    /// </summary>
    internal static Val CallAny(VM.FuncPtr? fp, CompiledContext ctx, int n, int depth, int ip)
    {
        if (fp != null && Direct(fp, ctx, n) is { returns: 1 } f)
        {
            Mark(ctx, depth, ip + 4, fp.func_ip);
            if (f.effects)
                ctx.rerunnable = false;
            double r = f.entry!(ref ctx.passed[0], ctx, depth + 1, fp);
            return NumericFunctions.ResultOf(ctx, f, r);
        }
        return Call(fp, ctx, n, depth, ip, NumericTranslator.FuncGivesAny);
    }

    internal static string? CallText(VM.FuncPtr? fp, CompiledContext ctx, int n, int depth, int ip) =>
        Call(fp, ctx, n, depth, ip, NumericTranslator.FuncText).obj as string;

    internal static void CallVoid(VM.FuncPtr? fp, CompiledContext ctx, int n, int depth, int ip) =>
        Call(fp, ctx, n, depth, ip, NumericTranslator.FuncVoid);

    /// <summary>A call through a value giving back a list, which comes with its count.</summary>
    internal static ValList? CallList(VM.FuncPtr? fp, CompiledContext ctx, int n, int depth, int ip, int kind) =>
        Held(Call(fp, ctx, n, depth, ip, kind), ValList.Typeless);

    internal static ValMap? CallMap(VM.FuncPtr? fp, CompiledContext ctx, int n, int depth, int ip, int kind) =>
        Held(Call(fp, ctx, n, depth, ip, kind), ValMap.Typeless);

    /// <summary>A call through a value giving back a function value, which comes with its count.</summary>
    internal static VM.FuncPtr? CallFunc(VM.FuncPtr? fp, CompiledContext ctx, int n, int depth, int ip, int kind)
    {
        var r = Call(fp, ctx, n, depth, ip, kind);
        if (r.obj is VM.FuncPtr given && ReferenceEquals(r._refc, given))
            return given;
        // Anything else a call gave back holds no function value: a null stays one.
        r._refc?.Release();
        return null;
    }

    // A value of no type stands in as the stand-in that fails where it is used, as a missing entry does.
    static T? Held<T>(Val r, T typeless)
        where T : class => r.obj == null && r.type == null ? typeless : r.obj as T;

    static Val Call(VM.FuncPtr? fp, CompiledContext ctx, int n, int depth, int ip, int kind)
    {
        // As the machine's call leaves it: on the instruction's last byte.
        if (fp == null)
            throw new CompiledFault(new InvalidOperationException("Not a function pointer"), depth, ip + 4);
        var module = ctx.module;
        if (Direct(fp, ctx, n) is { } ready && Gives(ready, kind))
        {
            Mark(ctx, depth, ip + 4, fp.func_ip);
            if (ready.effects)
                ctx.rerunnable = false;
            double given = ready.entry!(ref ctx.passed[0], ctx, depth + 1, fp);
            return kind == NumericTranslator.FuncGivesAny
                ? NumericFunctions.ResultOf(ctx, ready, given)
                : Result(ctx, ready, given);
        }
        if (
            fp.native == null
            && module != null
            && ReferenceEquals(fp.module, module)
            && ctx.owner is { } table
            && table.Ready(fp.func_ip, (uint)n, module, ctx.passed.AsSpan(0, n), fp) is { } f
            && Gives(f, kind)
        )
        {
            Mark(ctx, depth, ip + 4, fp.func_ip);
            if (f.effects)
                ctx.rerunnable = false;
            double r = f.entry!(ref ctx.passed[0], ctx, depth + 1, fp);
            return kind == NumericTranslator.FuncGivesAny ? NumericFunctions.ResultOf(ctx, f, r) : Result(ctx, f, r);
        }
        return OnFrames(fp, ctx, n, depth, ip, kind);
    }

    static bool Gives(NumericFunction f, int kind) =>
        kind switch
        {
            NumericTranslator.FuncVoid => f.returns == 0,
            NumericTranslator.FuncText => f.returns == 1 && f.result == NumericTranslator.StringTag,
            NumericTranslator.FuncGivesAny => f.returns == 1,
            _ when NumericTranslator.HeldOf(kind) is not 0 and var held => f.returns == 1 && f.result == held,
            _ when NumericTranslator.GivesFunc(kind) => f.returns == 1 && NumericTranslator.IsFunc(f.result),
            _ => f.returns == 1 && NumericTranslator.IsScalar(f.result),
        };

    static Val Result(CompiledContext ctx, NumericFunction f, double r)
    {
        if (f.returns == 0)
            return default;
        if (ctx.result is { } given)
        {
            // A list or map comes with its count, which the caller takes.
            ctx.result = null;
            return CompiledMaps.IsTypeless(given)
                ? default
                : new Val
                {
                    type = f.result_type,
                    obj = given,
                    _refc = given as IRefcounted,
                };
        }
        if (f.result == NumericTranslator.StringTag)
        {
            var text = ctx.text;
            ctx.text = null;
            return new Val { type = Types.String, obj = text };
        }
        if (f.result == NumericTranslator.Loose)
        {
            var type = ctx.loose_type;
            ctx.loose_type = null;
            return new Val { type = type, num = r };
        }
        return new Val { type = f.result_type, num = r };
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Mark(CompiledContext ctx, int depth, int ret, int target)
    {
        if ((uint)depth >= (uint)ctx.sites.Length || (uint)depth >= (uint)ctx.targets.Length)
            Grow(ctx, depth);
        ctx.sites[depth] = ~ret;
        ctx.targets[depth] = target;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static void Grow(CompiledContext ctx, int depth)
    {
        int size = Math.Max(depth + 1, ctx.sites.Length * 2);
        Array.Resize(ref ctx.sites, size);
        Array.Resize(ref ctx.targets, size);
    }

    /// <summary>
    /// The target runs on the machine's frames, on the next executor; what translated calls below it keep in the
    /// context (their sites, their depth's limit, the values they let go at the end) is kept aside meanwhile, since
    /// translations the frames enter use the same context from its start.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static Val OnFrames(
        VM.FuncPtr fp,
        CompiledContext ctx,
        int n,
        int depth,
        int ip,
        int kind,
        int returns = 1,
        Val[]? more = null
    )
    {
        var vm = ctx.vm ?? fp.vm;
        var sites = ctx.sites[..Math.Min(depth + 1, ctx.sites.Length)];
        var targets = ctx.targets[..Math.Min(depth + 1, ctx.targets.Length)];
        int limit = ctx.frame_limit;
        var dropped = ctx.dropped;
        var exec = ctx.exec;
        ctx.dropped = [];
        Val r;
        try
        {
            r = vm.RunValue(fp, ctx.passed, n, kind == NumericTranslator.FuncVoid ? 0 : returns, more);
        }
        catch (VM.Error e)
        {
            throw new CompiledFault(e.InnerException ?? e, depth, ip + 4, e.trace);
        }
        catch (Exception e) when (e is not CompiledFault and not NumericBail)
        {
            throw new CompiledFault(e, depth, ip + 4);
        }
        finally
        {
            ctx.LetGoDropped();
            ctx.dropped = dropped;
            sites.CopyTo(ctx.sites, 0);
            targets.CopyTo(ctx.targets, 0);
            ctx.frame_limit = limit;
            ctx.exec = exec;
        }
        // What ran on frames may have written anything.
        ctx.rerunnable = false;
        // A number or a text holds no count; a list or map asked for, or a value of any type, comes with its count,
        // and anything else the value gave back is let go as a dropped result.
        if (
            r._refc != null
            && NumericTranslator.HeldOf(kind) == 0
            && !NumericTranslator.GivesFunc(kind)
            && kind != NumericTranslator.FuncGivesAny
        )
        {
            r._refc.Release();
            r = default;
        }
        return r;
    }
}
