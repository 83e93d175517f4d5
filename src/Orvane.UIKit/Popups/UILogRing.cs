using System.Collections;

namespace Orvane.UIKit.Popups;

/// <summary>
/// The popup queue's recent log: the last <see cref="UIContext.LogCapacity"/> entries, oldest first. A long play adds
/// an entry for every request, show and hold, so older ones are overwritten instead of kept for the life of the game.
/// </summary>
public sealed class UILogRing(int capacity) : IReadOnlyList<UILog>
{
    private readonly UILog[] _entries = new UILog[
        capacity > 0 ? capacity : throw new ArgumentOutOfRangeException(nameof(capacity))
    ];
    private int _start;
    private int _count;

    public int Capacity => _entries.Length;

    public int Count => _count;

    public UILog this[int index] =>
        (uint)index < (uint)_count
            ? _entries[(_start + index) % _entries.Length]
            : throw new ArgumentOutOfRangeException(nameof(index));

    public void Add(UILog entry)
    {
        if (_count < _entries.Length)
        {
            _entries[(_start + _count++) % _entries.Length] = entry;
            return;
        }
        _entries[_start] = entry;
        _start = (_start + 1) % _entries.Length;
    }

    public void Clear()
    {
        Array.Clear(_entries);
        _start = 0;
        _count = 0;
    }

    public IEnumerator<UILog> GetEnumerator()
    {
        for (var i = 0; i < _count; i++)
            yield return this[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
