using Orvane.Core;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.M2;

/// <summary>
/// Ice mode: after a qualifying merge on the way to a hard order item, an ice holding the next level appears; unlocking
/// it places the next ice two levels higher, up to the level below the order item; melting or breaking ends the chain.
/// </summary>
public class M2IceGeneratorModule(
    M2E m2e,
    ConfM2Ice conf,
    IConfigs configs,
    M2IceGeneratorPersistent state,
    M2IceServices services
) : IM2IceGeneratorModule, IM2UpdatableModule, IM2MergedDelegate
{
    private static readonly TaggedLogger _log = new("M2IceGeneratorModule", true);

    private readonly Dictionary<uint, uint> _unlockLevels = [];
    private readonly Dictionary<uint, uint> _chosen = [];
    private readonly Dictionary<uint, long> _held = [];

    public void Init()
    {
        _log.Info(string.Format("Init target: {0}, start time: {1}", state.TargetItem?.strid ?? "-", state.Stime));
        foreach (var row in conf.enabled_for_sequences)
            _unlockLevels.TryAdd(row.sequence, row.since_xp_level);
        m2e.Notifications.Add(this);
        if (state.TargetItem is null)
            TryStartIceMode();
        else if (!IceOnField())
        {
            _log.Info("no ice on the field");
            StopIceMode();
        }
    }

    public void Dispose()
    {
        m2e.Notifications.Remove(this);
        _unlockLevels.Clear();
        state.WaitingTasks.Clear();
        _chosen.Clear();
        _held.Clear();
    }

    /// <summary>Order changes recompute the targets while no chain runs; the orders call it.</summary>
    public void OnOrdersChanged()
    {
        if (state.TargetItem is null)
            TryStartIceMode();
    }

    public void OnM2Merged(M2Pos from, M2Pos to)
    {
        if (state.TargetItem is not null || !HasWaitingAfterPause())
            return;
        var merged = m2e.FieldItem.At(EnumM2FieldLayer.Items, to);
        if (merged is not { IsEmpty: false } || m2e.MergeRule.GetSequence(merged.Proto!.id) is not { } sequence)
            return;
        if (!Gates(sequence))
            return;
        TryStartIceMode();
        if (WaitingTarget(sequence) is not { } target)
            return;
        var t = sequence.GetLevel(target.id);
        var l = sequence.GetLevel(merged.Proto.id);
        if (l >= t - 1 || (t - l) % 2 != 0)
            return;
        var next = sequence.Next(merged.Proto.id);
        if (next == 0 || configs.Find<ProtoM2Item>(next) is not { } child)
            return;
        StartIceMode(child, to, target);
    }

    public void RemoveM2Ice(IM2Item item, M2Pos pos, bool free)
    {
        SendUsage(item, free);
        if (free || !TryGenerateNextIce(item, pos))
            StopIceMode();
    }

    public bool IsUpdatableItem(EnumM2FieldLayer mask, M2Pos pos, IM2Item item) =>
        !item.IsEmpty && item.Proto is ProtoM2ItemIce;

    public void Update(EnumM2FieldLayer mask, M2Pos pos, IM2Item item)
    {
        var ice = M2Extensions.GetComponent<IM2ItemIce>(item);
        if (ice is null || M2ItemCooldown.IsCooldown(item, m2e) || ice.IsLocked)
            return;
        if (m2e.FieldView.At(mask, pos) is { IsMoving: true })
            return;
        M2Extensions.ExecuteBhv(m2e, ice.Proto.use_bhv, pos, true);
    }

    public void TryStartIceMode()
    {
        var level = services.XpLevel();
        if (level < conf.enabled_after_xp_level)
            return;
        if (state.Stime != 0 && m2e.Time.CurrentTimeStamp < state.Stime + conf.timeout_between_ice_sequences)
            return;
        FindOrderTarget(level);
    }

    /// <summary>An unlisted sequence is never open to ice: only the configured sequences take part.</summary>
    public bool IsSequenceUnlocked(uint sequenceId, long level) =>
        _unlockLevels.TryGetValue(sequenceId, out var since) && level >= since;

    private bool HasWaitingAfterPause()
    {
        if (state.WaitingTasks.Count > 0)
            return true;
        if (state.Stime == 0 || m2e.Time.CurrentTimeStamp < state.Stime + conf.timeout_between_ice_sequences)
            return false;
        state.Stime = 0;
        TryStartIceMode();
        return state.WaitingTasks.Count > 0;
    }

    private bool Gates(M2ItemSequence sequence)
    {
        if (WaitingTarget(sequence) is null)
            return false;
        var limit = conf.max_limit_to_get_ice;
        if (services.Amount(limit.proto_id) > limit.amount)
            return false;
        return services.EnergyPackPrice() >= conf.min_energy_price_at_energy_shop;
    }

    private ProtoM2Item? WaitingTarget(M2ItemSequence sequence)
    {
        foreach (var id in state.WaitingTasks)
            if (m2e.MergeRule.GetSequence(id) == sequence)
                return configs.Find<ProtoM2Item>(id);
        return null;
    }

    private void FindOrderTarget(long level)
    {
        _chosen.Clear();
        _held.Clear();
        state.WaitingTasks.Clear();
        var minDifficulty = M2IceExtensions.GetValue(conf.min_target_item_difficulty_in_order, level);
        var minDelta = M2IceExtensions.GetValue(conf.min_diffilty_delta_to_start_ice_chain, level);
        long maxDifficulty = 0;
        foreach (var task in services.OrderTaskItems())
        {
            var sequence = m2e.MergeRule.GetSequence(task);
            var difficulty = services.Difficulty(task);
            if (sequence is null || difficulty < minDifficulty || !IsSequenceUnlocked(sequence.Id, level))
                continue;
            if (_chosen.TryGetValue(sequence.Id, out var current))
            {
                if (sequence.GetLevel(task) > sequence.GetLevel(current))
                    _chosen[sequence.Id] = task;
                maxDifficulty = Math.Max(maxDifficulty, difficulty);
                continue;
            }
            if (!_held.TryGetValue(sequence.Id, out var held))
                _held[sequence.Id] = held = services.HeldDifficulty(sequence.Id);
            if (difficulty - held < minDelta)
                continue;
            _chosen[sequence.Id] = task;
            maxDifficulty = Math.Max(maxDifficulty, difficulty);
        }
        foreach (var task in _chosen.Values)
            if (services.Difficulty(task) == maxDifficulty)
                state.WaitingTasks.Add(task);
    }

    private void StartIceMode(ProtoM2Item child, M2Pos pos, ProtoM2Item target)
    {
        if (!CreateIce(child, pos))
            return;
        _log.Info("ice mode starts, target " + target.strid);
        state.WaitingTasks.Clear();
        state.TargetItem = target;
        state.Stime = m2e.Time.CurrentTimeStamp;
    }

    private bool CreateIce(ProtoM2Item child, M2Pos pos)
    {
        var ice = m2e.FieldItem.ItemFactory.Create(Get(conf.m2_ice));
        M2Extensions
            .GetComponent<IM2ItemIce>(ice)
            ?.SetChildren(child, Get(conf.item_to_drop_after_ice_removed_by_timeout));
        var lifetime = M2IceExtensions.GetLifeTimeSeconds(conf, services.Difficulty, child.id);
        M2ItemCooldown.TrySetCooldown(ice, m2e, lifetime);
        var placed =
            M2Extensions.ExecuteSpawnItemBhv(m2e, ice, pos, true, out var at)
            && ReferenceEquals(m2e.FieldItem.At(EnumM2FieldLayer.Items, at), ice);
        _log.Info(
            string.Format(
                "ice holding {0} from {1} for {2} s: {3}",
                child.strid,
                pos,
                lifetime,
                placed ? "placed" : "no free cell"
            )
        );
        return placed;
    }

    private bool TryGenerateNextIce(IM2Item item, M2Pos pos)
    {
        if (item.IsEmpty || state.TargetItem is not { } target)
            return false;
        var held = M2Extensions.ProtoMerge(item)!;
        var sequence = m2e.MergeRule.GetSequence(held.id);
        if (sequence is null || m2e.MergeRule.GetSequence(target.id) != sequence)
            return false;
        if (sequence.GetLevel(held.id) + 2 >= sequence.GetLevel(target.id))
            return false;
        var next = sequence.Next(sequence.Next(held.id));
        return next != 0 && configs.Find<ProtoM2Item>(next) is { } child && CreateIce(child, pos);
    }

    private void StopIceMode()
    {
        _log.Info("ice mode stopped");
        state.TargetItem = null;
    }

    private bool IceOnField()
    {
        var found = false;
        M2Extensions.Foreach(m2e.FieldItem, EnumM2FieldLayer.Items, (_, item) => found |= item.Proto is ProtoM2ItemIce);
        return found;
    }

    private void SendUsage(IM2Item item, bool free)
    {
        if (item.IsEmpty || services.Usage is null)
            return;
        byte result = free ? (M2ItemCooldown.IsCooldown(item, m2e) ? (byte)1 : (byte)2) : (byte)3;
        services.Usage(M2Extensions.ProtoMerge(item)!.id, result);
    }

    private ProtoM2Item Get(uint id) =>
        configs.Find<ProtoM2Item>(id) ?? throw new KeyNotFoundException("Invalid config: " + id);
}
