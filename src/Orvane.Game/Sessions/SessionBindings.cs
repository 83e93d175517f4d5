using Orvane.Core;
using Orvane.Game.Analytics;
using Orvane.Game.Economy.Stats;
using Orvane.Game.Quests;
using Orvane.Game.Saves;
using Orvane.Game.Server;
using Orvane.Game.Shell;
using Orvane.Rpc;

namespace Orvane.Game.Sessions;

/// <summary>The sessions share of the container: the stored session record and the session service over it.</summary>
public static class SessionBindings
{
    public static void Bind(IFactory factory)
    {
        factory.BindCreator<GameSessionDataProvider>(() => new GameSessionDataProvider());
        factory.BindCreator<IGameSessionDataProvider>(() => factory.Get<GameSessionDataProvider>());
        factory.BindCreator<GameSessionManager>(() =>
            new GameSessionManager(
                factory.Find<Analytic>(),
                factory.Get<ITimeProvider>(),
                factory.Get<IGameSessionDataProvider>(),
                factory.Find<ProgressFunnelController>(),
                ServerTie(factory),
                factory.Find<CumulStatsManager>(),
                factory.GetIfBound<IResourceBalanceStats>()
            )
        );
        factory.BindCreator<IGameSessionManager>(() => factory.Get<GameSessionManager>());
    }

    /// <summary>The first session starts once the save is loaded; the game loop counts levels, the quests count paid missions.</summary>
    public static void Start(IFactory factory) => factory.Get<IGameSessionManager>().StartSession();

    /// <summary>Playing without a server, the player id never arrives, so the pure play timer must not wait for one.</summary>
    private static IServerTie? ServerTie(IFactory factory) =>
        ServerBindings.ServerConfigured ? factory.Find<CustomSaveController>()?.Controller : null;
}
