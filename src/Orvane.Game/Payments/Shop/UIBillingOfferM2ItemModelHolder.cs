using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Payments.Shop;

/// <summary>Holds a daily special's card and points its item-info button at the card's item.</summary>
public sealed class UIBillingOfferM2ItemModelHolder : ModelHolder<UIBillingOfferM2Item>
{
    public override void SetViewModel(IViewModel? value, bool withoutOnModelChangedEvent)
    {
        base.SetViewModel(value, withoutOnModelChangedEvent);
        if (value is UIBillingOfferM2Item item)
            Node.GetComponentInChildren<UIComponents.Rewards.ItemInfoTooltipWidget>(includeInactive: true)
                ?.Setup(item.ItemConfig.Value);
    }
}
