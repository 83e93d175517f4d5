/*
 * Gives each expression its type. CheckExpr dispatches on the kind of node and stores the result
 * in Expr.Type, recursing through the Check methods. Names and member accesses also record a
 * Bound, which CheckMember and CheckCall read to tell a namespace, type or function from a plain
 * value. The shared state is the lookup, the function being checked and the compilation, whose
 * native surface collects the natives that scripts use.
 */
using Orvane.ScriptCompiler.Syntax;

namespace Orvane.ScriptCompiler.Semantics;

public sealed partial class BodyChecker
{
    /// <summary>
    /// The expected type is only a hint for array literals, map literals and conditionals. The
    /// result may differ from it, so a caller that needs a certain type must check or coerce
    /// afterwards.
    /// </summary>
    CType CheckExpr(Expr e, CType? expected)
    {
        e.Type = e switch
        {
            LiteralExpr l => LiteralType(l),
            NameExpr n => CheckName(n),
            MemberExpr m => CheckMember(m),
            CallExpr c => CheckCall(c),
            IndexExpr i => CheckIndex(i),
            UnaryExpr u => CheckUnary(u),
            BinaryExpr b => CheckBinary(b),
            TypeOpExpr t => CheckTypeOp(t),
            TypeofExpr t => CheckTypeof(t),
            NewExpr n => CheckNew(n),
            ArrayLitExpr a => CheckArrayLit(a, expected),
            MapLitExpr m => CheckMapLit(m, expected),
            LambdaExpr l => CheckLambda(l),
            ConditionalExpr c => CheckConditional(c, expected),
            _ => throw Fault(e.At, "unknown expression"),
        };
        return e.Type;
    }

    static CType LiteralType(LiteralExpr l) => ConstantFolder.TypeOf(l.Value);

    /// <summary>
    /// A local hides whatever the wider lookup would find. If neither has the name, Bound is null
    /// and TypeOfBinding reports it.
    /// </summary>
    CType CheckName(NameExpr n)
    {
        var local = FindLocal(n.Name);
        n.Bound = local != null ? new LocalBinding(local) : _lookup.Find(n.Name);
        Note(n.Bound);
        return TypeOfBinding(n.At, n.Name, n.Bound);
    }

    /// <summary>
    /// Records on the native surface which script modules mention each native function or member.
    /// Ordinal sorting keeps the module names in the same order whatever order bodies are checked
    /// in.
    /// </summary>
    void Note(Binding? b)
    {
        object? native = b switch
        {
            NativeFuncBinding f => f.Func,
            NativeMemberBinding m => m.Member,
            _ => null,
        };
        if (native == null)
            return;
        var named = _compilation.Natives.Named;
        if (!named.TryGetValue(native, out var modules))
            named[native] = modules = new SortedSet<string>(StringComparer.Ordinal);
        modules.Add(_func.Module.Name);
    }

    /// <summary>
    /// A type or namespace name has no value, so it reads as void; code that accepts one has to
    /// look at Bound, not at the type.
    /// </summary>
    CType TypeOfBinding(SourceSpan at, string name, Binding? b) =>
        b switch
        {
            null => throw Fault(at, $"unknown name '{name}'"),
            LocalBinding l => l.Local.Type,
            GlobalBinding g => g.Global.Type,
            ScriptFuncBinding f => f.Func.Signature,
            NativeFuncBinding f => f.Func.Signature,
            ConstBinding c => c.Type,
            NativeMemberBinding m => m.Member.Type,
            ContainerMemberBinding c => c.Type,
            TypeBinding or NamespaceBinding => CType.Void,
            _ => throw Fault(at, $"'{name}' cannot be used here"),
        };

    /// <summary>
    /// The target goes first because its Bound decides the kind of lookup. In A.E.X, A binds to a
    /// namespace, A.E to an enumeration type, and X then becomes a constant.
    /// </summary>
    CType CheckMember(MemberExpr m)
    {
        CheckExpr(m.Target, null);
        m.Bound = BoundOf(m.Target) switch
        {
            NamespaceBinding ns => NameLookup.Member(ns.Namespace, m.Name),
            TypeBinding t => StaticMember(m, t.Type),
            _ => InstanceMember(m, m.Target.Type),
        };
        Note(m.Bound);
        return TypeOfBinding(m.At, m.Name, m.Bound);
    }

