using Orvane.Core;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Game.Shell;
using Orvane.M2;

namespace Orvane.Game.Analytics;

/// <summary>The board's analytics sender over the hub: a booster use is reported with the uses left of it.</summary>
public static class BoardAnalytics
{
    public static IM2Analytics Create(IFactory factory) =>
        new M2Analytics(
            (protoId, subcontext, balance) => SendUseBooster(factory.Get<Analytic>(), protoId, subcontext, balance),
            factory.Get<M2FieldItemPersistent>().Field,
            factory.GetIfBound<M2ItemCupboard>(),
            factory.GetIfBound<IM2ItemInventoryBox>()
        );

    public static void SendUseBooster(Analytic analytic, uint protoId, uint subcontext, long balance)
    {
        var e = analytic.New<UseBooster>();
        e.resource_id = protoId;
        e.subcontext = subcontext;
        e.balance = balance;
        analytic.Fire(e);
    }
}
