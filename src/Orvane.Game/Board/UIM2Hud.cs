using Orvane.Engine;

namespace Orvane.Game.Board;

/// <summary>The board's overlay: its buttons act on the board screen it stands on.</summary>
public sealed class UIM2Hud : Component
{
    public void Action_ClickClose() => Node.GetComponentInParent<UIM2Screen>()?.Action_ClickClose();

    public void Action_OpenCupboard() => Node.GetComponentInParent<UIM2Screen>()?.Action_OpenCupboard();

    public void Action_OpenEnergyShop() => Node.GetComponentInParent<UIM2Screen>()?.Action_OpenEnergyShop();
}
