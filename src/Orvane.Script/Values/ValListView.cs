/*
 * Shows a script array as typed elements by running a conversion function on each read, without
 * storing the results. New takes a view from a pool kept per closed type and binds it to the array
 * and converter. The view and its array are counted in step: each Retain or Release on the view
 * does the same on the array. Removing and clearing act on the array itself, while adding or
 * assigning throws because there is no conversion back.
 */
using System.Collections;

namespace Orvane.Script;

/// <summary>A pooled, counted view of a script array as a list of `T`, converting each element on access.</summary>
public sealed class ValList<T> : IList<T>, IRefcounted, IDisposable
{
    Pool<ValList<T>> pool = null!;
    Func<Val, T> val2native = null!;
    ValList val_list = null!;
    /// <summary>
    /// Starts at -1, the pooled state, until New sets it to 1.
    /// </summary>
    int _refs = -1;

    ValList() { }

    public int refs => _refs;

    /// <summary>Wraps a script array, adopting one reference of it that the view's last release gives back.</summary>
    public static ValList<T> New(ValList val_list, Func<Val, T> val2native)
    {
        var pool = val_list.vm.typed_pools.Of<ValList<T>>();
        if (pool.TryTake(out var view))
            RefCount.CheckTaken(view._refs);
        else
            view = new ValList<T>();
        view._refs = 1;
        view.pool = pool;
        view.val_list = val_list;
        view.val2native = val2native;
        return view;
    }

    public static void Del(ValList<T> view)
    {
        // Gives back no count of the array; Release does that after this call, so end a view's use
        // through Release.
        RefCount.CheckFreed(view._refs);
        view._refs = -1;
        view.val_list = null!;
        view.pool.stack.Push(view);
    }

    public void Retain()
    {
        RefCount.CheckRetain(_refs);
        _refs++;
        // Keeps the array's share equal to the view's count. New starts with 1 and the adopted 1;
        // after one Retain the view has 2 and holds 2 of the array's counts, which two Releases
        // return.
        val_list.Retain();
    }

    public void Release()
    {
        RefCount.CheckRelease(_refs);
        _refs--;
        // Taken before Del, which clears val_list and puts the view where New can bind it to
        // another array.
        var list = val_list;
        if (_refs == 0)
            Del(this);
        list.Release();
    }

    /// <summary>
    /// Gives back one count, so a using block ends only its own hold and other holders keep the
    /// view alive.
    /// </summary>
    public void Dispose() => Release();

    public int Count => val_list.Count;

    public bool IsReadOnly => false;

    public T this[int index]
    {
        // Converts anew on each read, so reading an index twice calls val2native twice.
        get => val2native(val_list[index]);
        set =>
            throw new NotSupportedException(
                "a converted view of a script list takes no new values: it converts values one way only"
            );
    }

    public T At(int idx) => this[idx];

    public int IndexOf(T item)
    {
        // Compares converted values with the default equality of T, converting elements until one
        // matches. Contains and Remove go through here and cost the same.
        for (int i = 0; i < val_list.Count; i++)
            if (EqualityComparer<T>.Default.Equals(val2native(val_list[i]), item))
                return i;
        return -1;
    }

    public bool Contains(T item) => IndexOf(item) != -1;

    public bool Remove(T item)
    {
        int i = IndexOf(item);
        if (i < 0)
            return false;
        // Removes from the shared script array and releases the element, so other holders of that
        // array see it gone.
        val_list.RemoveAt(i);
        return true;
    }

    public void RemoveAt(int idx) => val_list.RemoveAt(idx);

    public void Clear() => val_list.Clear();

    public void CopyTo(T[] array, int start_idx)
    {
        // start_idx is a position in the view: with 4 elements and start_idx 1, elements 1 to 3
        // fill slots 0 to 2.
        if (array.Length < Count - start_idx)
            throw new ArgumentException($"Array size {array.Length} less target size {Count - start_idx}");
        for (int i = start_idx; i < Count; i++)
            array[i - start_idx] = this[i];
    }

    public void Add(T item) =>
        throw new NotSupportedException(
            "a converted view of a script list takes no new values: it converts values one way only"
        );

    public void Insert(int index, T item) =>
        throw new NotSupportedException(
            "a converted view of a script list takes no new values: it converts values one way only"
        );

    public Enumerator GetEnumerator() => new(this);

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Converts the viewed elements in order.</summary>
    public struct Enumerator(ValList<T> target) : IEnumerator<T>
    {
        int idx = -1;

        /// <summary>
        /// The count is read again on each step and no change check is made, so elements appended
        /// during a loop are visited too.
        /// </summary>
        public bool MoveNext() => ++idx < target.Count;

        /// <summary>
        /// Valid only after MoveNext has returned true; before that idx is -1 and the list's
        /// indexer throws.
        /// </summary>
        public readonly T Current => target[idx];

        readonly object? IEnumerator.Current => Current;

        public void Reset() => idx = -1;

        /// <summary>
        /// Releases nothing: the enumerator takes no count, so the caller must hold the view for
        /// the whole loop.
        /// </summary>
        public readonly void Dispose() { }
    }
}