    /// <summary>
    /// An enumeration item keeps the enumeration as its type. For classes the search climbs from
    /// the class itself, so a static in a derived class hides one of the same name in its base.
    /// </summary>
    Binding? StaticMember(MemberExpr m, CType type)
    {
        if (type is EnumType e)
            return e.Items.TryGetValue(m.Name, out var v)
                ? new ConstBinding(v, e)
                : throw Fault(m.At, $"'{e}' has no item '{m.Name}'");
        for (var c = type as NativeClassType; c != null; c = c.Parent)
            if (c.Statics.TryGetValue(m.Name, out var f))
                return new NativeFuncBinding(f);
        throw Fault(m.At, $"'{type}' has no static member '{m.Name}'");
    }

    /// <summary>
    /// The nearest class declaring the name wins; null leaves the error to the caller.
    /// </summary>
    static NativeMember? FindNativeMember(CType type, string name)
    {
        if (type is NativeInterfaceType iface)
            return iface.Members.GetValueOrDefault(name);
        for (var c = type as NativeClassType; c != null; c = c.Parent)
            if (c.Members.TryGetValue(name, out var member))
                return member;
        return null;
    }

    /// <summary>
    /// Arrays, maps and strings are dealt with first because they are not native classes and
    /// FindNativeMember would find nothing for them.
    /// </summary>
    Binding InstanceMember(MemberExpr m, CType type)
    {
        if (type is ArrayType or MapType)
            return ContainerMembers.Find(type, m.Name) ?? throw Fault(m.At, $"a {type} has no member '{m.Name}'");
        if (type == CType.String)
            return _compilation.Natives.StringMembers.TryGetValue(m.Name, out var text)
                ? new NativeMemberBinding(text)
                : throw Fault(m.At, $"a string has no member '{m.Name}'");
        var member = FindNativeMember(type, m.Name);
        if (member == null)
            throw Fault(m.At, $"a {type} has no member '{m.Name}'");
        return new NativeMemberBinding(member);
    }

    CType CheckIndex(IndexExpr i)
    {
        CheckExpr(i.Target, null);
        switch (i.Target.Type)
        {
            case ArrayType a:
                CheckExpr(i.Index, CType.Int);
                RequireInt(i.Index);
                return a.Item;
            // Matches only list classes, whose ListItem the registry import has set; other native
            // classes fall to the error.
            case NativeClassType { ListItem: { } item }:
                CheckExpr(i.Index, CType.Int);
                RequireInt(i.Index);
                return item;
            case MapType m:
                // A key is coerced to the map's key type, whereas array and list positions must
                // already be ints.
                CheckExpr(i.Index, m.Key);
                Coerce(i.Index, m.Key, "a key");
                return m.Value;
            default:
                throw Fault(i.At, $"a {i.Target.Type} cannot be indexed");
        }
    }

    /// <summary>
    /// Enumeration values pass since they are ints at run time. Nothing is converted, so a float or
    /// an any is refused.
    /// </summary>
    void RequireInt(Expr e)
    {
        if (e.Type != CType.Int && e.Type is not EnumType)
            throw Fault(e.At, $"an index must be an int, not a {e.Type}");
    }

    CType CheckUnary(UnaryExpr u)
    {
        var t = CheckExpr(u.Operand, null);
        return u.Op switch
        {
            "-" when t == CType.Int || t == CType.Float => t,
            "-" when t is EnumType => CType.Int,
            "!" when t == CType.Bool => CType.Bool,
            "~" when t == CType.Int || t is EnumType => CType.Int,
            _ => throw Fault(u.At, $"'{u.Op}' does not apply to a {t}"),
        };
    }

    CType CheckTypeOp(TypeOpExpr t)
    {
        CheckExpr(t.Operand, null);
        t.Target = _lookup.ResolveValueType(t.TargetSyntax);
        if (t.Operand.Type.IsNumeric || t.Operand.Type == CType.String)
            throw Fault(t.At, $"'{t.Op}' tests objects, not a {t.Operand.Type}");
        // The 'is' test answers true or false; the other operator yields the operand as the target
        // type.
        return t.Op == "is" ? CType.Bool : t.Target;
    }

    CType CheckTypeof(TypeofExpr t)
    {
        t.Target = _lookup.ResolveValueType(t.TargetSyntax);
        return BuiltinNamed("Type");
    }

