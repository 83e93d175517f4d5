namespace Orvane.Script;

/// <summary>The free list of one pooled object type, with its reuse counters.</summary>
public sealed class Pool<T>
{
    public readonly StackArray<T> stack;
    public int hits;
    public int miss;

    public Pool(int capacity) => stack = new StackArray<T>(capacity);

    /// <summary>Takes the most recently freed object, counting a hit, or nothing, counting a miss.</summary>
    public bool TryTake(out T item)
    {
        if (stack.Count > 0)
        {
            hits++;
            item = stack.Pop();
            stack.Values[stack.Count] = default!;
            return true;
        }
        miss++;
        item = default!;
        return false;
    }
}
