using Orvane.Core;
using Orvane.Game.Activities;
using Orvane.Game.Activities.Parts;
using Orvane.Game.Analytics;
using Orvane.Game.Economy.Shop;
using Orvane.Game.Economy.Stats;
using Orvane.Game.Shell;
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Economy;

/// <summary>The economy's share of the container: the inventory, its change fan-out, the economics chain and the refilling stocks.</summary>
public static class EconomyBindings
{
    public const string PairsPath = "@pairs";
    public const string StockMapPath = "@item/stock_map";

    /// <summary>The economics chain that every change of a stock goes through.</summary>
    public static void Bind(IFactory factory)
    {
        factory.BindCreator<IEconomics>(() => CreateEconomics(factory));
        factory.BindCreator<PairsItemHandler>(() =>
            new PairsItemHandler(
                factory.Get<IConfigs>().Find<ProtoPairs>(PairsPath) ?? new ProtoPairs(),
                factory.Get<IInventory>()
            )
        );
    }

    /// <summary>The player's stocks and the fan-out that tells of their changes.</summary>
    public static void BindInventory(IFactory factory)
    {
        factory.BindCreator<IGameInventoryNotifier>(() => new GameInventoryNotifier());
        factory.BindCreator<IInventory>(() => new GameInventory(factory.Get<IGameInventoryNotifier>()));
    }

    /// <summary>The stocks that refill over time.</summary>
    public static void BindRegenators(IFactory factory) =>
        factory.BindCreator<StockRegenators>(() => new StockRegenators(factory));

    /// <summary>The running totals of earnings and spendings, and their reports.</summary>
    public static void BindCumulStats(IFactory factory)
    {
        factory.BindCreator<CumulStatsManager>(() =>
            new CumulStatsManager(factory.Get<IGameInventoryNotifier>(), StockMap(factory))
        );
        factory.BindCreator<GlobalCumulStatsListener>(() =>
        {
            var listener = new GlobalCumulStatsListener(factory.Get<CumulStatsManager>(), factory.Get<Analytic>());
            listener.Init();
            return listener;
        });
    }

    /// <summary>The estimate of the least and most the player's board and stocks are worth.</summary>
    public static void BindMinMaxStats(IFactory factory)
    {
        factory.BindCreator<MinMaxStats.MinMaxStatsManager>(() => CreateMinMaxStats(factory));
        // The session service is made early in start-up; the estimate and the board it reads are made only when the
        // daily report asks for them.
        factory.BindCreator<Sessions.IResourceBalanceStats>(() =>
            new WealthOnDemand(() => factory.Get<MinMaxStats.MinMaxStatsManager>())
        );
    }

    private sealed class WealthOnDemand(Func<MinMaxStats.MinMaxStatsManager> estimate) : Sessions.IResourceBalanceStats
    {
        public IReadOnlyDictionary<uint, long> GetResourceStats() => estimate().GetResourceStats();
    }

    /// <summary>The shop's daily special offer.</summary>
    public static void BindItemsShop(IFactory factory) =>
        factory.BindCreator<ShopDailySpecialManager>(() =>
            new ShopDailySpecialManager(
                factory.Get<IConfigs>(),
                factory.Get<ITimeProvider>(),
                factory.Get<IEconomics>(),
                factory.Get<Analytic>(),
                factory.Get<UpdateManager>(),
                () => factory.Find<WallClock>()?.CurrentMode ?? EnumWallClockMode.Unknown,
                () => factory.Find<Tutorial.TutorialManager>(),
                factory
            )
        );

    private static ConfStockMap StockMap(IFactory factory) =>
        factory.Get<IConfigs>().Find<ConfStockMap>(StockMapPath)
        ?? throw new InvalidOperationException("Invalid config: " + StockMapPath);

    /// <summary>
    /// The wealth estimate simulates on items of its own factory, whose spawners and draws are private, so the player's
    /// shared guaranteed drops and the board's random sequence are left as they are. A seeded run seeds those draws
    /// too, so that its estimate replays with it.
    /// </summary>
    private static MinMaxStats.MinMaxStatsManager CreateMinMaxStats(IFactory factory)
    {
        var configs = factory.Get<IConfigs>();
        var seed = Shell.GameEntry.Seed ?? Environment.TickCount;
        var spawners = new M2SpawnerFactory(new M2RandomGenerator(new M2FixedRandom(seed)));
        var items = new M2ItemFactory(configs, spawners, new M2SpawnerRepository(configs, spawners), null);
        return new MinMaxStats.MinMaxStatsManager(
            StockMap(factory),
            factory.Get<IEconomics>(),
            () => BoardField(factory),
            items,
            factory.GetIfBound<IM2ItemInventoryBox>(),
            factory.GetIfBound<M2ItemCupboard>(),
            configs,
            factory.Get<ConfM2E>(),
            () => factory.GetIfBound<IM2EnergyAnalytics>()?.AvgDailyEnergySpendValue ?? 0
        );
    }

    /// <summary>The saved board's field, or none before the board was first set up.</summary>
    private static M2FieldItem? BoardField(IFactory factory)
    {
        try
        {
            return factory.GetIfBound<M2FieldItemPersistent>()?.Field;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>
    /// The chain in its fixed order: pairs, the live events, then the inventory, the board's box, story-quest
    /// replacements and last what no holder took.
    /// </summary>
    private static EconomicsManager CreateEconomics(IFactory factory)
    {
        var configs = factory.Get<IConfigs>();
        var inventory = factory.Get<IInventory>();
        var pairs = configs.Find<ProtoPairs>(PairsPath) ?? new ProtoPairs();
        var economics = new EconomicsManager();
        economics.AddHandler(factory.Get<PairsItemHandler>());
        economics.AddHandler(factory.Get<IActivityManager>());
        economics.AddHandler(new ActivityReplacementItemHandler(factory.Get<IActivityManager>(), configs));
        economics.AddHandler(new GameInventoryHandler(pairs, inventory, configs));
        economics.AddHandler(new M2ItemInventoryBoxHandler(() => factory.GetIfBound<IM2ItemInventoryBox>(), configs));
        economics.AddHandler(new StoryQuestReplacementItemHandler(factory.Get<Rewards.RewardsProvider>(), configs));
        economics.AddHandler(new UntakenGrantHandler(configs));
        return economics;
    }
}
