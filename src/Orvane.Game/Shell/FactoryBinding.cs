/*
 * Fills one container in a single pass: Bind registers the container itself, calls the private
 * groups top to bottom, runs FeatureGroups last and hands the same container back. Many groups
 * only forward to a feature's own bindings class; the device services, the configs, the clock and
 * the state machine are wired here. Two kinds of registration are mixed: Bind stores an existing
 * object, while BindCreator stores a recipe that runs on request, so it may name services bound
 * further down. The clock group resolves a service while binding, so its place in the order
 * matters.
 */
using Orvane.Core;
using Orvane.Game.Activities;
using Orvane.Game.Analytics;
using Orvane.Game.Board;
using Orvane.Game.Counters;
using Orvane.Game.Economy;
using Orvane.Game.Levels;
using Orvane.Game.Orders;
using Orvane.Game.Publisher.Android;
using Orvane.Game.Quests;
using Orvane.Game.Saves;
using Orvane.Game.Scripting;
using Orvane.Game.Shell.States;
using Orvane.Game.Story;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Shell;

/// <summary>
/// The composition root: fills a fresh container with every feature's bindings, in a fixed order of named groups.
/// Each feature keeps its share in its own folder; a group here only calls the features it stands for.
/// </summary>
public static class FactoryBinding
{
    /// <summary>Feature binding groups added by the features of this game, run after the core ones in order.</summary>
    public static readonly List<Action<IFactory>> FeatureGroups = [];

    // A group appears here once the game has a service for it.
    public static IFactory Bind(IFactory factory, ShippedContent content)
    {
        // The container is bound to itself so that what it makes can ask for IFactory; it goes
        // first, so the groups below can rely on it.
        factory.Bind<IFactory>(factory);
        BindFeatures(factory);
        BindConfigs(factory, content);
        BindGeo(factory);
        // This group calls Get for WallClock straight away, so whatever WallClock is made from
        // must already be bound by this point.
        BindTime(factory);
        BindTRELK(factory);
        BindATF(factory);
        BindSounds(factory);
        BindVfx(factory);
        BindUIContextAndUIScheduler(factory);
        BindSaves(factory);
        BindInventory(factory);
        BindLevel(factory);
        BindQuests(factory);
        BindEconomics(factory);
        BindM2(factory);
        BindOrders(factory);
        BindRegenators(factory);
        BindAnalytics(factory);
        BindBilling(factory);
        BindItemsShop(factory);
        BindCutscene(factory);
        BindActivities(factory);
        BindStateMachine(factory);
        BindLocation(factory);
        BindTutorial(factory);
        BindRewardsProvider(factory);
        BindSettings(factory);
        BindServer(factory);
        BindAuth(factory);
        BindLoader(factory);
        BindExtFiles(factory);
        BindClientMigrations(factory);
        BindVersionChecker(factory);
        BindCumulStats(factory);
        BindMinMaxStats(factory);
        BindPendings(factory);
        BindRewardsWave(factory);
        BindAdvertising(factory);
        BindLimits(factory);
        BindTooltip(factory);
        BindDefaultText(factory);
        BindPlayerSegmentData(factory);
        BindABTest(factory);
        BindNotifications(factory);
        BindPublisher(factory);
        BindProfiles(factory);
        BindCensorship(factory);
        BindUtils(factory);
        // Feature groups run last, so they can resolve what the core groups bound. The list is
        // static and walked again by each Bind call: a group added twice runs twice, and one that
        // adds to the list while running makes the loop throw InvalidOperationException.
        foreach (var group in FeatureGroups)
            group(factory);
        return factory;
    }

