/*
 * Gives checked access to sixteen values stored inside the struct itself; Get and Set throw for an
 * index outside 0 to 15.
 */
using System.Runtime.CompilerServices;

namespace Orvane.Script;

/// <summary>Sixteen inline slots, the storage of a small `StackList`.</summary>
[InlineArray(16)]
public struct Array16<T>
{
    T v0;

    public readonly T Get(int i) => IsInRange(i) ? this[i] : throw TooLarge(i);

    public void Set(int i, T value)
    {
        if (!IsInRange(i))
            throw TooLarge(i);
        this[i] = value;
    }

    /// <summary>
    /// The cast turns -1 into 4294967295, so one comparison rejects negative indexes too.
    /// </summary>
    static bool IsInRange(int i) => (uint)i < 16;

    static Exception TooLarge(int i) => new IndexOutOfRangeException("Too large idx: " + i);
}
