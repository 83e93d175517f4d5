using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace Orvane.Script;

/// <summary>
/// A function that works on numbers alone, translated into a method of the runtime's own once it has been called
/// often enough. Such a function reads and writes scalar locals, does arithmetic and comparisons, branches and calls
/// other such functions of its module; it touches no object, global, native or fiber, so running it leaves nothing
/// behind but its result. That is what makes the translation safe to use in place of the frame: the same numbers
/// come out, with the same type, and a call the translation cannot finish (too deep a recursion, code the runtime
/// refuses) is simply made again the ordinary way.
/// </summary>
sealed class NumericFunction
{
    // Calls made the ordinary way before the function is translated: a function called a few times is not worth
    // the runtime's compilation.
    internal const int CallsBeforeTranslation = 8;

    // Deeper calls of translated functions go back to frames, which count against the machine's own frame limit.
    internal const int MaxDepth = 200;

    internal int calls;
    internal State state;
    internal int args;
    internal int returns;

    /// <summary>The type of the result: an argument's index, or below zero one of the result kinds.</summary>
    internal int result;
    internal NumericEntry? entry;
    internal DynamicMethod? method;

    internal enum State
    {
        Counting,
        Translating,
        Ready,
        Refused,
    }

    /// <summary>The type a translated call gives its result, reading an argument's type from its slot.</summary>
    internal IType? ResultType(Val[] vals, int at) =>
        result >= 0 ? vals[at + result].type
        : result == NumericTranslator.IntTag ? Types.Int
        : result == NumericTranslator.FloatTag ? Types.Float
        : Types.Bool;
}

/// <summary>A translated function called with its arguments in consecutive value slots, the first given.</summary>
delegate double NumericEntry(ref Val first);

/// <summary>The functions of one module's code that have been looked at for translation, by their first byte.</summary>
sealed class NumericFunctions
{
    readonly NumericFunction?[] by_ip;

    // Calls counted by a function's first byte before it is looked at, so that a function called now and then (a
    // screen's script waking up every few seconds) costs nothing until its turn comes; a function whose code holds
    // an instruction outside the numeric set is marked refused here without a translator being made at all.
    readonly byte[] calls;
    const byte RefusedMark = byte.MaxValue;

    // Branch targets a refusal scan keeps on the thread's stack; a function with more is left to the translator.
    const int ScanDepth = 64;

    internal readonly CompiledModule module;

    NumericFunctions(CompiledModule module, int length)
    {
        this.module = module;
        by_ip = new NumericFunction?[length];
        calls = new byte[length];
    }

    static readonly bool supported = RuntimeFeature.IsDynamicCodeCompiled;

    internal static NumericFunctions? Of(CompiledModule module)
    {
        if (!supported || module.bytecode is not { Length: > 0 } code)
            return null;
        var t = module.numeric;
        if (t == null)
        {
            Interlocked.CompareExchange(ref module.numeric, new NumericFunctions(module, code.Length), null);
            t = module.numeric;
        }
        return t;
    }

    internal NumericFunction? Peek(int func_ip) => (uint)func_ip < (uint)by_ip.Length ? by_ip[func_ip] : null;

    /// <summary>
    /// The translation of the function at <paramref name="func_ip"/> for a call of <paramref name="args_bits"/>, or
    /// null while it is not ready: counted until it is called often enough, then translated or refused for good.
    /// </summary>
    internal NumericFunction? Ready(int func_ip, uint args_bits)
    {
        if ((uint)func_ip >= (uint)by_ip.Length)
            return null;
        var f = Volatile.Read(ref by_ip[func_ip]);
        if (f == null)
        {
            // Counted without an object of its own, up to the count that asks for a look; a count lost to a race
            // only delays the look.
            ref var count = ref calls[func_ip];
            if (count == RefusedMark)
                return null;
            if (count < NumericFunction.CallsBeforeTranslation && ++count < NumericFunction.CallsBeforeTranslation)
                return null;
            lock (this)
                f = Translate(func_ip, (int)args_bits);
            return f != null && f.args == args_bits ? f : null;
        }
        if (f.state == NumericFunction.State.Ready)
            return f.args == args_bits ? f : null;
        if (f.state != NumericFunction.State.Counting || ++f.calls < NumericFunction.CallsBeforeTranslation)
            return null;
        lock (this)
        {
            if (f.state == NumericFunction.State.Counting)
                Translate(func_ip, (int)args_bits, f);
        }
        return f.state == NumericFunction.State.Ready && f.args == args_bits ? f : null;
    }

