using Orvane.M2;
using Orvane.Schema;

namespace Orvane.Game.Board;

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
