using Orvane.M2;
using Orvane.Schema;

namespace Orvane.Game.Orders;

/// <summary>Hands out characters for new orders in turn, so two orders share one only when nobody else is free.</summary>
public sealed class CharactersController(IM2Random rand, List<ConfOrderCharacter> confs)
{
    private readonly List<uint> _all = [];
    private readonly List<uint> _used = [];
    private List<uint> _free = [];
    private uint _curLevel;

    public IReadOnlyList<uint> All => _all;

    public IReadOnlyList<uint> Free => _free;

    public void SetActiveTaskPoolLevel(uint level)
    {
        _curLevel = level;
        RebuildAll();
        RebuildFree();
    }

    public uint GetFree()
    {
        if (_free.Count == 0)
            RebuildFree();
        if (_free.Count == 0)
            throw new InvalidOperationException($"No characters found for level {_curLevel}");
        return _free[0];
    }

    public void Use(uint characterId)
    {
        _used.Add(characterId);
        _free.Remove(characterId);
    }

    public void FreeCharacter(uint characterId)
    {
        _used.Remove(characterId);
        if (_all.Contains(characterId) && !_free.Contains(characterId) && !_used.Contains(characterId))
            _free.Add(characterId);
    }

    public uint Replace(Order order)
    {
        var newId = GetFree();
        FreeCharacter(order.Character.Id);
        Use(newId);
        return newId;
    }

    private void RebuildAll()
    {
        _all.Clear();
        foreach (var step in confs)
        {
            if (step.paz_level > _curLevel)
                break;
            _all.AddRange(step.add);
            foreach (var id in step.del)
                _all.Remove(id);
        }
    }

    private void RebuildFree()
    {
        _free = [.. _all];
        foreach (var id in _used)
            _free.Remove(id);
        if (_free.Count == 0)
            _free = [.. _all];
        // Shuffled by a random key each, characters of one key in their listed order. Plain loops: LINQ's sort over
        // the pairs of values would be compiled at run time.
        var keys = new int[_free.Count];
        for (var i = 0; i < keys.Length; i++)
            keys[i] = rand.GetRandomRange(0, 100);
        var ids = _free.ToArray();
        for (var i = 1; i < ids.Length; i++)
        {
            var (id, key) = (ids[i], keys[i]);
            var j = i;
            for (; j > 0 && keys[j - 1] > key; j--)
                (ids[j], keys[j]) = (ids[j - 1], keys[j - 1]);
            (ids[j], keys[j]) = (id, key);
        }
        _free = [.. ids];
    }
}