    // The boot id, sessions, tech support and rate-us: the small device and player-facing services.
    private static void BindFeatures(IFactory factory)
    {
        factory.BindCreator<DeviceUUID>(() => new DeviceUUID());
        // The alias sends IDeviceID to the DeviceUUID registration, so both types are served by
        // the one creator above.
        factory.BindAlias<IDeviceID, DeviceUUID>();
        // The platform is read when the boot id is asked for, not during binding. BootCountSource
        // is passed as a method, so the Android bridge is looked up only if ForPlatform calls it.
        factory.BindCreator<IBootId>(() => BootIds.ForPlatform(Platform.Get(), BootCountSource));
        factory.BindCreator<IAndroidId>(() => new NativeAndroidId());
        Sessions.SessionBindings.Bind(factory);
        Support.SupportBindings.Bind(factory);
        RateUs.RateUsBindings.Bind(factory);
        Email.EmailBindings.Bind(factory);
        Splash.SplashBindings.Bind(factory);
        Agreement.AgreementBindings.Bind(factory);
        Survey.SurveyBindings.Bind(factory);
        // The haptic device is chosen now, not on request, so the world has to be current before
        // Bind runs for its device to be used. With no current world, or one whose Haptics is
        // null, the feature is handed a NoHapticDevice, and a world that appears later does not
        // change what was passed.
        Haptics.HapticsBindings.Bind(
            factory,
            Orvane.Engine.World.Current?.Haptics ?? new Orvane.Engine.NoHapticDevice()
        );
    }

    // Only an Android host offers the Java bridge the boot count is read through.
    private static IBootCountSource BootCountSource() =>
        AndroidBridge.Current is { } android ? new AndroidBootCount(android) : new Absent.AbsentBootCount();

    private static void BindConfigs(IFactory factory, ShippedContent content)
    {
        factory.Bind<ShippedContent>(content);
        TextHooks.Install();
        var configs = new Configs<ConfBase>(
            Orvane.Schema.AutogenBundle.createById,
            Orvane.Schema.AutogenBundle.id2type,
            class_id2parent_id: Orvane.Schema.AutogenBundle.id2parent
        );
        // The plain store is bound under its concrete type, and ABConfigs wraps this same instance
        // for IConfigs. Code that asks for the concrete type goes round the wrapper, so game
        // lookups need to ask for IConfigs.
        factory.Bind<Configs<ConfBase>>(configs);
        // Every lookup of game code passes the A/B overrides, which rewrite records in place.
        factory.Bind<IConfigs>(new AbTests.ABConfigs(configs));
    }

    private static void BindGeo(IFactory factory) => Geo.GeoBindings.Bind(factory);

    private static void BindTime(IFactory factory)
    {
        var gameTime = new GameTimeBridge(factory.Get<WallClock>());
        // The game's time takes its new value on a tick, so this one gives it a reading before the
        // groups below can ask for the time while they bind.
        gameTime.Tick();
        // One bridge serves both types, directly as GameTime and through SharedTimeProvider as
        // ITimeProvider. A second bridge would need ticks of its own, and the two times could
        // drift apart.
        factory.Bind<GameTime>(gameTime);
        factory.Bind<ITimeProvider>(new SharedTimeProvider(gameTime));
    }

    private static void BindTRELK(IFactory factory) => ScriptBindings.Bind(factory);

    // The test bot's manager, made only for a run that a harness commands.
    private static void BindATF(IFactory factory)
    {
        factory.BindCreator<IATFManager>(typeof(ATFManager));
        // The test bot is the manager seen through a second interface. If IATFManager were bound
        // to a class that is not an ATFManager, binding would still succeed and the cast would
        // throw InvalidCastException only when ITestBot is asked for.
        factory.BindCreator<Scripting.TestBot.ITestBot>(() => (ATFManager)factory.Get<IATFManager>());
    }

    private static void BindSounds(IFactory factory) => Sounds.SoundBindings.Bind(factory);

    private static void BindVfx(IFactory factory) => UIComponents.WidgetBindings.BindVfx(factory);

    private static void BindUIContextAndUIScheduler(IFactory factory) =>
        Orvane.Game.Windows.PopupBindings.BindUIContextAndUIScheduler(factory);

    private static void BindSaves(IFactory factory) => SaveBindings.Bind(factory);

    private static void BindLevel(IFactory factory) => LevelsBindings.Bind(factory);

    private static void BindQuests(IFactory factory) => QuestsBindings.Bind(factory);

    /// <summary>
    /// The economy's bindings are split over six groups that Bind calls at different points:
    /// inventory before levels and quests, this one after them, then regenerators, the items shop
    /// and the two kinds of stats later. Merging them into one call would move bindings past other
    /// features' groups.
    /// </summary>
    private static void BindEconomics(IFactory factory) => EconomyBindings.Bind(factory);

