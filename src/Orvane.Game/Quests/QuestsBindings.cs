/*
 * Registers creators for the story's settings, location schedule, lock manager, location loader,
 * payment and quest manager. Each creator function fetches what it needs from the same factory
 * when it runs, so Bind does not need those services to exist yet. They must be resolvable by the
 * time the quest manager is first requested, because its creator pulls in most of the others.
 */
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Absent;
using Orvane.Game.Analytics;
using Orvane.Game.Economy;
using Orvane.Game.Economy.Stats;
using Orvane.Game.Quests.Locations;
using Orvane.Game.Sessions;
using Orvane.Game.Story;
using Orvane.Game.Story.Cutscenes;
using Orvane.Records;
using Orvane.Rpc;
using Orvane.Schema;

namespace Orvane.Game.Quests;

/// <summary>The quests' share of the container: the story's settings, its progress, the schedule and the payment.</summary>
public static class QuestsBindings
{
    public const string QuestsPath = "@quests";

    public static void Bind(IFactory factory)
    {
        factory.BindCreator<ProtoQuests>(QuestsPath);
        // The server schedule is chosen when an RPC caller is registered or already present;
        // otherwise AbsentLocationSchedule stands in, and Get is not called for a caller nobody
        // provides.
        factory.BindCreator<ILocationSchedule>(() =>
            factory.HasCreator(typeof(RPCCaller)) || factory.Find<RPCCaller>() is not null
                ? new RpcLocationSchedule(factory.Get<RPCCaller>())
                : new AbsentLocationSchedule()
        );
        factory.BindCreator<QuestsGroupLockManager>(() =>
            new QuestsGroupLockManager(
                factory.Get<ProtoQuests>(),
                factory.Get<ILocationSchedule>(),
                factory.Get<AsyncQueueExecutor>(),
                factory.Get<ITimeProvider>()
            )
        );
        factory.BindCreator<ILocationLoader>(() => ShippedLocationLoader.OfWorld(World.Current!));
        // Binding the economics payment puts price and rewards in one transaction under a quest
        // completion context, which InventoryQuestPayment does not do.
        factory.BindCreator<IQuestPayment>(() =>
            new EconomicsQuestPayment(factory.Get<IEconomics>(), factory.Get<Analytic>())
        );
        // The two lookups given to QuestAnalytics use Find and may yield null, which it tolerates.
        factory.BindCreator<QuestsManager>(() =>
            new QuestsManager(
                factory.Get<ProtoQuests>(),
                factory.Get<IConfigs>(),
                factory.Get<IGameInventoryNotifier>(),
                factory.Get<IQuestPayment>(),
                factory.Get<ICutscenePlayer>(),
                factory.Get<ILocationLoader>(),
                factory.Get<QuestsGroupLockManager>(),
                factory.Get<Analytic>(),
                new QuestAnalytics(
                    factory.Get<Analytic>(),
                    () => factory.Find<IGameSessionManager>(),
                    () => factory.Find<GlobalCumulStatsListener>()
                )
            )
        );
    }
}
