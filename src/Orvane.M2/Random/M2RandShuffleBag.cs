/*
 * Keeps each entry as many times as its weight and walks through the list by position. Entries are
 * added first, then Shuffle sets the order, and after that Next hands them out and shuffles again
 * once the last is taken. Next copies the state before it moves, which is what RollBackStep
 * restores.
 */
using Orvane.Core;

namespace Orvane.M2;

/// <summary>Weighted entries handed out in a shuffled order, reshuffled when used up, with one step of rollback.</summary>
public class M2RandShuffleBag<T>
    where T : class
{
    private readonly IM2Random _random;
    private List<T> _list = [];
    private List<T> _prevList = [];
    private int _prevPos;
    private int _prevSeed;

    public M2RandShuffleBag(IM2Random random)
    {
        _random = random;
    }

    public int CurrentPos { get; set; }

    public int InitSeed { get; private set; }

    public virtual int Count => _list.Count;

    public virtual void Add(T item, int amount)
    {
        for (var i = 0; i < amount; i++)
            _list.Add(item);
    }

    public void Shuffle()
    {
        // Read before the keys are drawn, because each draw may move the source's seed on.
        InitSeed = _random.GetRandomSeed();
        var keys = new int[_list.Count];
        for (var i = 0; i < keys.Length; i++)
            keys[i] = _random.GetRandomRange(0, 100);
        // The sort is stable, so entries with equal keys keep their relative order.
        _list = _list.Select((entry, i) => (entry, key: keys[i])).OrderBy(p => p.key).Select(p => p.entry).ToList();
    }

    public virtual T? Next()
    {
        if (_list.Count == 0)
        {
            Log.Warn("Empty m2 rand shuffle bag");
            return null;
        }
        _prevPos = CurrentPos;
        _prevSeed = InitSeed;
        _prevList = [.. _list];
        // CurrentPos can be set from outside, so it is clamped: with 4 entries, position 9 reads
        // index 3. Taking index 3 moves the position to 4, which triggers the reshuffle and a
        // restart at 0.
        var pos = Math.Clamp(CurrentPos, 0, Count - 1);
        var entry = _list[pos];
        CurrentPos = pos + 1;
        if (CurrentPos >= Count)
        {
            Shuffle();
            CurrentPos = 0;
        }
        return entry;
    }

    /// <summary>
    /// Needs a preceding successful Next; before one, the saved list is empty and would empty the
    /// bag. The list is restored as well as the position because that Next may have reshuffled it.
    /// </summary>
    public void RollBackStep()
    {
        _random.SetRandomSeed(_prevSeed);
        CurrentPos = _prevPos;
        _list = [.. _prevList];
    }
}