    // Called under the lock; callees are translated on the way, as their callers need them.
    internal NumericFunction? Translate(int func_ip, int args_bits, NumericFunction? f = null)
    {
        f ??= by_ip[func_ip];
        if (f == null)
        {
            if (calls[func_ip] == RefusedMark)
                return null;
            // Arguments past the count or a default left out give a call the translation does not take.
            if ((args_bits & ~FuncArgsInfo.ARGS_NUM_MASK) != 0)
                return null;
            if (OutsideNumericSet(func_ip))
            {
                calls[func_ip] = RefusedMark;
                return null;
            }
            f = new NumericFunction();
            Volatile.Write(ref by_ip[func_ip], f);
        }
        if (f.state == NumericFunction.State.Ready)
            return f.args == args_bits ? f : null;
        if (f.state != NumericFunction.State.Counting)
            return null;
        // Arguments past the count or a default left out give a call the translation does not take.
        if ((args_bits & ~FuncArgsInfo.ARGS_NUM_MASK) != 0)
            return null;
        f.state = NumericFunction.State.Translating;
        f.args = args_bits;
        try
        {
            if (new NumericTranslator(this, func_ip, args_bits, f).Run())
            {
                f.state = NumericFunction.State.Ready;
                return f;
            }
        }
        catch (Exception e) when (e is InvalidProgramException or NotSupportedException or ArgumentException) { }
        f.state = NumericFunction.State.Refused;
        f.entry = null;
        f.method = null;
        return null;
    }

    /// <summary>
    /// Whether an instruction the function can reach lies outside what a translation takes (a native, an object, a
    /// string constant, a wait): such a function would be refused however its types came out, and here that is found
    /// by following its jumps with the visited bytes and the open branches on the thread's stack, nothing allocated.
    /// False when nothing was found or the scan could not finish; the translator then decides.
    /// </summary>
    bool OutsideNumericSet(int start)
    {
        var code = module.bytecode!;
        var consts = module.constants;
        if (start + 2 >= code.Length || code[start] != (byte)Opcodes.Frame)
            return true;
        Span<int> open = stackalloc int[ScanDepth];
        int pending = 0;
        // One bit a byte of code; a module's code is a few kilobytes.
        int words = (code.Length + 63) >> 6;
        if (words > 1024)
            return false;
        Span<ulong> seen = stackalloc ulong[words];
        seen.Clear();
        open[pending++] = start + 3;
        while (pending > 0)
        {
            int ip = open[--pending];
            while (true)
            {
                if ((uint)ip >= (uint)code.Length)
                    return false;
                ref var word = ref seen[ip >> 6];
                ulong bit = 1UL << (ip & 63);
                if ((word & bit) != 0)
                    break;
                word |= bit;
                var op = (Opcodes)code[ip];
                if (op == 0 || op >= Opcodes.MAX)
                    return true;
                int len = OpcodeLayout.Length(op);
                if (ip + len > code.Length)
                    return false;
                int next = ip + len;
                int target = -1;
                switch (op)
                {
                    case Opcodes.Constant:
                    {
                        int idx = code[ip + 1] | (code[ip + 2] << 8) | (code[ip + 3] << 16);
                        if (
                            (uint)idx < (uint)consts.Length
                            && consts[idx].type is not (ConstType.INT or ConstType.FLT or ConstType.BOOL)
                        )
                            return true;
                        break;
                    }
                    case Opcodes.Nop:
                    case Opcodes.GetVarScalar:
                    case Opcodes.SetVarScalar:
                    case Opcodes.DeclVar:
                    case Opcodes.Inc:
                    case Opcodes.Dec:
                    case Opcodes.Add:
                    case Opcodes.Sub:
                    case Opcodes.Mul:
                    case Opcodes.Div:
                    case Opcodes.Mod:
                    case Opcodes.And:
                    case Opcodes.Or:
                    case Opcodes.LT:
                    case Opcodes.LTE:
                    case Opcodes.GT:
                    case Opcodes.GTE:
                    case Opcodes.EqualScalar:
                    case Opcodes.UnaryNeg:
                    case Opcodes.UnaryNot:
                    case Opcodes.Pop:
                    case Opcodes.CallLocal:
                        break;
                    case Opcodes.Jump:
                        next += (short)(code[ip + 1] | (code[ip + 2] << 8));
                        break;
                    case Opcodes.JumpZ:
                    case Opcodes.JumpPeekZ:
                    case Opcodes.JumpPeekNZ:
                        target = next + (code[ip + 1] | (code[ip + 2] << 8));
                        break;
                    case Opcodes.Return:
                        next = -1;
                        break;
                    default:
                        return true;
                }
                if (target >= 0)
                {
                    if (pending == open.Length)
                        return false;
                    open[pending++] = target;
                }
                if (next < 0)
                    break;
                ip = next;
            }
        }
        return false;
    }

