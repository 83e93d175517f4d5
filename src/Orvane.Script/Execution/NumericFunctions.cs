using System.Runtime.CompilerServices;
using System.Runtime.ExceptionServices;

namespace Orvane.Script;

/// <summary>
/// A function translated into a method of the runtime's own once it has been called often enough. Such a function
/// computes with numbers and text, reads and writes the module's globals, lists and maps, calls other such functions
/// of its module, and makes, keeps and calls function values, reading their captured variables through the cells
/// the frames share; the counts it holds are let go as the frame's exit lets them go. The translation is made for the types its arguments and the globals it reads had when it was made, and
/// the machine checks those on every entry: a call with other types is made the ordinary way. A failure inside it
/// raises the error the instruction raises, with the trace the frames would have had.
/// </summary>
sealed class NumericFunction
{
    // Calls made the ordinary way before the function is translated: a function called a few times is not worth
    // the runtime's compilation.
    internal const int CallsBeforeTranslation = 8;

    // Deeper calls of a translation that only reads go back to frames, which count against the machine's own
    // frame limit; one that writes cannot be made again, and goes on as deep as the frames would.
    internal const int MaxDepth = 200;

    internal int calls;

    // Translations refused for the type an argument of no type was guessed at; past a few, the function stays on
    // frames, where each new look would cost a translation every few calls.
    internal const int MostGuesses = 3;
    internal int guesses;

    // Made again, or tried, with a parameter of a function value written in place taken whole once it was passed
    // values of two types.
    internal bool widened;
    internal State state;
    internal int args;
    internal int returns;

    /// <summary>The tag of each argument, as the translation was made for.</summary>
    internal int[] arg_tags = [];

    /// <summary>The tag of the result.</summary>
    internal int result;

    /// <summary>The tags of the results after the first, numbers, of a function giving several.</summary>
    internal int[] more = [];
    internal IType? result_type;

    /// <summary>The globals the call tree reads or writes, with the tags they must have on entry.</summary>
    internal int[] globals = [];
    internal int[] global_tags = [];

    /// <summary>Whether the call tree writes globals or lists, so that it cannot be made again with frames.</summary>
    internal bool effects;

    /// <summary>
    /// For a function value's code, the locals its captured variables go to, in the order the value holds them,
    /// with the tags the values in their cells must have on entry.
    /// </summary>
    internal int[] cell_locals = [];
    internal int[] cell_tags = [];

    /// <summary>
    /// Set while the function's translation is under way and a function it calls calls it back: that one's method
    /// calls this method, made ahead with these parameters, taking the result the function declares; the function
    /// is refused if its code gives another.
    /// </summary>
    internal bool assumed;
    internal Type[] assumed_params = [];

    /// <summary>
    /// Where in the translations under way the earliest one this one's method calls into stands: a translation that
    /// leans on one still being written waits for that one to be written before it is run.
    /// </summary>
    internal int low;
    internal NumericEntry? entry;
    internal System.Reflection.Emit.DynamicMethod? method;

    /// <summary>
    /// The entry, where the method has a way in at the head of one of its loops, at <see cref="loop_ip"/>, for a
    /// call that has run long on frames: the context is given the frame's locals, each of which must hold a value of
    /// the tag <see cref="loop_tags"/> gives it (0 for a local the loop writes before it reads), and the arguments
    /// the entry reads are none of the frame's.
    /// </summary>
    internal NumericEntry? loop_entry;
    internal int loop_ip = -1;
    internal int[] loop_tags = [];

    /// <summary>The locals of <see cref="loop_tags"/> held as captured variables' cells, the tag being the cell's.</summary>
    internal bool[] loop_cells = [];

    /// <summary>A coroutine's method, run from where it last paused, and the locals holding a count at each pause.</summary>
    internal CoroutineStep? step;

    internal int[][] pause_owned = [];

    /// <summary>
    /// The coroutines a coroutine's body calls, by the number of the pause each call is, null at a yield or a wait:
    /// the called body runs translated in a state of its own while the caller waits for it at that pause.
    /// </summary>
    internal NumericFunction?[] called = [];
    internal int[] called_ips = [];

    /// <summary>
    /// How an entry checks each argument and each captured cell, worked out once from the tags of a translation
    /// that is ready, with the tag arrays they were worked out from: a call through a function value checks them all
    /// on every call.
    /// </summary>
    internal ValCheck[]? arg_checks;
    internal ValCheck[]? cell_checks;
    internal int[]? checked_args;
    internal int[]? checked_cells;

    internal enum State
    {
        Counting,
        Translating,
        Ready,
        Refused,
    }
}

/// <summary>
/// One check of a value against the tag a translation takes it with: the commonest kinds answered from the type
/// found for the tag once, any other by the tag itself.
/// </summary>
readonly struct ValCheck(ValCheck.Kind kind, IType? type, int tag)
{
    internal enum Kind : byte
    {
        /// <summary>A number of exactly <see cref="type"/>.</summary>
        Exact,

        /// <summary>A list or map of exactly <see cref="type"/>, or none.</summary>
        Listed,

        /// <summary>A function value.</summary>
        Func,

        /// <summary>Anything at all.</summary>
        Any,

        /// <summary>Looked at by the tag.</summary>
        Other,
    }

    internal readonly Kind kind = kind;
    internal readonly IType? type = type;
    internal readonly int tag = tag;
}

/// <summary>
/// A translated function called with its arguments in consecutive value slots, the first given, at a depth of
/// translated calls, with the function value it was called through when it reads captured variables.
/// </summary>
delegate double NumericEntry(ref Val first, CompiledContext ctx, int depth, VM.FuncPtr? closure);

