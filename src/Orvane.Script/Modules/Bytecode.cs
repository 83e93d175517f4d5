/*
 * Reads operands of one to four bytes from a code array. On entry ip stands on the byte before the
 * operand, and on return it stands on the operand's last byte, so calls can be chained and the
 * caller steps once more to reach the next opcode.
 */
namespace Orvane.Script;

/// <summary>Operand decoding: unsigned little-endian values after the opcode byte.</summary>
public static class Bytecode
{
    public static int Decode8(byte[] bytes, ref int ip) => bytes[++ip];

    /// <summary>
    /// With bytes op 34 12 and ip 0, returns 0x1234 and leaves ip at 2.
    /// </summary>
    public static int Decode16(byte[] bytes, ref int ip)
    {
        int v = bytes[ip + 1] | (bytes[ip + 2] << 8);
        ip += 2;
        return v;
    }

    public static int Decode24(byte[] bytes, ref int ip)
    {
        int v = bytes[ip + 1] | (bytes[ip + 2] << 8) | (bytes[ip + 3] << 16);
        ip += 3;
        return v;
    }

    public static uint Decode32(byte[] bytes, ref int ip)
    {
        // A top byte of 0x80 or more makes the int negative; the cast turns it back into the
        // unsigned value.
        uint v = (uint)(bytes[ip + 1] | (bytes[ip + 2] << 8) | (bytes[ip + 3] << 16) | (bytes[ip + 4] << 24));
        ip += 4;
        return v;
    }
}