    /// <summary>
    /// Runs the translated function whose arguments are the top <c>args</c> values of <paramref name="vals"/>, in
    /// place of the call: the arguments are popped and the result pushed as the frame's return would leave them.
    /// False, with nothing changed, when the call must be made the ordinary way.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    internal static bool Call(NumericFunction f, Val[] vals, ref int sp)
    {
        int at = sp - f.args;
        if (at < 0 || at + f.returns > vals.Length)
            return false;
        // An argument holding a count would be released by the frame's exit; those calls keep their frames.
        for (int i = at; i < sp; i++)
        {
            if (vals[i]._refc != null)
                return false;
        }
        double r;
        var none = default(Val);
        try
        {
            r = f.entry!(ref f.args == 0 ? ref none : ref vals[at]);
        }
        catch (NumericBail)
        {
            // A function that recurses this deep keeps to frames from now on: every call of it would go as deep.
            f.state = NumericFunction.State.Refused;
            return false;
        }
        catch (InvalidProgramException)
        {
            f.state = NumericFunction.State.Refused;
            return false;
        }
        var type = f.returns > 0 ? f.ResultType(vals, at) : null;
        for (int i = at; i < sp; i++)
            vals[i].obj = null;
        sp = at;
        if (f.returns > 0)
            vals[sp++] = new Val { type = type, num = r };
        return true;
    }
}

static class NumericHostCall
{
    /// <summary>
    /// The result of a translated function called by the host with <paramref name="args"/>, or false when the call
    /// must be made the ordinary way.
    /// </summary>
    internal static bool TryRun(NumericFunction f, ref StackList<Val> args, out double result, out IType? type)
    {
        result = 0;
        type = null;
        int n = args.Count;
        if (args.IsSpilled || n != f.args)
            return false;
        var none = default(Val);
        ref var first = ref n == 0 ? ref none : ref args.FirstInline;
        for (int i = 0; i < n; i++)
        {
            if (Unsafe.Add(ref first, i)._refc != null)
                return false;
        }
        try
        {
            result = f.entry!(ref first);
        }
        catch (NumericBail)
        {
            // A function that recurses this deep keeps to frames from now on: every call of it would go as deep.
            f.state = NumericFunction.State.Refused;
            return false;
        }
        catch (InvalidProgramException)
        {
            f.state = NumericFunction.State.Refused;
            return false;
        }
        type =
            f.result >= 0 ? Unsafe.Add(ref first, f.result).type
            : f.result == NumericTranslator.IntTag ? Types.Int
            : f.result == NumericTranslator.FloatTag ? Types.Float
            : Types.Bool;
        return true;
    }
}

