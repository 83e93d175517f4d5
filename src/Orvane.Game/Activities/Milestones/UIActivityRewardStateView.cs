using Orvane.Core;
using Orvane.Engine;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Views;

namespace Orvane.Game.Activities.Milestones;

/// <summary>Shows the one child that tells a milestone's state: still locked, ready to collect, or collected.</summary>
public sealed class UIActivityRewardStateView : ValueViewBase<EnumActivityRewardState>
{
    public Node? Locked;
    public Node? Ready;
    public Node? Collected;

    public override void OnValueChanged(EnumActivityRewardState state)
    {
        Locked?.SetActive(state == EnumActivityRewardState.LOCK);
        Ready?.SetActive(state == EnumActivityRewardState.UNLOCK);
        Collected?.SetActive(state == EnumActivityRewardState.CLAIMED);
    }
}
