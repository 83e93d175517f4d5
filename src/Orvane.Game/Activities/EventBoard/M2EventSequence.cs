using Orvane.Schema;

namespace Orvane.Game.Activities.EventBoard;

/// <summary>
/// One chain of the event board: the state of each of its items and of its own reward, with the rewards copied at the
/// moment they were earned, so that a later change of the configuration does not change what was earned.
/// </summary>
public sealed class M2EventSequence
{
    private readonly ProtoActivityM2Sequences _proto;
    private readonly Dictionary<uint, EnumActivityRewardState> _itemStates = [];
    private readonly Dictionary<uint, List<ItemAmount>> _itemRewards = [];

    public M2EventSequence(uint sequenceId, ConfM2ItemSequence conf, ProtoActivityM2Sequences proto)
    {
        SequenceId = sequenceId;
        Conf = conf;
        _proto = proto;
        foreach (var id in conf.nodes)
            _itemStates.TryAdd(id, EnumActivityRewardState.LOCK);
    }

    public uint SequenceId { get; }

    public ConfM2ItemSequence Conf { get; }

    public string Name => Conf.name;

    public IReadOnlyList<uint> ItemIds => Conf.nodes;

    public EnumActivityRewardState SequenceState { get; set; }

    /// <summary>The chain reward as earned; null until the chain is complete.</summary>
    public List<ItemAmount>? CapturedSequenceRewards { get; set; }

    public bool Contains(uint protoId) => _itemStates.ContainsKey(protoId);

    public EnumActivityRewardState GetItemState(uint protoId) =>
        _itemStates.GetValueOrDefault(protoId, EnumActivityRewardState.LOCK);

    public void SetItemState(uint protoId, EnumActivityRewardState state)
    {
        if (_itemStates.ContainsKey(protoId))
            _itemStates[protoId] = state;
    }

    public bool HasCapturedItemRewards(uint protoId) => _itemRewards.ContainsKey(protoId);

    public void CaptureItemRewards(uint protoId, List<ItemAmount>? rewards = null)
    {
        if (!_itemRewards.ContainsKey(protoId))
            _itemRewards[protoId] = Copy(rewards ?? _proto.unlock_item_reward);
    }

    public void DropItemRewards(uint protoId) => _itemRewards.Remove(protoId);

    public List<ItemAmount> GetItemRewards(uint protoId) =>
        _itemRewards.TryGetValue(protoId, out var captured) ? captured : _proto.unlock_item_reward;

    public List<ItemAmount> GetSequenceRewards() => CapturedSequenceRewards ?? ConfiguredSequenceRewards();

    /// <summary>The chain's own entry of the configuration, else the default chain reward.</summary>
    public List<ItemAmount> ConfiguredSequenceRewards() =>
        _proto.sequence_rewards.FirstOrDefault(r => r.sequence_id == SequenceId)?.rewards
        ?? _proto.default_sequence_reward;

    public uint UnlockedItemsCount => (uint)_itemStates.Values.Count(s => s != EnumActivityRewardState.LOCK);

    public bool AllItemsUnlocked => UnlockedItemsCount == _itemStates.Count;

    /// <summary>A locked chain whose items are all found becomes due, and its reward is taken as it stands now.</summary>
    public void RefreshState()
    {
        if (SequenceState != EnumActivityRewardState.LOCK || !AllItemsUnlocked)
            return;
        SequenceState = EnumActivityRewardState.UNLOCK;
        CapturedSequenceRewards ??= Copy(ConfiguredSequenceRewards());
    }

    public void Reset()
    {
        foreach (var id in _itemStates.Keys.ToList())
            _itemStates[id] = EnumActivityRewardState.LOCK;
        _itemRewards.Clear();
        CapturedSequenceRewards = null;
        SequenceState = EnumActivityRewardState.LOCK;
    }

    public static List<ItemAmount> Copy(IEnumerable<ItemAmount> rewards) =>
        [.. rewards.Select(r => new ItemAmount { proto_id = r.proto_id, amount = r.amount })];
}