    private static void BindInventory(IFactory factory) => EconomyBindings.BindInventory(factory);

    private static void BindRegenators(IFactory factory) => EconomyBindings.BindRegenators(factory);

    private static void BindItemsShop(IFactory factory) => EconomyBindings.BindItemsShop(factory);

    private static void BindCumulStats(IFactory factory) => EconomyBindings.BindCumulStats(factory);

    private static void BindMinMaxStats(IFactory factory) => EconomyBindings.BindMinMaxStats(factory);

    private static void BindM2(IFactory factory) => BoardBindings.Bind(factory);

    private static void BindOrders(IFactory factory) => OrdersBindings.Bind(factory);

    private static void BindAnalytics(IFactory factory) => AnalyticsBindings.Bind(factory);

    private static void BindBilling(IFactory factory) => Payments.BillingBindings.Bind(factory);

    private static void BindCutscene(IFactory factory) => StoryBindings.BindCutscene(factory);

    private static void BindActivities(IFactory factory) => ActivityBindings.Bind(factory);

    private static void BindLocation(IFactory factory) => StoryBindings.BindLocation(factory);

    private static void BindTutorial(IFactory factory) => Tutorial.TutorialBindings.Bind(factory);

    private static void BindRewardsProvider(IFactory factory) => Rewards.RewardsBindings.BindRewardsProvider(factory);

    private static void BindSettings(IFactory factory) => PlayerSettings.SettingsBindings.Bind(factory);

    private static void BindServer(IFactory factory) => Server.ServerBindings.Bind(factory);

    private static void BindAuth(IFactory factory) => Accounts.AccountsBindings.BindAuth(factory);

    private static void BindLoader(IFactory factory) => Content.ContentBindings.BindLoader(factory);

    private static void BindExtFiles(IFactory factory) => Content.ContentBindings.BindExtFiles(factory);

    private static void BindClientMigrations(IFactory factory) => Migrations.MigrationsBindings.Bind(factory);

    private static void BindVersionChecker(IFactory factory) => Version.VersionBindings.Bind(factory);

    private static void BindPendings(IFactory factory) => Pendings.PendingsIntegration.Bind(factory);

    private static void BindRewardsWave(IFactory factory) => Rewards.RewardsBindings.BindRewardsWave(factory);

    private static void BindAdvertising(IFactory factory) => Ads.AdsBindings.Bind(factory);

    private static void BindLimits(IFactory factory) => LimitsBindings.Bind(factory);

    private static void BindTooltip(IFactory factory) => UIComponents.TooltipBindings.Bind(factory);

    private static void BindDefaultText(IFactory factory) => UIComponents.WidgetBindings.BindDefaultText(factory);

    private static void BindPlayerSegmentData(IFactory factory) => PlayerSegments.PlayerSegmentsBindings.Bind(factory);

    private static void BindCensorship(IFactory factory) => Censorship.CensorshipBindings.Bind(factory);

    private static void BindPublisher(IFactory factory) => Publisher.PublisherBindings.Bind(factory);

    private static void BindNotifications(IFactory factory) => Notifications.NotificationsBindings.Bind(factory);

    private static void BindABTest(IFactory factory) => AbTests.AbTestsBindings.Bind(factory);

    private static void BindProfiles(IFactory factory) => Profile.ProfilesBindings.Bind(factory);

    /// <summary>
    /// The lambda captures the container, and the state machine is built only when it is asked for.
    /// Its constructor therefore does not depend on this group's place in the order, as long as
    /// nothing asks for it before Bind has finished.
    /// </summary>
    private static void BindStateMachine(IFactory factory) =>
        factory.BindCreator<GameplayStateMachine>(() => new GameplayStateMachine(factory));

    // The one queue that runs the game layer's asynchronous jobs one at a time, shared by every service that needs it.
    private static void BindUtils(IFactory factory) =>
        factory.BindCreator<AsyncQueueExecutor>(() => new AsyncQueueExecutor());
}
