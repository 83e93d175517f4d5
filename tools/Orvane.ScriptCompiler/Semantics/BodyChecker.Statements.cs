/*
 * Checks statements by walking the tree from CheckStmt, which hands each kind to its own method.
 * Two stacks follow the walk: _scopes holds the visible names, innermost last, and _jumpScopes
 * records whether the nearest enclosure is a loop or a branch. Each push is matched by a pop once
 * the nested part is done; a fault skips the pop, but it also ends the check. Besides refusing bad
 * code, the methods write results into the tree: locals on declaration targets, and conversions
 * through Coerce.
 */
using Orvane.ScriptCompiler.Syntax;

namespace Orvane.ScriptCompiler.Semantics;

public sealed partial class BodyChecker
{
    void CheckBlock(BlockStmt block)
    {
        _scopes.Add([]);
        foreach (var s in block.Body)
            CheckStmt(s);
        _scopes.RemoveAt(_scopes.Count - 1);
    }

    void CheckStmt(Stmt s)
    {
        switch (s)
        {
            case BlockStmt b:
                CheckBlock(b);
                break;
            case VarStmt v:
                CheckVar(v);
                break;
            case AssignStmt a:
                CheckAssign(a);
                break;
            case IncDecStmt i:
                CheckIncDec(i);
                break;
            case ExprStmt e:
                CheckExpr(e.Expr, null);
                break;
            case IfStmt i:
                CheckCondition(i.Cond);
                // Each arm gets a scope even when it is not a block, so a declaration standing
                // alone as the arm is not visible after the 'if'.
                CheckScoped(i.Then);
                if (i.Else != null)
                    CheckScoped(i.Else);
                break;
            case WhileStmt w:
                CheckCondition(w.Cond);
                CheckLoopBody(w.Body);
                break;
            case ForStmt f:
                CheckFor(f);
                break;
            case ForeachStmt f:
                CheckForeach(f);
                break;
            case ReturnStmt r:
                CheckReturn(r);
                break;
            case JumpStmt j:
                // Only the innermost entry counts. A loop inside a parallel branch allows 'break',
                // while a branch inside a loop does not.
                if (_jumpScopes.Count == 0 || !_jumpScopes.Peek())
                    throw Fault(
                        j.At,
                        $"'{(j.IsBreak ? "break" : "continue")}' must stand in a loop of the same branch"
                    );
                break;
            case DeferStmt d:
                // The false entry stops a jump from leaving the deferred block, and CheckReturn
                // finds the same entry to refuse 'return'.
                _jumpScopes.Push(false);
                CheckBlock(d.Body);
                _jumpScopes.Pop();
                break;
            case ParalStmt p:
                CheckParal(p);
                break;
            case YieldStmt y:
                RequireCoro(y.At, "'yield'");
                break;
        }
    }

    void CheckScoped(Stmt s)
    {
        _scopes.Add([]);
        CheckStmt(s);
        _scopes.RemoveAt(_scopes.Count - 1);
    }

    void CheckLoopBody(Stmt body)
    {
        _jumpScopes.Push(true);
        CheckScoped(body);
        _jumpScopes.Pop();
    }

    void CheckCondition(Expr cond)
    {
        CheckExpr(cond, CType.Bool);
        // The type given to CheckExpr does not itself force a match, so the result is compared
        // here. No conversion is tried: an int is not a condition.
        if (cond.Type != CType.Bool)
            throw Fault(cond.At, $"a condition must be a bool, not a {cond.Type}");
    }

