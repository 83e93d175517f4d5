/*
 * Registers the level config, loaded by path, and the XpLevel built from it, which also answers
 * for IPlayerLevel.
 */
using Orvane.Core;
using Orvane.Game.Analytics;
using Orvane.Game.Economy;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Levels;

/// <summary>The levels' share of the container.</summary>
public static class LevelsBindings
{
    public const string XpLevelsPath = "@xp_levels";

    public static void Bind(IFactory factory)
    {
        factory.BindCreator<ConfXPLevels>(XpLevelsPath);
        factory.BindCreator<XpLevel>(() =>
            new XpLevel(
                factory.Get<ConfXPLevels>(),
                factory.Get<IGameInventoryNotifier>(),
                factory.Get<IEconomics>(),
                factory.Get<Analytic>(),
                factory.Get<Economy.Stats.GlobalCumulStatsListener>()
            )
        );
        // Forwards to the XpLevel binding rather than constructing another, because every XpLevel
        // constructed adds its own inventory handler and analytics provider.
        factory.BindCreator<IPlayerLevel>(() => factory.Get<XpLevel>());
    }
}
