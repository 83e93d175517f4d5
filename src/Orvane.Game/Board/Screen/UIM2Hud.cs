using Orvane.Engine;

namespace Orvane.Game.Board.Screen;

/// <summary>The board's overlay: its buttons act on the board screen it stands on.</summary>
public sealed class UIM2Hud : Component
{
    public void Action_ClickClose() => Node.GetComponentInParent<UIM2Screen>()?.Action_ClickClose();

    public void Action_ClickCupboard() => Node.GetComponentInParent<UIM2Screen>()?.Action_ClickCupboard();

    public void Action_ClickEnergyShop() => Node.GetComponentInParent<UIM2Screen>()?.Action_ClickEnergyShop();

    public void Action_ClickShop() => Node.GetComponentInParent<UIM2Screen>()?.Action_ClickShop();

    /// <summary>The board's own energy, coins and gems, which give way while a window's counters stand over the board.</summary>
    public Node? Counters => Node.Find("Counters");

    /// <summary>The board's box of items, where board items fly to from a window over the board.</summary>
    public Node? InventoryBox => Node.Find("InventoryBox");
}
