/*
 * Records what an economics transaction moves in the resource lists of an analytics event.
 * Additions go to res_received and spendings to res_spent, except that parts registered beforehand
 * through AddSpendingSplitInfo replace the spent resource. The auto variant fires the event on
 * Dispose, so tracking must be finished by then.
 */
using Orvane.Core;
using Orvane.Game.Economy;
using Orvane.Schema;

namespace Orvane.Game.Analytics;

/// <summary>An analytics event as the context of an economics transaction: it records what the transaction moved.</summary>
public class AnalyticsEconomicsContext<T> : IEconomicsContextInfo
    where T : AnalyticsEvent
{
    /// <summary>
    /// Keyed by the requested resource. An emptied list stays in place and differs from a missing
    /// key, which means the spending is recorded as it is.
    /// </summary>
    private readonly Dictionary<uint, List<AnalyticsResource>> _splits = new();

    public AnalyticsEconomicsContext(T evt)
    {
        Evt = evt;
        if (evt is IEconomicsEvent economics)
        {
            Type = economics.economics_context;
            return;
        }
        Type = EnumContext.Debug;
        Error.Assert(
            false,
            "{0} must implement {1} to be used as economics context",
            evt.GetType().Name,
            nameof(IEconomicsEvent)
        );
    }

    public EnumContext Type { get; }

    public T Evt { get; }

    public void TrackAddition(uint protoId, long amount) => Merge(Evt.res_received, protoId, amount);

    /// <summary>
    /// With parts of 30 of resource 6 and 20 of resource 7 set for resource 5, spending 50 of 5
    /// records the 6 and 7 lines and none for 5; the amount passed in is not used.
    /// </summary>
    public void TrackSpending(uint protoId, long amount)
    {
        if (!_splits.TryGetValue(protoId, out var parts))
        {
            Merge(Evt.res_spent, protoId, amount);
            return;
        }
        // The parts stand for the requested resource; once taken, a later spending without new parts records nothing.
        for (var i = parts.Count - 1; i >= 0; i--)
        {
            Merge(Evt.res_spent, parts[i].id, parts[i].amount);
            parts.RemoveAt(i);
        }
    }

    public void AddSpendingSplitInfo(uint protoId, (uint protoId, long amount) pair)
    {
        if (!_splits.TryGetValue(protoId, out var parts))
            _splits[protoId] = parts = [];
        var line = parts.Find(p => p.id == pair.protoId);
        if (line is null)
            parts.Add(line = new AnalyticsResource { id = pair.protoId });
        line.amount += pair.amount;
    }

    /// <summary>
    /// Keeps one line per resource: 10 and then 5 of the same id give a single line of 15.
    /// </summary>
    private static void Merge(List<AnalyticsResource> lines, uint protoId, long amount)
    {
        var line = lines.Find(l => l.id == protoId);
        if (line is null)
            lines.Add(new AnalyticsResource { id = protoId, amount = amount });
        else
            line.amount += amount;
    }
}

/// <summary>An economics context that fires its event when disposed.</summary>
public sealed class AnalyticsEconomicsAutoContext<T>(Analytic analytic, T evt)
    : AnalyticsEconomicsContext<T>(evt),
        IDisposable
    where T : AnalyticsEvent
{
    public Analytic Analytic { get; } = analytic;

    /// <summary>
    /// Leaving a using block fires the event even if nothing was tracked or an exception ended the
    /// block.
    /// </summary>
    public void Dispose() => Analytic.Fire(Evt);
}
