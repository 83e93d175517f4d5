/*
 * Stores script values in a plain list and recycles itself through the VM's pool. New hands out a
 * list with one count, Retain and Release move that count, and the last Release calls Del, which
 * releases the elements and pushes the list back. Element ownership depends on the method: Add,
 * Insert and the indexer store a value without counting it, ReplaceAt takes a count of its own,
 * and RemoveAt and Clear give counts back.
 */
using System.Collections;

namespace Orvane.Script;

/// <summary>A script array: a pooled, counted list of values.</summary>
public sealed class ValList : IList<Val>, IList, IRefcounted
{
    public readonly List<Val> lst = [];
    /// <summary>
    /// Positive while held, 0 only on the way into Del, and -1 while pooled.
    /// </summary>
    internal int _refs;
    public readonly VM vm;

    ValList(VM vm) => this.vm = vm;

    /// <summary>
    /// Stands for the value of no type a missing key reads as, where translated code holds a list; never pooled, and
    /// its count never reaches zero.
    /// </summary>
    internal static readonly ValList Typeless = new(null!) { _refs = int.MaxValue / 2 };

    public int refs => _refs;

    public static ValList New(VM vm)
    {
        // A pooled list must still carry -1. A newly built one starts at 0, so it skips the check.
        if (vm.vlsts_pool.TryTake(out var l))
            RefCount.CheckTaken(l._refs);
        else
            l = new ValList(vm);
        l._refs = 1;
        return l;
    }

    public static void Del(ValList l)
    {
        RefCount.CheckFreed(l._refs);
        // Marked as pooled before the elements are released, so a further Retain or Release on
        // this list throws.
        l._refs = -1;
        l.Clear();
        var pool = l.vm.vlsts_pool;
        pool.stack.Push(l);
        RefCount.CheckBalance(pool, withCounts: false);
    }

    public void Retain()
    {
        RefCount.CheckRetain(_refs);
        _refs++;
    }

    public void Release()
    {
        RefCount.CheckRelease(_refs);
        if (--_refs == 0)
            Del(this);
    }

    public int Count => lst.Count;

    public Val this[int index]
    {
        // The setter touches no counts: the old element is not released and the new one not
        // retained. Use ReplaceAt to have both done.
        get => lst[index];
        set => lst[index] = value;
    }

    /// <summary>
    /// The list takes over the caller's count of v, which RemoveAt or Clear later gives back.
    /// </summary>
    public void Add(Val v) => lst.Add(v);

    public void Insert(int pos, Val v) => lst.Insert(pos, v);

    public void ReplaceAt(int i, Val v)
    {
        // Read first: an index out of range fails before the new value is counted.
        var old = lst[i];
        // Retaining comes before releasing in case both values share one object. With a single
        // count it goes 1, 2, 1; the other order would reach 0 and free an object still in use.
        v._refc?.Retain();
        lst[i] = v;
        old._refc?.Release();
    }

    public void RemoveAt(int i)
    {
        // A bad index throws on this read, before any count or slot changes.
        lst[i]._refc?.Release();
        lst.RemoveAt(i);
    }

    public int IndexOf(Val v)
    {
        // Matches on type, count holder and data together, so an int 1 does not find a float 1.
        for (int i = 0; i < lst.Count; i++)
            if (lst[i].IsFullyEqual(v))
                return i;
        return -1;
    }

    public bool Contains(Val v) => IndexOf(v) >= 0;

    public bool Remove(Val v)
    {
        int i = IndexOf(v);
        if (i < 0)
            return false;
        RemoveAt(i);
        return true;
    }

    public void Clear()
    {
        // Read in place: only the count's holder is looked at, not a copy of each value.
        foreach (ref var v in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(lst))
            v._refc?.Release();
        lst.Clear();
    }

    public void CopyTo(Val[] array, int start)
    {
        // start is a position in this list, not in the array: with 5 elements and start 2,
        // elements 2 to 4 land in slots 0 to 2, and the array needs a length of at least 3.
        if (array.Length < Count - start)
            throw new ArgumentException($"Array size {array.Length} less target size {Count - start}");
        for (int i = start; i < Count; i++)
        {
            array[i - start]._refc?.Release();
            array[i - start] = lst[i];
        }
    }

    public List<Val>.Enumerator GetEnumerator() => lst.GetEnumerator();

    IEnumerator<Val> IEnumerable<Val>.GetEnumerator() => lst.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => lst.GetEnumerator();

    public bool IsReadOnly => false;

    public bool IsFixedSize => false;

    public bool IsSynchronized => false;

    public object SyncRoot => this;

    object? IList.this[int index]
    {
        get => lst[index];
        set => lst[index] = (Val)value!;
    }

    int IList.Add(object? value)
    {
        lst.Add((Val)value!);
        return lst.Count - 1;
    }

    void IList.Remove(object? value)
    {
        int i = IndexOf((Val)value!);
        if (i >= 0)
            lst.RemoveAt(i);
    }

    bool IList.Contains(object? value) => value is Val v && Contains(v);

    int IList.IndexOf(object? value) => value is Val v ? IndexOf(v) : -1;

    void IList.Insert(int index, object? value) => lst.Insert(index, (Val)value!);

    void ICollection.CopyTo(Array array, int index)
    {
        // Here index is a position in the target array, and the whole list is copied.
        for (int i = 0; i < lst.Count; i++)
            array.SetValue(lst[i], index + i);
    }
}
