namespace Orvane.Script;

/// <summary>Emits instructions with their operand widths, jump labels and block sizes patched in place.</summary>
public sealed class BytecodeAssembler
{
    readonly List<byte> code = [];
    readonly List<int> labels = [];
    readonly List<(int at, int from, int label, bool signed)> fixups = [];

    /// <summary>The position the next instruction starts at.</summary>
    public int Position => code.Count;

    /// <summary>Appends an instruction; each operand is written with the width the instruction gives it.</summary>
    public BytecodeAssembler Emit(Opcodes op, params long[] operands)
    {
        var widths = OpcodeLayout.Operands(op);
        if (widths.Length != operands.Length)
            throw new ArgumentException(op + " takes " + widths.Length + " operands, got " + operands.Length);
        code.Add((byte)op);
        for (int i = 0; i < widths.Length; i++)
            Write(operands[i], widths[i]);
        return this;
    }

    /// <summary>Appends raw bytes, for damaged or unusual code.</summary>
    public BytecodeAssembler Raw(params byte[] bytes)
    {
        code.AddRange(bytes);
        return this;
    }

    public int NewLabel()
    {
        labels.Add(-1);
        return labels.Count - 1;
    }

    public BytecodeAssembler Mark(int label)
    {
        labels[label] = code.Count;
        return this;
    }

    /// <summary>A jump to a label: `Jump` takes any direction, the conditional jumps go forward only.</summary>
    public BytecodeAssembler Jump(Opcodes op, int label)
    {
        int s = code.Count;
        code.Add((byte)op);
        fixups.Add((code.Count, s + 3, label, op == Opcodes.Jump));
        Write(0, 2);
        return this;
    }

    /// <summary>A default argument whose computing code ends at the label.</summary>
    public BytecodeAssembler DefArg(int local, int default_idx, int label)
    {
        int s = code.Count;
        code.Add((byte)Opcodes.DefArg);
        Write(local, 1);
        Write(default_idx, 1);
        fixups.Add((code.Count, s + 5, label, false));
        Write(0, 2);
        return this;
    }

    /// <summary>Opens a `Scope`, `Defer`, `Paral` or `ParalAll` block; `EndBlock` fixes its size.</summary>
    public int BeginBlock(Opcodes op)
    {
        code.Add((byte)op);
        int at = code.Count;
        Write(0, 2);
        return at;
    }

    public BytecodeAssembler EndBlock(int block)
    {
        int size = code.Count - (block + 2);
        code[block] = (byte)size;
        code[block + 1] = (byte)(size >> 8);
        return this;
    }

    void Write(long v, int width)
    {
        for (int i = 0; i < width; i++)
            code.Add((byte)(v >> (8 * i)));
    }

    public byte[] ToArray()
    {
        var bytes = code.ToArray();
        foreach (var (at, from, label, signed) in fixups)
        {
            int target = labels[label];
            if (target < 0)
                throw new InvalidOperationException("Label " + label + " is not marked");
            int off = target - from;
            if (signed ? off is < short.MinValue or > short.MaxValue : off is < 0 or > ushort.MaxValue)
                throw new InvalidOperationException("Jump offset " + off + " does not fit");
            bytes[at] = (byte)off;
            bytes[at + 1] = (byte)(off >> 8);
        }
        return bytes;
    }
}
