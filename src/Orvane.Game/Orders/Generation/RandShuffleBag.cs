using Orvane.M2;

namespace Orvane.Game.Orders;

/// <summary>
/// Weighted entries drawn without replacement within a cycle; a drawn entry that led nowhere can be put back for a
/// later draw of the same cycle.
/// </summary>
public sealed class RandShuffleBag<T>(IM2Random random)
{
    private readonly List<T> _seeds = [];
    private int _currentPos = -1;

    public int Count => _seeds.Count;

    public T? CurrentItem { get; private set; }

    public void Add(T item, int amount)
    {
        for (var i = 0; i < amount; i++)
            _seeds.Add(item);
        _currentPos = _seeds.Count - 1;
    }

    public T Next()
    {
        if (_currentPos < 1)
        {
            _currentPos = _seeds.Count - 1;
            return (CurrentItem = _seeds[0])!;
        }
        var i = random.GetRandomRange(0, _currentPos + 1);
        CurrentItem = _seeds[i];
        (_seeds[i], _seeds[_currentPos]) = (_seeds[_currentPos], _seeds[i]);
        _currentPos--;
        return CurrentItem!;
    }

    public void ReturnItem(T item)
    {
        for (var i = _currentPos + 1; i < _seeds.Count; i++)
        {
            if (!EqualityComparer<T>.Default.Equals(_seeds[i], item))
                continue;
            _currentPos++;
            (_seeds[i], _seeds[_currentPos]) = (_seeds[_currentPos], _seeds[i]);
            return;
        }
    }

    public void Reset()
    {
        _seeds.Clear();
        _currentPos = -1;
    }

    public List<T> GetSeeds() => _seeds;
}
