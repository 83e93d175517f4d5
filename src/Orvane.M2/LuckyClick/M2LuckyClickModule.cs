/*
 * Decides for a drawn item whether the tap is lucky and what replaces it. GetItem checks the
 * player's level, and TryGenerateItem then checks the generator and sequence, counts the click,
 * updates the economy and rolls the chance. A win goes through M2LCGenerator for the new item id
 * and through Improve, which records the figures and resets the counters. Parts added from outside
 * change the click weight, bonus, pity period and cap counting while they are active. The counters
 * live in M2LuckyClickPersistent, which the limits, economy and generator helpers share.
 */
using Orvane.Core;
using Orvane.Records;
using Orvane.Schema;
using static Orvane.M2.LuckyClickMath;

namespace Orvane.M2;

/// <summary>
/// Turns some generator taps into better ones: counts eligible clicks, rolls a chance that climbs with them, and on
/// a lucky roll replaces the drawn item by a higher one of its sequence.
/// </summary>
public class M2LuckyClickModule
{
    private readonly M2LuckyClickPersistent _data;
    private readonly M2MergeRule _mergeRule;
    private readonly ConfM2LuckyClick _conf;
    private readonly ConfM2LuckyClickOption _option;
    private readonly IConfigs _configs;
    private readonly Func<long> _xpLevel;
    private readonly Func<float> _uniform;
    private readonly Func<uint, long> _difficulties;
    private readonly M2LCLimits _limits;
    private readonly M2LCGenerator _generator;
    private readonly M2LCEconomy _economy;
    private readonly LCLog _logger;
    private readonly List<IM2LCPart> _parts = [];
    private readonly uint _segmentId;
    /// <summary>
    /// These four fields carry the figures of the current tap from the chance check to the result;
    /// TryGenerateItem zeroes them so that a tap decided early does not report older numbers.
    /// </summary>
    private float _lastFinalChance;
    private uint _lastByHardPitty;
    private float _chanceLimitsDaily;
    private float _chanceLimitsSession;

    /// <param name="uniform">The engine's uniform random value in [0, 1] for the chance roll.</param>
    public M2LuckyClickModule(
        M2LuckyClickPersistent data,
        M2MergeRule mergeRule,
        ConfM2LuckyClick conf,
        ConfM2LuckyClickOption option,
        ITimeProvider time,
        Func<long> xpLevel,
        IConfigs configs,
        M2RandomGenerator random,
        Func<uint, long> difficulties,
        uint segmentId,
        Func<float> uniform
    )
    {
        _data = data;
        _mergeRule = mergeRule;
        _conf = conf;
        _option = option;
        _configs = configs;
        _xpLevel = xpLevel;
        _uniform = uniform;
        _difficulties = difficulties;
        _segmentId = segmentId;
        _logger = data.Logger;
        _limits = new M2LCLimits(time, option, data);
        _generator = new M2LCGenerator(random, option, data);
        _economy = new M2LCEconomy(time, xpLevel, difficulties, option, data);
        CheckConf();
    }

    public M2LCGenerator Generator => _generator;

    public void AddPart(IM2LCPart part)
    {
        part.AddLogger(_logger);
        _parts.Add(part);
        // A generator part is registered in both places: here for activity checks and removal,
        // there for the choice of item.
        if (part is IM2LCGeneratorPart generatorPart)
            _generator.AddPart(generatorPart);
    }

    public bool IsActivePart<T>()
        where T : IM2LCPart => _parts.Any(p => p is T && p.IsActive());

    public T? RemoveFirstPart<T>()
        where T : class, IM2LCPart
    {
        // The scan runs from the end, so of several matches the one added last is taken; inactive
        // ones stay.
        for (var i = _parts.Count - 1; i >= 0; i--)
            if (_parts[i] is T part && part.IsActive())
            {
                _parts.RemoveAt(i);
                return part;
            }
        return null;
    }

    public void RemovePart(IM2LCPart part) => _parts.Remove(part);

    /// <summary>The lucky outcome of a tap on the generator that drew the prototype, or none.</summary>
    public M2LuckyClickResult? GetItem(IM2Item m2Item, ProtoM2Item protoM2Item)
    {
        M2LuckyClickResult? result = null;
        var level = _xpLevel();
        // Below the configured level nothing is counted, so such taps do not build up chance for
        // later.
        if (level < _conf.enabled_since_xp_level)
            _logger.Add($"не прошли по уровню {_conf.enabled_since_xp_level}, текущий уровень {level}");
        else
            result = TryGenerateItem(m2Item, M2Extensions.GetSpawner(m2Item), protoM2Item);
        _logger.ShowDebug();
        return result;
    }

