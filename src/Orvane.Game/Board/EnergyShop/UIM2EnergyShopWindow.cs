using Orvane.Core;
using Orvane.Engine;
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Board;

/// <summary>Opens the energy shop over whatever screen is showing; one at a time.</summary>
public static class UIM2EnergyShopWindow
{
    public const string WindowId = "@windows/m2/energy_shop";

    /// <summary>Opens the shop unless one is open; <paramref name="onBuy"/> runs once after a purchase.</summary>
    public static UIM2EnergyShopScreen? Open(IFactory factory, Action? onBuy)
    {
        var world = World.Current!;
        if (BoardPopup.IsOpen<UIM2EnergyShopScreenHolder>(world))
            return null;
        var conf = factory.Get<IConfigs>().Find<ConfUIWindow>(WindowId)
            ?? throw new InvalidOperationException("Invalid config " + WindowId);
        var texts = conf.localization as ConfUIM2EnergyShopLocalization ?? new();
        var screen = new UIM2EnergyShopScreen(factory.Get<M2EnergyShop>(), texts);
        var holder = BoardPopup.Open<UIM2EnergyShopScreenHolder>(world, conf.prefab);
        screen.CloseHandler = holder.Close;
        screen.Initialize(onBuy);
        holder.Bind(screen);
        return screen;
    }
}
