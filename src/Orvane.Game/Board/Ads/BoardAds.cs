using Orvane.Core;
using Orvane.Game.Ads;
using Orvane.Game.Analytics;
using Orvane.M2;
using Orvane.Schema;

namespace Orvane.Game.Board.Ads;

/// <summary>The board's share of rewarded ads: placements on the items that name one, and the module of a shown board.</summary>
public static class BoardAds
{
    /// <summary>Makes the placement component of an item; the limit service is asked for when the first is made.</summary>
    public static Func<ConfM2ItemAdPlacement, IM2ItemAdPlacement> Placements(IFactory factory) =>
        conf => new M2ItemAdPlacement(conf, factory.Get<IAdLimitService>());

    public static void Attach(IFactory factory, M2E board) =>
        board.ModuleManager.Add(
            new M2AdModule<IRewardedVideoAd>(
                board,
                factory.Get<IAdService>(),
                factory.Get<IAdLimitService>(),
                factory.Get<Analytic>(),
                board.MergeRule,
                factory.Find<Saves.ILocalSave>()
            )
        );
}
