using System.Runtime.CompilerServices;

namespace Orvane.Script;

/// <summary>
/// The steps translated code calls for the registry's natives. A call puts its arguments on the executor's stack as
/// the machine's call leaves them there, each counted value counted once more for the native to let go, and runs
/// the native through the same binding the machine's instruction runs (its in-place form where every argument is
/// passed), so that its conversions, its result and its failures are those of frames.
/// </summary>
static class CompiledNatives
{
    /// <summary>The native a call of the registry's module names, or null when there is none.</summary>
    internal static FuncSymbolNative? Of(ModuleDeclared? registry, int idx) =>
        registry != null && (uint)idx < (uint)registry.nfunc_index.Count ? registry.nfunc_index[idx] : null;

    /// <summary>
    /// Whether translated code may call the native: one that never pauses the executor it runs on, and none of those
    /// that stop or trace the machine's own frames (a debugger's statement, the dump of instructions), which keep
    /// their function on frames.
    /// </summary>
    internal static bool Callable(FuncSymbolNative fsn) =>
        !ReferenceEquals(fsn, Prelude.YieldFunc)
        && !ReferenceEquals(fsn, Prelude.DebuggerFunc)
        && !ReferenceEquals(fsn, Prelude.DumpOpcodesOn)
        && !ReferenceEquals(fsn, Prelude.DumpOpcodesOff)
        && (fsn.attribs & FuncAttrib.Coro) == 0
        && (fsn.signature.attribs & FuncSignatureAttrib.Coro) == 0
        && (fsn.signature.attribs & FuncSignatureAttrib.VariadicArgs) == 0;

    // A method's object is passed after its arguments, in the slot above theirs, and the native is looked up in its
    // class as the machine's call looks it up; a negative index names the method's member so.
    internal static double CallNumber(CompiledContext ctx, int idx, int bits, int owned, int depth, int ip) =>
        Run(ctx, idx, (uint)bits, owned, depth, ip).num;

    internal static string? CallText(CompiledContext ctx, int idx, int bits, int owned, int depth, int ip) =>
        Run(ctx, idx, (uint)bits, owned, depth, ip).obj as string;

    internal static void CallVoid(CompiledContext ctx, int idx, int bits, int owned, int depth, int ip)
    {
        var r = Run(ctx, idx, (uint)bits, owned, depth, ip);
        r._refc?.Release();
    }

    /// <summary>The index a call of a method names its member by, for the steps above.</summary>
    internal static int MethodIndex(int member) => ~member;

    /// <summary>A field of an object of a bound class read as the machine's instruction reads it.</summary>
    internal static Val Field(Val obj, int member, CompiledContext ctx, int depth, int ip)
    {
        try
        {
            return ExecState.ReadField(ctx.exec!, obj, member);
        }
        catch (Exception e) when (e is not CompiledFault and not NumericBail)
        {
            throw new CompiledFault(e, depth, ip);
        }
    }

    internal static double FieldNumber(Val obj, int member, CompiledContext ctx, int depth, int ip) =>
        Field(obj, member, ctx, depth, ip).num;

    internal static string? FieldText(Val obj, int member, CompiledContext ctx, int depth, int ip) =>
        Field(obj, member, ctx, depth, ip).obj as string;

