using Orvane.Core;
using Orvane.Game.Activities;
using Orvane.Game.Activities.Schedules;
using Orvane.Game.Analytics;
using Orvane.Game.Board.Hints;
using Orvane.Game.Counters;
using Orvane.Game.Economy;
using Orvane.Game.Economy.Shop;
using Orvane.Game.Economy.Stats;
using Orvane.Game.Levels;
using Orvane.Game.Orders;
using Orvane.Game.Quests;
using Orvane.Game.Quests.Locations;
using Orvane.Game.Shell;
using Orvane.Game.Shell.Loops;
using Orvane.M2;
using Orvane.Records;
using Orvane.Rpc;
using Orvane.Schema;

namespace Orvane.Game.Saves;

/// <summary>The save's share of the container, with the central list of persistent services in load order.</summary>
public static class SaveBindings
{
    public static void Bind(IFactory factory)
    {
        factory.BindCreator<CustomSaveController>(() =>
        {
            var save = new CustomSaveController(
                () => PersistentServices(factory),
                GlobalCumulStatsListener.StartNewGame,
                () => factory.Get<IInitializeGameDataStateProvider>().Setup(factory),
                () => factory.Find<GameServerHub>()
            );
            save.UseWallClock(() => factory.Find<WallClock>());
            return save;
        });
        factory.BindCreator<ILocalSave>(() => factory.Get<CustomSaveController>());
        factory.BindCreator<IInitializeGameDataStateProvider>(() => new InitializeGameDataStateProvider());
    }

    /// <summary>The services that keep a part of the player state, in the order they load and save.</summary>
    private static IReadOnlyList<IPersistent<DataGame>> PersistentServices(IFactory factory) =>
        [
            // Migrations load first, so that their fixes edit the state before any other service reads it.
            factory.AsPersistent<Migrations.ClientMigrations>(),
            factory.AsPersistent<IInventory>(),
            factory.AsPersistent<Limits>(),
            new BoardPersistent(factory.Get<M2FieldItemPersistent>(), factory.Get<ConfM2E>()),
            // The shared spawners' counters load into the spawners the field's generators took while it loaded.
            new Orvane.Game.Board.Screen.SpawnersPersistent(factory.Get<M2SpawnerRepository>()),
            // The box loads before anything that may grant board items into it on loading, such as the levels.
            new Orvane.Game.Board.InventoryBox.InventoryBoxPersistent(factory.Get<M2ItemInventoryBox>()),
            // The modes follow the field: the ultra mode's saved cells refer to it.
            new Orvane.Game.Board.Modes.ModesPersistent(factory.Get<M2ModesManager>()),
            new Orvane.Game.Board.Cupboard.CupboardPersistent(factory.Get<M2ItemCupboard>()),
            new Orvane.Game.Board.Ice.IcePersistent(factory.Get<M2IceGeneratorPersistent>()),
            // The order pool level loads before the orders, so the orders load at the player's level.
            factory.AsPersistent<IActiveOrderPoolLevels>(),
            factory.AsPersistent<OrdersPersistent>(),
            // The story loads after the inventory, levels after the story, and the location schedule last of the three.
            factory.AsPersistent<QuestsManager>(),
            // The hint switches load before the levels, so that a level opened on loading switches off the loaded ones.
            factory.AsPersistent<M2HintManager>(),
            factory.AsPersistent<XpLevel>(),
            new Orvane.Game.Board.Modes.GeneratorMultiplierPersistent(factory.Get<M2GeneratorMultiplierMode>()),
            factory.AsPersistent<RateUs.RateUsManager>(),
            factory.AsPersistent<QuestsGroupLockManager>(),
            factory.AsPersistent<Tutorial.TutorialManager>(),
            factory.AsPersistent<Orvane.Game.Agreement.AgreementManager>(),
            factory.AsPersistent<Orvane.Game.Survey.SatisfactionSurveyManager>(),
            new Orvane.Game.Board.EnergyShop.EnergyShopPersistent(factory.Get<M2EnergyShop>()),
            factory.AsPersistent<IM2EnergyAnalytics>(),
            new Orvane.Game.Board.ItemInfo.IdentifiedItemsPersistent(factory.Get<M2IdentifiedItems>()),
            new Orvane.Game.Board.LuckyClick.LuckyClickPersistent(factory.Get<M2LuckyClickPersistent>()),
            // Listed here, the refill service also exists from the start-up on and ticks in the lobby and on the board.
            factory.AsPersistent<StockRegenators>(),
            factory.AsPersistent<Sessions.GameSessionDataProvider>(),
            factory.AsPersistent<ResourcesTransactionCounter>(),
            factory.AsPersistent<ProgressFunnelController>(),
            // Loading reports the notifications delivered while the game was closed.
            factory.AsPersistent<Notifications.NotificationsManager>(),
            // Made with the save, its deep-link handler collects links from the start on.
            factory.AsPersistent<Analytics.Attribution.AttributionHandler>(),
            factory.AsPersistent<ShopDailySpecialManager>(),
            factory.AsPersistent<GlobalCumulStatsListener>(),
            factory.AsPersistent<Pendings.IPendingsRepository>(),
            factory.AsPersistent<Orvane.IAP.PaymentsHistory>(),
            factory.AsPersistent<Shell.Version.ClientVersionInfo>(),
            factory.AsPersistent<AbTests.ABTestingJoinEventQueue>(),
            factory.AsPersistent<AbTests.ABTesting>(),
            factory.AsPersistent<Email.IEmailStorage>(),
            factory.AsPersistent<Accounts.AuthRewardService>(),
            factory.AsPersistent<Profile.ProfileManager>(),
            factory.AsPersistent<PlayerSegments.PlayerSegmentFilter>(),
            // The used runs of the one-time and dated schedules are kept, so a finished event never starts again.
            factory.AsPersistent<ActivityOneTimeSchedule>(),
            factory.AsPersistent<ActivitySchedule>(),
            factory.AsPersistent<ActivityRemoteSchedule>(),
            .. LiveEvents.All.SelectMany(e => e.Saved(factory)),
            // The numbering loads before the manager re-creates the activities whose parts ask it for their numbers.
            factory.AsPersistent<Activities.Board.ActivityTypeIdProvider>(),
            factory.AsPersistent<ActivityManager>(),
        ];
}