/// <summary>
/// A coroutine translated to run as a fiber's body, from the pause its state says up to the next one: 0 once it has
/// ended, or the pause it stopped at.
/// </summary>
delegate double CoroutineStep(CompiledContext ctx, int depth, CompiledCoroutine state);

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

    /// <summary>
    /// Set by tests to hear why a function stays on the machine's frames: its first byte and what stopped it.
    /// </summary>
    internal static Action<int, string>? Refusals;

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

    /// <summary>Whether the function at <paramref name="func_ip"/> was refused for good: its calls stay on frames.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal bool Refused(int func_ip) =>
        (uint)func_ip < (uint)calls.Length
        && (calls[func_ip] == RefusedMark || by_ip[func_ip] is { state: NumericFunction.State.Refused });

    internal NumericFunction? Peek(int func_ip) => (uint)func_ip < (uint)by_ip.Length ? by_ip[func_ip] : null;

    /// <summary>The list and map types translations have met, by tag.</summary>
    readonly List<IType> list_types = [];
    readonly List<int> item_tags = [];

    // The tag of a map's keys, or 0 for a list.
    readonly List<int> key_tags = [];

    /// <summary>
    /// The tag of the language's own list or map type <paramref name="type"/>, or 0 when its items are neither
    /// numbers, texts in a list, nor such lists and maps, or the keys of a map are not numbers or texts.
    /// </summary>
    internal int ListTag(IType? type)
    {
        if (type is not (GenericArrayTypeSymbol or GenericMapTypeSymbol))
            return 0;
        lock (list_types)
        {
            for (int i = 0; i < list_types.Count; i++)
            {
                if (ReferenceEquals(list_types[i], type))
                    return NumericTranslator.ListBase - i;
            }
        }
        int key_tag = 0;
        IType? item;
        if (type is GenericMapTypeSymbol map)
        {
            key_tag = NumericTranslator.ScalarTag(map.key_type.Get());
            if (key_tag == 0 || map.key_comparer != null)
                return 0;
            item = map.val_type.Get();
        }
        else
            item = ((GenericArrayTypeSymbol)type).item_type.Get();
        int item_tag = ReferenceEquals(item, Types.Any) ? NumericTranslator.AnyTag : NumericTranslator.ScalarTag(item);
        if (item_tag == 0 && item is GenericArrayTypeSymbol or GenericMapTypeSymbol)
            item_tag = ListTag(item);
        if (item_tag == 0 && item is FuncSignature sig)
            item_tag = KindOf(sig);
        if (item_tag == 0)
            return 0;
        lock (list_types)
        {
            list_types.Add(type);
            item_tags.Add(item_tag);
            key_tags.Add(key_tag);
            return NumericTranslator.ListBase - (list_types.Count - 1);
        }
    }

    /// <summary>The tag of a function value of a signature: what its calls give back, or 0 for what is not taken.</summary>
    internal int KindOf(FuncSignature sig)
    {
        if ((sig.attribs & FuncSignatureAttrib.Coro) != 0)
            return 0;
        var result = sig.return_type.Get();
        if (result is VoidSymbol)
            return NumericTranslator.FuncVoid;
        if (ReferenceEquals(result, Types.Any))
            return NumericTranslator.FuncGivesAny;
        if (result is GenericArrayTypeSymbol or GenericMapTypeSymbol)
            return ListTag(result) is not 0 and var list ? NumericTranslator.FuncGiving(list) : 0;
        if (result is FuncSignature given)
            return KindOf(given) is not 0 and var kind ? GivingFunc(kind) : 0;
        if (result is TupleType tuple)
            return tuple.Count is >= 2 and <= CompiledContext.MaxResults && tuple.items.TrueForAll(Numeric)
                ? NumericTranslator.FuncNumbers(tuple.Count)
                : 0;
        return NumericTranslator.ScalarTag(result) switch
        {
            0 => 0,
            NumericTranslator.StringTag => NumericTranslator.FuncText,
            _ => NumericTranslator.FuncNumber,
        };
    }

    static bool Numeric(ProxyType item) =>
        NumericTranslator.ScalarTag(item.Get()) is not (0 or NumericTranslator.StringTag);

    // The kinds of function values that calls through function values give back, by their place here.
    readonly List<int> given_kinds = [];

    int GivingFunc(int kind)
    {
        lock (given_kinds)
        {
            int i = given_kinds.IndexOf(kind);
            if (i < 0)
            {
                i = given_kinds.Count;
                given_kinds.Add(kind);
            }
            return NumericTranslator.FuncFuncBase - i;
        }
    }

    /// <summary>The kind of function value that calls through a value of kind <paramref name="func"/> give back.</summary>
    internal int GivenKind(int func)
    {
        lock (given_kinds)
            return given_kinds[NumericTranslator.FuncFuncBase - func];
    }

    // A function value's own type names its signature, a native's its symbol; a function written in place has
    // neither, and is known by what its translation gives back, or by what it gives back nothing.
    int KindOf(VM.FuncPtr fp, IType? type)
    {
        if (type is FuncSignature sig)
            return KindOf(sig);
        if (fp.native != null)
            return KindOf(fp.native.signature);
        if (!ReferenceEquals(fp.module?.decl.compiled, module) || module.bytecode is not { } code)
            return 0;
        int at = fp.func_ip;
        if ((uint)(at + 2) >= (uint)code.Length || code[at] != (byte)Opcodes.Frame)
            return 0;
        if (code[at + 2] == 0)
            return NumericTranslator.FuncVoid;
        if (Peek(at) is not { state: NumericFunction.State.Ready } f)
            return 0;
        if (f.returns > 1)
            return
                NumericTranslator.IsScalar(f.result)
                && f.returns <= CompiledContext.MaxResults
                && Array.TrueForAll(f.more, m => NumericTranslator.IsScalar(m))
                ? NumericTranslator.FuncNumbers(f.returns)
                : 0;
        if (f.returns != 1)
            return 0;
        return f.result == NumericTranslator.StringTag ? NumericTranslator.FuncText
            : f.result == NumericTranslator.AnyTag ? NumericTranslator.FuncGivesAny
            : NumericTranslator.IsScalar(f.result) ? NumericTranslator.FuncNumber
            : NumericTranslator.IsList(f.result) ? NumericTranslator.FuncGiving(f.result)
            : 0;
    }

    readonly Dictionary<int, FuncSymbolScript?> declared = [];

    /// <summary>
    /// The tag an argument is taken as: a function value's as its parameter is declared, where the value does not
    /// say what it gives back.
    /// </summary>
    int ArgTag(Module owner, int func_ip, int i, ref Val v, bool whole = true)
    {
        // A parameter of any type takes the value whole, whatever it holds; the first look at the arguments, made
        // before the code is, leaves the declarations alone, so that a function refused for its code costs nothing.
        if (whole && ReferenceEquals(Declared(owner, func_ip, i), Types.Any))
            return NumericTranslator.AnyTag;
        // So does a parameter of a function value written in place that its code asks the type of: `is` and `as`
        // apply only to values whose type is not fixed where they are declared, so the parameter is of any type
        // whatever the first value passed was.
        if (whole && i < 64 && (Asked(owner, func_ip) & (1UL << i)) != 0)
            return NumericTranslator.AnyTag;
        // A function value is taken as its parameter is declared, where that is a kind taken: a value written in
        // place that gives a number, passed where a value giving one of any type goes, is called as the code calls
        // it, the next value passed there perhaps giving a text.
        if (
            whole
            && v.obj is VM.FuncPtr
            && ReferenceEquals(v._refc, v.obj)
            && Declared(owner, func_ip, i) is FuncSignature declared_sig
            && KindOf(declared_sig) is not 0 and var declared_kind
        )
            return declared_kind;
        int tag = TagOf(ref v);
        if (tag != 0)
            return tag;
        bool func = v.obj is VM.FuncPtr && ReferenceEquals(v._refc, v.obj);
        // A number of no type, as arithmetic on a missing key's entry leaves it, passed where a number goes; that or
        // a null passed where a list or map goes is the declared type's null, as the machine takes it.
        bool untyped = NoneOrNull(ref v);
        if (!func && !untyped)
            return 0;
        var declared_type = Declared(owner, func_ip, i);
        if (untyped)
        {
            // Null passed where a value of any type goes is the machine's null, as any other value is taken there.
            if (ReferenceEquals(declared_type, Types.Any))
                return NumericTranslator.AnyTag;
            // A function value's parameters are declared nowhere the machine keeps: a value of no type passed to one
            // is taken as the number it mostly is, and a translation that finds it used otherwise is not kept.
            if (declared_type == null)
                return v.type == null ? NumericTranslator.Loose : 0;
            return
                v.type == null && NumericTranslator.ScalarTag(declared_type) is not (0 or NumericTranslator.StringTag)
                ? NumericTranslator.Loose
                : ListTag(declared_type);
        }
        return declared_type is FuncSignature sig ? KindOf(sig) : 0;
    }

    // By the first byte of each function value written in place, a bit for each of its first 64 parameters that its
    // code reads straight into `is` or `as`; none for a function whose declaration the module keeps.
    readonly Dictionary<int, ulong> asked = [];

    ulong Asked(Module owner, int func_ip)
    {
        lock (asked)
        {
            if (asked.TryGetValue(func_ip, out var bits))
                return bits;
            if (module.bytecode is { } code && owner.decl.TryMapIp2Func(func_ip) == null)
                bits = AskedParams(code, func_ip);
            asked[func_ip] = bits;
            return bits;
        }
    }

    // Walks the function's code up to the next function's first byte.
    static ulong AskedParams(byte[] code, int func_ip)
    {
        if (func_ip + 2 >= code.Length || code[func_ip] != (byte)Opcodes.Frame)
            return 0;
        ulong bits = 0;
        int ip = func_ip + OpcodeLayout.Length(Opcodes.Frame);
        while (ip < code.Length)
        {
            var op = (Opcodes)code[ip];
            if (op == Opcodes.Frame || op == 0 || op >= Opcodes.MAX)
                break;
            int next = ip + OpcodeLayout.Length(op);
            if (
                op == Opcodes.GetVar
                && next < code.Length
                && code[ip + 1] < 64
                && (Opcodes)code[next] is Opcodes.TypeIs or Opcodes.TypeAs
            )
                bits |= 1UL << code[ip + 1];
            ip = next;
        }
        return bits;
    }

    /// <summary>The type the function at <paramref name="func_ip"/> declares its argument <paramref name="i"/> of.</summary>
    internal IType? Declared(Module owner, int func_ip, int i)
    {
        FuncSymbolScript? fs;
        lock (declared)
        {
            if (!declared.TryGetValue(func_ip, out fs))
                declared[func_ip] = fs = owner.decl.TryMapIp2Func(func_ip);
        }
        return fs != null && i < fs.signature.arg_types.Count ? fs.signature.arg_types[i].Get() : null;
    }

    /// <summary>The tag of the iteration over a map of a foreach, from its enumerator's type, or 0.</summary>
    internal int IterTag(IType? enumerator, IType?[] type_refs)
    {
        foreach (var t in type_refs)
        {
            if (t is GenericMapTypeSymbol m && ReferenceEquals(m.enumerator_type, enumerator))
            {
                int tag = ListTag(m);
                return tag == 0 ? 0 : NumericTranslator.IterBase - (NumericTranslator.ListBase - tag);
            }
        }
        return 0;
    }

    /// <summary>The map tag an iteration's tag walks.</summary>
    internal static int MapOfIter(int iter_tag) => NumericTranslator.ListBase - (NumericTranslator.IterBase - iter_tag);

    internal IType TypeOf(int tag) =>
        tag == NumericTranslator.AnyTag ? Types.Any
        : NumericTranslator.IsFunc(tag) ? Types.FuncPtr
        : NumericTranslator.ScalarType(tag) ?? list_types[NumericTranslator.ListBase - tag];

    internal int ItemTag(int list_tag) => item_tags[NumericTranslator.ListBase - list_tag];

    internal bool IsMap(int tag) => NumericTranslator.IsList(tag) && key_tags[NumericTranslator.ListBase - tag] != 0;

    internal int KeyTag(int map_tag) => key_tags[NumericTranslator.ListBase - map_tag];

    /// <summary>The tag of a value as a translation takes it, or 0.</summary>
    internal int TagOf(ref Val v)
    {
        if (v.obj is ValList or ValMap)
            return ListTag(v.type);
        if (v.obj is VM.FuncPtr fp)
            return ReferenceEquals(v._refc, fp) ? KindOf(fp, v.type) : 0;
        if (v._refc != null)
            return 0;
        if (v.obj is string)
            return ReferenceEquals(v.type, Types.String) ? NumericTranslator.StringTag : 0;
        return v.obj == null && !ReferenceEquals(v.type, Types.String) ? NumericTranslator.ScalarTag(v.type) : 0;
    }

    // A global of lists or maps may hold null, which translated code reads as the machine does.
    bool HoldsGlobal(ref Val v, int tag) => Holds(ref v, tag);

    static bool NoneOrNull(ref Val v) =>
        v.obj == null && v._refc == null && (v.type == null || ReferenceEquals(v.type, Types.Null));

    // The checks of a ready translation's arguments and cells, worked out again only when its tags were replaced.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    ValCheck[] ArgChecks(NumericFunction f) =>
        ReferenceEquals(f.checked_args, f.arg_tags) && f.arg_checks is { } made ? made : MakeArgChecks(f);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    ValCheck[] CellChecks(NumericFunction f) =>
        ReferenceEquals(f.checked_cells, f.cell_tags) && f.cell_checks is { } made ? made : MakeCellChecks(f);

    [MethodImpl(MethodImplOptions.NoInlining)]
    ValCheck[] MakeArgChecks(NumericFunction f)
    {
        var tags = f.arg_tags;
        var made = ChecksOf(tags);
        // Written before the array they stand for, so that a reader that sees the array sees its checks.
        f.arg_checks = made;
        Volatile.Write(ref f.checked_args, tags);
        return made;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    ValCheck[] MakeCellChecks(NumericFunction f)
    {
        var tags = f.cell_tags;
        var made = ChecksOf(tags);
        f.cell_checks = made;
        Volatile.Write(ref f.checked_cells, tags);
        return made;
    }

    // Each tag as Holds reads it: the kinds it answers at once take their type here, the rest keep the tag.
    ValCheck[] ChecksOf(int[] tags)
    {
        var checks = new ValCheck[tags.Length];
        for (int i = 0; i < tags.Length; i++)
            checks[i] = CheckOf(tags[i]);
        return checks;
    }

    ValCheck CheckOf(int tag)
    {
        if (tag is NumericTranslator.IntTag or NumericTranslator.FloatTag or NumericTranslator.BoolTag)
            return new(ValCheck.Kind.Exact, ExactType(tag), tag);
        if (NumericTranslator.InListTable(tag))
        {
            int at = NumericTranslator.ListBase - tag;
            lock (list_types)
            {
                return at < list_types.Count
                    ? new(ValCheck.Kind.Listed, list_types[at], tag)
                    : new(ValCheck.Kind.Other, null, tag);
            }
        }
        if (tag == NumericTranslator.AnyTag)
            return new(ValCheck.Kind.Any, null, tag);
        return NumericTranslator.IsFunc(tag) ? new(ValCheck.Kind.Func, null, tag) : new(ValCheck.Kind.Other, null, tag);
    }

    // In the order calls meet them: numbers passed, function values and lists captured.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    bool Passes(ref Val v, in ValCheck check)
    {
        var kind = check.kind;
        if (kind == ValCheck.Kind.Exact)
            return v._refc == null && v.obj == null && ReferenceEquals(v.type, check.type);
        if (kind == ValCheck.Kind.Func)
            return v.obj is VM.FuncPtr && ReferenceEquals(v._refc, v.obj);
        if (kind == ValCheck.Kind.Listed)
            return v.obj is ValList or ValMap ? ReferenceEquals(v.type, check.type) : NoneOrNull(ref v);
        return kind == ValCheck.Kind.Any || Holds(ref v, check.tag);
    }

    /// <summary>Whether a value is of the type a tag stands for, as an entry checks it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    bool Holds(ref Val v, int tag)
    {
        // A number of one type, the commonest argument, is checked at once: every entry checks every argument.
        if (tag is NumericTranslator.IntTag or NumericTranslator.FloatTag or NumericTranslator.BoolTag)
            return v._refc == null && v.obj == null && ReferenceEquals(v.type, ExactType(tag));
        // Then a list or map of the module's table, as an object kept in a map is passed to its methods.
        if (NumericTranslator.InListTable(tag))
            return v.obj is ValList or ValMap
                ? ReferenceEquals(v.type, list_types[NumericTranslator.ListBase - tag])
                : NoneOrNull(ref v);
        return HoldsOther(ref v, tag);
    }

    static IType ExactType(int tag) =>
        tag == NumericTranslator.IntTag ? Types.Int
        : tag == NumericTranslator.FloatTag ? Types.Float
        : Types.Bool;

    bool HoldsOther(ref Val v, int tag)
    {
        if (tag == NumericTranslator.AnyTag)
            return true;
        // The signature of a function value is the language's to keep; the value is one.
        if (NumericTranslator.IsFunc(tag))
            return v.obj is VM.FuncPtr && ReferenceEquals(v._refc, v.obj);
        if (NumericTranslator.IsList(tag))
            return v.obj is ValList or ValMap
                ? ReferenceEquals(v.type, list_types[NumericTranslator.ListBase - tag])
                : NoneOrNull(ref v);
        if (tag == NumericTranslator.StringTag)
            return v.obj is string && v._refc == null && ReferenceEquals(v.type, Types.String);
        // A text as a map of texts holds it: a text, or a value of no type or null with no text.
        if (tag == NumericTranslator.LooseText)
            return v._refc == null
                && (
                    ReferenceEquals(v.type, Types.String)
                        ? v.obj is null or string
                        : v.obj == null && v.num == 0 && (v.type == null || v.type is NullSymbol)
                );
        // A number of any type, or of none.
        if (tag == NumericTranslator.Loose)
            return v._refc == null
                && v.obj == null
                && (v.type == null || NumericTranslator.ScalarTag(v.type) is not (0 or NumericTranslator.StringTag));
        return v._refc == null && v.obj == null && ReferenceEquals(v.type, NumericTranslator.ScalarType(tag));
    }

    /// <summary>A coroutine giving the fiber back for the rest of the tick, or until the clock reaches its wait's end.</summary>
    internal const int YieldPause = 1;

    internal const int WaitPause = 2;

    /// <summary>A coroutine calling another, which runs to its end before the caller goes on.</summary>
    internal const int CallPause = 3;

    /// <summary>Which pause a call of the registry's own native <paramref name="idx"/> is, or 0 for another call.</summary>
    internal static int PauseOf(ModuleDeclared natives, int idx, uint args_bits)
    {
        if ((uint)idx >= (uint)natives.nfunc_index.Count)
            return 0;
        var fsn = natives.nfunc_index[idx];
        if (ReferenceEquals(fsn, Prelude.YieldFunc) && args_bits == 0)
            return YieldPause;
        return fsn is { name: "wait" } && (fsn.attribs & FuncAttrib.Coro) != 0 && args_bits == 1 ? WaitPause : 0;
    }

    // Coroutines run as fibers' bodies, counted by their starts and kept apart from the functions calls run: no call
    // runs one translated.
    readonly Dictionary<int, NumericFunction> coroutines = [];

    /// <summary>
    /// The translation of the coroutine at <paramref name="func_ip"/> started as a fiber with <paramref name="args"/>
    /// passed, through <paramref name="closure"/> when it is a function value written in place, or null while it is
    /// counted, once it was refused, or when these arguments or the closure's cells are not of the types it was made
    /// for.
    /// </summary>
    internal NumericFunction? Coroutine(
        int func_ip,
        Module module,
        ModuleDeclared natives,
        ReadOnlySpan<Val> args = default,
        VM.FuncPtr? closure = null
    )
    {
        NumericFunction? f;
        lock (coroutines)
        {
            if (!coroutines.TryGetValue(func_ip, out f))
                coroutines[func_ip] = f = new NumericFunction();
        }
        if (f.state == NumericFunction.State.Ready)
            return StartsWith(f, args, closure) ? f : null;
        if (f.state != NumericFunction.State.Counting || ++f.calls < NumericFunction.CallsBeforeTranslation)
            return null;
        lock (this)
        {
            if (f.state != NumericFunction.State.Counting)
                return f.state == NumericFunction.State.Ready && StartsWith(f, args, closure) ? f : null;
            f.state = NumericFunction.State.Refused;
            if (OutsideNumericSet(func_ip, natives))
            {
                Refusals?.Invoke(func_ip, OutsideReason());
                return null;
            }
            // A body's arguments are kept in its state from the start on: numbers, texts, and lists, maps and
            // function values whose counts the start hands to the fiber.
            var tags = new int[args.Length];
            for (int i = 0; i < tags.Length; i++)
            {
                tags[i] = TagOf(ref System.Runtime.InteropServices.MemoryMarshal.GetReference(args[i..]));
                if (!CoroutineArg(tags[i]))
                {
                    Refusals?.Invoke(
                        func_ip,
                        "a coroutine passed an argument of a type not taken: "
                            + string.Join(", ", ArgTypes(module, func_ip, args))
                    );
                    return null;
                }
            }
            if (CellsOf(closure) is not { } cells)
            {
                Refusals?.Invoke(func_ip, "a captured variable of a type not taken");
                return null;
            }
            (f.cell_locals, f.cell_tags) = cells;
            return TranslateCoroutine(f, func_ip, module, natives, tags);
        }
    }

    // What a coroutine's body is passed and keeps in its state: a number, a text, or a list, a map or a function
    // value with a count of its own.
    static bool CoroutineArg(int tag) =>
        tag
            is NumericTranslator.IntTag
                or NumericTranslator.FloatTag
                or NumericTranslator.BoolTag
                or NumericTranslator.StringTag
        || NumericTranslator.InListTable(tag) && NumericTranslator.IsList(tag)
        || NumericTranslator.IsFunc(tag) && tag != NumericTranslator.FuncAny;

    NumericFunction? TranslateCoroutine(
        NumericFunction f,
        int func_ip,
        Module module,
        ModuleDeclared natives,
        int[] tags
    )
    {
        f.args = tags.Length;
        f.arg_tags = tags;
        var translator = new NumericTranslator(this, module, func_ip, tags, f, natives);
        try
        {
            if (translator.Run())
            {
                f.state = NumericFunction.State.Ready;
                return f;
            }
            Refusals?.Invoke(func_ip, translator.why ?? "refused before its instructions were followed");
        }
        catch (Exception e) when (e is InvalidProgramException or NotSupportedException or ArgumentException)
        {
            Refusals?.Invoke(func_ip, e.Message);
        }
        f.state = NumericFunction.State.Refused;
        f.step = null;
        f.method = null;
        return null;
    }

    /// <summary>
    /// The translation of the coroutine at <paramref name="func_ip"/> called by a coroutine being translated, passed
    /// values of <paramref name="tags"/>: made now for them, or the one made before when it takes just those, or
    /// null. The caller runs hot, and so does what it calls.
    /// </summary>
    internal NumericFunction? CalledCoroutine(int func_ip, Module module, ModuleDeclared natives, int[] tags)
    {
        NumericFunction? f;
        lock (coroutines)
        {
            if (!coroutines.TryGetValue(func_ip, out f))
                coroutines[func_ip] = f = new NumericFunction();
        }
        lock (this)
        {
            if (f.state == NumericFunction.State.Ready)
                return f.cell_locals.Length == 0 && f.arg_tags.AsSpan().SequenceEqual(tags) ? f : null;
            if (f.state != NumericFunction.State.Counting || !Array.TrueForAll(tags, CoroutineArg))
                return null;
            f.state = NumericFunction.State.Refused;
            if (OutsideNumericSet(func_ip, natives))
            {
                Refusals?.Invoke(func_ip, "an instruction outside the set taken");
                return null;
            }
            return TranslateCoroutine(f, func_ip, module, natives, tags);
        }
    }

    // Whether a fiber's arguments and its function value's cells are of the types its body was translated for.
    bool StartsWith(NumericFunction f, ReadOnlySpan<Val> args, VM.FuncPtr? closure)
    {
        if (args.Length != f.arg_tags.Length)
            return false;
        var checks = ArgChecks(f);
        for (int i = 0; i < checks.Length; i++)
        {
            if (!Passes(ref System.Runtime.InteropServices.MemoryMarshal.GetReference(args[i..]), in checks[i]))
                return false;
        }
        var cells = CellChecks(f);
        if ((closure?.upvals.Count ?? 0) != cells.Length)
            return false;
        for (int i = 0; i < cells.Length; i++)
        {
            if (closure!.upvals.Values[i].val._refc is not ValRef cell || !Passes(ref cell.val, in cells[i]))
                return false;
        }
        return true;
    }

    /// <summary>
    /// The translation of the function at <paramref name="func_ip"/> for a call of <paramref name="args_bits"/>
    /// with the arguments <paramref name="args"/> in <paramref name="module"/>, or null while it is not ready or
    /// when this call's types are not the ones it was made for: counted until it is called often enough, then
    /// translated or refused for good.
    /// </summary>
    internal NumericFunction? Ready(
        int func_ip,
        uint args_bits,
        Module module,
        ReadOnlySpan<Val> args,
        VM.FuncPtr? closure = null
    )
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
            return TranslateFor(func_ip, args_bits, module, args, null, closure);
        }
        if (f.state == NumericFunction.State.Ready)
            return Admits(f, args_bits, module, args, closure) ? f
                : f.widened ? null
                : WidenedToAny(func_ip, args_bits, module, args, f, closure);
        if (f.state != NumericFunction.State.Counting || ++f.calls < NumericFunction.CallsBeforeTranslation)
            return null;
        return TranslateFor(func_ip, args_bits, module, args, f, closure);
    }

    /// <summary>
    /// Has the function at <paramref name="func_ip"/> looked at for translation at its next call, its loops having
    /// run long in one call: a function refused, translated or being translated is left as it is.
    /// </summary>
    internal void LoopsHot(int func_ip)
    {
        if ((uint)func_ip >= (uint)by_ip.Length)
            return;
        const int next = NumericFunction.CallsBeforeTranslation - 1;
        if (Volatile.Read(ref by_ip[func_ip]) is { } f)
        {
            if (f.state == NumericFunction.State.Counting && f.calls < next)
                f.calls = next;
            return;
        }
        ref var count = ref calls[func_ip];
        if (count < next)
            count = next;
    }

    NumericFunction? TranslateFor(
        int func_ip,
        uint args_bits,
        Module module,
        ReadOnlySpan<Val> args,
        NumericFunction? f,
        VM.FuncPtr? closure,
        int loop_head = -1
    )
    {
        if ((args_bits & ~FuncArgsInfo.ARGS_NUM_MASK) != 0 || args.Length != (int)args_bits)
            return null;
        // A call passing an object, or a function value whose captured variables hold one, is not one a translation
        // takes; the function is looked at again after as many calls more, instead of its code being scanned again
        // on every call.
        if (!AllTagged(module, func_ip, args))
        {
            Refusals?.Invoke(
                func_ip,
                "an argument of a type not taken: " + string.Join(", ", ArgTypes(module, func_ip, args))
            );
            if (f == null)
                calls[func_ip] = 0;
            else
                f.calls = 0;
            return null;
        }
        if (f == null)
        {
            lock (this)
            {
                if (calls[func_ip] == RefusedMark)
                    return null;
                if (by_ip[func_ip] == null && OutsideNumericSet(func_ip, registry: module.compiled?.vm?.types.module))
                {
                    Refusals?.Invoke(func_ip, OutsideReason());
                    calls[func_ip] = RefusedMark;
                    return null;
                }
            }
        }
        var cells = CellsOf(closure);
        if (cells == null)
        {
            Refusals?.Invoke(func_ip, "a captured variable of a type not taken");
            if (f == null)
                calls[func_ip] = 0;
            else
                f.calls = 0;
            return null;
        }
        var tags = new int[args.Length];
        bool guessed = false;
        for (int i = 0; i < tags.Length; i++)
        {
            ref var arg = ref System.Runtime.InteropServices.MemoryMarshal.GetReference(args[i..]);
            tags[i] = ArgTag(module, func_ip, i, ref arg);
            if (tags[i] == 0)
                return null;
            guessed |= tags[i] == NumericTranslator.Loose && arg.type == null && Declared(module, func_ip, i) == null;
        }
        lock (this)
        {
            if (f == null || f.state == NumericFunction.State.Counting)
                f = Translate(func_ip, args_bits, tags, module, f, cells, guessed, loop_head);
        }
        return f != null && Admits(f, args_bits, module, args, closure) ? f : null;
    }

    /// <summary>
    /// A function value written in place, translated for the types of the first values passed, called with a value of
    /// another type: its parameters are declared nowhere the machine keeps, and one passed values of two types is of
    /// any type, so it is made again taking that parameter whole. Tried once; the values its cells hold must pass as
    /// they did.
    /// </summary>
    NumericFunction? WidenedToAny(
        int func_ip,
        uint args_bits,
        Module module,
        ReadOnlySpan<Val> args,
        NumericFunction had,
        VM.FuncPtr? closure
    )
    {
        if (had.args != args_bits || args.Length != had.arg_tags.Length || module.decl.TryMapIp2Func(func_ip) != null)
            return null;
        var checks = ArgChecks(had);
        var wider = (int[])had.arg_tags.Clone();
        bool widens = false;
        for (int i = 0; i < args.Length; i++)
        {
            ref var arg = ref System.Runtime.InteropServices.MemoryMarshal.GetReference(args[i..]);
            if (Passes(ref arg, in checks[i]))
                continue;
            // A value of a type the translation takes, where the first was of another: a number, a text, a list,
            // a map or a function value each, not one of no type nor a number read from a map.
            int given = TagOf(ref arg);
            int first = had.arg_tags[i];
            if (given == 0 || !Whole(given) || !Whole(first))
                return null;
            wider[i] = NumericTranslator.AnyTag;
            widens = true;
        }
        if (!widens || CellsOf(closure) is not { } cells || !cells.tags.AsSpan().SequenceEqual(had.cell_tags))
            return null;
        lock (this)
        {
            if (had.widened || Volatile.Read(ref by_ip[func_ip]) != had)
                return null;
            had.widened = true;
            var f = new NumericFunction { state = NumericFunction.State.Counting };
            if (Translate(func_ip, args_bits, wider, module, f, cells) is not { } made)
                return null;
            made.widened = true;
            Volatile.Write(ref by_ip[func_ip], made);
            return Admits(made, args_bits, module, args, closure) ? made : null;
        }
    }

    // A parameter's tag a value of any type holds as well: one of a known type, that calls check exactly.
    static bool Whole(int tag) =>
        tag
            is NumericTranslator.IntTag
                or NumericTranslator.FloatTag
                or NumericTranslator.BoolTag
                or NumericTranslator.StringTag
        || NumericTranslator.InListTable(tag)
        || (NumericTranslator.IsFunc(tag) && tag != NumericTranslator.FuncAny);

    // Each argument's type and object, and the type its parameter is declared of.
    IEnumerable<string> ArgTypes(Module owner, int func_ip, ReadOnlySpan<Val> args)
    {
        var names = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            var v = args[i];
            names.Add(
                (v.type?.GetName() ?? "none")
                    + (v.obj == null ? "" : " " + v.obj.GetType().Name)
                    + " for "
                    + (Declared(owner, func_ip, i)?.GetName() ?? "none")
            );
        }
        return names;
    }

    bool AllTagged(Module owner, int func_ip, ReadOnlySpan<Val> args)
    {
        for (int i = 0; i < args.Length; i++)
        {
            if (
                ArgTag(
                    owner,
                    func_ip,
                    i,
                    ref System.Runtime.InteropServices.MemoryMarshal.GetReference(args[i..]),
                    whole: false
                ) == 0
            )
                return false;
        }
        return true;
    }

    // The locals a function value's captured variables go to and the tags of what their cells hold; none for a
    // plain call, null when a cell holds what a translation does not take.
    (int[] locals, int[] tags)? CellsOf(VM.FuncPtr? closure)
    {
        if (closure == null || closure.upvals.Count == 0)
            return ([], []);
        var upvals = closure.upvals;
        var locals = new int[upvals.Count];
        var tags = new int[upvals.Count];
        for (int i = 0; i < upvals.Count; i++)
        {
            ref var u = ref upvals.Values[i];
            if (u.val._refc is not ValRef cell)
                return null;
            locals[i] = u.frame_local_idx;
            tags[i] = TagOf(ref cell.val);
            // A number of no type (a missing key's entry written there) is carried as a number of any type.
            if (tags[i] == 0 && cell.val.type == null && cell.val.obj == null && cell.val._refc == null)
                tags[i] = NumericTranslator.Loose;
            // A function value whose own value does not say what it gives (one written in place and not yet
            // translated), captured from a parameter of the function that made the closure: of the kind that
            // parameter is declared.
            if (
                tags[i] == 0
                && cell.val.obj is VM.FuncPtr
                && ReferenceEquals(cell.val._refc, cell.val.obj)
                && closure.module is { } owner
            )
                tags[i] = CapturedKind(owner, closure.func_ip, u.frame_local_idx);
            if (tags[i] == 0)
                return null;
        }
        return (locals, tags);
    }

    // By the first byte of each function value written in place, the kinds of the function values it captures from
    // parameters of the function that makes it, as declared there, by the local each goes to; made on first need.
    Dictionary<int, Dictionary<int, int>>? captured_kinds;

    int CapturedKind(Module owner, int func_ip, int local)
    {
        Dictionary<int, Dictionary<int, int>> kinds;
        lock (declared)
            kinds = captured_kinds ??= Captures(owner);
        return kinds.TryGetValue(func_ip, out var by_local) && by_local.TryGetValue(local, out int kind) ? kind : 0;
    }

    // Follows the code instruction by instruction: each function starts at a frame, and a function value written in
    // place is made by the instruction naming its first byte, followed by one capture for each variable it takes.
    // Nothing is found where the walk does not land on the first byte of every function it meets.
    Dictionary<int, Dictionary<int, int>> Captures(Module owner)
    {
        var found = new Dictionary<int, Dictionary<int, int>>();
        var code = module.bytecode!;
        var starts = new HashSet<int>();
        var made = new List<(int site, int start, int func_ip, int from, int to)>();
        // The function type each function's locals are declared with, by the function's first byte and the local;
        // a local declared with two types in one function (two blocks reusing its slot) is of none.
        var locals = new Dictionary<(int start, int local), FuncSignature?>();
        var type_refs = module.type_refs_resolved;
        int current = -1;
        int ip = 0;
        while (ip < code.Length)
        {
            var op = (Opcodes)code[ip];
            int length = OpcodeLayout.Length(op);
            if (op >= Opcodes.MAX || ip + length > code.Length)
                return found;
            if (op == Opcodes.Frame)
            {
                starts.Add(ip);
                current = ip;
            }
            else if (op == Opcodes.DeclVar && current >= 0)
            {
                int type_ref = code[ip + 2] | (code[ip + 3] << 8) | (code[ip + 4] << 16);
                var declared_sig =
                    (uint)type_ref < (uint)type_refs.Length ? type_refs[type_ref] as FuncSignature : null;
                var key = (current, (int)code[ip + 1]);
                locals[key] =
                    !locals.TryGetValue(key, out var had) ? declared_sig
                    : ReferenceEquals(had, declared_sig) ? had
                    : null;
            }
            else if (op == Opcodes.GetFuncIpPtr)
            {
                int target = code[ip + 1] | (code[ip + 2] << 8) | (code[ip + 3] << 16);
                for (int at = ip + length; at + 3 < code.Length && code[at] == (byte)Opcodes.SetUpval; at += 4)
                    made.Add((ip, current, target, code[at + 1], code[at + 2]));
            }
            ip += length;
        }
        foreach (var (_, start, func_ip, from, to) in made)
        {
            if (!starts.Contains(func_ip) || start < 0)
                return [];
            if (owner.decl.TryMapIp2Func(start) is not { } maker || maker._ip_addr != start)
                continue;
            var args = maker.signature.arg_types;
            // A local declared with a function type and captured before it is written, as a closure that calls
            // itself through the variable it is kept in: the value in the cell is of the kind the local is declared.
            var sig = from < args.Count ? args[from].Get() as FuncSignature : locals.GetValueOrDefault((start, from));
            if (sig == null || KindOf(sig) is not (not 0 and var kind))
                continue;
            if (!found.TryGetValue(func_ip, out var by_local))
                found[func_ip] = by_local = [];
            by_local[to] = kind;
        }
        return found;
    }

    /// <summary>
    /// Whether a call's arguments, the cells of the function value it is made through and the module's globals have
    /// the types the translation was made for.
    /// </summary>
    bool Admits(NumericFunction f, uint args_bits, Module module, ReadOnlySpan<Val> args, VM.FuncPtr? closure)
    {
        if (f.state != NumericFunction.State.Ready || f.args != args_bits || args.Length != f.arg_tags.Length)
            return false;
        var checks = ArgChecks(f);
        if (checks.Length != args.Length)
            return false;
        for (int i = 0; i < checks.Length; i++)
        {
            if (!Passes(ref System.Runtime.InteropServices.MemoryMarshal.GetReference(args[i..]), in checks[i]))
                return false;
        }
        var cells = CellChecks(f);
        int captured = closure?.upvals.Count ?? 0;
        if (captured != cells.Length)
            return false;
        for (int i = 0; i < captured; i++)
        {
            if (closure!.upvals.Values[i].val._refc is not ValRef cell || !Passes(ref cell.val, in cells[i]))
                return false;
        }
        var globals = f.globals;
        if (globals.Length == 0)
            return true;
        var ctx = CompiledContext.Of(module, this);
        for (int i = 0; i < globals.Length; i++)
        {
            if (ctx.Cell(globals[i]) is not { } cell || !HoldsGlobal(ref cell.val, f.global_tags[i]))
                return false;
        }
        return true;
    }

    /// <summary>Whether the module's globals hold the types a translation was made for, read through the context.</summary>
    internal bool GlobalsHold(NumericFunction f, CompiledContext ctx)
    {
        var globals = f.globals;
        for (int i = 0; i < globals.Length; i++)
        {
            if (ctx.Cell(globals[i]) is not { } cell || !HoldsGlobal(ref cell.val, f.global_tags[i]))
                return false;
        }
        return true;
    }

    /// <summary>
    /// Whether a translation reading no globals takes the arguments a call through <paramref name="closure"/> passed
    /// in <paramref name="passed"/> and the cells the value holds.
    /// </summary>
    // Compiled at once in full: what a profile of one program's calls would shape it for slows the next program's.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal bool Takes(NumericFunction f, int n, Val[] passed, VM.FuncPtr closure)
    {
        var checks = ArgChecks(f);
        if (f.args != n || checks.Length != n)
            return false;
        for (int i = 0; i < checks.Length; i++)
        {
            if (!Passes(ref passed[i], in checks[i]))
                return false;
        }
        var cells = CellChecks(f);
        var upvals = closure.upvals;
        if (upvals.Count != cells.Length)
            return false;
        var held = upvals.Values;
        for (int i = 0; i < cells.Length; i++)
        {
            if (held[i].val._refc is not ValRef cell || !Passes(ref cell.val, in cells[i]))
                return false;
        }
        // The value now holds as many cells as the translation reads: a call after this looks only at what they hold.
        closure.known = f;
        closure.known_args = checks;
        closure.known_cells = cells;
        return true;
    }

    /// <summary>
    /// Whether the translation a call through <paramref name="closure"/> ran before takes it again: the checks it
    /// passed are still the translation's, and the arguments and what the value's cells hold pass them once more.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal bool TakesAgain(NumericFunction f, int n, Val[] passed, VM.FuncPtr closure)
    {
        var checks = closure.known_args!;
        var cells = closure.known_cells!;
        if (
            f.state != NumericFunction.State.Ready
            || checks.Length != n
            || !ReferenceEquals(f.checked_args, f.arg_tags)
            || !ReferenceEquals(f.arg_checks, checks)
            || !ReferenceEquals(f.checked_cells, f.cell_tags)
            || !ReferenceEquals(f.cell_checks, cells)
        )
            return false;
        for (int i = 0; i < checks.Length; i++)
        {
            if (!Passes(ref passed[i], in checks[i]))
                return false;
        }
        // Each cell was found one when the value was first called; the value has taken none since.
        var held = closure.upvals.Values;
        for (int i = 0; i < cells.Length; i++)
        {
            if (!Passes(ref Unsafe.As<ValRef>(held[i].val._refc!).val, in cells[i]))
                return false;
        }
        return true;
    }

    // Called under the lock; callees are translated on the way, as their callers need them, for the types the
    // caller passes them.
    internal NumericFunction? Translate(
        int func_ip,
        uint args_bits,
        int[] tags,
        Module module,
        NumericFunction? f = null,
        (int[] locals, int[] tags)? cells = null,
        bool guessed = false,
        int loop_head = -1
    )
    {
        f ??= by_ip[func_ip];
        if (f == null)
        {
            if (calls[func_ip] == RefusedMark)
                return null;
            // Arguments past the count or a default left out give a call the translation does not take.
            if ((args_bits & ~FuncArgsInfo.ARGS_NUM_MASK) != 0)
                return null;
            if (OutsideNumericSet(func_ip, registry: module.compiled?.vm?.types.module))
            {
                Refusals?.Invoke(func_ip, OutsideReason());
                calls[func_ip] = RefusedMark;
                return null;
            }
            f = new NumericFunction();
            Volatile.Write(ref by_ip[func_ip], f);
        }
        if (f.state == NumericFunction.State.Ready)
        {
            if (f.args != args_bits)
                return null;
            if (NumericTranslator.Accepts(f.arg_tags, tags))
                return f;
            return Widened(func_ip, args_bits, f, tags, module);
        }
        // Called back from a function it calls (functions calling each other in a ring): the caller calls the
        // method being written, or one written and waiting for the ring's first to be written.
        if (f.state == NumericFunction.State.Translating)
            return
                (open.Contains(f) || waiting.Contains(f))
                && f.args == args_bits
                && f.cell_locals.Length == 0
                && NumericTranslator.Accepts(f.arg_tags, tags)
                ? f
                : null;
        if (f.state != NumericFunction.State.Counting)
            return null;
        if ((args_bits & ~FuncArgsInfo.ARGS_NUM_MASK) != 0)
            return null;
        f.state = NumericFunction.State.Translating;
        f.args = (int)args_bits;
        f.arg_tags = tags;
        (f.cell_locals, f.cell_tags) = cells ?? ([], []);
        var translator = new NumericTranslator(this, module, func_ip, tags, f) { loop_head = loop_head };
        int at = open.Count;
        int waits = waiting.Count;
        f.low = at;
        open.Add(f);
        bool written = false;
        try
        {
            written = translator.Run();
            if (!written)
                Refusals?.Invoke(func_ip, translator.why ?? "refused before its instructions were followed");
        }
        catch (Exception e) when (e is InvalidProgramException or NotSupportedException or ArgumentException)
        {
            Refusals?.Invoke(func_ip, e.Message);
        }
        finally
        {
            open.RemoveAt(at);
        }
        if (written)
        {
            // Calling into a translation still being written, this one waits for it.
            if (f.low < at)
            {
                waiting.Add(f);
                return f;
            }
            Settle(f, waits);
            f.state = NumericFunction.State.Ready;
            return f;
        }
        // What was written on the way leaning on this one is refused with it.
        for (int i = waits; i < waiting.Count; i++)
            Drop(waiting[i]);
        waiting.RemoveRange(waits, waiting.Count - waits);
        f.entry = null;
        f.loop_entry = null;
        f.method = null;
        f.assumed = false;
        // Refused for the type an argument was guessed at, the function is looked at again after as many calls more.
        if (guessed && ++f.guesses < NumericFunction.MostGuesses)
        {
            f.state = NumericFunction.State.Counting;
            f.calls = 0;
            return null;
        }
        f.state = NumericFunction.State.Refused;
        return null;
    }

    // Translations under way, the outermost first, and those written that call into one still under way.
    readonly List<NumericFunction> open = [];
    readonly List<NumericFunction> waiting = [];

    /// <summary>Whether <paramref name="f"/>'s translation is under way, its method not yet written.</summary>
    internal bool Open(NumericFunction f) => open.Contains(f);

    // The ring's first function is written: those waiting on it run from now on, each checked on entry for every
    // global the ring reads, since each call of one may go all round it.
    void Settle(NumericFunction first, int waits)
    {
        for (int i = waits; i < waiting.Count; i++)
        {
            var w = waiting[i];
            var all = new Dictionary<int, int>();
            for (int k = 0; k < w.globals.Length; k++)
                all[w.globals[k]] = w.global_tags[k];
            for (int k = 0; k < first.globals.Length; k++)
                all[first.globals[k]] = first.global_tags[k];
            w.globals = [.. all.Keys];
            w.global_tags = [.. all.Values];
            w.effects |= first.effects;
            w.state = NumericFunction.State.Ready;
        }
        waiting.RemoveRange(waits, waiting.Count - waits);
    }

    static void Drop(NumericFunction f)
    {
        f.state = NumericFunction.State.Refused;
        f.entry = null;
        f.loop_entry = null;
        f.method = null;
        f.assumed = false;
    }

    /// <summary>
    /// A translation made again taking a number of any type where a caller passes one read from a map and the one
    /// made first takes a number of one type, every other argument as before. It replaces the first for calls to come,
    /// since it takes every call that one took; translations already calling the first go on calling it.
    /// </summary>
    NumericFunction? Widened(int func_ip, uint args_bits, NumericFunction had, int[] tags, Module module)
    {
        if (had.cell_locals.Length != 0 || tags.Length != had.arg_tags.Length)
            return null;
        var wider = (int[])had.arg_tags.Clone();
        for (int i = 0; i < tags.Length; i++)
        {
            if (
                tags[i] == NumericTranslator.Loose
                && NumericTranslator.ScalarType(wider[i]) is { } t
                && !ReferenceEquals(t, Types.String)
            )
                wider[i] = NumericTranslator.Loose;
            // A text read from a map where the first took a text: taken as it was held from then on.
            if (tags[i] == NumericTranslator.LooseText && wider[i] == NumericTranslator.StringTag)
                wider[i] = NumericTranslator.LooseText;
        }
        if (!NumericTranslator.Accepts(wider, tags) || !NumericTranslator.Accepts(wider, had.arg_tags))
            return null;
        var f = new NumericFunction { state = NumericFunction.State.Counting };
        if (Translate(func_ip, args_bits, wider, module, f) is not { } made)
            return null;
        Volatile.Write(ref by_ip[func_ip], made);
        return made;
    }

    // The instruction the last scan stopped at, for the reason a listener hears.
    int outside_at;

    bool Outside(int ip)
    {
        outside_at = ip;
        return true;
    }

    string OutsideReason() =>
        $"an instruction outside the set taken: {(Opcodes)module.bytecode![outside_at]} at {outside_at}";

    /// <summary>
    /// Whether an instruction the function can reach lies outside what a translation takes (a native, a map, a
    /// string constant, a wait): such a function would be refused however its types came out, and here that is found
    /// by following its jumps with the visited bytes and the open branches on the thread's stack, nothing allocated.
    /// False when nothing was found or the scan could not finish; the translator then decides.
    /// </summary>
    bool OutsideNumericSet(int start, ModuleDeclared? natives = null, ModuleDeclared? registry = null)
    {
        var code = module.bytecode!;
        var consts = module.constants;
        if (start + 2 >= code.Length || code[start] != (byte)Opcodes.Frame)
            return Outside(start);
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
                    return Outside(ip);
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
                            && consts[idx].type
                                is not (
                                    ConstType.INT
                                    or ConstType.FLT
                                    or ConstType.BOOL
                                    or ConstType.STR
                                    or ConstType.NIL
                                )
                        )
                            return Outside(ip);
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
                    case Opcodes.BitAnd:
                    case Opcodes.BitOr:
                    case Opcodes.BitShl:
                    case Opcodes.BitShr:
                    case Opcodes.UnaryBitNot:
                    case Opcodes.LT:
                    case Opcodes.LTE:
                    case Opcodes.GT:
                    case Opcodes.GTE:
                    case Opcodes.EqualScalar:
                    case Opcodes.UnaryNeg:
                    case Opcodes.UnaryNot:
                    case Opcodes.Pop:
                    case Opcodes.CallLocal:
                    case Opcodes.GetVar:
                    case Opcodes.SetVar:
                    case Opcodes.GetGVar:
                    case Opcodes.SetGVar:
                    case Opcodes.GetGVarScalar:
                    case Opcodes.SetGVarScalar:
                    case Opcodes.ArrIdx:
                    case Opcodes.ArrIdxW:
                    case Opcodes.GetAttr:
                    case Opcodes.CallMethodNative:
                    case Opcodes.TypeCast:
                    case Opcodes.New:
                    case Opcodes.ArrAddInplace:
                    case Opcodes.MapAddInplace:
                    case Opcodes.Concat:
                    case Opcodes.EqualString:
                    case Opcodes.Equal:
                    case Opcodes.MapIdx:
                    case Opcodes.MapIdxW:
                    case Opcodes.GetRef:
                    case Opcodes.SetRef:
                    case Opcodes.CallFuncPtrInv:
                    case Opcodes.MakeRef:
                    case Opcodes.GetFuncIpPtr:
                    case Opcodes.GetFuncLocalPtr:
                    case Opcodes.SetUpval:
                    case Opcodes.TypeIs:
                    case Opcodes.TypeAs:
                        break;
                    // A native of the registry that never pauses, giving nothing, a number or a text, or another
                    // value dropped at once; or a coroutine's own yield and wait, where it pauses.
                    case Opcodes.CallGlobNative:
                    {
                        int idx = code[ip + 1] | (code[ip + 2] << 8) | (code[ip + 3] << 16);
                        var reg = natives ?? registry;
                        uint bits = (uint)(
                            code[ip + 4] | (code[ip + 5] << 8) | (code[ip + 6] << 16) | (code[ip + 7] << 24)
                        );
                        bool pause = natives != null && PauseOf(natives, idx, bits) != 0;
                        if (
                            reg == null
                            || !pause && !NumericTranslator.TakesNative(CompiledNatives.Of(reg, idx), code, next)
                        )
                            return Outside(ip);
                        break;
                    }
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
                        return Outside(ip);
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
    /// Runs the function at <paramref name="func_ip"/> of <paramref name="module"/> translated, when it is, in place
    /// of a call whose arguments are the top values of <paramref name="vals"/>: the arguments are popped and let go
    /// and the result pushed as the frame's return would leave them. False, with nothing changed, when the call
    /// must be made the ordinary way. A failure inside raises the instruction's own error with the frames it came
    /// through put on <paramref name="exec"/> for its trace, the innermost returning to
    /// <paramref name="return_ip"/> of the caller; with <paramref name="host"/> the error is raised as the
    /// machine's own, since no frame of the machine is there to catch it.
    /// </summary>
    /// <summary>
    /// Takes the running call of the function at <paramref name="func_ip"/>, whose loops have run long, on from the
    /// loop head at <paramref name="head"/> in its translation, made now where it is not yet: true when the call has
    /// run there to its end, its results pushed above the frame's locals for the frame's exit to hand back. False,
    /// with nothing changed, where the frame holds what the translation does not take: a block under way, values on
    /// the stack, locals or captured variables' cells holding other types than the translation's at that head.
    /// </summary>
    internal bool TryLoop(ExecState exec, ref VM.Frame frame, int func_ip, int head)
    {
        var module = frame.module!;
        var st = exec.stack;
        int lo = frame.locals_offset;
        int locals = frame.locals_vars_num;
        uint bits = frame.args_info.bits;
        int n = frame.args_info.CountArgs();
        if (
            exec.vm.debugger != null
            || exec.coroutine != null
            || !ReferenceEquals(frame.locals, st)
            || st.sp != lo + locals
            || frame.region_offset_idx != exec.regions_count - 1
            || n > locals
            || (uint)func_ip >= (uint)by_ip.Length
        )
            return false;
        var vals = st.vals;
        if (module.compiled?.vm == null)
            CompiledContext.Of(module, this, exec);
        var args = vals.AsSpan(lo, n);
        // A call through a function value the frame holds goes on with the value's cells, which lie in its locals.
        var closure = frame.holds_closure ? frame.closure : null;
        var f = Volatile.Read(ref by_ip[func_ip]);
        if (f is { state: NumericFunction.State.Ready })
        {
            if (f.loop_ip != head || !Admits(f, bits, module, args, closure))
                return false;
        }
        else if (f is null or { state: NumericFunction.State.Counting })
        {
            if (calls[func_ip] == RefusedMark)
                return false;
            f = TranslateFor(func_ip, bits, module, args, f, closure, head);
        }
        else
            return false;
        if (
            f is not { state: NumericFunction.State.Ready, loop_entry: { } entry }
            || f.loop_ip != head
            || f.returns != frame.return_vars_num
            || f.loop_tags.Length != locals
            || f.loop_cells.Length != locals
            || st.sp + f.returns + f.more.Length > vals.Length
        )
            return false;
        var tags = f.loop_tags;
        var cells = f.loop_cells;
        for (int k = 0; k < tags.Length; k++)
        {
            // A captured variable's cell is taken as it is, and checked for what it holds; one the loop makes anew
            // before it reads it stays with the frame.
            ref var v = ref vals[lo + k];
            if (v._refc is ValRef cell)
            {
                if (tags[k] != 0 && (!cells[k] || !Holds(ref cell.val, tags[k])))
                    return false;
            }
            else if (cells[k] || tags[k] != 0 && !Holds(ref v, tags[k]))
                return false;
        }
        var nested = CompiledContext.Nest(module);
        var ctx = CompiledContext.Of(module, this, exec, own_frame: true);
        int sp = st.sp;
        double r;
        try
        {
            ctx.rerunnable = !f.effects;
            try
            {
                ctx.enter_vals = vals;
                ctx.enter_lo = lo;
                // The entry's reads of the arguments are given values of no type, never looked at.
                var unread = f.arg_tags.Length == 0 ? vals : new Val[f.arg_tags.Length];
                r = entry(ref unread[f.arg_tags.Length == 0 ? lo : 0], ctx, 0, closure);
            }
            catch (NumericBail)
            {
                // Nothing it did is seen: the frame goes on from the head as it stands.
                st.sp = sp;
                f.state = NumericFunction.State.Refused;
                return false;
            }
            catch (InvalidProgramException)
            {
                st.sp = sp;
                Refusals?.Invoke(func_ip, "a translation the runtime would not compile");
                f.state = NumericFunction.State.Refused;
                return false;
            }
            catch (CompiledFault fault)
            {
                ctx.LetGoDropped();
                st.sp = sp;
                Raise(exec, module, ctx, fault, func_ip, -1, host: false, entered: true);
                throw;
            }
            ctx.LetGoDropped();
            st.sp = sp;
            if (f.returns == 0)
                return true;
            // The results go above the locals, where the frame's return finds them.
            vals = st.vals;
            PutResult(ref vals[sp++], ctx, f, r);
            for (int i = 0; i < f.more.Length; i++)
                vals[sp++] = MoreResult(ctx, f.more[i], i);
            st.sp = sp;
            return true;
        }
        finally
        {
            ctx.enter_vals = null;
            ctx.Unnest(nested);
        }
    }

    internal static bool TryCall(
        ExecState exec,
        Module module,
        int func_ip,
        uint args_bits,
        Val[] vals,
        ref int sp,
        int return_ip,
        bool host = false,
        VM.FuncPtr? closure = null
    )
    {
        var compiled = module.decl.compiled;
        int at = sp - (int)(args_bits & FuncArgsInfo.ARGS_NUM_MASK);
        if (at < 0 || !exec.vm.translates || Of(compiled) is not { } table)
            return false;
        // A translation made now finds the machine's natives through the module's context.
        if (module.compiled?.vm == null)
            CompiledContext.Of(module, table, exec);
        if (table.Ready(func_ip, args_bits, module, vals.AsSpan(at, sp - at), closure) is not { } f)
            return false;
        if (at + f.returns > vals.Length || f.returns > 1 && !TakesSeveral(compiled, func_ip, return_ip, closure))
            return false;
        var nested = CompiledContext.Nest(module);
        var ctx = CompiledContext.Of(module, table, exec);
        try
        {
            return Enter(exec, module, table, ctx, f, func_ip, vals, ref sp, at, return_ip, host, closure);
        }
        finally
        {
            ctx.Unnest(nested);
        }
    }

    static bool Enter(
        ExecState exec,
        Module module,
        NumericFunctions table,
        CompiledContext ctx,
        NumericFunction f,
        int func_ip,
        Val[] vals,
        ref int sp,
        int at,
        int return_ip,
        bool host,
        VM.FuncPtr? closure
    )
    {
        ctx.rerunnable = !f.effects;
        double r;
        var none = default(Val);
        // The machine's fast loop keeps its top of the stack to itself: natives the translation calls push above
        // the arguments, where nothing of the loop's lies.
        var stack = exec.stack;
        int top = stack.sp;
        if (top < sp && ReferenceEquals(stack.vals, vals))
            stack.sp = sp;
        try
        {
            r = f.entry!(ref f.args == 0 ? ref none : ref vals[at], ctx, 0, closure);
        }
        catch (NumericBail)
        {
            // A function that recurses this deep keeps to frames from now on: every call of it would go as deep.
            stack.sp = top;
            f.state = NumericFunction.State.Refused;
            return false;
        }
        catch (InvalidProgramException)
        {
            stack.sp = top;
            Refusals?.Invoke(func_ip, "a translation the runtime would not compile");
            f.state = NumericFunction.State.Refused;
            return false;
        }
        catch (CompiledFault fault)
        {
            ctx.LetGoDropped();
            exec.stack.sp = sp;
            table.Raise(exec, module, ctx, fault, func_ip, return_ip, host);
            throw;
        }
        ctx.LetGoDropped();
        stack.sp = top;
        // The frame's exit lets its arguments go, the lists' counts with them.
        for (int i = at; i < sp; i++)
        {
            ref var v = ref vals[i];
            var held = v._refc;
            v.obj = null;
            v._refc = null;
            if (held != null)
                RefCount.Drop(held);
        }
        sp = at;
        if (f.returns == 0)
            return true;
        PutResult(ref vals[sp++], ctx, f, r);
        for (int i = 0; i < f.more.Length; i++)
            vals[sp++] = table.MoreResult(ctx, f.more[i], i);
        return true;
    }

    // A later result as the frame's return leaves it: a number with its type, a text, a list or a map with the
    // count the translation kept for it.
    Val MoreResult(CompiledContext ctx, int tag, int i)
    {
        if (NumericTranslator.ScalarType(tag) is { } type && tag != NumericTranslator.StringTag)
            return new Val { type = type, num = ctx.more[i] };
        if (tag == NumericTranslator.Loose)
            return new Val { type = CompiledRuntime.MoreType(ctx, i), num = ctx.more[i] };
        var o = CompiledRuntime.MoreObject(ctx, i);
        if (tag == NumericTranslator.StringTag)
            return o == null ? VM.Null : Val.NewStr((string)o);
        if (tag == NumericTranslator.LooseText)
            return CompiledTexts.ValOf(o);
        if (o == null)
            return VM.Null;
        if (CompiledMaps.IsTypeless(o))
            return default;
        return new Val
        {
            type = TypeOf(tag),
            obj = o,
            _refc = (IRefcounted)o,
        };
    }

    // Several results are left where the frame's return leaves them only for a direct call or the host's: a call
    // through a function value moves one result down over the value.
    static bool TakesSeveral(CompiledModule compiled, int func_ip, int return_ip, VM.FuncPtr? closure)
    {
        if (closure != null)
            return false;
        if (return_ip == -1)
            return true;
        var code = compiled.bytecode;
        int at = return_ip - 7;
        return code != null
            && at >= 0
            && return_ip < code.Length
            && code[at] == (byte)Opcodes.CallLocal
            && (code[at + 1] | (code[at + 2] << 8) | (code[at + 3] << 16)) == func_ip;
    }

    // The commonest result, a number, is written field by field into the slot its arguments were let go from: a
    // whole value stored there passes each reference through the collector's barrier.
    static void PutResult(ref Val slot, CompiledContext ctx, NumericFunction f, double r)
    {
        if (ctx.text != null || ctx.result != null || ctx.untyped != null || ctx.gives_any)
        {
            slot = ResultOf(ctx, f, r);
            return;
        }
        var type = f.result_type;
        if (f.result == NumericTranslator.Loose)
        {
            type = ctx.loose_type;
            ctx.loose_type = null;
        }
        if (!ReferenceEquals(slot.type, type))
            slot.type = type;
        slot.num = r;
        slot.obj = null;
        slot._refc = null;
    }

    /// <summary>
    /// Runs the function translated straight from the host's arguments, as <see cref="TryCall"/> does from the
    /// stack: the arguments are the call's, let go as its frame would let them go, and the result is given back.
    /// A failure raises the machine's own error, the arguments put on <paramref name="exec"/>'s stack for its reset.
    /// </summary>
    internal static bool TryHostCall(
        ExecState exec,
        Module module,
        int func_ip,
        uint args_bits,
        ref StackList<Val> args,
        out Val result,
        out bool returned
    )
    {
        result = default;
        returned = false;
        int n = args.Count;
        if (
            args.IsSpilled
            || !exec.vm.translates
            || n != (int)(args_bits & FuncArgsInfo.ARGS_NUM_MASK)
            || Of(module.decl.compiled) is not { } table
        )
            return false;
        if (module.compiled?.vm == null)
            CompiledContext.Of(module, table, exec);
        var none = default(Val);
        ref var first = ref n == 0 ? ref none : ref args.FirstInline;
        if (
            table.Ready(
                func_ip,
                args_bits,
                module,
                System.Runtime.InteropServices.MemoryMarshal.CreateReadOnlySpan(ref first, n)
            )
            is not { returns: <= 1 } f
        )
            return false;
        var nested = CompiledContext.Nest(module);
        var ctx = CompiledContext.Of(module, table, exec);
        try
        {
            return HostEnter(exec, module, table, ctx, f, func_ip, n, ref first, out result, out returned);
        }
        finally
        {
            ctx.Unnest(nested);
        }
    }

    static bool HostEnter(
        ExecState exec,
        Module module,
        NumericFunctions table,
        CompiledContext ctx,
        NumericFunction f,
        int func_ip,
        int n,
        ref Val first,
        out Val result,
        out bool returned
    )
    {
        result = default;
        returned = false;
        ctx.rerunnable = !f.effects;
        double r;
        try
        {
            r = f.entry!(ref first, ctx, 0, null);
        }
        catch (NumericBail)
        {
            f.state = NumericFunction.State.Refused;
            return false;
        }
        catch (InvalidProgramException)
        {
            f.state = NumericFunction.State.Refused;
            return false;
        }
        catch (CompiledFault fault)
        {
            ctx.LetGoDropped();
            for (int i = 0; i < n; i++)
                exec.stack.Push(Unsafe.Add(ref first, i));
            table.Raise(exec, module, ctx, fault, func_ip, -1, host: true);
            throw;
        }
        ctx.LetGoDropped();
        for (int i = 0; i < n; i++)
            Unsafe.Add(ref first, i)._refc?.Release();
        if (f.returns == 0)
            return true;
        returned = true;
        result = ResultOf(ctx, f, r);
        return true;
    }

    // A list or map comes back through the context with its count, a text likewise; a value of no type read from a
    // map goes back as it was read.
    internal static Val ResultOf(CompiledContext ctx, NumericFunction f, double r)
    {
        if (ctx.gives_any)
        {
            var v = ctx.any;
            ctx.any = default;
            ctx.gives_any = false;
            return v;
        }
        if (ctx.text is { } text)
        {
            ctx.text = null;
            return Val.NewStr(text);
        }
        if (ctx.untyped is { } untyped)
        {
            ctx.untyped = null;
            return new Val { type = untyped.type, obj = untyped.text };
        }
        if (ctx.result is { } held)
        {
            ctx.result = null;
            if (CompiledMaps.IsTypeless(held))
                return default;
            return new Val
            {
                type = held is VM.FuncPtr fp ? CompiledCalls.TypeOf(ctx, fp) : f.result_type,
                obj = held,
                _refc = held,
            };
        }
        if (f.result == NumericTranslator.Loose)
        {
            var type = ctx.loose_type;
            ctx.loose_type = null;
            return new Val { type = type, num = r };
        }
        return new Val { type = f.result_type, num = r };
    }

    /// <summary>
    /// Puts the frames a failure came through on <paramref name="exec"/>, as the machine would have had them when
    /// the instruction failed, and raises the instruction's error from there.
    /// </summary>
    internal void Raise(
        ExecState exec,
        Module module,
        CompiledContext ctx,
        CompiledFault fault,
        int func_ip,
        int return_ip,
        bool host,
        bool entered = false
    )
    {
        var code = module.decl.compiled.bytecode_ptr;
        int ip = fault.ip;
        // A call taken on from its loop keeps the frame it ran on; only the calls it made are put above it.
        for (int d = entered ? 1 : 0; d <= fault.depth; d++)
        {
            int ret = d == 0 ? return_ip : ctx.sites[d - 1];
            // A frame's function is the one the call below it names, or the target of the function value it called.
            int start;
            if (d == 0)
                start = func_ip;
            else if (ret < 0)
            {
                ret = ~ret;
                start = ctx.targets[d - 1];
            }
            else
                start = code[ret - 6] | (code[ret - 5] << 8) | (code[ret - 4] << 16);
            // A call past the machine's last frame fails at its site in the frame below, as the frames fail it.
            if (exec.frames_count >= ExecState.MaxFrames)
            {
                ip = ret;
                break;
            }
            ref var frame = ref exec.PushFrame();
            frame.Init(module, code, start);
            frame.return_ip = ret;
            // Nothing of its own to let go: the arguments stay on the stack, which the reset empties.
            frame.locals = exec.stack;
            frame.locals_offset = exec.stack.sp;
            frame.locals_vars_num = 0;
        }
        exec.ip = ip;
        var inner = fault.InnerException!;
        if (fault.trace is { } called)
        {
            // A function value run on the machine's own frames failed there: its frames come above these.
            var trace = new List<VM.TraceItem>(called);
            var below = new List<VM.TraceItem>();
            try
            {
                exec.GetStackTrace(below);
            }
            catch (Exception) { }
            trace.AddRange(below);
            if (host)
                exec.Reset();
            throw new VM.Error(trace, inner);
        }
        if (host)
        {
            var trace = new List<VM.TraceItem>();
            try
            {
                exec.GetStackTrace(trace);
            }
            catch (Exception) { }
            exec.Reset();
            throw new VM.Error(trace, inner);
        }
        ExceptionDispatchInfo.Throw(inner);
    }
}

/// <summary>Thrown by a translated function called too deep; the outermost call is made again with frames.</summary>
sealed class NumericBail : Exception
{
    internal static readonly NumericBail Instance = new();

    [MethodImpl(MethodImplOptions.NoInlining)]
    internal static void Throw() => throw Instance;
}
