/*
 * Lowers checked statements to stack bytecode, written straight into the module's code buffer.
 * EmitStmt marks the source line and picks the emitter for the statement's kind; blocks, branches
 * and loops call back into it. Jumps whose target is still ahead are written with a zero operand
 * and patched when that position is reached. Two pieces of state span the recursion: the stack of
 * open loops, where break and continue leave their positions, and the lists of deferred blocks,
 * null when defers are left to Defer and Scope instructions. Values are pushed before they are
 * stored, so store order must match the order of results on the stack.
 */
using Orvane.ScriptCompiler.Semantics;
using Orvane.ScriptCompiler.Syntax;
using Opcodes = Orvane.Script.Opcodes;

namespace Orvane.ScriptCompiler.Emit;

public sealed partial class FunctionEmitter
{
    void EmitBlockBody(IReadOnlyList<Stmt> body)
    {
        foreach (var s in body)
            EmitStmt(s);
    }

    void EmitStmt(Stmt s)
    {
        // A line equal to that of the open run is ignored, so neighbouring statements on one line
        // share a single table entry.
        module.Lines.Mark(Code.Position, s.At.Line);
        switch (s)
        {
            case BlockStmt b:
                EmitBlock(b);
                break;
            case VarStmt v:
                EmitVar(v);
                break;
            case AssignStmt a:
                EmitAssign(a);
                break;
            case IncDecStmt i:
                EmitIncDec(i);
                break;
            case ExprStmt e:
                EmitExpr(e.Expr);
                // The results are unused here but still lie on the stack, so each needs a Pop: a
                // three-item tuple takes three, a void call none.
                for (var n = ResultCount(e.Expr.Type); n > 0; n--)
                    Code.Op(Opcodes.Pop);
                break;
            case IfStmt i:
                EmitIf(i);
                break;
            case WhileStmt w:
                EmitWhile(w);
                break;
            case ForStmt f:
                EmitFor(f);
                break;
            case ForeachStmt f:
                EmitForeach(f);
                break;
            case ReturnStmt r:
                // The values are pushed before the deferred code, so what that code assigns
                // afterwards does not change what is returned. Depth 0 covers all open blocks of
                // the function.
                foreach (var v in r.Values)
                    EmitExpr(v);
                EmitInlineDefers(0);
                Code.Op(Opcodes.Return);
                break;
            case JumpStmt j:
                // Peek throws when no loop is open, so a break or continue outside a loop must not
                // get this far.
                var loop = _loops.Peek();
                // Only blocks opened inside the loop are left by the jump. With one list open at
                // the loop's start and a second from a block in its body, Blocks is 1, so list 1
                // is written out and list 0 waits. The lists stay in place because code after the
                // jump still belongs to those blocks.
                EmitInlineDefers(loop.Blocks);
                (j.IsBreak ? loop.Breaks : loop.Continues).Add((Code.Position, j.At));
                Code.Op(Opcodes.Jump);
                Code.U16(0);
                break;
            // Nothing is written yet: the body is copied to each exit emitted after this point,
            // and an exit emitted earlier does not include it.
            case DeferStmt d when _inlineDefers != null:
                _inlineDefers[^1].Add(d);
                break;
            case DeferStmt d:
                Sized(Opcodes.Defer, d.At, () => EmitBlockBody(d.Body.Body));
                break;
            case ParalStmt p:
                EmitParal(p);
                break;
            case YieldStmt:
                EmitNativeCall(module.Yield, 0, 0);
                break;
        }
    }

    /// <summary>
    /// Counts stack values, not types: a tuple is spread over the stack with one value per item.
    /// </summary>
    static int ResultCount(CType t) =>
        t switch
        {
            TupleType tuple => tuple.Items.Count,
            BuiltinType { Name: "void" } => 0,
            _ => 1,
        };

