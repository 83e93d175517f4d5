/*
 * Checks a function from its parameters to its slots. Check declares the parameters, walks the
 * body, tests that every path returns a value, and numbers the locals last. Names go through
 * Declare and FindLocal, which share _scopes; values meet their target types through Assignable
 * and Coerce. A checker with an _outer belongs to a function nested in another, and looks there
 * for names it lacks. Faults are thrown as CompileError, so the first one ends the check.
 */
using Orvane.ScriptCompiler.Syntax;

namespace Orvane.ScriptCompiler.Semantics;

/// <summary>Checks one function body: names, types, calls and the rules for waiting, jumps and parallel blocks.</summary>
public sealed partial class BodyChecker
{
    readonly Compilation _compilation;
    readonly ScriptFunc _func;
    readonly NameLookup _lookup;
    readonly BodyChecker? _outer;
    /// <summary>
    /// Innermost scope last; Declare writes only to that one.
    /// </summary>
    readonly List<Dictionary<string, LocalVar>> _scopes = [];
    /// <summary>
    /// Kept apart from _others so that AssignSlots can give parameters the first slots, whatever
    /// the order of declaration.
    /// </summary>
    readonly List<LocalVar> _params = [];
    readonly List<LocalVar> _others = [];
    /// <summary>
    /// From a local of the outer function to this function's own copy, so that a second use finds
    /// the same capture.
    /// </summary>
    readonly Dictionary<LocalVar, LocalVar> _captured = [];

    // Each entry is a loop (true) or a parallel branch (false), which no jump may cross.
    readonly Stack<bool> _jumpScopes = new();

    public BodyChecker(Compilation compilation, ScriptFunc func, BodyChecker? outer = null)
    {
        _compilation = compilation;
        _func = func;
        _outer = outer;
        _lookup = new NameLookup(compilation, func.Module, func.Scope);
    }

    CompileError Fault(SourceSpan at, string message) => new(at, message);

    public void Check()
    {
        // Holds the parameters. The body adds its own scope on top, yet cannot redeclare a
        // parameter, as Declare searches every scope of the function.
        _scopes.Add([]);
        var sig = _func.Signature;
        for (var i = 0; i < _func.Decl.Params.Count; i++)
        {
            var p = _func.Decl.Params[i];
            p.Local = Declare(p.At, p.Name, sig.Args[i], isParam: true);
            if (p.Default != null)
                CheckDefault(p, sig.Args[i]);
        }
        CheckBlock(_func.Decl.Body);
        if (sig.Returns.Count > 0 && !AlwaysReturns(_func.Decl.Body))
            throw Fault(_func.Decl.At, $"not every path of '{_func.Name}' returns a value");
        // Must come last: captures and block locals are found only while the body is checked.
        AssignSlots();
    }

    void CheckDefault(ParamDecl p, CType type)
    {
        CheckExpr(p.Default!, type);
        // Folding covers literals and negated numbers only, so '1 + 2' is refused; a member bound
        // to a constant is let in separately.
        var isConstant = ConstantFolder.Fold(p.Default!) != null || p.Default is MemberExpr { Bound: ConstBinding };
        if (!isConstant)
            throw Fault(p.Default!.At, "a default must be a constant");
        Coerce(p.Default!, type, "the default");
    }

    void AssignSlots()
    {
        // With two parameters, one capture and three other locals, the slots are 0 to 1, 2, and 3
        // to 5. At the limit of 255 locals the last slot is 254.
        var ordered = _params.Concat(_func.Captures.Select(c => c.Inner)).Concat(_others).ToList();
        if (ordered.Count > 255)
            throw Fault(_func.Decl.At, $"'{_func.Name}' has more than 255 locals");
        for (var i = 0; i < ordered.Count; i++)
            ordered[i].Slot = i;
        _func.Locals.AddRange(ordered);
    }

    LocalVar Declare(SourceSpan at, string name, CType type, bool isParam = false)
    {
        // Looks in this function alone, so a lambda may reuse an outer local's name and the test
        // itself creates no capture. An enclosing block's name is refused, but sibling blocks may
        // share one, as the first scope is gone by then.
        if (FindLocal(name, capture: false) != null)
            throw Fault(at, $"'{name}' is already declared here");
        // A local of a module-level name would hide it for the rest of the block, so a later use meant for the
        // function, global or type would silently read the local instead.
        if (_lookup.Find(name) is { } hidden)
            throw Fault(at, $"'{name}' is already the name of {Describe(hidden)} and cannot name a local");
        // The slot stays -1 until AssignSlots.
        var local = new LocalVar(name, type, _func, -1);
        _scopes[^1][name] = local;
        (isParam ? _params : _others).Add(local);
        return local;
    }