    /// <summary>The board item for a lucky prototype: inside the lucky wrapper when one is configured.</summary>
    public IM2Item CreateItem(M2E m2E, M2Pos from, M2Pos to, ProtoM2Item protoM2Item)
    {
        var factory = m2E.FieldItem.ItemFactory;
        // Without a configured wrapper prototype the lucky item is created bare.
        if (_configs.Find<ProtoM2ItemWrapper>(_conf.m2_item) is not { } wrapperProto)
            return factory.Create(protoM2Item);
        var wrapped = factory.Create(wrapperProto);
        if (M2Extensions.GetComponent<IM2ItemWrapper>(wrapped) is { } wrapper)
        {
            wrapper.Child = protoM2Item;
            // The flag comes from the generator's state, not from an argument, so it belongs to
            // the pick the generator holds at this moment.
            wrapper.IsBest = _generator.BestLevelDelta;
        }
        return wrapped;
    }

    private M2LuckyClickResult? TryGenerateItem(IM2Item m2Item, IM2Spawner? spawner, ProtoM2Item drawn)
    {
        // The switch is tested ahead of the counting, so a disabled module leaves the counters
        // untouched.
        if (_data.ForceDisabledLuckyClick)
        {
            _logger.Add("модуль выключен");
            return null;
        }
        if (spawner is null || !IsActive(m2Item, spawner, drawn, out var sequence))
            return null;
        var weight = ClickModifier(m2Item);
        _logger.Add($"клик (х{weight}), генератор выдал {drawn.strid}");
        // The click is counted before the roll, so a tap raises its own chance; a lost roll keeps
        // the count for the next tap.
        _data.ClickAmount += weight;
        _chanceLimitsDaily = 0;
        _chanceLimitsSession = 0;
        _lastFinalChance = 0;
        _lastByHardPitty = 0;
        _data.IncClickSequence(sequence.Id, weight);
        _economy.TryResetAll();
        // The drop is booked for losing taps too, and before the roll, since the chance below asks
        // the economy for its decrease.
        _economy.Drop(sequence, drawn);
        if (!CheckChance(sequence, m2Item))
            return null;
        var id = _generator.GetNewItemId(m2Item, sequence);
        // When no replacement is found the click counters are not reset, so the following tap
        // rolls with the grown count.
        if (id == 0 || _configs.Find<ProtoM2Item>(id) is not { } to)
            return null;
        return Improve(spawner, drawn, to, sequence);
    }

    private M2LuckyClickResult Improve(IM2Spawner spawner, ProtoM2Item drawn, ProtoM2Item to, M2ItemSequence sequence)
    {
        _logger.Add($"заменили {drawn.strid} ({_difficulties(drawn.id)}) -> {to.strid} ({_difficulties(to.id)})");
        // The id is raised first so that the result carries the new number, and ClickAmount is
        // copied into it before being zeroed below.
        _data.LuckyClickId += 1;
        var result = new M2LuckyClickResult
        {
            From = drawn,
            To = to,
            LC = to,
            Sequence = sequence,
            SegmentId = _segmentId,
            FinalChance = _lastFinalChance,
            Id = _data.LuckyClickId,
            ClickAmount = _data.ClickAmount,
            HardPitty = (byte)_lastByHardPitty,
            OrderLevelLimit = (byte)_generator.UsedLevelLimit,
            MaxLevelInGenerator = _generator.MaxItemLevelInGenerator,
            Delta = _generator.LevelDelta,
            ChanceLimitsSession = _chanceLimitsSession,
            ChanceLimitsDaily = _chanceLimitsDaily,
            IsUltraModeActive = IsActivePart<M2LCZaruvizePart>().ToByte(),
        };
        // Both the overall count and this sequence's own count start again; other sequences keep
        // theirs.
        _data.ClickAmount = 0;
        _data.ResetClickSequence(sequence.Id);
        _economy.Add(sequence, drawn, to);
        // An active limit part can keep a lucky tap from counting towards the session and daily
        // caps.
        if (!IsLockedIncLimit())
            _limits.IncLimit();
        // The drawn item is replaced, so the spawner takes back what its draw consumed.
        spawner.Return();
        return result;
    }

    private bool IsActive(IM2Item m2Item, IM2Spawner spawner, ProtoM2Item drawn, out M2ItemSequence sequence)
    {
        // The sequence is usable by the caller only when the answer is true; an early refusal
        // leaves it null.
        sequence = null!;
        if (!CheckSpawner(m2Item, spawner))
            return false;
        if (_mergeRule.GetSequence(drawn.id) is not { } found)
            return false;
        sequence = found;
        if (_option.enabled_for_sequences.Contains(found.Id))
            return true;
        _logger.Add("- линейки " + found.Strid + " нет в enabled_for_sequences");
        return false;
    }

    private bool CheckSpawner(IM2Item m2Item, IM2Spawner spawner)
    {
        if (m2Item.IsEmpty || m2Item.Proto is not ProtoM2ItemSpawner)
        {
            _logger.Add("- нет спавнера");
            return false;
        }
        if (m2Item.Proto is not ProtoM2ItemGenerator)
        {
            _logger.Add("- не генератор");
            return false;
        }
        // The spawner type in use decides, and subclasses of the random and shuffle bag spawners
        // are accepted as well.
        var used = spawner.GetUsedType();
        if (typeof(M2RandomSpawner).IsAssignableFrom(used) || typeof(M2ShuffleBagSpawner).IsAssignableFrom(used))
            return true;
        _logger.Add("- не подходит тип спавнера : " + used.Name);
        return false;
    }