    void CheckVar(VarStmt v)
    {
        // A null entry marks a target written without a type, which takes its type from the value.
        var declared = v
            .Targets.Select(t => t.TypeSyntax == null ? null : _lookup.ResolveValueType(t.TypeSyntax))
            .ToList();
        if (v.Init == null)
        {
            if (declared.Any(d => d == null))
                throw Fault(v.At, "'var' needs an initial value to take its type from");
            for (var i = 0; i < v.Targets.Count; i++)
                v.Targets[i].Local = Declare(v.Targets[i].At, v.Targets[i].Name, declared[i]!);
            return;
        }
        // The value is checked before any target is declared, so an initial value cannot refer to
        // the name it is about to define.
        var types = CheckValues(v.Init, v.Targets.Count, declared.Count == 1 ? declared[0] : null);
        for (var i = 0; i < v.Targets.Count; i++)
        {
            var type = declared[i] ?? Inferred(v.Targets[i], types[i]);
            // With several targets there is no expression per result on which to set ConvertTo. An
            // int result is therefore refused for a float target, although Assignable alone would
            // allow it.
            if (v.Targets.Count == 1)
                Coerce(v.Init, type, $"'{v.Targets[i].Name}'");
            else if (!Assignable(types[i], type) || (type == CType.Float && types[i] != CType.Float))
                throw Fault(v.Targets[i].At, $"result {i + 1} is a {types[i]}, not a {type}");
            v.Targets[i].Local = Declare(v.Targets[i].At, v.Targets[i].Name, type);
        }
    }

    CType Inferred(VarTarget t, CType type) =>
        type == CType.Null || type == CType.Void
            ? throw Fault(t.At, $"cannot take the type of '{t.Name}' from a {type}")
            : type;

    /// <summary>Checks a right-hand side that must give <paramref name="count"/> values and returns their types.</summary>
    IReadOnlyList<CType> CheckValues(Expr value, int count, CType? expected)
    {
        CheckExpr(value, expected);
        // A tuple gets through here when one value is wanted; the Coerce that follows in CheckVar
        // and CheckAssign refuses it.
        if (count == 1)
            return [value.Type];
        if (value.Type is TupleType tuple && tuple.Items.Count == count)
            return tuple.Items;
        throw Fault(value.At, $"expected {count} results but the value gives {ResultCount(value.Type)}");
    }

    /// <summary>
    /// Serves the fault message: a tuple of two counts 2, void 0 and any other type 1.
    /// </summary>
    static int ResultCount(CType t) =>
        t switch
        {
            TupleType tuple => tuple.Items.Count,
            BuiltinType { Name: "void" } => 0,
            _ => 1,
        };

    void CheckAssign(AssignStmt a)
    {
        // Targets come first because a single target's type is passed on as the expected type of
        // the value.
        foreach (var t in a.Targets)
            CheckTarget(t);
        if (a.Op == "=")
        {
            var types = CheckValues(a.Value, a.Targets.Count, a.Targets.Count == 1 ? a.Targets[0].Type : null);
            if (a.Targets.Count == 1)
                Coerce(a.Value, a.Targets[0].Type, "the target");
            else
                for (var i = 0; i < types.Count; i++)
                    if (!a.Targets[i].Type.SameAs(types[i]) && !Assignable(types[i], a.Targets[i].Type))
                        throw Fault(a.Targets[i].At, $"result {i + 1} is a {types[i]}, not a {a.Targets[i].Type}");
            return;
        }
        // A compound assignment is checked as the plain operation on the target.
        var op = a.Op[..^1];
        // For 'i += 1.5' on an int this builds 'i + 1.5', which is a Float, and the Coerce below
        // refuses it for an int target. On a string target, 's += 1' passes, as joining gives a
        // string.
        var combined = new BinaryExpr(a.At, op, a.Targets[0], a.Value);
        CheckExpr(combined, null);
        Coerce(combined, a.Targets[0].Type, "the target");
        // Value now holds the whole operation, target included, while Op still reads '+='.
        a.Value = combined;
    }

    void CheckTarget(Expr t)
    {
        CheckExpr(t, null);
        // A name bound to anything but a local or global is refused, as is a container's 'Count',
        // whose binding is not a native member.
        var ok = t switch
        {
            NameExpr { Bound: LocalBinding or GlobalBinding } => true,
            IndexExpr => true,
            MemberExpr { Bound: NativeMemberBinding { Member: { IsField: true, CanWrite: true } } } => true,
            _ => false,
        };
        if (!ok)
            throw Fault(t.At, "this cannot be assigned to");
    }

    void CheckIncDec(IncDecStmt i)
    {
        CheckTarget(i.Target);
        // IsNumeric takes in Bool, so it is ruled out by hand; enums pass.
        if (!i.Target.Type.IsNumeric || i.Target.Type == CType.Bool)
            throw Fault(i.At, $"'{(i.Increment ? "++" : "--")}' needs a number, not a {i.Target.Type}");
    }

