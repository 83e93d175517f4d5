/*
 * Packs a call's shape into 32 bits: the low 6 hold the argument count, the other 26 one flag per
 * default. Three arguments with default 0 used give 3 + 64 = 67.
 */
using System.Numerics;

namespace Orvane.Script;

/// <summary>The call descriptor: the number of passed arguments and one flag per default used.</summary>
public struct FuncArgsInfo
{
    public const uint ARGS_NUM_MASK = 63;
    public const int MAX_ARGS = 63;
    public const int MAX_DEFAULT_ARGS = 26;

    public uint bits;

    public FuncArgsInfo(uint bits) => this.bits = bits;

    public FuncArgsInfo(int args_num)
    {
        if (args_num < 0 || args_num > MAX_ARGS)
            throw new ArgumentException("Not supported amount of arguments: " + args_num);
        bits = (uint)args_num;
    }

    public readonly int CountArgs() => (int)(bits & ARGS_NUM_MASK);

    public readonly int CountUsedDefaultArgs() => BitOperations.PopCount(bits >> 6);

    /// <summary>
    /// idx must lie in 0 to 25; at 26 the shift count wraps to 0 and the test would read the
    /// argument count.
    /// </summary>
    public readonly bool IsDefaultArgUsed(int idx) => (bits & (1u << (6 + idx))) != 0;

    public bool SetArgsNum(int num)
    {
        if (num < 0 || num > MAX_ARGS)
            return false;
        bits = (bits & ~ARGS_NUM_MASK) | (uint)num;
        return true;
    }

    public void SetDefaultArgUsed(int idx) => bits |= 1u << (6 + idx);
}
