/*
 * Opens the energy shop popup and joins its pieces: the holder from the template, the screen model
 * built from the factory's services, and a widget that an activity may offer for the foot.
 * OpenAsync fills the screen, binds it to the holder, then passes the path found by
 * GetBottomWidgetPrefab to ShowBottomWidget. The holder's Screen carries the token that tells
 * ShowBottomWidget the window has gone.
 */
using Orvane.Content;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Activities;
using Orvane.Game.Ads;
using Orvane.Game.Board.Popups;
using Orvane.Game.Windows;
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Board.EnergyShop;

/// <summary>The energy shop's window, over whatever screen is showing; one at a time.</summary>
public sealed class UIM2EnergyShopWindow : UIFromConfWindow
{
    public const string WindowId = "@windows/m2/energy_shop";

    /// <summary>Opens the shop unless one is open; <paramref name="onBuy"/> runs once after a purchase.</summary>
    public static async Task<UIM2EnergyShopScreen?> OpenAsync(IFactory factory, Action? onBuy)
    {
        var holder = await BoardPopup.OpenAsync<UIM2EnergyShopWindow, UIM2EnergyShopScreenHolder>(factory, WindowId);
        if (holder is null)
            return null;
        // The texts come from the window's first dependency when that is a ConfUIWindow; otherwise
        // this is null and the screen gets a new localization object.
        var texts = holder.Window is UIFromConfWindow { Deps: [ConfUIWindow conf, ..] }
            ? conf.localization as ConfUIM2EnergyShopLocalization
            : null;
        var configs = factory.Get<IConfigs>();
        var screen = new UIM2EnergyShopScreen(
            factory.Get<M2EnergyShop>(),
            texts ?? new(),
            configs.Find<ConfStockMap>("@item/stock_map"),
            factory.Find<IAdLimitService>(),
            factory.Find<Economy.PairsItemHandler>(),
            configs
        )
        {
            CloseHandler = holder.Close,
        };
        // Without a billing opener ShowBillingWindow stays null, and a player short of gems gets
        // the not-enough message at once.
        if (factory.Find<IBillingWindowOpener>() is { } billing)
            screen.ShowBillingWindow = onClose => billing.TryShowBillingWindowAsync(false, onClose);
        var ad = holder.AdWidget;
        screen.Initialize(
            onBuy,
            ad,
            ad is null ? null : configs.Find<ConfAdPlacement>(UIM2EnergyShopScreen.AdPlacementId)
        );
        // Initialize has to run before this: Bind raises the currency counter from screen.Pack,
        // which Initialize sets. Bind also sets holder.Screen, without which ShowBottomWidget
        // returns at once.
        holder.Bind(screen, factory);
        var path = GetBottomWidgetPrefab(factory.Find<IActivityManager>(), out var model);
        if (!string.IsNullOrEmpty(path))
            await ShowBottomWidget(factory, holder, path, model);
        return screen;
    }

    /// <summary>The widget of the first running activity part that offers one; none without such a part.</summary>
    public static string GetBottomWidgetPrefab(IActivityManager? activities, out IViewModel? viewModel)
    {
        viewModel = null;
        if (activities is null)
            return "";
        // The first provider decides alone: if its path is empty, no widget shows and later parts
        // are not asked.
        foreach (var part in activities.Parts)
            if (part is IEnergyShopWidgetProvider provider)
                return provider.GetBottomWidgetTemplate(out viewModel);
        return "";
    }

    /// <summary>Puts the widget under the window's container; one that arrives after the window closed is dropped.</summary>
    public static async Task ShowBottomWidget(
        IFactory factory,
        UIM2EnergyShopScreenHolder holder,
        string path,
        IViewModel? viewModel
    )
    {
        if (holder.Screen is not { } screen)
            return;
        using var cancel = CancellationTokenSource.CreateLinkedTokenSource(screen.DestroyToken);
        var widget = await Assets.RequestAsync(
            path,
            new Assets.Params(Activate: true, Parent: holder.WidgetContainer ?? holder.Node, WorldPositionStays: false),
            cancel
        );
        if (widget is null)
            return;
        // The window may have closed during the wait; the loaded node is then destroyed before
        // injection or a view model reaches it.
        if (cancel.IsCancellationRequested)
        {
            Assets.Destroy(widget);
            return;
        }
        factory.InjectRecursive(widget);
        if (viewModel is not null && widget.GetComponent<ViewModelHolderBase>() is { } modelHolder)
            modelHolder.SetViewModel(viewModel, false);
    }
}
