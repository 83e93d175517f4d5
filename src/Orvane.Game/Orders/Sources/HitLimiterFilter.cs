/*
 * Keeps a running count of hits per limited sequence and checks the candidates of its child
 * sources against it. OnChangedPAZLevel sets the limits, loaded and started orders raise the
 * counts, finished and completed ones lower them, and only generated orders count. GetCandidate
 * remembers the child whose blank passed, and the caller must then call Accept or Deny to pass the
 * outcome on to it. Hits are cached by order id, so a blank and the order made from it weigh the
 * same.
 */
using System.Text;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Orders;

/// <summary>The weight of one order on one sequence.</summary>
public readonly record struct M2SequenceHit(uint SequenceId, uint Hits, string Name);

/// <summary>The hits one limited sequence carries and may carry.</summary>
public sealed class M2SequencesHitLimiter(ConfSequencesHitLimiter conf, string name)
{
    /// <summary>
    /// Overwritten when the level changes, while CurHits carries on.
    /// </summary>
    public uint HitLimit = conf.hit_limit;
    public uint CurHits;

    public string Name { get; } = name;
}

/// <summary>
/// Lowers the chance that the generated orders ask again and again for one sequence: a candidate whose hits would push
/// a sequence over its limit is refused, unless the return limit lets every so many refused ones through.
/// </summary>
public sealed class HitLimiterFilter
    : OrdersSource,
        IChangedPAZLevelDelegate,
        IOrderCompletedDelegate,
        IOrderStartedDelegate,
        IOrderLoadedDelegate,
        IOrderFinishedDelegate
{
    /// <summary>
    /// Bounds the tries per child, because a refused blank may return to its pool and be offered
    /// again without end.
    /// </summary>
    public const int MAX_ATTEMPT = 100;

    private readonly List<ConfSequencesPozHitLimiter> _confs;
    private readonly IConfigs _configs;
    /// <summary>
    /// Limiters are added and updated but not removed, so a sequence missing from the new level's
    /// values keeps its last limit.
    /// </summary>
    private readonly Dictionary<uint, M2SequencesHitLimiter> _limits = [];
    private readonly Dictionary<uint, List<M2SequenceHit>> _ordersHits = [];
    private readonly List<uint> _hitsPerOrderSlot;
    private ConfSequencesPozHitLimiter? _curConf;
    /// <summary>
    /// Refusals since a blank was last let through over the limit, shared by all children and
    /// sequences.
    /// </summary>
    private uint _returnAmount;
    private uint _returnLimit;
    private IOrdersSource? _source;

    public HitLimiterFilter(IConfigs configs, ConfM2OrderGenerationSettings settings)
    {
        _configs = configs;
        _confs = settings.sequences_in_poz_hit_limiter;
        _hitsPerOrderSlot = settings.sequence_hit_limiter_hits_per_slots_amount;
        Logger.Debug(
            "создан модуль HitLimiter - модуль коррекции ПОЗ для снижения вероятности добавления в ПОЗ нескольких заказов подряд на редкие линейки"
        );
    }

    public IReadOnlyDictionary<uint, M2SequencesHitLimiter> Limits => _limits;

    public override (OrderBlank? blank, EnumOrderSource source) GetCandidate()
    {
        // Prepared once per search and not per attempt, so a child can build up state over its
        // refusals, as PlainOrderFromGenerator does with its return offset.
        foreach (var child in Children)
            child.Prepare();
        foreach (var child in Children)
        {
            for (var attempt = 0; attempt < MAX_ATTEMPT; attempt++)
            {
                var (blank, source) = child.GetCandidate();
                // CanAccept changes the refusal count, so it is asked exactly once per offer.
                if (CanAccept(blank))
                {
                    // Unlike in the base class the child is not told yet; it learns the outcome
                    // when the caller calls Accept or Deny here.
                    _source = child;
                    return (blank, source);
                }
                // The refusal makes the child put the blank back, so the next attempt can bring
                // another. A null offer is denied too and ends the tries for this child.
                child.Deny();
                if (blank is null)
                    break;
            }
        }
        return (null, EnumOrderSource.None);
    }

    public override bool CanAccept(OrderBlank? candidate)
    {
        if (candidate is null)
            return false;
        var hits = HitsOf(candidate);
        foreach (var hit in hits)
        {
            // A sequence without a limiter cannot refuse the blank, but its other sequences are
            // still checked.
            if (!_limits.TryGetValue(hit.SequenceId, out var limiter))
            {
                Logger.Debug(
                    "Бланк {0} прошел по хитам, потому что не найден лимитер для линейки {1}. {2}",
                    candidate.Id,
                    hit.SequenceId,
                    this
                );
                continue;
            }
            // Reaching the limit is allowed: with a limit of 5 and 3 current hits, 2 more pass and
            // 3 more do not.
            if (limiter.CurHits + hit.Hits <= limiter.HitLimit)
                continue;
            // With a return limit of 3, two blanks over the limit are refused, then the third is
            // let through and the count starts again. A limit of 0 or 1 refuses none. The first
            // sequence over its limit decides, and later ones are not looked at.
            var n = _returnAmount + 1;
            if (n < _returnLimit)
            {
                _returnAmount = n;
                candidate.HitLimitAmount++;
                Logger.Debug("Бланк {0} не прошел по хитам ({1}). {2}", candidate.Id, HitsText(hits), this);
                return false;
            }
            _returnAmount = 0;
            Logger.Debug(
                "Бланк {0} не прошел по хитам, но пропустили по лимиту возвратов ({1}). {2}",
                candidate.Id,
                HitsText(hits),
                this
            );
            return true;
        }
        Logger.Debug("Бланк {0} прошли по хитам ({1}). {2}", candidate.Id, HitsText(hits), this);
        return true;
    }

    public override void Accept()
    {
        // The child is forgotten afterwards, so a second Accept or Deny for the same candidate
        // does nothing.
        _source?.Accept();
        _source = null;
    }

    public override void Deny()
    {
        _source?.Deny();
        _source = null;
    }

    public void OnChangedPAZLevel(uint level)
    {
        var conf = OrdersExtensions.GetValue(_confs, level);
        // No settings for the level, or the settings already in force, leave limits and counts
        // untouched.
        if (conf is null || (_curConf is not null && conf.paz_level == _curConf.paz_level))
            return;
        _curConf = conf;
        _returnLimit = conf.orders_return_limit;
        foreach (var value in conf.values)
        {
            // Hits are counted only for sequences that have a limiter, so the level has to be set
            // before orders are loaded for them to count.
            if (!_limits.TryGetValue(value.sequence, out var limiter))
            {
                var name = _configs.Find<ConfM2ItemSequence>(value.sequence) is { } record
                    ? ShortAlias(record)
                    : value.sequence.ToString(System.Globalization.CultureInfo.InvariantCulture);
                _limits[value.sequence] = limiter = new M2SequencesHitLimiter(value, name);
            }
            limiter.HitLimit = value.hit_limit;
        }
        Logger.Debug("Установлен уровень ПАЗ - {0}. {1}", level, this);
    }

    public void OnOrderLoaded(Order order) => AddOrder(order);

    public void OnOrderStarted(Order order) => AddOrder(order);

    public void OnOrderFinished(Order order) => RemoveOrder(order);

    public void OnOrderCompleted(Order order) => RemoveOrder(order);

    public override string ToString()
    {
        var text = new StringBuilder($"лимит возвратов : {_returnAmount} / {_returnLimit}. ");
        foreach (var limiter in _limits.Values)
            text.Append($" {limiter.Name}: {limiter.CurHits} / {limiter.HitLimit},");
        return text.ToString();
    }

    private void AddOrder(Order order)
    {
        if (order.Type != EnumOrderType.Generated)
            return;
        // Each new generated order first takes one hit off every sequence, so old weight fades. A
        // count of 4 becomes 3, and then 6 if the new order brings 3 hits.
        foreach (var limiter in _limits.Values)
            if (limiter.CurHits > 0)
                limiter.CurHits--;
        var hits = HitsOf(order);
        foreach (var hit in hits)
            if (_limits.TryGetValue(hit.SequenceId, out var limiter))
                limiter.CurHits += hit.Hits;
        Logger.Debug("Добавили заказ {0} ({1}). {2}", order.Id, HitsText(hits), this);
    }

    private void RemoveOrder(Order order)
    {
        if (order.Type != EnumOrderType.Generated)
            return;
        var hits = HitsOf(order);
        // The fading may already have taken part of these hits, so no more is subtracted than is
        // there: 2 minus 3 gives 0, where plain uint arithmetic would wrap.
        foreach (var hit in hits)
            if (_limits.TryGetValue(hit.SequenceId, out var limiter))
                limiter.CurHits -= Math.Min(limiter.CurHits, hit.Hits);
        Logger.Debug("Завершили заказ {0} ({1}). {2}", order.Id, HitsText(hits), this);
    }

    /// <summary>The hits of an order id, computed once: a started order keeps the id, and so the hits, of its blank.</summary>
    private List<M2SequenceHit> HitsOf(BaseOrder order)
    {
        if (_ordersHits.TryGetValue(order.Id, out var cached))
            return cached;
        // One entry per task, repeats included, because the hits depend on how many tasks share a
        // sequence.
        var sequences = order.Tasks.Select(t => t.Sequence).OfType<ConfM2ItemSequence>().ToList();
        var hits = new List<M2SequenceHit>();
        var seen = new HashSet<uint>();
        foreach (var sequence in sequences)
        {
            if (!seen.Add(sequence.id))
                continue;
            // For tasks on sequences A, A and B this is 2 for A and 1 for B.
            var k = sequences.Count(s => s.id == sequence.id);
            var points = k < _hitsPerOrderSlot.Count ? _hitsPerOrderSlot[k - 1] : 0;
            hits.Add(new M2SequenceHit(sequence.id, points, ShortAlias(sequence)));
        }
        return _ordersHits[order.Id] = hits;
    }

    private static string HitsText(List<M2SequenceHit> hits)
    {
        var text = new StringBuilder();
        foreach (var h in hits)
            text.Append($" {h.Name}: {h.Hits},");
        return text.ToString();
    }

    /// <summary>
    /// Keeps what follows the last slash, so a/b/c gives c; a missing or empty strid gives unknown.
    /// </summary>
    private static string ShortAlias(ConfBase record) =>
        record.strid is { Length: > 0 } strid ? strid.Split('/')[^1] : "unknown";
}