    void EmitBlock(BlockStmt b)
    {
        // A block with a defer gets a region of its own, so its deferred code runs when the block is left.
        if (b.HasDefer && _inlineDefers != null)
        {
            // A fresh list keeps this block's defers apart from those of the blocks around it. It
            // must be removed once written out, or the exits of outer blocks would emit the same
            // code again.
            _inlineDefers.Add([]);
            EmitBlockBody(b.Body);
            EmitInlineDefers(_inlineDefers.Count - 1);
            _inlineDefers.RemoveAt(_inlineDefers.Count - 1);
        }
        else if (b.HasDefer)
            Sized(Opcodes.Scope, b.At, () => EmitBlockBody(b.Body));
        else
            EmitBlockBody(b.Body);
    }

    void EmitVar(VarStmt v)
    {
        // Declaring comes before storing because a local in a cell is written with SetRef, which
        // needs the MakeRef that Declare emits.
        foreach (var t in v.Targets)
            Declare(t.Local!);
        if (v.Init == null)
            return;
        EmitExpr(v.Init);
        StoreResults(v.Init, v.Targets.Select(t => t.Local!).ToList());
    }

    /// <summary>Stores the values a right-hand side left on the stack; script results have the last on top.</summary>
    void StoreResults(Expr value, IReadOnlyList<LocalVar> targets)
    {
        // Native and interface calls leave the first result on top, so targets are stored first to
        // last. For "a, b = f()" that means a then b after a native call, but b then a after a
        // script call.
        var nativeTuple =
            value is CallExpr { Target: NativeCall or NativeMethodCall or InterfaceMethodCall } && targets.Count > 1;
        if (nativeTuple)
            foreach (var t in targets)
                Store(t);
        else
            for (var i = targets.Count - 1; i >= 0; i--)
                Store(targets[i]);
    }

    void EmitAssign(AssignStmt a)
    {
        if (a.Targets.Count > 1)
        {
            EmitExpr(a.Value);
            // The same ordering rule as in StoreResults, but the targets are expressions, and
            // StoreTop rejects those that are not variables.
            var nativeTuple = a.Value is CallExpr { Target: NativeCall or NativeMethodCall or InterfaceMethodCall };
            var order = nativeTuple ? a.Targets : a.Targets.Reverse();
            foreach (var t in order)
                StoreTop(t);
            return;
        }
        EmitStore(a.Targets[0], () => EmitExpr(a.Value));
    }

    /// <summary>Writes the value that <paramref name="value"/> pushes into a target.</summary>
    void EmitStore(Expr target, Action value)
    {
        switch (target)
        {
            // The write takes its operands in the order value, container, index, with the index on
            // top. The right-hand side is therefore evaluated before the container and index
            // expressions.
            case IndexExpr i when i.Target.Type is MapType:
                value();
                EmitExpr(i.Target);
                EmitExpr(i.Index);
                Code.Op(Opcodes.MapIdxW);
                break;
            case IndexExpr i:
                value();
                EmitExpr(i.Target);
                EmitExpr(i.Index);
                Code.Op(Opcodes.ArrIdxW);
                break;
            case MemberExpr { Bound: NativeMemberBinding field } m:
                value();
                EmitFieldStore(m.Target, field.Member.Index);
                break;
            // A global reached through a member expression has a GlobalBinding, not a native one,
            // so it comes here along with plain names.
            default:
                value();
                StoreTop(target);
                break;
        }
    }

    /// <summary>
    /// Writes a field of the value in a variable in place, so a value carried inline (a vector, a position) keeps the
    /// change; any other target is written through a copy of its reference.
    /// </summary>
    void EmitFieldStore(Expr target, int member)
    {
        // The value to write is already on the stack. The variable forms name their slot in the
        // operand, while the default form pushes the target on top of the value.
        switch (Bound(target))
        {
            case LocalBinding l:
                Code.Op(l.Local.InCell ? Opcodes.SetRefAttr : Opcodes.SetVarAttr);
                Code.U8(l.Local.Slot);
                Code.U16(member);
                break;
            case GlobalBinding g:
                Code.Op(Opcodes.SetGVarAttr);
                Code.U24(module.Unit.GlobalSlot(g.Global));
                Code.U16(member);
                break;
            default:
                EmitExpr(target);
                Code.Op(Opcodes.SetAttr);
                Code.U16(member);
                break;
        }
    }

