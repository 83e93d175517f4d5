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
        _inlineDefers = InlinesDefers(func.Decl) ? [] : null;
        foreach (var s in func.Decl.Body.Body)
        {
            if (s is DeferStmt d && _inlineDefers != null)
                _inlineDefers.Add(d);
            else
                EmitStmt(s);
        }
        module.Lines.Mark(Code.Position, EndLine());
        EmitInlineDefers();
        Code.Op(Opcodes.Return);
        module.Lines.Close(Code.Position);
        module.RecordLocals(func);
    }

    // The deferred blocks of the function's body met so far, when they are written out before each return: a
    // function that cannot pause leaves its frame only by a return or a failure, and a failure runs none of them, so
    // each return runs those it has passed, the last first, after its values are worked out, as leaving the frame
    // would. Null when the blocks are left to the frame.
    List<DeferStmt>? _inlineDefers;

    void EmitInlineDefers()
    {
        if (_inlineDefers == null)
            return;
        for (var i = _inlineDefers.Count - 1; i >= 0; i--)
            EmitBlockBody(_inlineDefers[i].Body.Body);
    }

    // Deferred blocks written out where they run: a function that cannot pause (a fiber stopped while it waits runs
    // them as its frames are left) whose deferred blocks all stand in its body itself, none of them returning, and
    // which has no other block that would run its own deferred code or branches between them.
    static bool InlinesDefers(FuncDecl decl)
    {
        if (decl.IsCoro)
            return false;
        var any = false;
        foreach (var s in decl.Body.Body)
        {
            if (s is DeferStmt d)
            {
                if (d.Body.Body.Any(b => !Plain(b, inDefer: true)))
                    return false;
                any = true;
            }
            else if (!Plain(s, inDefer: false))
                return false;
        }
        return any;
    }

    // Whether a statement holds no deferred block or parallel branches, nor a return inside a deferred block.
    static bool Plain(Stmt? s, bool inDefer) =>
        s switch
        {
            null => true,
            DeferStmt or ParalStmt => false,
            ReturnStmt => !inDefer,
            BlockStmt b => b.Body.All(x => Plain(x, inDefer)),
            IfStmt i => Plain(i.Then, inDefer) && Plain(i.Else, inDefer),
            WhileStmt w => Plain(w.Body, inDefer),
            ForStmt f => Plain(f.Init, inDefer) && Plain(f.Step, inDefer) && Plain(f.Body, inDefer),
            ForeachStmt f => Plain(f.Body, inDefer),
            _ => true,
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