/// <summary>Thrown by a translated function called too deep; the outermost call is made again with frames.</summary>
sealed class NumericBail : Exception
{
    internal static readonly NumericBail Instance = new();

    [MethodImpl(MethodImplOptions.NoInlining)]
    internal static void Throw() => throw Instance;
}

/// <summary>
/// Follows every path of a function's code with the types its stack and locals hold, refuses the function at the
/// first instruction outside the numeric set, and writes the method that does the same.
/// </summary>
sealed class NumericTranslator
{
    internal const int IntTag = -1;
    internal const int FloatTag = -2;
    internal const int BoolTag = -3;

    // Not yet written on this path: reading it is refused.
    const int Unset = -4;

    // Written with different types on different paths.
    const int Mixed = -5;

    // The function's own result while that is still being worked out.
    const int Pending = -6;

    readonly NumericFunctions owner;
    readonly byte[] code;
    readonly Const[] consts;
    readonly IType?[] type_refs;
    readonly int start;
    readonly int args;
    readonly NumericFunction self;
    int locals;
    int returns;
    int self_result = Pending;
    int result = Pending;
    readonly Dictionary<int, NumericFunction> callees = [];

    // What the stack and the locals hold on entry to each reached instruction.
    readonly Dictionary<int, (int[] stack, int[] locals)> states = [];

    internal NumericTranslator(NumericFunctions owner, int start, int args, NumericFunction self)
    {
        this.owner = owner;
        code = owner.module.bytecode!;
        consts = owner.module.constants;
        owner.module.ResolveTypeRefs();
        type_refs = owner.module.type_refs_resolved;
        this.start = start;
        this.args = args;
        this.self = self;
    }

    internal bool Run()
    {
        if (start + 2 >= code.Length || code[start] != (byte)Opcodes.Frame)
            return false;
        locals = code[start + 1];
        returns = code[start + 2];
        if (args > locals || returns > 1)
            return false;
        // Once with the function's own result unknown, then with what that gave: the same answer twice means
        // the types hold on every path.
        if (!Follow())
            return false;
        if (returns > 0)
        {
            if (result is Pending or Mixed or Unset)
                return false;
            self_result = result;
            if (!Follow() || result != self_result)
                return false;
        }
        self.returns = returns;
        self.result = result;
        return Emit();
    }

    static Opcodes Op(byte[] code, int ip) => (Opcodes)code[ip];

    int U8(int at) => code[at];

    int U16(int at) => code[at] | (code[at + 1] << 8);

    int U24(int at) => code[at] | (code[at + 1] << 8) | (code[at + 2] << 16);

    uint U32(int at) => (uint)(code[at] | (code[at + 1] << 8) | (code[at + 2] << 16) | (code[at + 3] << 24));

    static int Merge(int a, int b)
    {
        if (a == b || b == Pending)
            return a;
        if (a == Pending)
            return b;
        return a == Unset || b == Unset ? Unset : Mixed;
    }

    bool Follow()
    {
        states.Clear();
        result = Pending;
        var work = new Stack<int>();
        var entry_locals = new int[locals];
        for (int i = 0; i < locals; i++)
            entry_locals[i] = i < args ? i : Unset;
        if (!Reach(work, start + 3, [], entry_locals))
            return false;
        while (work.Count > 0)
        {
            int ip = work.Pop();
            if (!Step(work, ip))
                return false;
        }
        return true;
    }