    /// <summary>
    /// A missing type is a fault of the registry and not of the script, so it raises
    /// InvalidOperationException, which the command line's CompileError handler does not catch.
    /// </summary>
    CType BuiltinNamed(string name) =>
        _compilation.Natives.Root.Members.GetValueOrDefault(name) as CType
        ?? throw new InvalidOperationException($"the registry has no type '{name}'");

    /// <summary>
    /// Arrays and maps can be made without a constructor; a native class needs HasConstructor,
    /// which the import sets from the registry's creator.
    /// </summary>
    CType CheckNew(NewExpr n)
    {
        var type = _lookup.ResolveValueType(n.TargetSyntax);
        if (type is ArrayType or MapType || type is NativeClassType { HasConstructor: true })
            return type;
        throw Fault(n.At, $"a {type} cannot be made with 'new'");
    }

    /// <summary>
    /// Without a hint, the first item that is not null fixes the item type; no common type is
    /// sought. Coercion waits for a second pass because nulls before that item were checked while
    /// the type was still open.
    /// </summary>
    CType CheckArrayLit(ArrayLitExpr a, CType? expected)
    {
        CType? item = (expected as ArrayType)?.Item;
        foreach (var e in a.Items)
        {
            CheckExpr(e, item);
            item ??= e.Type == CType.Null ? null : e.Type;
        }
        if (item == null)
            throw Fault(a.At, "the type of this array cannot be told; write it, as in '[]int xs = []'");
        foreach (var e in a.Items)
            Coerce(e, item, "an item");
        return new ArrayType(item);
    }

    /// <summary>
    /// Key and value types are settled separately: in {"a": null, "b": x} the key type comes from
    /// "a" and the value type from x. An empty literal without a hint settles neither and is an
    /// error.
    /// </summary>
    CType CheckMapLit(MapLitExpr m, CType? expected)
    {
        var map = expected as MapType;
        CType? key = map?.Key;
        CType? value = map?.Value;
        foreach (var (k, v) in m.Entries)
        {
            CheckExpr(k, key);
            CheckExpr(v, value);
            key ??= k.Type;
            value ??= v.Type == CType.Null ? null : v.Type;
        }
        if (key == null || value == null)
            throw Fault(m.At, "the type of this map cannot be told; write it, as in '[string]int m = {}'");
        foreach (var (k, v) in m.Entries)
        {
            Coerce(k, key, "a key");
            Coerce(v, value, "a value");
        }
        return new MapType(key, value);
    }

    CType CheckConditional(ConditionalExpr c, CType? expected)
    {
        CheckCondition(c.Cond);
        var a = CheckExpr(c.Then, expected);
        // Without an expected type the first branch serves as the hint, so in c ? xs : [] with xs
        // a []int, the empty literal becomes a []int too.
        var b = CheckExpr(c.Else, expected ?? a);
        // The expected type wins if both branches fit it; failing that, the first branch's type is
        // preferred over the second's. Two nulls therefore pass where a suitable type is expected
        // and are refused below where none is.
        var type =
            expected != null && Assignable(a, expected) && Assignable(b, expected) ? expected
            : Assignable(b, a) ? a
            : Assignable(a, b) ? b
            : throw Fault(c.At, $"the two branches give a {a} and a {b}");
        if (type == CType.Null)
            throw Fault(c.At, "the type of this choice cannot be told from two nulls");
        Coerce(c.Then, type, "a branch");
        Coerce(c.Else, type, "a branch");
        return type;
    }

    /// <summary>
    /// The signature comes from the lambda's own declaration, without a hint from the place it is
    /// used.
    /// </summary>
    CType CheckLambda(LambdaExpr l)
    {
        var signature = Declarer.SignatureOf(_lookup, l.Func);
        var func = new ScriptFunc($"$lambda{_func.Module.Lambdas.Count}", signature, _func.Module, l.Func)
        {
            Outer = _func,
            Scope = _func.Scope,
        };
        l.Func.Symbol = func;
        // Must come before the body is checked, since names are numbered by this list's count: a
        // lambda nested in $lambda0 then becomes $lambda1 instead of repeating the name.
        _func.Module.Lambdas.Add(func);
        new BodyChecker(_compilation, func, this).Check();
        return signature;
    }
}
