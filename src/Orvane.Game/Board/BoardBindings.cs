using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Analytics;
using Orvane.Game.Board.Ads;
using Orvane.Game.Board.Cupboard;
using Orvane.Game.Board.EnergyShop;
using Orvane.Game.Board.Hints;
using Orvane.Game.Board.Ice;
using Orvane.Game.Board.Modes;
using Orvane.Game.Board.Popups;
using Orvane.Game.Board.Resources;
using Orvane.Game.Board.Screen;
using Orvane.Game.Board.Sounds;
using Orvane.Game.Economy;
using Orvane.Game.Shell.States;
using Orvane.Game.Sounds;
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Board;

/// <summary>The board's share of the container: the board library's services over the player's board.</summary>
public static class BoardBindings
{
    public static void Bind(IFactory factory)
    {
        factory.BindCreator<ConfM2E>(() =>
            factory.Get<IConfigs>().Find<ConfM2E>("@m2/m2e")
            ?? throw new InvalidOperationException("Invalid config: @m2/m2e")
        );
        factory.BindCreator<M2ProtoCache>(() => new M2ProtoCache(factory.Get<IConfigs>()));
        // One seeded source for all of the board's draws. A player's game seeds it with the second it starts in, so
        // each launch plays a board of its own; a run that must replay names its seed when it starts.
        factory.BindCreator<IM2Random>(() => BoardRandom(Shell.GameEntry.Seed, factory.Get<ITimeProvider>()));
        factory.BindCreator<M2RandomGenerator>(() => new M2RandomGenerator(factory.Get<IM2Random>()));
        factory.BindCreator<IM2SpawnerFactory>(() => new M2SpawnerFactory(factory.Get<M2RandomGenerator>()));
        factory.BindCreator<M2SpawnerRepository>(() =>
            new M2SpawnerRepository(factory.Get<IConfigs>(), factory.Get<IM2SpawnerFactory>())
        );
        factory.BindCreator<IM2ItemFactory>(() =>
            new M2ItemFactory(
                factory.Get<IConfigs>(),
                factory.Get<IM2SpawnerFactory>(),
                factory.Get<M2SpawnerRepository>(),
                new M2BoosterFactory(factory.Get<M2ProtoCache>()),
                BoardAds.Placements(factory)
            )
        );
        factory.BindCreator<M2FieldItemPersistent>(() =>
            new M2FieldItemPersistent(factory.Get<IConfigs>(), factory.Get<ConfM2E>(), factory.Get<IM2ItemFactory>())
        );
        factory.BindCreator<M2MergeRule>(() => new M2MergeRule(factory.Get<IConfigs>(), factory.Get<ConfM2E>()));
        factory.BindCreator<IM2ResourceProvider>(() =>
            new BoardResources(
                factory.Get<IEconomics>(),
                factory.Get<Analytic>(),
                factory.Get<M2MergeRule>(),
                factory.Get<IConfigs>().Find<ConfStockMap>("@item/stock_map")
            )
        );
        factory.BindCreator<M2IdentifiedItems>(() => new M2IdentifiedItems());
        factory.BindCreator<M2EnergyShop>(() =>
            new M2EnergyShop(
                factory.Get<IConfigs>().Find<ConfM2EnergyShop>("@m2/energy_shop")
                    ?? throw new InvalidOperationException("Invalid config: @m2/energy_shop"),
                new EnergyShopPayment(factory.Get<IEconomics>(), factory.Get<Orvane.Game.Analytics.Analytic>()),
                factory.Get<ITimeProvider>()
            )
        );
        factory.BindCreator<M2LuckyClickPersistent>(() => new M2LuckyClickPersistent());
        factory.BindCreator<ConfM2Hint>(() =>
            factory.Get<IConfigs>().Find<ConfM2Hint>("@m2/hint")
            ?? throw new InvalidOperationException("Invalid config: @m2/hint")
        );
        factory.BindCreator<M2HintManager>(() =>
            new M2HintManager(factory.Get<Orvane.Game.Levels.XpLevel>(), factory.Get<ConfM2Hint>())
        );
        factory.BindCreator<M2Stats>(() =>
            new M2Stats(
                factory.Get<IConfigs>().Find<ConfStockMap>("@item/stock_map")
                    ?? throw new InvalidOperationException("Invalid config: @item/stock_map"),
                factory.Get<Orvane.Game.Orders.M2ItemDifficulties>(),
                factory.Get<IGameInventoryNotifier>(),
                factory.Get<Analytic>()
            )
        );
        factory.BindCreator<IBoardWindowOpener>(() => new BoardWindowOpener());
        // A price the player cannot pay offers the shop, once the store is ready.
        factory.BindCreator<IBillingWindowOpener>(() => new Payments.Shop.BillingWindowOpener(factory));
        factory.BindCreator<IBoardSounds>(() => new BoardSounds(factory.Get<ISoundProvider>()));
        BoardModes.Bind(factory);
        BoardIce.Bind(factory);
        CupboardBindings.Bind(factory);
        // Board items granted off the board (level rewards, order and event prizes) wait in the box.
        factory.BindCreator<M2ItemInventoryBox>(() =>
            new M2ItemInventoryBox(factory.Get<IConfigs>(), new M2ItemInventoryBoxMapper())
        );
        factory.BindCreator<IM2ItemInventoryBox>(() => factory.Get<M2ItemInventoryBox>());
    }

    /// <summary>
    /// The board's source of draws: seeded with <paramref name="seed"/> when the start fixed one, else with the clock's
    /// Unix time in seconds cut to its lower 32 bits, taken as a signed number.
    /// </summary>
    public static M2FixedRandom BoardRandom(int? seed, ITimeProvider time) =>
        new(seed ?? unchecked((int)time.CurrentTimeStamp));
}

/// <summary>Opens the board screen's window through the window manager.</summary>
public sealed class BoardWindowOpener : IBoardWindowOpener
{
    public async Task<IBoardWindow> OpenAsync(IFactory factory, CancellationToken token)
    {
        token.ThrowIfCancellationRequested();
        var screen = await UIM2Screen.Open(factory);
        if (token.IsCancellationRequested)
        {
            screen.Close();
            token.ThrowIfCancellationRequested();
        }
        return new Window(screen);
    }

    private sealed class Window(UIM2Screen screen) : IBoardWindow
    {
        public void Close() => screen.Close();
    }
}