    static string Describe(Binding binding) =>
        binding switch
        {
            ScriptFuncBinding => "a function",
            NativeFuncBinding => "a native function",
            GlobalBinding => "a global",
            NamespaceBinding => "a namespace",
            TypeBinding => "a type",
            _ => "a module-level name",
        };

    /// <summary>
    /// Takes a slot like any other local, but no lookup by name can find it.
    /// </summary>
    LocalVar Hidden(string name, CType type)
    {
        var local = new LocalVar(name, type, _func, -1);
        _others.Add(local);
        return local;
    }

    /// <summary>Finds a visible local; inside a lambda an outer function's local becomes a capture.</summary>
    LocalVar? FindLocal(string name, bool capture = true)
    {
        for (var i = _scopes.Count - 1; i >= 0; i--)
            if (_scopes[i].TryGetValue(name, out var local))
                return local;
        if (_outer == null || !capture)
            return null;
        // This call may capture in turn. For a lambda inside a lambda, the middle function first
        // captures the local, and this one then captures the middle function's copy.
        var outer = _outer.FindLocal(name);
        if (outer == null)
            return null;
        if (_captured.TryGetValue(outer, out var inner))
            return inner;
        outer.InCell = true;
        inner = new LocalVar(name, outer.Type, _func, -1) { InCell = true };
        _captured[outer] = inner;
        _func.Captures.Add((outer, inner));
        return inner;
    }

    /// <summary>
    /// Errs towards false: an 'if' without 'else' or a 'foreach' never counts, even if its body
    /// returns. An endless loop counts when no 'break' leaves it, since the code after it is not
    /// reached.
    /// </summary>
    static bool AlwaysReturns(Stmt s) =>
        s switch
        {
            ReturnStmt => true,
            BlockStmt b => b.Body.Any(AlwaysReturns),
            IfStmt i => i.Else != null && AlwaysReturns(i.Then) && AlwaysReturns(i.Else),
            WhileStmt { Cond: LiteralExpr { Value: true } } w => !Breaks(w.Body),
            ForStmt { Cond: null } f => !Breaks(f.Body),
            _ => false,
        };

    /// <summary>
    /// Does not look into nested loops, whose 'break' ends only themselves, nor into deferred or
    /// parallel blocks, where CheckStmt refuses a 'break' that would leave them.
    /// </summary>
    static bool Breaks(Stmt s) =>
        s switch
        {
            JumpStmt { IsBreak: true } => true,
            BlockStmt b => b.Body.Any(Breaks),
            IfStmt i => Breaks(i.Then) || (i.Else != null && Breaks(i.Else)),
            _ => false,
        };

    /// <summary>
    /// Works one way: an int goes into a float or an 'any', but neither goes back into an int
    /// without an explicit conversion.
    /// </summary>
    bool Assignable(CType from, CType to)
    {
        if (from.SameAs(to) || to == CType.Any)
            return true;
        // A function that never waits may run wherever one that may wait is expected.
        if (from is FuncType { IsCoro: false } f && to is FuncType { IsCoro: true } t)
            return new FuncType(true, f.Returns, f.Args).SameAs(t);
        // Null fits arrays, maps, functions and named types other than enums, but not strings or
        // numbers.
        if (from == CType.Null)
            return !to.IsNumeric && to != CType.String && to != CType.Void;
        if (from == CType.Int && to == CType.Float)
            return true;
        if (from is EnumType && (to == CType.Int || to == CType.Float))
            return true;
        return (from, to) switch
        {
            (NativeClassType c, NativeClassType target) => c.DerivesFrom(target),
            (NativeClassType c, NativeInterfaceType iface) => c.Implements(iface),
            (NativeInterfaceType i, NativeInterfaceType iface) => i.Extends(iface),
            _ => false,
        };
    }

    /// <summary>Checks that the value fits the target type and asks for the widening that needs code.</summary>
    void Coerce(Expr e, CType to, string what)
    {
        // Must precede Assignable, which would accept a tuple where the target is 'any'.
        if (e.Type is TupleType)
            throw Fault(e.At, $"this call gives several results where {what} needs one");
        if (!Assignable(e.Type, to))
            throw Fault(e.At, $"a {e.Type} cannot be used as {what} of type {to}");
        // Float is the only target that sets ConvertTo here; an int given to an 'any' is accepted
        // unmarked.
        if (to == CType.Float && e.Type != CType.Float)
            e.ConvertTo = CType.Float;
    }

    void RequireCoro(SourceSpan at, string what)
    {
        if (!_func.Signature.IsCoro)
            throw Fault(at, $"{what} can wait, so it may only be used in a 'coro func'");
    }
}
