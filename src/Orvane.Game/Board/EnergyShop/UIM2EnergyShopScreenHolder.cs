using System.Numerics;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Ads;
using Orvane.Game.Board.Popups;
using Orvane.Game.Payments;
using Orvane.Game.UIComponents;
using Orvane.Game.UIComponents.Rewards;
using Orvane.Schema;
using Orvane.UIKit.Animators;

namespace Orvane.Game.Board.EnergyShop;

/// <summary>
/// The energy shop template's root: shows the screen by node names, forwards its buttons, lifts the counter of the
/// price's currency over the window, and floats the screen's messages and rewards from its own places.
/// </summary>
public sealed class UIM2EnergyShopScreenHolder : BoardPopupHolder
{
    /// <summary>Where bought energy flies from.</summary>
    public Node? _buyButton;

    /// <summary>Where a video's energy flies from.</summary>
    public Node? _adButton;

    /// <summary>The parent of an activity's widget at the foot of the window.</summary>
    public Node? _widgetContainer;

    /// <summary>The anchor of the not-enough text.</summary>
    public Node? _messageContainer;

    [NotCopied]
    private Node? _raisedCounter;

    public UIM2EnergyShopScreen? Screen { get; private set; }

    public Node? WidgetContainer => _widgetContainer;

    /// <summary>The ad offer among the window's parts; a template without one offers no video.</summary>
    public UIAdPlacementWidget? AdWidget => Node.GetComponentInChildren<UIAdPlacementWidget>(includeInactive: true);

    public void Bind(UIM2EnergyShopScreen screen, IFactory factory)
    {
        Screen = screen;
        screen.ShowMessage = text =>
            (_messageContainer ?? Node).ShowInfoFText(text, offset: new Vector3(0, 1, 0), rewriteOld: false);
        screen.FlyRewards = (rewards, fromAd) =>
            RewardsVFX
                .FlyRewards(
                    factory,
                    rewards,
                    From(fromAd ? _adButton : _buyButton),
                    EnumRewardPathSourceType.Default,
                    fromAd ? EnumFlyRewardContext.EnergyShopRewardedAd : EnumFlyRewardContext.BuyEnergy
                )
                .Forget();
        if (Node.GetComponentInChildren<BillingRewardHandler>(includeInactive: true) is { } rewards)
            screen.ShowPurchaseRewards = rewards.ShowBillingSuccessEvent;
        Show(screen);
        if (screen.Pack is { } pack)
            _raisedCounter = CounterLift.Raise(factory, Node, pack.price.proto_id);
    }

    private Vector3 From(Node? button) => (button ?? Node).Position with { Z = 0 };

    public void Action_ClickBuyEnergy() => Screen?.Action_ClickBuyEnergy();

    public void Action_RequestAd() => Screen?.Action_RequestAd();

    protected override void OnDestroyed()
    {
        CounterLift.Lower(_raisedCounter);
        _raisedCounter = null;
        Screen?.Release();
        Screen = null;
        base.OnDestroyed();
    }
}