    // The arguments wait in the context's slots, put there last first as a call through a function value puts them;
    // a method's object in the slot after them. Those the bits of <paramref name="owned"/> name were made for the
    // call: their counts go to the native, as the machine's stack hands them over, where each other value is counted
    // once more for it. <paramref name="ip"/> is the instruction's last byte, where the machine's call leaves the
    // frame for a failure's trace.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static Val Run(CompiledContext ctx, int idx, uint bits, int owned, int depth, int ip)
    {
        int n = (int)(bits & FuncArgsInfo.ARGS_NUM_MASK);
        bool method = idx < 0;
        var exec = ctx.exec;
        FuncSymbolNative? fsn;
        try
        {
            if (exec == null)
                throw new InvalidOperationException("No executor");
            // A bound class's member is read straight from its table, as the loop's in-place call reads it; any
            // other object goes the handler's way, with its failures.
            fsn =
                !method
                    ? Of(exec.vm.types.module, idx)
                        ?? throw new InvalidOperationException(
                            "No native function " + idx + " in the registry's module"
                        )
                : ctx.passed[n].type is ClassSymbol { _all_members: { } members }
                && (uint)~idx < (uint)members.Length
                && members[~idx] is FuncSymbolNative found
                    ? found
                : ExecState.ClassOf(ctx.passed[n]).GetMember(~idx) as FuncSymbolNative
                    ?? throw new InvalidOperationException("Not a native method");
        }
        catch (Exception e)
        {
            for (int i = 0; i < n; i++)
            {
                if ((owned & (1 << i)) != 0)
                    ctx.passed[i]._refc?.Release();
            }
            throw new CompiledFault(e, depth, ip);
        }
        int self = method ? 1 : 0;
        var own = exec.stack;
        var st = own;
        // The translated call below holds the stack's slots where it was entered: a stack that would have to grow
        // for this call is set aside for a spare one while the native runs.
        if (st.sp + n + self + 1 > st.vals.Length)
        {
            st = ctx.native_stack ??= new ValStack(CompiledCalls.MaxArgs + 8);
            st.EnsureSize(st.sp + n + self + 1);
            exec.stack = st;
        }
        int at = st.sp;
        var vals = st.vals;
        var passed = ctx.passed;
        if (method)
        {
            ref var o = ref passed[n];
            o._refc?.Retain();
            Put(ref vals[at], in o);
        }
        for (int i = 0; i < n; i++)
        {
            ref var v = ref passed[i];
            if ((owned & (1 << i)) == 0)
                v._refc?.Retain();
            Put(ref vals[at + self + i], in v);
        }
        st.sp = at + self + n;
        // A native may call back into the machine, whose translated calls then set aside what the calls below
        // keep in this context.
        ctx.in_native++;
        Val r;
        try
        {
            if (method)
            {
                if (!ReferenceEquals(exec.self_val_vals, st))
                    exec.self_val_vals = st;
                exec.self_val_idx = at;
            }
            if (fsn.in_place is { } in_place && fsn.in_place_self == method && bits == (uint)fsn.in_place_args)
                in_place(exec, at);
            else
            {
                // A native that would pause the executor (a wait it gives back, a status it leaves running) cannot
                // be waited on from here, and fails as such rather than going on as if it had ended.
                var status = exec.status;
                var co = fsn.cb(exec, new FuncArgsInfo(bits));
                if (co != null || exec.status != status)
                {
                    // The wait given back is never ticked: it goes back to its pool here.
                    CoroutinePool.Del(exec, co);
                    throw ExecState.PausedOutsideCoroutine(fsn);
                }
            }
            r = st.sp > at ? st.Pop() : default;
        }
        catch (Exception e) when (e is not CompiledFault and not NumericBail)
        {
            throw new CompiledFault(e, depth, ip);
        }
        finally
        {
            Unwind(st, at);
            if (!ReferenceEquals(exec.stack, own))
                exec.stack = own;
            ctx.in_native--;
        }
        return r;
    }

    /// <summary>An object of a bound class, made by the class's own creator as the machine's instruction makes it.</summary>
    internal static Val New(CompiledContext ctx, int type_ref, int depth, int ip)
    {
        try
        {
            var t = ctx.owner!.module.type_refs_resolved[type_ref];
            if (t is not ClassSymbol cls)
                throw new InvalidOperationException("Not a class symbol: " + t?.GetName());
            var creator = cls.creator
                ?? throw new InvalidOperationException("Class '" + cls.name + "' cannot be created");
            var v = default(Val);
            creator(ctx.exec!, ref v, cls);
            return v;
        }
        catch (Exception e) when (e is not CompiledFault and not NumericBail)
        {
            throw new CompiledFault(e, depth, ip);
        }
    }

    /// <summary>A method's object, passed as <see cref="CompiledCalls.PassAny"/> passes a value, its slot written only where it changes.</summary>
    internal static void PassSelf(Val v, CompiledContext ctx, int i) => Put(ref ctx.passed[i], in v);

    // A value copied field by field, the references written only where they change: a whole value stored in a slot
    // passes each one through the collector's barrier, where a call after call on one object mostly leaves them be.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Put(ref Val slot, in Val v)
    {
        if (!ReferenceEquals(slot.type, v.type))
            slot.type = v.type;
        slot.num = v.num;
        if (!ReferenceEquals(slot.obj, v.obj))
            slot.obj = v.obj;
        if (!ReferenceEquals(slot._refc, v._refc))
            slot._refc = v._refc;
    }

    // What a native left above its arguments' place is let go, as a frame's exit lets its stack go.
    static void Unwind(ValStack st, int at)
    {
        while (st.sp > at)
            st.PopRelease();
        if (st.sp < at)
            st.sp = at;
    }
}
