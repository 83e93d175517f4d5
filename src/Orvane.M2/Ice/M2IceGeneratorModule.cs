/*
 * Runs one chain of ices at a time towards an item wanted by the orders. TryStartIceMode picks
 * candidate items into state.WaitingTasks; a merge in the same sequence then passes through
 * OnM2Merged, which checks limits and levels and starts the chain. Update triggers an ice whose
 * cooldown has ended, and RemoveM2Ice either places the next ice or stops. A non-null
 * state.TargetItem means that a chain is running, while state.Stime holds its start and times the
 * pause before another. WaitingTasks is not saved, so it is rebuilt from the orders.
 */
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

    /// <summary>
    /// Sequence id to the experience level that opens it; of rows naming the same sequence, the
    /// first wins.
    /// </summary>
    private readonly Dictionary<uint, uint> _unlockLevels = [];
    /// <summary>
    /// Sequence id to the order item picked from it, so a sequence offers at most one target;
    /// rebuilt by each search.
    /// </summary>
    private readonly Dictionary<uint, uint> _chosen = [];
    /// <summary>
    /// Difficulty already held per sequence, remembered for one search so that several order items
    /// of a sequence ask the service once.
    /// </summary>
    private readonly Dictionary<uint, long> _held = [];

    public void Init()
    {
        _log.Info(string.Format("Init target: {0}, start time: {1}", state.TargetItem?.strid ?? "-", state.Stime));
        foreach (var row in conf.enabled_for_sequences)
            _unlockLevels.TryAdd(row.sequence, row.since_xp_level);
        m2e.Notifications.Add(this);
        // The unlock levels must be filled by now, because the search reads them. A saved chain
        // continues only if its ice is still on the board; otherwise nothing could ever advance or
        // end it, and it would block new chains.
        if (state.TargetItem is null)
            TryStartIceMode();
        else if (!IceOnField())
        {
            _log.Info("нет на поле");
            StopIceMode();
        }
    }

    /// <summary>
    /// The target and start time stay in the state, so a running chain can still be saved and
    /// resumed; only what can be recomputed is cleared.
    /// </summary>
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
        // A running chain keeps its target even when the orders that led to it change.
        if (state.TargetItem is not null)
            return;
        _log.Info("изменения состава ПАЗ");
        TryStartIceMode();
    }

    public void OnM2Merged(M2Pos from, M2Pos to)
    {
        if (state.TargetItem is not null)
        {
            _log.Info("OnM2Merged. ничего не делаем, т.к. режим льда активен");
            return;
        }
        if (!HasWaitingAfterPause())
        {
            _log.Info("OnM2Merged. ничего не делаем, т.к. не выбраны целевые предметы для льда");
            return;
        }
        var merged = m2e.FieldItem.At(EnumM2FieldLayer.Items, to);
        if (merged is not { IsEmpty: false } || m2e.MergeRule.GetSequence(merged.Proto!.id) is not { } sequence)
            return;
        if (!Gates(sequence, merged.Proto))
            return;
        _log.Info(
            "OnM2Merged. проверяем все еще проходим по лимитам или нет, вдруг уже накидали на поле предметов (например, из котелков) и теперь мы не проходим по дельтам сложностей"
        );
        // Items gained since the last search may have raised the held difficulty, so the targets
        // are chosen again and this sequence is looked up afresh. If the search stops at the level
        // or pause check, the earlier targets stand.
        TryStartIceMode();
        if (WaitingTarget(sequence) is not { } target)
        {
            _log.Info("OnM2Merged. ну вот ((( предмет " + merged.Proto.strid + " теперь не проходит по линейке");
            return;
        }
        var t = sequence.GetLevel(target.id);
        var l = sequence.GetLevel(merged.Proto.id);
        // The ice holds the level after the merged one, and that must stay below the target. With
        // a target of level 8, a merged 6 puts 7 in the ice, but a merged 7 would put the target
        // itself there.
        if (l >= t - 1)
        {
            _log.Info(
                string.Format(
                    "OnM2Merged. предмет {0} не прошел по уровню, т.к. уровень целевого предмета {1}, лед не поместится",
                    merged.Proto.strid,
                    target.strid
                )
            );
            return;
        }
        // Ices go up two levels at a time from l + 1 and must end at t - 1, so the gap has to be
        // even. For t = 8, a merged 4 gives ices of 5 and 7; a merged 5 would give 6 and then 8,
        // the target itself, so it is refused.
        if ((t - l) % 2 != 0)
        {
            _log.Info(
                string.Format(
                    "OnM2Merged. предмет {0} не прошел по уровню, т.к. уровень целевого предмета {1}",
                    merged.Proto.strid,
                    target.strid
                )
            );
            return;
        }
        var next = sequence.Next(merged.Proto.id);
        if (next == 0)
        {
            _log.Info(
                "OnM2Merged. предмет "
                    + merged.Proto.strid
                    + " не прошел по уровню, т.к. нет следующего предмета в линейке"
            );
            return;
        }
        if (configs.Find<ProtoM2Item>(next) is not { } child)
        {
            _log.Info(
                string.Format(
                    "OnM2Merged. предмет {0} не прошел, т.к. не нашли конфиг для следующего предмета в линейке {1}",
                    merged.Proto.strid,
                    next
                )
            );
            return;
        }
        StartIceMode(child, to, target);
    }

    /// <summary>
    /// A free removal ends the chain at once. Otherwise the next ice is tried from the same cell,
    /// and the chain ends if none can be made or placed.
    /// </summary>
    public void RemoveM2Ice(IM2Item item, M2Pos pos, bool free)
    {
        SendAnalytics(item, free);
        if (free || !TryGenerateNextIce(item, pos))
            StopIceMode();
    }

    public bool IsUpdatableItem(EnumM2FieldLayer mask, M2Pos pos, IM2Item item) =>
        !item.IsEmpty && item.Proto is ProtoM2ItemIce;

    /// <summary>
    /// Does nothing while the ice is cooling down, locked or moving on screen; a later call tests
    /// it again. Once clear, it only runs the ice's use behaviour and leaves the chain state to
    /// RemoveM2Ice.
    /// </summary>
    public void Update(EnumM2FieldLayer mask, M2Pos pos, IM2Item item)
    {
        var ice = M2Extensions.GetComponent<IM2ItemIce>(item);
        if (ice is null || M2ItemCooldown.IsCooldown(item, m2e) || ice.IsLocked)
            return;
        if (m2e.FieldView.At(mask, pos) is { IsMoving: true })
            return;
        _log.Info(string.Format("прошел кулдаун льда {0} c {1}, разрушаем его", pos, ice.GetChild(false)?.strid));
        M2Extensions.ExecuteBhv(m2e, ice.Proto.use_bhv, pos, true);
    }

    /// <summary>
    /// Only refreshes the waiting targets; the chain itself starts at a merge. When the level is
    /// too low or the pause still runs, it returns without touching the targets already waiting.
    /// </summary>
    public void TryStartIceMode()
    {
        _log.Info("TryStartIceMode");
        var level = services.XpLevel();
        if (level < conf.enabled_after_xp_level)
        {
            _log.Info(
                string.Format(
                    "не прошли по уровню, текущий уровень {0}, нужен: {1}",
                    level,
                    conf.enabled_after_xp_level
                )
            );
            return;
        }
        if (state.Stime != 0 && m2e.Time.CurrentTimeStamp < state.Stime + conf.timeout_between_ice_sequences)
        {
            var left = state.Stime + conf.timeout_between_ice_sequences - m2e.Time.CurrentTimeStamp;
            _log.Info(string.Format("идет кулдаун между льдом, осталось: {0}", left));
            return;
        }
        FindOrderTarget(level);
    }

    /// <summary>An unlisted sequence is never open to ice: only the configured sequences take part.</summary>
    public bool IsSequenceUnlocked(uint sequenceId, long level) =>
        _unlockLevels.TryGetValue(sequenceId, out var since) && level >= since;

    /// <summary>
    /// Lets the first merge after the pause search for targets, since the end of the pause raises
    /// no call of its own. With a start of 1000 and a timeout of 600, a merge at 1600 qualifies.
    /// Zeroing the start time keeps later merges from repeating a search that found nothing; an
    /// order change can still start one.
    /// </summary>
    private bool HasWaitingAfterPause()
    {
        if (state.WaitingTasks.Count > 0)
            return true;
        if (state.Stime == 0 || m2e.Time.CurrentTimeStamp < state.Stime + conf.timeout_between_ice_sequences)
            return false;
        state.Stime = 0;
        _log.Info("сбрасываем кулдаун между льдом");
        TryStartIceMode();
        return state.WaitingTasks.Count > 0;
    }

    private bool Gates(M2ItemSequence sequence, ProtoM2Item merged)
    {
        if (WaitingTarget(sequence) is null)
        {
            _log.Info("OnM2Merged. ничего не делаем, т.к. " + merged.strid + " не прошел по целевой линейке для льда");
            return false;
        }
        // Holding exactly the limit still passes; only more than it refuses the ice.
        var limit = conf.max_limit_to_get_ice;
        var amount = services.Amount(limit.proto_id);
        if (amount > limit.amount)
        {
            _log.Info(
                string.Format(
                    "OnM2Merged. ничего не делаем, т.к. не прошели лимиту энергии, допустимо максимум {0}, а у игрока {1}",
                    limit.amount,
                    amount
                )
            );
            return false;
        }
        // The energy pack's price must have reached the configured minimum; a price equal to it
        // passes.
        var price = services.EnergyPackPrice();
        if (price < conf.min_energy_price_at_energy_shop)
        {
            _log.Info(
                string.Format(
                    "OnM2Merged. ничего не делаем, т.к. не выкупили пак энергии в магазине, цена пака энергии {0}, допустимо от {1}",
                    price,
                    conf.min_energy_price_at_energy_shop
                )
            );
            return false;
        }
        return true;
    }

    /// <summary>
    /// The search leaves at most one item per sequence, so the first match is the answer. Null
    /// means that the sequence has no waiting target or that its item has no configuration.
    /// </summary>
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
        // Both thresholds come from the row with the highest starting level not above the
        // player's. With rows from level 5 and level 10, a player at 7 uses the first; below 5 the
        // threshold is 0 and so barely filters.
        var minDifficulty = M2IceExtensions.GetValue(conf.min_target_item_difficulty_in_order, level);
        var minDelta = M2IceExtensions.GetValue(conf.min_diffilty_delta_to_start_ice_chain, level);
        _log.Info(
            string.Format(
                "для текущего уровень {0}, минимальная сложность предмета в заказе: {1}, минимальная дельта сложности предмета в заказе и предметов этой линеки у игрока {2}",
                level,
                minDifficulty,
                minDelta
            )
        );
        long maxDifficulty = 0;
        foreach (var task in services.OrderTaskItems())
        {
            var sequence = m2e.MergeRule.GetSequence(task);
            var difficulty = services.Difficulty(task);
            if (sequence is null || difficulty < minDifficulty)
                continue;
            if (!IsSequenceUnlocked(sequence.Id, level))
            {
                _log.Info(
                    string.Format(
                        "линейка {0}, заблокирована по уровню, откроется на уровне: {1}",
                        sequence.Strid,
                        _unlockLevels.GetValueOrDefault(sequence.Id)
                    )
                );
                continue;
            }
            // Another item of a sequence already picked replaces the pick only when its level is
            // higher, and the delta is not tested again.
            if (_chosen.TryGetValue(sequence.Id, out var current))
            {
                if (sequence.GetLevel(task) > sequence.GetLevel(current))
                    _chosen[sequence.Id] = task;
                maxDifficulty = Math.Max(maxDifficulty, difficulty);
                continue;
            }
            if (!_held.TryGetValue(sequence.Id, out var held))
                _held[sequence.Id] = held = services.HeldDifficulty(sequence.Id);
            // The order item must exceed what the player holds of its sequence by the minimum
            // delta: difficulty 100 against 70 held gives 30, which fails a minimum of 40.
            if (difficulty - held < minDelta)
                continue;
            _chosen[sequence.Id] = task;
            maxDifficulty = Math.Max(maxDifficulty, difficulty);
        }
        foreach (var (sequenceId, task) in _chosen)
        {
            // Ties are all kept: with picks of 120, 120 and 90 the first two wait, and the
            // sequence merged first decides which one becomes the target.
            if (services.Difficulty(task) != maxDifficulty)
                continue;
            state.WaitingTasks.Add(task);
            _log.Info(
                "из заказов выбрали "
                    + configs.Find<ProtoM2Item>(task)?.strid
                    + " линейки "
                    + m2e.MergeRule.GetSequence(sequenceId)?.Strid
                    + " в качестве цели для льда. Ждем мерж предметов, чтобы активировать режим льда"
            );
        }
    }

    private void StartIceMode(ProtoM2Item child, M2Pos pos, ProtoM2Item target)
    {
        // The state changes only once the ice stands on the board, so after a failed placement the
        // targets keep waiting and a later merge can try again.
        if (!CreateIce(child, pos))
            return;
        _log.Info("запускаем режим льда, целевой предмет " + target.strid);
        state.WaitingTasks.Clear();
        state.TargetItem = target;
        state.Stime = m2e.Time.CurrentTimeStamp;
    }

    /// <summary>
    /// Contents and cooldown are set before the ice is spawned, so it reaches the board complete.
    /// The lifetime follows the difficulty of the held item, not of the ice.
    /// </summary>
    private bool CreateIce(ProtoM2Item child, M2Pos pos)
    {
        var ice = m2e.FieldItem.ItemFactory.Create(Get(conf.m2_ice));
        M2Extensions
            .GetComponent<IM2ItemIce>(ice)
            ?.SetChildren(child, Get(conf.item_to_drop_after_ice_removed_by_timeout));
        var lifetime = M2IceExtensions.GetLifeTimeSeconds(conf, services.Difficulty, child.id);
        M2ItemCooldown.TrySetCooldown(ice, m2e, lifetime);
        // Success needs both the spawn's own answer and this very ice in the reported cell;
        // otherwise the caller would run a chain with no ice to advance it.
        var placed =
            M2Extensions.ExecuteSpawnItemBhv(m2e, ice, pos, true, out var at)
            && ReferenceEquals(m2e.FieldItem.At(EnumM2FieldLayer.Items, at), ice);
        if (placed)
            _log.Info(string.Format("создаем лед с {0} из {1} c {2} сек", child.strid, pos, lifetime));
        else
            _log.Info(
                string.Format(
                    "должны были создать лед с {0} из {1} в {2} c {3} сек, но не нашли свободное место",
                    child.strid,
                    pos,
                    at,
                    lifetime
                )
            );
        return placed;
    }

    private bool TryGenerateNextIce(IM2Item item, M2Pos pos)
    {
        if (item.IsEmpty)
        {
            _log.Info("TryGenerateNextIce. предмет пустой");
            return false;
        }
        var held = M2Extensions.ProtoMerge(item)!;
        if (state.TargetItem is not { } target)
        {
            _log.Info("TryGenerateNextIce для " + held.strid + ". Не активен режим льда");
            return false;
        }
        var name = item.Proto!.strid;
        var targetSequence = m2e.MergeRule.GetSequence(target.id);
        if (targetSequence is null)
        {
            _log.Info(
                "TryGenerateNextIce для "
                    + name
                    + " c "
                    + held.strid
                    + ". Не найдена линейка целевого предмета "
                    + target.strid
            );
            return false;
        }
        var sequence = m2e.MergeRule.GetSequence(held.id);
        if (sequence != targetSequence)
        {
            _log.Info(
                "TryGenerateNextIce для "
                    + name
                    + " c "
                    + held.strid
                    + ". Разные линейки: у целевого предмета "
                    + targetSequence.Strid
                    + ", а у смерженного "
                    + sequence?.Strid
            );
            return false;
        }
        // The player is expected to be one level above the held item by now, so the next ice skips
        // that level. With a target of level 8, a held 5 leads to 7, while a held 7 would lead to
        // 9 and ends the chain.
        var nextLevel = sequence.GetLevel(held.id) + 2;
        if (nextLevel >= sequence.GetLevel(target.id))
        {
            _log.Info(
                string.Format(
                    "TryGenerateNextIce для {0} c {1}. {2} уровень следующего предмета во льду будет >= {3} уровня целевого предмета {4} ",
                    name,
                    held.strid,
                    nextLevel,
                    sequence.GetLevel(target.id),
                    target.strid
                )
            );
            return false;
        }
        var next = sequence.Next(sequence.Next(held.id));
        if (next == 0)
        {
            _log.Info(
                string.Format(
                    "TryGenerateNextIce для {0} c {1}. В линейке нет предмета нужного уровня {2}",
                    name,
                    held.strid,
                    nextLevel
                )
            );
            return false;
        }
        if (configs.Find<ProtoM2Item>(next) is not { } child)
        {
            _log.Info(
                string.Format("TryGenerateNextIce для {0} c {1}. Не найден конфиг предмета {2}", name, held.strid, next)
            );
            return false;
        }
        // Target and start time are left alone, so the pause is still counted from the first ice
        // of the chain.
        return CreateIce(child, pos);
    }

    /// <summary>
    /// The start time is kept: the pause runs from the chain's start, so a chain that outlasts the
    /// timeout leaves no further wait.
    /// </summary>
    private void StopIceMode()
    {
        _log.Info("остановили режим льда");
        state.TargetItem = null;
    }

    private bool IceOnField()
    {
        var found = false;
        M2Extensions.Foreach(m2e.FieldItem, EnumM2FieldLayer.Items, (_, item) => found |= item.Proto is ProtoM2ItemIce);
        return found;
    }

    private void SendAnalytics(IM2Item item, bool free)
    {
        if (item.IsEmpty || services.Usage is null)
            return;
        // Reports 1 for a free removal while the cooldown still runs, 2 for a free one after it
        // has ended, and 3 for a removal that is not free.
        byte result = free ? (M2ItemCooldown.IsCooldown(item, m2e) ? (byte)1 : (byte)2) : (byte)3;
        services.Usage(M2Extensions.ProtoMerge(item)!.id, result);
    }

    /// <summary>
    /// For ids that the ice cannot be built without: a missing one throws with the id in the
    /// message instead of giving null.
    /// </summary>
    private ProtoM2Item Get(uint id) =>
        configs.Find<ProtoM2Item>(id) ?? throw new KeyNotFoundException("Invalid config: " + id);
}
