namespace Orvane.Script;

/// <summary>The growable stack of values behind operands, locals and module globals.</summary>
public sealed class ValStack
{
    // Far beyond any sound script; a runaway push loop fails here instead of exhausting memory.
    const int MaxSize = 1 << 20;

    public Val[] vals;
    public int sp;

    public ValStack(int capacity)
    {
        if (capacity < 1)
            throw new ArgumentOutOfRangeException(nameof(capacity), "Capacity must be at least 1");
        vals = new Val[capacity];
    }

    /// <summary>A stack that holds no array until its first push.</summary>
    public ValStack() => vals = [];

    public ref Val Push()
    {
        if (sp == vals.Length)
            Grow(vals.Length * 2);
        return ref vals[sp++];
    }

    public void Push(Val v)
    {
        if (sp == vals.Length)
            Grow(vals.Length * 2);
        vals[sp++] = v;
    }

    void Grow(int size)
    {
        if (size > MaxSize)
            throw new InvalidOperationException("Value stack overflow");
        Array.Resize(ref vals, Math.Max(size, 4));
    }

    public Val Pop()
    {
        ref var slot = ref vals[--sp];
        var v = slot;
        slot.obj = null;
        slot._refc = null;
        return v;
    }

    public void Pop(out Val v) => v = Pop();

    public Val PopRelease()
    {
        var v = Pop();
        v._refc?.Release();
        return v;
    }

    public ref Val PopFast() => ref vals[--sp];

    public ref Val Peek() => ref vals[sp - 1];

    public ref Val Peek(int n) => ref vals[sp - n];

    public void Reserve(int n)
    {
        if (sp + n > vals.Length)
            Grow(sp + n);
    }

    /// <summary>Makes sure the array holds at least the given number of slots.</summary>
    public void EnsureSize(int size)
    {
        if (size > vals.Length)
            Grow(size);
    }

    public void ClearAndRelease()
    {
        while (sp > 0)
            PopRelease();
    }

    public static explicit operator string?(ValStack s) => (string?)s.Pop().obj;

    public static explicit operator bool(ValStack s) => s.Pop().num == 1;
}