    private bool CheckChance(M2ItemSequence sequence, IM2Item m2Item)
    {
        // A forced win returns before the roll, so its result shows a final chance of 0 and no
        // caps.
        if (_data.ForceLuckyClick || _data.ForceBestLuckyClick)
        {
            _logger.Add("игнорируем проверку шанса из-за debug-форса");
            return true;
        }
        var r = Round(_uniform(), 3);
        var c = GetChance(sequence, m2Item);
        _lastFinalChance = c;
        // Equality wins: a chance of 0.25 passes a roll of 0.25 and fails one of 0.251.
        if (c < r)
        {
            _logger.Add($"- не прошли по шансу: рандом ({r}) > финального шанса ({c})");
            return false;
        }
        _logger.Add($"+ прошли по шансу: финальный шанса ({c}) > рандом ({r})");
        return true;
    }

    private float GetChance(M2ItemSequence sequence, IM2Item m2Item)
    {
        // Pity is tested first and skips bonus, economy and caps: with a period of 20, the tap
        // that brings the count to 20 has chance 1. The cap fields then stay 0 in the result.
        var p = GetHardPitty();
        if (_data.ClickAmount >= p)
        {
            _lastByHardPitty = 1;
            _logger.Add($"+ прошли по hard_pitty_each: {_data.ClickAmount}/{p}");
            return 1;
        }
        _lastByHardPitty = 0;
        var b = GetBonus(sequence.Id);
        _logger.Add($"Сумма всех бонусов: {b}");
        // With base 0.05, 0.01 per click, 5 clicks and a bonus of 0.1 the chance is 0.2. An
        // economy factor of 0.5 makes it 0.1, and caps of 0.08 daily and 0.3 session bring it to
        // 0.08.
        var c = b + (_option.base_chance + _option.chance_per_click * _data.ClickAmount);
        _logger.Add(
            "шанс: base_chance + click_amount * chance_per_click + bonus = "
                + $"{_option.base_chance} + {_data.ClickAmount} * {_option.chance_per_click} + {b} = {c}"
        );
        var f = _economy.GetChanceDecrease(sequence, m2Item);
        // A factor of 0 or less means no decrease here and leaves the chance as it was; it does
        // not bring it to 0.
        if (f > 0)
        {
            var old = c;
            c = Round(c * f, 5);
            _logger.Add($"шанс после понижения: шанс * шанс_экономии = {old}*{f}={c}");
        }
        // The daily call may also clear an expired day, so the cap is that of the new day.
        var d = _chanceLimitsDaily = _limits.ChanceLimitsDaily();
        var s = _chanceLimitsSession = _limits.ChanceLimitsSession();
        // The caps apply after bonus and economy, so no bonus lifts the chance over the lower of
        // the two.
        if (c <= s && c <= d)
        {
            _logger.Add($"chanceLimitsDaily: {d}, chanceLimitsSession: {s}");
            _logger.Add($"итоговый шанс: {c}");
            return c;
        }
        c = MathF.Min(c, MathF.Min(d, s));
        _logger.Add($"сработал лимит шанс. chanceLimitsDaily: {d}, chanceLimitsSession: {s}");
        _logger.Add($"итоговый шанс {c}");
        return c;
    }

    private uint ClickModifier(IM2Item item)
    {
        uint weight = 1;
        // Weights do not multiply: the last active modifier in the list wins, and 1 holds when
        // there is none. A weight of 0 leaves the click counts as they are.
        foreach (var part in _parts)
            if (part is IM2LCClickModifierPart modifier && part.IsActive())
                weight = modifier.ClickModifier(item);
        return weight;
    }

    private float GetBonus(uint sequenceId)
    {
        float sum = 0;
        // Unlike weights and pity periods, the bonuses of all active parts add up.
        foreach (var part in _parts)
            if (part is IM2LCBonusPart bonus && part.IsActive())
                sum += bonus.GetBonus(sequenceId);
        return sum;
    }

    private uint GetHardPitty()
    {
        var period = _option.hard_pitty_each;
        // The last active override replaces the configured period, whether it is longer or
        // shorter.
        foreach (var part in _parts)
            if (part is IM2LCHardPittyPart pity && part.IsActive())
                period = pity.GetOverrideHardPitty();
        return period;
    }

    private bool IsLockedIncLimit() =>
        _parts.Any(p => p is IM2LCLimitPart limit && p.IsActive() && limit.IsLockedIncLimit());

    private void CheckConf()
    {
        foreach (var entry in _option.item_level_delta)
            if (entry.items.Sum(i => (long)i.chance) != 100)
                _logger.Add(
                    $"сумма chance (у 'item_level_delta') не равна 100! для линейки {entry.sequence} ({_conf.strid})"
                );
    }
}
