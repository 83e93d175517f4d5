/*
 * Records the game's resource changes as ledger lines: an economics event comes in through
 * OnHandleEvent and leaves as one ResourceFlow for each non-zero line it spent or received.
 * AdditionalInfo first gathers what those lines share, including a single transaction number, so
 * the spent and received lines of one event can be matched. ReceivedActivity then replaces the
 * activity id and subcontext for the received lines only. Fire sets the sign and balance and hands
 * the result to the analytic service; ResourceFlow itself is refused on the way in, so a ledger
 * line never produces further ledger lines.
 */
using Orvane.Game.Analytics.Catalogue;
using Orvane.Game.Economy;
using Orvane.Schema;

namespace Orvane.Game.Analytics.Reporters;

/// <summary>What one economics event adds to each of its resource lines.</summary>
public readonly record struct ResourceFlowAdditionalInfo(
    long TransactionId,
    uint Subcontext,
    ulong ProtoId,
    uint OfferProtoId,
    EnumBillingGoodsGroup OfferType,
    long Balance,
    uint ConfProtoId
);

/// <summary>Turns every economics event into one resource flow event per resource line: the game's resource ledger.</summary>
public sealed class ResourcesReporter(
    IAnalyticsPlayerProfile player,
    Analytic analytic,
    IEconomics economics,
    ITransactionCounter transactionCounter
) : AnalyticsReporter(player)
{
    public override void Initialize() => Initialized();

    protected override void OnHandleEvent(AnalyticsEvent e)
    {
        if (e is not IEconomicsEvent economicsEvent || e is ResourceFlow || IsReportedElsewhere(e))
            return;
        var context = economicsEvent.economics_context;
        var info = AdditionalInfo(e);
        foreach (var line in e.res_spent)
            Fire(context, line, true, info);
        var (activityId, step) = ReceivedActivity(e);
        var received = info with { Subcontext = step, ProtoId = activityId };
        foreach (var line in e.res_received)
            Fire(context, line, false, received);
    }

    /// <summary>Season pass tickets and payment chains report their grants through their own reward events.</summary>
    private static bool IsReportedElsewhere(AnalyticsEvent e) =>
        e is Billing { offer_type: EnumBillingGoodsGroup.BankSeasonPassTicket or EnumBillingGoodsGroup.PaymentChain };

    /// <summary>
    /// Takes a new transaction number on each call, so it must run once per event: a second call
    /// would split the event's lines over two transactions. The number is used up even when no line
    /// has an amount to report.
    /// </summary>
    private ResourceFlowAdditionalInfo AdditionalInfo(AnalyticsEvent e)
    {
        uint subcontext = 0;
        if (e is IActivityEconomicsEvent activity)
            subcontext = activity.subcontext;
        // Runs second, so an event of both kinds ends up with this subcontext and not the
        // activity's.
        if (e is ISubcontextEconomicsEvent board)
            subcontext = board.subcontext;
        var billing = e as AnalyticsBillingEvent;
        return new ResourceFlowAdditionalInfo(
            transactionCounter.GetNewTransactionId(),
            subcontext,
            e is IActivityIdEconomicsEvent id ? id.event_proto_id : 0,
            billing?.offer_proto_id ?? 0,
            billing?.offer_type ?? EnumBillingGoodsGroup.Unknown,
            -1,
            e is IConfRewardEvent conf ? conf.conf_proto_id : 0
        );
    }

    /// <summary>
    /// The first matching arm wins, so a milestone is tried before the interfaces: index 2 becomes
    /// step 3, counted from 1. An event that matches only by its activity id gets step 0.
    /// </summary>
    private static (ulong activityId, uint step) ReceivedActivity(AnalyticsEvent e) =>
        e switch
        {
            EventActivityMilestoneReward milestone => (milestone.activity_id, (ushort)(milestone.milestone_index + 1)),
            IActivityEconomicsEvent activity => (activity.event_proto_id, activity.subcontext),
            IActivityIdEconomicsEvent activity => (activity.event_proto_id, 0),
            _ => (0, 0),
        };

    private void Fire(EnumContext context, AnalyticsResource line, bool spent, ResourceFlowAdditionalInfo info)
    {
        if (line.amount == 0)
        {
            Logger.Debug($"Skip empty resource flow event ctx: {context} id: {line.id}");
            return;
        }
        var r = analytic.New<ResourceFlow>();
        r.context = (uint)context;
        r.resource_id = line.id;
        // Spending 50 is recorded as -50, receiving 50 as 50.
        r.amount_delta = spent ? -line.amount : line.amount;
        // AdditionalInfo sets Balance to -1, which is not above 0, so the amount economics holds
        // at this moment is reported.
        r.balance = info.Balance > 0 ? info.Balance : economics.Amount(line.id);
        r.offer_proto_id = info.OfferProtoId;
        r.offer_type = info.OfferType;
        r.subcontext = info.Subcontext;
        r.event_proto_id = info.ProtoId;
        r.conf_proto_id = info.ConfProtoId;
        r.transaction_id = info.TransactionId;
        Logger.Debug(
            (spent ? "spent" : "received")
                + $":: ctx:{r.context} id:{r.resource_id} amount:{r.amount_delta} subcontext:{r.subcontext}"
                + $" event_proto_id:{r.event_proto_id} conf_proto_id:{r.conf_proto_id} transaction_id:{r.transaction_id}"
                + $" offer_type:{r.offer_type} offer_proto_id:{r.offer_proto_id}"
        );
        analytic.Fire(r);
    }
}
