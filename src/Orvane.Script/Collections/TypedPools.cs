namespace Orvane.Script;

/// <summary>One pool per object type, held by a machine so that machines never share free lists.</summary>
public sealed class TypedPools
{
    static int next_slot = -1;

    object?[] pools = new object?[8];

    static class Slot<T>
    {
        public static readonly int index = Interlocked.Increment(ref next_slot);
    }

    public Pool<T> Of<T>()
    {
        int slot = Slot<T>.index;
        if (slot >= pools.Length)
            Array.Resize(ref pools, Math.Max(slot + 1, pools.Length * 2));
        return (Pool<T>)(pools[slot] ??= new Pool<T>(32));
    }
}
