using Orvane.Core;
using Orvane.Schema;

namespace Orvane.Game.Orders;

/// <summary>The order difficulty of every board item, from its difficulty level.</summary>
public sealed class M2ItemDifficulties
{
    public const string ConfPath = "@orders/order_difficulty";

    private readonly List<(uint level, uint value)> _difficultyLevels = [];
    private readonly Dictionary<uint, uint> _difficulties = [];

    public M2ItemDifficulties(ConfOrderDifficulties conf)
    {
        foreach (var row in conf.difficulty_levels)
        {
            var index = _difficultyLevels.FindIndex(l => l.level == row.difficulty_level);
            if (index < 0)
                _difficultyLevels.Add((row.difficulty_level, row.difficulty));
            else
                _difficultyLevels[index] = (row.difficulty_level, row.difficulty);
        }
        foreach (var row in conf.item_levels)
        {
            var index = _difficultyLevels.FindIndex(l => l.level == row.difficulty_level);
            if (index < 0)
                Log.Warn($"не задана сложность для уровеня {row.difficulty_level} у предмета {row.item})");
            // A repeated item is a configuration fault: Add throws on the second row.
            _difficulties.Add(row.item, index < 0 ? 0 : _difficultyLevels[index].value);
        }
    }

    public uint GetDifficulty(uint itemId) => _difficulties.GetValueOrDefault(itemId);

    /// <summary>The first level value above the given one, else the last level's value.</summary>
    public uint GetNextLevelDifficulty(uint value)
    {
        uint last = 0;
        foreach (var (_, v) in _difficultyLevels)
        {
            if (v > value)
                return v;
            last = v;
        }
        return last;
    }
}