    bool Reach(Stack<int> work, int ip, int[] stack, int[] locals_in)
    {
        if ((uint)ip >= (uint)code.Length)
            return false;
        if (!states.TryGetValue(ip, out var had))
        {
            states[ip] = (stack, locals_in);
            work.Push(ip);
            return true;
        }
        if (had.stack.Length != stack.Length)
            return false;
        bool changed = false;
        var ms = (int[])had.stack.Clone();
        var ml = (int[])had.locals.Clone();
        for (int i = 0; i < ms.Length; i++)
        {
            int m = Merge(ms[i], stack[i]);
            changed |= m != ms[i];
            ms[i] = m;
        }
        for (int i = 0; i < ml.Length; i++)
        {
            int m = Merge(ml[i], locals_in[i]);
            changed |= m != ml[i];
            ml[i] = m;
        }
        if (changed)
        {
            states[ip] = (ms, ml);
            work.Push(ip);
        }
        return true;
    }

    static int[] Push(int[] s, int tag)
    {
        var r = new int[s.Length + 1];
        s.CopyTo(r, 0);
        r[^1] = tag;
        return r;
    }

    static int[] Drop(int[] s, int n) => s[..^n];

    bool Step(Stack<int> work, int ip)
    {
        var (stack, lv) = states[ip];
        var op = Op(code, ip);
        if (op == 0 || op >= Opcodes.MAX)
            return false;
        int len = OpcodeLayout.Length(op);
        if (ip + len > code.Length)
            return false;
        int next = ip + len;
        switch (op)
        {
            case Opcodes.Nop:
                return Reach(work, next, stack, lv);
            case Opcodes.Constant:
            {
                int idx = U24(ip + 1);
                if ((uint)idx >= (uint)consts.Length)
                    return false;
                int tag = consts[idx].type switch
                {
                    ConstType.INT => IntTag,
                    ConstType.FLT => FloatTag,
                    ConstType.BOOL => BoolTag,
                    _ => 0,
                };
                return tag != 0 && Reach(work, next, Push(stack, tag), lv);
            }
            case Opcodes.GetVarScalar:
            {
                int k = U8(ip + 1);
                if (k >= locals || lv[k] == Unset)
                    return false;
                return Reach(work, next, Push(stack, lv[k]), lv);
            }
            case Opcodes.SetVarScalar:
            {
                int k = U8(ip + 1);
                if (k >= locals || stack.Length == 0)
                    return false;
                var nl = (int[])lv.Clone();
                nl[k] = stack[^1];
                return Reach(work, next, Drop(stack, 1), nl);
            }
            case Opcodes.DeclVar:
            {
                int k = U8(ip + 1);
                int t = U24(ip + 2);
                if (k >= locals || (uint)t >= (uint)type_refs.Length)
                    return false;
                var type = type_refs[t];
                int tag =
                    ReferenceEquals(type, Types.Int) ? IntTag
                    : ReferenceEquals(type, Types.Float) ? FloatTag
                    : ReferenceEquals(type, Types.Bool) ? BoolTag
                    : 0;
                if (tag == 0)
                    return false;
                var nl = (int[])lv.Clone();
                nl[k] = tag;
                return Reach(work, next, stack, nl);
            }
            case Opcodes.Inc:
            case Opcodes.Dec:
            {
                int k = U8(ip + 1);
                return k < locals && lv[k] != Unset && Reach(work, next, stack, lv);
            }
            case Opcodes.Add:
            case Opcodes.Sub:
            case Opcodes.Mul:
            case Opcodes.Div:
            case Opcodes.Mod:
            case Opcodes.And:
            case Opcodes.Or:
                // Arithmetic keeps the type of its left operand.
                return stack.Length >= 2 && Reach(work, next, Drop(stack, 1), lv);
            case Opcodes.LT:
            case Opcodes.LTE:
            case Opcodes.GT:
            case Opcodes.GTE:
            case Opcodes.EqualScalar:
                return stack.Length >= 2 && Reach(work, next, Push(Drop(stack, 2), BoolTag), lv);
            case Opcodes.UnaryNeg:
            case Opcodes.UnaryNot:
                return stack.Length >= 1 && Reach(work, next, stack, lv);
            case Opcodes.Pop:
                return stack.Length >= 1 && Reach(work, next, Drop(stack, 1), lv);
            case Opcodes.Jump:
                return Reach(work, next + (short)U16(ip + 1), stack, lv);
            case Opcodes.JumpZ:
            {
                if (stack.Length == 0)
                    return false;
                var popped = Drop(stack, 1);
                return Reach(work, next, popped, lv) && Reach(work, next + U16(ip + 1), popped, lv);
            }
            case Opcodes.JumpPeekZ:
            case Opcodes.JumpPeekNZ:
                return stack.Length >= 1 && Reach(work, next, stack, lv) && Reach(work, next + U16(ip + 1), stack, lv);
            case Opcodes.Return:
                if (stack.Length != returns)
                    return false;
                if (returns > 0)
                    result = Merge(result, stack[0]);
                return true;
            case Opcodes.CallLocal:
            {
                int target = U24(ip + 1);
                uint bits = U32(ip + 4);
                if ((bits & ~FuncArgsInfo.ARGS_NUM_MASK) != 0)
                    return false;
                int n = (int)bits;
                if (stack.Length < n)
                    return false;
                int callee_returns,
                    callee_result;
                if (target == start)
                {
                    if (n != args)
                        return false;
                    callee_returns = returns;
                    callee_result = self_result;
                }
                else
                {
                    if (!callees.TryGetValue(target, out var callee))
                    {
                        callee = owner.Translate(target, n);
                        if (callee == null)
                            return false;
                        callees[target] = callee;
                    }
                    if (callee.args != n)
                        return false;
                    callee_returns = callee.returns;
                    callee_result = callee.result;
                }
                var after = Drop(stack, n);
                if (callee_returns > 0)
                {
                    int tag = callee_result >= 0 ? stack[stack.Length - n + callee_result] : callee_result;
                    after = Push(after, tag);
                }
                return Reach(work, next, after, lv);
            }
            default:
                return false;
        }
    }

