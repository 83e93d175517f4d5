/*
 * Collects the bytes of a function's instructions, each an opcode byte followed by its operands,
 * low byte first. The writers append; the Patch methods overwrite bytes already there, so a caller
 * notes Position, writes a placeholder of the same width and patches it once the value is known.
 */
using Orvane.ScriptCompiler.Syntax;
using Opcodes = Orvane.Script.Opcodes;

namespace Orvane.ScriptCompiler.Emit;

/// <summary>A growing array of instructions with operand writers and the patching of forward offsets.</summary>
public sealed class CodeBuffer
{
    readonly List<byte> _bytes = [];

    public int Position => _bytes.Count;

    public byte[] ToArray() => [.. _bytes];

    public void Op(Opcodes op) => _bytes.Add((byte)op);

    public Opcodes OpAt(int at) => (Opcodes)_bytes[at];

    public void U8(int v)
    {
        if (v is < 0 or > 0xFF)
            throw new InvalidOperationException($"operand {v} does not fit in a byte");
        _bytes.Add((byte)v);
    }

    public void U16(int v)
    {
        if (v is < 0 or > 0xFFFF)
            throw new InvalidOperationException($"operand {v} does not fit in 16 bits");
        _bytes.Add((byte)v);
        _bytes.Add((byte)(v >> 8));
    }

    /// <summary>
    /// 0x012345 is stored as 45 23 01.
    /// </summary>
    public void U24(int v)
    {
        if (v is < 0 or > 0xFFFFFF)
            throw new InvalidOperationException($"operand {v} does not fit in 24 bits");
        _bytes.Add((byte)v);
        _bytes.Add((byte)(v >> 8));
        _bytes.Add((byte)(v >> 16));
    }

    public void U32(uint v)
    {
        for (var i = 0; i < 4; i++)
            _bytes.Add((byte)(v >> (8 * i)));
    }

    /// <summary>
    /// The length depends on the script, so exceeding it is a CompileError at a source position,
    /// while the writers above throw InvalidOperationException.
    /// </summary>
    public void PatchU16(int at, int v, SourceSpan where, string what)
    {
        if (v is < 0 or > 0xFFFF)
            throw new CompileError(where, $"{what} is {v} bytes long; the limit is 65535");
        _bytes[at] = (byte)v;
        _bytes[at + 1] = (byte)(v >> 8);
    }

    /// <summary>
    /// Offsets may be negative; the casts keep two's complement, so -2 is stored as FE FF.
    /// </summary>
    public void PatchI16(int at, int v, SourceSpan where)
    {
        if (v is < short.MinValue or > short.MaxValue)
            throw new CompileError(where, "this jump spans more than 32 KiB of code; split the function");
        _bytes[at] = (byte)v;
        _bytes[at + 1] = (byte)(v >> 8);
    }

    public void PatchU24(int at, int v)
    {
        _bytes[at] = (byte)v;
        _bytes[at + 1] = (byte)(v >> 8);
        _bytes[at + 2] = (byte)(v >> 16);
    }
}
