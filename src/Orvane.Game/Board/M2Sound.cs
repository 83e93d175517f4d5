using Orvane.M2;
using Orvane.Schema;

namespace Orvane.Game.Board;

/// <summary>The merge sounds of one chain: one drawn at random from a list, or one for each level with a default.</summary>
public sealed class M2Sound
{
    private readonly ConfM2SoundsBySequence _conf;
    private readonly M2MergeRule _mergeRule;
    private readonly Func<int, int> _randomIndex;
    private readonly Dictionary<uint, string> _soundLevels = [];
    private readonly string _defSound;

    /// <param name="randomIndex">A uniform index in [0, count) for a count.</param>
    public M2Sound(ConfM2SoundsBySequence conf, M2MergeRule mergeRule, Func<int, int> randomIndex)
    {
        _conf = conf;
        _mergeRule = mergeRule;
        _randomIndex = randomIndex;
        foreach (var entry in conf.list)
            _soundLevels.TryAdd(entry.level, entry.sound);
        _defSound = conf.list.Count > 0 ? conf.list[^1].sound : "";
    }

    public string GetSound(IM2Item item)
    {
        if (item.IsEmpty)
            return "";
        if (_conf.rand_list.Count > 0)
            return _conf.rand_list[_randomIndex(_conf.rand_list.Count)];
        var level = _mergeRule.GetSequence(item.Proto!.id) is { } sequence ? sequence.GetLevel(item.Proto.id) : 1;
        return _soundLevels.GetValueOrDefault((uint)level, _defSound);
    }
}
