using Orvane.Game.Board.Animation;
using Orvane.M2;
using Orvane.Schema;

namespace Orvane.Game.Board.Sounds;

/// <summary>
/// Plays the board's sound effects from the board configuration: fixed sounds for taps, spawns, sales and cooldowns,
/// merge sounds by chain and level, and generator sounds by the item they made.
/// </summary>
public sealed class M2SoundManager
{
    private readonly IBoardSounds _player;
    private readonly ConfM2Sounds _conf;
    private readonly M2MergeRule _mergeRule;
    private readonly Dictionary<uint, M2Sound> _mergeSound = [];
    private readonly Dictionary<uint, string> _spawnFromGeneratorSound = [];

    public M2SoundManager(IBoardSounds player, ConfM2Sounds conf, M2MergeRule mergeRule, Func<int, int> randomIndex)
    {
        _player = player;
        _conf = conf;
        _mergeRule = mergeRule;
        // The first entry of a chain or an item wins; later ones are ignored.
        foreach (var entry in conf.merge)
            if (!_mergeSound.ContainsKey(entry.sequence))
                _mergeSound[entry.sequence] = new M2Sound(entry, mergeRule, randomIndex);
        foreach (var entry in conf.spawn_from_generator)
            _spawnFromGeneratorSound.TryAdd(entry.item, entry.sound);
    }

    public void BeforeSelect() => _player.Play(_conf.item_tap);

    public void Select() => _player.Play(_conf.item_select);

    public void Spawn() => _player.Play(_conf.spawn);

    public void FlyItem() => _player.Play(_conf.item_fly);

    public void FlyEndItem() => _player.Play(_conf.item_end_fly);

    public void Sell() => _player.Play(_conf.sell);

    public void Hit() => _player.Play(_conf.hit);

    public void SpawnFromUIPos() => _player.Play(_conf.storage_item_drop);

    public void StartCooldown() => _player.Play(_conf.start_opening_item);

    public void EndCooldown() => _player.Play(_conf.end_opening_item);

    /// <summary>A routine that waits the sound's delay in game time, then plays its clip once.</summary>
    public System.Collections.IEnumerator PlaySound(M2AnimationSound conf)
    {
        if (conf.Delay > 0)
            yield return new Orvane.Engine.WaitSeconds(conf.Delay);
        PlayItemSound(conf.audioClip);
    }

    public void SpawnFromGenerator(IM2Item item) => PlayItemSound(GetSpawnFromGeneratorSound(item));

    public void Merge(IM2Item item) => PlayItemSound(GetMergeSound(item));

    public string GetSpawnFromGeneratorSound(IM2Item item)
    {
        if (item.IsEmpty)
            return "";
        return _spawnFromGeneratorSound.TryGetValue(item.Proto!.id, out var sound)
            ? sound
            : _spawnFromGeneratorSound.GetValueOrDefault(0u, "");
    }

    public string GetMergeSound(IM2Item item)
    {
        if (item.IsEmpty)
            return "";
        var key = _mergeRule.GetSequence(item.Proto!.id)?.Id ?? 0;
        return GetSound(key)?.GetSound(item) ?? "";
    }

    public M2Sound? GetSound(uint sequenceId) =>
        _mergeSound.TryGetValue(sequenceId, out var sound) ? sound : _mergeSound.GetValueOrDefault(0u);

    private void PlayItemSound(string name)
    {
        if (name.Length > 0)
            _player.Play(name);
    }
}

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
