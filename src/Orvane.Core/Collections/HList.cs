/*
 * Stores elements in an inline Array16 while they fit, and in a List once they don't. The fallback
 * field decides the mode: while it is null the inline slots hold the data, and afterwards every
 * read and write goes to the heap list. Count is kept separately for both modes, so each change of
 * size must update it along with the storage. The non-generic IList members cast and forward to
 * the typed ones.
 */
using System.Collections;

namespace Orvane.Core;

/// <summary>A list value that keeps up to 16 elements inline and moves them for good to the heap on the 17th.</summary>
public struct HList<T> : IList<T>, IReadOnlyList<T>, IList
{
    public const int CAPACITY = 16;

#pragma warning disable CS0649 // written slot by slot through its indexer
    private Array16<T> storage;
#pragma warning restore CS0649
    /// <summary>
    /// Once set it is never reset, so removing or clearing elements doesn't bring the list back
    /// inline.
    /// </summary>
    private List<T>? fallback;

    public int Count { get; private set; }

    public readonly bool IsReadOnly => false;

    public readonly bool IsFixedSize => false;

    public readonly bool IsSynchronized => false;

    public readonly object SyncRoot => null!;

    public T this[int index]
    {
        readonly get
        {
            if (fallback is not null)
                return fallback[index];
            // Array16 accepts any index up to 15, so this check is what keeps unused slots out of
            // reach. In heap mode the List does its own range check.
            Validate(index);
            return storage[index];
        }
        set
        {
            if (fallback is not null)
            {
                fallback[index] = value;
                return;
            }
            Validate(index);
            storage[index] = value;
        }
    }

    object? IList.this[int index]
    {
        get => this[index];
        set => this[index] = (T)value!;
    }

    public void Add(T item)
    {
        // Count rises first, so the new element's index is Count - 1. The 17th add sees 17 > 16,
        // moves the sixteen inline elements and then appends to the heap list.
        Count++;
        if (fallback is null && Count > CAPACITY)
            MoveToHeap();
        if (fallback is not null)
            fallback.Add(item);
        else
            storage[Count - 1] = item;
    }

    public void RemoveAt(int index)
    {
        if (fallback is not null)
        {
            fallback.RemoveAt(index);
        }
        else
        {
            Validate(index);
            // Closes the gap by moving each later element one slot down, which keeps the order.
            for (var p = index; p < Count - 1; p++)
                storage[p] = storage[p + 1];
        }
        // Lowered last, so an index rejected above leaves Count unchanged.
        Count--;
    }

    public readonly int IndexOf(T item)
    {
        var comparer = EqualityComparer<T>.Default;
        for (var i = 0; i < Count; i++)
        {
            if (comparer.Equals(this[i], item))
                return i;
        }
        return -1;
    }

    public readonly bool Contains(T item) => IndexOf(item) >= 0;

    public bool Remove(T item)
    {
        var index = IndexOf(item);
        if (index < 0)
            return false;
        RemoveAt(index);
        return true;
    }

    public void Clear()
    {
        // Inline slots are reset to default so that they no longer hold references to the removed
        // elements.
        if (fallback is not null)
            fallback.Clear();
        else
            for (var i = 0; i < Count; i++)
                storage[i] = default!;
        Count = 0;
    }

    // The start index is a position in this list; elements land from the array's first position on.
    public readonly void CopyTo(T[] array, int startIndex)
    {
        // With Count 5 and startIndex 2, three elements are copied, to array positions 0 to 2.
        var length = Count - startIndex;
        if (array.Length < length)
            throw new ArgumentException($"Array size {array.Length} less target size {length}");
        for (var i = 0; i < length; i++)
            array[i] = this[startIndex + i];
    }

    public readonly Enumerator GetEnumerator() => new(this);

    readonly IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    readonly IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    // The item goes on the end and moves down to its place.
    public void Insert(int index, T item)
    {
        // As unsigned, a negative index becomes huge, so one comparison covers both ends. An index
        // equal to Count is allowed and appends.
        if ((uint)index > (uint)Count)
            throw new ArgumentOutOfRangeException(nameof(index));
        Add(item);
        // Runs from the end down so that no element is overwritten before it is moved: inserting X
        // at 1 in [a, b, c] passes through [a, b, c, X] and [a, b, b, c] to [a, X, b, c].
        for (var i = Count - 1; i > index; i--)
            this[i] = this[i - 1];
        this[index] = item;
    }

    int IList.Add(object? value)
    {
        Add((T)value!);
        return Count - 1;
    }

    readonly bool IList.Contains(object? value) => value is T item && Contains(item);

    readonly int IList.IndexOf(object? value) => value is T item ? IndexOf(item) : -1;

    void IList.Insert(int index, object? value) => Insert(index, (T)value!);

    void IList.Remove(object? value)
    {
        if (value is T item)
            Remove(item);
    }

    /// <summary>
    /// Here the index is a position in the destination array, unlike the start index of the typed
    /// CopyTo.
    /// </summary>
    readonly void ICollection.CopyTo(Array array, int index)
    {
        for (var i = 0; i < Count; i++)
            array.SetValue(this[i], index + i);
    }

    private void MoveToHeap()
    {
        var list = new List<T>(32);
        // Bounded by CAPACITY rather than Count, because Add has already raised Count to 17 while
        // only sixteen slots exist.
        for (var i = 0; i < CAPACITY; i++)
            list.Add(storage[i]);
        fallback = list;
    }

    private readonly void Validate(int index)
    {
        if (index < 0 || index >= Count)
            throw new IndexOutOfRangeException($"Index {index} is out of bounds. Total elements: {Count}");
    }

    /// <summary>Walks a copy of the list taken when the enumerator was made.</summary>
    public struct Enumerator : IEnumerator<T>
    {
        private int index;
        private readonly HList<T> target;

        public Enumerator(HList<T> list)
        {
            target = list;
            index = -1;
        }

        public readonly T Current => target[index];

        readonly object? IEnumerator.Current => Current;

        /// <summary>
        /// The index starts at -1, so Current is valid only after this has returned true.
        /// </summary>
        public bool MoveNext() => ++index < target.Count;

        public void Reset() => index = -1;

        public readonly void Dispose() { }
    }
}
