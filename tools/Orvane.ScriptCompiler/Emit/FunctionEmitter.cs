using Orvane.ScriptCompiler.Semantics;
using Orvane.ScriptCompiler.Syntax;
using Opcodes = Orvane.Script.Opcodes;

namespace Orvane.ScriptCompiler.Emit;

/// <summary>Writes the code of one function into its module's bytecode.</summary>
public sealed partial class FunctionEmitter(ModuleEmitter module, ScriptFunc func)
{
    sealed class Loop
    {
        public List<(int At, SourceSpan Where)> Breaks { get; } = [];
        public List<(int At, SourceSpan Where)> Continues { get; } = [];

        // How many blocks of deferred blocks written out were open where the loop starts.
        public int Blocks { get; init; }
    }

    readonly Stack<Loop> _loops = new();

    CodeBuffer Code => module.Code;

    public void Emit()
    {
        func.Ip = Code.Position;
        module.Lines.Mark(Code.Position, func.Decl.At.Line);
        Code.Op(Opcodes.Frame);
        Code.U8(func.Locals.Count);
        Code.U8(func.Signature.Returns.Count);
        foreach (var p in func.Decl.Params)
            if (p.Local!.InCell)
                MakeRef(p.Local);
        _inlineDefers = InlinesDefers(func.Decl)
            ?
            [
                [],
            ]
            : null;
        foreach (var s in func.Decl.Body.Body)
        {
            if (s is DeferStmt d && _inlineDefers != null)
                _inlineDefers[0].Add(d);
            else
                EmitStmt(s);
        }
        module.Lines.Mark(Code.Position, EndLine());
        EmitInlineDefers(0);
        Code.Op(Opcodes.Return);
        module.Lines.Close(Code.Position);
        module.RecordLocals(func);
    }

    // The deferred blocks met so far, when they are written out where they run: by block, the function's body
    // first, each block with deferred blocks of its own holding those of its statements. A function that cannot
    // pause leaves a block only by its end, a return, a break or continue out of it, or a failure, and a failure
    // runs none of them: so each of those runs the blocks it leaves, the innermost first and in each the last met
    // first, after a return's values are worked out, as leaving the block's region would. Null when the blocks are
    // left to the frames' regions.
    List<List<DeferStmt>>? _inlineDefers;

    // The deferred blocks of every open block from the innermost down to the one at depth `down_to`.
    void EmitInlineDefers(int down_to)
    {
        if (_inlineDefers == null)
            return;
        for (var b = _inlineDefers.Count - 1; b >= down_to; b--)
        {
            var met = _inlineDefers[b];
            for (var i = met.Count - 1; i >= 0; i--)
                EmitBlockBody(met[i].Body.Body);
        }
    }

    // Deferred blocks written out where they run: a function that cannot pause whose deferred blocks each stand
    // among the statements of a block, none of them returning, deferring again or jumping out of itself, and which
    // has no parallel branches.
    static bool InlinesDefers(FuncDecl decl) =>
        !decl.IsCoro && PlainBlock(decl.Body, false, false) && Defers(decl.Body);

    static bool PlainBlock(BlockStmt b, bool inDefer, bool inLoop) =>
        b.Body.All(s => s is DeferStmt d ? !inDefer && PlainBlock(d.Body, true, false) : Plain(s, inDefer, inLoop));

    // Whether a statement holds no parallel branches nor a deferred block but among a block's own statements, nor a
    // return, or a break or continue of a loop outside it, inside a deferred block.
    static bool Plain(Stmt? s, bool inDefer, bool inLoop) =>
        s switch
        {
            null => true,
            DeferStmt or ParalStmt => false,
            ReturnStmt => !inDefer,
            JumpStmt => !inDefer || inLoop,
            BlockStmt b => PlainBlock(b, inDefer, inLoop),
            IfStmt i => Plain(i.Then, inDefer, inLoop) && Plain(i.Else, inDefer, inLoop),
            WhileStmt w => Plain(w.Body, inDefer, true),
            ForStmt f => Plain(f.Init, inDefer, inLoop)
                && Plain(f.Step, inDefer, inLoop)
                && Plain(f.Body, inDefer, true),
            ForeachStmt f => Plain(f.Body, inDefer, true),
            _ => true,
        };

    static bool Defers(Stmt? s) =>
        s switch
        {
            DeferStmt => true,
            BlockStmt b => b.Body.Any(Defers),
            IfStmt i => Defers(i.Then) || Defers(i.Else),
            WhileStmt w => Defers(w.Body),
            ForStmt f => Defers(f.Body),
            ForeachStmt f => Defers(f.Body),
            _ => false,
        };

    int EndLine() => func.Decl.Body.Body.Count > 0 ? func.Decl.Body.Body[^1].At.Line : func.Decl.Body.At.Line;

    void MakeRef(LocalVar local)
    {
        Code.Op(Opcodes.MakeRef);
        Code.U8(local.Slot);
    }

    int JumpForward(Opcodes op)
    {
        var at = Code.Position;
        Code.Op(op);
        Code.U16(0);
        return at;
    }

    /// <summary>Points a forward jump written at <paramref name="at"/> to the current position.</summary>
    void Land(int at, SourceSpan where)
    {
        // Jump takes a signed offset; the conditional jumps an unsigned one.
        if (Code.OpAt(at) == Opcodes.Jump)
            Code.PatchI16(at + 1, Code.Position - (at + 3), where);
        else
            Code.PatchU16(at + 1, Code.Position - (at + 3), where, "this jump");
    }

    void JumpTo(int target, SourceSpan where)
    {
        var at = Code.Position;
        Code.Op(Opcodes.Jump);
        Code.U16(0);
        Code.PatchI16(at + 1, target - (at + 3), where);
    }

    void LandJumps(List<(int At, SourceSpan Where)> jumps)
    {
        foreach (var (at, where) in jumps)
            Code.PatchI16(at + 1, Code.Position - (at + 3), where);
    }

    /// <summary>Writes a block instruction whose uint16 size covers the body that <paramref name="body"/> writes.</summary>
    void Sized(Opcodes op, SourceSpan where, Action body)
    {
        Code.Op(op);
        var sizeAt = Code.Position;
        Code.U16(0);
        body();
        Code.PatchU16(sizeAt, Code.Position - (sizeAt + 2), where, "this block");
    }

    // A number, a flag or an enumeration item is only a type and a number: its local is read and written by the
    // scalar forms, which copy nothing else.
    void Load(LocalVar local)
    {
        Code.Op(
            local.InCell ? Opcodes.GetRef
            : local.Type.HoldsObject ? Opcodes.GetVar
            : Opcodes.GetVarScalar
        );
        Code.U8(local.Slot);
    }

    void Store(LocalVar local)
    {
        Code.Op(
            local.InCell ? Opcodes.SetRef
            : local.Type.HoldsObject ? Opcodes.SetVar
            : Opcodes.SetVarScalar
        );
        Code.U8(local.Slot);
    }

    void Declare(LocalVar local)
    {
        Code.Op(Opcodes.DeclVar);
        Code.U8(local.Slot);
        Code.U24(module.Types.IndexOf(local.Type));
        if (local.InCell)
            MakeRef(local);
    }

    void Constant(byte type, double num, string str = "")
    {
        Code.Op(Opcodes.Constant);
        Code.U24(module.Consts.Add(type, num, str));
    }

    void Cast(CType target, bool retag)
    {
        Code.Op(Opcodes.TypeCast);
        Code.U24(module.Types.IndexOf(target));
        Code.U8(retag ? 1 : 0);
    }

    static uint ArgsInfo(int count, uint skipped) => (uint)count | (skipped << 6);
}