    void StoreTop(Expr target)
    {
        switch (Bound(target))
        {
            case LocalBinding l:
                Store(l.Local);
                break;
            case GlobalBinding g:
                Code.Op(Opcodes.SetGVar);
                Code.U24(module.Unit.GlobalSlot(g.Global));
                break;
            default:
                throw new CompileError(target.At, "several results can only be stored in variables");
        }
    }

    /// <summary>
    /// Expressions other than names and members have no binding; the null sends callers to their
    /// default arm or to the general path.
    /// </summary>
    static Binding? Bound(Expr e) =>
        e switch
        {
            NameExpr n => n.Bound,
            MemberExpr m => m.Bound,
            _ => null,
        };

    void EmitIncDec(IncDecStmt i)
    {
        // Inc and Dec work on a slot directly and leave the stack alone. Cells, globals, fields
        // and elements go through a read, an add or subtract, and a store.
        if (Bound(i.Target) is LocalBinding { Local.InCell: false } l)
        {
            Code.Op(i.Increment ? Opcodes.Inc : Opcodes.Dec);
            Code.U8(l.Local.Slot);
            return;
        }
        EmitStore(i.Target, () =>
        {
            EmitExpr(i.Target);
            Constant(ConstantTable.Int, 1);
            Code.Op(i.Increment ? Opcodes.Add : Opcodes.Sub);
        });
    }

    void EmitIf(IfStmt i)
    {
        EmitExpr(i.Cond);
        var toElse = JumpForward(Opcodes.JumpZ);
        EmitStmt(i.Then);
        if (i.Else == null)
        {
            Land(toElse, i.At);
            return;
        }
        // The jump over the else branch is written before toElse lands, so a false condition
        // arrives just after that jump and not on it.
        var toEnd = JumpForward(Opcodes.Jump);
        Land(toElse, i.At);
        EmitStmt(i.Else);
        Land(toEnd, i.At);
    }

    void EmitWhile(WhileStmt w)
    {
        // Taken before the condition is emitted, so both the back jump and continue test it again.
        var top = Code.Position;
        EmitExpr(w.Cond);
        var exit = JumpForward(Opcodes.JumpZ);
        var loop = EmitLoopBody(w.Body);
        LandContinues(loop, top, w.At);
        JumpTo(top, w.At);
        Land(exit, w.At);
        LandJumps(loop.Breaks);
    }

    /// <summary>
    /// Returns with the loop's breaks and continues still unpatched; the caller must land both,
    /// since where continue goes differs by loop kind.
    /// </summary>
    Loop EmitLoopBody(Stmt body)
    {
        var loop = new Loop { Blocks = _inlineDefers?.Count ?? 0 };
        _loops.Push(loop);
        EmitStmt(body);
        _loops.Pop();
        return loop;
    }

    /// <summary>
    /// For targets already emitted. The offset counts from the end of the three-byte jump: a
    /// continue at 120 with its target at 100 gets 100 - 123 = -23, written at 121.
    /// </summary>
    void LandContinues(Loop loop, int target, SourceSpan where)
    {
        foreach (var (at, _) in loop.Continues)
            Code.PatchI16(at + 1, target - (at + 3), where);
    }

    void EmitFor(ForStmt f)
    {
        if (f.Init != null)
            EmitStmt(f.Init);
        var top = Code.Position;
        // Stays -1 when there is no condition; then no exit jump exists to patch and only a break
        // or return leaves the loop.
        var exit = -1;
        if (f.Cond != null)
        {
            module.Lines.Mark(Code.Position, f.Cond.At.Line);
            EmitExpr(f.Cond);
            exit = JumpForward(Opcodes.JumpZ);
        }
        var loop = EmitLoopBody(f.Body);
        // Continues must land before the step is emitted, otherwise they would skip it.
        LandJumps(loop.Continues);
        if (f.Step != null)
            EmitStmt(f.Step);
        JumpTo(top, f.At);
        if (exit >= 0)
            Land(exit, f.At);
        LandJumps(loop.Breaks);
    }

