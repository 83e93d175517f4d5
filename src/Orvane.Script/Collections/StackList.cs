/*
 * Stores a short list inside the value itself and moves to a heap list when a seventeenth item
 * arrives. Whether fallback is null decides which storage the indexer, Add, RemoveAt and Clear
 * use, and no method moves items back inline. This is a struct: a copy gets its own inline slots
 * and count, but after a spill both copies point to the same heap list. Pass it by reference when
 * changes must reach the caller.
 */
using System.Collections;
using System.Runtime.CompilerServices;

namespace Orvane.Script;

/// <summary>A list value holding up to 16 items inline and spilling to a heap list beyond.</summary>
public struct StackList<T> : IList<T>, IReadOnlyList<T>
{
    public const int StackCapacity = 16;

    Array16<T> storage;
    List<T>? fallback;
    /// <summary>
    /// The item count in both modes; after a spill it must move together with the heap list's own
    /// count.
    /// </summary>
    int count;

    /// <summary>
    /// Null gives an empty list, the same as a default value.
    /// </summary>
    public StackList(IReadOnlyList<T>? items)
    {
        if (items != null)
            AddRange(items);
    }

    // The fixed-count constructors write their slots directly. The slots past the count are left as they are: a
    // new list's storage is already empty, and nothing reads a slot at or past the count.
    public StackList(T a)
    {
        // SkipInit turns off the automatic clearing of fields, so fallback and count must be
        // assigned by hand below.
        Unsafe.SkipInit(out this);
        storage[0] = a;
        fallback = null;
        count = 1;
    }

    public StackList(T a, T b)
    {
        Unsafe.SkipInit(out this);
        storage[0] = a;
        storage[1] = b;
        fallback = null;
        count = 2;
    }

    public StackList(T a, T b, T c)
    {
        Unsafe.SkipInit(out this);
        storage[0] = a;
        storage[1] = b;
        storage[2] = c;
        fallback = null;
        count = 3;
    }

    public readonly int Count => count;

    public readonly bool IsReadOnly => false;

    public readonly bool IsSpilled => fallback != null;

    /// <summary>The first inline item in place, for a reader of consecutive items; only while none has spilled.</summary>
    [System.Diagnostics.CodeAnalysis.UnscopedRef]
    internal ref T FirstInline => ref System.Runtime.CompilerServices.Unsafe.As<Array16<T>, T>(ref storage);

    public T this[int index]
    {
        // The inline check is against the capacity of 16, not count, so callers must keep the
        // index below Count themselves.
        readonly get => fallback != null ? fallback[index] : storage.Get(index);
        set
        {
            if (fallback != null)
                fallback[index] = value;
            else
                storage.Set(index, value);
        }
    }

    public void Add(T item)
    {
        // Counting first makes the seventeenth item raise count to 17 and trigger the spill, which
        // copies the sixteen old items before the new one is appended.
        count++;
        if (fallback == null && count > StackCapacity)
            Spill();
        if (fallback != null)
            fallback.Add(item);
        else
            storage[count - 1] = item;
    }

    void Spill()
    {
        // Room for the sixteen moved items and sixteen more before the heap list has to grow.
        fallback = new List<T>(32);
        for (int i = 0; i < StackCapacity; i++)
            fallback.Add(storage[i]);
    }

    public void AddRange(IReadOnlyList<T> list)
    {
        for (int i = 0; i < list.Count; i++)
            Add(list[i]);
    }

    public void RemoveAt(int index)
    {
        if (fallback != null)
        {
            // Runs before count changes, so a bad index throws and leaves count correct.
            fallback.RemoveAt(index);
            count--;
            return;
        }
        if ((uint)index >= (uint)count)
            throw new ArgumentOutOfRangeException(nameof(index));
        for (int i = index + 1; i < count; i++)
            storage[i - 1] = storage[i];
        count--;
    }

    public bool Remove(T item)
    {
        int i = IndexOf(item);
        if (i < 0)
            return false;
        RemoveAt(i);
        return true;
    }

    public readonly int IndexOf(T item)
    {
        for (int i = 0; i < count; i++)
            if (AreEqual(this[i], item))
                return i;
        return -1;
    }

    static bool AreEqual(T a, T b)
    {
        // Two Val items are compared by IsFullyEqual instead of the default comparer, which also
        // decides what IndexOf, Contains and Remove match.
        if (a is Val va && b is Val vb)
            return va.IsFullyEqual(vb);
        return EqualityComparer<T>.Default.Equals(a, b);
    }

    public readonly bool Contains(T item) => IndexOf(item) >= 0;

    public void Clear()
    {
        // A spilled list keeps its emptied heap list and stays spilled. Inline slots are reset so
        // that they hold no references to old items.
        if (fallback != null)
            fallback.Clear();
        else
            for (int i = 0; i < count; i++)
                storage[i] = default!;
        count = 0;
    }

    public readonly void CopyTo(T[] array, int start_idx)
    {
        if (array.Length < count - start_idx)
            throw new ArgumentException($"Array size {array.Length} less target size {count - start_idx}");
        for (int i = start_idx; i < count; i++)
            array[i - start_idx] = this[i];
    }

    // The item goes on the end and moves down to its place.
    public void Insert(int index, T item)
    {
        if ((uint)index > (uint)count)
            throw new ArgumentOutOfRangeException(nameof(index));
        Add(item);
        // Going from the end down avoids overwriting items not yet moved: inserting X at 0 in A, B
        // gives A, B, X, then A, B, B, then A, A, B, and finally X, A, B.
        for (var i = count - 1; i > index; i--)
            this[i] = this[i - 1];
        this[index] = item;
    }

    public readonly Enumerator GetEnumerator() => new(this);

    readonly IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    readonly IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Enumerates a copy of the list taken when enumeration starts.</summary>
    public struct Enumerator(StackList<T> target) : IEnumerator<T>
    {
        int index = -1;

        /// <summary>
        /// The end is the copied count, so items appended to the source during enumeration are not
        /// visited.
        /// </summary>
        public bool MoveNext() => ++index < target.Count;

        public readonly T Current => target[index];

        readonly object? IEnumerator.Current => Current;

        public void Reset() => index = -1;

        public readonly void Dispose() { }
    }
}
