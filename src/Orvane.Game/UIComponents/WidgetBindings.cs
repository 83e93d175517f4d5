using Orvane.Core;
using Orvane.Game.Activities;
using Orvane.Game.Economy;
using Orvane.Game.Shell;
using Orvane.Game.UIComponents.Counters;
using Orvane.Game.UIComponents.Rewards;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.UIComponents;

/// <summary>The widgets' share of the container: the stock map the counters read, the fly-out's path sources, effects and the counter registry.</summary>
public static class WidgetBindings
{
    public const string DefaultTextId = "@default_text";

    /// <summary>The effects and the widgets they fly between: the stock map, the path sources, the effect manager and the counter registry.</summary>
    public static void BindVfx(IFactory factory)
    {
        factory.BindCreator<ConfStockMap>(() =>
            factory.Get<IConfigs>().Get<ConfStockMap>(EconomyBindings.StockMapPath)
        );
        factory.BindCreator<RewardPathSourceManager>(() =>
            new RewardPathSourceManager(
                factory.Get<IConfigs>(),
                factory.Get<ConfStockMap>(),
                factory.Get<IConfigs>().Find<ConfRewardPathSources>(RewardPathSourceManager.ConfigId),
                factory.Get<IActivityManager>()
            )
        );
        factory.BindCreator<VfxManager>(() => new VfxManager(factory.Get<UpdateManager>()));
        factory.BindCreator<ItemAmountWidgetRegistry>(() => new ItemAmountWidgetRegistry());
    }

    /// <summary>The texts of short numbers and finished timers.</summary>
    public static void BindDefaultText(IFactory factory) =>
        // They fall back to their own texts while the game ships no record of them.
        factory.BindCreator<ConfDefaultText>(() =>
            factory.Get<IConfigs>().Find<ConfDefaultText>(DefaultTextId) ?? new ConfDefaultText()
        );

    /// <summary>Effects are ticked from the start, whoever spawns the first one.</summary>
    public static void Start(IFactory factory) => factory.Get<VfxManager>().Init();
}
