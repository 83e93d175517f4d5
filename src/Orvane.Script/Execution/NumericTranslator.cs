using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace Orvane.Script;

/// <summary>
/// Follows every path of a function's code with the types its stack and locals hold, for the types its arguments
/// and the module's globals have at the call that asked for it, refuses the function at the first instruction it
/// cannot take, and writes the method that does the same. Numbers travel as numbers and lists as the lists
/// themselves: a list is only ever read through a reference someone else holds a count for (an argument, a global,
/// an element of such a list), and nothing the method does makes or lets go of one, so no count changes while it
/// runs.
/// </summary>
sealed class NumericTranslator
{
    internal const int IntTag = -1;
    internal const int FloatTag = -2;
    internal const int BoolTag = -3;

    // Not yet written on this path: reading it is refused.
    const int Unset = -4;

    // Numbers of different types on different paths: fine for arithmetic, refused where the type is kept.
    const int Mixed = -5;

    // The function's own result while that is still being worked out.
    const int Pending = -6;

    // A number on one path and a list on another, or two kinds of list.
    const int Conflict = -7;

    /// <summary>A text: the string itself, which holds no count.</summary>
    internal const int StringTag = -8;

    /// <summary>A number whose type is only known when the code runs: a value read from a map.</summary>
    internal const int Loose = -9;

    // A text read from a map of texts: a missing key's entry is of no type, which is carried along (the one tag
    // above zero, apart from every list, map and function value below).
    internal const int LooseText = 1;

    static bool IsText(int tag) => tag is StringTag or LooseText;

    /// <summary>
    /// A value of any type, carried whole as the machine holds it: read from a list or a map of such values and
    /// looked at there, without a count of its own.
    /// </summary>
    internal const int AnyTag = 2;

    /// <summary>A function value that gives nothing back, a number, or a text, as its signature says.</summary>
    internal const int FuncVoid = -10;

    internal const int FuncNumber = -11;
    internal const int FuncText = -12;

    /// <summary>
    /// A function value declared to give back a value of any type: its calls give the value whole, with its type and
    /// a count of its own. It lies below every list's and map's tag, as the kinds of several numbers do.
    /// </summary>
    internal const int FuncGivesAny = -280_000;

    /// <summary>Whether a tag is one of the module's table of list and map types.</summary>
    internal static bool InListTable(int tag) => tag <= ListBase && tag > FuncGivesAny;

    // A captured variable: the local holds the cell shared with the function values that captured it.
    const int CellLocal = -13;

    // The constant null, on the stack only: stored where a list, a map or a function value is kept, or compared.
    const int NullTag = -15;

    /// <summary>A function value made here, whose signature is the one of where it is kept or passed.</summary>
    internal const int FuncAny = -14;

    /// <summary>
    /// The tag of a function value whose calls give back <c>k</c> numbers, two or more, is <c>FuncNumbersBase - k</c>:
    /// the first as a call giving one number gives it, the others through the context.
    /// </summary>
    internal const int FuncNumbersBase = -290_000;

    internal static int FuncNumbers(int count) => FuncNumbersBase - count;

    /// <summary>How many numbers the calls through a function value of tag <paramref name="func"/> give back, or 0.</summary>
    internal static int NumbersOf(int func) =>
        Plain(func) is <= FuncNumbersBase - 2 and >= FuncNumbersBase - CompiledContext.MaxResults
            ? FuncNumbersBase - Plain(func)
            : 0;

    /// <summary>The tag of the list or map type at index i of the module's table is <c>ListBase - i</c>.</summary>
    internal const int ListBase = -16;

    /// <summary>
    /// The tag of a function value whose calls give back the list or map type at index i of the module's table, with
    /// its count, is <c>FuncHeldBase - i</c>.
    /// </summary>
    internal const int FuncHeldBase = -300_000;

    /// <summary>
    /// The tag of a function value whose calls give back a function value of the kind at index i of the module's
    /// table of such kinds, with its count, is <c>FuncFuncBase - i</c>.
    /// </summary>
    internal const int FuncFuncBase = -400_000;

    /// <summary>The tag of an iteration over the map type at index i of the module's table is <c>IterBase - i</c>.</summary>
    internal const int IterBase = -500_000;

    // Added to a list's tag on the stack when the value holds a count of its own (a list just made, or given back
    // by a call), which whoever takes it must keep or let go; any other list on the stack is only looked at.
    const int OwnedBase = -1_000_000;

    readonly NumericFunctions owner;
    readonly Module module;
    readonly byte[] code;
    readonly Const[] consts;
    readonly IType?[] type_refs;
    readonly int start;
    readonly int[] arg_tags;
    readonly NumericFunction self;
    int locals;
    int returns;
    int self_result = Pending;
    int result = Pending;

    // The results after the first of a function with several (`return q, r;`), numbers of one type each.
    int[] more = [];
    int[] self_more = [];
    bool effects;
    readonly Dictionary<int, NumericFunction> callees = [];
    readonly Dictionary<int, int> globals = [];

    // Locals that hold a count of the list in them, let go when they are written again and when the call ends.
    readonly HashSet<int> owning = [];

    // What the stack and the locals hold on entry to each reached instruction.
    readonly Dictionary<int, (int[] stack, int[] locals)> states = [];

    // The tag of the value each captured variable's cell holds, by local; it keeps that type as globals do.
    readonly Dictionary<int, int> cell_of = [];

    // Cells a number of any type is written into, followed again as holding one.
    readonly HashSet<int> widen_cells = [];

    // Locals made cells here, whose counts the call holds; the others are the captured variables of a value.
    readonly HashSet<int> made_cells = [];

    // The coroutines this coroutine's body calls, by the call: each call is a pause the callee runs to its end at.
    readonly Dictionary<int, NumericFunction> call_pauses = [];

    // Whether a call passes a function value made for it alone, let go once the call returns.
    bool passes_made;

    // A list or map literal is held aside while its items are read, so that one failing lets it go.
    bool makes_literals;

    // Whether the function declares a result of any type.
    bool gives_any;

    // The natives of the registry's own module, for a coroutine run as a fiber's body: its yields and waits are
    // where the method gives the fiber back, to go on from there at the tick that resumes it.
    readonly ModuleDeclared? natives;

    bool Coroutine => natives != null;

    internal NumericTranslator(
        NumericFunctions owner,
        Module module,
        int start,
        int[] arg_tags,
        NumericFunction self,
        ModuleDeclared? natives = null
    )
    {
        this.natives = natives;
        this.owner = owner;
        this.module = module;
        code = owner.module.bytecode!;
        consts = owner.module.constants;
        owner.module.ResolveTypeRefs();
        type_refs = owner.module.type_refs_resolved;
        this.start = start;
        this.arg_tags = arg_tags;
        this.self = self;
        for (int i = 0; i < self.cell_locals.Length; i++)
            cell_of[self.cell_locals[i]] = self.cell_tags[i];
    }

    // The function's own result, still unknown on the first pass, is a number: a translation returns no list.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static bool IsScalar(int tag) => tag is IntTag or FloatTag or BoolTag or Mixed or Pending or Loose;

    /// <summary>A list or a map: a value that holds a count.</summary>
    internal static bool IsList(int tag) => tag <= ListBase && !IsIter(tag) && !IsFunc(tag);

    internal static bool IsFunc(int tag) =>
        Plain(tag) is FuncVoid or FuncNumber or FuncText or FuncAny or FuncGivesAny or (<= FuncHeldBase and > IterBase)
        || NumbersOf(tag) != 0;

    /// <summary>The list or map tag a function value's calls give back, or 0 for one giving a number, a text or nothing.</summary>
    internal static int HeldOf(int func) =>
        Plain(func) is <= FuncHeldBase and > FuncFuncBase ? ListBase - (FuncHeldBase - Plain(func)) : 0;

    /// <summary>Whether a function value's calls give back a function value.</summary>
    internal static bool GivesFunc(int func) => Plain(func) is <= FuncFuncBase and > IterBase;

    internal static int FuncGiving(int list) => FuncHeldBase - (ListBase - list);

    internal static bool IsIter(int tag) => tag <= IterBase && tag > OwnedBase;

    bool IsMap(int tag) => IsList(tag) && owner.IsMap(Plain(tag));

    bool IsArray(int tag) => IsList(tag) && !owner.IsMap(Plain(tag));

    static bool IsExactNumber(int tag) => tag is IntTag or FloatTag or BoolTag;

    static bool IsOwned(int tag) => tag <= OwnedBase;

    static int Plain(int tag) => IsOwned(tag) ? tag - OwnedBase : tag;

    static bool IsLooked(int tag) => IsList(tag) && !IsOwned(tag);

    static bool IsLookedFunc(int tag) => IsFunc(tag) && !IsOwned(tag);

    static bool IsExact(int tag) => IsExactNumber(tag) || tag == StringTag || IsList(tag) || IsFunc(tag);

    // A value that holds a count: a list, a map or a function value.
    static bool IsCounted(int tag) => IsList(tag) || IsFunc(tag);

    // A value an element holds without a count: a number or a text.
    static bool IsPlainItem(int tag) => tag is IntTag or FloatTag or BoolTag or StringTag;

    internal static IType? ScalarType(int tag) =>
        tag switch
        {
            IntTag => Types.Int,
            FloatTag => Types.Float,
            BoolTag => Types.Bool,
            StringTag => Types.String,
            _ => null,
        };

    internal static int ScalarTag(IType? type) =>
        ReferenceEquals(type, Types.Int) ? IntTag
        : ReferenceEquals(type, Types.Float) ? FloatTag
        : ReferenceEquals(type, Types.Bool) ? BoolTag
        : ReferenceEquals(type, Types.String) ? StringTag
        : 0;

    internal bool Run()
    {
        if (start + 2 >= code.Length || code[start] != (byte)Opcodes.Frame)
            return Refused("no frame at the function's start");
        locals = code[start + 1];
        returns = code[start + 2];
        if (arg_tags.Length > locals || returns > CompiledContext.MaxResults)
            return Refused("more arguments than locals, or more results than a call gives back");
        // A fiber's body gives nothing back; what it is passed, numbers and texts, waits in its state for its start.
        if (Coroutine && returns != 0)
            return Refused("a coroutine giving a result");
        if (Coroutine && !Array.TrueForAll(arg_tags, tag => IsPlainItem(tag) || IsList(tag) || IsFunc(tag)))
            return Refused("a coroutine passed a value of a type not kept");
        // A list, a map or a function value passed to a body is its local's own, counted apart from the count the
        // state holds for the fiber, so that the local is kept across a pause as a list it made is.
        for (int i = 0; Coroutine && i < arg_tags.Length; i++)
        {
            if (IsCounted(arg_tags[i]))
                owning.Add(i);
        }
        self_more = new int[Math.Max(0, returns - 1)];
        Array.Fill(self_more, Pending);
        foreach (int k in cell_of.Keys)
        {
            if (k < arg_tags.Length || k >= locals)
                return Refused("a captured variable outside the function's own locals");
        }
        // A function giving back a list, a map or a text calls itself for one of the type it declares (a merge
        // sort's halves, a text built from the texts of its parts), which its returns must then give.
        if (returns > 0 && DeclaredResult() is var declared && (IsList(declared) || declared == StringTag))
            self_result = declared;
        // So does one giving several, a recursion's later texts, lists and maps taken as declared.
        if (returns > 1 && module.decl.TryMapIp2Func(start)?.signature.return_type.Get() is TupleType tuple)
        {
            for (int i = 0; i < returns && i < tuple.Count; i++)
            {
                int tag = DeclaredTag(tuple.items[i].Get());
                if (i == 0 && IsList(tag))
                    self_result = tag;
                else if (i > 0 && (IsList(tag) || tag == StringTag))
                    self_more[i - 1] = tag;
            }
        }
        // One giving back a value of any type gives whatever it returns whole, with its type and a count of its own.
        gives_any =
            returns > 0
            && module.decl.TryMapIp2Func(start) is { } fs
            && ReferenceEquals(fs.signature.return_type.Get(), Types.Any);
        if (gives_any)
            self_result = AnyTag;
        // Once with the function's own result unknown, then with what that gave: the same answer twice means
        // the types hold on every path.
        if (!FollowWidening())
            return Unsettled();
        if (returns > 0)
        {
            Settle();
            if (!IsPlainItem(result) && !IsCounted(result) && result is not Loose and not LooseText and not AnyTag)
                return Refused("a result of a type not taken");
            // Several results: the first anything but a function value, the others numbers, texts, lists or maps.
            if (more.Length > 0 && (IsFunc(result) || !Array.TrueForAll(more, IsMoreResult)))
                return Refused("several results, of types not taken");
            self_result = result;
            self_more = (int[])more.Clone();
            if (!FollowWidening())
                return Unsettled();
            Settle();
            if (result != self_result || !more.AsSpan().SequenceEqual(self_more))
                return Refused("results whose types change with what its calls of itself give");
        }
        // Called back while it was being followed, it must give what its callers were written for.
        if (self.assumed && (self.returns != returns || (returns > 0 && self.result != result) || more.Length > 0))
            return Refused("a function called back in a ring giving other than it declares");
        self.returns = returns;
        self.more = more;
        self.result = result;
        self.result_type =
            returns == 0 || result == Loose || IsFunc(result) ? null
            : result == LooseText ? Types.String
            : owner.TypeOf(result);
        CollectGuards();
        if (Coroutine && !HeldAcrossPauses())
            return false;
        return Emit();
    }

    // A result after the first, which goes through the context: a number, of one type or of the type a map read
    // gave it, a text, one read from a map of texts included, or a list or map with its count.
    static bool IsMoreResult(int tag) => IsExactNumber(tag) || tag is Loose or StringTag or LooseText || IsList(tag);

    // Types followed to no settled answer: the instruction that stopped them, where a listener asked for it, or else
    // a check of the whole that failed.
    bool Unsettled() => why == null ? Refused("types that do not hold on every path") : false;

    bool Refused(string reason)
    {
        why = reason;
        return false;
    }

    // A coroutine's globals are read again after every pause, when other fibers may have written them: each must be
    // of a type its declaration holds it to, which no write can change. Function values made over its locals would
    // share cells with code that outlives a pause, and are left to frames.
    // Where a coroutine gives its fiber back: its own yield or wait, or a call of a coroutine that pauses.
    bool PausesAt(int ip) =>
        call_pauses.ContainsKey(ip)
        || Coroutine
            && Op(code, ip) == Opcodes.CallGlobNative
            && NumericFunctions.PauseOf(natives!, U24(ip + 1), U32(ip + 4)) != 0;

    bool HeldAcrossPauses()
    {
        for (int i = 0; i < self.globals.Length; i++)
        {
            int tag = self.global_tags[i];
            var type = DeclaredGlobal(module.ns, self.globals[i]);
            if (type == null || (ScalarTag(type) != tag && owner.ListTag(type) != tag))
                return Refused("a coroutine reading a global of no fixed type");
        }
        // A local not yet written where the body pauses may still hold what an earlier turn of a loop stored in it,
        // which only the method's own variable knows of: that count would be lost across the pause. A captured
        // variable's cell of a number or a text, made where the variable is declared and no longer read there, is
        // let go as the body pauses instead: the function values that captured it hold it on.
        foreach (var (ip, at) in states)
        {
            if (!PausesAt(ip))
                continue;
            for (int k = 0; k < at.locals.Length; k++)
            {
                if (
                    at.locals[k] == Unset
                    && (
                        owning.Contains(k)
                        || made_cells.Contains(k) && (!cell_of.TryGetValue(k, out int kept) || IsCounted(kept))
                    )
                )
                    return Refused("a coroutine pausing before it writes a local that holds a count");
            }
        }
        return true;
    }

    // A closure made here and given back is of the kind the function declares it gives.
    void Settle()
    {
        if (result == FuncAny && DeclaredResult() is var kind && IsFunc(kind))
            result = kind;
    }

    // The globals of the whole call tree are checked once, where the machine enters it: those of the coroutines this
    // one pauses to call as well, which run on the context's cells of them and look nothing up themselves.
    void CollectGuards()
    {
        var all = new Dictionary<int, int>(globals);
        foreach (var callee in callees.Values.Concat(call_pauses.Values))
        {
            effects |= callee.effects;
            for (int i = 0; i < callee.globals.Length; i++)
                all[callee.globals[i]] = callee.global_tags[i];
        }
        self.effects = effects;
        self.globals = [.. all.Keys];
        self.global_tags = [.. all.Values];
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
        if (a == Unset || b == Unset)
            return Unset;
        // A number of a known type where another path has one read from a map: its type is carried as it runs.
        if (a == Loose || b == Loose)
            return (IsExactNumber(a) || a == Loose) && (IsExactNumber(b) || b == Loose) ? Loose : Conflict;
        // A text on one path and one read from a map of texts on another: a text is what such a read holds at best.
        if (IsText(a) && IsText(b))
            return LooseText;
        // A list or map made on one path where another looks at one of its type: the join holds a count of either.
        if (IsCounted(a) && IsCounted(b) && Plain(a) == Plain(b))
            return IsOwned(a) ? a : b;
        // A null on one path where another has a list, a map or a function value: `ok ? null : handler`.
        if (a == NullTag && IsCounted(b))
            return b;
        if (b == NullTag && IsCounted(a))
            return a;
        return IsScalar(a) && IsScalar(b) ? Mixed : Conflict;
    }

    bool Follow()
    {
        states.Clear();
        result = Pending;
        more = new int[Math.Max(0, returns - 1)];
        Array.Fill(more, Pending);
        var work = new Stack<int>();
        var entry_locals = new int[locals];
        for (int i = 0; i < locals; i++)
            entry_locals[i] =
                i < arg_tags.Length ? arg_tags[i]
                : cell_of.ContainsKey(i) ? CellLocal
                : Unset;
        if (!Reach(work, start + 3, [], entry_locals))
            return false;
        while (work.Count > 0)
        {
            int ip = work.Pop();
            if (!Step(work, ip))
                return Refuse(ip);
        }
        return true;
    }

    /// <summary>The instruction the last refusal stopped at, with the types it found there, for <see cref="NumericFunctions.Refusals"/>.</summary>
    internal string? why;

    bool Refuse(int ip)
    {
        if (NumericFunctions.Refusals != null && states.TryGetValue(ip, out var at))
            why =
                $"{Op(code, ip)} at {ip}, stack [{string.Join(' ', at.stack)}], locals [{string.Join(' ', at.locals)}]";
        return false;
    }