    void EmitForeach(ForeachStmt f)
    {
        if (f.Value != null)
        {
            EmitMapForeach(f);
            return;
        }
        // The collection is evaluated once and kept in a local. The index gets no explicit store,
        // so the loop relies on DeclVar to start it at zero.
        Declare(f.ArrayLocal!);
        Declare(f.IndexLocal!);
        EmitExpr(f.Collection);
        Store(f.ArrayLocal!);
        var top = Code.Position;
        // Count is read again on each pass, so the test follows a change of length made by the
        // body.
        Load(f.IndexLocal!);
        Load(f.ArrayLocal!);
        Code.Op(Opcodes.GetAttr);
        Code.U16(ContainerMembers.Find(new ArrayType(CType.Any), "Count")!.Index);
        Code.Op(Opcodes.LT);
        var exit = JumpForward(Opcodes.JumpZ);
        // Declared inside the loop, so a captured item goes through MakeRef on every pass.
        Declare(f.Item.Local!);
        Load(f.ArrayLocal!);
        Load(f.IndexLocal!);
        Code.Op(Opcodes.ArrIdx);
        Store(f.Item.Local!);
        var loop = EmitLoopBody(f.Body);
        // Continue lands on the increment; going back to top instead would repeat the same
        // element.
        LandJumps(loop.Continues);
        Code.Op(Opcodes.Inc);
        Code.U8(f.IndexLocal!.Slot);
        JumpTo(top, f.At);
        Land(exit, f.At);
        LandJumps(loop.Breaks);
    }

    // A map is walked through its enumerator: "Next" (a field) moves on, "Current" gives the key on top of the value.
    void EmitMapForeach(ForeachStmt f)
    {
        // Here ArrayLocal holds the map's enumerator, fetched once before the loop.
        Declare(f.ArrayLocal!);
        EmitExpr(f.Collection);
        Code.Op(Opcodes.GetAttr);
        Code.U16(MapEnumeratorMember);
        Store(f.ArrayLocal!);
        var top = Code.Position;
        Load(f.ArrayLocal!);
        Code.Op(Opcodes.GetAttr);
        Code.U16(EnumeratorNext);
        var exit = JumpForward(Opcodes.JumpZ);
        Declare(f.Item.Local!);
        Declare(f.Value!.Local!);
        Load(f.ArrayLocal!);
        Code.Op(Opcodes.CallMethodNative);
        Code.U16(EnumeratorCurrent);
        Code.U32(0);
        Store(f.Item.Local!);
        Store(f.Value.Local!);
        var loop = EmitLoopBody(f.Body);
        // Reading Next at top is both step and test, so continue goes straight back there.
        LandContinues(loop, top, f.At);
        JumpTo(top, f.At);
        Land(exit, f.At);
        LandJumps(loop.Breaks);
    }

    /// <summary>
    /// Fixed member indexes, not looked up by name as Count is for arrays, so they must match the
    /// numbering of the native members.
    /// </summary>
    const int MapEnumeratorMember = 6;
    const int EnumeratorNext = 0;
    const int EnumeratorCurrent = 1;

    /// <summary>
    /// One size operand spans all the branches, which are laid out one after another inside it.
    /// </summary>
    void EmitParal(ParalStmt p) => Sized(p.All ? Opcodes.ParalAll : Opcodes.Paral, p.At, () =>
        {
            foreach (var branch in p.Branches)
                EmitBranch(branch);
        });

    void EmitBranch(Stmt branch)
    {
        // Marked here because several cases below do not pass through EmitStmt.
        module.Lines.Mark(Code.Position, branch.At.Line);
        switch (branch)
        {
            case DeferStmt d when _inlineDefers != null:
                _inlineDefers[^1].Add(d);
                break;
            case DeferStmt d:
                Sized(Opcodes.Defer, d.At, () => EmitBlockBody(d.Body.Body));
                break;
            case ParalStmt inner:
                EmitParal(inner);
                break;
            // Writes the body directly, since EmitBlock would put a second Scope around a block
            // that has a defer.
            case BlockStmt b:
                Sized(Opcodes.Scope, b.At, () => EmitBlockBody(b.Body));
                break;
            default:
                Sized(Opcodes.Scope, branch.At, () => EmitStmt(branch));
                break;
        }
    }
}