    void CheckFor(ForStmt f)
    {
        // This scope holds what Init declares, so the condition, step and body all see it. The
        // step is checked before the body, whose own scope keeps its names out of the step.
        _scopes.Add([]);
        if (f.Init != null)
            CheckStmt(f.Init);
        if (f.Cond != null)
            CheckCondition(f.Cond);
        if (f.Step != null)
            CheckStmt(f.Step);
        CheckLoopBody(f.Body);
        _scopes.RemoveAt(_scopes.Count - 1);
    }

    void CheckForeach(ForeachStmt f)
    {
        // Checked before the item names are declared, so the collection cannot refer to them.
        CheckExpr(f.Collection, null);
        var (item, value) = f.Collection.Type switch
        {
            ArrayType a when f.Value == null => (a.Item, (CType?)null),
            NativeClassType { ListItem: { } listItem } when f.Value == null => (listItem, null),
            MapType m when f.Value != null => (m.Key, m.Value),
            MapType => throw Fault(
                f.Collection.At,
                "'foreach' over a map names a key and a value: 'foreach (var k, v in m)'"
            ),
            _ => throw Fault(f.Collection.At, $"'foreach' walks arrays and maps, not a {f.Collection.Type}"),
        };
        _scopes.Add([]);
        // Hidden locals are not entered in a scope, so nested 'foreach' loops can each have a
        // '$arr' and '$i' without a clash.
        f.ArrayLocal = Hidden("$arr", f.Value == null ? f.Collection.Type : CType.Any);
        f.IndexLocal = Hidden("$i", CType.Int);
        f.Item.Local = DeclareItem(f.Item, item);
        if (f.Value != null)
            f.Value.Local = DeclareItem(f.Value, value!);
        CheckLoopBody(f.Body);
        _scopes.RemoveAt(_scopes.Count - 1);
    }

    /// <summary>
    /// A written type may be wider than the item type, such as a parent class for items of a
    /// derived class; without one the item type is used.
    /// </summary>
    LocalVar DeclareItem(VarTarget target, CType type)
    {
        var declared = target.TypeSyntax == null ? type : _lookup.ResolveValueType(target.TypeSyntax);
        if (!declared.SameAs(type) && !Assignable(type, declared))
            throw Fault(target.At, $"the items are {type}, not {declared}");
        return Declare(target.At, target.Name, declared);
    }

    void CheckReturn(ReturnStmt r)
    {
        // Searches the whole stack, not just the top, as a loop inside a branch makes 'break'
        // legal but not 'return'.
        if (_jumpScopes.Contains(false))
            throw Fault(r.At, "'return' cannot leave a parallel branch or a deferred block");
        var returns = _func.Signature.Returns;
        // One expression stands for all results here, typically a call that gives a tuple. Its
        // items must match the declared types exactly, so an int is refused where a float is
        // returned.
        if (r.Values.Count == 1 && returns.Count > 1)
        {
            var types = CheckValues(r.Values[0], returns.Count, null);
            for (var i = 0; i < returns.Count; i++)
                if (!types[i].SameAs(returns[i]))
                    throw Fault(r.At, $"result {i + 1} is a {types[i]}, not a {returns[i]}");
            return;
        }
        // A function without results must use a bare 'return': both counts are then 0 and the loop
        // below does nothing.
        if (r.Values.Count != returns.Count)
            throw Fault(r.At, $"'{_func.Name}' returns {returns.Count} values, not {r.Values.Count}");
        for (var i = 0; i < returns.Count; i++)
        {
            CheckExpr(r.Values[i], returns[i]);
            Coerce(r.Values[i], returns[i], "a result");
        }
    }

    void CheckParal(ParalStmt p)
    {
        RequireCoro(p.At, $"'{(p.All ? "paral_all" : "paral")}'");
        foreach (var branch in p.Branches)
        {
            // CheckScoped drops the branch's scope as soon as the branch ends, so nothing could
            // use a local declared directly here.
            if (branch is VarStmt)
                throw Fault(branch.At, "a parallel block holds branches, not declarations");
            _jumpScopes.Push(false);
            CheckScoped(branch);
            _jumpScopes.Pop();
        }
    }
}
