/*
 * Answers whether an energy pack is affordable and, on purchase, takes its price and adds its item
 * through one transaction context.
 */
using Orvane.Game.Analytics;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Game.Economy;
using Orvane.M2;
using Orvane.Schema;

namespace Orvane.Game.Board.EnergyShop;

/// <summary>Pays for an energy pack and grants it in one economics transaction, reported as an energy purchase.</summary>
public sealed class EnergyShopPayment(IEconomics economics, Analytic analytic) : IM2EnergyShopPayment
{
    public bool CanSpend(ItemAmount price) => price.amount <= 0 || economics.CanSpend(price.proto_id, price.amount);

    public bool Buy(ConfM2EnergyShopItem item, int index, bool tutorial)
    {
        using var info = analytic.BeginEconomics<EventEnergyPurchase>(
            tutorial ? EnumContext.TutorEnergyPurchase : EnumContext.EnergyPurchase
        );
        info.Evt.index = index;
        // Declared after info, so it is disposed first, while info is still open.
        using var transaction = economics.GetContext(info);
        // A price of zero or less skips the spend, as in CanSpend; a refused spend returns before
        // anything is added.
        if (item.price.amount > 0 && !transaction.Spend(item.price.proto_id, item.price.amount))
            return false;
        transaction.Add(item.item.proto_id, item.item.amount);
        return true;
    }
}
