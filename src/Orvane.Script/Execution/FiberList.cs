using System.Collections;

namespace Orvane.Script;

/// <summary>
/// The machine's registered fibers in the order they were registered, linked through the fibers themselves: adding
/// and removing one costs the same however many are registered, and none is visited to keep the others in order.
/// </summary>
public sealed class FiberList : IReadOnlyCollection<VM.Fiber>
{
    VM.Fiber? first;
    VM.Fiber? last;

    public int Count { get; private set; }

    public VM.Fiber? First => first;

    public VM.Fiber? Last => last;

    public void Add(VM.Fiber fb)
    {
        if (fb.listed)
            throw new InvalidOperationException("The fiber is registered already");
        fb.listed = true;
        fb.list_prev = last;
        fb.list_next = null;
        if (last != null)
            last.list_next = fb;
        else
            first = fb;
        last = fb;
        Count++;
    }

    public void Remove(VM.Fiber fb)
    {
        if (!fb.listed)
            return;
        if (fb.list_prev != null)
            fb.list_prev.list_next = fb.list_next;
        else
            first = fb.list_next;
        if (fb.list_next != null)
            fb.list_next.list_prev = fb.list_prev;
        else
            last = fb.list_prev;
        fb.list_prev = fb.list_next = null;
        fb.listed = false;
        Count--;
    }

    public Enumerator GetEnumerator() => new(first);

    IEnumerator<VM.Fiber> IEnumerable<VM.Fiber>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator(VM.Fiber? head) : IEnumerator<VM.Fiber>
    {
        VM.Fiber? next = head;
        VM.Fiber? current;

        public readonly VM.Fiber Current => current!;

        readonly object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            current = next;
            next = current?.list_next;
            return current != null;
        }

        public void Reset() => throw new NotSupportedException();

        public readonly void Dispose() { }
    }
}
