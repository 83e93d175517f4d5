using Orvane.Core;
using Orvane.Game.Activities;
using Orvane.Game.Analytics;
using Orvane.Game.Board;
using Orvane.Game.Counters;
using Orvane.Game.Economy;
using Orvane.Game.Levels;
using Orvane.Game.Lobby;
using Orvane.Game.Orders;
using Orvane.Game.Quests;
using Orvane.Game.Saves;
using Orvane.Game.Scripting;
using Orvane.Game.Shell.States;
using Orvane.Game.Story;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Shell;

/// <summary>
/// The composition root: fills a fresh container with every feature's bindings, in a fixed order. Each feature keeps
/// its share in its own folder; this list only calls them.
/// </summary>
public static class FactoryBinding
{
    /// <summary>Feature binding groups added by the features of this game, run after the core ones in order.</summary>
    public static readonly List<Action<IFactory>> FeatureGroups = [];

    public static IFactory Bind(IFactory factory, ShippedContent content)
    {
        factory.Bind<IFactory>(factory);
        BindCore(factory, content);
        BindGameStates(factory);
        ScriptBindings.Bind(factory);
        LimitsBindings.Bind(factory);
        Sounds.SoundBindings.Bind(factory);
        AnalyticsBindings.Bind(factory);
        Sessions.SessionBindings.Bind(factory);
        Support.SupportBindings.Bind(factory);
        ActivityBindings.Bind(factory);
        EconomyBindings.Bind(factory);
        BoardBindings.Bind(factory);
        OrdersBindings.Bind(factory);
        SaveBindings.Bind(factory);
        StoryBindings.Bind(factory);
        QuestsBindings.Bind(factory);
        Content.ContentBindings.Bind(factory);
        LevelsBindings.Bind(factory);
        RateUs.RateUsBindings.Bind(factory);
        Server.ServerBindings.Bind(factory);
        Pendings.PendingsIntegration.Bind(factory);
        Payments.BillingBindings.Bind(factory);
        AbTests.AbTestsBindings.Bind(factory);
        Ads.AdsBindings.Bind(factory);
        Accounts.AccountsBindings.Bind(factory);
        Accounts.ProfilesBindings.Bind(factory);
        Migrations.MigrationsBindings.Bind(factory);
        LobbyBindings.Bind(factory);
        Tutorial.TutorialBindings.Bind(factory);
        Rewards.RewardsBindings.Bind(factory);
        UIComponents.TooltipBindings.Bind(factory);
        UIComponents.WidgetBindings.Bind(factory);
        Orvane.Game.Windows.PopupBindings.Bind(factory);
        Version.VersionBindings.Bind(factory);
        BindUtils(factory);
        foreach (var group in FeatureGroups)
            group(factory);
        return factory;
    }

    // The one queue that runs the game layer's asynchronous jobs one at a time, shared by every service that needs it.
    private static void BindUtils(IFactory factory) =>
        factory.BindCreator<AsyncQueueExecutor>(() => new AsyncQueueExecutor());

    private static void BindCore(IFactory factory, ShippedContent content)
    {
        factory.Bind<ShippedContent>(content);
        var configs = new Configs<ConfBase>(
            Orvane.Schema.AutogenBundle.createById,
            Orvane.Schema.AutogenBundle.id2type
        );
        factory.Bind<Configs<ConfBase>>(configs);
        // Every lookup of game code passes the A/B overrides, which rewrite records in place.
        factory.Bind<IConfigs>(new AbTests.ABConfigs(configs));
        var gameTime = new GameTime();
        gameTime.Tick();
        factory.Bind<GameTime>(gameTime);
        factory.Bind<ITimeProvider>(new SharedTimeProvider(gameTime));
    }

    private static void BindGameStates(IFactory factory) =>
        factory.BindCreator<GameplayStateMachine>(() => new GameplayStateMachine(factory));
}
