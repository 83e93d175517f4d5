using Orvane.Core;
using Orvane.Game.Windows;
using Orvane.M2;
using Orvane.Schema;

namespace Orvane.Game.Board;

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
        var texts = holder.Window is UIFromConfWindow { Deps: [ConfUIWindow conf, ..] }
            ? conf.localization as ConfUIM2EnergyShopLocalization
            : null;
        var screen = new UIM2EnergyShopScreen(factory.Get<M2EnergyShop>(), texts ?? new());
        screen.CloseHandler = holder.Close;
        screen.Initialize(onBuy);
        holder.Bind(screen);
        return screen;
    }
}
