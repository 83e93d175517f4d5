/*
 * Registers the recipe that builds the player segment filter from configs, economy, payment, level
 * and session services, and makes it reachable through its interface too.
 */
using Orvane.Core;
using Orvane.Game.Economy;
using Orvane.Game.Levels;
using Orvane.Game.Sessions;
using Orvane.Game.Shell;
using Orvane.IAP;
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.PlayerSegments;

/// <summary>The player segments' share of the container.</summary>
public static class PlayerSegmentsBindings
{
    public static void Bind(IFactory factory)
    {
        // A missing stock map config makes creation throw here. The average daily energy spend
        // goes in as a delegate, so the analytics service is looked up at each call, and the
        // result is 0 while none is bound.
        factory.BindCreator<PlayerSegmentFilter>(() =>
            new PlayerSegmentFilter(
                factory.Get<IConfigs>(),
                factory.Get<ITimeProvider>(),
                factory.Get<IEconomics>(),
                factory.Get<IConfigs>().Find<ConfStockMap>(EconomyBindings.StockMapPath)
                    ?? throw new InvalidOperationException("Invalid config: " + EconomyBindings.StockMapPath),
                () => factory.GetIfBound<IM2EnergyAnalytics>()?.AvgDailyEnergySpendValue ?? 0,
                factory.Get<PaymentsHistory>(),
                factory.Get<XpLevel>(),
                factory.Get<IGameSessionDataProvider>()
            )
        );
        factory.BindAlias<IPlayerSegmentFilter, PlayerSegmentFilter>();
    }
}
