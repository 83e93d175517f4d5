using Orvane.Engine;

namespace Orvane.Game.Board;

/// <summary>The energy shop template's root: shows the screen by node names and forwards its buttons.</summary>
public sealed class UIM2EnergyShopScreenHolder : BoardPopupHolder
{
    public UIM2EnergyShopScreen? Screen { get; private set; }

    public void Bind(UIM2EnergyShopScreen screen)
    {
        Screen = screen;
        Show(screen);
    }

    public void Action_ClickBuyEnergy() => Screen?.Action_ClickBuyEnergy();

    public void Action_RequestAd() => Screen?.Action_RequestAd();
}