    bool Reach(Stack<int> work, int ip, int[] stack, int[] locals_in)
    {
        if ((uint)ip >= (uint)code.Length)
            return false;
        // A number read from a map falling through into a branch of `&&` or `||` goes on as a truth value there, as
        // it does where the other side jumps in.
        if (
            ip == falls_to
            && stack.Length > 0
            && stack[^1] == Loose
            && (OnlyBranched(ip, 8) || JoinsAt(ip) && AfterPredicate(ip))
        )
        {
            stack = Push(Drop(stack, 1), BoolTag);
            demote_before.Add(ip);
        }
        if (verifying)
            return states.TryGetValue(ip, out var final) && Promotes(ip, final.stack, stack);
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
            // Values of two types met on the stack go on as one of any type: the language joins them only where such
            // a value is taken (`xs[i] = odd ? "k" : n` into a list of any values).
            if (m == Conflict && JoinsWhole(ms[i]) && JoinsWhole(stack[i]))
                m = AnyTag;
            if (m == Conflict)
                return false;
            changed |= m != ms[i];
            ms[i] = m;
        }
        for (int i = 0; i < ml.Length; i++)
        {
            int m = Merge(ml[i], locals_in[i]);
            // A local that is a number on one path and a list on another is not read after the paths meet.
            if (m == Conflict)
                m = Unset;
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

    int[] Drop(int[] s, int n)
    {
        // The lowest the stack falls at each instruction: a literal below it is taken there.
        if (stepping >= 0 && s.Length - n < floors.GetValueOrDefault(stepping, int.MaxValue))
            floors[stepping] = s.Length - n;
        return s[..^n];
    }

    int stepping = -1;
    internal readonly Dictionary<int, int> floors = [];

    static int[] With(int[] lv, int k, int tag)
    {
        var nl = (int[])lv.Clone();
        nl[k] = tag;
        return nl;
    }

    /// <summary>The tag a global has now, or 0 when it holds what a translation does not take.</summary>
    int GlobalTag(int slot)
    {
        if (globals.TryGetValue(slot, out int tag))
            return tag;
        var vals = module.gvars.vals;
        if ((uint)slot >= (uint)vals.Length || vals[slot]._refc is not ValRef cell)
            return 0;
        tag = owner.TagOf(ref cell.val);
        // A global of lists or maps let go by a null keeps its declared type, as it will hold one again.
        if (tag == 0 && cell.val.obj == null && ReferenceEquals(cell.val.type, Types.Null))
            tag = DeclaredGlobal(module.ns, slot) is { } type ? owner.ListTag(type) : 0;
        if (tag != 0)
            globals[slot] = tag;
        return tag;
    }

    static IType? DeclaredGlobal(Namespace ns, int slot)
    {
        foreach (var s in ns)
        {
            if (s is GlobalVariableSymbol g && g.scope_idx == slot)
                return g.type.Get();
            if (s is Namespace inner && DeclaredGlobal(inner, slot) is { } found)
                return found;
        }
        return null;
    }

    static bool IsTextCount(int member) =>
        Types.String._all_members is { } members
        && (uint)member < (uint)members.Length
        && members[member] is FieldSymbol { name: "Count" };

    /// <summary>The list member an instruction names, or null.</summary>
    Symbol? ListMember(int tag, int member) =>
        owner.TypeOf(tag) is GenericArrayTypeSymbol { _all_members: { } members } && (uint)member < (uint)members.Length
            ? members[member]
            : null;

    // The instruction the one being stepped falls through to.
    int falls_to = -1;

    // Instructions a number read from a map falls into as a truth value, made one before them.
    readonly HashSet<int> demote_before = [];

    bool Step(Stack<int> work, int ip)
    {
        stepping = ip;
        var (stack, lv) = states[ip];
        var op = Op(code, ip);
        if (op == 0 || op >= Opcodes.MAX)
            return false;
        int len = OpcodeLayout.Length(op);
        if (ip + len > code.Length)
            return false;
        int next = ip + len;
        falls_to = op is Opcodes.Jump or Opcodes.Return ? -1 : next;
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
                    ConstType.STR => StringTag,
                    ConstType.NIL => NullTag,
                    _ => 0,
                };
                return tag != 0 && Reach(work, next, Push(stack, tag), lv);
            }
            case Opcodes.GetVarScalar:
            case Opcodes.GetVar:
            {
                int k = U8(ip + 1);
                if (k >= locals || lv[k] is Unset or CellLocal)
                    return false;
                if (op == Opcodes.GetVarScalar && !IsScalar(lv[k]))
                    return false;
                return Reach(work, next, Push(stack, lv[k]), lv);
            }
            case Opcodes.SetVarScalar:
            case Opcodes.SetVar:
            {
                int k = U8(ip + 1);
                if (k >= locals || stack.Length == 0)
                    return false;
                if (op == Opcodes.SetVarScalar && !IsScalar(stack[^1]))
                    return false;
                if (lv[k] == CellLocal)
                    return false;
                // A local of a list, a map or a function value emptied: it keeps its type, and lets go what it held.
                if (stack[^1] == NullTag)
                {
                    if (!IsCounted(lv[k]))
                        return false;
                    owning.Add(k);
                    return Reach(work, next, Drop(stack, 1), lv);
                }
                // A value of any type a local keeps holds a count of its own there, as a list does.
                if (IsCounted(stack[^1]) || stack[^1] == AnyTag)
                    owning.Add(k);
                // A function value made here takes the signature its local was declared with.
                int stored = Plain(stack[^1]) == FuncAny && IsFunc(lv[k]) ? lv[k] : Plain(stack[^1]);
                return Reach(work, next, Drop(stack, 1), With(lv, k, stored));
            }
            case Opcodes.DeclVar:
            {
                int k = U8(ip + 1);
                int t = U24(ip + 2);
                if (k >= locals || (uint)t >= (uint)type_refs.Length)
                    return false;
                var type = type_refs[t];
                // The hidden local of a foreach over a map is declared of any type; it holds the iteration. A local
                // of a bound class holds its object as a value of any type is held, from its first write.
                if (ReferenceEquals(type, Types.Any) || IsNativeObject(type))
                    return !Captured(k) && Reach(work, next, stack, With(lv, k, Unset));
                int tag = DeclaredTag(type);
                if (tag == 0 || Captured(k))
                    return false;
                if (IsCounted(tag))
                    owning.Add(k);
                return Reach(work, next, stack, With(lv, k, tag));
            }
            case Opcodes.GetGVar:
            case Opcodes.GetGVarScalar:
            {
                int tag = GlobalTag(U24(ip + 1));
                return tag != 0 && Reach(work, next, Push(stack, tag), lv);
            }
            case Opcodes.SetGVar:
            case Opcodes.SetGVarScalar:
            {
                // A global keeps its type: every write of the call tree writes the number of the type checked on
                // entry. Lists are not written, so that no count changes.
                int tag = GlobalTag(U24(ip + 1));
                if (tag == 0 || stack.Length == 0)
                    return false;
                // A list or map of the global's own type replaces the one it held, counted for it, as a null does.
                bool fits = IsList(tag)
                    ? IsList(stack[^1]) && Plain(stack[^1]) == tag || stack[^1] == NullTag
                    : stack[^1] == tag;
                if (!fits || IsFunc(tag))
                    return false;
                effects = true;
                return Reach(work, next, Drop(stack, 1), lv);
            }
            case Opcodes.Inc:
            case Opcodes.Dec:
            {
                int k = U8(ip + 1);
                return k < locals && IsScalar(lv[k]) && Reach(work, next, stack, lv);
            }
            case Opcodes.Add:
            case Opcodes.Sub:
            case Opcodes.Mul:
            case Opcodes.Div:
            case Opcodes.Mod:
            case Opcodes.And:
            case Opcodes.Or:
            case Opcodes.BitAnd:
            case Opcodes.BitOr:
            case Opcodes.BitShl:
            case Opcodes.BitShr:
                // Arithmetic keeps the type of its left operand.
                return stack.Length >= 2
                    && IsScalar(stack[^1])
                    && IsScalar(stack[^2])
                    && Reach(work, next, Drop(stack, 1), lv);
            case Opcodes.LT:
            case Opcodes.LTE:
            case Opcodes.GT:
            case Opcodes.GTE:
            case Opcodes.EqualScalar:
                return stack.Length >= 2
                    && IsScalar(stack[^1])
                    && IsScalar(stack[^2])
                    && Reach(work, next, Push(Drop(stack, 2), BoolTag), lv);
            case Opcodes.UnaryNeg:
            case Opcodes.UnaryNot:
            case Opcodes.UnaryBitNot:
                // The number changes and its type stays, one read from a map included.
                return stack.Length >= 1 && IsScalar(stack[^1]) && Reach(work, next, stack, lv);
            case Opcodes.TypeCast:
            {
                // Casts between numbers: to a whole number, or a number taking another number's type.
                if (stack.Length == 0 || (uint)U24(ip + 1) >= (uint)type_refs.Length)
                    return false;
                int tag = ScalarTag(type_refs[U24(ip + 1)]);
                // A value of any type taken back as a whole number, a text, or a number of a type it is given.
                if (stack[^1] == AnyTag)
                    return (tag is IntTag or StringTag || IsExactNumber(tag) && U8(ip + 4) == 1)
                        && Reach(work, next, Push(Drop(stack, 1), tag), lv);
                // A number or a text made text: the number's own digits, the text itself.
                if (tag == StringTag && (IsScalar(stack[^1]) || stack[^1] == StringTag))
                    return Reach(work, next, Push(Drop(stack, 1), StringTag), lv);
                if (tag == 0 || !IsScalar(stack[^1]))
                    return false;
                int after = tag == IntTag || U8(ip + 4) == 1 ? tag : stack[^1];
                return Reach(work, next, Push(Drop(stack, 1), after), lv);
            }
            case Opcodes.New:
            {
                int t = U24(ip + 1);
                // An object of a bound class, made by its own creator, held as a value of any type with its count.
                if ((uint)t < (uint)type_refs.Length && IsNativeObject(type_refs[t]))
                {
                    var cls = (ClassSymbol)type_refs[t]!;
                    if (!native_classes.Contains(cls))
                        native_classes.Add(cls);
                    return cls.creator != null && Reach(work, next, Push(stack, AnyTag), lv);
                }
                int tag = (uint)t < (uint)type_refs.Length ? owner.ListTag(type_refs[t]) : 0;
                makes_literals = true;
                return tag != 0 && Reach(work, next, Push(stack, tag + OwnedBase), lv);
            }
            case Opcodes.ArrAddInplace:
            {
                // An item of a list written out in the code: a number or a text, or a list, a map or a function
                // value, which the new list keeps a count of.
                if (stack.Length < 2 || !IsOwned(stack[^2]) || !IsArray(stack[^2]))
                    return false;
                int item = owner.ItemTag(Plain(stack[^2]));
                // A number read from a map goes in with its type, as the machine's add keeps the value it is given.
                bool fits =
                    item == AnyTag
                        ? Boxable(stack[^1])
                        : IsExactNumber(item) && stack[^1] == Loose
                            || (IsPlainItem(item) ? stack[^1] == item : Fits(item, stack[^1]));
                return fits && Reach(work, next, Drop(stack, 1), lv);
            }
            case Opcodes.MapAddInplace:
            {
                // An entry of a map written out in the code: a number or a text of the map's own type, or a list, a
                // map or a function value, which the new map keeps a count of.
                if (stack.Length < 3 || !IsOwned(stack[^3]) || !IsMap(stack[^3]) || !IsKey(stack[^3], stack[^2]))
                    return false;
                int item = owner.ItemTag(Plain(stack[^3]));
                // A number read from a map goes in with its type, as the machine's add keeps the value it is given.
                bool fits =
                    item == AnyTag
                        ? Boxable(stack[^1])
                        : IsExactNumber(item) && stack[^1] == Loose
                            || (IsPlainItem(item) ? stack[^1] == item : Fits(item, stack[^1]));
                return fits && Reach(work, next, Drop(stack, 2), lv);
            }
            case Opcodes.ArrIdx:
            {
                if (stack.Length < 2 || !IsScalar(stack[^1]) || !IsList(stack[^2]) || !IsArray(Plain(stack[^2])))
                    return false;
                int item = owner.ItemTag(Plain(stack[^2]));
                // A list given back by a call and indexed at once (`bounds(i)[0]`) is let go after the read: a
                // number or a text read from it holds no count of it.
                if (IsOwned(stack[^2]))
                {
                    if (!IsScalar(item) && item != StringTag)
                        return false;
                    passes_made = true;
                }
                return item != 0 && Reach(work, next, Push(Drop(stack, 2), item), lv);
            }
            case Opcodes.ArrIdxW:
            {
                if (stack.Length < 3 || !IsScalar(stack[^1]) || !IsLooked(stack[^2]) || !IsArray(stack[^2]))
                    return false;
                int item = owner.ItemTag(stack[^2]);
                // A list, a map or a function value goes in counted by the list, as does a null where they are kept;
                // the function's own result, unknown on the first pass, is checked on the second.
                // A number read from a map goes in with its type, as the machine's store keeps the value it is given.
                // A list of values of any type takes whatever goes into one, with its own type.
                bool fits =
                    item == AnyTag ? Boxable(stack[^3])
                    : IsPlainItem(item) ? stack[^3] == item || stack[^3] is Pending or Loose && IsExactNumber(item)
                    : stack[^3] == NullTag ? IsCounted(item)
                    : Fits(item, stack[^3]);
                if (!fits)
                    return false;
                effects = true;
                return Reach(work, next, Drop(stack, 3), lv);
            }
            case Opcodes.GetAttr:
            {
                // A field of an object of this function's bound classes, a number or a text.
                if (stack.Length > 0 && stack[^1] == AnyTag)
                    return NativeFieldOf(U16(ip + 1)) is { } field
                        && ScalarTag(field.type.Get()) is not 0 and var tag
                        && Reach(work, next, Push(Drop(stack, 1), tag), lv);
                if (stack.Length > 0 && (IsIter(stack[^1]) || IsMap(stack[^1])))
                    return MapAttr(work, ip, next, stack, lv);
                if (stack.Length > 0 && IsText(stack[^1]))
                    return IsTextCount(U16(ip + 1)) && Reach(work, next, Push(Drop(stack, 1), IntTag), lv);
                if (stack.Length == 0 || !IsLooked(stack[^1]))
                    return false;
                var m = ListMember(stack[^1], U16(ip + 1));
                return m != null
                    && ReferenceEquals(m, ((ArrayTypeSymbol)owner.TypeOf(stack[^1])).count_field)
                    && Reach(work, next, Push(Drop(stack, 1), IntTag), lv);
            }
            case Opcodes.CallMethodNative:
            {
                if (
                    (U32(ip + 3) & FuncArgsInfo.ARGS_NUM_MASK) is var count
                    && stack.Length > (int)count
                    && stack[^((int)count + 1)] == AnyTag
                )
                    return NativeMethod(work, ip, next, stack, lv);
                if (U32(ip + 3) == 0 && stack.Length > 0 && IsIter(stack[^1]))
                    return MemberOf(IterType(stack[^1]), U16(ip + 1)) is FuncSymbolNative { name: "Current" }
                        && MapCurrent(work, next, stack, lv);
                if (U32(ip + 3) == 1 && stack.Length >= 2 && (IsText(stack[^2]) || IsMap(stack[^2])))
                    return MemberCall(work, ip, next, stack, lv);
                if (U32(ip + 3) == 0 && stack.Length > 0 && IsLooked(stack[^1]))
                {
                    if (MemberOf(owner.TypeOf(stack[^1]), U16(ip + 1)) is not FuncSymbolNative { name: "Clear" })
                        return false;
                    effects = true;
                    return Reach(work, next, Drop(stack, 1), lv);
                }
                if (U32(ip + 3) == 2)
                    return ListInsert(work, ip, next, stack, lv);
                // A list of numbers grown or shrunk by one, or a list of lists grown by one.
                if (U32(ip + 3) != 1 || stack.Length < 2 || !IsLooked(stack[^2]) || !IsArray(stack[^2]))
                    return false;
                var list = (ArrayTypeSymbol)owner.TypeOf(stack[^2]);
                var m = ListMember(stack[^2], U16(ip + 1));
                int item = owner.ItemTag(stack[^2]);
                bool numbers = IsPlainItem(item);
                if (m is FuncSymbolNative { name: "IndexOf" })
                    return Findable(item, stack[^1]) && Reach(work, next, Push(Drop(stack, 2), IntTag), lv);
                if (ReferenceEquals(m, list.add_method))
                {
                    // A number whose type is known only as it runs goes in with that type, as the machine's add
                    // keeps the value it is given; a null goes where lists, maps or function values are kept.
                    bool loose =
                        stack[^1] is Loose or Pending && IsExactNumber(item)
                        || stack[^1] == LooseText && item == StringTag;
                    bool empty = stack[^1] == NullTag && IsCounted(item);
                    bool any = item == AnyTag && Boxable(stack[^1]);
                    if (!loose && !empty && !any && !Fits(item, stack[^1]))
                        return false;
                }
                else if (!ReferenceEquals(m, list.remove_at_method) || !IsScalar(stack[^1]))
                    return false;
                effects = true;
                return Reach(work, next, Drop(stack, 2), lv);
            }
            case Opcodes.Equal:
            {
                // Numbers of a type other than whole ones, or two values that hold counts (or null) looked at:
                // equal when they are the same object.
                if (stack.Length < 2)
                    return false;
                int l = stack[^2],
                    r = stack[^1];
                bool numbers = IsScalar(l) && IsScalar(r);
                if ((l == AnyTag || r == AnyTag) && Comparable(l) && Comparable(r))
                    return Reach(work, next, Push(Drop(stack, 2), BoolTag), lv);
                bool refs =
                    (IsLooked(l) || IsLookedFunc(l) || l == NullTag)
                    && (IsLooked(r) || IsLookedFunc(r) || r == NullTag);
                return (numbers || refs) && Reach(work, next, Push(Drop(stack, 2), BoolTag), lv);
            }
            case Opcodes.TypeIs:
                // A value of any type, or a function value told by its signature.
                return stack.Length >= 1
                    && (stack[^1] == AnyTag || IsLookedFunc(stack[^1]))
                    && (uint)U24(ip + 1) < (uint)type_refs.Length
                    && Reach(work, next, Push(Drop(stack, 1), BoolTag), lv);
            case Opcodes.TypeAs:
            {
                // A value of any type taken back as a list or a map, looked at where the value lies, or null; it or
                // a function value taken back as a function value of a signature, or null.
                if (stack.Length == 0 || (uint)U24(ip + 1) >= (uint)type_refs.Length)
                    return false;
                var target = type_refs[U24(ip + 1)];
                if (target is FuncSignature sig && (stack[^1] == AnyTag || IsLookedFunc(stack[^1])))
                {
                    int kind = owner.KindOf(sig);
                    return kind != 0 && Reach(work, next, Push(Drop(stack, 1), kind), lv);
                }
                if (stack[^1] != AnyTag)
                    return false;
                // A text comes back as the value held it, or as null; a number with the type it goes as, or null.
                int scalar = ScalarTag(target);
                if (scalar == StringTag)
                    return Reach(work, next, Push(Drop(stack, 1), LooseText), lv);
                if (IsExactNumber(scalar))
                    return Reach(work, next, Push(Drop(stack, 1), Loose), lv);
                int tag = owner.ListTag(target);
                return tag != 0 && Reach(work, next, Push(Drop(stack, 1), tag), lv);
            }
            case Opcodes.EqualString:
                return stack.Length >= 2
                    && IsText(stack[^1])
                    && IsText(stack[^2])
                    && Reach(work, next, Push(Drop(stack, 2), BoolTag), lv);
            case Opcodes.Concat:
                // The join keeps the left's type, a text read from a map of texts included.
                return stack.Length >= 2
                    && IsText(stack[^1])
                    && IsText(stack[^2])
                    && Reach(work, next, Drop(stack, 1), lv);
            case Opcodes.Pop:
                return stack.Length >= 1 && Reach(work, next, Drop(stack, 1), lv);
            case Opcodes.Jump:
                return Reach(work, next + (short)U16(ip + 1), stack, lv);
            case Opcodes.JumpZ:
            {
                if (stack.Length == 0 || !IsScalar(stack[^1]))
                    return false;
                var popped = Drop(stack, 1);
                return Reach(work, next, popped, lv) && Reach(work, next + U16(ip + 1), popped, lv);
            }
            case Opcodes.JumpPeekZ:
            case Opcodes.JumpPeekNZ:
            {
                if (stack.Length < 1 || !IsScalar(stack[^1]))
                    return false;
                // A number read from a map (a predicate called through a function value) under `&&` or `||` that
                // only a branch takes: its type goes nowhere, and it goes on as a truth value.
                var kept = stack;
                if (stack[^1] == Loose)
                {
                    if (!OnlyBranched(next + U16(ip + 1), 8) && !AfterPredicate(ip))
                        return false;
                    kept = Push(Drop(stack, 1), BoolTag);
                }
                return Reach(work, next, kept, lv) && Reach(work, next + U16(ip + 1), kept, lv);
            }
            case Opcodes.Return:
                if (stack.Length != returns)
                    return false;
                if (returns > 0 && gives_any)
                {
                    if (!Boxable(Plain(stack[0])))
                        return false;
                    result = AnyTag;
                }
                else if (returns > 0)
                    result = Merge(result, Plain(stack[0]));
                for (int i = 1; i < returns; i++)
                    more[i - 1] = Merge(more[i - 1], Plain(stack[i]));
                // A literal given back (`return [a, b];`) goes to the caller with its count: its holder lets go.
                Drop(stack, stack.Length);
                return true;
            case Opcodes.CallLocal:
                return CallLocal(work, ip, next, stack, lv);
            case Opcodes.CallGlobNative:
            {
                // Only a coroutine's own yield and wait: the method gives the fiber back there with nothing on the
                // stack but the wait's length, which the wait takes.
                int pause = Coroutine ? NumericFunctions.PauseOf(natives!, U24(ip + 1), U32(ip + 4)) : 0;
                if (pause == NumericFunctions.YieldPause && stack.Length == 0)
                    return Reach(work, next, stack, lv);
                if (
                    pause == NumericFunctions.WaitPause
                    && stack.Length == 1
                    && (IsExactNumber(stack[0]) || stack[0] is Loose or Mixed)
                )
                    return Reach(work, next, Drop(stack, 1), lv);
                return pause == 0 && CallNative(work, ip, next, stack, lv);
            }
            case Opcodes.MakeRef:
            {
                // A local captured by a function value made here moves into a cell of its own, which the local
                // holds a count of; it keeps the type it had.
                int k = U8(ip + 1);
                if (k >= locals || Captured(k))
                    return false;
                int tag = lv[k];
                if (!(IsExactNumber(tag) || tag == Loose || tag == StringTag || IsCounted(tag)))
                    return false;
                // A cell that some write gives a number of any type holds one of any type from the start.
                bool loose = cell_of.TryGetValue(k, out int had) && had == Loose && IsExactNumber(tag);
                if (cell_of.ContainsKey(k) && had != tag && !loose)
                    return false;
                cell_of[k] = loose ? Loose : tag;
                made_cells.Add(k);
                // The count the cell takes is the local's: an argument's is kept for it on entry.
                if (IsCounted(tag))
                    owning.Add(k);
                return Reach(work, next, stack, With(lv, k, CellLocal));
            }
            case Opcodes.GetFuncIpPtr:
                return Reach(work, next, Push(stack, FuncAny + OwnedBase), lv);
            case Opcodes.GetFuncLocalPtr:
            {
                int kind = NamedKind(U24(ip + 1));
                return kind != 0 && Reach(work, next, Push(stack, kind + OwnedBase), lv);
            }
            case Opcodes.SetUpval:
            {
                // The value on top captures a cell of this frame, shared from now on.
                int k = U8(ip + 1);
                if (stack.Length == 0 || !IsOwned(stack[^1]) || !IsFunc(stack[^1]) || U8(ip + 3) != 0)
                    return false;
                return k < locals && lv[k] == CellLocal && Reach(work, next, stack, lv);
            }
            case Opcodes.GetRef:
            {
                int k = U8(ip + 1);
                if (k >= locals || lv[k] != CellLocal)
                    return false;
                return Reach(work, next, Push(stack, cell_of[k]), lv);
            }
            case Opcodes.SetRef:
            {
                // A captured variable keeps its type: a number or a text of the type its cell was checked for.
                int k = U8(ip + 1);
                if (k >= locals || lv[k] != CellLocal || stack.Length == 0)
                    return false;
                // A number read from a map, written where a number of one type was kept (`best = scores[k]`),
                // takes its type into the cell as the machine's write does: the cell is followed again as one
                // holding a number of any type.
                if (IsExactNumber(cell_of[k]) && stack[^1] == Loose)
                {
                    widen_cells.Add(k);
                    return false;
                }
                // Null goes where a list, a map or a function value is kept: `func int(int) walk = null;` before
                // the closure that calls itself through it is written there.
                bool fits =
                    cell_of[k] == Loose ? IsExactNumber(stack[^1]) || stack[^1] == Loose
                    : stack[^1] == NullTag ? IsCounted(cell_of[k])
                    : Fits(cell_of[k], stack[^1]);
                if (!fits)
                    return false;
                effects = true;
                return Reach(work, next, Drop(stack, 1), lv);
            }
            case Opcodes.CallFuncPtrInv:
                return CallValue(work, ip, next, stack, lv);
            case Opcodes.MapIdx:
            {
                if (stack.Length < 2 || !IsList(stack[^2]) || !IsMap(stack[^2]) || !IsLookupKey(stack[^2], stack[^1]))
                    return false;
                // A map given back by a call and read at once is let go after the read: a number or a text read
                // from it holds no count of it.
                if (IsOwned(stack[^2]))
                {
                    if (!IsScalar(ValueTag(stack[^2])) && ValueTag(stack[^2]) != StringTag)
                        return false;
                    passes_made = true;
                }
                return Reach(work, next, Push(Drop(stack, 2), ValueTag(stack[^2])), lv);
            }
            case Opcodes.MapIdxW:
            {
                if (stack.Length < 3 || !IsLooked(stack[^2]) || !IsMap(stack[^2]) || !IsLookupKey(stack[^2], stack[^1]))
                    return false;
                int item = owner.ItemTag(stack[^2]);
                bool fits =
                    item == AnyTag ? Boxable(stack[^3])
                    : IsExactNumber(item) ? IsExactNumber(stack[^3]) || stack[^3] is Loose or Pending
                    : stack[^3] == NullTag ? IsCounted(item)
                    : item == StringTag ? IsText(stack[^3])
                    : Fits(item, stack[^3]);
                if (!fits)
                    return false;
                effects = true;
                return Reach(work, next, Drop(stack, 3), lv);
            }
            default:
                return false;
        }
    }

    // Whether the value an `&&` or `||` leaves at an instruction is only ever taken by a branch.
    bool OnlyBranched(int ip, int hops)
    {
        if ((uint)ip >= (uint)code.Length || hops == 0)
            return false;
        var op = Op(code, ip);
        if (op == Opcodes.JumpZ)
            return true;
        return op is Opcodes.JumpPeekZ or Opcodes.JumpPeekNZ
            && OnlyBranched(ip + OpcodeLayout.Length(op) + U16(ip + 1), hops - 1);
    }

    // Whether the instruction before is a call through a function value, or its negation: under `&&` and `||` its
    // answer is a predicate's, a bool, and the joined truth value may be kept.
    bool AfterPredicate(int ip)
    {
        foreach (int at in states.Keys)
        {
            if (at < ip && at + OpcodeLayout.Length(Op(code, at)) == ip)
                return Op(code, at) == Opcodes.CallFuncPtrInv || Op(code, at) == Opcodes.UnaryNot && AfterPredicate(at);
        }
        return false;
    }

    // Whether an `&&` or `||` lands its answer at the instruction.
    bool JoinsAt(int ip)
    {
        foreach (int at in states.Keys)
        {
            if (Op(code, at) is Opcodes.JumpPeekZ or Opcodes.JumpPeekNZ && at + 3 + U16(at + 1) == ip)
                return true;
        }
        return false;
    }

    // A captured variable of the function value this translation runs for.
    bool Captured(int k) => Array.IndexOf(self.cell_locals, k) >= 0;

    // What a function of the module, by its index, gives back.
    int NamedKind(int index) =>
        module.decl.func_index.Count > index && module.decl.func_index[index] is { } fs
            ? owner.KindOf(fs.signature)
            : 0;

    // What a value of any type is compared with: another, null, a number or a text.
    static bool Comparable(int tag) => tag is AnyTag or NullTag or StringTag or Loose || IsExactNumber(tag);

    // What goes into a value of any type with its own type: a number, a text, one read from a map of texts as its
    // entry held it, a list, a map, a function value, null, or another value of any type.
    static bool Boxable(int tag) => Comparable(tag) || IsCounted(tag) || tag == LooseText;

    // What a call passes made one of any type: a number, of a known type or of the type a map read gave it, a text,
    // or a list, a map or a function value, looked at or made for the call.
    static bool Passable(int tag) => IsExactNumber(tag) || tag is Loose or StringTag or LooseText || IsCounted(tag);

    // Whether a value may be stored where values of a kept type go: a function value made here fits any signature.
    static bool Fits(int kept, int given)
    {
        if (IsPlainItem(kept))
            return given == kept;
        if (IsFunc(kept))
            return IsFunc(given) && (Plain(given) == kept || Plain(given) == FuncAny);
        return IsList(given) && Plain(given) == kept;
    }

    /// <summary>A class bound by the host, whose objects are its own: not the iteration of a map.</summary>
    internal static bool IsNativeObject(IType? type) => type is ClassSymbolNative { name: not "Enumerator" };

    int DeclaredTag(IType? type)
    {
        if (type is FuncSignature sig)
            return owner.KindOf(sig);
        int tag = ScalarTag(type);
        if (tag == 0 && type is GenericArrayTypeSymbol or GenericMapTypeSymbol)
            tag = owner.ListTag(type);
        if (tag == 0 && type is ClassSymbolNative { name: "Enumerator" })
            tag = owner.IterTag(type, type_refs);
        return tag;
    }

    // A key of the map's own kind, of a type known here: a text for a map of texts, a number for one of numbers.
    bool IsKey(int map, int key) => owner.KeyTag(Plain(map)) == StringTag ? key == StringTag : IsExactNumber(key);

    // A key a map is read, written or asked under: a number read from another map goes with the type it has there
    // (`counts[item["kind"]]`), as the machine's key does.
    // A text read from a map of texts goes as its text (`score[names[i]]`), whatever type its entry had, as the
    // machine's map matches a key that is no number by its object alone.
    bool IsLookupKey(int map, int key) =>
        IsKey(map, key)
        || key == Loose && owner.KeyTag(Plain(map)) != StringTag
        || key == LooseText && owner.KeyTag(Plain(map)) == StringTag;

    // What a map's entry reads as: a number of the type it was stored with, or a list or map looked at in place.
    int ValueTag(int map)
    {
        int item = owner.ItemTag(Plain(map));
        return IsExactNumber(item) ? Loose
            : item == StringTag ? LooseText
            : item;
    }

    static Symbol? MemberOf(IType? type, int member) =>
        type is ClassSymbol { _all_members: { } members } && (uint)member < (uint)members.Length
            ? members[member]
            : null;

    IType? IterType(int iter) => ((MapTypeSymbol)owner.TypeOf(NumericFunctions.MapOfIter(iter))).enumerator_type;

    /// <summary>A map's count or iteration, or the step of an iteration.</summary>
    bool MapAttr(Stack<int> work, int ip, int next, int[] stack, int[] lv)
    {
        int top = stack[^1];
        if (IsIter(top))
            return MemberOf(IterType(top), U16(ip + 1)) is FieldSymbol { name: "Next" }
                && Reach(work, next, Push(Drop(stack, 1), BoolTag), lv);
        if (!IsLooked(top))
            return false;
        var m = MemberOf(owner.TypeOf(top), U16(ip + 1));
        if (m is FieldSymbol { name: "Count" })
            return Reach(work, next, Push(Drop(stack, 1), IntTag), lv);
        if (m is FieldSymbol { name: "$Enumerator" })
            return Reach(work, next, Push(Drop(stack, 1), IterBase - (ListBase - top)), lv);
        return false;
    }

    /// <summary>The key on top of the value of an iteration's entry; a list or map comes counted.</summary>
    bool MapCurrent(Stack<int> work, int next, int[] stack, int[] lv)
    {
        int map = NumericFunctions.MapOfIter(stack[^1]);
        int item = owner.ItemTag(map);
        // A value of any type is looked at where the map holds it, as one read under its key is.
        int value =
            IsExactNumber(item) ? Loose
            : item == StringTag ? LooseText
            : item == AnyTag ? AnyTag
            : item + OwnedBase;
        // A text key goes as the map holds it: a key of no type (written under a missing entry's text) stays one.
        int key = owner.KeyTag(map) == StringTag ? LooseText : Loose;
        return Reach(work, next, Push(Push(Drop(stack, 1), value), key), lv);
    }

    /// <summary>An item put into a list at an index: a number or a text of the list's type, or a list, a map, a function value or a null where those are kept.</summary>
    bool ListInsert(Stack<int> work, int ip, int next, int[] stack, int[] lv)
    {
        if (
            stack.Length < 3
            || !IsLooked(stack[^3])
            || !IsArray(stack[^3])
            || !IsScalar(stack[^2])
            || stack[^2] == Loose
        )
            return false;
        if (ListMember(stack[^3], U16(ip + 1)) is not FuncSymbolNative { name: "Insert" })
            return false;
        int item = owner.ItemTag(stack[^3]);
        // A list of values of any type takes one whose count someone else holds, which the list counts for itself.
        bool fits =
            item == AnyTag ? JoinsWhole(stack[^1])
            : stack[^1] == NullTag ? IsCounted(item)
            : Fits(item, stack[^1]);
        if (!fits)
            return false;
        effects = true;
        return Reach(work, next, Drop(stack, 3), lv);
    }

    // What a list's IndexOf looks for: a number for a list of numbers, a text for one of texts, or a list, a map or
    // a function value looked at (or null) for one of those.
    static bool Findable(int item, int given) =>
        item == AnyTag ? JoinsWhole(given)
        : IsExactNumber(item) ? IsScalar(given)
        : item == StringTag ? given == StringTag
        : IsCounted(item) && (IsLooked(given) || IsLookedFunc(given) || given == NullTag);

    /// <summary>A text's character at an index or the place of another text in it, or whether a map has a key.</summary>
    bool MemberCall(Stack<int> work, int ip, int next, int[] stack, int[] lv)
    {
        int self = stack[^2];
        int arg = stack[^1];
        if (IsText(self))
        {
            var m = MemberOf(Types.String, U16(ip + 1));
            if (m is FuncSymbolNative { name: "At" } && IsScalar(arg))
                return Reach(work, next, Push(Drop(stack, 2), StringTag), lv);
            if (m is FuncSymbolNative { name: "IndexOf" } && IsText(arg))
                return Reach(work, next, Push(Drop(stack, 2), IntTag), lv);
            return false;
        }
        if (!IsLooked(self) || !IsLookupKey(self, arg))
            return false;
        var member = MemberOf(owner.TypeOf(self), U16(ip + 1));
        if (member is FuncSymbolNative { name: "Contains" })
            return Reach(work, next, Push(Drop(stack, 2), BoolTag), lv);
        // The entry as an index reads it, a missing key's of no type, under whether the key was there.
        if (member is FuncSymbolNative { name: "TryGet" })
            return owner.ItemTag(self) != AnyTag
                && Reach(work, next, Push(Push(Drop(stack, 2), ValueTag(self)), BoolTag), lv);
        if (member is not FuncSymbolNative { name: "Remove" })
            return false;
        effects = true;
        return Reach(work, next, Drop(stack, 2), lv);
    }

    bool CallLocal(Stack<int> work, int ip, int next, int[] stack, int[] lv)
    {
        int target = U24(ip + 1);
        uint bits = U32(ip + 4);
        if ((bits & ~FuncArgsInfo.ARGS_NUM_MASK) != 0)
            return false;
        int n = (int)bits;
        if (stack.Length < n)
            return false;
        if (Coroutine && IsCoroutineAt(target))
            return CallPause(work, ip, next, stack, lv, target, n);
        var tags = stack[^n..];
        // A list, a map or a function value made for the call alone is let go once it returns.
        for (int i = 0; i < tags.Length; i++)
        {
            int t = tags[i];
            // The function's own result passed on (`s = gen(s, depth - 1)`), not yet known on the first pass: taken
            // as the number it declares, which the pass after holds it to.
            if (t == Pending && DeclaredResult() is var declared && IsExactNumber(declared))
                tags[i] = t = declared;
            // A parameter of any type takes a value of any type as it is, and a number, a text, a list, a map or a
            // function value made one of any type with its own type, as the machine passes it; the callee looks at
            // it there without a count of its own.
            bool any = ReferenceEquals(owner.Declared(module, target, i), Types.Any);
            if (!any && t == AnyTag)
                return false;
            if (any && t != AnyTag)
            {
                // The constant null goes as the machine's null.
                if (!Passable(t) && t != NullTag)
                    return false;
                passes_made |= IsOwned(t);
                tags[i] = AnyTag;
                continue;
            }
            // A text read from a map, or taken back from a value of any type, goes as it was held, a missing key's
            // of no type: the callee joins, compares and fails on it as the machine's handlers do.
            if (!(IsExact(t) || t == Loose || t == AnyTag || t == LooseText))
                return false;
            passes_made |= IsOwned(t);
            t = Plain(t);
            // A function value is taken as the callee's parameter is declared, one made here always: a value giving
            // a number passed where one giving a value of any type goes is called there as that.
            if (IsFunc(t) && (t == FuncAny || ParamKind(target, i) != 0))
                t = ParamKind(target, i);
            if (t == 0)
                return false;
            tags[i] = t;
        }
        int callee_returns,
            callee_result;
        int[] callee_more;
        // A coroutine calling itself would pause inside the call; that stays on frames.
        if (target == start && Coroutine)
            return false;
        if (target == start)
        {
            if (!Accepts(arg_tags, tags))
            {
                // A number read from a map passed where this translation takes a number of one type: it is made
                // again taking a number of any type there.
                for (int i = 0; i < tags.Length; i++)
                {
                    if (tags[i] == Loose && IsExactNumber(arg_tags[i]))
                        widen.Add(i);
                }
                return false;
            }
            callee_returns = returns;
            callee_result = self_result;
            callee_more = self_more;
        }
        else
        {
            if (!callees.TryGetValue(target, out var callee) || !Accepts(callee.arg_tags, tags))
            {
                // Called here with what the translation an earlier call made does not take (a text read from a
                // map where that one took a text): one taking both is made, and every call here goes to it.
                var made = owner.Translate(target, (uint)n, tags, module);
                if (made == null || callee != null && !Accepts(made.arg_tags, callee.arg_tags))
                    return false;
                callees[target] = callee = made;
            }
            if (!Accepts(callee.arg_tags, tags))
                return false;
            // A function further up the calls being translated, called back: its method is made ahead, giving what
            // it declares, and this one waits for it to be written.
            if (callee.state == NumericFunction.State.Translating)
            {
                if (!callee.assumed && owner.Open(callee) && !Assume(callee, target))
                    return false;
                self.low = Math.Min(self.low, callee.low);
            }
            callee_returns = callee.returns;
            callee_result = callee.result;
            callee_more = callee.more;
        }
        var after = Drop(stack, n);
        if (callee_returns > 0)
            after = Push(after, IsCounted(callee_result) ? callee_result + OwnedBase : callee_result);
        // A list or map among the later results comes with its count, as the first does.
        foreach (int m in callee_more)
            after = Push(after, IsList(m) ? m + OwnedBase : m);
        makes_literals |= callee_returns > 0 && IsFunc(callee_result);
        return Reach(work, next, after, lv);
    }

    bool IsCoroutineAt(int target) =>
        module.decl.TryMapIp2Func(target) is { } fs
        && ((fs.attribs & FuncAttrib.Coro) != 0 || (fs.signature.attribs & FuncSignatureAttrib.Coro) != 0);

    // A coroutine called by this one, giving nothing back, with nothing on the stack but what it is passed: this
    // body pauses at the call while the callee, translated for just those values, runs to its end in a state of its
    // own, and goes on after it. Values holding a count go to the callee with one, as a fiber's start hands them.
    bool CallPause(Stack<int> work, int ip, int next, int[] stack, int[] lv, int target, int n)
    {
        if (target == start || stack.Length != n || target + 2 >= code.Length || code[target + 2] != 0)
            return false;
        var tags = new int[n];
        for (int i = 0; i < n; i++)
        {
            int t = Plain(stack[i]);
            if (t == FuncAny)
                t = ParamKind(target, i);
            if (t == 0 || IsFunc(t) && ParamKind(target, i) != t)
                return false;
            tags[i] = t;
        }
        if (owner.CalledCoroutine(target, module, natives!, tags) is not { } callee)
            return false;
        call_pauses[ip] = callee;
        return Reach(work, next, Drop(stack, n), lv);
    }

    // The method of a function whose translation is under way, made ahead for a call back into it: it takes the
    // arguments that translation was started for and gives nothing, or one number, text, list or map of the type it
    // declares.
    bool Assume(NumericFunction callee, int target)
    {
        if (target + 2 >= code.Length || Op(code, target) != Opcodes.Frame || callee.cell_locals.Length != 0)
            return false;
        int gives = code[target + 2];
        int tag = Pending;
        if (gives > 1)
            return false;
        if (gives == 1)
        {
            tag = module.decl.TryMapIp2Func(target)?.signature.return_type.Get() is { } type ? DeclaredTag(type) : 0;
            if (!(IsExactNumber(tag) || tag == StringTag || IsList(tag)))
                return false;
        }
        int n = callee.arg_tags.Length;
        var parameters = new Type[n + 2];
        for (int i = 0; i < n; i++)
            parameters[i] = ClrType(callee.arg_tags[i]);
        parameters[n] = typeof(CompiledContext);
        parameters[n + 1] = typeof(int);
        callee.method = new DynamicMethod(
            "script_" + target,
            gives > 0 ? ClrType(tag) : typeof(double),
            parameters,
            typeof(NumericTranslator).Module,
            skipVisibility: true
        );
        callee.assumed_params = parameters;
        callee.returns = gives;
        callee.result = tag;
        callee.more = [];
        callee.assumed = true;
        return true;
    }

    int DeclaredResult() =>
        module.decl.TryMapIp2Func(start) is { } fs && fs.signature.return_type.Get() is var type
            ? DeclaredTag(type)
            : 0;

    int ParamKind(int target, int i) =>
        module.decl.TryMapIp2Func(target) is { } fs
        && i < fs.signature.arg_types.Count
        && fs.signature.arg_types[i].Get() is FuncSignature sig
            ? owner.KindOf(sig)
            : 0;

    /// <summary>
    /// A call through a function value: its target is only known as it runs, so the call goes through a step that
    /// finds the target's translation or runs it on the machine's frames. The value gives back a number of the type
    /// its target gives, or a text, as its signature says. Whether the target writes is known only as it runs: the
    /// step marks the call the machine entered as one that cannot be made again when it does.
    /// </summary>
    /// <summary>The registry's natives the function's calls name: the machine's it runs on.</summary>
    ModuleDeclared? Registry => natives ?? module.compiled?.vm?.types.module;

    // A native of the registry called with numbers, texts, lists, maps, function values or values of any type, each
    // passed as the machine passes it, giving back nothing, a number or a text of the type it declares. What it does
    // is not known here, so the call is taken as one that writes.
    // The bound classes whose objects this function makes: the only objects its values of any type are called on.
    readonly List<ClassSymbol> native_classes = [];

    /// <summary>
    /// The method a call on an object of this function's bound classes names, when every such class has that one
    /// there, or null.
    /// </summary>
    internal FuncSymbolNative? NativeMethodOf(int member)
    {
        FuncSymbolNative? found = null;
        foreach (var cls in native_classes)
        {
            if (cls.GetMember(member) is not FuncSymbolNative fsn || found != null && !ReferenceEquals(fsn, found))
                return null;
            found = fsn;
        }
        return found;
    }

    /// <summary>The field a read of an object of this function's bound classes names, the same in each, or null.</summary>
    internal FieldSymbol? NativeFieldOf(int member)
    {
        FieldSymbol? found = null;
        foreach (var cls in native_classes)
        {
            if (cls.GetMember(member) is not FieldSymbol f || found != null && !ReferenceEquals(f, found))
                return null;
            found = f;
        }
        return found;
    }

    // A method of a bound class called on an object this function made and keeps, with the arguments and results a
    // native's call takes; the class is found at the call from the object, as the machine finds it.
    bool NativeMethod(Stack<int> work, int ip, int next, int[] stack, int[] lv)
    {
        var fsn = NativeMethodOf(U16(ip + 1));
        if (!TakesNative(fsn, code, next))
            return false;
        uint bits = U32(ip + 3);
        int n = (int)(bits & FuncArgsInfo.ARGS_NUM_MASK);
        if (n > CompiledCalls.MaxArgs)
            return false;
        foreach (var t in stack[^n..])
        {
            if (!(IsExact(t) || t is Loose or AnyTag or LooseText))
                return false;
            passes_made |= IsOwned(t);
        }
        int result = NativeResult(fsn!, next);
        effects = true;
        var after = Drop(stack, n + 1);
        return Reach(work, next, result == 0 ? after : Push(after, result), lv);
    }

    // What a native's call leaves on the stack: nothing, a number or a text; a result of another type only where
    // the statement drops it at once (`start(...)`), let go as the call returns and a null left for the drop.
    int NativeResult(FuncSymbolNative fsn, int next) => NativeResult(fsn, code, next);

    internal static int NativeResult(FuncSymbolNative fsn, byte[] code, int next)
    {
        var ret = fsn.signature.return_type.Get();
        if (ReferenceEquals(ret, Types.Void))
            return 0;
        if (ScalarTag(ret) is not 0 and var tag)
            return tag;
        return (uint)next < (uint)code.Length && Op(code, next) == Opcodes.Pop ? NullTag : Unset;
    }

    /// <summary>Whether a call of the native, whose next instruction is at <paramref name="next"/>, may be translated.</summary>
    internal static bool TakesNative(FuncSymbolNative? fsn, byte[] code, int next) =>
        fsn != null && CompiledNatives.Callable(fsn) && NativeResult(fsn, code, next) != Unset;

    bool CallNative(Stack<int> work, int ip, int next, int[] stack, int[] lv)
    {
        var fsn = CompiledNatives.Of(Registry, U24(ip + 1));
        if (!TakesNative(fsn, code, next))
            return false;
        uint bits = U32(ip + 4);
        int n = (int)(bits & FuncArgsInfo.ARGS_NUM_MASK);
        if (stack.Length < n || n > CompiledCalls.MaxArgs)
            return false;
        foreach (var t in stack[^n..])
        {
            if (!(IsExact(t) || t is Loose or AnyTag or LooseText))
                return false;
            passes_made |= IsOwned(t);
        }
        int result = NativeResult(fsn!, next);
        effects = true;
        var after = Drop(stack, n);
        return Reach(work, next, result == 0 ? after : Push(after, result), lv);
    }

    bool CallValue(Stack<int> work, int ip, int next, int[] stack, int[] lv)
    {
        uint bits = U32(ip + 1);
        if ((bits & ~FuncArgsInfo.ARGS_NUM_MASK) != 0)
            return false;
        int n = (int)bits;
        if (stack.Length < n + 1 || n > CompiledCalls.MaxArgs)
            return false;
        // A value given back by a call and called at once (`adder(1)(x)`) is let go after the call.
        int value = stack[^(n + 1)];
        if (!IsFunc(value) || Plain(value) == FuncAny)
            return false;
        passes_made |= IsOwned(value);
        value = Plain(value);
        // A list, a map or a function value made for the call alone is let go once it returns; a value of any type
        // goes whole, as the machine passes it.
        foreach (var t in stack[^n..])
        {
            if (!(IsExact(t) || t is Loose or AnyTag or LooseText))
                return false;
            passes_made |= IsOwned(t);
        }
        var after = Drop(stack, n + 1);
        if (value == FuncNumber)
            after = Push(after, Loose);
        // A value of any type comes with its count, kept until the machine's call ends, as a direct call's does.
        else if (value == FuncGivesAny)
            after = Push(after, AnyTag);
        else if (NumbersOf(value) is not 0 and var count)
        {
            // Each number with the type its target gave it, the last on top.
            for (int i = 0; i < count; i++)
                after = Push(after, Loose);
        }
        else if (value == FuncText)
            after = Push(after, StringTag);
        else if (HeldOf(value) is not 0 and var held)
            after = Push(after, held + OwnedBase);
        else if (GivesFunc(value))
        {
            after = Push(after, owner.GivenKind(value) + OwnedBase);
            makes_literals = true;
        }
        return Reach(work, next, after, lv);
    }

    /// <summary>Whether a translation made for <paramref name="expected"/> takes arguments of <paramref name="given"/>.</summary>
    internal static bool Accepts(int[] expected, int[] given)
    {
        if (expected.Length != given.Length)
            return false;
        for (int i = 0; i < given.Length; i++)
        {
            if (
                expected[i] != given[i]
                && !(expected[i] == Loose && IsExactNumber(given[i]))
                && !(expected[i] == LooseText && given[i] == StringTag)
            )
                return false;
        }
        return true;
    }

    // Arguments a self call passes a number of any type in, for the next attempt.
    readonly HashSet<int> widen = [];

    // Set while every instruction is stepped once more from the types found for it.
    bool verifying;

    // A number read from a map is held as its number and its type, any other number as the number alone: each
    // value on the stack must come the same way along every path into an instruction, or be made so on its edge:
    // what a path brings into a join that holds it otherwise, by edge (where the edge leaves and where it lands):
    // the places on the stack with a number of a known type where the join carries one's type, or a list, map or
    // function value looked at where the join holds a count of it.
    internal readonly Dictionary<(int from, int to), (int at, int tag)[]> promotions = [];

    // What an edge can make one of any type where paths of two types meet: a number, a text, or a list, a map or a
    // function value looked at, none of which holds a count of its own there.
    static bool JoinsWhole(int tag) =>
        tag is AnyTag or StringTag or LooseText or Loose || IsExactNumber(tag) || IsLooked(tag) || IsLookedFunc(tag);

    // Whether the stack an edge brings is held as the join holds it, or can be made so on the edge: a number given
    // its type, a list counted, a value of another type made one of any type. A branch taken only on a condition has
    // no edge of its own to do it on.
    bool Promotes(int ip, int[] final, int[] incoming)
    {
        if (final.Length != incoming.Length)
            return false;
        var at = new List<(int, int)>();
        for (int i = 0; i < final.Length; i++)
        {
            if (final[i] == AnyTag && incoming[i] != AnyTag)
            {
                if (!JoinsWhole(incoming[i]))
                    return false;
                at.Add((i, incoming[i]));
            }
            else if ((final[i] == Loose) != (incoming[i] == Loose))
            {
                if (final[i] != Loose || !IsExactNumber(incoming[i]))
                    return false;
                at.Add((i, incoming[i]));
            }
            else if (IsOwned(final[i]) && IsCounted(incoming[i]) && !IsOwned(incoming[i]))
                at.Add((i, incoming[i]));
        }
        if (at.Count == 0)
            return true;
        if (
            stepping < 0
            || Op(code, stepping) is Opcodes.JumpZ or Opcodes.JumpPeekZ or Opcodes.JumpPeekNZ && ip != falls_to
        )
            return false;
        promotions[(stepping, ip)] = [.. at];
        return true;
    }

    bool Verify()
    {
        promotions.Clear();
        verifying = true;
        try
        {
            var work = new Stack<int>();
            foreach (int ip in states.Keys.ToArray())
            {
                if (!Step(work, ip))
                    return Refuse(ip);
            }
            return true;
        }
        finally
        {
            verifying = false;
        }
    }

    bool FollowWidening()
    {
        while (true)
        {
            widen.Clear();
            widen_cells.Clear();
            if (Follow() && Verify())
                return true;
            if (widen.Count == 0 && widen_cells.Count == 0)
                return false;
            foreach (int i in widen)
                arg_tags[i] = Loose;
            foreach (int k in widen_cells)
            {
                cell_of[k] = Loose;
                // A cell of the value this runs for is then checked on entry as one holding any number.
                int at = Array.IndexOf(self.cell_locals, k);
                if (at >= 0)
                    self.cell_tags[at] = Loose;
            }
        }
    }

    static MethodInfo Helper(Type owner, string name) =>
        owner.GetMethod(name, BindingFlags.Static | BindingFlags.NonPublic)
        ?? throw new MissingMethodException(owner.Name, name);

    static readonly MethodInfo remainder = Helper(typeof(ExecState), nameof(ExecState.Remainder));
    static readonly MethodInfo whole_quotient = Helper(typeof(NumericTranslator), nameof(WholeQuotient));
    static readonly MethodInfo whole_remainder = Helper(typeof(NumericTranslator), nameof(WholeRemainder));
    static readonly MethodInfo loose_divided = Helper(typeof(NumericTranslator), nameof(LooseDivided));
    static readonly MethodInfo loose_divided_by_loose = Helper(typeof(NumericTranslator), nameof(LooseDividedByLoose));

    // An int's division and remainder: by zero, the error the instruction's handler raises, at the instruction.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static double WholeQuotient(double l, double r, int depth, int ip)
    {
        if (r == 0)
            FailByZero(Opcodes.Div, depth, ip);
        return l / r;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static double WholeRemainder(double l, double r, int depth, int ip)
    {
        if (r == 0)
            FailByZero(Opcodes.Mod, depth, ip);
        return ExecState.Remainder(l, r);
    }

    // The same of a left operand whose type is known only as it runs, which the result keeps, by a right one whose
    // type was known as it translated, or is known only as it runs too.
    static LooseNumber LooseDivided(LooseNumber l, double r, bool remainder, int depth, int ip, bool whole_right)
    {
        if (r == 0 && (whole_right || ExecState.IsWhole(l.type)))
            FailByZero(remainder ? Opcodes.Mod : Opcodes.Div, depth, ip);
        return CompiledMaps.With(l, remainder ? ExecState.Remainder(l.num, r) : l.num / r);
    }

    static LooseNumber LooseDividedByLoose(LooseNumber l, LooseNumber r, bool remainder, int depth, int ip) =>
        LooseDivided(l, r.num, remainder, depth, ip, ExecState.IsWhole(r.type));

    [MethodImpl(MethodImplOptions.NoInlining)]
    static void FailByZero(Opcodes op, int depth, int ip) =>
        throw new CompiledFault(ExecState.DivisionByZero(op), depth, ip);

    static readonly MethodInfo and = Helper(typeof(NumericTranslator), nameof(And));
    static readonly MethodInfo or = Helper(typeof(NumericTranslator), nameof(Or));
    static readonly MethodInfo bit_and = Helper(typeof(NumericTranslator), nameof(BitAnd));
    static readonly MethodInfo bit_or = Helper(typeof(NumericTranslator), nameof(BitOr));
    static readonly MethodInfo shift_left = Helper(typeof(NumericTranslator), nameof(ShiftLeft));
    static readonly MethodInfo shift_right = Helper(typeof(NumericTranslator), nameof(ShiftRight));
    static readonly MethodInfo bit_not = Helper(typeof(NumericTranslator), nameof(BitNot));
    static readonly FieldInfo more_results = typeof(CompiledContext).GetField(
        nameof(CompiledContext.more),
        BindingFlags.Instance | BindingFlags.NonPublic
    )!;
    static readonly FieldInfo more_types = typeof(CompiledContext).GetField(
        nameof(CompiledContext.more_types),
        BindingFlags.NonPublic | BindingFlags.Instance
    )!;
    static readonly FieldInfo more_objects = typeof(CompiledContext).GetField(
        nameof(CompiledContext.more_objects),
        BindingFlags.NonPublic | BindingFlags.Instance
    )!;
    static readonly MethodInfo too_deep = Helper(typeof(CompiledRuntime), nameof(CompiledRuntime.TooDeep));
    static readonly MethodInfo item = Helper(typeof(CompiledRuntime), nameof(CompiledRuntime.Item));
    static readonly MethodInfo row = Helper(typeof(CompiledRuntime), nameof(CompiledRuntime.Row));
    static readonly MethodInfo set_item = Helper(typeof(CompiledRuntime), nameof(CompiledRuntime.SetItem));
    static readonly MethodInfo count = Helper(typeof(CompiledRuntime), nameof(CompiledRuntime.Count));
    static readonly MethodInfo append = Helper(typeof(CompiledRuntime), nameof(CompiledRuntime.Append));
    static readonly MethodInfo remove_at = Helper(typeof(CompiledRuntime), nameof(CompiledRuntime.RemoveAt));
    static readonly MethodInfo text_item = Helper(typeof(CompiledRuntime), nameof(CompiledRuntime.Text));
    static readonly MethodInfo set_reference = Helper(typeof(CompiledRuntime), nameof(CompiledRuntime.SetReference));
    static readonly MethodInfo set_text = Helper(typeof(CompiledRuntime), nameof(CompiledRuntime.SetText));
    static readonly MethodInfo append_text = Helper(typeof(CompiledRuntime), nameof(CompiledRuntime.AppendText));
    static readonly MethodInfo literal_text = Helper(typeof(CompiledRuntime), nameof(CompiledRuntime.LiteralText));
    static readonly MethodInfo text_count = Helper(typeof(CompiledRuntime), nameof(CompiledRuntime.TextCount));
    static readonly MethodInfo text_equals = Helper(typeof(CompiledRuntime), nameof(CompiledRuntime.TextEquals));
    static readonly MethodInfo join = Helper(typeof(CompiledRuntime), nameof(CompiledRuntime.Join));
    static readonly MethodInfo number_text = Helper(typeof(CompiledRuntime), nameof(CompiledRuntime.NumberText));
    static readonly MethodInfo as_text = typeof(Unsafe)
        .GetMethods()
        .Single(m => m.Name == nameof(Unsafe.As) && m.GetGenericArguments().Length == 1)
        .MakeGenericMethod(typeof(string));
    static readonly MethodInfo append_list = Helper(typeof(CompiledRuntime), nameof(CompiledRuntime.AppendList));
    static readonly MethodInfo literal = Helper(typeof(CompiledRuntime), nameof(CompiledRuntime.Literal));
    static readonly MethodInfo new_list = Helper(typeof(CompiledRuntime), nameof(CompiledRuntime.New));
    static readonly MethodInfo kept = Helper(typeof(CompiledRuntime), nameof(CompiledRuntime.Kept));
    static readonly MethodInfo release = Helper(typeof(CompiledRuntime), nameof(CompiledRuntime.Release));
    static readonly MethodInfo site = Helper(typeof(CompiledRuntime), nameof(CompiledRuntime.Site));
    static readonly MethodInfo deep = Helper(typeof(CompiledRuntime), nameof(CompiledRuntime.Deep));
    static readonly FieldInfo frame_limit = typeof(CompiledContext).GetField(
        nameof(CompiledContext.frame_limit),
        BindingFlags.NonPublic | BindingFlags.Instance
    )!;
    static readonly MethodInfo truncate = typeof(Math).GetMethod(nameof(Math.Truncate), [typeof(double)])!;
    static readonly MethodInfo as_list = typeof(Unsafe)
        .GetMethods()
        .Single(m => m.Name == nameof(Unsafe.As) && m.GetGenericArguments().Length == 1)
        .MakeGenericMethod(typeof(ValList));
    static readonly FieldInfo num = typeof(Val).GetField(nameof(Val.num))!;
    static readonly FieldInfo obj = typeof(Val).GetField(nameof(Val.obj))!;
    static readonly FieldInfo cell_val = typeof(ValRef).GetField(nameof(ValRef.val))!;
    static readonly FieldInfo refc = typeof(Val).GetField(nameof(Val._refc))!;
    static readonly FieldInfo context_text = Inner(typeof(CompiledContext), nameof(CompiledContext.text));
    static readonly FieldInfo context_result = Inner(typeof(CompiledContext), nameof(CompiledContext.result));
    static readonly FieldInfo cells = Inner(typeof(CompiledContext), nameof(CompiledContext.cells));

    // A field the runtime's own types keep to this assembly.
    static FieldInfo Inner(Type type, string name) =>
        type.GetField(name, BindingFlags.Instance | BindingFlags.NonPublic)!;

    static double And(double l, double r) => l == 1 && r == 1 ? 1 : 0;

    static double Or(double l, double r) => l == 1 || r == 1 ? 1 : 0;

    // Bits of whole numbers, each side made whole as the machine's handlers make it, the shift taken modulo 32.
    static double BitAnd(double l, double r) => Num.ToInt32(l) & Num.ToInt32(r);

    static double BitOr(double l, double r) => Num.ToInt32(l) | Num.ToInt32(r);

    static double ShiftLeft(double l, double r) => Num.ToInt32(l) << (Num.ToInt32(r) & 31);

    static double ShiftRight(double l, double r) => Num.ToInt32(l) >> (Num.ToInt32(r) & 31);

    static double BitNot(double v) => ~Num.ToInt32(v);

    Type ClrType(int tag) =>
        IsFunc(tag) ? typeof(VM.FuncPtr)
        : tag == CellLocal ? typeof(ValRef)
        : IsMap(tag) ? typeof(ValMap)
        : IsList(tag) ? typeof(ValList)
        : IsIter(tag) ? typeof(GenericMapTypeSymbol.Enumerator)
        : tag == StringTag ? typeof(string)
        : tag == LooseText ? typeof(object)
        : tag == Loose ? typeof(LooseNumber)
        : tag == AnyTag ? typeof(Val)
        : tag == NullTag ? typeof(object)
        : typeof(double);

    // What every entry's delegate is closed over.
    static readonly object entry_target = new();

    static MethodInfo Maps(string name) => Helper(typeof(CompiledMaps), name);

    static MethodInfo Texts(string name) => Helper(typeof(CompiledTexts), name);

    static MethodInfo Calls(string name) => Helper(typeof(CompiledCalls), name);

    static MethodInfo Any(string name) => Helper(typeof(CompiledAny), name);

    static readonly MethodInfo kept_func = Calls(nameof(CompiledCalls.Kept));
    static readonly MethodInfo release_func = Calls(nameof(CompiledCalls.Release));
    static readonly MethodInfo func_item = Calls(nameof(CompiledCalls.Item));
    static readonly MethodInfo as_func = typeof(Unsafe)
        .GetMethods()
        .Single(m => m.Name == nameof(Unsafe.As) && m.GetGenericArguments().Length == 1)
        .MakeGenericMethod(typeof(VM.FuncPtr));

    static readonly MethodInfo loose = Maps(nameof(CompiledMaps.Loose));
    static readonly MethodInfo loose_value = Maps(nameof(CompiledMaps.Value));
    static readonly MethodInfo loose_with = Maps(nameof(CompiledMaps.With));
    static readonly FieldInfo loose_num = Inner(typeof(LooseNumber), nameof(LooseNumber.num));
    static readonly FieldInfo loose_type = Inner(typeof(LooseNumber), nameof(LooseNumber.type));
    static readonly FieldInfo context_loose = Inner(typeof(CompiledContext), nameof(CompiledContext.loose_type));
    static readonly FieldInfo context_enter_vals = Inner(typeof(CompiledContext), nameof(CompiledContext.enter_vals));
    static readonly FieldInfo context_enter_lo = Inner(typeof(CompiledContext), nameof(CompiledContext.enter_lo));
    static readonly MethodInfo kept_map = Maps(nameof(CompiledMaps.KeptMap));
    static readonly MethodInfo release_map = Maps(nameof(CompiledMaps.ReleaseMap));
    static readonly MethodInfo new_map = Maps(nameof(CompiledMaps.NewMap));
    static readonly MethodInfo map_row = Helper(typeof(CompiledRuntime), nameof(CompiledRuntime.MapRow));
    static readonly MethodInfo as_map = typeof(Unsafe)
        .GetMethods()
        .Single(m => m.Name == nameof(Unsafe.As) && m.GetGenericArguments().Length == 1)
        .MakeGenericMethod(typeof(ValMap));

    static void LoadType(ILGenerator il, int tag) =>
        il.Emit(
            OpCodes.Ldsfld,
            typeof(Types).GetField(
                tag switch
                {
                    IntTag => nameof(Types.Int),
                    FloatTag => nameof(Types.Float),
                    StringTag => nameof(Types.String),
                    _ => nameof(Types.Bool),
                }
            )!
        );

    /// <summary>
    /// The loop head a call running on frames asks to go on from in the translation, or -1: the method is written
    /// with a second way in there, taking the frame's locals as they stand at that head, so that the one method the
    /// runtime compiles serves both that call and the calls after it.
    /// </summary>
    internal int loop_head = -1;

    bool Emit()
    {
        self.loop_entry = null;
        self.loop_ip = -1;
        // A method made ahead for calls back into this one is written once, as it was declared.
        if (loop_head >= 0 && !Coroutine && !self.assumed)
        {
            // No way into the loop leaves the translation to be written as good for the calls to come.
            try
            {
                if (new Writer(this) { loop_head = loop_head }.Run())
                    return true;
            }
            catch (Exception e) when (e is InvalidProgramException or NotSupportedException or ArgumentException) { }
            self.loop_entry = null;
            self.loop_ip = -1;
            self.method = null;
            self.entry = null;
        }
        return new Writer(this).Run();
    }

    /// <summary>Writes the method of one translated function from the types found at each instruction.</summary>
    sealed class Writer(NumericTranslator t)
    {
        ILGenerator il = null!;
        DynamicMethod method = null!;

        // Written with a second way in for a call that goes on from this loop head, taken when the context holds the
        // frame's locals.
        internal int loop_head = -1;
        int ctx_arg;
        int depth_arg;
        LocalBuilder?[] numbers = [];
        LocalBuilder?[] lists = [];
        LocalBuilder?[] texts = [];
        LocalBuilder?[] loose_texts = [];
        LocalBuilder?[] maps = [];
        LocalBuilder?[] iters = [];
        LocalBuilder?[] looses = [];
        LocalBuilder?[] funcs = [];
        LocalBuilder?[] held_cells = [];
        LocalBuilder?[] anys = [];

        // Locals that hold a number read from a map somewhere: they carry its type wherever they hold a number.
        HashSet<int> loose_locals = [];

        // Locals that hold a text read from a map of texts somewhere: one place holds every text they hold.
        HashSet<int> loose_text_locals = [];
        LocalBuilder? scratch;
        LocalBuilder? list_scratch;
        LocalBuilder? text_scratch;
        LocalBuilder? result_local;
        Label? end;

        // Whether a local holds a value of any type anywhere in the function.
        bool holds_any;

        internal bool Run()
        {
            foreach (var (_, locals) in t.states.Values)
                holds_any |= Array.IndexOf(locals, AnyTag) >= 0;
            // A coroutine's method takes only the context, the depth and the state it keeps its locals in between
            // pauses: its arguments and its function value's cells are in the state from the fiber's start.
            bool at_loop = loop_head >= 0;
            int n = t.Coroutine ? 0 : t.arg_tags.Length;
            // A function value's captured variables come after its arguments, as the cells it holds.
            int captured = t.Coroutine ? 0 : t.self.cell_locals.Length;
            var parameters = new Type[n + captured + (t.Coroutine ? 3 : 2)];
            for (int i = 0; i < n; i++)
                parameters[i] = t.ClrType(t.arg_tags[i]);
            for (int i = 0; i < captured; i++)
                parameters[n + i] = typeof(ValRef);
            parameters[n + captured] = typeof(CompiledContext);
            parameters[n + captured + 1] = typeof(int);
            ctx_arg = n + captured;
            depth_arg = n + captured + 1;
            if (t.Coroutine)
            {
                state_arg = n + captured + 2;
                parameters[state_arg] = typeof(CompiledCoroutine);
            }
            // A method made ahead for calls back into this one must be the one written here.
            if (
                t.self.assumed
                && (
                    t.self.method is not { } ahead
                    || ahead.ReturnType != ResultClrType()
                    || !t.self.assumed_params.AsSpan().SequenceEqual(parameters)
                )
            )
                return false;
            var m = t.self.assumed
                ? t.self.method!
                : new DynamicMethod(
                    "script_" + t.start,
                    ResultClrType(),
                    parameters,
                    typeof(NumericTranslator).Module,
                    skipVisibility: true
                );
            method = m;
            il = m.GetILGenerator();
            numbers = new LocalBuilder?[t.locals];
            lists = new LocalBuilder?[t.locals];
            texts = new LocalBuilder?[t.locals];
            loose_texts = new LocalBuilder?[t.locals];
            maps = new LocalBuilder?[t.locals];
            iters = new LocalBuilder?[t.locals];
            looses = new LocalBuilder?[t.locals];
            funcs = new LocalBuilder?[t.locals];
            held_cells = new LocalBuilder?[t.locals];
            anys = new LocalBuilder?[t.locals];
            foreach (var (_, locals_in) in t.states.Values)
            {
                for (int k = 0; k < locals_in.Length; k++)
                {
                    if (locals_in[k] == Loose)
                        loose_locals.Add(k);
                    if (locals_in[k] == LooseText)
                        loose_text_locals.Add(k);
                }
            }
            EmitDepthCheck();
            // A call going on from the loop head has no arguments to take: its locals are read at the head.
            var from_top = il.DefineLabel();
            if (at_loop)
            {
                il.Emit(OpCodes.Ldarg, (short)ctx_arg);
                il.Emit(OpCodes.Ldfld, context_enter_vals);
                il.Emit(OpCodes.Brtrue, from_top);
            }
            for (int i = 0; i < n; i++)
            {
                il.Emit(OpCodes.Ldarg, (short)i);
                // A list argument written over in the function is counted as its local's own.
                if (IsCounted(t.arg_tags[i]) && t.owning.Contains(i))
                    Keep(t.arg_tags[i]);
                else if (t.arg_tags[i] == AnyTag && t.owning.Contains(i))
                    il.Emit(OpCodes.Call, Any(nameof(CompiledAny.Retained)));
                if (!StoreLocal(i, t.arg_tags[i]))
                    return false;
            }
            il.MarkLabel(from_top);
            for (int i = 0; i < captured; i++)
            {
                il.Emit(OpCodes.Ldarg, (short)(n + i));
                il.Emit(OpCodes.Stloc, Local(t.self.cell_locals[i], CellLocal));
            }
            // A coroutine's cells are read from its state each time it goes on: the state holds their counts for
            // the whole fiber, so no pause keeps them.
            for (int i = 0; t.Coroutine && i < t.self.cell_locals.Length; i++)
            {
                il.Emit(OpCodes.Ldarg, (short)state_arg);
                il.Emit(OpCodes.Ldfld, state_cells);
                il.Emit(OpCodes.Ldc_I4, i);
                il.Emit(OpCodes.Ldelem_Ref);
                il.Emit(OpCodes.Stloc, Local(t.self.cell_locals[i], CellLocal));
            }
            // The lists the locals hold are let go however the call ends, as the frame's exit or a failure's reset
            // would let them go.
            if (t.owning.Count > 0 || t.made_cells.Count > 0 || t.passes_made || t.makes_literals)
            {
                result_local = il.DeclareLocal(ResultClrType());
                end = il.BeginExceptionBlock();
            }
            if (t.Coroutine)
            {
                EmitResume();
                // Started, not resumed: the arguments it was passed, from the state, a list or a map with a count
                // of its local's own.
                for (int i = 0; i < t.arg_tags.Length; i++)
                {
                    int tag = t.arg_tags[i];
                    il.Emit(OpCodes.Ldarg, (short)state_arg);
                    if (tag == StringTag || IsCounted(tag))
                    {
                        il.Emit(OpCodes.Ldfld, state_refs);
                        il.Emit(OpCodes.Ldc_I4, i);
                        il.Emit(OpCodes.Ldelem_Ref);
                        il.Emit(OpCodes.Castclass, t.ClrType(tag));
                        if (IsCounted(tag))
                            Keep(tag);
                    }
                    else
                    {
                        il.Emit(OpCodes.Ldfld, state_nums);
                        il.Emit(OpCodes.Ldc_I4, i);
                        il.Emit(OpCodes.Ldelem_R8);
                    }
                    if (!StoreLocal(i, tag))
                        return false;
                }
            }
            if (!EmitBody())
                return false;
            if (end is { } done)
            {
                il.BeginFaultBlock();
                ReleaseOwned();
                il.EndExceptionBlock();
                il.Emit(OpCodes.Ldloc, result_local!);
                il.Emit(OpCodes.Ret);
            }
            t.self.method = method;
            if (t.Coroutine)
            {
                t.self.step = method.CreateDelegate<CoroutineStep>();
                t.self.pause_owned = [.. pause_owned];
                t.self.called = [.. called];
                t.self.called_ips = [.. called_ips];
                return true;
            }
            t.self.entry = EmitEntry();
            if (at_loop)
            {
                // The same entry serves the call going on from the loop, its arguments not read.
                t.self.loop_tags = loop_tags;
                t.self.loop_cells = loop_cells;
                t.self.loop_entry = t.self.entry;
                t.self.loop_ip = loop_head;
            }
            return true;
        }

        int state_arg = -1;

        LocalBuilder? object_scratch;

        // A later result put in the context's place for it, as the caller takes it from there: a number of one type
        // as it is, one of a type a map read gave it with that type (a number of a known type on this path with
        // its own), a text, or a list or map with a count of its own.
        bool GiveMore(int i, int kind, int given)
        {
            if (IsExactNumber(kind) || kind == Loose && IsExactNumber(given))
            {
                if (!IsExactNumber(given))
                    return false;
                il.Emit(OpCodes.Stloc, Scratch());
                il.Emit(OpCodes.Ldarg, (short)ctx_arg);
                il.Emit(OpCodes.Ldfld, more_results);
                il.Emit(OpCodes.Ldc_I4, i);
                il.Emit(OpCodes.Ldloc, Scratch());
                il.Emit(OpCodes.Stelem_R8);
                if (kind == Loose)
                {
                    il.Emit(OpCodes.Ldarg, (short)ctx_arg);
                    il.Emit(OpCodes.Ldfld, more_types);
                    il.Emit(OpCodes.Ldc_I4, i);
                    LoadType(il, given);
                    il.Emit(OpCodes.Stelem_Ref);
                }
                return true;
            }
            if (kind == Loose)
            {
                if (given != Loose)
                    return false;
                var number = LooseScratch();
                il.Emit(OpCodes.Stloc, number);
                il.Emit(OpCodes.Ldarg, (short)ctx_arg);
                il.Emit(OpCodes.Ldfld, more_results);
                il.Emit(OpCodes.Ldc_I4, i);
                il.Emit(OpCodes.Ldloca, number);
                il.Emit(OpCodes.Ldfld, loose_num);
                il.Emit(OpCodes.Stelem_R8);
                il.Emit(OpCodes.Ldarg, (short)ctx_arg);
                il.Emit(OpCodes.Ldfld, more_types);
                il.Emit(OpCodes.Ldc_I4, i);
                il.Emit(OpCodes.Ldloca, number);
                il.Emit(OpCodes.Ldfld, loose_type);
                il.Emit(OpCodes.Stelem_Ref);
                return true;
            }
            if (
                kind == StringTag ? given != StringTag
                : kind == LooseText ? !IsText(given)
                : !IsList(kind) || (given != NullTag && Plain(given) != kind)
            )
                return false;
            if (IsList(given))
                Keep(given);
            var held = object_scratch ??= il.DeclareLocal(typeof(object));
            il.Emit(OpCodes.Stloc, held);
            il.Emit(OpCodes.Ldarg, (short)ctx_arg);
            il.Emit(OpCodes.Ldfld, more_objects);
            il.Emit(OpCodes.Ldc_I4, i);
            il.Emit(OpCodes.Ldloc, held);
            il.Emit(OpCodes.Stelem_Ref);
            return true;
        }

        // A later result of a call taken from the context onto the stack, a list's or a map's count with it.
        void TakeMore(int i, int kind)
        {
            if (IsExactNumber(kind) || kind == Loose)
            {
                il.Emit(OpCodes.Ldarg, (short)ctx_arg);
                il.Emit(OpCodes.Ldfld, more_results);
                il.Emit(OpCodes.Ldc_I4, i);
                il.Emit(OpCodes.Ldelem_R8);
                if (kind == Loose)
                {
                    il.Emit(OpCodes.Ldarg, (short)ctx_arg);
                    il.Emit(OpCodes.Ldc_I4, i);
                    il.Emit(OpCodes.Call, Helper(typeof(CompiledRuntime), nameof(CompiledRuntime.MoreType)));
                    il.Emit(OpCodes.Call, loose);
                }
                return;
            }
            il.Emit(OpCodes.Ldarg, (short)ctx_arg);
            il.Emit(OpCodes.Ldc_I4, i);
            il.Emit(OpCodes.Call, Helper(typeof(CompiledRuntime), nameof(CompiledRuntime.MoreObject)));
            il.Emit(OpCodes.Castclass, t.ClrType(kind));
        }

        // Where each pause goes on from, by its number from one, and the locals holding a count at each.
        readonly List<Label> resumes = [];
        readonly List<int[]> pause_owned = [];
        readonly List<NumericFunction?> called = [];
        readonly List<int> called_ips = [];

        static readonly FieldInfo state_at = typeof(CompiledCoroutine).GetField(
            nameof(CompiledCoroutine.at),
            BindingFlags.NonPublic | BindingFlags.Instance
        )!;
        static readonly FieldInfo state_resume = typeof(CompiledCoroutine).GetField(
            nameof(CompiledCoroutine.resume),
            BindingFlags.NonPublic | BindingFlags.Instance
        )!;
        static readonly FieldInfo state_wait = typeof(CompiledCoroutine).GetField(
            nameof(CompiledCoroutine.wait_ms),
            BindingFlags.NonPublic | BindingFlags.Instance
        )!;
        static readonly FieldInfo state_nums = typeof(CompiledCoroutine).GetField(
            nameof(CompiledCoroutine.nums),
            BindingFlags.NonPublic | BindingFlags.Instance
        )!;
        static readonly FieldInfo state_refs = typeof(CompiledCoroutine).GetField(
            nameof(CompiledCoroutine.refs),
            BindingFlags.NonPublic | BindingFlags.Instance
        )!;
        static readonly FieldInfo state_cells = typeof(CompiledCoroutine).GetField(
            nameof(CompiledCoroutine.cells),
            BindingFlags.NonPublic | BindingFlags.Instance
        )!;

        // A coroutine resumed goes on from the step after the pause it gave the fiber back at; started, from its
        // first instruction. The jump lies inside the block that lets its lists go on a failure, as they are then.
        void EmitResume()
        {
            foreach (var ip in t.states.Keys.Order())
            {
                if (t.PausesAt(ip))
                    resumes.Add(il.DefineLabel());
            }
            if (resumes.Count == 0)
                return;
            il.Emit(OpCodes.Ldarg, (short)state_arg);
            il.Emit(OpCodes.Ldfld, state_at);
            il.Emit(OpCodes.Ldc_I4_1);
            il.Emit(OpCodes.Sub);
            il.Emit(OpCodes.Switch, resumes.ToArray());
        }

        // The locals a pause keeps, saved into the state and read back from it where the coroutine goes on: numbers
        // and the type a number read from a map carries, texts, and lists, maps and function values whose counts
        // the locals hold, let go from the state should the fiber be stopped there. A list only looked at could be
        // let go by another fiber while this one waits, and is left to frames.
        bool EmitPause(int ip, int[] stack, int[] lv, int pause)
        {
            if (pause == NumericFunctions.WaitPause)
            {
                Demote(stack[0]);
                il.Emit(OpCodes.Stloc, Scratch());
                il.Emit(OpCodes.Ldarg, (short)state_arg);
                il.Emit(OpCodes.Ldloc, Scratch());
                il.Emit(OpCodes.Stfld, state_wait);
            }
            var kept = new List<(int k, LocalBuilder local)>();
            var owned = new List<int>();
            for (int k = 0; k < lv.Length; k++)
            {
                int tag = lv[k];
                // A cell an earlier turn made, no longer read here, goes with the method's own variable.
                if (tag == Unset && t.made_cells.Contains(k))
                {
                    var cell = Local(k, CellLocal);
                    il.Emit(OpCodes.Ldloc, cell);
                    il.Emit(OpCodes.Call, Calls(nameof(CompiledCalls.ReleaseCell)));
                    il.Emit(OpCodes.Ldnull);
                    il.Emit(OpCodes.Stloc, cell);
                }
                if (tag is Unset or Pending)
                    continue;
                // A captured variable's cell is read from the state again where the method goes on; one made here
                // is kept with its count, as a list the body made is.
                if (tag == CellLocal && !t.made_cells.Contains(k))
                    continue;
                if (tag is AnyTag || IsIter(tag))
                    return false;
                if (tag == CellLocal)
                    owned.Add(k);
                else if (IsCounted(tag))
                {
                    if (!t.owning.Contains(k))
                        return false;
                    owned.Add(k);
                }
                var local = Local(k, tag);
                var type = local.LocalType;
                if (type.IsValueType && type != typeof(double) && type != typeof(LooseNumber))
                    return false;
                kept.Add((k, local));
            }
            foreach (var (k, local) in kept)
            {
                if (local.LocalType == typeof(double) || local.LocalType == typeof(LooseNumber))
                {
                    il.Emit(OpCodes.Ldarg, (short)state_arg);
                    il.Emit(OpCodes.Ldfld, state_nums);
                    il.Emit(OpCodes.Ldc_I4, k);
                    if (local.LocalType == typeof(double))
                        il.Emit(OpCodes.Ldloc, local);
                    else
                    {
                        il.Emit(OpCodes.Ldloca, local);
                        il.Emit(OpCodes.Ldfld, loose_num);
                    }
                    il.Emit(OpCodes.Stelem_R8);
                }
                if (local.LocalType != typeof(double))
                {
                    il.Emit(OpCodes.Ldarg, (short)state_arg);
                    il.Emit(OpCodes.Ldfld, state_refs);
                    il.Emit(OpCodes.Ldc_I4, k);
                    if (local.LocalType == typeof(LooseNumber))
                    {
                        il.Emit(OpCodes.Ldloca, local);
                        il.Emit(OpCodes.Ldfld, loose_type);
                    }
                    else
                        il.Emit(OpCodes.Ldloc, local);
                    il.Emit(OpCodes.Stelem_Ref);
                }
            }
            pause_owned.Add([.. owned]);
            called.Add(t.call_pauses.GetValueOrDefault(ip));
            called_ips.Add(pause == NumericFunctions.CallPause ? t.U24(ip + 1) : -1);
            il.Emit(OpCodes.Ldarg, (short)state_arg);
            il.Emit(OpCodes.Ldc_I4, pause_owned.Count);
            il.Emit(OpCodes.Stfld, state_resume);
            il.Emit(OpCodes.Ldc_R8, (double)pause);
            if (end is { } done)
            {
                il.Emit(OpCodes.Stloc, result_local!);
                il.Emit(OpCodes.Leave, done);
            }
            else
                il.Emit(OpCodes.Ret);
            il.MarkLabel(resumes[pause_owned.Count - 1]);
            foreach (var (k, local) in kept)
            {
                if (local.LocalType == typeof(double))
                {
                    il.Emit(OpCodes.Ldarg, (short)state_arg);
                    il.Emit(OpCodes.Ldfld, state_nums);
                    il.Emit(OpCodes.Ldc_I4, k);
                    il.Emit(OpCodes.Ldelem_R8);
                    il.Emit(OpCodes.Stloc, local);
                    continue;
                }
                if (local.LocalType == typeof(LooseNumber))
                {
                    il.Emit(OpCodes.Ldloca, local);
                    il.Emit(OpCodes.Ldarg, (short)state_arg);
                    il.Emit(OpCodes.Ldfld, state_nums);
                    il.Emit(OpCodes.Ldc_I4, k);
                    il.Emit(OpCodes.Ldelem_R8);
                    il.Emit(OpCodes.Stfld, loose_num);
                    il.Emit(OpCodes.Ldloca, local);
                    il.Emit(OpCodes.Ldarg, (short)state_arg);
                    il.Emit(OpCodes.Ldfld, state_refs);
                    il.Emit(OpCodes.Ldc_I4, k);
                    il.Emit(OpCodes.Ldelem_Ref);
                    il.Emit(OpCodes.Castclass, typeof(IType));
                    il.Emit(OpCodes.Stfld, loose_type);
                    continue;
                }
                il.Emit(OpCodes.Ldarg, (short)state_arg);
                il.Emit(OpCodes.Ldfld, state_refs);
                il.Emit(OpCodes.Ldc_I4, k);
                il.Emit(OpCodes.Ldelem_Ref);
                if (local.LocalType != typeof(object))
                    il.Emit(OpCodes.Castclass, local.LocalType);
                il.Emit(OpCodes.Stloc, local);
            }
            return true;
        }

        // A coroutine called: what it is passed goes into the state, each value holding a count with one of its own,
        // and the body pauses there until the callee has run to its end.
        bool EmitCallPause(int ip, int[] stack, int[] lv)
        {
            int n = stack.Length;
            for (int i = n - 1; i >= 0; i--)
            {
                int tag = stack[i];
                if (IsCounted(tag))
                    Keep(tag);
                il.Emit(OpCodes.Ldarg, (short)state_arg);
                il.Emit(OpCodes.Ldc_I4, i);
                il.Emit(
                    OpCodes.Call,
                    Helper(
                        typeof(CompiledCoroutine),
                        IsExactNumber(tag) ? nameof(CompiledCoroutine.PassNumber) : nameof(CompiledCoroutine.PassRef)
                    )
                );
            }
            il.Emit(OpCodes.Ldarg, (short)state_arg);
            il.Emit(OpCodes.Ldc_I4, n);
            il.Emit(OpCodes.Stfld, state_call_count);
            // The machine's frames return to the call's last byte, its loop stepping past it.
            il.Emit(OpCodes.Ldarg, (short)state_arg);
            il.Emit(OpCodes.Ldc_I4, ip + 7);
            il.Emit(OpCodes.Stfld, state_call_return);
            return EmitPause(ip, [], lv, NumericFunctions.CallPause);
        }

        static readonly FieldInfo state_call_count = typeof(CompiledCoroutine).GetField(
            nameof(CompiledCoroutine.call_count),
            BindingFlags.NonPublic | BindingFlags.Instance
        )!;
        static readonly FieldInfo state_call_return = typeof(CompiledCoroutine).GetField(
            nameof(CompiledCoroutine.call_return),
            BindingFlags.NonPublic | BindingFlags.Instance
        )!;

        LocalBuilder Local(int k, int tag)
        {
            if (IsScalar(tag) && loose_locals.Contains(k))
                return looses[k] ??= il.DeclareLocal(typeof(LooseNumber));
            if (tag == StringTag && loose_text_locals.Contains(k))
                return loose_texts[k] ??= il.DeclareLocal(typeof(object));
            var table =
                tag == AnyTag ? anys
                : IsFunc(tag) ? funcs
                : tag == CellLocal ? held_cells
                : t.IsMap(tag) ? maps
                : IsList(tag) ? lists
                : IsIter(tag) ? iters
                : tag == StringTag ? texts
                : tag == LooseText ? loose_texts
                : numbers;
            return table[k] ??= il.DeclareLocal(t.ClrType(tag));
        }

        // A number of a known type stored where a type is carried takes its type along; false for one whose type
        // differs from path to path.
        bool StoreLocal(int k, int tag)
        {
            if (tag != Loose && IsScalar(tag) && loose_locals.Contains(k))
            {
                if (!IsExactNumber(tag))
                    return false;
                LoadType(il, tag);
                il.Emit(OpCodes.Call, loose);
            }
            il.Emit(OpCodes.Stloc, Local(k, tag));
            return true;
        }

        void LoadLocal(int k, int tag)
        {
            il.Emit(OpCodes.Ldloc, Local(k, tag));
            if (tag == StringTag && loose_text_locals.Contains(k))
                il.Emit(OpCodes.Call, as_text);
            if (tag != Loose && IsScalar(tag) && loose_locals.Contains(k))
                il.Emit(OpCodes.Ldfld, loose_num);
        }

        // The number of a value read from a map, where only the number counts: on top, or below a number on top.
        void Demote(int tag)
        {
            if (tag == Loose)
                il.Emit(OpCodes.Call, loose_value);
        }

        void DemoteBelow(int tag)
        {
            if (tag != Loose)
                return;
            il.Emit(OpCodes.Stloc, Scratch());
            il.Emit(OpCodes.Call, loose_value);
            il.Emit(OpCodes.Ldloc, Scratch());
        }

        void Release(int tag) =>
            il.Emit(
                OpCodes.Call,
                IsFunc(tag) ? release_func
                    : t.IsMap(tag) ? release_map
                    : release
            );

        // What a local held before it is written again. Locals keeping values of any type hold counts of their own,
        // as lists do; where values of any type are about, one may still be looked at without a count while an
        // expression is under way or a map is walked, so the last count then goes once the machine's call ends.
        void ReleaseLocal(int tag, bool quiet)
        {
            if (!holds_any || quiet)
            {
                Release(tag);
                return;
            }
            il.Emit(OpCodes.Ldarg, (short)ctx_arg);
            il.Emit(OpCodes.Call, Helper(typeof(CompiledRuntime), nameof(CompiledRuntime.LetGo)));
        }

        LocalBuilder? looseScratch;

        LocalBuilder LooseScratch() => looseScratch ??= il.DeclareLocal(typeof(LooseNumber));

        LocalBuilder Scratch() => scratch ??= il.DeclareLocal(typeof(double));

        LocalBuilder TextScratch() => text_scratch ??= il.DeclareLocal(typeof(string));

        LocalBuilder ListScratch() => list_scratch ??= il.DeclareLocal(typeof(ValList));

        Type ResultClrType() => t.returns > 0 ? t.ClrType(t.result) : typeof(double);

        void ReleaseOwned()
        {
            foreach (var (m, tag) in made_values)
            {
                il.Emit(OpCodes.Ldloc, m);
                Release(tag);
            }
            foreach (int k in t.made_cells.Order())
            {
                if (held_cells[k] is { } c)
                {
                    il.Emit(OpCodes.Ldloc, c);
                    il.Emit(OpCodes.Call, Calls(nameof(CompiledCalls.ReleaseCell)));
                }
            }
            foreach (int k in t.owning.Order())
            {
                if (anys[k] is { } a)
                {
                    il.Emit(OpCodes.Ldloc, a);
                    il.Emit(OpCodes.Call, Any(nameof(CompiledAny.Release)));
                }
                if (lists[k] is { } l)
                {
                    il.Emit(OpCodes.Ldloc, l);
                    il.Emit(OpCodes.Call, release);
                }
                if (maps[k] is { } m)
                {
                    il.Emit(OpCodes.Ldloc, m);
                    il.Emit(OpCodes.Call, release_map);
                }
                if (funcs[k] is { } f)
                {
                    il.Emit(OpCodes.Ldloc, f);
                    il.Emit(OpCodes.Call, release_func);
                }
            }
        }

        // A list or map that is only looked at, kept where its count is wanted.
        void Keep(int tag)
        {
            if (!IsOwned(tag))
                il.Emit(
                    OpCodes.Call,
                    IsFunc(tag) ? kept_func
                        : t.IsMap(tag) ? kept_map
                        : kept
                );
        }

        void EmitDepthCheck()
        {
            var deep_enough = il.DefineLabel();
            il.Emit(OpCodes.Ldarg, (short)depth_arg);
            if (t.effects)
            {
                // A call tree that writes cannot be made again with frames: it goes exactly as deep as they would,
                // the thread's own stack looked at every 64 calls.
                var look = il.DefineLabel();
                il.Emit(OpCodes.Ldc_I4, 63);
                il.Emit(OpCodes.And);
                il.Emit(OpCodes.Brfalse, look);
                il.Emit(OpCodes.Ldarg, (short)depth_arg);
                il.Emit(OpCodes.Ldarg, (short)ctx_arg);
                il.Emit(OpCodes.Ldfld, frame_limit);
                il.Emit(OpCodes.Blt, deep_enough);
                il.MarkLabel(look);
                il.Emit(OpCodes.Ldarg, (short)ctx_arg);
                il.Emit(OpCodes.Ldarg, (short)depth_arg);
                il.Emit(OpCodes.Ldc_I4, t.start);
                il.Emit(OpCodes.Call, deep);
            }
            else
            {
                // Too deep: the outermost call goes back to frames, if it can be made again.
                il.Emit(OpCodes.Ldc_I4, NumericFunction.MaxDepth);
                il.Emit(OpCodes.Ble, deep_enough);
                il.Emit(OpCodes.Ldarg, (short)ctx_arg);
                il.Emit(OpCodes.Ldarg, (short)depth_arg);
                il.Emit(OpCodes.Ldc_I4, t.start);
                il.Emit(OpCodes.Call, too_deep);
            }
            il.MarkLabel(deep_enough);
        }

        // The context, the tag of the list below and the place for a failure, as the list steps take them.
        void ListTail(int tag, int ip)
        {
            il.Emit(OpCodes.Ldarg, (short)ctx_arg);
            il.Emit(OpCodes.Ldc_I4, tag);
            il.Emit(OpCodes.Ldarg, (short)depth_arg);
            il.Emit(OpCodes.Ldc_I4, ip);
        }

        void Cell(int slot)
        {
            il.Emit(OpCodes.Ldarg, (short)ctx_arg);
            il.Emit(OpCodes.Ldfld, cells);
            il.Emit(OpCodes.Ldc_I4, slot);
            il.Emit(OpCodes.Ldelem_Ref);
            il.Emit(OpCodes.Ldflda, cell_val);
        }

        bool EmitBody()
        {
            var code = t.code;
            var reached = t.states.Keys.Order().ToArray();
            var labels = new Dictionary<int, Label>();
            foreach (var ip in reached)
            {
                var op = Op(code, ip);
                if (op is Opcodes.Jump or Opcodes.JumpZ or Opcodes.JumpPeekZ or Opcodes.JumpPeekNZ)
                {
                    int to = ip + 3 + (op == Opcodes.Jump ? (short)t.U16(ip + 1) : t.U16(ip + 1));
                    targets.Add(to);
                    if (!labels.ContainsKey(to))
                        labels[to] = il.DefineLabel();
                }
            }
            if (loop_head >= 0 && !EnterAtLoop(labels))
                return false;
            // The runtime assumes an empty stack after an unconditional branch unless a branch before it says
            // otherwise; code that needs more is left to frames.
            var forward = new HashSet<int>();
            bool after_transfer = false;
            int fell_from = -1;
            for (int n = 0; n < reached.Length; n++)
            {
                if (n > 0)
                    fell_from = reached[n - 1];
                int ip = reached[n];
                var op = Op(code, ip);
                var (stack, lv) = t.states[ip];
                int depth = stack.Length;
                if (after_transfer && depth > 0 && !forward.Contains(ip))
                    return false;
                if (t.demote_before.Contains(ip) && !after_transfer)
                    Demote(Loose);
                if (!after_transfer && fell_from >= 0)
                    PromoteEdge(fell_from, ip);
                if (labels.TryGetValue(ip, out var here))
                    il.MarkLabel(here);
                after_transfer = false;
                int next = ip + OpcodeLayout.Length(op);
                if (n + 1 < reached.Length && reached[n + 1] != next)
                    after_transfer = true;
                HandOnLiterals(ip);
                switch (op)
                {
                    case Opcodes.Nop:
                        break;
                    case Opcodes.Constant:
                    {
                        var c = t.consts[t.U24(ip + 1)];
                        if (c.type == ConstType.NIL)
                            il.Emit(OpCodes.Ldnull);
                        else if (c.type == ConstType.STR)
                            il.Emit(OpCodes.Ldstr, c.str ?? "");
                        else
                            il.Emit(OpCodes.Ldc_R8, c.num);
                        break;
                    }
                    case Opcodes.GetVarScalar:
                    case Opcodes.GetVar:
                    {
                        int k = t.U8(ip + 1);
                        LoadLocal(k, lv[k]);
                        break;
                    }
                    case Opcodes.SetVarScalar:
                    case Opcodes.SetVar:
                    {
                        int k = t.U8(ip + 1);
                        int stored = stack[^1] == NullTag ? lv[k] : stack[^1];
                        if (stored == AnyTag)
                        {
                            StoreAny(k, ip, stack.Length == 1 && !Array.Exists(lv, IsIter));
                            break;
                        }
                        if (!IsCounted(stored))
                        {
                            if (!StoreLocal(k, stored))
                                return false;
                            break;
                        }
                        // The new list is kept before the one it replaces is let go, as the machine's store does.
                        if (stack[^1] != NullTag)
                            Keep(stored);
                        var local = Local(k, stored);
                        var old =
                            IsFunc(stored) ? FuncScratch()
                            : t.IsMap(stored) ? MapScratch()
                            : ListScratch();
                        il.Emit(OpCodes.Ldloc, local);
                        il.Emit(OpCodes.Stloc, old);
                        il.Emit(OpCodes.Stloc, local);
                        il.Emit(OpCodes.Ldloc, old);
                        ReleaseLocal(stored, stack.Length == 1 && !Array.Exists(lv, IsIter));
                        break;
                    }
                    case Opcodes.DeclVar:
                    {
                        int k = t.U8(ip + 1);
                        var type = t.type_refs[t.U24(ip + 2)];
                        if (ReferenceEquals(type, Types.Any) || IsNativeObject(type))
                            break;
                        int tag = t.DeclaredTag(type);
                        // A captured local declared again lets its cell go; the cell made next is a new one.
                        if (t.made_cells.Contains(k))
                        {
                            var cell = Local(k, CellLocal);
                            il.Emit(OpCodes.Ldloc, cell);
                            il.Emit(OpCodes.Call, Calls(nameof(CompiledCalls.ReleaseCell)));
                            il.Emit(OpCodes.Ldnull);
                            il.Emit(OpCodes.Stloc, cell);
                        }
                        if (IsCounted(tag))
                        {
                            il.Emit(OpCodes.Ldloc, Local(k, tag));
                            ReleaseLocal(tag, stack.Length == 0 && !Array.Exists(lv, IsIter));
                            il.Emit(OpCodes.Ldnull);
                        }
                        else if (IsIter(tag))
                            il.Emit(OpCodes.Ldnull);
                        else if (tag == StringTag)
                            il.Emit(OpCodes.Ldstr, "");
                        else
                        {
                            il.Emit(OpCodes.Ldc_R8, 0.0);
                            if (!StoreLocal(k, IsExactNumber(tag) ? tag : IntTag))
                                return false;
                            break;
                        }
                        il.Emit(OpCodes.Stloc, Local(k, tag));
                        break;
                    }
                    case Opcodes.GetGVar:
                    case Opcodes.GetGVarScalar:
                    {
                        int slot = t.U24(ip + 1);
                        Cell(slot);
                        if (IsFunc(t.globals[slot]))
                        {
                            il.Emit(OpCodes.Ldfld, obj);
                            il.Emit(OpCodes.Call, as_func);
                        }
                        else if (IsList(t.globals[slot]))
                            il.Emit(
                                OpCodes.Call,
                                Maps(
                                    t.IsMap(t.globals[slot])
                                        ? nameof(CompiledMaps.GlobalMap)
                                        : nameof(CompiledMaps.GlobalList)
                                )
                            );
                        else if (t.globals[slot] == StringTag)
                        {
                            il.Emit(OpCodes.Ldfld, obj);
                            il.Emit(OpCodes.Call, as_text);
                        }
                        else
                            il.Emit(OpCodes.Ldfld, num);
                        break;
                    }
                    case Opcodes.SetGVar:
                    case Opcodes.SetGVarScalar:
                    {
                        if (IsList(stack[^1]) || stack[^1] == NullTag)
                        {
                            if (stack[^1] != NullTag)
                                Keep(stack[^1]);
                            Cell(t.U24(ip + 1));
                            il.Emit(OpCodes.Ldarg, (short)ctx_arg);
                            il.Emit(OpCodes.Ldc_I4, t.GlobalTag(t.U24(ip + 1)));
                            il.Emit(OpCodes.Call, Maps(nameof(CompiledMaps.PutGlobal)));
                            break;
                        }
                        // Only the number or the text changes: the type is the one the entry checked.
                        bool text = stack[^1] == StringTag;
                        var v = text ? TextScratch() : Scratch();
                        il.Emit(OpCodes.Stloc, v);
                        Cell(t.U24(ip + 1));
                        il.Emit(OpCodes.Ldloc, v);
                        il.Emit(OpCodes.Stfld, text ? obj : num);
                        break;
                    }
                    case Opcodes.Inc:
                    case Opcodes.Dec:
                    {
                        int k = t.U8(ip + 1);
                        var local = Local(k, IntTag);
                        if (loose_locals.Contains(k))
                        {
                            // The number changes, its type stays.
                            il.Emit(OpCodes.Ldloca, local);
                            il.Emit(OpCodes.Ldflda, loose_num);
                            il.Emit(OpCodes.Dup);
                            il.Emit(OpCodes.Ldind_R8);
                            il.Emit(OpCodes.Ldc_R8, 1.0);
                            il.Emit(op == Opcodes.Inc ? OpCodes.Add : OpCodes.Sub);
                            il.Emit(OpCodes.Stind_R8);
                            break;
                        }
                        il.Emit(OpCodes.Ldloc, local);
                        il.Emit(OpCodes.Ldc_R8, 1.0);
                        il.Emit(op == Opcodes.Inc ? OpCodes.Add : OpCodes.Sub);
                        il.Emit(OpCodes.Stloc, local);
                        break;
                    }
                    case Opcodes.Add:
                    case Opcodes.Sub:
                    case Opcodes.Mul:
                    case Opcodes.Div:
                    case Opcodes.Mod:
                    case Opcodes.And:
                    case Opcodes.Or:
                    case Opcodes.BitAnd:
                    case Opcodes.BitOr:
                    case Opcodes.BitShl:
                    case Opcodes.BitShr:
                    {
                        if (op is Opcodes.Div or Opcodes.Mod)
                        {
                            Divide(op == Opcodes.Mod, stack[^2], stack[^1], ip);
                            break;
                        }
                        Demote(stack[^1]);
                        if (stack[^2] != Loose)
                        {
                            Arithmetic(op);
                            break;
                        }
                        // Arithmetic keeps the type of its left operand, here one known only as it runs.
                        var right = Scratch();
                        var left = LooseScratch();
                        il.Emit(OpCodes.Stloc, right);
                        il.Emit(OpCodes.Stloc, left);
                        il.Emit(OpCodes.Ldloc, left);
                        il.Emit(OpCodes.Ldloca, left);
                        il.Emit(OpCodes.Ldfld, loose_num);
                        il.Emit(OpCodes.Ldloc, right);
                        Arithmetic(op);
                        il.Emit(OpCodes.Call, loose_with);
                        break;
                    }
                    case Opcodes.UnaryNeg:
                    case Opcodes.UnaryNot:
                    case Opcodes.UnaryBitNot:
                    {
                        var loose_in = stack[^1] == Loose ? LooseScratch() : null;
                        if (loose_in != null)
                        {
                            il.Emit(OpCodes.Stloc, loose_in);
                            il.Emit(OpCodes.Ldloc, loose_in);
                            il.Emit(OpCodes.Ldloca, loose_in);
                            il.Emit(OpCodes.Ldfld, loose_num);
                        }
                        if (op == Opcodes.UnaryNeg)
                            il.Emit(OpCodes.Neg);
                        else if (op == Opcodes.UnaryBitNot)
                            il.Emit(OpCodes.Call, bit_not);
                        else
                        {
                            // In place, as a call to a helper is not inlined here: true only where the value is not 1.
                            il.Emit(OpCodes.Ldc_R8, 1.0);
                            il.Emit(OpCodes.Ceq);
                            il.Emit(OpCodes.Ldc_I4_0);
                            il.Emit(OpCodes.Ceq);
                            il.Emit(OpCodes.Conv_R8);
                        }
                        if (loose_in != null)
                            il.Emit(OpCodes.Call, loose_with);
                        break;
                    }
                    case Opcodes.TypeCast when stack[^1] == AnyTag:
                    {
                        var target = t.type_refs[t.U24(ip + 1)];
                        if (ReferenceEquals(target, Types.Int))
                            il.Emit(OpCodes.Call, Any(nameof(CompiledAny.ToInt)));
                        else if (ReferenceEquals(target, Types.String))
                            il.Emit(OpCodes.Call, Any(nameof(CompiledAny.ToText)));
                        else
                        {
                            il.Emit(OpCodes.Ldarg, (short)ctx_arg);
                            il.Emit(OpCodes.Ldc_I4, t.U24(ip + 1));
                            Place(ip);
                            il.Emit(OpCodes.Call, Any(nameof(CompiledAny.ToNumber)));
                        }
                        break;
                    }
                    case Opcodes.TypeAs when t.states[next].stack[^1] is Loose or LooseText:
                    {
                        il.Emit(OpCodes.Ldarg, (short)ctx_arg);
                        il.Emit(OpCodes.Ldc_I4, t.U24(ip + 1));
                        if (t.states[next].stack[^1] == LooseText)
                            il.Emit(OpCodes.Call, Any(nameof(CompiledAny.AsText)));
                        else
                        {
                            il.Emit(OpCodes.Ldc_I4, t.U8(ip + 4));
                            il.Emit(OpCodes.Call, Any(nameof(CompiledAny.AsNumber)));
                        }
                        break;
                    }
                    case Opcodes.TypeIs:
                    case Opcodes.TypeAs:
                    {
                        // A function value is told as the machine holds it, with its signature.
                        if (IsFunc(stack[^1]))
                        {
                            il.Emit(OpCodes.Ldarg, (short)ctx_arg);
                            il.Emit(OpCodes.Ldc_I4, Plain(stack[^1]));
                            il.Emit(OpCodes.Call, Any(nameof(CompiledAny.Counted)));
                        }
                        il.Emit(OpCodes.Ldarg, (short)ctx_arg);
                        il.Emit(OpCodes.Ldc_I4, t.U24(ip + 1));
                        var (after, _) = t.states[next];
                        string step =
                            op == Opcodes.TypeIs ? nameof(CompiledAny.Is)
                            : IsFunc(after[^1]) ? nameof(CompiledAny.AsFunc)
                            : t.IsMap(after[^1]) ? nameof(CompiledAny.AsMap)
                            : nameof(CompiledAny.AsList);
                        il.Emit(OpCodes.Call, Any(step));
                        break;
                    }
                    case Opcodes.Equal when stack[^1] == AnyTag || stack[^2] == AnyTag:
                    {
                        Box(stack[^1]);
                        if (stack[^2] != AnyTag)
                        {
                            var top = AnyScratch();
                            il.Emit(OpCodes.Stloc, top);
                            Box(stack[^2]);
                            il.Emit(OpCodes.Ldloc, top);
                        }
                        il.Emit(OpCodes.Call, Any(nameof(CompiledAny.Equal)));
                        break;
                    }
                    case Opcodes.TypeCast:
                    {
                        var target = t.type_refs[t.U24(ip + 1)];
                        // A number read from a map keeps its type only through a cast to a type it is not given;
                        // what the join after it holds is the join's, promoted on the edge.
                        bool stays_loose =
                            stack[^1] == Loose
                            && !ReferenceEquals(target, Types.Int)
                            && !ReferenceEquals(target, Types.String)
                            && t.U8(ip + 4) != 1;
                        if (!stays_loose)
                            Demote(stack[^1]);
                        if (ReferenceEquals(target, Types.Int))
                            il.Emit(OpCodes.Call, truncate);
                        else if (ReferenceEquals(target, Types.String) && stack[^1] != StringTag)
                            il.Emit(OpCodes.Call, number_text);
                        break;
                    }
                    case Opcodes.EqualString:
                        il.Emit(
                            OpCodes.Call,
                            stack[^1] == LooseText || stack[^2] == LooseText
                                ? Texts(nameof(CompiledTexts.Same))
                                : text_equals
                        );
                        break;
                    case Opcodes.Equal:
                        if (IsScalar(stack[^1]))
                        {
                            Demote(stack[^1]);
                            DemoteBelow(stack[^2]);
                            il.Emit(OpCodes.Ceq);
                            il.Emit(OpCodes.Conv_R8);
                            break;
                        }
                        il.Emit(OpCodes.Call, Helper(typeof(CompiledRuntime), nameof(CompiledRuntime.Same)));
                        break;
                    case Opcodes.Concat:
                        il.Emit(
                            OpCodes.Call,
                            stack[^2] == LooseText ? Texts(nameof(CompiledTexts.Join))
                                : stack[^1] == LooseText ? Texts(nameof(CompiledTexts.JoinRight))
                                : join
                        );
                        break;
                    case Opcodes.ArrIdx:
                    {
                        int list = Plain(stack[^2]);
                        int of = t.owner.ItemTag(list);
                        Demote(stack[^1]);
                        LocalBuilder? held = null;
                        if (IsOwned(stack[^2]))
                        {
                            // Held aside while it is read, so that an index out of range lets it go too.
                            var k = il.DeclareLocal(typeof(double));
                            held = il.DeclareLocal(t.ClrType(list));
                            made_values.Add((held, list));
                            il.Emit(OpCodes.Stloc, k);
                            il.Emit(OpCodes.Dup);
                            il.Emit(OpCodes.Stloc, held);
                            il.Emit(OpCodes.Ldloc, k);
                        }
                        ListTail(list, ip);
                        il.Emit(
                            OpCodes.Call,
                            IsFunc(of) ? func_item
                                : t.IsMap(of) ? map_row
                                : IsList(of) ? row
                                : of == StringTag ? text_item
                                : of == AnyTag ? Any(nameof(CompiledAny.ItemOf))
                                : item
                        );
                        if (held != null)
                        {
                            il.Emit(OpCodes.Ldloc, held);
                            Release(list);
                            il.Emit(OpCodes.Ldnull);
                            il.Emit(OpCodes.Stloc, held);
                        }
                        break;
                    }
                    case Opcodes.ArrIdxW:
                    {
                        int list = stack[^2];
                        bool text = t.owner.ItemTag(list) == StringTag;
                        Demote(stack[^1]);
                        if (t.owner.ItemTag(list) == AnyTag)
                        {
                            // The list and the index are set aside while the value below them is made one of any
                            // type with a count of its own, which the list keeps.
                            var index = il.DeclareLocal(typeof(double));
                            var held = il.DeclareLocal(t.ClrType(list));
                            il.Emit(OpCodes.Stloc, index);
                            il.Emit(OpCodes.Stloc, held);
                            BoxCounted(stack[^3]);
                            il.Emit(OpCodes.Ldloc, held);
                            il.Emit(OpCodes.Ldloc, index);
                            ListTail(list, ip);
                            il.Emit(OpCodes.Call, Helper(typeof(CompiledRuntime), nameof(CompiledRuntime.SetAnyItem)));
                            il.Emit(OpCodes.Ldnull);
                            il.Emit(OpCodes.Stloc, held);
                            break;
                        }
                        if (IsCounted(t.owner.ItemTag(list)))
                        {
                            il.Emit(OpCodes.Ldc_I4, IsOwned(stack[^3]) ? 1 : 0);
                            ListTail(list, ip);
                            il.Emit(OpCodes.Call, set_reference);
                            break;
                        }
                        if (stack[^3] == Loose)
                        {
                            ListTail(list, ip);
                            il.Emit(
                                OpCodes.Call,
                                Helper(typeof(CompiledRuntime), nameof(CompiledRuntime.SetItemLoose))
                            );
                            break;
                        }
                        if (!text)
                            LoadType(il, t.owner.ItemTag(list));
                        ListTail(list, ip);
                        il.Emit(OpCodes.Call, text ? set_text : set_item);
                        break;
                    }
                    case Opcodes.GetAttr when stack[^1] == AnyTag:
                    {
                        if (t.NativeFieldOf(t.U16(ip + 1)) is not { } field)
                            return false;
                        il.Emit(OpCodes.Ldc_I4, t.U16(ip + 1));
                        il.Emit(OpCodes.Ldarg, (short)ctx_arg);
                        Place(ip + 2);
                        il.Emit(
                            OpCodes.Call,
                            Helper(
                                typeof(CompiledNatives),
                                ScalarTag(field.type.Get()) == StringTag
                                    ? nameof(CompiledNatives.FieldText)
                                    : nameof(CompiledNatives.FieldNumber)
                            )
                        );
                        break;
                    }
                    case Opcodes.GetAttr:
                        if (IsIter(stack[^1]) || t.IsMap(stack[^1]))
                        {
                            MapAttr(stack[^1], ip);
                            break;
                        }
                        if (stack[^1] == StringTag)
                        {
                            il.Emit(OpCodes.Call, text_count);
                            break;
                        }
                        if (stack[^1] == LooseText)
                        {
                            Place(ip + 2);
                            il.Emit(OpCodes.Call, Texts(nameof(CompiledTexts.Count)));
                            break;
                        }
                        // As the field's handler leaves it: on the instruction's last byte.
                        ListTail(stack[^1], ip + 2);
                        il.Emit(OpCodes.Call, count);
                        break;
                    case Opcodes.CallMethodNative
                        when stack[^((int)(t.U32(ip + 3) & FuncArgsInfo.ARGS_NUM_MASK) + 1)] == AnyTag:
                        // Every class the function makes must have found the same method by the end of the walk.
                        if (t.NativeMethodOf(t.U16(ip + 1)) == null)
                            return false;
                        CallNative(stack, ip, method: true);
                        break;
                    case Opcodes.CallMethodNative:
                    {
                        if (IsIter(stack[^1]) && t.U32(ip + 3) == 0)
                        {
                            MapCurrent(stack[^1]);
                            break;
                        }
                        if (t.U32(ip + 3) == 0 && t.IsMap(stack[^1]))
                        {
                            il.Emit(OpCodes.Ldarg, (short)ctx_arg);
                            Place(ip + 6);
                            il.Emit(OpCodes.Call, Maps(nameof(CompiledMaps.Clear)));
                            break;
                        }
                        if (t.U32(ip + 3) == 0)
                        {
                            ListTail(stack[^1], ip + 6);
                            il.Emit(OpCodes.Call, Helper(typeof(CompiledRuntime), nameof(CompiledRuntime.ClearList)));
                            break;
                        }
                        if (t.U32(ip + 3) == 2)
                        {
                            ListInsert(stack, ip);
                            break;
                        }
                        if (IsText(stack[^2]) || t.IsMap(stack[^2]))
                        {
                            MemberCall(stack, ip);
                            break;
                        }
                        int list = stack[^2];
                        var type = (ArrayTypeSymbol)t.owner.TypeOf(list);
                        bool add = ReferenceEquals(type.GetMember(t.U16(ip + 1)), type.add_method);
                        int item = t.owner.ItemTag(list);
                        if (!add && !ReferenceEquals(type.GetMember(t.U16(ip + 1)), type.remove_at_method))
                        {
                            ListIndexOf(list, item, stack[^1], ip);
                            break;
                        }
                        if (add && item == AnyTag)
                        {
                            BoxCounted(stack[^1]);
                            ListTail(list, ip + 6);
                            il.Emit(OpCodes.Call, Any(nameof(CompiledAny.Append)));
                            break;
                        }
                        if (add && stack[^1] == NullTag)
                        {
                            il.Emit(OpCodes.Pop);
                            ListTail(list, ip + 6);
                            il.Emit(OpCodes.Call, Helper(typeof(CompiledRuntime), nameof(CompiledRuntime.AppendNull)));
                            break;
                        }
                        if (add && IsFunc(item))
                        {
                            Keep(stack[^1]);
                            ListTail(list, ip + 6);
                            il.Emit(OpCodes.Call, Calls(nameof(CompiledCalls.AppendFunc)));
                            break;
                        }
                        if (add && IsList(item))
                        {
                            Keep(stack[^1]);
                            ListTail(list, ip + 6);
                            il.Emit(OpCodes.Call, append_list);
                            break;
                        }
                        if (add && item == StringTag)
                        {
                            ListTail(list, ip + 6);
                            il.Emit(
                                OpCodes.Call,
                                stack[^1] == LooseText ? Texts(nameof(CompiledTexts.Append)) : append_text
                            );
                            break;
                        }
                        if (add && stack[^1] == Loose)
                        {
                            ListTail(list, ip + 6);
                            il.Emit(OpCodes.Call, Calls(nameof(CompiledCalls.AppendLoose)));
                            break;
                        }
                        if (add)
                            LoadType(il, item);
                        else
                            Demote(stack[^1]);
                        ListTail(list, ip + 6);
                        il.Emit(OpCodes.Call, add ? append : remove_at);
                        break;
                    }
                    case Opcodes.LT:
                    case Opcodes.LTE:
                    case Opcodes.GT:
                    case Opcodes.GTE:
                    case Opcodes.EqualScalar:
                    {
                        Demote(stack[^1]);
                        DemoteBelow(stack[^2]);
                        // A comparison that only feeds the branch after it becomes the branch: taken when it fails,
                        // an unordered comparison failing as it does on the stack.
                        if (
                            n + 1 < reached.Length
                            && reached[n + 1] == next
                            && Op(code, next) == Opcodes.JumpZ
                            && !targets.Contains(next)
                        )
                        {
                            int to = next + 3 + t.U16(next + 1);
                            forward.Add(to);
                            il.Emit(
                                op switch
                                {
                                    Opcodes.LT => OpCodes.Bge_Un,
                                    Opcodes.LTE => OpCodes.Bgt_Un,
                                    Opcodes.GT => OpCodes.Ble_Un,
                                    Opcodes.GTE => OpCodes.Blt_Un,
                                    _ => OpCodes.Bne_Un,
                                },
                                labels[to]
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
                        if (IsOwned(stack[^1]))
                            Release(stack[^1]);
                        else
                            il.Emit(OpCodes.Pop);
                        break;
                    case Opcodes.New when t.states[next].stack[^1] == AnyTag:
                        il.Emit(OpCodes.Ldarg, (short)ctx_arg);
                        il.Emit(OpCodes.Ldc_I4, t.U24(ip + 1));
                        Place(ip + 3);
                        il.Emit(OpCodes.Call, Helper(typeof(CompiledNatives), nameof(CompiledNatives.New)));
                        TakeAny(ip, next, labels.ContainsKey(next));
                        break;
                    case Opcodes.New:
                        il.Emit(OpCodes.Ldarg, (short)ctx_arg);
                        il.Emit(OpCodes.Call, t.IsMap(t.states[next].stack[^1]) ? new_map : new_list);
                        HoldLiteral(Plain(t.states[next].stack[^1]), depth);
                        break;
                    case Opcodes.MapAddInplace:
                        MapLiteral(Plain(stack[^3]), stack[^2], stack[^1]);
                        break;
                    case Opcodes.ArrAddInplace:
                        if (t.owner.ItemTag(Plain(stack[^2])) == AnyTag)
                        {
                            BoxCounted(stack[^1]);
                            il.Emit(OpCodes.Call, Any(nameof(CompiledAny.Literal)));
                            break;
                        }
                        if (IsCounted(t.owner.ItemTag(Plain(stack[^2]))))
                        {
                            Keep(stack[^1]);
                            il.Emit(OpCodes.Ldarg, (short)ctx_arg);
                            il.Emit(OpCodes.Ldc_I4, t.owner.ItemTag(Plain(stack[^2])));
                            il.Emit(OpCodes.Call, Calls(nameof(CompiledCalls.LiteralHeld)));
                            break;
                        }
                        if (t.owner.ItemTag(Plain(stack[^2])) == StringTag)
                        {
                            il.Emit(OpCodes.Call, literal_text);
                            break;
                        }
                        if (stack[^1] == Loose)
                        {
                            il.Emit(
                                OpCodes.Call,
                                Helper(typeof(CompiledRuntime), nameof(CompiledRuntime.LiteralLoose))
                            );
                            break;
                        }
                        LoadType(il, t.owner.ItemTag(Plain(stack[^2])));
                        il.Emit(OpCodes.Call, literal);
                        break;
                    case Opcodes.Jump:
                    {
                        int to = next + (short)t.U16(ip + 1);
                        if (to > ip)
                            forward.Add(to);
                        PromoteEdge(ip, to);
                        il.Emit(OpCodes.Br, labels[to]);
                        after_transfer = true;
                        break;
                    }
                    case Opcodes.JumpZ:
                    {
                        int to = next + t.U16(ip + 1);
                        forward.Add(to);
                        Demote(stack[^1]);
                        il.Emit(OpCodes.Ldc_R8, 0.0);
                        il.Emit(OpCodes.Beq, labels[to]);
                        break;
                    }
                    case Opcodes.JumpPeekZ:
                    case Opcodes.JumpPeekNZ:
                    {
                        int to = next + t.U16(ip + 1);
                        forward.Add(to);
                        Demote(stack[^1]);
                        il.Emit(OpCodes.Dup);
                        il.Emit(OpCodes.Ldc_R8, 1.0);
                        il.Emit(op == Opcodes.JumpPeekZ ? OpCodes.Bne_Un : OpCodes.Beq, labels[to]);
                        break;
                    }
                    case Opcodes.Return:
                        // The results after the first go to the caller through the context, the last on top.
                        for (int i = t.returns - 1; i >= 1; i--)
                        {
                            if (!GiveMore(i - 1, t.more[i - 1], stack[i]))
                                return false;
                        }
                        if (t.returns == 0)
                            il.Emit(OpCodes.Ldc_R8, 0.0);
                        else if (t.result == AnyTag)
                            BoxCounted(stack[0]);
                        else if (IsCounted(stack[0]))
                            Keep(stack[0]);
                        else if (t.result == Loose && stack[0] != Loose)
                        {
                            // A result read from a map on another path: this one's type goes with it.
                            if (!IsExactNumber(stack[0]))
                                return false;
                            LoadType(il, stack[0]);
                            il.Emit(OpCodes.Call, loose);
                        }
                        if (end is { } done)
                        {
                            il.Emit(OpCodes.Stloc, result_local!);
                            ReleaseOwned();
                            il.Emit(OpCodes.Leave, done);
                        }
                        else
                            il.Emit(OpCodes.Ret);
                        after_transfer = true;
                        break;
                    case Opcodes.CallLocal when t.call_pauses.ContainsKey(ip):
                        if (!EmitCallPause(ip, stack, lv))
                            return false;
                        break;
                    case Opcodes.CallLocal:
                    {
                        int target = t.U24(ip + 1);
                        var callee = target == t.start ? t.self : t.callees[target];
                        var passed = stack[^callee.arg_tags.Length..];
                        var made = HoldMade(passed);
                        var given = new int[passed.Length];
                        for (int i = 0; i < given.Length; i++)
                            given[i] =
                                IsFunc(passed[i]) && callee.arg_tags[i] != AnyTag
                                    ? callee.arg_tags[i]
                                    : Plain(passed[i]);
                        PromoteArguments(given, callee.arg_tags);
                        // The frame the callee would have returns to the instruction's last byte.
                        il.Emit(OpCodes.Ldarg, (short)ctx_arg);
                        il.Emit(OpCodes.Ldarg, (short)depth_arg);
                        il.Emit(OpCodes.Ldc_I4, ip + 7);
                        il.Emit(OpCodes.Call, site);
                        il.Emit(OpCodes.Ldarg, (short)ctx_arg);
                        il.Emit(OpCodes.Ldarg, (short)depth_arg);
                        il.Emit(OpCodes.Ldc_I4_1);
                        il.Emit(OpCodes.Add);
                        il.Emit(OpCodes.Call, target == t.start ? method : callee.method!);
                        if (callee.returns == 0)
                            il.Emit(OpCodes.Pop);
                        // A value of any type comes with its count, kept until the machine's call ends: what takes it
                        // looks at it, as at one read from a map.
                        else if (callee.result == AnyTag)
                            TakeAny(ip, next, labels.ContainsKey(next));
                        for (int i = 0; i < callee.more.Length; i++)
                            TakeMore(i, callee.more[i]);
                        LetGoMade(made, passed);
                        // A function value given back is held aside as a literal is, until it is taken.
                        if (callee.returns > 0 && IsFunc(t.states[next].stack[^1]))
                            HoldLiteral(Plain(t.states[next].stack[^1]), depth - passed.Length);
                        break;
                    }
                    case Opcodes.MapIdx:
                        if (IsOwned(stack[^2]))
                        {
                            ReadAndLetGo(stack[^2], stack[^1], ip);
                            break;
                        }
                        MapRead(stack[^2], stack[^1], ip);
                        break;
                    case Opcodes.GetRef:
                        ReadCell(t.U8(ip + 1));
                        break;
                    case Opcodes.SetRef:
                        WriteCell(t.U8(ip + 1), stack[^1]);
                        break;
                    case Opcodes.MakeRef:
                        MakeCell(t.U8(ip + 1), lv[t.U8(ip + 1)]);
                        break;
                    case Opcodes.GetFuncIpPtr:
                        il.Emit(OpCodes.Ldarg, (short)ctx_arg);
                        il.Emit(OpCodes.Ldc_I4, t.U24(ip + 1));
                        il.Emit(OpCodes.Call, Calls(nameof(CompiledCalls.Lambda)));
                        break;
                    case Opcodes.GetFuncLocalPtr:
                        il.Emit(OpCodes.Ldarg, (short)ctx_arg);
                        il.Emit(OpCodes.Ldc_I4, t.U24(ip + 1));
                        il.Emit(OpCodes.Call, Calls(nameof(CompiledCalls.Named)));
                        break;
                    case Opcodes.SetUpval:
                        il.Emit(OpCodes.Dup);
                        il.Emit(OpCodes.Ldloc, Local(t.U8(ip + 1), CellLocal));
                        il.Emit(OpCodes.Ldc_I4, t.U8(ip + 2));
                        il.Emit(OpCodes.Call, Calls(nameof(CompiledCalls.Capture)));
                        break;
                    case Opcodes.CallFuncPtrInv:
                        CallValue(stack, ip, next, labels.ContainsKey(next));
                        if (GivesFunc(stack[stack.Length - (int)t.U32(ip + 1) - 1]))
                            HoldLiteral(Plain(t.states[next].stack[^1]), depth - (int)t.U32(ip + 1) - 1);
                        break;
                    case Opcodes.MapIdxW:
                        MapWrite(stack[^3], stack[^2], stack[^1], ip);
                        break;
                    case Opcodes.CallGlobNative:
                        if (t.PausesAt(ip))
                        {
                            if (
                                !EmitPause(
                                    ip,
                                    stack,
                                    lv,
                                    NumericFunctions.PauseOf(t.natives!, t.U24(ip + 1), t.U32(ip + 4))
                                )
                            )
                                return false;
                        }
                        else
                            CallNative(stack, ip);
                        break;
                    default:
                        return false;
                }
            }
            return true;
        }

        // Numbers of a known type given their type, and lists looked at counted, on an edge into a join that holds
        // them so: the values above the lowest are held aside and put back.
        void PromoteEdge(int from, int to)
        {
            if (!t.promotions.TryGetValue((from, to), out var at))
                return;
            var final = t.states[to].stack;
            int low = at.Min(p => p.at);
            var held = new LocalBuilder[final.Length];
            for (int i = final.Length - 1; i >= low; i--)
            {
                int promoted = Array.FindIndex(at, p => p.at == i);
                bool number = promoted >= 0 && IsExactNumber(at[promoted].tag);
                held[i] = il.DeclareLocal(
                    promoted >= 0 && final[i] == AnyTag ? t.ClrType(at[promoted].tag)
                    : number ? typeof(double)
                    : t.ClrType(final[i])
                );
                il.Emit(OpCodes.Stloc, held[i]);
            }
            for (int i = low; i < final.Length; i++)
            {
                il.Emit(OpCodes.Ldloc, held[i]);
                int promoted = Array.FindIndex(at, p => p.at == i);
                if (promoted < 0)
                    continue;
                // Made one of any type as the join takes it, looked at: whoever holds the list holds its count.
                if (final[i] == AnyTag && IsCounted(at[promoted].tag))
                {
                    il.Emit(OpCodes.Ldarg, (short)ctx_arg);
                    il.Emit(OpCodes.Ldc_I4, Plain(at[promoted].tag));
                    il.Emit(OpCodes.Call, Any(nameof(CompiledAny.Counted)));
                }
                else if (final[i] == AnyTag)
                    Box(at[promoted].tag);
                else if (IsCounted(at[promoted].tag))
                    Keep(at[promoted].tag);
                else
                {
                    LoadType(il, at[promoted].tag);
                    il.Emit(OpCodes.Call, loose);
                }
            }
        }

        void ListInsert(int[] stack, int ip)
        {
            int list = stack[^3];
            int item = t.owner.ItemTag(list);
            string step;
            if (item == AnyTag)
            {
                // Made one of any type with its own type, looked at: the list's insert counts it.
                if (IsCounted(stack[^1]))
                {
                    il.Emit(OpCodes.Ldarg, (short)ctx_arg);
                    il.Emit(OpCodes.Ldc_I4, Plain(stack[^1]));
                    il.Emit(OpCodes.Call, Any(nameof(CompiledAny.Counted)));
                }
                else
                    Box(stack[^1]);
                step = nameof(CompiledRuntime.InsertAny);
            }
            else if (IsCounted(item))
            {
                il.Emit(OpCodes.Ldc_I4, IsOwned(stack[^1]) ? 1 : 0);
                step = nameof(CompiledRuntime.InsertReference);
            }
            else if (item == StringTag)
                step = nameof(CompiledRuntime.InsertText);
            else
            {
                LoadType(il, item);
                step = nameof(CompiledRuntime.InsertNumber);
            }
            ListTail(list, ip + 6);
            il.Emit(OpCodes.Call, Helper(typeof(CompiledRuntime), step));
        }

        void ListIndexOf(int list, int item, int given, int ip)
        {
            // Looked for in a list of values of any type as one, compared as the list's own look compares.
            if (item == AnyTag)
            {
                if (IsCounted(given))
                {
                    il.Emit(OpCodes.Ldarg, (short)ctx_arg);
                    il.Emit(OpCodes.Ldc_I4, Plain(given));
                    il.Emit(OpCodes.Call, Any(nameof(CompiledAny.Counted)));
                }
                else
                    Box(given);
                ListTail(list, ip + 6);
                il.Emit(OpCodes.Call, Helper(typeof(CompiledRuntime), nameof(CompiledRuntime.IndexOfAny)));
                return;
            }
            Demote(given);
            ListTail(list, ip + 6);
            il.Emit(
                OpCodes.Call,
                Helper(
                    typeof(CompiledRuntime),
                    IsCounted(item) ? nameof(CompiledRuntime.IndexOfReference)
                        : item == StringTag ? nameof(CompiledRuntime.IndexOfText)
                        : nameof(CompiledRuntime.IndexOfNumber)
                )
            );
        }

        // A number of a known type passed where the callee takes one of any type goes with its type.
        void PromoteArguments(int[] given, int[] expected)
        {
            int first = -1;
            for (int i = 0; i < given.Length; i++)
            {
                if (given[i] != expected[i] && first < 0)
                    first = i;
            }
            if (first < 0)
                return;
            var held = new LocalBuilder[given.Length];
            for (int i = given.Length - 1; i >= first; i--)
            {
                held[i] = il.DeclareLocal(t.ClrType(given[i]));
                il.Emit(OpCodes.Stloc, held[i]);
            }
            for (int i = first; i < given.Length; i++)
            {
                il.Emit(OpCodes.Ldloc, held[i]);
                if (given[i] == expected[i])
                    continue;
                if (expected[i] == AnyTag)
                {
                    BoxPassed(given[i]);
                    continue;
                }
                // A text goes where a text read from a map is taken as it is.
                if (expected[i] == LooseText)
                    continue;
                LoadType(il, given[i]);
                il.Emit(OpCodes.Call, loose);
            }
        }

        // The value on top made one of any type for a parameter that takes it so, holding no count of its own: what
        // the call was given stays counted where it was.
        void BoxPassed(int tag)
        {
            if (IsCounted(tag))
            {
                il.Emit(OpCodes.Ldarg, (short)ctx_arg);
                il.Emit(OpCodes.Ldc_I4, Plain(tag));
                il.Emit(OpCodes.Call, Any(nameof(CompiledAny.Counted)));
            }
            else
                Box(tag);
        }

        // Division and remainder fail by zero as the instruction's handler does where either operand is an int,
        // known here as it translates or, for a number whose type goes with it, only as it runs. The result keeps
        // the left operand's type.
        void Divide(bool remainder, int left, int right, int ip)
        {
            if (left != Loose)
            {
                Demote(right);
                if (left == IntTag || (left != FloatTag && right == IntTag))
                {
                    Place(ip);
                    il.Emit(OpCodes.Call, remainder ? whole_remainder : whole_quotient);
                }
                else
                    Arithmetic(remainder ? Opcodes.Mod : Opcodes.Div);
                return;
            }
            il.Emit(remainder ? OpCodes.Ldc_I4_1 : OpCodes.Ldc_I4_0);
            Place(ip);
            if (right == Loose)
            {
                il.Emit(OpCodes.Call, loose_divided_by_loose);
                return;
            }
            il.Emit(right == IntTag ? OpCodes.Ldc_I4_1 : OpCodes.Ldc_I4_0);
            il.Emit(OpCodes.Call, loose_divided);
        }

        void Arithmetic(Opcodes op)
        {
            switch (op)
            {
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
                case Opcodes.BitAnd:
                    il.Emit(OpCodes.Call, bit_and);
                    break;
                case Opcodes.BitOr:
                    il.Emit(OpCodes.Call, bit_or);
                    break;
                case Opcodes.BitShl:
                    il.Emit(OpCodes.Call, shift_left);
                    break;
                case Opcodes.BitShr:
                    il.Emit(OpCodes.Call, shift_right);
                    break;
                default:
                    il.Emit(OpCodes.Call, or);
                    break;
            }
        }

        // The instructions a jump lands on.
        readonly HashSet<int> targets = [];

        LocalBuilder? map_scratch;
        LocalBuilder? iter_scratch;

        LocalBuilder MapScratch() => map_scratch ??= il.DeclareLocal(typeof(ValMap));

        LocalBuilder? func_scratch;

        LocalBuilder FuncScratch() => func_scratch ??= il.DeclareLocal(typeof(VM.FuncPtr));

        // A captured variable read through its cell, as the value it holds.
        void ReadCell(int k)
        {
            int tag = t.cell_of[k];
            il.Emit(OpCodes.Ldloc, Local(k, CellLocal));
            if (tag == Loose)
            {
                il.Emit(OpCodes.Call, Calls(nameof(CompiledCalls.CellNumber)));
                return;
            }
            il.Emit(OpCodes.Ldflda, cell_val);
            if (IsExactNumber(tag))
            {
                il.Emit(OpCodes.Ldfld, num);
                return;
            }
            il.Emit(OpCodes.Ldfld, obj);
            il.Emit(
                OpCodes.Call,
                IsFunc(tag) ? as_func
                    : tag == StringTag ? as_text
                    : t.IsMap(tag) ? as_map
                    : as_list
            );
        }

        // A local moved into a cell of its own: a list's or a function value's count goes with it.
        void MakeCell(int k, int tag)
        {
            il.Emit(OpCodes.Ldarg, (short)ctx_arg);
            LoadLocal(k, tag);
            if (IsCounted(tag))
            {
                il.Emit(OpCodes.Ldc_I4, tag);
                il.Emit(OpCodes.Call, Calls(nameof(CompiledCalls.CountedCell)));
                il.Emit(OpCodes.Ldnull);
                il.Emit(OpCodes.Stloc, Local(k, tag));
            }
            else if (tag == StringTag)
                il.Emit(OpCodes.Call, Calls(nameof(CompiledCalls.TextCell)));
            else if (tag == Loose)
                il.Emit(OpCodes.Call, Calls(nameof(CompiledCalls.LooseCell)));
            else
            {
                LoadType(il, tag);
                il.Emit(OpCodes.Call, Calls(nameof(CompiledCalls.NumberCell)));
            }
            il.Emit(OpCodes.Stloc, Local(k, CellLocal));
        }

        // Function values made for a call alone, held aside so that they are let go once it returns, or fails.
        LocalBuilder?[] HoldMade(int[] given)
        {
            var held = new LocalBuilder?[given.Length];
            int first = Array.FindIndex(given, IsOwned);
            if (first < 0)
                return held;
            var all = new LocalBuilder[given.Length];
            for (int i = given.Length - 1; i >= first; i--)
            {
                all[i] = il.DeclareLocal(t.ClrType(Plain(given[i])));
                il.Emit(OpCodes.Stloc, all[i]);
            }
            for (int i = first; i < given.Length; i++)
            {
                il.Emit(OpCodes.Ldloc, all[i]);
                if (IsOwned(given[i]))
                {
                    held[i] = all[i];
                    made_values.Add((all[i], Plain(given[i])));
                }
            }
            return held;
        }

        readonly List<(LocalBuilder local, int at)> literals = [];

        // A new literal's list or map, held until the instruction that takes it off the stack.
        void HoldLiteral(int tag, int at)
        {
            var held = il.DeclareLocal(t.ClrType(tag));
            il.Emit(OpCodes.Dup);
            il.Emit(OpCodes.Stloc, held);
            made_values.Add((held, tag));
            literals.Add((held, at));
        }

        // Before the instruction that takes a literal off the stack, its holder lets go of it: whoever takes it
        // answers for it from there.
        void HandOnLiterals(int ip)
        {
            int left = t.floors.GetValueOrDefault(ip, int.MaxValue);
            for (int i = literals.Count - 1; i >= 0; i--)
            {
                if (literals[i].at < left)
                    continue;
                il.Emit(OpCodes.Ldnull);
                il.Emit(OpCodes.Stloc, literals[i].local);
                literals.RemoveAt(i);
            }
        }

        void LetGoMade(LocalBuilder?[] made, int[] given)
        {
            for (int i = 0; i < made.Length; i++)
            {
                if (made[i] is not { } m)
                    continue;
                il.Emit(OpCodes.Ldloc, m);
                Release(Plain(given[i]));
                il.Emit(OpCodes.Ldnull);
                il.Emit(OpCodes.Stloc, m);
            }
        }

        readonly List<(LocalBuilder local, int tag)> made_values = [];

        // Only the number or the text changes: the type is the one the entry checked; a list or a function value
        // replaces the one the cell held, which is let go.
        void WriteCell(int k, int tag)
        {
            if (tag == NullTag)
            {
                il.Emit(OpCodes.Pop);
                il.Emit(OpCodes.Ldloc, Local(k, CellLocal));
                il.Emit(OpCodes.Call, Calls(nameof(CompiledCalls.SetCellNull)));
                return;
            }
            if (IsCounted(tag))
            {
                Keep(tag);
                il.Emit(OpCodes.Ldloc, Local(k, CellLocal));
                il.Emit(OpCodes.Ldc_I4, t.cell_of[k]);
                il.Emit(OpCodes.Ldarg, (short)ctx_arg);
                il.Emit(OpCodes.Call, Calls(nameof(CompiledCalls.SetCell)));
                return;
            }
            if (t.cell_of[k] == Loose)
            {
                // The number goes in with its type, or with none, as the machine writes it.
                if (tag != Loose)
                {
                    LoadType(il, tag);
                    il.Emit(OpCodes.Call, loose);
                }
                il.Emit(OpCodes.Ldloc, Local(k, CellLocal));
                il.Emit(OpCodes.Call, Calls(nameof(CompiledCalls.SetCellNumber)));
                return;
            }
            bool text = t.cell_of[k] == StringTag;
            var v = text ? TextScratch() : Scratch();
            il.Emit(OpCodes.Stloc, v);
            il.Emit(OpCodes.Ldloc, Local(k, CellLocal));
            il.Emit(OpCodes.Ldflda, cell_val);
            il.Emit(OpCodes.Ldloc, v);
            il.Emit(OpCodes.Stfld, text ? obj : num);
        }

        // Each argument to its slot of the context, last first; a list, a map or a function value made for the call
        // alone is held aside, to be let go once the call returns or fails.
        LocalBuilder?[] PassArgs(int[] stack, int n)
        {
            var made = new LocalBuilder?[n];
            for (int i = n - 1; i >= 0; i--)
            {
                int tag = stack[stack.Length - n + i];
                if (IsOwned(tag))
                {
                    // Held aside, so that it is let go once the call returns, or fails.
                    made[i] = il.DeclareLocal(t.ClrType(Plain(tag)));
                    il.Emit(OpCodes.Dup);
                    il.Emit(OpCodes.Stloc, made[i]!);
                    made_values.Add((made[i]!, Plain(tag)));
                    tag = Plain(tag);
                }
                string step;
                if (tag == Loose)
                    step = nameof(CompiledCalls.PassLoose);
                else if (tag == StringTag)
                    step = nameof(CompiledCalls.PassText);
                else if (tag == AnyTag)
                    step = nameof(CompiledCalls.PassAny);
                else if (tag == LooseText)
                    step = nameof(CompiledCalls.PassLooseText);
                else if (IsFunc(tag))
                    step = nameof(CompiledCalls.PassFunc);
                else if (IsList(tag))
                {
                    il.Emit(OpCodes.Ldc_I4, Plain(tag));
                    step = nameof(CompiledCalls.PassCounted);
                }
                else
                {
                    LoadType(il, tag);
                    step = nameof(CompiledCalls.PassNumber);
                }
                il.Emit(OpCodes.Ldarg, (short)ctx_arg);
                il.Emit(OpCodes.Ldc_I4, i);
                il.Emit(OpCodes.Call, Calls(step));
            }
            return made;
        }

        // A native's arguments go to the context's slots as a function value's do; the native takes them from there
        // onto the executor's stack.
        void CallNative(int[] stack, int ip, bool method = false)
        {
            uint bits = method ? t.U32(ip + 3) : t.U32(ip + 4);
            int n = (int)(bits & FuncArgsInfo.ARGS_NUM_MASK);
            var made = PassArgs(stack, n);
            // A method's object, looked at where it lies, goes to the slot after the arguments.
            if (method)
            {
                il.Emit(OpCodes.Ldarg, (short)ctx_arg);
                il.Emit(OpCodes.Ldc_I4, n);
                il.Emit(OpCodes.Call, Helper(typeof(CompiledNatives), nameof(CompiledNatives.PassSelf)));
            }
            // A value made for the call hands its count to the native, as the machine's stack does: it is no longer
            // this method's to let go, on a failure either.
            int owned = 0;
            for (int i = 0; i < n; i++)
            {
                if (made[i] is not { } m)
                    continue;
                owned |= 1 << i;
                il.Emit(OpCodes.Ldnull);
                il.Emit(OpCodes.Stloc, m);
            }
            int result = t.NativeResult(
                method ? t.NativeMethodOf(t.U16(ip + 1))! : CompiledNatives.Of(t.Registry, t.U24(ip + 1))!,
                ip + OpcodeLayout.Length(Op(t.code, ip))
            );
            il.Emit(OpCodes.Ldarg, (short)ctx_arg);
            il.Emit(OpCodes.Ldc_I4, method ? CompiledNatives.MethodIndex(t.U16(ip + 1)) : t.U24(ip + 1));
            il.Emit(OpCodes.Ldc_I4, (int)bits);
            il.Emit(OpCodes.Ldc_I4, owned);
            il.Emit(OpCodes.Ldarg, (short)depth_arg);
            il.Emit(OpCodes.Ldc_I4, ip + OpcodeLayout.Length(Op(t.code, ip)) - 1);
            il.Emit(
                OpCodes.Call,
                Helper(
                    typeof(CompiledNatives),
                    result is 0 or NullTag ? nameof(CompiledNatives.CallVoid)
                        : result == StringTag ? nameof(CompiledNatives.CallText)
                        : nameof(CompiledNatives.CallNumber)
                )
            );
            // A result dropped at once leaves a null for the drop.
            if (result == NullTag)
                il.Emit(OpCodes.Ldnull);
        }

        // The arguments go to the context's slots, last first, each as the machine holds it; then the value is called.
        void CallValue(int[] stack, int ip, int next, bool joined)
        {
            int n = (int)t.U32(ip + 1);
            var made = PassArgs(stack, n);
            int value = stack[stack.Length - n - 1];
            // A value given back by a call is held aside too, and let go with them.
            LocalBuilder? made_value = null;
            if (IsOwned(value))
            {
                made_value = il.DeclareLocal(typeof(VM.FuncPtr));
                il.Emit(OpCodes.Dup);
                il.Emit(OpCodes.Stloc, made_value);
                made_values.Add((made_value, Plain(value)));
                value = Plain(value);
            }
            il.Emit(OpCodes.Ldarg, (short)ctx_arg);
            il.Emit(OpCodes.Ldc_I4, n);
            il.Emit(OpCodes.Ldarg, (short)depth_arg);
            il.Emit(OpCodes.Ldc_I4, ip);
            int held = HeldOf(value);
            bool gives_func = GivesFunc(value);
            if (held != 0)
            {
                il.Emit(OpCodes.Ldc_I4, value);
                il.Emit(
                    OpCodes.Call,
                    Calls(t.IsMap(held) ? nameof(CompiledCalls.CallMap) : nameof(CompiledCalls.CallList))
                );
            }
            else if (gives_func)
            {
                il.Emit(OpCodes.Ldc_I4, value);
                il.Emit(OpCodes.Call, Calls(nameof(CompiledCalls.CallFunc)));
            }
            else if (NumbersOf(value) is not 0 and var count)
            {
                il.Emit(OpCodes.Ldc_I4, count);
                il.Emit(OpCodes.Call, Calls(nameof(CompiledCalls.CallNumbers)));
            }
            else if (value == FuncGivesAny)
            {
                il.Emit(OpCodes.Call, Calls(nameof(CompiledCalls.CallAny)));
                TakeAny(ip, next, joined);
            }
            else
                il.Emit(
                    OpCodes.Call,
                    Calls(
                        value == FuncNumber ? nameof(CompiledCalls.CallNumber)
                        : value == FuncText ? nameof(CompiledCalls.CallText)
                        : nameof(CompiledCalls.CallVoid)
                    )
                );
            // The result stays on top of the values made for the call, which go now.
            if (Array.Exists(made, m => m != null) || made_value != null)
            {
                var result =
                    held != 0 ? il.DeclareLocal(t.ClrType(held))
                    : gives_func ? il.DeclareLocal(typeof(VM.FuncPtr))
                    : null;
                var number =
                    result == null && value != FuncVoid
                        ? il.DeclareLocal(
                            value == FuncText ? typeof(string)
                            : value == FuncGivesAny ? typeof(Val)
                            : typeof(LooseNumber)
                        )
                        : null;
                if (result != null)
                    il.Emit(OpCodes.Stloc, result);
                if (number != null)
                    il.Emit(OpCodes.Stloc, number);
                var tags = new int[n];
                for (int i = 0; i < n; i++)
                    tags[i] = stack[stack.Length - n + i];
                LetGoMade(made, tags);
                if (made_value != null)
                    LetGoMade([made_value], [value]);
                if (result != null)
                    il.Emit(OpCodes.Ldloc, result);
                if (number != null)
                    il.Emit(OpCodes.Ldloc, number);
            }
            // The numbers after the first, from the context, where the call left them.
            for (int i = 0; i < NumbersOf(value) - 1; i++)
                TakeMore(i, Loose);
        }

        LocalBuilder IterScratch() => iter_scratch ??= il.DeclareLocal(typeof(GenericMapTypeSymbol.Enumerator));

        // The depth and the place for a failure, as the map steps take them.
        void Place(int ip)
        {
            il.Emit(OpCodes.Ldarg, (short)depth_arg);
            il.Emit(OpCodes.Ldc_I4, ip);
        }

        // A number key goes with its type, which its hash and its match go by; a text key with its hash, worked out
        // here when the text is written out in the code just before, and left to the map otherwise: a text made as
        // the code runs is mostly the key the map found last, which it then needs no hash to find.
        bool Key(int key, int ip)
        {
            if (key == Loose)
            {
                var k = LooseScratch();
                il.Emit(OpCodes.Stloc, k);
                il.Emit(OpCodes.Ldloca, k);
                il.Emit(OpCodes.Ldfld, loose_num);
                il.Emit(OpCodes.Ldloca, k);
                il.Emit(OpCodes.Ldfld, loose_type);
                return false;
            }
            if (key == LooseText)
            {
                il.Emit(OpCodes.Call, Texts(nameof(CompiledTexts.KeyText)));
                il.Emit(OpCodes.Ldc_I4, TextHash.Unknown);
                return true;
            }
            if (key != StringTag)
            {
                LoadType(il, key);
                return false;
            }
            int before = ip - 4;
            if (
                before >= 0
                && !targets.Contains(ip)
                && t.states.ContainsKey(before)
                && Op(t.code, before) == Opcodes.Constant
                && t.consts[t.U24(before + 1)] is { type: ConstType.STR } c
            )
            {
                il.Emit(OpCodes.Ldc_I4, ValMap.TextHashOf(c.str ?? ""));
                return true;
            }
            il.Emit(OpCodes.Ldc_I4, TextHash.Unknown);
            return true;
        }

        // The map under the key held aside for the read, and let go after it.
        void ReadAndLetGo(int map, int key, int ip)
        {
            var k = il.DeclareLocal(t.ClrType(key));
            var held = il.DeclareLocal(t.ClrType(Plain(map)));
            made_values.Add((held, Plain(map)));
            il.Emit(OpCodes.Stloc, k);
            il.Emit(OpCodes.Dup);
            il.Emit(OpCodes.Stloc, held);
            il.Emit(OpCodes.Ldloc, k);
            MapRead(Plain(map), key, ip);
            il.Emit(OpCodes.Ldloc, held);
            Release(Plain(map));
            il.Emit(OpCodes.Ldnull);
            il.Emit(OpCodes.Stloc, held);
        }

        void MapRead(int map, int key, int ip)
        {
            int item = t.owner.ItemTag(map);
            bool text = Key(key, ip);
            Place(ip);
            if (item == AnyTag)
            {
                il.Emit(OpCodes.Call, Any(text ? nameof(CompiledAny.AtText) : nameof(CompiledAny.At)));
                return;
            }
            if (item == StringTag)
            {
                il.Emit(OpCodes.Call, Texts(text ? nameof(CompiledTexts.TextAtText) : nameof(CompiledTexts.TextAt)));
                return;
            }
            string name =
                IsExactNumber(item) ? nameof(CompiledMaps.NumberAt)
                : IsFunc(item) ? nameof(CompiledMaps.FuncAt)
                : t.IsMap(item) ? nameof(CompiledMaps.MapAt)
                : nameof(CompiledMaps.ListAt);
            il.Emit(OpCodes.Call, Maps(text ? name + "Text" : name));
        }

        void MapWrite(int value, int map, int key, int ip)
        {
            if (key == LooseText)
            {
                // A key of no type read from a map of texts goes in with its own type, as the machine's store
                // keeps the key it is given: the entry is written under its text and, when the write added it,
                // given that type after.
                var held_key = il.DeclareLocal(typeof(object));
                var held_map = il.DeclareLocal(typeof(ValMap));
                var added = il.DeclareLocal(typeof(bool));
                il.Emit(OpCodes.Stloc, held_key);
                il.Emit(OpCodes.Stloc, held_map);
                // A text, the common key, is looked at no further.
                var plain = il.DefineLabel();
                il.Emit(OpCodes.Ldc_I4_0);
                il.Emit(OpCodes.Stloc, added);
                il.Emit(OpCodes.Ldloc, held_key);
                il.Emit(OpCodes.Isinst, typeof(UntypedText));
                il.Emit(OpCodes.Brfalse, plain);
                il.Emit(OpCodes.Ldloc, held_map);
                il.Emit(OpCodes.Ldloc, held_key);
                il.Emit(OpCodes.Call, Maps(nameof(CompiledMaps.AddsUntypedKey)));
                il.Emit(OpCodes.Stloc, added);
                il.MarkLabel(plain);
                il.Emit(OpCodes.Ldloc, held_map);
                il.Emit(OpCodes.Ldloc, held_key);
                MapPut(value, map, key, ip);
                var done = il.DefineLabel();
                il.Emit(OpCodes.Ldloc, added);
                il.Emit(OpCodes.Brfalse, done);
                il.Emit(OpCodes.Ldloc, held_map);
                il.Emit(OpCodes.Ldloc, held_key);
                il.Emit(OpCodes.Call, Maps(nameof(CompiledMaps.TypeUntypedKey)));
                il.MarkLabel(done);
                il.Emit(OpCodes.Ldnull);
                il.Emit(OpCodes.Stloc, held_map);
                return;
            }
            MapPut(value, map, key, ip);
        }

        void MapPut(int value, int map, int key, int ip)
        {
            int item = t.owner.ItemTag(map);
            bool text = Key(key, ip);
            if (item == AnyTag && value != NullTag)
            {
                AnyWrite(value, text, ip);
                return;
            }
            if (IsExactNumber(item))
            {
                if (value == Loose)
                {
                    Place(ip);
                    il.Emit(
                        OpCodes.Call,
                        Maps(text ? nameof(CompiledMaps.PutNumberText) : nameof(CompiledMaps.PutNumber))
                    );
                    return;
                }
                LoadType(il, value);
                Place(ip);
                il.Emit(OpCodes.Call, Maps(text ? nameof(CompiledMaps.PutExactText) : nameof(CompiledMaps.PutExact)));
                return;
            }
            if (item == StringTag)
            {
                Place(ip);
                il.Emit(OpCodes.Call, Texts(text ? nameof(CompiledTexts.PutTextText) : nameof(CompiledTexts.PutText)));
                return;
            }
            il.Emit(OpCodes.Ldc_I4, IsOwned(value) ? 1 : 0);
            il.Emit(OpCodes.Ldarg, (short)ctx_arg);
            il.Emit(OpCodes.Ldc_I4, map);
            Place(ip);
            if (value == NullTag)
            {
                il.Emit(OpCodes.Call, Maps(text ? nameof(CompiledMaps.PutNoneText) : nameof(CompiledMaps.PutNone)));
                return;
            }
            il.Emit(
                OpCodes.Call,
                Maps(text ? nameof(CompiledMaps.PutReferenceText) : nameof(CompiledMaps.PutReference))
            );
        }

        // A value stored into a map of values of any type goes with its own type.
        void AnyWrite(int value, bool text, int ip)
        {
            string step;
            if (IsCounted(value))
            {
                il.Emit(OpCodes.Ldc_I4, IsOwned(value) ? 1 : 0);
                il.Emit(OpCodes.Ldarg, (short)ctx_arg);
                il.Emit(OpCodes.Ldc_I4, Plain(value));
                step = nameof(CompiledAny.PutReference);
            }
            else
            {
                if (IsExactNumber(value))
                    LoadType(il, value);
                il.Emit(OpCodes.Ldarg, (short)ctx_arg);
                step =
                    IsExactNumber(value) ? nameof(CompiledAny.PutExact)
                    : value == Loose ? nameof(CompiledAny.PutLoose)
                    : value == StringTag ? nameof(CompiledAny.PutText)
                    : value == LooseText ? nameof(CompiledAny.PutTextOfMap)
                    : nameof(CompiledAny.PutValue);
            }
            Place(ip);
            il.Emit(OpCodes.Call, Any(text ? step + "Text" : step));
        }

        // The value on top made one of any type, as the machine holds it, for a comparison.
        void Box(int tag)
        {
            if (tag == AnyTag)
                return;
            if (IsExactNumber(tag))
            {
                LoadType(il, tag);
                il.Emit(OpCodes.Call, Any(nameof(CompiledAny.Number)));
            }
            else
                il.Emit(
                    OpCodes.Call,
                    tag == LooseText
                        ? Texts(nameof(CompiledTexts.ValOf))
                        : Any(
                            tag == Loose ? nameof(CompiledAny.Loose)
                            : tag == StringTag ? nameof(CompiledAny.Text)
                            : nameof(CompiledAny.None)
                        )
                );
        }

        // The value on top made one of any type that holds a count of its own, as a list or a map of them keeps it.
        void BoxCounted(int tag)
        {
            if (IsCounted(tag))
            {
                Keep(tag);
                il.Emit(OpCodes.Ldarg, (short)ctx_arg);
                il.Emit(OpCodes.Ldc_I4, Plain(tag));
                il.Emit(OpCodes.Call, Any(nameof(CompiledAny.Counted)));
            }
            else if (tag == AnyTag)
                il.Emit(OpCodes.Call, Any(nameof(CompiledAny.Retained)));
            else
                Box(tag);
        }

        LocalBuilder? any_scratch;

        LocalBuilder AnyScratch() => any_scratch ??= il.DeclareLocal(typeof(Val));

        // The instruction storing a value of any type that a call just gave back with its count, which the local
        // takes over.
        int handed = -1;

        // A value of any type kept in a local, counted for it; what the local held before goes at once where nothing
        // else can be looking at it without a count (nothing under the value on the stack, no walk over a map under
        // way), and once the machine's call ends otherwise.
        void StoreAny(int k, int ip, bool at_once)
        {
            if (handed != ip)
                il.Emit(OpCodes.Call, Any(nameof(CompiledAny.Retained)));
            handed = -1;
            var local = Local(k, AnyTag);
            var old = il.DeclareLocal(typeof(Val));
            il.Emit(OpCodes.Ldloc, local);
            il.Emit(OpCodes.Stloc, old);
            il.Emit(OpCodes.Stloc, local);
            il.Emit(OpCodes.Ldloc, old);
            if (at_once)
                il.Emit(OpCodes.Call, Any(nameof(CompiledAny.Release)));
            else
            {
                il.Emit(OpCodes.Ldarg, (short)ctx_arg);
                il.Emit(OpCodes.Call, Any(nameof(CompiledAny.LetGo)));
            }
        }

        // A value of any type a call gives back goes straight into a local that keeps it, with its count, where the
        // next instruction stores it and no other path comes in there; otherwise it is kept until the machine's call
        // ends, looked at where it is taken.
        void TakeAny(int ip, int next, bool joined)
        {
            var into = (uint)next < (uint)t.code.Length ? Op(t.code, next) : Opcodes.Nop;
            if (
                into is Opcodes.SetVar or Opcodes.SetVarScalar
                && !joined
                && !t.promotions.ContainsKey((ip, next))
                && !t.demote_before.Contains(next)
                && t.states.ContainsKey(next)
            )
            {
                handed = next;
                return;
            }
            il.Emit(OpCodes.Ldarg, (short)ctx_arg);
            il.Emit(OpCodes.Call, Any(nameof(CompiledAny.Parked)));
        }

        // The value is set aside while the key goes with its type, as a number key's hash and match go by it.
        void MapLiteral(int map, int key, int value)
        {
            int item = t.owner.ItemTag(map);
            var held = il.DeclareLocal(value == NullTag ? typeof(object) : t.ClrType(value));
            il.Emit(OpCodes.Stloc, held);
            if (key == StringTag)
                il.Emit(OpCodes.Call, Maps(nameof(CompiledMaps.TextKey)));
            else
            {
                LoadType(il, key);
                il.Emit(OpCodes.Call, Maps(nameof(CompiledMaps.NumberKey)));
            }
            il.Emit(OpCodes.Ldloc, held);
            if (item == AnyTag)
            {
                BoxCounted(value);
                il.Emit(OpCodes.Call, Any(nameof(CompiledAny.MapLiteral)));
                return;
            }
            if (IsCounted(item))
            {
                Keep(value);
                il.Emit(OpCodes.Ldarg, (short)ctx_arg);
                il.Emit(OpCodes.Ldc_I4, map);
                il.Emit(OpCodes.Call, Maps(nameof(CompiledMaps.LiteralHeld)));
                return;
            }
            if (item == StringTag)
            {
                il.Emit(OpCodes.Call, Maps(nameof(CompiledMaps.LiteralText)));
                return;
            }
            if (value == Loose)
            {
                il.Emit(OpCodes.Call, Maps(nameof(CompiledMaps.LiteralLoose)));
                return;
            }
            LoadType(il, item);
            il.Emit(OpCodes.Call, Maps(nameof(CompiledMaps.LiteralNumber)));
        }

        void MapAttr(int self, int ip)
        {
            Place(ip + 2);
            if (IsIter(self))
            {
                il.Emit(OpCodes.Call, Maps(nameof(CompiledMaps.Next)));
                return;
            }
            var m = MemberOf(t.owner.TypeOf(self), t.U16(ip + 1));
            il.Emit(
                OpCodes.Call,
                Maps(m is FieldSymbol { name: "Count" } ? nameof(CompiledMaps.Count) : nameof(CompiledMaps.Iterate))
            );
        }

        void MapCurrent(int iter)
        {
            int map = NumericFunctions.MapOfIter(iter);
            int item = t.owner.ItemTag(map);
            var en = IterScratch();
            il.Emit(OpCodes.Stloc, en);
            il.Emit(OpCodes.Ldloc, en);
            il.Emit(
                OpCodes.Call,
                item == StringTag ? Texts(nameof(CompiledTexts.CurrentText))
                    : item == AnyTag ? Any(nameof(CompiledAny.Current))
                    : Maps(
                        IsExactNumber(item) ? nameof(CompiledMaps.CurrentNumber)
                        : IsFunc(item) ? nameof(CompiledMaps.CurrentFunc)
                        : t.IsMap(item) ? nameof(CompiledMaps.CurrentMap)
                        : nameof(CompiledMaps.CurrentList)
                    )
            );
            il.Emit(OpCodes.Ldloc, en);
            il.Emit(
                OpCodes.Call,
                Maps(
                    t.owner.KeyTag(map) == StringTag
                        ? nameof(CompiledMaps.CurrentKeyText)
                        : nameof(CompiledMaps.CurrentNumberKey)
                )
            );
        }

        void MemberCall(int[] stack, int ip)
        {
            int self = stack[^2];
            int given = stack[^1];
            if (IsText(self) && given == LooseText)
            {
                // A text looked for that was read from a map is looked for by its text, as the machine's call takes
                // the text of whatever value it is given, and a missing key's as the empty one.
                il.Emit(OpCodes.Call, Texts(nameof(CompiledTexts.KeyText)));
                given = StringTag;
            }
            if (self == LooseText)
            {
                // The text below the argument is checked to be one, as the machine's call checks its object.
                var arg = given == StringTag ? TextScratch() : Scratch();
                il.Emit(OpCodes.Stloc, arg);
                Place(ip + 6);
                il.Emit(OpCodes.Call, Texts(nameof(CompiledTexts.Typed)));
                il.Emit(OpCodes.Ldloc, arg);
                self = StringTag;
            }
            if (self == StringTag)
            {
                var m = MemberOf(Types.String, t.U16(ip + 1));
                bool at = m is FuncSymbolNative { name: "At" };
                if (at)
                    Demote(stack[^1]);
                Place(ip + 6);
                il.Emit(OpCodes.Call, Maps(at ? nameof(CompiledMaps.At) : nameof(CompiledMaps.IndexOf)));
                return;
            }
            if (MemberOf(t.owner.TypeOf(self), t.U16(ip + 1)) is FuncSymbolNative { name: "TryGet" })
            {
                var key = il.DeclareLocal(t.ClrType(stack[^1]));
                var map = il.DeclareLocal(typeof(ValMap));
                var found = il.DeclareLocal(typeof(double));
                il.Emit(OpCodes.Stloc, key);
                il.Emit(OpCodes.Stloc, map);
                // Asked first, so that a null map fails as the member's call fails on it.
                il.Emit(OpCodes.Ldloc, map);
                il.Emit(OpCodes.Ldloc, key);
                bool keyed = Key(stack[^1], ip);
                Place(ip + 6);
                il.Emit(OpCodes.Call, Maps(keyed ? nameof(CompiledMaps.HasText) : nameof(CompiledMaps.Has)));
                il.Emit(OpCodes.Stloc, found);
                il.Emit(OpCodes.Ldloc, map);
                il.Emit(OpCodes.Ldloc, key);
                MapRead(self, stack[^1], ip);
                il.Emit(OpCodes.Ldloc, found);
                il.Emit(OpCodes.Ldnull);
                il.Emit(OpCodes.Stloc, map);
                return;
            }
            bool text = Key(stack[^1], ip);
            if (MemberOf(t.owner.TypeOf(self), t.U16(ip + 1)) is FuncSymbolNative { name: "Remove" })
            {
                il.Emit(OpCodes.Ldarg, (short)ctx_arg);
                Place(ip + 6);
                il.Emit(OpCodes.Call, Maps(text ? nameof(CompiledMaps.RemoveText) : nameof(CompiledMaps.Remove)));
                return;
            }
            Place(ip + 6);
            il.Emit(OpCodes.Call, Maps(text ? nameof(CompiledMaps.HasText) : nameof(CompiledMaps.Has)));
        }

        // The tag each local has at the loop head the entry goes on from, 0 for one not read before it is written.
        int[] loop_tags = [];

        // Which of those locals the frame holds as a captured variable's cell, their tags being what the cell holds.
        bool[] loop_cells = [];

        // The way in at a loop head, taken when the context holds the frame's locals: each local the loop reads is
        // taken from the frame's slot as an argument is, a list the loop writes over with a count of the local's own
        // beside the frame's, and the code goes on at the head with nothing on the stack. Locals of a kind a slot
        // does not hand over leave the call on frames.
        bool EnterAtLoop(Dictionary<int, Label> labels)
        {
            if (
                !labels.TryGetValue(loop_head, out var head)
                || !t.states.TryGetValue(loop_head, out var at)
                || at.stack.Length != 0
            )
                return false;
            var lv = at.locals;
            var tags = new int[lv.Length];
            var from_top = il.DefineLabel();
            il.Emit(OpCodes.Ldarg, (short)ctx_arg);
            il.Emit(OpCodes.Ldfld, context_enter_vals);
            il.Emit(OpCodes.Brfalse, from_top);
            var slots = il.DeclareLocal(typeof(Val).MakeByRefType());
            il.Emit(OpCodes.Ldarg, (short)ctx_arg);
            il.Emit(OpCodes.Ldfld, context_enter_vals);
            il.Emit(OpCodes.Ldarg, (short)ctx_arg);
            il.Emit(OpCodes.Ldfld, context_enter_lo);
            il.Emit(OpCodes.Ldelema, typeof(Val));
            il.Emit(OpCodes.Stloc, slots);
            // Emptied before the loop's calls, which come in from the top.
            il.Emit(OpCodes.Ldarg, (short)ctx_arg);
            il.Emit(OpCodes.Ldnull);
            il.Emit(OpCodes.Stfld, context_enter_vals);
            var cells = new bool[lv.Length];
            for (int k = 0; k < lv.Length; k++)
            {
                int tag = lv[k];
                if (tag is Unset or Conflict)
                    continue;
                // A captured local goes on in the very cell the frame made, so that the function values made before
                // the head and after it share it: the method's own count of it is taken here, the frame's let go
                // when the frame ends.
                if (tag == CellLocal)
                {
                    if (!t.cell_of.TryGetValue(k, out int held))
                        return false;
                    tags[k] = held;
                    cells[k] = true;
                    // A function value's own captured variable is the cell the value holds, read with the
                    // arguments as every call reads it; the frame holds it uncounted, as the value does.
                    if (t.Captured(k))
                        continue;
                    if (!t.made_cells.Contains(k))
                        return false;
                    Slot(il, slots, k);
                    il.Emit(OpCodes.Ldfld, refc);
                    il.Emit(OpCodes.Castclass, typeof(ValRef));
                    il.Emit(OpCodes.Call, Calls(nameof(CompiledCalls.KeptCell)));
                    il.Emit(OpCodes.Stloc, Local(k, CellLocal));
                    continue;
                }
                bool taken =
                    IsExactNumber(tag)
                    || tag is Loose or StringTag or LooseText or AnyTag
                    || ((IsList(tag) || IsFunc(tag)) && !IsOwned(tag));
                if (!taken)
                    return false;
                tags[k] = tag;
                FromSlot(il, tag, () => Slot(il, slots, k));
                if (IsCounted(tag) && t.owning.Contains(k))
                    Keep(tag);
                else if (tag == AnyTag && t.owning.Contains(k))
                    il.Emit(OpCodes.Call, Any(nameof(CompiledAny.Retained)));
                if (!StoreLocal(k, tag))
                    return false;
            }
            loop_tags = tags;
            loop_cells = cells;
            il.Emit(OpCodes.Br, head);
            il.MarkLabel(from_top);
            return true;
        }

        // The address of the value slot <paramref name="i"/> places after the one an argument points at.
        static void Slot(ILGenerator g, short arg, int i)
        {
            g.Emit(OpCodes.Ldarg, arg);
            After(g, i);
        }

        // The address of the value slot <paramref name="i"/> places after the one a local points at.
        static void Slot(ILGenerator g, LocalBuilder at, int i)
        {
            g.Emit(OpCodes.Ldloc, at);
            After(g, i);
        }

        static void After(ILGenerator g, int i)
        {
            if (i > 0)
            {
                g.Emit(OpCodes.Ldc_I4, i * Unsafe.SizeOf<Val>());
                g.Emit(OpCodes.Conv_I);
                g.Emit(OpCodes.Add);
            }
        }

        // A value slot's value as a translation holds one of the tag: the slot's address pushed by slot().
        void FromSlot(ILGenerator g, int tag, Action slot)
        {
            slot();
            if (IsFunc(tag))
            {
                g.Emit(OpCodes.Ldfld, obj);
                g.Emit(OpCodes.Call, as_func);
            }
            else if (IsList(tag))
            {
                g.Emit(OpCodes.Ldfld, obj);
                g.Emit(OpCodes.Call, t.IsMap(tag) ? as_map : as_list);
            }
            else if (tag == StringTag)
            {
                g.Emit(OpCodes.Ldfld, obj);
                g.Emit(OpCodes.Call, as_text);
            }
            else if (tag == AnyTag)
                g.Emit(OpCodes.Ldobj, typeof(Val));
            else if (tag == LooseText)
                g.Emit(OpCodes.Call, Texts(nameof(CompiledTexts.OfValue)));
            else if (tag == Loose)
            {
                g.Emit(OpCodes.Ldfld, num);
                slot();
                g.Emit(OpCodes.Ldfld, typeof(Val).GetField(nameof(Val.type))!);
                g.Emit(OpCodes.Call, loose);
            }
            else
                g.Emit(OpCodes.Ldfld, num);
        }

        // The entry reads the arguments from their stack slots, so that a call from the machine copies nothing. Its
        // delegate is closed over a first argument it never reads: a delegate of a static method is called through a
        // thunk that moves every argument down one place, one over a first argument is called as an instance's.
        NumericEntry EmitEntry()
        {
            var entry = new DynamicMethod(
                "script_entry_" + t.start,
                typeof(double),
                [typeof(object), typeof(Val).MakeByRefType(), typeof(CompiledContext), typeof(int), typeof(VM.FuncPtr)],
                typeof(NumericTranslator).Module,
                skipVisibility: true
            );
            var eil = entry.GetILGenerator();
            for (int i = 0; i < t.arg_tags.Length; i++)
            {
                int at = i;
                FromSlot(eil, t.arg_tags[i], () => Slot(eil, 1, at));
            }
            for (int i = 0; i < t.self.cell_locals.Length; i++)
            {
                eil.Emit(OpCodes.Ldarg, (short)4);
                eil.Emit(OpCodes.Ldc_I4, i);
                eil.Emit(OpCodes.Call, Calls(nameof(CompiledCalls.CellOf)));
            }
            eil.Emit(OpCodes.Ldarg_2);
            eil.Emit(OpCodes.Ldarg_3);
            eil.Emit(OpCodes.Call, method);
            if (ResultClrType() == typeof(LooseNumber))
            {
                // The type of a number read from a map goes to the machine through the context.
                var number = eil.DeclareLocal(typeof(LooseNumber));
                eil.Emit(OpCodes.Stloc, number);
                eil.Emit(OpCodes.Ldarg_2);
                eil.Emit(OpCodes.Ldloca, number);
                eil.Emit(OpCodes.Ldfld, loose_type);
                eil.Emit(OpCodes.Stfld, context_loose);
                eil.Emit(OpCodes.Ldloca, number);
                eil.Emit(OpCodes.Ldfld, loose_num);
            }
            else if (ResultClrType() == typeof(Val))
            {
                // A value of any type goes to the machine through the context, its count with it.
                var held = eil.DeclareLocal(typeof(Val));
                eil.Emit(OpCodes.Stloc, held);
                eil.Emit(OpCodes.Ldarg_2);
                eil.Emit(OpCodes.Ldloc, held);
                eil.Emit(OpCodes.Call, Any(nameof(CompiledAny.GiveBack)));
                eil.Emit(OpCodes.Ldc_R8, 0.0);
            }
            else if (ResultClrType() == typeof(object))
            {
                // A text read from a map of texts goes as its entry held it, a missing key's of no type.
                eil.Emit(OpCodes.Ldarg_2);
                eil.Emit(OpCodes.Call, Texts(nameof(CompiledTexts.GiveBack)));
                eil.Emit(OpCodes.Ldc_R8, 0.0);
            }
            else if (ResultClrType() != typeof(double))
            {
                // A list goes to the machine through the context, its count with it; a text likewise.
                var held = eil.DeclareLocal(ResultClrType());
                eil.Emit(OpCodes.Stloc, held);
                eil.Emit(OpCodes.Ldarg_2);
                eil.Emit(OpCodes.Ldloc, held);
                eil.Emit(OpCodes.Stfld, ResultClrType() == typeof(string) ? context_text : context_result);
                eil.Emit(OpCodes.Ldc_R8, 0.0);
            }
            eil.Emit(OpCodes.Ret);
            return entry.CreateDelegate<NumericEntry>(entry_target);
        }
    }
}