    static readonly MethodInfo remainder = typeof(ExecState).GetMethod(
        nameof(ExecState.Remainder),
        BindingFlags.Static | BindingFlags.NonPublic
    )!;
    static readonly MethodInfo not = typeof(NumericTranslator).GetMethod(
        nameof(Not),
        BindingFlags.Static | BindingFlags.NonPublic
    )!;
    static readonly MethodInfo and = typeof(NumericTranslator).GetMethod(
        nameof(And),
        BindingFlags.Static | BindingFlags.NonPublic
    )!;
    static readonly MethodInfo or = typeof(NumericTranslator).GetMethod(
        nameof(Or),
        BindingFlags.Static | BindingFlags.NonPublic
    )!;
    static readonly MethodInfo bail = typeof(NumericBail).GetMethod(
        nameof(NumericBail.Throw),
        BindingFlags.Static | BindingFlags.NonPublic
    )!;
    static readonly FieldInfo num = typeof(Val).GetField(nameof(Val.num))!;

    static double Not(double v) => v == 1 ? 0 : 1;

    static double And(double l, double r) => l == 1 && r == 1 ? 1 : 0;

    static double Or(double l, double r) => l == 1 || r == 1 ? 1 : 0;

    bool Emit()
    {
        var parameters = new Type[args + 1];
        for (int i = 0; i < args; i++)
            parameters[i] = typeof(double);
        parameters[args] = typeof(int);
        var method = new DynamicMethod(
            "script_" + start,
            typeof(double),
            parameters,
            typeof(NumericTranslator).Module,
            skipVisibility: true
        );
        var il = method.GetILGenerator();
        for (int i = 0; i < locals; i++)
            il.DeclareLocal(typeof(double));
        // Too deep: the outermost call goes back to frames.
        var deep_enough = il.DefineLabel();
        il.Emit(OpCodes.Ldarg, (short)args);
        il.Emit(OpCodes.Ldc_I4, NumericFunction.MaxDepth);
        il.Emit(OpCodes.Ble, deep_enough);
        il.Emit(OpCodes.Call, bail);
        il.MarkLabel(deep_enough);
        for (int i = 0; i < args; i++)
        {
            il.Emit(OpCodes.Ldarg, (short)i);
            il.Emit(OpCodes.Stloc, (short)i);
        }
        var reached = states.Keys.Order().ToArray();
        var targets = new HashSet<int>();
        var labels = new Dictionary<int, Label>();
        foreach (var ip in reached)
        {
            var op = Op(code, ip);
            if (op is Opcodes.Jump or Opcodes.JumpZ or Opcodes.JumpPeekZ or Opcodes.JumpPeekNZ)
            {
                int t = ip + 3 + (op == Opcodes.Jump ? (short)U16(ip + 1) : U16(ip + 1));
                targets.Add(t);
                if (!labels.ContainsKey(t))
                    labels[t] = il.DefineLabel();
            }
        }
        // The runtime assumes an empty stack after an unconditional branch unless a branch before it says
        // otherwise; code that needs more is left to frames.
        var forward = new HashSet<int>();
        bool after_transfer = false;
        for (int n = 0; n < reached.Length; n++)
        {
            int ip = reached[n];
            var op = Op(code, ip);
            int depth = states[ip].stack.Length;
            if (after_transfer && depth > 0 && !forward.Contains(ip))
                return false;
            if (labels.TryGetValue(ip, out var here))
                il.MarkLabel(here);
            after_transfer = false;
            int next = ip + OpcodeLayout.Length(op);
            if (n + 1 < reached.Length && reached[n + 1] != next)
                after_transfer = true;
            switch (op)
            {
                case Opcodes.Nop:
                    break;
                case Opcodes.Constant:
                    il.Emit(OpCodes.Ldc_R8, consts[U24(ip + 1)].num);
                    break;
                case Opcodes.GetVarScalar:
                    il.Emit(OpCodes.Ldloc, (short)U8(ip + 1));
                    break;
                case Opcodes.SetVarScalar:
                    il.Emit(OpCodes.Stloc, (short)U8(ip + 1));
                    break;
                case Opcodes.DeclVar:
                    il.Emit(OpCodes.Ldc_R8, 0.0);
                    il.Emit(OpCodes.Stloc, (short)U8(ip + 1));
                    break;
                case Opcodes.Inc:
                case Opcodes.Dec:
                    il.Emit(OpCodes.Ldloc, (short)U8(ip + 1));
                    il.Emit(OpCodes.Ldc_R8, 1.0);
                    il.Emit(op == Opcodes.Inc ? OpCodes.Add : OpCodes.Sub);
                    il.Emit(OpCodes.Stloc, (short)U8(ip + 1));
                    break;
                case Opcodes.Add:
                    il.Emit(OpCodes.Add);
                    break;
                case Opcodes.Sub:
                    il.Emit(OpCodes.Sub);
                    break;
                case Opcodes.Mul:
                    il.Emit(OpCodes.Mul);
                    break;
                case Opcodes.Div:
                    il.Emit(OpCodes.Div);
                    break;
                case Opcodes.Mod:
                    il.Emit(OpCodes.Call, remainder);
                    break;
                case Opcodes.And:
                    il.Emit(OpCodes.Call, and);
                    break;
                case Opcodes.Or:
                    il.Emit(OpCodes.Call, or);
                    break;
                case Opcodes.UnaryNeg:
                    il.Emit(OpCodes.Neg);
                    break;
                case Opcodes.UnaryNot:
                    il.Emit(OpCodes.Call, not);
                    break;
                case Opcodes.LT:
                case Opcodes.LTE:
                case Opcodes.GT:
                case Opcodes.GTE:
                case Opcodes.EqualScalar:
                {
                    // A comparison that only feeds the branch after it becomes the branch: taken when it fails,
                    // an unordered comparison failing as it does on the stack.
                    if (
                        n + 1 < reached.Length
                        && reached[n + 1] == next
                        && Op(code, next) == Opcodes.JumpZ
                        && !targets.Contains(next)
                    )
                    {
                        int t = next + 3 + U16(next + 1);
                        forward.Add(t);
                        il.Emit(
                            op switch
                            {
                                Opcodes.LT => OpCodes.Bge_Un,
                                Opcodes.LTE => OpCodes.Bgt_Un,
                                Opcodes.GT => OpCodes.Ble_Un,
                                Opcodes.GTE => OpCodes.Blt_Un,
                                _ => OpCodes.Bne_Un,
                            },
                            labels[t]
                        );
                        n++;
                        after_transfer = n + 1 < reached.Length && reached[n + 1] != next + 3;
                        break;
                    }
                    switch (op)
                    {
                        case Opcodes.LT:
                            il.Emit(OpCodes.Clt);
                            break;
                        case Opcodes.GT:
                            il.Emit(OpCodes.Cgt);
                            break;
                        case Opcodes.EqualScalar:
                            il.Emit(OpCodes.Ceq);
                            break;
                        default:
                            il.Emit(op == Opcodes.LTE ? OpCodes.Cgt_Un : OpCodes.Clt_Un);
                            il.Emit(OpCodes.Ldc_I4_0);
                            il.Emit(OpCodes.Ceq);
                            break;
                    }
                    il.Emit(OpCodes.Conv_R8);
                    break;
                }
                case Opcodes.Pop:
                    il.Emit(OpCodes.Pop);
                    break;
                case Opcodes.Jump:
                {
                    int t = next + (short)U16(ip + 1);
                    if (t > ip)
                        forward.Add(t);
                    il.Emit(OpCodes.Br, labels[t]);
                    after_transfer = true;
                    break;
                }
                case Opcodes.JumpZ:
                {
                    int t = next + U16(ip + 1);
                    forward.Add(t);
                    il.Emit(OpCodes.Ldc_R8, 0.0);
                    il.Emit(OpCodes.Beq, labels[t]);
                    break;
                }
                case Opcodes.JumpPeekZ:
                case Opcodes.JumpPeekNZ:
                {
                    int t = next + U16(ip + 1);
                    forward.Add(t);
                    il.Emit(OpCodes.Dup);
                    il.Emit(OpCodes.Ldc_R8, 1.0);
                    il.Emit(op == Opcodes.JumpPeekZ ? OpCodes.Bne_Un : OpCodes.Beq, labels[t]);
                    break;
                }
                case Opcodes.Return:
                    if (returns == 0)
                        il.Emit(OpCodes.Ldc_R8, 0.0);
                    il.Emit(OpCodes.Ret);
                    after_transfer = true;
                    break;
                case Opcodes.CallLocal:
                {
                    int target = U24(ip + 1);
                    var callee = target == start ? self : callees[target];
                    il.Emit(OpCodes.Ldarg, (short)args);
                    il.Emit(OpCodes.Ldc_I4_1);
                    il.Emit(OpCodes.Add);
                    il.Emit(OpCodes.Call, target == start ? method : callee.method!);
                    if (callee.returns == 0)
                        il.Emit(OpCodes.Pop);
                    break;
                }
                default:
                    return false;
            }
        }
        self.method = method;
        // The entry reads the arguments from their stack slots, so that a call from the machine copies nothing.
        var entry = new DynamicMethod(
            "script_entry_" + start,
            typeof(double),
            [typeof(Val).MakeByRefType()],
            typeof(NumericTranslator).Module,
            skipVisibility: true
        );
        var eil = entry.GetILGenerator();
        for (int i = 0; i < args; i++)
        {
            eil.Emit(OpCodes.Ldarg_0);
            if (i > 0)
            {
                eil.Emit(OpCodes.Ldc_I4, i * Unsafe.SizeOf<Val>());
                eil.Emit(OpCodes.Conv_I);
                eil.Emit(OpCodes.Add);
            }
            eil.Emit(OpCodes.Ldfld, num);
        }
        eil.Emit(OpCodes.Ldc_I4_0);
        eil.Emit(OpCodes.Call, method);
        eil.Emit(OpCodes.Ret);
        self.entry = entry.CreateDelegate<NumericEntry>();
        return true;
    }
}
