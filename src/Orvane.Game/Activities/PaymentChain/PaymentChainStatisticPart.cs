using Orvane.Game.Activities.Board;
using Orvane.Game.Activities.Parts;
using Orvane.Game.Analytics;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Schema;

namespace Orvane.Game.Activities.PaymentChain;

/// <summary>What a payment-chain analytics event tells happened to a step.</summary>
public enum PaymentChainStatisticAction : byte
{
    NONE = 0,
    START_ACTION = 1,
    CLAIM_REWARD = 2,
}

/// <summary>A part whose analytics report the rewards of its activity's steps.</summary>
public interface IActivityRewardStatisticPart
{
    void ClaimRewardEvent(uint step);
}

/// <summary>The payment chain's analytics: its start, its showings, the clicks on it and every step taken.</summary>
[ActivityPart(typeof(ProtoPaymentChainStatsPart))]
public sealed class PaymentChainStatisticPart(IActivity activity, Analytic analytic)
    : ActivityStatisticBasePart(activity, analytic),
        IActivityRewardStatisticPart
{
    private ActivityPaymentChainMilestonePart? _chain;
    private uint _uniqId;

    public override void Setup()
    {
        _chain = Activity.FindImplementation<ActivityPaymentChainMilestonePart>();
        _uniqId = Activity.FindImplementation<IActivityUniqId>()?.UniqId ?? 0;
    }

    public override void OnActivityStateChanged(EnumActivityState state)
    {
        if (state != EnumActivityState.ACTIVE)
            return;
        Fire(_Analytic.New<EventOfferStart>());
        SendStatisticEvent(PaymentChainStatisticAction.START_ACTION, 0);
    }

    /// <summary>The step is the one the player faces after the change; a step beyond the chain counts as free.</summary>
    public void SendStatisticEvent(PaymentChainStatisticAction action, uint step)
    {
        var e = _Analytic.New<Analytics.Catalogue.PaymentChain>();
        e.payment_chain_id = _uniqId;
        e.action = (byte)action;
        e.step = step;
        e.step_type = (byte)(_chain?.GetMilestone((int)step) is { IsPaid: true } ? 1 : 2);
        e.available_steps = (uint)(_chain?.GetMainMilestonesCount() ?? 0);
        _Analytic.Fire(e);
    }

    public void SendClickStatistic(EnumOfferClickType clickType)
    {
        var e = _Analytic.New<EventOfferClick>();
        e.click_type = clickType;
        e.payment_chain_id = _uniqId;
        Fire(e);
    }

    public void SendShowOfferStatistic()
    {
        var e = _Analytic.New<EventOfferShow>();
        e.payment_chain_id = _uniqId;
        Fire(e);
    }

    public void ClaimRewardEvent(uint step) => SendStatisticEvent(PaymentChainStatisticAction.CLAIM_REWARD, step);

    public void OpenRewardEvent() { }

    public void ClaimBonusEvent() { }

    public void CollectEventScores() { }

    private void Fire(AnalyticsBillingEvent e)
    {
        e.offer_type = EnumBillingGoodsGroup.PaymentChain;
        e.offer_proto_id = (uint)(_chain?.OfferID ?? EnumOfferId.None);
        if (e is EventOfferStart start)
            start.payment_chain_id = _uniqId;
        _Analytic.Fire(e);
    }
}
