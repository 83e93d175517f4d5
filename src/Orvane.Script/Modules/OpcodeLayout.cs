namespace Orvane.Script;

/// <summary>The operand widths of every instruction, for assemblers, disassemblers and checks.</summary>
public static class OpcodeLayout
{
    static readonly int[][] widths = Build();

    /// <summary>The widths in bytes of an instruction's operands, in order.</summary>
    public static ReadOnlySpan<int> Operands(Opcodes op) => (uint)op < (uint)widths.Length ? widths[(int)op] : [];

    /// <summary>The whole length of an instruction in bytes.</summary>
    public static int Length(Opcodes op)
    {
        int n = 1;
        foreach (var w in Operands(op))
            n += w;
        return n;
    }

    static int[][] Build()
    {
        var t = new int[(int)Opcodes.MAX][];
        for (int i = 0; i < t.Length; i++)
            t[i] = [];
        void Set(Opcodes op, params int[] w) => t[(int)op] = w;
        Set(Opcodes.Constant, 3);
        foreach (var op in new[] { Opcodes.SetVar, Opcodes.GetVar, Opcodes.GetVarScalar, Opcodes.SetVarScalar })
            Set(op, 1);
        Set(Opcodes.DeclVar, 1, 3);
        foreach (var op in new[] { Opcodes.SetGVar, Opcodes.GetGVar, Opcodes.GetGVarScalar, Opcodes.SetGVarScalar })
            Set(op, 3);
        Set(Opcodes.Frame, 1, 1);
        foreach (var op in new[] { Opcodes.Jump, Opcodes.JumpZ, Opcodes.JumpPeekZ, Opcodes.JumpPeekNZ })
            Set(op, 2);
        Set(Opcodes.CallLocal, 3, 4);
        Set(Opcodes.CallGlobNative, 3, 4);
        Set(Opcodes.Call, 2, 3, 4);
        Set(Opcodes.CallNative, 2, 3, 4);
        Set(Opcodes.CallMethod, 2, 4);
        Set(Opcodes.CallMethodNative, 2, 4);
        Set(Opcodes.CallMethodIface, 2, 3, 4);
        Set(Opcodes.CallMethodIfaceNative, 2, 3, 4);
        Set(Opcodes.CallMethodVirt, 2, 4);
        Set(Opcodes.CallFuncPtr, 4);
        Set(Opcodes.CallFuncPtrInv, 4);
        Set(Opcodes.CallVarMethodNative, 1, 2, 4);
        Set(Opcodes.CallGVarMethodNative, 1, 2, 4);
        Set(Opcodes.GetFuncLocalPtr, 3);
        Set(Opcodes.GetFuncPtr, 2, 3);
        Set(Opcodes.GetFuncNativePtr, 2, 3);
        Set(Opcodes.GetFuncIpPtr, 3);
        foreach (var op in new[] { Opcodes.GetAttr, Opcodes.SetAttr, Opcodes.SetAttrPeek })
            Set(op, 2);
        foreach (var op in new[] { Opcodes.GetVarAttr, Opcodes.SetVarAttr, Opcodes.GetRefAttr, Opcodes.SetRefAttr })
            Set(op, 1, 2);
        Set(Opcodes.GetGVarAttr, 3, 2);
        Set(Opcodes.SetGVarAttr, 3, 2);
        Set(Opcodes.TypeCast, 3, 1);
        Set(Opcodes.TypeAs, 3, 1);
        Set(Opcodes.TypeIs, 3);
        Set(Opcodes.Typeof, 3);
        Set(Opcodes.DefArg, 1, 1, 2);
        foreach (var op in new[] { Opcodes.Scope, Opcodes.Defer, Opcodes.Paral, Opcodes.ParalAll })
            Set(op, 2);
        Set(Opcodes.New, 3);
        Set(Opcodes.SetUpval, 1, 1, 1);
        foreach (var op in new[] { Opcodes.Inc, Opcodes.Dec, Opcodes.MakeRef, Opcodes.GetRef, Opcodes.SetRef })
            Set(op, 1);
        return t;
    }
}
